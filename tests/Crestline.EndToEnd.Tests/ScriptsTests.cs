/*
 * Starts the run script in bash from the repository root and looks for the game's usage text in
 * its output, which shows that --help got through the script.
 */
using System.Diagnostics;

namespace Crestline.EndToEnd.Tests;

/// <summary>The README's command that starts the game really starts it (here with --help, which exits at once).</summary>
public class ScriptsTests
{
    private static string RepoRoot()
    {
        // Climbs from the test output folder to the first one holding Crestline.slnx. Above the
        // root Parent is null, which ends the loop and leads to the exception.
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
        };
        var (exitCode, output, errors) = ChildRun.Run(start, TimeSpan.FromMinutes(4), "scripts/run-game.sh --help");
        Assert.True(exitCode == 0, $"exit {exitCode}\n{output}\n{errors}");
        Assert.Contains("usage: Crestline", output);
        Assert.Contains("--level N", output);
    }
}
