using System.Runtime.ExceptionServices;

namespace Crestline.Engine.UI;

/// <summary>
/// A list of parameterless listeners a widget raises (a button's click, a scroll view's drag
/// start). Listeners may add or remove listeners while it is raised: the change takes effect
/// from the next raise. A listener that throws does not stop the others; the first exception is
/// rethrown once all of them have run, so the fault still surfaces in the log.
/// </summary>
public sealed class UiEvent
{
    // Copy-on-write: raising walks a snapshot and allocates nothing.
    private Action[] _listeners = Array.Empty<Action>();

    /// <summary>How many listeners are attached.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a listener; the same delegate may be added twice and then runs twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; nothing happens when it is not attached.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        var snapshot = _listeners;
        ExceptionDispatchInfo? first = null;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { first ??= ExceptionDispatchInfo.Capture(e); }
        }
        first?.Throw();
    }
}
