using System.Diagnostics;
using Crestline.Engine.Routines;
using Crestline.Engine.Services;

namespace Crestline.Game.Ads;

/// <summary>
/// The network's background worker: a thread-pool timer that runs posted work serially, earliest
/// due first, so an ad's events never overtake each other. Holds no thread of its own while idle.
/// </summary>
public sealed class AdEventThread : IAdEventDispatcher, IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long due, long order)> _queue = new();
    private readonly System.Threading.Timer _timer;
    private readonly DebugLog _log;
    private long _posted;
    private bool _running;
    private bool _disposed;

    /// <param name="log">Where a failing work item is reported; the worker carries on with the next.</param>
    public AdEventThread(DebugLog log)
    {
        _log = log;
        _timer = new System.Threading.Timer(_ => RunDue(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public void Post(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _queue.Enqueue(work, (Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * Stopwatch.Frequency), _posted++));
            ArmLocked();
        }
    }

    // Sets the timer for the earliest item, unless a run is under way (it re-arms when it ends).
    private void ArmLocked()
    {
        if (_running || _disposed || !_queue.TryPeek(out _, out var key)) return;
        long wait = key.due - Stopwatch.GetTimestamp();
        long ms = wait <= 0 ? 0 : Math.Max(1, wait * 1000 / Stopwatch.Frequency);
        _timer.Change(ms, Timeout.Infinite);
    }

    private void RunDue()
    {
        lock (_gate)
        {
            if (_running || _disposed) return;
            _running = true;
        }
        while (true)
        {
            Action work;
            lock (_gate)
            {
                if (_disposed || !_queue.TryPeek(out work, out var key) || key.due > Stopwatch.GetTimestamp())
                {
                    _running = false;
                    ArmLocked();
                    return;
                }
                _queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { _log?.Exception(e, "House ads background work"); }
        }
    }

    /// <summary>Drops the work still waiting and stops the timer.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _queue.Clear();
        }
        _timer.Dispose();
    }
}
