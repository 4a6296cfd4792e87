using System.Runtime.InteropServices;
using System.Text;

namespace Crestline.Engine.Services;

/// <summary>
/// Reading the files a player can get at (profile, settings, key file, levels) without trusting them: every
/// read has a size limit, only regular files are read (a device such as /dev/zero or a pipe never ends or
/// never answers), and text may start with a UTF-8 byte-order mark, as editors save it.
/// </summary>
public static class SafeFile
{
    /// <summary>What a path names, following symbolic links.</summary>
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>The UTF-8 byte-order mark.</summary>
    public static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>What <paramref name="path"/> names (after its links): nothing, a regular file, a folder, or something else (a device, a pipe, a socket).</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsLinux() && TryFileType(path, out int type)) return type == RegularType ? Kind.Regular : Kind.Other;
        return Kind.Regular;
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>, at most <paramref name="maxBytes"/>. Throws <see cref="FileTooLargeException"/>
    /// past the limit, <see cref="NotARegularFileException"/> for a folder, a device or a pipe, and the usual
    /// <see cref="IOException"/>s (<see cref="FileNotFoundException"/> for a missing file).
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        switch (KindOf(path))
        {
            case Kind.Missing: throw new FileNotFoundException($"{path} does not exist", path);
            case Kind.Directory: throw new NotARegularFileException(path, "a folder");
            case Kind.Other: throw new NotARegularFileException(path, "a device or a pipe");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        // Read one byte past the limit to tell "exactly at the limit" from "over it"; a file that grows
        // while it is read is cut there too.
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        int count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int read = stream.Read(buffer, count, buffer.Length - count);
            if (read == 0) break;
            count += read;
        }
        if (count > maxBytes) throw new FileTooLargeException(path, maxBytes);
        Array.Resize(ref buffer, count);
        return buffer;
    }

    /// <summary>The UTF-8 text of <paramref name="path"/> (a leading byte-order mark left out), read as <see cref="ReadAllBytes"/> reads.</summary>
    public static string ReadAllText(string path, int maxBytes) => Utf8Text(ReadAllBytes(path, maxBytes));

    /// <summary><paramref name="bytes"/> as UTF-8 text without a leading byte-order mark.</summary>
    public static string Utf8Text(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(WithoutBom(bytes));

    /// <summary><paramref name="bytes"/> without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Bom) ? bytes[3..] : bytes;

    /// <summary>A size in bytes as a person reads it: "4 KB", "1 MB".</summary>
    public static string Describe(int bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB" : $"{bytes} bytes";

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="path"/> so that a crash or a full disk leaves either the
    /// old file or the new one, never half of one: a temporary file beside it, flushed to the disk, then renamed
    /// over it. The folder is made when missing; on failure the temporary file is removed and the error thrown.
    /// </summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Renames a damaged file out of the way as <c>&lt;path&gt;.corrupt-&lt;UTC time&gt;</c>, so nothing overwrites what
    /// it holds; the new name, or null with <paramref name="error"/> when it could not be renamed.
    /// </summary>
    public static string? SetAside(string path, out string? error)
    {
        error = null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    // statx's layout is the same on every Linux architecture, unlike stat's: the mode is 16 bits at byte 28.
    private const int AtFdCwd = -100, StatxType = 0x1, ModeOffset = 28, TypeMask = 0xF000, RegularType = 0x8000;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static bool TryFileType(string path, out int type)
    {
        type = 0;
        try
        {
            var buffer = new byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return false;
            type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // an old C library: every existing non-folder counts as a regular file
        }
    }
}

/// <summary>A file is larger than its reader allows.</summary>
public sealed class FileTooLargeException(string path, int limit)
    : IOException($"{path} is larger than {SafeFile.Describe(limit)}, far more than such a file ever holds")
{
    public string FilePath { get; } = path;
    public int Limit { get; } = limit;
}

/// <summary>A path names a folder, a device or a pipe where a file belongs.</summary>
public sealed class NotARegularFileException(string path, string what)
    : IOException($"{path} is {what}, not a file")
{
    public string FilePath { get; } = path;
}
