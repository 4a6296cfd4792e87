/*
 * Checks how ScoreReply.TryParse turns reply text into a score table, for plain replies of two
 * lines a result (name, score) and marked ones of three. Theory rows supply a text with the names,
 * scores or reason expected from it, and the tests compare those with the parsed reply or with the
 * problem text. The fuzz test adds the next stage: it gives each damaged reply to both the parser
 * and the high score client, and the board may change just when the parser accepts. The client and
 * board are shared by all its rounds, so each round must leave the board as it found it.
 */
using System.Text;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Services;

public class ScoreReplyTests
{
    /// <summary>
    /// Scores fall by one from top, because a result better than the one above it would be left out
    /// and spoil the count. Pairs(3) gives Driver 0 with 50000, Driver 1 with 49999 and Driver 2
    /// with 49998, closed by a line feed so the last pair counts too.
    /// </summary>
    private static string Pairs(int count, int top = 50_000)
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++) text.Append("Driver ").Append(i).Append('\n').Append(top - i).Append('\n');
        return text.ToString();
    }

    public static TheoryData<string, string[], int[]> GoodReplies => new()
    {
        { "Ann\n1234\nBo\n99\nCy\n5\n", new[] { "Ann", "Bo", "Cy" }, new[] { 1234, 99, 5 } },
        // Without the closing line feed the last pair may be cut off: it is not used.
        { "Ann\n1234\nBo\n99\nCy\n5", new[] { "Ann", "Bo" }, new[] { 1234, 99 } },
        { "Ann\r\n1234\r\nBo\r\n99\r\n", new[] { "Ann", "Bo" }, new[] { 1234, 99 } },
        { "Ann\n 1234 \n", new[] { "Ann" }, new[] { 1234 } },
        { "  Ann Lee \n700\nBo\n700\n", new[] { "Ann Lee", "Bo" }, new[] { 700, 700 } },
        { "Max\n9999999\n", new[] { "Max" }, new[] { 9_999_999 } },
    };

    [Theory]
    [MemberData(nameof(GoodReplies))]
    public void A_well_formed_reply_reads_as_its_pairs_plus_the_closing_empty_name(string text, string[] names, int[] scores)
    {
        // The problem text doubles as the assertion message, so a row that fails shows the
        // parser's own reason.
        Assert.True(ScoreReply.TryParse(text, out var reply, out string problem), problem);
        // Names runs one longer than Scores: three results give four names, the last one empty.
        Assert.Equal(names.Append(""), reply.Names);
        Assert.Equal(scores, reply.Scores);
    }

    // A stored result the rules refuse costs that result only, never the table.
    public static TheoryData<string, string[], int[], string> PartlyBadReplies => new()
    {
        { "   \n900\nAnn\n800\n", new[] { "Ann" }, new[] { 800 }, "line 1: name is empty" },
        { "Ann\n10000000\nBo\n50\n", new[] { "Bo" }, new[] { 50 }, "line 2: the score 10000000 is outside 0 to 9999999" },
        { "Ann\n-5\nBo\n50\n", new[] { "Bo" }, new[] { 50 }, "outside" },
        { "Zoë Ångström\n700\n飞驰的云\n700\nAnn\n600\n", new[] { "Ann" }, new[] { 600 }, "ASCII letters" },
        { "A\u0007nn\n5\nBo\n4\n", new[] { "Bo" }, new[] { 4 }, "ASCII letters" },
        { "abcdefghijklmnopqrstu\n9\nBo\n4\n", new[] { "Bo" }, new[] { 4 }, "longer than 20" },
        { "Ann\nlots\nBo\n4\n", new[] { "Bo" }, new[] { 4 }, "not a whole number" },
        // The climb needs the table best first: a result better than the one above it is left out.
        { "Ann\n5\nBo\n6\nCy\n4\n", new[] { "Ann", "Cy" }, new[] { 5, 4 }, "line 4: the result is better than the one above it" },
    };

    [Theory]
    [MemberData(nameof(PartlyBadReplies))]
    public void A_reply_with_a_bad_result_keeps_the_good_ones(string text, string[] names, int[] scores, string why)
    {
        Assert.True(ScoreReply.TryParse(text, out var reply, out string problem), problem);
        Assert.Equal(names.Append(""), reply.Names);
        Assert.Equal(scores, reply.Scores);
        // Each row ends in a line feed, so n results split into 2n + 1 pieces and the integer
        // division gives n. The row with two non-ASCII names has 7 pieces: 7 / 2 = 3 results, less
        // 1 kept, is 2 skipped. A new row without the closing line feed could break this sum.
        Assert.Equal(text.Split('\n').Length / 2 - names.Length, reply.Skipped);
        Assert.Contains(why, reply.FirstSkip);
    }

    [Fact]
    public void A_full_table_of_99_pairs_is_taken_and_100_is_refused()
    {
        // Count leaves out the closing empty name, so a full table reports 99.
        Assert.True(ScoreReply.TryParse(Pairs(99), out var reply, out _));
        Assert.Equal(99, reply.Count);
        // One result too many refuses the whole reply; it is not trimmed to the first 99.
        Assert.False(ScoreReply.TryParse(Pairs(100), out _, out string problem));
        Assert.Contains("100 results", problem);
    }

    /// <summary>
    /// The first rows fail on shape, the later ones because their single result is left out and
    /// nothing remains. That is why "Ann\n-5\n" is refused here, while the same result followed by
    /// a good one costs only itself. 2147483648 is one past the int range yet must be reported as
    /// outside the limits, so it still has to be read as a number; the long run of nines is not.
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
    [InlineData("Ann\n-5\n", "outside")]
    [InlineData("Ann\n10000000\n", "outside")]
    [InlineData("Ann\n2147483648\n", "outside")]
    [InlineData(" \n5\n", "name is empty")]
    [InlineData("\n5\n", "name is empty")]
    [InlineData("A\u0007nn\n5\n", "ASCII letters")]
    [InlineData("<html><body>Service unavailable</body></html>", "lines")]
    public void A_reply_that_is_no_table_or_has_no_good_result_is_refused_with_the_reason(string text, string reason)
    {
        Assert.False(ScoreReply.TryParse(text, out var reply, out string problem));
        // A refusal hands back null, so no half-read table can reach a caller.
        Assert.Null(reply);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void An_overlong_name_is_refused()
    {
        // Both sides of the limit are built from the constant: with a limit of 20, 21 letters fail
        // and 20 pass.
        Assert.False(ScoreReply.TryParse(new string('a', ScoreReply.MaxNameLength + 1) + "\n5\n", out _, out string problem));
        Assert.Contains("longer than", problem);
        Assert.True(ScoreReply.TryParse(new string('a', ScoreReply.MaxNameLength) + "\n5\n", out _, out _));
    }

    [Fact]
    public void Fuzzed_replies_never_throw_and_only_a_reply_that_parses_reaches_the_table()
    {
        var good = "Ann\n1234\nBo Lee\n999\nCyd\n50\n";
        // Characters are picked one UTF-16 unit at a time, so the surrogate pair near the end can
        // put a lone half into a reply.
        var alphabet = "\n\r -+0123456789aZ\u0000\t.é李\uD83D\uDE97,";
        // The fixed seed repeats the same replies on each run, so a failure can be reproduced.
        var rng = new Random(20261223);
        var (client, board) = HighscoreTests.OfflineClient();
        int accepted = 0;
        for (int n = 0; n < 3000; n++)
        {
            var text = new StringBuilder(good);
            int edits = rng.Next(1, 6);
            for (int e = 0; e < edits; e++)
            {
                // The position may equal the length. That is valid for an insert, but removing or
                // overwriting needs a character there, so cases 1 and 2 then do nothing.
                int at = rng.Next(text.Length + 1);
                switch (rng.Next(4))
                {
                    case 0: text.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                    case 1: if (at < text.Length) text.Remove(at, 1); break;
                    case 2: if (at < text.Length) text[at] = alphabet[rng.Next(alphabet.Length)]; break;
                    // Repeats up to 11 characters from the start of the text. On the untouched
                    // text a length of 5 inserts "Ann\n1", which adds a line and shifts names and
                    // scores out of step.
                    default: text.Insert(at, text.ToString(0, Math.Min(text.Length, rng.Next(12)))); break;
                }
            }
            string reply = text.ToString();
            // Copies are needed: a reference to the board's own array would equal itself even
            // after a write in place.
            var namesBefore = (string[])board.usernameList.Clone();
            var distBefore = (int[])board.distList.Clone();
            // The flag and the log are cleared so that the checks below see this round's effects
            // alone.
            board.loadedOnline = false;
            board.Log.Clear();

            // The direct parse serves as the expected answer for what the client does with the
            // same text.
            bool parses = ScoreReply.TryParse(reply, out var parsed, out _);
            bool handled = client.HandleScores(reply);

            Assert.Equal(parses, handled);
            if (parses)
            {
                accepted++;
                Assert.True(board.loadedOnline);
                // Only the first Count entries are replaced. The unedited text sets entries 0 to 2
                // to 1234, 999 and 50 and leaves entry 3 onwards as it was.
                Assert.Equal(parsed.Scores, board.distList[..parsed.Count]);
                Assert.Equal(distBefore[parsed.Count..], board.distList[parsed.Count..]);
                // Left-out results cost one line for all of them.
                if (parsed.Skipped == 0) Assert.Empty(board.Log.Lines);
                else Assert.Single(board.Log.Lines, l => l.StartsWith($"Scores: left out {parsed.Skipped} of "));
                // Restore the starting table so the next reply is judged against the same one.
                namesBefore.CopyTo(board.usernameList, 0);
                distBefore.CopyTo(board.distList, 0);
            }
            else
            {
                // A refused reply must leave names and distances untouched, so this branch has
                // nothing to restore.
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

/// <summary>The marked table: a third line per result says whether the service verified it from its replay.</summary>
public class MarkedScoreReplyTests
{
    /// <summary>
    /// The match is exact: "verified" gives true, "-" gives false, and "Verified" with a capital is
    /// unknown. A result cut off at the end is dropped without being counted as skipped, so the
    /// last row expects 0.
    /// </summary>
    public static TheoryData<string, string[], bool[], int> MarkedReplies => new()
    {
        { "Ann\n1234\nverified\nBo\n99\n-\n", new[] { "Ann", "Bo" }, new[] { true, false }, 0 },
        { "Ann\r\n1234\r\n-\r\nBo\r\n99\r\nverified\r\n", new[] { "Ann", "Bo" }, new[] { false, true }, 0 },
        // A mark the table does not know leaves that result out, like a bad name or score.
        { "Ann\n1234\nyes\nBo\n99\nverified\n", new[] { "Bo" }, new[] { true }, 1 },
        { "Ann\n1234\nVerified\nBo\n99\n-\n", new[] { "Bo" }, new[] { false }, 1 },
        // Cut off inside the last result: it is not used.
        { "Ann\n1234\nverified\nBo\n99\nverif", new[] { "Ann" }, new[] { true }, 0 },
    };

    [Theory]
    [MemberData(nameof(MarkedReplies))]
    public void Each_result_carries_its_mark(string text, string[] names, bool[] verified, int skipped)
    {
        Assert.True(ScoreReply.TryParse(text, marked: true, out var reply, out string problem), problem);
        Assert.Equal(names.Append(""), reply.Names);
        Assert.Equal(verified, reply.Verified);
        Assert.Equal(skipped, reply.Skipped);
    }

    [Fact]
    public void A_plain_table_read_as_marked_is_refused_and_a_plain_one_has_no_marks()
    {
        // Two lines a result are not three: the whole reply is refused, the board keeps what it had.
        Assert.False(ScoreReply.TryParse("Ann\n1234\nBo\n99\nCy\n5\nDi\n4\n", marked: true, out _, out string problem));
        // Read in threes, "Bo" would stand where Ann's mark belongs, and the reason has to say
        // that marks are the trouble.
        Assert.Contains("mark", problem);
        Assert.True(ScoreReply.TryParse("Ann\n1234\nBo\n99\n", out var plain, out _));
        // A plain table still fills Verified with one false per result, so it can be indexed
        // alongside Scores.
        Assert.Equal([false, false], plain.Verified);
    }
}
