using System.Security.Cryptography;

namespace Crestline.Engine;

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
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Crestline", "score-key.txt");

    /// <summary>Reads the key from <paramref name="path"/>, or makes a fresh one there. Returns null when the file holds no valid key.</summary>
    public static string LoadOrCreate(string path, out bool created)
    {
        created = false;
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            return IsValid(text) ? text : null;
        }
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
            var theirs = File.ReadAllText(path).Trim();
            return IsValid(theirs) ? theirs : null;
        }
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
