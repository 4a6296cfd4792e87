using System.Net;

namespace Crestline.ScoreServer.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Posts_beyond_the_window_allowance_get_429_and_the_table_stays_readable()
    {
        await using var host = await ScoreServerHost.StartAsync(postsPerWindow: 3);

        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann" + i, "10")).StatusCode);
        var refused = await host.PostAsync("Ann3", "10");
        // Even a badly signed post counts against the allowance.
        var refusedBad = await host.PostRawAsync("Ann4", "10", "nonsense");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, refusedBad.StatusCode);
        string table = await host.DisplayAsync();
        Assert.DoesNotContain("Ann3", table);
        Assert.Contains("Ann2\n10\n", table);
    }
}
