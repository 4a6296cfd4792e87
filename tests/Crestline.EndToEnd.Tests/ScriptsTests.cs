using System.Diagnostics;

namespace Crestline.EndToEnd.Tests;

/// <summary>The README's command that starts the game really starts it (here with --help, which exits at once).</summary>
public class ScriptsTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Crestline.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the repository: no Crestline.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_run_game_script_hands_its_options_to_the_game()
    {
        var start = new ProcessStartInfo("bash", new[] { "scripts/run-game.sh", "--help" })
        {
            WorkingDirectory = RepoRoot(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(4)), "scripts/run-game.sh --help did not finish in time");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.Contains("usage: Crestline", stdout.Result);
        Assert.Contains("--level N", stdout.Result);
    }
}
