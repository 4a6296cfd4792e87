namespace Crestline.ScoreServer;

/// <summary>
/// Log lines for a store that keeps failing (a full disk, a database server gone): the first failure
/// of a kind is logged at once, later ones at most once a minute with the count in between, so a
/// flood of refused posts cannot flood the log too.
/// </summary>
public sealed class StoreFaultLog(ILogger log, TimeProvider time = null)
{
    /// <summary>Shortest time between two lines about the same kind of failure.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly object _lock = new();
    private readonly Dictionary<StoreFault, (DateTimeOffset At, int Since)> _last = new();

    /// <summary>Notes one failure of <paramref name="fault"/>; logs it unless a line about it went out within the last minute.</summary>
    public void Report(StoreFault fault, string detail)
    {
        DateTimeOffset now = _time.GetUtcNow();
        int since;
        lock (_lock)
        {
            if (_last.TryGetValue(fault, out var last) && now - last.At < Interval)
            {
                _last[fault] = (last.At, last.Since + 1);
                return;
            }
            since = _last.TryGetValue(fault, out last) ? last.Since : 0;
            _last[fault] = (now, 0);
        }
        string what = fault == StoreFault.Full ? "full" : "failing";
        if (since > 0)
            log.LogError("Score table is {What}: {Detail}; posts are answered 503 ({Since} more failures since the last line)", what, detail, since);
        else
            log.LogError("Score table is {What}: {Detail}; posts are answered 503", what, detail);
    }
}
