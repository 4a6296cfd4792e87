using System.Runtime.InteropServices;
using Crestline.Engine.Routines;
using Crestline.Engine.Services;

namespace Crestline.Desktop.Hosting;

/// <summary>
/// Turns the system's requests to stop (SIGTERM at logout or shutdown, SIGINT from Ctrl+C, SIGHUP when the
/// terminal goes) into an orderly close of the game. The first request asks the game to close and keeps the
/// process alive for it; a second request, or a game that has not closed within <see cref="Grace"/>, ends
/// the process as the signal would have.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long a closing game may take before the process is ended anyway.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Func<string, bool> _requestClose;
    private System.Threading.Timer _deadline;

    private StopSignals(Func<string, bool> requestClose) => _requestClose = requestClose;

    /// <summary>
    /// Watches the stop signals until disposed. <paramref name="requestClose"/> is called on the signal's
    /// thread with the signal's name; it answers false when a close was asked for already. <paramref name="log"/>
    /// hears, at the start, of a signal that cannot be watched here.
    /// </summary>
    public static StopSignals Watch(Func<string, bool> requestClose, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(requestClose);
        var watch = new StopSignals(requestClose);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { watch._registrations.Add(PosixSignalRegistration.Create(signal, watch.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Without it the signal keeps its usual effect; nothing else changes.
                log?.Log($"Stop signal {signal} not watched: {e.Message}");
            }
        }
        return watch;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Asked twice: the player (or the system) means it, and the signal takes its course.
        if (!_requestClose(context.Signal.ToString())) return;
        context.Cancel = true;
        int code = 128 + SignalNumber(context.Signal);
        _deadline = new System.Threading.Timer(_ =>
        {
            try { Console.Error.WriteLine($"Crestline: the game did not close within {Grace.TotalSeconds:0} s of {context.Signal}; ending it."); }
            catch (IOException) { }
            Environment.Exit(code);
        }, null, Grace, Timeout.InfiniteTimeSpan);
    }

    // The usual numbers, for the exit code a shell reports for a process ended by that signal.
    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        _deadline?.Dispose();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
