using System.Diagnostics;

namespace Crestline.EndToEnd.Tests;

/// <summary>
/// Runs a child process to its end within a time limit and hands back what it printed. A child that
/// hangs is killed with its whole tree and the test fails: a hang must fail the run, not hold it.
/// </summary>
internal static class ChildRun
{
    /// <summary>The exit code, standard output and standard error of <paramref name="start"/> run to its end.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(ProcessStartInfo start, TimeSpan limit, string what)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{what} did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using (var timer = new CancellationTokenSource(limit))
        {
            try { await process.WaitForExitAsync(timer.Token); }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{what} did not finish in {limit.TotalMinutes:0} minutes");
            }
        }
        return (process.ExitCode, await stdout, await stderr);
    }
}
