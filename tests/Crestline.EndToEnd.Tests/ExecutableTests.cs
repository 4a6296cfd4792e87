using System.Text.RegularExpressions;

namespace Crestline.EndToEnd.Tests;

/// <summary>The real executable, started the way CI starts it: offscreen, silent, no display.</summary>
public class ExecutableTests
{
    [Fact]
    public void Screenshot_run_of_the_game_writes_a_drawn_frame_and_exits_0()
    {
        using var tmp = new TempDir();
        var shot = tmp.File("shot.png");
        var run = CrestlineExe.Run("--screenshot", shot, "--frames", "30", "--profile-dir", tmp.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Screenshot written: {shot}", run.StdOut);
        Assert.True(File.Exists(shot), run.ToString());
        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The host clears to black what no camera covers; the game's camera paints its background over all of it.
        var (r, g, b, _) = png[640, 360];
        Assert.True(r + g + b > 30, $"Centre pixel is ({r}, {g}, {b}): nothing was drawn.");
#if DEBUG
        // Debug builds draw the name and frame rate over the scene in antialiased text.
        Assert.True(png.DistinctColours() > 8, $"Only {png.DistinctColours()} colours: the text overlay is missing.");
#endif
    }

    [Fact]
    public void Screenshot_that_cannot_be_written_is_reported_and_exits_1()
    {
        using var tmp = new TempDir();
        var blocker = tmp.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");
        var run = CrestlineExe.Run("--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "2", "--profile-dir", tmp.Path);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("Screenshot not written to", run.StdOut);
        Assert.Contains("Closing after 2 frames", run.StdOut); // the profile is still saved on the way out
    }

    [Fact]
    public void A_stop_signal_closes_the_game_as_its_window_does_saving_the_profile()
    {
        using var tmp = new TempDir();
        var psi = new System.Diagnostics.ProcessStartInfo(ChildRun.DotnetHost())
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { CrestlineExe.DllPath, "--profile-dir", tmp.Path, "--settings", tmp.File("settings.json") }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var game = System.Diagnostics.Process.Start(psi)!;
        game.StandardInput.Close();
        var output = new System.Text.StringBuilder();
        var drawn = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith("First frame drawn", StringComparison.Ordinal)) drawn.Set();
        };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine("stderr: " + e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(drawn.Wait(CrestlineExe.Timeout), $"the game drew no frame:\n{output}");
            using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();
            Assert.True(game.WaitForExit((int)CrestlineExe.Timeout.TotalMilliseconds), $"the game did not close after SIGTERM:\n{output}");
            game.WaitForExit(); // the last output lines
            string printed;
            lock (output) printed = output.ToString();
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{printed}");
            Assert.Contains("SIGTERM: closing the game", printed);
            Assert.Matches(@"Closing after \d+ frames; profile saved\.", printed);
            Assert.True(File.Exists(tmp.File("profile.json")), printed);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void Headless_run_prints_one_summary_line_and_exits_0()
    {
        using var tmp = new TempDir();
        var run = CrestlineExe.Run("--headless", "--frames", "90", "--seed", "7", "--profile-dir", tmp.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        var summaries = Regex.Matches(run.StdOut, @"^Headless run: (\d+) frames, ([\d.]+) game seconds, ([\d.]+) wall seconds\s*$", RegexOptions.Multiline);
        Assert.Single(summaries);
        Assert.Equal("90", summaries[0].Groups[1].Value);
        Assert.Equal("1.500", summaries[0].Groups[2].Value);
        Assert.DoesNotContain("Graphics:", run.StdOut); // no window was made
    }

    public static TheoryData<string[], int, string> CommandLines => new()
    {
        { new[] { "--bogus" }, 2, "unknown option '--bogus'" },
        { new[] { "--frames", "many" }, 2, "--frames needs a whole number" },
        { new[] { "--screenshot" }, 2, "--screenshot needs a value" },
        { new[] { "--headless", "--screenshot", "x.png" }, 2, "cannot be combined" },
        { new[] { "--help" }, 0, "--profile-dir DIR" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Command_line_errors_exit_2_with_a_usage_line_and_help_exits_0(string[] args, int exitCode, string message)
    {
        var run = CrestlineExe.Run(args);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        var stream = exitCode == 0 ? run.StdOut : run.StdErr;
        Assert.Contains(message, stream);
        Assert.Contains("usage: Crestline [--profile-dir DIR]", stream);
    }
}
