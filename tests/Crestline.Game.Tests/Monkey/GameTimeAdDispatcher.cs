using Crestline.Game.Ads;

namespace Crestline.Game.Tests.Monkey;

/// <summary>
/// The ad network's background worker on the game's clock instead of the wall clock: work posted
/// with a delay runs once that many game seconds have passed, on a thread of its own (as the real
/// worker's does), and the caller waits for it. A headless run goes hundreds of times faster than
/// real time, so a wall-clock delay would be endless there, and it would not repeat from a seed.
/// </summary>
internal sealed class GameTimeAdDispatcher : IAdEventDispatcher
{
    private readonly object _gate = new();
    private readonly List<(double due, long order, Action work)> _pending = new();
    private long _posted;
    private double _now;

    public void Post(TimeSpan delay, Action work)
    {
        lock (_gate) _pending.Add((_now + delay.TotalSeconds, _posted++, work));
    }

    /// <summary>Moves the clock to <paramref name="now"/> (game seconds) and runs what has come due, earliest first.</summary>
    public void Advance(double now)
    {
        List<Action> due = null;
        lock (_gate)
        {
            _now = now;
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].due <= now) (due ??= new()).Add(_pending[i].work);
            if (due == null) return;
            var ready = _pending.Where(p => p.due <= now).OrderBy(p => p.due).ThenBy(p => p.order).Select(p => p.work).ToList();
            _pending.RemoveAll(p => p.due <= now);
            due = ready;
        }
        Exception failure = null;
        var worker = new Thread(() =>
        {
            try { foreach (var work in due) work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "house ads (game time)" };
        worker.Start();
        if (!worker.Join(TimeSpan.FromSeconds(30))) throw new TimeoutException("The ad network's work did not finish.");
        if (failure != null) throw new InvalidOperationException("The ad network's work failed.", failure);
    }
}
