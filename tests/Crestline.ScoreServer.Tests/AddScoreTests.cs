/*
 * Posts scores to a score server over HTTP and checks the status, the reply and what was stored.
 * The tests are abstract: a derived class supplies Host, so the same checks run against its store.
 * A score goes out in one of two forms, an old one carrying a digest of name, score and key, or a
 * signed one that adds a nonce and a time under a signature. After posting, a test reads the
 * result back through the display table or through Host.StoredScores(). Most tests build their
 * names with Unique, so their assertions hold even when the store already has rows from elsewhere.
 */
using System.Net;
using System.Text;

namespace Crestline.ScoreServer.Tests;

/// <summary>What every store must do with posts, old and signed; run once per store (see the derived classes).</summary>
public abstract class AddScoreTests
{
    /// <summary>
    /// Read afresh at each use, so within one test it has to keep returning a host on the same
    /// store; otherwise a posted row would be missing from the next table.
    /// </summary>
    protected abstract ScoreServerHost Host { get; }

    /// <summary>
    /// Appends the first 8 hex digits of a new GUID. The result stays within letters and digits,
    /// and since a name may have at most 20 characters, the prefix may have at most 12, counting
    /// anything the caller adds after it.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public async Task Accepted_post_answers_OK_and_is_in_the_next_table()
    {
        string name = Unique("Ann");
        var response = await Host.PostAsync(name, "1234");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("OK\n", await response.Content.ReadAsStringAsync());
        // The newline put before the reply lets the name match even on the table's first line, and
        // the newlines around both values demand whole lines, so a stored 12345 would not pass for
        // 1234.
        Assert.Contains("\n" + name + "\n1234\n", "\n" + await Host.DisplayAsync());
    }

    [Theory]
    [InlineData("other key")]
    [InlineData("other score")]
    [InlineData("fields swapped")]
    [InlineData("empty")]
    [InlineData("not hex")]
    [InlineData("truncated")]
    public async Task Bad_digest_is_refused_and_not_stored(string kind)
    {
        string name = Unique("Mallory");
        // The post itself carries score 500 in each case and only the digest is off. The value
        // made of g has 32 characters but no hex digit, and the truncated one is the correct
        // digest's first 31 characters, so a server that compared only a prefix would fail here.
        string hash = kind switch
        {
            "other key" => ScorePost.Digest(name, "500", "zzzzzzzzzzzzzzzzzzzz"),
            "other score" => ScorePost.Digest(name, "501", ScoreServerHost.Key),
            "fields swapped" => ScorePost.Digest("500", name, ScoreServerHost.Key),
            "empty" => "",
            "not hex" => new string('g', 32),
            "truncated" => ScorePost.Digest(name, "500", ScoreServerHost.Key)[..31],
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown case"),
        };

        // PostRawAsync sends the hash as given, where PostAsync works out a matching one from the
        // name, score and key.
        var response = await Host.PostRawAsync(name, "500", hash);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        Assert.Equal("bad digest\n", await response.Content.ReadAsStringAsync());
        Assert.DoesNotContain(name, await Host.DisplayAsync());
    }

