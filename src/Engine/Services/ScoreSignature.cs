using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Crestline.Engine.Services;

/// <summary>
/// The signature of a signed score post: HMAC-SHA256, keyed with the shared key, over the name,
/// the score, the time of signing and a one-off nonce. Each field goes in with its length in
/// front, so no text can move from one field into the next under the same signature (the older
/// digest, MD5 of name + score + key run together, lets "Bob9" with 99 pass as "Bob" with 999).
/// The service refuses a post whose time is far from its own clock or whose nonce it has seen.
/// A post that carries the run's replay signs its SHA-256 as a fifth field, so the replay cannot be
/// swapped under the signature; a post without one signs exactly the four fields.
/// </summary>
public static class ScoreSignature
{
    /// <summary>Form field of the player's name.</summary>
    public const string NameField = "name";
    /// <summary>Form field of the score, plain decimal digits.</summary>
    public const string ScoreField = "score";
    /// <summary>Form field of the signing time, whole seconds since 1970-01-01 UTC.</summary>
    public const string TimeField = "time";
    /// <summary>Form field of the nonce.</summary>
    public const string NonceField = "nonce";
    /// <summary>Form field of the signature, 64 lowercase hex digits.</summary>
    public const string SignatureField = "signature";
    /// <summary>Form field of the run's replay, base64; optional.</summary>
    public const string ReplayField = "replay";

    /// <summary>The digest of a replay's bytes that a post signs: SHA-256, 64 lowercase hex digits.</summary>
    public static string ReplayDigest(ReadOnlySpan<byte> replay) => Convert.ToHexStringLower(SHA256.HashData(replay));

    /// <summary>Characters of a nonce made by <see cref="NewNonce"/>: 128 random bits in hex.</summary>
    public const int NonceLength = 32;

    // Names what is signed, so a signature made for anything else never fits a score post.
    private const string Purpose = "crestline score post 2";

    /// <summary>A fresh nonce from the system's cryptographic random source (never the game's seeded one).</summary>
    public static string NewNonce() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(NonceLength / 2));

    /// <summary>True for a nonce the service takes: 16 to 64 ASCII letters and digits.</summary>
    public static bool IsValidNonce(string nonce)
        => nonce != null && nonce.Length is >= 16 and <= 64 && nonce.All(char.IsAsciiLetterOrDigit);

    /// <summary>The 64-character lowercase hex signature of the fields, exactly as they are sent.</summary>
    /// <remarks>With a replay posted beside the score, its <see cref="ReplayDigest"/> is signed too (null for none).</remarks>
    public static string Sign(string key, string name, string scoreText, string timeText, string nonce, string? replayDigest = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Message(name, scoreText, timeText, nonce, replayDigest)));
    }

    /// <summary><see cref="Sign(string,string,string,string,string,string)"/> for a score and a time given as numbers.</summary>
    public static string Sign(string key, string name, int score, long unixSeconds, string nonce, string? replayDigest = null)
        => Sign(key, name, score.ToString(CultureInfo.InvariantCulture), unixSeconds.ToString(CultureInfo.InvariantCulture), nonce, replayDigest);

    /// <summary>True when <paramref name="signature"/> (hex, either case) signs the fields; compared in constant time.</summary>
    public static bool Matches(string key, string name, string scoreText, string timeText, string nonce, string signature, string? replayDigest = null)
    {
        if (string.IsNullOrEmpty(signature) || signature.Length != 64)
            return false;
        byte[] given;
        try { given = Convert.FromHexString(signature); }
        catch (FormatException) { return false; }
        byte[] expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Message(name, scoreText, timeText, nonce, replayDigest));
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    private static byte[] Message(string name, string scoreText, string timeText, string nonce, string? replayDigest)
    {
        var text = new StringBuilder(Purpose).Append('\n');
        string[] fields = replayDigest == null ? [name, scoreText, timeText, nonce] : [name, scoreText, timeText, nonce, replayDigest];
        foreach (string field in fields)
        {
            string value = field ?? "";
            text.Append(Encoding.UTF8.GetByteCount(value).ToString(CultureInfo.InvariantCulture)).Append(':').Append(value).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
