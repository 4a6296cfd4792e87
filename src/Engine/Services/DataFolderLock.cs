using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Crestline.Engine.Services;

/// <summary>
/// One copy of the game per data folder: two copies on one profile would overwrite each other's saves. The
/// lock is the file <see cref="FileName"/> in the folder, held open with an exclusive lock for the life of
/// the process and holding its process id. The operating system lets go of the lock when the process dies
/// however it dies, so a lock file left by a crash is simply taken over (and the log says whose it was).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "crestline.lock";

    private const int MaxFileBytes = 64;

    private FileStream? _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        FilePath = path;
        _stream = stream;
    }

    /// <summary>What trying for the lock came to.</summary>
    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Acquired,
        /// <summary>Another running copy holds it: this one must not touch the profile.</summary>
        HeldByOther,
        /// <summary>No lock file can be made there (a read-only folder): the game runs without one.</summary>
        Unavailable,
    }

    /// <summary>The outcome of <see cref="TryAcquire"/>.</summary>
    /// <param name="Lock">The held lock (dispose it at exit); null unless <see cref="Outcome.Acquired"/>.</param>
    /// <param name="OtherProcessId">The holder's process id when another copy holds the folder and its file says; else null.</param>
    /// <param name="Note">A line for the log: a stale lock taken over, or why there is none; null when there is nothing to say.</param>
    public sealed record Result(Outcome Outcome, DataFolderLock? Lock, int? OtherProcessId, string? Note);

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>Tries to take the data folder <paramref name="dataDir"/> for this process.</summary>
    public static Result TryAcquire(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (SafeFile.KindOf(path) is SafeFile.Kind.Directory or SafeFile.Kind.Other)
                return new Result(Outcome.Unavailable, null, null, $"The lock file {path} is not a file; a second copy of the game on this folder would not be noticed");
            // FileShare.None is an exclusive lock on the open file (flock on Linux), not only a sharing mode.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new Result(Outcome.HeldByOther, null, ReadPidUnlocked(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Result(Outcome.Unavailable, null, null, $"The lock file {path} cannot be made ({e.Message}); a second copy of the game on this folder would not be noticed");
        }

        string? note = null;
        try
        {
            int? previous = ParsePid(ReadAll(stream));
            int self = Environment.ProcessId;
            if (previous is int pid && pid != self)
                note = $"Took over the lock file {path} of process {pid}, which has ended";
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(self.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException e)
        {
            // The lock itself is held; only the id in the file is missing (a full disk).
            note = $"The lock file {path} is held but its process id could not be written ({e.Message})";
        }
        return new Result(Outcome.Acquired, new DataFolderLock(path, stream), null, note);
    }

    /// <summary>Lets go of the folder (the file stays; the next copy takes it over).</summary>
    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (IOException) { }
    }

    // A sharing violation: another process holds the exclusive lock. Windows and Unix spell it differently.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == 11;

    private static byte[] ReadAll(FileStream stream)
    {
        stream.Position = 0;
        var buffer = new byte[MaxFileBytes];
        int count = 0, read;
        while (count < buffer.Length && (read = stream.Read(buffer, count, buffer.Length - count)) > 0) count += read;
        Array.Resize(ref buffer, count);
        return buffer;
    }

    private static int? ParsePid(byte[] bytes)
    {
        string text = SafeFile.Utf8Text(bytes).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
    }

    // The holder's id, read past its lock: on Linux the runtime's own open would ask for a shared lock and be
    // refused, so the file is read with the C library's open and read, which take no lock.
    private static int? ReadPidUnlocked(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            int fd = Open(path, 0 /* O_RDONLY */);
            if (fd < 0) return null;
            try
            {
                var buffer = new byte[MaxFileBytes];
                nint read = Read(fd, buffer, buffer.Length);
                return read <= 0 ? null : ParsePid(buffer.AsSpan(0, (int)read).ToArray());
            }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "read")]
    private static extern nint Read(int fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
