using System.Globalization;

namespace Crestline.Engine.Services;

/// <summary>
/// What a name and a score on the online table may be. The game's name field, its reading of the
/// table, its profile and the score service all use these rules, so whatever one side takes the
/// other side takes too: a result the service stores never makes a client refuse the table.
/// </summary>
public static class ScoreRules
{
    /// <summary>Longest name, in characters, after trimming.</summary>
    public const int MaxNameLength = 20;

    /// <summary>Highest score: 99 999.99 km in hundredths of a kilometre.</summary>
    public const int MaxScore = 9_999_999;

    /// <summary>Lowest score: a run that went nowhere.</summary>
    public const int MinScore = 0;

    /// <summary>True for the characters a name may hold: ASCII letters, digits and the space.</summary>
    public static bool IsNameCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c == ' ';

    /// <summary>
    /// The name as it is kept: <paramref name="name"/> with the white space at both ends removed
    /// (null becomes empty). Checking and storing always go through this first.
    /// </summary>
    public static string TrimName(string? name) => (name ?? "").Trim();

    /// <summary>
    /// Why <paramref name="name"/> is refused, or null when it is acceptable once trimmed: 1 to
    /// <see cref="MaxNameLength"/> ASCII letters, digits and spaces.
    /// </summary>
    public static string? CheckName(string name)
    {
        string kept = TrimName(name);
        if (kept.Length == 0)
            return "name is empty";
        if (kept.Length > MaxNameLength)
            return $"name is longer than {MaxNameLength} characters";
        foreach (char c in kept)
        {
            if (!IsNameCharacter(c))
                return "name may hold only ASCII letters, digits and spaces";
        }
        return null;
    }

    /// <summary>True when <paramref name="name"/> passes <see cref="CheckName"/>.</summary>
    public static bool IsValidName(string name) => CheckName(name) == null;

    /// <summary>True when <paramref name="score"/> lies in <see cref="MinScore"/> … <see cref="MaxScore"/>.</summary>
    public static bool IsValidScore(long score) => score >= MinScore && score <= MaxScore;

    /// <summary>The refusal text for a score out of range or not written as plain digits.</summary>
    public static readonly string ScoreRangeProblem = $"score is not a whole number from {MinScore} to {MaxScore}";

    /// <summary>
    /// Parses a score written as plain decimal digits (no sign, separators or spaces: the digest
    /// covers the text as sent) in range; returns why it is refused, or null.
    /// </summary>
    public static string? CheckScoreText(string scoreText, out int score)
    {
        score = 0;
        if (string.IsNullOrEmpty(scoreText))
            return "score is empty";
        if (scoreText.Length > 9 || !scoreText.All(char.IsAsciiDigit))
            return ScoreRangeProblem;
        int value = int.Parse(scoreText, CultureInfo.InvariantCulture);
        if (!IsValidScore(value))
            return ScoreRangeProblem;
        score = value;
        return null;
    }
}
