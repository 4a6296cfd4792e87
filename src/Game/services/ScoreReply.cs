using System.Globalization;
using Crestline.Engine.Services;

namespace Crestline.Game.Services;

/// <summary>
/// Reads the online table: a name line, then its score line (hundredths of a km), and so on, best
/// first, each line ended by a line feed. The marked table has a third line per result: "verified"
/// when the service drove the run's replay again and it ended at the score, "-" otherwise. Names and scores follow the same rules the service
/// stores them by (<see cref="ScoreRules"/>). A result that breaks them is left out and counted,
/// so one bad row never costs the whole table; a reply that is not a table at all (or holds no
/// usable result) is refused as a whole, with the reason.
/// </summary>
public sealed class ScoreReply
{
    /// <summary>Most results the table holds.</summary>
    public const int MaxPairs = BuiltInResults.Count;

    /// <summary>Longest name taken.</summary>
    public const int MaxNameLength = ScoreRules.MaxNameLength;

    /// <summary>Farthest score believed.</summary>
    public const int MaxScore = ScoreRules.MaxScore;

    /// <summary>The marked table's line of a verified result.</summary>
    public const string VerifiedMark = "verified";

    private ScoreReply(List<string> names, List<int> scores, List<bool> verified, int skipped, string firstSkip)
    {
        Names = names;
        Scores = scores;
        Verified = verified;
        Skipped = skipped;
        FirstSkip = firstSkip;
    }

    /// <summary>
    /// The names, best first, with one empty name after the last pair (the closing line feed
    /// leaves it), as the leaderboard takes them.
    /// </summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The scores, hundredths of a kilometre, same order; one fewer than <see cref="Names"/>.</summary>
    public IReadOnlyList<int> Scores { get; }

    /// <summary>Whether each result was verified by the service, same order as <see cref="Scores"/> (all false in an unmarked table).</summary>
    public IReadOnlyList<bool> Verified { get; }

    /// <summary>How many results the reply holds that are taken.</summary>
    public int Count => Scores.Count;

    /// <summary>How many results of the reply were left out.</summary>
    public int Skipped { get; }

    /// <summary>Why the first left-out result was left out ("line 3: name is empty"), or null.</summary>
    public string FirstSkip { get; }

    /// <summary>
    /// Parses <paramref name="text"/>; on refusal returns false with <paramref name="problem"/> saying why.
    /// A carriage return before a line feed is allowed, names are trimmed. A reply without the
    /// closing line feed is taken as cut off and its last pair is not used. A result with a bad
    /// name or score, or one better than the result above it, is left out.
    /// </summary>
    public static bool TryParse(string text, out ScoreReply reply, out string problem) => TryParse(text, marked: false, out reply, out problem);

    /// <summary>
    /// As <see cref="TryParse(string, out ScoreReply, out string)"/>, for the marked table when <paramref name="marked"/>:
    /// three lines a result, the third "verified" or "-" (anything else leaves the result out).
    /// </summary>
    public static bool TryParse(string text, bool marked, out ScoreReply reply, out string problem)
    {
        reply = null;
        if (string.IsNullOrEmpty(text)) { problem = "the reply is empty"; return false; }
        int per = marked ? 3 : 2;

        var lines = text.Split('\n');
        // The closing line feed leaves an empty item; without it the last line may be cut off
        // mid-transfer, so the last result is dropped (and a lone name line is refused below).
        bool closed = lines[^1].Length == 0;
        int lineCount = closed ? lines.Length - 1 : lines.Length;
        if (lineCount % per != 0) { problem = marked ? $"the reply has {lineCount} lines, not name, score and mark lines" : $"the reply has {lineCount} lines, not name and score pairs"; return false; }
        int pairs = lineCount / per;
        if (!closed) pairs--;
        if (pairs < 1) { problem = "the reply holds no complete result"; return false; }
        if (pairs > MaxPairs) { problem = $"the reply holds {pairs} results, more than the {MaxPairs} the table has"; return false; }

        var names = new List<string>(pairs + 1);
        var scores = new List<int>(pairs);
        var verified = new List<bool>(pairs);
        int skipped = 0;
        string firstSkip = null;
        for (int i = 0; i < pairs; i++)
        {
            int line = per * i + 1;
            string why = ReadPair(lines[per * i], lines[per * i + 1], line, scores, out string name, out int score);
            bool isVerified = false;
            if (why == null && marked)
            {
                string mark = lines[per * i + 2].TrimEnd('\r');
                if (mark == VerifiedMark) isVerified = true;
                else if (mark != "-") why = $"line {line + 2}: the mark is neither '{VerifiedMark}' nor '-'";
            }
            if (why != null)
            {
                skipped++;
                firstSkip ??= why;
                continue;
            }
            names.Add(name);
            scores.Add(score);
            verified.Add(isVerified);
        }
        if (scores.Count == 0) { problem = $"no result reads ({firstSkip})"; return false; }
        names.Add("");
        reply = new ScoreReply(names, scores, verified, skipped, firstSkip);
        problem = null;
        return true;
    }

    // Why one pair is left out (with its line number), or null with the pair read.
    private static string ReadPair(string nameLine, string scoreLine, int line, List<int> taken, out string name, out int score)
    {
        name = ScoreRules.TrimName(nameLine);
        score = 0;
        string nameProblem = ScoreRules.CheckName(name);
        if (nameProblem != null) return $"line {line}: {nameProblem}";
        if (!long.TryParse(scoreLine, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out long value))
            return $"line {line + 1}: the score is not a whole number";
        if (!ScoreRules.IsValidScore(value)) return $"line {line + 1}: the score {value} is outside {ScoreRules.MinScore} to {ScoreRules.MaxScore}";
        // The climb relies on the table being best first and never sorts it.
        if (taken.Count > 0 && value > taken[^1]) return $"line {line + 1}: the result is better than the one above it";
        score = (int)value;
        return null;
    }
}
