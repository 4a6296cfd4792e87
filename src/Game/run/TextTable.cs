namespace Crestline.Game.Run;

/// <summary>
/// The texts of a number shown every frame (a distance, a rank, a percentage), made once per value
/// and kept, so a label that changes often makes no garbage. Values from 0 to below the table's size
/// are kept; others are made each time. <see cref="Fill"/> makes them all ahead of time (on a worker
/// thread at start-up); a value read before is made on the spot and kept. Safe to read from the
/// game thread while another thread fills it: both make the same text.
/// </summary>
public sealed class TextTable
{
    private readonly string[] _texts;
    private readonly Func<int, string> _make;

    /// <summary>A table of <paramref name="size"/> texts made by <paramref name="make"/>.</summary>
    public TextTable(int size, Func<int, string> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        _texts = new string[size];
        _make = make ?? throw new ArgumentNullException(nameof(make));
    }

    /// <summary>How many values are kept (0 to this − 1).</summary>
    public int Size => _texts.Length;

    /// <summary>The text of <paramref name="value"/>.</summary>
    public string this[int value]
    {
        get
        {
            if ((uint)value >= (uint)_texts.Length) return _make(value);
            return Volatile.Read(ref _texts[value]) ?? Keep(value);
        }
    }

    /// <summary>Makes every text not made yet.</summary>
    public void Fill()
    {
        for (int i = 0; i < _texts.Length; i++)
            if (Volatile.Read(ref _texts[i]) == null) Keep(i);
    }

    private string Keep(int value)
    {
        var text = _make(value);
        Volatile.Write(ref _texts[value], text);
        return text;
    }
}
