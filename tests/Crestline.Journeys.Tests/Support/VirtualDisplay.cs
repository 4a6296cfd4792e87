using System.Diagnostics;

namespace Crestline.Journeys.Tests;

/// <summary>
/// A virtual X server (Xvfb) of one journey's own, on a display number the server picks itself among the
/// free ones (<c>-displayfd</c>), so journeys run side by side and never meet another X server. It listens
/// on no network port. Disposing stops it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan ToolLimit = TimeSpan.FromSeconds(30);
    private readonly Process _server;

    private VirtualDisplay(Process server, int number)
    {
        _server = server;
        Number = number;
    }

    /// <summary>The display number.</summary>
    public int Number { get; }

    /// <summary>":N", for DISPLAY.</summary>
    public string Name => ":" + Number;

    public static VirtualDisplay Start(int width, int height)
    {
        var psi = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server writes the display number it took to standard output once it is ready for clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        Process server;
        try { server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start."); }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is missing: scripts/setup.sh installs it (Debian package xvfb).", e);
        }
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartLimit) || !int.TryParse(line.Result?.Trim(), out int number))
        {
            try { server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            server.WaitForExit(5000);
            throw new InvalidOperationException($"Xvfb did not report a display within {StartLimit.TotalSeconds:0} s: {(errors.IsCompleted ? errors.Result : "")}");
        }
        return new VirtualDisplay(server, number);
    }

    /// <summary>Runs a tool (xdotool, import) against this display and returns its exit code and output.</summary>
    public (int Code, string Output) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ToolLimit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, $"{tool} did not finish in {ToolLimit.TotalSeconds:0} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill(entireProcessTree: true);
                _server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { /* already gone */ }
        _server.Dispose();
    }
}
