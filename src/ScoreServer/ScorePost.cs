using System.Security.Cryptography;
using System.Text;
using Crestline.Engine.Services;

namespace Crestline.ScoreServer;

/// <summary>
/// The rules a posted score must pass before it is stored (the game's own, <see cref="ScoreRules"/>),
/// and the older MD5 digest that existing clients sign a post with.
/// </summary>
public static class ScorePost
{
    /// <summary>Longest name accepted, after trimming.</summary>
    public const int MaxNameLength = ScoreRules.MaxNameLength;

    /// <summary>Highest score accepted.</summary>
    public const int MaxScore = ScoreRules.MaxScore;

    /// <summary>
    /// The digest older clients send: lowercase hex MD5 of the UTF-8 text name + score + key, with nothing in between.
    /// </summary>
    public static string Digest(string name, string scoreText, string secretKey) => Md5.Hex(name + scoreText + secretKey);

    /// <summary>Why <paramref name="name"/> is refused, or null when it is acceptable once trimmed.</summary>
    public static string CheckName(string name) => ScoreRules.CheckName(name);

    /// <summary>Parses a score written as plain decimal digits in range; returns why it is refused, or null.</summary>
    public static string CheckScore(string scoreText, out int score) => ScoreRules.CheckScoreText(scoreText, out score);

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
