namespace Crestline.Engine.Hosting;

/// <summary>
/// Typed text waiting for the UI: the desktop host pushes characters, Backspace and Enter as the
/// keyboard delivers them (layout, shift and key repeat applied), and the UI event system reads
/// them once per frame and hands them to the focused text field. Headless tests push into the same
/// queue to type. Holds at most <see cref="Capacity"/> events; when nobody reads, the oldest are
/// dropped, so an unattended queue never grows. Not thread-safe: push and read on the game thread.
/// </summary>
public sealed class TextInputQueue
{
    /// <summary>Most events held at once.</summary>
    public const int Capacity = 256;

    private readonly TextInputEvent[] _ring = new TextInputEvent[Capacity];
    private int _head;

    /// <summary>Events waiting.</summary>
    public int Count { get; private set; }

    /// <summary>Events dropped because the queue was full (a sign that nobody reads it).</summary>
    public long Dropped { get; private set; }

    public void Push(TextInputEvent e)
    {
        if (e.Kind == TextInputKind.Character && char.IsControl(e.Character))
            throw new ArgumentException($"Control character U+{(int)e.Character:X4} is not typed text; push Backspace or Enter instead.", nameof(e));
        if (Count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            Count--;
            Dropped++;
        }
        _ring[(_head + Count) % Capacity] = e;
        Count++;
    }

    /// <summary>Pushes every character of <paramref name="text"/> ('\n', '\r' or "\r\n" as one Enter, '\b' as Backspace, other control characters skipped).</summary>
    public void PushText(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (c is '\n' or '\r') Push(TextInputEvent.Enter);
            else if (c == '\b') Push(TextInputEvent.Backspace);
            else if (!char.IsControl(c)) Push(TextInputEvent.Typed(c));
        }
    }

    /// <summary>Takes the oldest event; false when none is waiting.</summary>
    public bool TryDequeue(out TextInputEvent e)
    {
        if (Count == 0) { e = default; return false; }
        e = _ring[_head];
        _head = (_head + 1) % Capacity;
        Count--;
        return true;
    }

    /// <summary>Drops everything waiting (focus moved away from every text field).</summary>
    public void Clear()
    {
        _head = 0;
        Count = 0;
    }
}
