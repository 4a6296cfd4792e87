using System.Text;

namespace Crestline.ScoreServer.Tests;

/// <summary>What every store's table reply looks like; run once per store (see the derived classes).</summary>
public abstract class DisplayTests
{
    protected abstract Task<ScoreServerHost> StartAsync();

    [Fact]
    public async Task Empty_table_is_an_empty_plain_text_reply()
    {
        await using var host = await StartAsync();
        var response = await host.Client.GetAsync("/display.php");

        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Equal("", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Table_holds_the_99_most_recent_best_first_with_ties_in_post_order()
    {
        await using var host = await StartAsync();
        // 120 posts with many equal scores: the 21 oldest drop out, ties keep the earlier post first.
        var posted = new List<(string Name, int Score, int Order)>();
        for (int i = 0; i < 120; i++)
        {
            string name = "p" + i;
            int score = i * 37 % 50;
            var response = await host.PostAsync(name, score.ToString());
            Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
            posted.Add((name, score, i));
        }

        var expected = new StringBuilder();
        foreach (var p in posted.Skip(21).OrderByDescending(p => p.Score).ThenBy(p => p.Order))
            expected.Append(p.Name).Append('\n').Append(p.Score).Append('\n');

        string body = await host.DisplayAsync();
        Assert.Equal(expected.ToString(), body);

        // Every line ends with a line feed: 198 lines, no carriage returns, nothing after the last feed.
        Assert.EndsWith("\n", body);
        Assert.DoesNotContain("\r", body);
        string[] items = body.Split('\n');
        Assert.Equal(199, items.Length);
        Assert.Equal("", items[^1]);
    }
}
