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
    public async Task The_run_game_script_hands_its_options_to_the_game()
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
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4)))
        {
            try { await process.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("scripts/run-game.sh --help did not finish in time");
            }
        }
        string output = await stdout, errors = await stderr;
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{output}\n{errors}");
        Assert.Contains("usage: Crestline", output);
        Assert.Contains("--level N", output);
    }
}
