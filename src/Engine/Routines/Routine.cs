using System.Collections;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Routines;

/// <summary>A running resumable routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Current;
    internal double Deadline;
    internal int LastStepFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>
/// A delayed or repeating call (see <see cref="Component.InvokeRepeating"/>). Cancel it to stop it;
/// <see cref="Restart"/> runs the same timer again, so a call that starts and stops often (an
/// animation, say) makes no new object each time.
/// </summary>
public sealed class Timer
{
    internal Timer(RoutineRunner runner, Component owner, Action action, double due, float interval)
    {
        Runner = runner; Owner = owner; Action = action; Due = due; Interval = interval;
    }

    internal readonly RoutineRunner Runner;
    /// <summary>True while the runner holds it in its list (until the clean-up after it was cancelled).</summary>
    internal bool Listed;

    internal readonly Component Owner;
    internal readonly Action Action;
    internal double Due;
    internal readonly float Interval;

    /// <summary>True once cancelled, or after a one-shot call ran.</summary>
    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
    internal void Finish() => IsCancelled = true;

    /// <summary>Runs again, first after <paramref name="delay"/> seconds and then on its interval, cancelled or not.</summary>
    public void Restart(float delay) => Runner.Restart(this, delay);

    internal void Revive() => IsCancelled = false;
}
