using System.Globalization;
using System.Text;

namespace Crestline.ScoreServer;

/// <summary>The table reply: which results it holds and how they are written.</summary>
public static class ScoreTable
{
    /// <summary>How many results the table reply holds: the most recent ones.</summary>
    public const int Size = 99;

    /// <summary>Name line, score line, … each ended by a line feed, in the order given.</summary>
    public static string Render(IEnumerable<ScoreEntry> bestFirst)
    {
        var text = new StringBuilder(Size * 16);
        foreach (ScoreEntry entry in bestFirst)
        {
            text.Append(entry.Name).Append('\n');
            text.Append(entry.Score.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>As <see cref="Render"/>, with a third line after each result: "verified", or "-" for one that is not.</summary>
    public static string RenderMarked(IEnumerable<ScoreEntry> bestFirst)
    {
        var text = new StringBuilder(Size * 26);
        foreach (ScoreEntry entry in bestFirst)
        {
            text.Append(entry.Name).Append('\n');
            text.Append(entry.Score.ToString(CultureInfo.InvariantCulture)).Append('\n');
            text.Append(entry.Verified ? ScoreServerApp.VerifiedMark : "-").Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// The most recent results (given oldest first) best first: higher score first, and of equal scores
    /// the earlier post first.
    /// </summary>
    public static List<ScoreEntry> BestFirst(IReadOnlyList<ScoreEntry> oldestFirst)
    {
        int from = Math.Max(0, oldestFirst.Count - Size);
        var order = new List<(ScoreEntry Entry, int At)>(oldestFirst.Count - from);
        for (int i = from; i < oldestFirst.Count; i++) order.Add((oldestFirst[i], i));
        order.Sort((a, b) => a.Entry.Score != b.Entry.Score ? b.Entry.Score.CompareTo(a.Entry.Score) : a.At.CompareTo(b.At));
        return order.ConvertAll(o => o.Entry);
    }
}