    [Theory]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("abcdefghijklmnopqrstu", HttpStatusCode.BadRequest)] // 21 characters
    [InlineData("Ann!", HttpStatusCode.BadRequest)]
    [InlineData("Ann-Lee", HttpStatusCode.BadRequest)]
    [InlineData("Zoë", HttpStatusCode.BadRequest)]
    [InlineData("Łukasz", HttpStatusCode.BadRequest)]
    [InlineData("tab\there", HttpStatusCode.BadRequest)]
    [InlineData("line\nbreak", HttpStatusCode.BadRequest)] // would split the table reply
    [InlineData("x'); DROP TABLE scores;--", HttpStatusCode.BadRequest)]
    [InlineData("   ", HttpStatusCode.BadRequest)] // blank once trimmed: it would break every client's table
    [InlineData(" abcdefghijklmnopqrstu ", HttpStatusCode.BadRequest)]
    [InlineData("A", HttpStatusCode.OK)]
    [InlineData("abcdefghijklmnopqrst", HttpStatusCode.OK)] // 20 characters
    [InlineData("Ann Lee 2", HttpStatusCode.OK)]
    [InlineData("  Ann Lee 3 ", HttpStatusCode.OK)] // stored trimmed
    public async Task Name_rule(string name, HttpStatusCode expected)
    {
        // Both forms of post have to apply the same name rule, so each name goes through the old
        // one and then the signed one.
        foreach (bool signed in new[] { false, true })
        {
            // The score marks this post in the table, because a refused name may be blank or
            // contain line breaks and could not be searched for. It has seven digits, below the
            // limit of 9999999, and a fresh one per round keeps fixed names such as "A" from being
            // answered as a repeated post.
            int score = Random.Shared.Next(1_000_000, 2_000_000);
            var response = signed ? await Host.PostSignedAsync(name, score) : await Host.PostAsync(name, score.ToString());

            Assert.Equal(expected, response.StatusCode);
            string table = await Host.DisplayAsync();
            if (expected == HttpStatusCode.OK)
                Assert.Contains("\n" + name.Trim() + "\n" + score + "\n", "\n" + table);
            else
                Assert.DoesNotContain("\n" + score + "\n", "\n" + table);
            // The table survives whatever the name held.
            Assert.Equal(HttpStatusCode.OK, (await Host.Client.GetAsync("/display.php")).StatusCode);
        }
    }

    [Fact]
    public async Task Every_stored_name_and_score_passes_the_games_rules()
    {
        // What one side takes, the other side takes: the table a client reads keeps all of it.
        string name = Unique("Rules");
        // Tests both sides of the limit: MaxScore is accepted, with spaces around the name that
        // must be trimmed, and MaxScore + 1 is refused.
        Assert.Equal(HttpStatusCode.OK, (await Host.PostSignedAsync(" " + name + " ", Engine.Services.ScoreRules.MaxScore)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.PostSignedAsync(name, Engine.Services.ScoreRules.MaxScore + 1)).StatusCode);

        string reply = await Host.DisplayAsync();
        Assert.True(Crestline.Game.Services.ScoreReply.TryParse(reply, out var parsed, out string problem), problem);
        // Skipped counts over the whole reply, so a row from any other test that the game's parser
        // rejects would fail this one too.
        Assert.Equal(0, parsed.Skipped);
        Assert.Contains(name, parsed.Names);
    }

    /// <summary>
    /// Gives only the reply body; a caller that cares about the status code has to post directly.
    /// </summary>
    private async Task<string> OldWay(string name, string score) => (await (await Host.PostAsync(name, score)).Content.ReadAsStringAsync());

    /// <summary>
    /// Counts rows in the store itself by exact name, so a duplicate shows up as 2 and the name
    /// must be given in its trimmed form.
    /// </summary>
    private int Stored(string name) => Host.StoredScores().Count(r => r.Name == name);

    [Fact]
    public async Task An_old_style_post_sent_again_is_refused_and_stored_once()
    {
        string name = Unique("Again");
        Assert.Equal(HttpStatusCode.OK, (await Host.PostAsync(name, "321")).StatusCode);
        for (int i = 0; i < 5; i++)
        {
            var again = await Host.PostAsync(name, "321");
            Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
            Assert.Equal("post already received\n", await again.Content.ReadAsStringAsync());
        }
        // The digest in upper case is the same post.
        Assert.Equal(HttpStatusCode.Conflict, (await Host.PostRawAsync(name, "321", ScorePost.Digest(name, "321", ScoreServerHost.Key).ToUpperInvariant())).StatusCode);
        // Seven posts have gone out by now: the first, five repeats and the one in upper case. One
        // row may exist.
        Assert.Equal(1, Stored(name));
        // Another score by the same player is another post.
        Assert.Equal("OK\n", await OldWay(name, "322"));
    }

    [Fact]
    public async Task A_digit_moved_from_the_name_to_the_score_under_the_same_digest_is_refused()
    {
        // The 9 at the end is the digit to move: the name with 99 and the name less its last
        // character with 999 join to the same text, ending in 999.
        string name = Unique("Bob") + "9";
        string digest = ScorePost.Digest(name, "99", ScoreServerHost.Key);
        Assert.Equal(digest, ScorePost.Digest(name[..^1], "999", ScoreServerHost.Key)); // the weakness itself
        Assert.Equal(HttpStatusCode.OK, (await Host.PostRawAsync(name, "99", digest)).StatusCode);

        var forged = await Host.PostRawAsync(name[..^1], "999", digest);

        // The digest does match the altered fields, so the answer is Conflict and not Forbidden:
        // the post is refused because that digest was already received, which a check on name and
        // score alone would not notice.
        Assert.Equal(HttpStatusCode.Conflict, forged.StatusCode);
        Assert.Equal(0, Stored(name[..^1]));
    }

    [Fact]
    public async Task A_signed_post_is_stored_once_and_its_replays_are_refused()
    {
        string name = Unique("Signed");
        // Built once and sent again unchanged, so the replays carry the same nonce, time and
        // signature.
        var fields = Crestline.Game.Services.SQL_Highscore.SignedPostFields(name, 4321, ScoreServerHost.Key, DateTimeOffset.UtcNow);

        var first = await Host.PostSignedRawAsync(fields);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("OK\n", await first.Content.ReadAsStringAsync());
        var replays = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Host.PostSignedRawAsync(fields)));

        Assert.All(replays, r => Assert.Equal(HttpStatusCode.Conflict, r.StatusCode));
        Assert.Equal(1, Stored(name));
        Assert.Contains("\n" + name + "\n4321\n", "\n" + await Host.DisplayAsync());
        // The same result signed afresh (a new nonce) is a new post: a player may drive the same distance twice.
        Assert.Equal(HttpStatusCode.OK, (await Host.PostSignedAsync(name, 4321)).StatusCode);
        Assert.Equal(2, Stored(name));
    }

    [Fact]
    public async Task Simultaneous_copies_of_one_signed_post_store_it_once()
    {
        string name = Unique("Race");
        var fields = Crestline.Game.Services.SQL_Highscore.SignedPostFields(name, 77, ScoreServerHost.Key, DateTimeOffset.UtcNow);
        // No copy is sent ahead of the others, so any of the 16 may win. The store has to check
        // and record the post as one step: two winners would break the single OK, and an error
        // from colliding writes would break the check that allows only OK or Conflict.
        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => Host.PostSignedRawAsync(fields))));

        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.OK);
        Assert.All(answers, a => Assert.Contains(a.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.Conflict }));
        Assert.Equal(1, Stored(name));
    }

    /// <summary>
    /// Each row holds a case name, the expected status and the start of the reply. The case names
    /// must match the strings tested in the method below, since an unmatched one would send a valid
    /// post. Malformed nonces and times give BadRequest; a wrong signature or age gives Forbidden.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> SignedForgeries => new()
    {
        { "score raised", HttpStatusCode.Forbidden, "bad signature" },
        { "name changed", HttpStatusCode.Forbidden, "bad signature" },
        { "digit moved from name to score", HttpStatusCode.Forbidden, "bad signature" },
        { "nonce changed", HttpStatusCode.Forbidden, "bad signature" },
        { "time changed", HttpStatusCode.Forbidden, "bad signature" },
        { "other key", HttpStatusCode.Forbidden, "bad signature" },
        { "signature cut short", HttpStatusCode.Forbidden, "bad signature" },
        { "signature not hex", HttpStatusCode.Forbidden, "bad signature" },
        { "no signature", HttpStatusCode.Forbidden, "bad signature" },
        { "signed ten minutes ago", HttpStatusCode.Forbidden, "post is stale" },
        { "signed ten minutes ahead", HttpStatusCode.Forbidden, "post is stale" },
        { "short nonce", HttpStatusCode.BadRequest, "nonce" },
        { "nonce with a quote", HttpStatusCode.BadRequest, "nonce" },
        { "time not digits", HttpStatusCode.BadRequest, "time" },
        { "no time", HttpStatusCode.BadRequest, "time" },
    };

    [Theory]
    [MemberData(nameof(SignedForgeries))]
    public async Task A_signed_post_that_was_altered_forged_or_is_stale_is_refused(string kind, HttpStatusCode expected, string reason)
    {
        string name = Unique("Eve") + "9";
        var now = DateTimeOffset.UtcNow;
        // These two cases are signed correctly for the shifted time, so only the age of the post
        // can cause the refusal.
        var signedAt = kind switch
        {
            "signed ten minutes ago" => now.AddMinutes(-10),
            "signed ten minutes ahead" => now.AddMinutes(10),
            _ => now,
        };
        // Copied into a dictionary so that single fields can be changed or removed after signing.
        var fields = Crestline.Game.Services.SQL_Highscore.SignedPostFields(name, 99, kind == "other key" ? "zzzzzzzzzzzzzzzzzzzz" : ScoreServerHost.Key, signedAt)
            .ToDictionary(f => f.Key, f => f.Value);
        string signature = fields["signature"];
        // The changes come after signing, so the signature still belongs to the old values. The
        // stale cases and "other key" have no branch here because they were set up before signing.
        switch (kind)
        {
            case "score raised": fields["score"] = "100"; break;
            case "name changed": fields["name"] = "Mallory"; break;
            case "digit moved from name to score": fields["name"] = name[..^1]; fields["score"] = "999"; break;
            // Well formed, unlike the short nonce below, so it gets past the format check and must
            // fail on the signature.
            case "nonce changed": fields["nonce"] = new string('a', 32); break;
            // A shift of 1 leaves the time fresh, so the refusal has to come from the signature
            // and not from the age.
            case "time changed": fields["time"] = (long.Parse(fields["time"]) + 1).ToString(); break;
            case "signature cut short": fields["signature"] = signature[..63]; break;
            case "signature not hex": fields["signature"] = new string('g', 64); break;
            case "no signature": fields.Remove("signature"); break;
            case "short nonce": fields["nonce"] = "abc123"; break;
            case "nonce with a quote": fields["nonce"] = "abcdefghijklmnop'"; break;
            case "time not digits": fields["time"] = "-" + fields["time"]; break;
            case "no time": fields.Remove("time"); break;
        }

        var response = await Host.PostSignedRawAsync(fields);

        Assert.Equal(expected, response.StatusCode);
        Assert.StartsWith(reason, await response.Content.ReadAsStringAsync());
        // The name without its final 9 is a prefix of both the full name and the shortened one, so
        // one test covers both; "Mallory" covers the changed name.
        Assert.DoesNotContain(Host.StoredScores(), r => r.Name.StartsWith(name[..^1], StringComparison.Ordinal) || r.Name == "Mallory");
    }

    /// <summary>
    /// Accepts plain digits from 0 to 9999999. Scores travel as text here, so signs, spaces,
    /// fractions and values too large for an int can be sent as they stand.
    /// </summary>
    [Theory]
    [InlineData("-1", HttpStatusCode.BadRequest)]
    [InlineData("10000000", HttpStatusCode.BadRequest)] // the game's own limit: 99 999.99 km
    [InlineData("10000001", HttpStatusCode.BadRequest)]
    [InlineData("12a", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("+5", HttpStatusCode.BadRequest)]
    [InlineData(" 5", HttpStatusCode.BadRequest)]
    [InlineData("1.5", HttpStatusCode.BadRequest)]
    [InlineData("99999999999", HttpStatusCode.BadRequest)]
    [InlineData("0", HttpStatusCode.OK)]
    [InlineData("9999999", HttpStatusCode.OK)]
    public async Task Score_rule(string score, HttpStatusCode expected)
    {
        string name = Unique("Score");
        var response = await Host.PostAsync(name, score);

        Assert.Equal(expected, response.StatusCode);
        string table = await Host.DisplayAsync();
        // A refused post is looked up by its unique name, because a score such as an empty text or
        // "12a" would be no reliable marker.
        if (expected == HttpStatusCode.OK)
            Assert.Contains("\n" + name + "\n" + score + "\n", "\n" + table);
        else
            Assert.DoesNotContain(name, table);
    }

    [Fact]
    public async Task Missing_fields_and_non_form_bodies_are_refused()
    {
        // The hashPost field is left out, and the server answers this as it does a bad digest,
        // with Forbidden and not BadRequest.
        var missing = await Host.Client.PostAsync("/addscore.php",
            new FormUrlEncodedContent([new("namePost", "Ann"), new("scorePost", "5")]));
        Assert.Equal(HttpStatusCode.Forbidden, missing.StatusCode);

        var json = await Host.Client.PostAsync("/addscore.php",
            new StringContent("{\"namePost\":\"Ann\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
    }

    [Fact]
    public async Task Oversized_form_is_refused()
    {
        string name = Unique("Big");
        // Name, score and digest are all valid, so the 8000 characters of padding are the only
        // ground for refusal.
        var response = await Host.Client.PostAsync("/addscore.php", new FormUrlEncodedContent(
        [
            new("namePost", name),
            new("scorePost", "5"),
            new("hashPost", ScorePost.Digest(name, "5", ScoreServerHost.Key)),
            new("padding", new string('p', 8000)),
        ]));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.DoesNotContain(name, await Host.DisplayAsync());
    }

    [Fact]
    public async Task Key_never_reaches_the_log()
    {
        string name = Unique("Logged");
        Assert.Equal(HttpStatusCode.OK, (await Host.PostAsync(name, "77")).StatusCode);
        await Host.PostAsync(name, "78", key: "zzzzzzzzzzzzzzzzzzzz");
        // A client that sends the key itself as a field must not get it logged either.
        await Host.PostRawAsync(ScoreServerHost.Key, ScoreServerHost.Key, ScoreServerHost.Key);
        await Host.DisplayAsync();

        // The first two checks show that the log did record both an accepted and a refused post;
        // without them, an empty log would pass the check for the key.
        string[] lines = Host.Log.Lines.ToArray();
        Assert.Contains(lines, l => l.Contains("Score stored: " + name + " : 77"));
        Assert.Contains(lines, l => l.Contains("bad digest"));
        Assert.DoesNotContain(lines, l => l.Contains(ScoreServerHost.Key));
    }
}
