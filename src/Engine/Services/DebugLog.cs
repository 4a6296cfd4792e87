namespace Crestline.Engine.Services;

/// <summary>
/// The debug log: plain lines, no level and no format beyond the text. Lines go to stdout and,
/// when a file is set, to that file; the last lines are kept in memory so tests can read them.
/// Safe to call from any thread. Logging never throws: a log file that cannot be opened or written
/// (a read-only folder, a full disk) costs one line on standard error, once, and the lines it would
/// have held are dropped from the file while the game plays on.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private FileStream? _file;
    private string? _filePath;
    private bool _fileFaultReported;
    private byte[] _fileBuffer = new byte[256]; // one line's UTF-8 bytes; used under _gate
    private const int MaxKeptLineBuffer = 16 * 1024;

    /// <summary>Where a fault of the log file itself is reported (standard error unless a test says otherwise).</summary>
    public TextWriter? FaultWriter { get; set; }

    /// <summary>True once the log file could not be opened or a line could not be written to it.</summary>
    public bool FileFaulted
    {
        get { lock (_gate) return _fileFaultReported; }
    }

    /// <summary>Echo lines to standard output (on by default; tests turn it off).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>How many lines are kept in memory; older ones are dropped.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Count of error lines written (exceptions and <see cref="Error"/>).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>
    /// Also appends lines to <paramref name="path"/> (its folder is made if needed). Returns false, after one
    /// line on standard error, when the file cannot be opened; the log then keeps to memory and the console.
    /// </summary>
    public bool OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFile();
            _filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Unbuffered: each line goes to the disk whole or not at all, so a line that failed is not
                // written again in front of the next one.
                _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                ReportFileFault("cannot be opened", e);
                return false;
            }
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
            if (WriteToConsole) WriteConsole(line);
            WriteFile(line);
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
        lock (_gate) CloseFile();
    }

    // Call under _gate.
    private void WriteFile(string line)
    {
        if (_file == null) return;
        try
        {
            // Encoded into a kept buffer (a one-off one for a rare long line), then one write: the line
            // reaches the disk whole or not at all.
            int most = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
            var buffer = _fileBuffer;
            if (buffer.Length < most)
            {
                buffer = new byte[most];
                if (most <= MaxKeptLineBuffer) _fileBuffer = buffer;
            }
            int n = System.Text.Encoding.UTF8.GetBytes(line, buffer);
            buffer[n] = (byte)'\n';
            _file.Write(buffer, 0, n + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The line is lost from the file; the next one tries again (the disk may have room by then).
            ReportFileFault("cannot be written", e);
        }
    }

    private static void WriteConsole(string line)
    {
        try { Console.Out.WriteLine(line); }
        catch (IOException) { } // a closed console: the file and the memory still have the line
    }

    // Call under _gate. One line for the whole session: a full disk fails every write.
    private void ReportFileFault(string what, Exception e)
    {
        if (_fileFaultReported) return;
        _fileFaultReported = true;
        try
        {
            (FaultWriter ?? Console.Error).WriteLine($"Crestline: the log file {_filePath} {what} ({e.GetType().Name}: {e.Message}); log lines that do not reach it are dropped, the game plays on");
        }
        catch (IOException) { }
    }

    // Call under _gate.
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        if (file == null) return;
        try { file.Dispose(); }
        catch (IOException) { }
    }
}
