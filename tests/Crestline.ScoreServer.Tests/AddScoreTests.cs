/*
 * Posts scores to a running score service over HTTP and checks both the status it answers and what
 * the table shows afterwards. The tests share one server through the class fixture, so rows and
 * log lines pile up from test to test, and each test must recognise its own row by a name or score
 * unlikely to occur elsewhere. Accepted posts are looked up in the display reply, and refused ones
 * must be absent from it.
 */
using System.Net;
using System.Text;

namespace Crestline.ScoreServer.Tests;

public sealed class AddScoreTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ScoreServerHost Host => fixture.Host;

    /// <summary>
    /// Eight hex digits keep names apart on the shared server and stay inside the name rule:
    /// "Mallory" becomes 15 letters and digits, below the limit of 20.
    /// </summary>
    private static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public async Task Accepted_post_answers_OK_and_is_in_the_next_table()
    {
        string name = Unique("Ann");
        var response = await Host.PostAsync(name, "1234");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("OK\n", await response.Content.ReadAsStringAsync());
        // The line feed put before the table lets a row at the very top match too, while the one
        // before the name stops a longer name with the same ending from matching.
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
        // The post below carries this name and the score 500, so each case breaks the digest in
        // one way: "other score" signs 501, for instance, and "truncated" keeps 31 of the 32 hex
        // digits.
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
    [InlineData("A", HttpStatusCode.OK)]
    [InlineData("abcdefghijklmnopqrst", HttpStatusCode.OK)] // 20 characters
    [InlineData("Ann Lee 2", HttpStatusCode.OK)]
    public async Task Name_rule(string name, HttpStatusCode expected)
    {
        // The names in this table are fixed and one is empty, so the score marks the row instead.
        // It is drawn from 1,000,000 to 1,999,999, which stays under the highest accepted score of
        // 10,000,000 and so leaves the name as the only reason for a refusal.
        string score = Random.Shared.Next(1_000_000, 2_000_000).ToString();
        var response = await Host.PostAsync(name, score);

        Assert.Equal(expected, response.StatusCode);
        string table = await Host.DisplayAsync();
        if (expected == HttpStatusCode.OK)
            Assert.Contains("\n" + name + "\n" + score + "\n", "\n" + table);
        else
            Assert.DoesNotContain("\n" + score + "\n", "\n" + table);
        // The table survives whatever the name held.
        Assert.Equal(HttpStatusCode.OK, (await Host.Client.GetAsync("/display.php")).StatusCode);
    }

    [Theory]
    [InlineData("-1", HttpStatusCode.BadRequest)]
    [InlineData("10000001", HttpStatusCode.BadRequest)]
    [InlineData("12a", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("+5", HttpStatusCode.BadRequest)]
    [InlineData(" 5", HttpStatusCode.BadRequest)]
    [InlineData("1.5", HttpStatusCode.BadRequest)]
    [InlineData("99999999999", HttpStatusCode.BadRequest)]
    [InlineData("0", HttpStatusCode.OK)]
    [InlineData("10000000", HttpStatusCode.OK)]
    public async Task Score_rule(string score, HttpStatusCode expected)
    {
        // Here the score is under test and may be empty or a common number like 0, so the name
        // marks the row.
        string name = Unique("Score");
        var response = await Host.PostAsync(name, score);

        Assert.Equal(expected, response.StatusCode);
        string table = await Host.DisplayAsync();
        if (expected == HttpStatusCode.OK)
            Assert.Contains("\n" + name + "\n" + score + "\n", "\n" + table);
        else
            Assert.DoesNotContain(name, table);
    }

    [Fact]
    public async Task Missing_fields_and_non_form_bodies_are_refused()
    {
        // Name and score are valid and only hashPost is absent, so the answer is 403, as for a
        // wrong digest, and not 400.
        var missing = await Host.Client.PostAsync("/addscore.php",
            new FormUrlEncodedContent([new("namePost", "Ann"), new("scorePost", "5")]));
        Assert.Equal(HttpStatusCode.Forbidden, missing.StatusCode);

        // A JSON body is turned down for its content type, with 415, before a digest comes into
        // it.
        var json = await Host.Client.PostAsync("/addscore.php",
            new StringContent("{\"namePost\":\"Ann\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
    }

    [Fact]
    public async Task Oversized_form_is_refused()
    {
        // The digest is correct for this name and score, so only the 8000 characters of padding
        // can cause the refusal.
        string name = Unique("Big");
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
        // One accepted post, one signed with another key and one carrying the key in its fields
        // take the server through its different log messages.
        string name = Unique("Logged");
        Assert.Equal(HttpStatusCode.OK, (await Host.PostAsync(name, "77")).StatusCode);
        await Host.PostAsync(name, "78", key: "zzzzzzzzzzzzzzzzzzzz");
        // A client that sends the key itself as a field must not get it logged either.
        await Host.PostRawAsync(ScoreServerHost.Key, ScoreServerHost.Key, ScoreServerHost.Key);
        await Host.DisplayAsync();

        string[] lines = Host.Log.Lines.ToArray();
        // These two lines must be present, or the check for the key below would also pass on a log
        // that captured nothing.
        Assert.Contains(lines, l => l.Contains("Score stored: " + name + " : 77"));
        Assert.Contains(lines, l => l.Contains("bad digest"));
        Assert.DoesNotContain(lines, l => l.Contains(ScoreServerHost.Key));
    }
}
