using System.Globalization;

namespace Crestline.Game.Services;

/// <summary>
/// Reads the online table: a name line, then its score line (hundredths of a km), and so on, best
/// first, each line ended by a line feed. Anything else is refused as a whole, with the reason,
/// so a broken or hostile reply never reaches the leaderboard.
/// </summary>
public sealed class ScoreReply
{
    /// <summary>Most results the table holds.</summary>
    public const int MaxPairs = BuiltInResults.Count;

    /// <summary>Longest name taken (the name input allows far fewer).</summary>
    public const int MaxNameLength = 40;

    /// <summary>Farthest score believed: 99 999.99 km.</summary>
    public const int MaxScore = 9_999_999;

    private ScoreReply(List<string> names, List<int> scores)
    {
        Names = names;
        Scores = scores;
    }

    /// <summary>
    /// The names, best first, with one empty name after the last pair (the closing line feed
    /// leaves it), as the leaderboard takes them.
    /// </summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The scores, hundredths of a kilometre, same order; one fewer than <see cref="Names"/>.</summary>
    public IReadOnlyList<int> Scores { get; }

    /// <summary>How many results the reply holds.</summary>
    public int Count => Scores.Count;

    /// <summary>
    /// Parses <paramref name="text"/>; on refusal returns false with <paramref name="problem"/> saying why.
    /// A carriage return before a line feed is allowed. A reply without the closing line feed is
    /// taken as cut off and its last pair is not used.
    /// </summary>
    public static bool TryParse(string text, out ScoreReply reply, out string problem)
    {
        reply = null;
        if (string.IsNullOrEmpty(text)) { problem = "the reply is empty"; return false; }

        var lines = text.Split('\n');
        // The closing line feed leaves an empty item; without it the last line may be cut off
        // mid-transfer, so the last pair is dropped (and a lone name line is refused below).
        bool closed = lines[^1].Length == 0;
        int lineCount = closed ? lines.Length - 1 : lines.Length;
        if (lineCount % 2 != 0) { problem = $"the reply has {lineCount} lines, not name and score pairs"; return false; }
        int pairs = lineCount / 2;
        if (!closed) pairs--;
        if (pairs < 1) { problem = "the reply holds no complete result"; return false; }
        if (pairs > MaxPairs) { problem = $"the reply holds {pairs} results, more than the {MaxPairs} the table has"; return false; }

        var names = new List<string>(pairs + 1);
        var scores = new List<int>(pairs);
        for (int i = 0; i < pairs; i++)
        {
            string name = lines[2 * i].TrimEnd('\r');
            string scoreLine = lines[2 * i + 1];
            int line = 2 * i + 1;
            if (!IsGoodName(name, out string nameProblem)) { problem = $"line {line}: {nameProblem}"; return false; }
            if (!long.TryParse(scoreLine, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out long score))
            {
                problem = $"line {line + 1}: the score is not a whole number";
                return false;
            }
            if (score < 0) { problem = $"line {line + 1}: the score is negative"; return false; }
            if (score > MaxScore) { problem = $"line {line + 1}: the score {score} is beyond any run"; return false; }
            // The climb relies on the table being best first and never sorts it.
            if (scores.Count > 0 && score > scores[^1]) { problem = $"line {line + 1}: the results are not best first"; return false; }
            names.Add(name);
            scores.Add((int)score);
        }
        names.Add("");
        reply = new ScoreReply(names, scores);
        problem = null;
        return true;
    }

    private static bool IsGoodName(string name, out string problem)
    {
        problem = null;
        if (name.Trim().Length == 0) { problem = "a name is blank"; return false; }
        // Counted in text elements, so a name in any script gets the same room.
        int length = new StringInfo(name).LengthInTextElements;
        if (length > MaxNameLength) { problem = $"a name is {length} characters long, more than {MaxNameLength}"; return false; }
        foreach (char c in name)
        {
            if (char.IsControl(c)) { problem = "a name holds a control character"; return false; }
        }
        return true;
    }
}
