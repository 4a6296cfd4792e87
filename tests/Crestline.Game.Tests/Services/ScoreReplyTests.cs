/*
 * Checks how the text of a high score reply is read: a name line and a score line for each result,
 * best first, each ended by a line feed. ScoreReply.TryParse either gives the names and scores or
 * returns false with a reason, and the table-driven tests cover both outcomes. The fuzz test
 * passes the same damaged text to TryParse and to the client's HandleScores, then checks that the
 * leaderboard changes only when the text parses.
 */
using System.Text;
using Crestline.Engine;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Services;

public class ScoreReplyTests
{
    /// <summary>
    /// Scores fall by one from top, which keeps the required best-first order. For 100 pairs they
    /// run from 50,000 to 49,901, within the accepted range, so the count is the only reason left
    /// for a refusal.
    /// </summary>
    private static string Pairs(int count, int top = 50_000)
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++) text.Append("Driver ").Append(i).Append('\n').Append(top - i).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// These rows also mark the edges of what is accepted: equal neighbouring scores, a score of 0,
    /// spaces around a number, and 9,999,999, one below the first value refused as beyond any run.
    /// </summary>
    public static TheoryData<string, string[], int[]> GoodReplies => new()
    {
        { "Ann\n1234\nBo\n99\nCy\n5\n", new[] { "Ann", "Bo", "Cy" }, new[] { 1234, 99, 5 } },
        // Without the closing line feed the last pair may be cut off: it is not used.
        { "Ann\n1234\nBo\n99\nCy\n5", new[] { "Ann", "Bo" }, new[] { 1234, 99 } },
        { "Ann\r\n1234\r\nBo\r\n99\r\n", new[] { "Ann", "Bo" }, new[] { 1234, 99 } },
        { "Ann\n 1234 \n", new[] { "Ann" }, new[] { 1234 } },
        { "Zoë Ångström\n700\n飞驰的云\n700\nΑθηνά 2\n0\n", new[] { "Zoë Ångström", "飞驰的云", "Αθηνά 2" }, new[] { 700, 700, 0 } },
        { "Max\n9999999\n", new[] { "Max" }, new[] { 9_999_999 } },
    };

    [Theory]
    [MemberData(nameof(GoodReplies))]
    public void A_well_formed_reply_reads_as_its_pairs_plus_the_closing_empty_name(string text, string[] names, int[] scores)
    {
        Assert.True(ScoreReply.TryParse(text, out var reply, out string problem), problem);
        // Names is one longer than Scores because of the closing empty name, the same shape the
        // leaderboard's LoadOnlineScores is given.
        Assert.Equal(names.Append(""), reply.Names);
        Assert.Equal(scores, reply.Scores);
    }

    [Fact]
    public void A_full_table_of_99_pairs_is_taken_and_100_is_refused()
    {
        Assert.True(ScoreReply.TryParse(Pairs(99), out var reply, out _));
        // Count is the number of pairs, so it is 99 although Names has 100 entries.
        Assert.Equal(99, reply.Count);
        Assert.False(ScoreReply.TryParse(Pairs(100), out _, out string problem));
        Assert.Contains("100 results", problem);
    }

    /// <summary>
    /// Each reason is matched as part of the message. "Ann\n1234" differs from "Ann\n" because its
    /// score is present but may be cut off, which leaves no complete pair. 2147483648 is one above
    /// the int maximum yet is reported as too large, not as unreadable, so the number has to be
    /// read in a wider type before the range check.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData(null, "empty")]
    [InlineData("\n", "lines")]
    [InlineData("Ann\n", "lines")]
    [InlineData("Ann\n1234\nBo\n", "lines")]
    [InlineData("Ann\n1234", "no complete result")]
    [InlineData("Ann\n12x4\n", "not a whole number")]
    [InlineData("Ann\n\n", "not a whole number")]
    [InlineData("Ann\n12.5\n", "not a whole number")]
    [InlineData("Ann\n1 234\n", "not a whole number")]
    [InlineData("Ann\n١٢٣\n", "not a whole number")]
    [InlineData("Ann\n99999999999999999999999\n", "not a whole number")]
    [InlineData("Ann\n-5\n", "negative")]
    [InlineData("Ann\n10000000\n", "beyond any run")]
    [InlineData("Ann\n2147483648\n", "beyond any run")]
    [InlineData("Ann\n5\nBo\n6\n", "best first")]
    [InlineData(" \n5\n", "blank")]
    [InlineData("\n5\n", "blank")]
    [InlineData("A\u0007nn\n5\n", "control character")]
    [InlineData("<html><body>Service unavailable</body></html>", "lines")]
    public void A_malformed_reply_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(ScoreReply.TryParse(text, out var reply, out string problem));
        Assert.Null(reply);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void An_overlong_name_is_refused()
    {
        // The limit is inclusive: MaxNameLength characters pass and one more is refused.
        Assert.False(ScoreReply.TryParse(new string('a', ScoreReply.MaxNameLength + 1) + "\n5\n", out _, out string problem));
        Assert.Contains("characters long", problem);
        Assert.True(ScoreReply.TryParse(new string('a', ScoreReply.MaxNameLength) + "\n5\n", out _, out _));
    }

    [Fact]
    public void Fuzzed_replies_never_throw_and_only_a_reply_that_parses_reaches_the_table()
    {
        var good = "Ann\n1234\nBo Lee\n999\nCyd\n50\n";
        var alphabet = "\n\r -+0123456789aZ\u0000\t.é李\uD83D\uDE97,";
        // A fixed seed repeats the same edits on each run, so a failure can be reproduced.
        var rng = new Random(20261223);
        var (client, board) = HighscoreTests.OfflineClient();
        int accepted = 0;
        for (int n = 0; n < 3000; n++)
        {
            var text = new StringBuilder(good);
            int edits = rng.Next(1, 6);
            for (int e = 0; e < edits; e++)
            {
                // The position may equal the length, which is valid for an insertion at the end
                // but not for removing or replacing, hence the checks in those two cases.
                int at = rng.Next(text.Length + 1);
                switch (rng.Next(4))
                {
                    case 0: text.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                    case 1: if (at < text.Length) text.Remove(at, 1); break;
                    case 2: if (at < text.Length) text[at] = alphabet[rng.Next(alphabet.Length)]; break;
                    // Copies up to 11 characters from the start of the text to the chosen
                    // position, which can repeat a name or break a pair.
                    default: text.Insert(at, text.ToString(0, Math.Min(text.Length, rng.Next(12)))); break;
                }
            }
            string reply = text.ToString();
            // Copies are needed because a handled reply may write into these same arrays. A plain
            // reference would then change along with the table, and the comparisons below would
            // prove nothing.
            var namesBefore = (string[])board.usernameList.Clone();
            var distBefore = (int[])board.distList.Clone();
            board.loadedOnline = false;
            board.Log.Clear();

            bool parses = ScoreReply.TryParse(reply, out var parsed, out _);
            bool handled = client.HandleScores(reply);

            Assert.Equal(parses, handled);
            if (parses)
            {
                accepted++;
                Assert.True(board.loadedOnline);
                // The scores are compared unconverted, so the board has to be in kilometres here.
                Assert.Equal(parsed.Scores, board.distList[..parsed.Count]);
                Assert.Equal(distBefore[parsed.Count..], board.distList[parsed.Count..]);
                Assert.Empty(board.Log.Lines);
                // Restore the starting table so the next reply is judged against the same one.
                namesBefore.CopyTo(board.usernameList, 0);
                distBefore.CopyTo(board.distList, 0);
            }
            else
            {
                Assert.False(board.loadedOnline);
                Assert.Equal(namesBefore, board.usernameList);
                Assert.Equal(distBefore, board.distList);
                Assert.Single(board.Log.Lines, l => l.StartsWith("Scores not loaded: "));
            }
        }
        // The fuzz must reach both sides to mean anything.
        Assert.InRange(accepted, 1, 2999);
    }
}
