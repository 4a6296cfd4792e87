using System.Security.Cryptography;

namespace Crestline.Engine.Services;

/// <summary>
/// The score key of a machine that runs the game and its own score server: 20 random lowercase
/// letters kept in a file in the user's data folder (readable by the user only), made on first
/// use. The game reads the same file, so a local setup works without a key built into either.
/// A real deployment sets the key explicitly on both sides instead.
/// </summary>
public static class LocalKeyFile
{
    /// <summary>Where the key lives unless a setting says otherwise.</summary>
    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Crestline", "score-key.txt");

    /// <summary>
    /// Reads the key from <paramref name="path"/>, or makes a fresh one there. Returns null when the file holds no valid key.
    /// Throws an <see cref="IOException"/> when it cannot be read: past <see cref="MaxFileBytes"/>, not a file at all, unreadable.
    /// </summary>
    public static string? LoadOrCreate(string path, out bool created)
    {
        created = false;
        if (File.Exists(path) || Directory.Exists(path)) return ReadKey(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var key = NewKey();
        var tmp = $"{path}.{Guid.NewGuid():N}.tmp";
        File.WriteAllText(tmp, key + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try
        {
            File.Move(tmp, path, overwrite: false);
            created = true;
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process (the game and its server starting together) made it first: use theirs.
            File.Delete(tmp);
            return ReadKey(path);
        }
    }

    /// <summary>The largest key file read: the key is one line of 20 letters.</summary>
    public const int MaxFileBytes = 4 * 1024;

    // Bounded, so a key file that is a device or endless reads as "no valid key" instead of filling memory;
    // a byte-order mark from an editor is not part of the key.
    private static string? ReadKey(string path)
    {
        var text = SafeFile.ReadAllText(path, MaxFileBytes).Trim();
        return IsValid(text) ? text : null;
    }

    /// <summary>20 lowercase ASCII letters.</summary>
    public static bool IsValid(string key) => key is { Length: 20 } && key.All(c => c is >= 'a' and <= 'z');

    private static string NewKey()
    {
        Span<char> chars = stackalloc char[20];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)('a' + RandomNumberGenerator.GetInt32(26));
        return new string(chars);
    }
}
