namespace Crestline.Engine;

/// <summary>
/// The debug log: plain lines, no level and no format beyond the text. Lines go to stdout and,
/// when a file is set, to that file; the last lines are kept in memory so tests can read them.
/// Safe to call from any thread.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private StreamWriter _file;

    /// <summary>Echo lines to standard output (on by default; tests turn it off).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>How many lines are kept in memory; older ones are dropped.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Count of error lines written (exceptions and <see cref="Error"/>).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string> LineWritten;

    /// <summary>Also appends lines to <paramref name="path"/> (its folder is made if needed).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    /// <summary>Writes one line.</summary>
    public void Log(string line)
    {
        line ??= "";
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > Capacity) _lines.RemoveRange(0, _lines.Count - Capacity);
            if (WriteToConsole) Console.Out.WriteLine(line);
            _file?.WriteLine(line);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Writes a line that marks a fault in the game (counted in <see cref="ErrorCount"/>).</summary>
    public void Error(string line)
    {
        lock (_gate) ErrorCount++;
        Log("ERROR " + line);
    }

    /// <summary>Writes an exception caught at a boundary of the loop, so one faulty component does not stop the game.</summary>
    public void Exception(Exception e, string where) => Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>A copy of the lines kept in memory.</summary>
    public List<string> Lines
    {
        get { lock (_gate) return new List<string>(_lines); }
    }

    /// <summary>True when some kept line equals <paramref name="line"/>.</summary>
    public bool Contains(string line)
    {
        lock (_gate) return _lines.Contains(line);
    }

    /// <summary>How many kept lines equal <paramref name="line"/>.</summary>
    public int Count(string line)
    {
        lock (_gate) return _lines.Count(l => l == line);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
