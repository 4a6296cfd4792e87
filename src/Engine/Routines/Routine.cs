using System.Collections;

namespace Crestline.Engine;

/// <summary>A running resumable routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object Current;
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

/// <summary>A delayed or repeating call (see <see cref="Component.InvokeRepeating"/>). Cancel it to stop it.</summary>
public sealed class Timer
{
    internal Timer(Component owner, Action action, double due, float interval)
    {
        Owner = owner; Action = action; Due = due; Interval = interval;
    }

    internal readonly Component Owner;
    internal readonly Action Action;
    internal double Due;
    internal readonly float Interval;

    /// <summary>True once cancelled, or after a one-shot call ran.</summary>
    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;
    internal void Finish() => IsCancelled = true;
}
