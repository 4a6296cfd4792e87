using System.Security.Cryptography;
using System.Text;
using Crestline.Engine;

namespace Crestline.ScoreServer;

/// <summary>The rules a posted score must pass before it is stored, and the digest the game signs it with.</summary>
public static class ScorePost
{
    /// <summary>Longest name accepted.</summary>
    public const int MaxNameLength = 20;

    /// <summary>Highest score accepted (100,000 km).</summary>
    public const int MaxScore = 10_000_000;

    /// <summary>
    /// The digest the game sends: lowercase hex MD5 of the UTF-8 text name + score + key, with nothing in between.
    /// </summary>
    public static string Digest(string name, string scoreText, string secretKey) => Md5.Hex(name + scoreText + secretKey);

    /// <summary>Why <paramref name="name"/> is refused, or null when it is acceptable (1 to 20 ASCII letters, digits and spaces).</summary>
    public static string CheckName(string name)
    {
        if (string.IsNullOrEmpty(name))
            return "name is empty";
        if (name.Length > MaxNameLength)
            return $"name is longer than {MaxNameLength} characters";
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == ' '))
                return "name may hold only ASCII letters, digits and spaces";
        }
        return null;
    }

    /// <summary>Parses a score written as plain decimal digits in 0 … <see cref="MaxScore"/>; returns why it is refused, or null.</summary>
    public static string CheckScore(string scoreText, out int score)
    {
        score = 0;
        if (string.IsNullOrEmpty(scoreText))
            return "score is empty";
        // Digits only: the game writes no sign, separators or spaces, and the digest covers the text as sent.
        if (scoreText.Length > 9 || !scoreText.All(char.IsAsciiDigit))
            return "score is not a whole number from 0 to 10000000";
        int value = int.Parse(scoreText, System.Globalization.CultureInfo.InvariantCulture);
        if (value > MaxScore)
            return "score is not a whole number from 0 to 10000000";
        score = value;
        return null;
    }

    /// <summary>True when <paramref name="hash"/> is the digest of (name, score text, key); compared in constant time.</summary>
    public static bool DigestMatches(string name, string scoreText, string hash, string secretKey)
    {
        if (string.IsNullOrEmpty(hash) || hash.Length != 32)
            return false;
        byte[] expected = Encoding.ASCII.GetBytes(Digest(name, scoreText, secretKey));
        byte[] given = Encoding.UTF8.GetBytes(hash.ToLowerInvariant());
        return given.Length == expected.Length && CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
