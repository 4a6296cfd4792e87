using Crestline.Game.Ads;

namespace Crestline.Game.Tests.Ads;

/// <summary>
/// Holds the network's background work until the test delivers it, then runs it, earliest due
/// first, on a thread of its own (never the test's), the way the network's worker does.
/// </summary>
internal sealed class ManualAdDispatcher : IAdEventDispatcher
{
    private readonly object _gate = new();
    private readonly List<(TimeSpan delay, long order, Action work)> _pending = new();
    private long _posted;

    /// <summary>Delays of every item posted, in posting order.</summary>
    public List<TimeSpan> Delays { get; } = new();

    /// <summary>Threads the work ran on.</summary>
    public HashSet<int> WorkerThreads { get; } = new();

    public int Pending { get { lock (_gate) return _pending.Count; } }

    public void Post(TimeSpan delay, Action work)
    {
        lock (_gate)
        {
            _pending.Add((delay, _posted++, work));
            Delays.Add(delay);
        }
    }

    /// <summary>Runs everything posted so far on a background thread and waits for it.</summary>
    public void Deliver()
    {
        List<(TimeSpan delay, long order, Action work)> batch;
        lock (_gate)
        {
            batch = _pending.OrderBy(p => p.delay).ThenBy(p => p.order).ToList();
            _pending.Clear();
        }
        Exception failure = null;
        var worker = new Thread(() =>
        {
            lock (_gate) WorkerThreads.Add(Environment.CurrentManagedThreadId);
            try { foreach (var item in batch) item.work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)), "The ad work did not finish.");
        if (failure != null) throw new InvalidOperationException("Ad work failed", failure);
    }
}
