using System.Collections;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Engine.Routines;

/// <summary>
/// Advances the routines and timers of a scene: once per frame after the updates, and once more
/// for routines waiting for the end of the frame. Runs on the scene's thread only.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();
    private readonly List<Timer> _timers = new();
    private bool _anyFinished;
    private bool _anyTimerFinished;

    // Made with the type, not on first use: the compiler's cached lambdas are built the first time
    // they run, which would be some quiet frame well into a run.
    private static readonly Predicate<Routine> IsFinished = static r => r.IsDone;
    private static readonly Predicate<Timer> Unlist = static t =>
    {
        if (!t.IsCancelled) return false;
        t.Listed = false;
        return true;
    };

    public RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        // Like a plain call, the routine runs at once up to its first wait.
        routine.LastStepFrame = _scene.Time.FrameCount;
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine == null || routine.IsDone) return;
        routine.IsDone = true;
        _anyFinished = true;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) Stop(_routines[i]);
        CancelTimers(owner);
    }

    /// <summary>Stops the routines (not the timers) of every component of an object that was deactivated.</summary>
    public void StopForObject(GameObject go)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.GameObject == go) Stop(_routines[i]);
    }

    public Timer AddTimer(Component owner, Action action, float delay, float interval)
    {
        if (action == null) throw new ArgumentNullException(nameof(action));
        if (interval == 0) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating interval must be above 0.");
        var timer = new Timer(this, owner, action, _scene.Time.TimeExact + Math.Max(0f, delay), interval) { Listed = true };
        _timers.Add(timer);
        return timer;
    }

    /// <summary>Puts <paramref name="timer"/> back on the beat: first call after <paramref name="delay"/> seconds.</summary>
    public void Restart(Timer timer, float delay)
    {
        ArgumentNullException.ThrowIfNull(timer);
        if (timer.Owner.IsDestroyed) throw new InvalidOperationException($"A timer of the destroyed '{timer.Owner.Name}' cannot run again.");
        timer.Due = _scene.Time.TimeExact + Math.Max(0f, delay);
        timer.Revive();
        if (timer.Listed) return;
        timer.Listed = true;
        _timers.Add(timer);
    }

    public void CancelTimers(Component owner)
    {
        for (int i = 0; i < _timers.Count; i++)
            if (_timers[i].Owner == owner) { _timers[i].Cancel(); _anyTimerFinished = true; }
    }

    /// <summary>The frame step: timers that are due, then every routine whose wait is over.</summary>
    public void RunFrame()
    {
        var time = _scene.Time;
        int frame = time.FrameCount;
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.IsCancelled) { _anyTimerFinished = true; continue; }
            if (t.Owner.IsDestroyed) { t.Cancel(); _anyTimerFinished = true; continue; }
            if (time.TimeExact + 1e-6 < t.Due) continue;
            if (t.Interval > 0) t.Due += t.Interval; else { t.Finish(); _anyTimerFinished = true; }
            t.Action();
        }

        // Routines started during this loop have already run up to their first wait.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.LastStepFrame == frame || r.Current is WaitForEndOfFrame) continue;
            if (!Ready(r, time)) continue;
            r.LastStepFrame = frame;
            Advance(r);
        }
    }

    /// <summary>The end-of-frame step, then clean-up of finished routines.</summary>
    public void RunEndOfFrame()
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.Current is not WaitForEndOfFrame) continue;
            Advance(r);
        }
        if (_anyFinished) { _routines.RemoveAll(IsFinished); _anyFinished = false; }
        if (_anyTimerFinished) { _timers.RemoveAll(Unlist); _anyTimerFinished = false; }
    }

    private static bool Ready(Routine r, Time time)
    {
        switch (r.Current)
        {
            case null: return true;
            case WaitForSeconds: return time.TimeExact + 1e-6 >= r.Deadline;
            case WaitForSecondsRealtime: return time.RealtimeExact + 1e-6 >= r.Deadline;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case Routine other: return other.IsDone;
            case IAwaitable a: return a.IsDone;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        if (r.Owner.IsDestroyed) { Stop(r); return; }
        while (r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _scene.Log.Exception(e, $"Routine of {r.Owner}");
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside itself
            if (!more) { r.Frames.Pop(); continue; }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { r.Frames.Push(nested); continue; }
            r.Current = yielded;
            switch (yielded)
            {
                case WaitForSeconds s: r.Deadline = _scene.Time.TimeExact + s.Seconds; break;
                case WaitForSecondsRealtime s: r.Deadline = _scene.Time.RealtimeExact + s.Seconds; break;
            }
            return;
        }
        Stop(r);
    }
}
