using System.Diagnostics;

namespace Crestline.EndToEnd.Tests;

/// <summary>
/// Runs a child process to its end within a time limit and hands back what it printed. Its input is closed at
/// once, so a child that reads it sees the end rather than waiting. A child that hangs is killed with its whole
/// tree and the test fails with what it printed: a hang must fail the run, not hold it.
/// </summary>
internal static class ChildRun
{
    /// <summary>The dotnet host that runs the tests (dotnet test says which), else the one on the path: children run on the same runtime.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>The exit code, standard output and standard error of <paramref name="start"/> run to its end.</summary>
    public static (int ExitCode, string Output, string Errors) Run(ProcessStartInfo start, TimeSpan limit, string what)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{what} did not start.");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{what} did not finish in {limit.TotalMinutes:0} minutes\n{stdout.Result}\n{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
