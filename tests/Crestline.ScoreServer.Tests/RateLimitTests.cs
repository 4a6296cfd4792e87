/*
 * Exercises the per-client limit on score posts over real HTTP. Each test starts its own server
 * with a tiny allowance, so counts from one test cannot leak into another. It then posts in
 * sequence until the allowance is used up and checks the status of each answer, so the order of
 * the posts matters.
 */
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
        // The bad hash would earn 403 if it were checked first, so 429 shows that the limit is
        // applied before the signature.
        Assert.Equal(HttpStatusCode.TooManyRequests, refusedBad.StatusCode);
        string table = await host.DisplayAsync();
        Assert.DoesNotContain("Ann3", table);
        Assert.Contains("Ann2\n10\n", table);
    }

    [Fact]
    public async Task Each_client_address_has_its_own_allowance()
    {
        await using var host = await ScoreServerHost.StartAsync(postsPerWindow: 2);
        using var other = host.ClientFrom("127.0.0.2");

        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "1")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "2")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await host.PostAsync("Ann", "3")).StatusCode);

        // Ann's allowance is already spent here, so a counter shared between addresses would
        // refuse Bob's first post.
        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Bob", "4", other)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Bob", "5", other)).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await host.PostAsync("Bob", "6", other)).StatusCode);
    }

    [Fact]
    public async Task Allowance_comes_back_with_the_next_window()
    {
        // A window long enough that a busy machine cannot stall the second post into the next one.
        await using var host = await ScoreServerHost.StartAsync(postsPerWindow: 1, windowSeconds: 2);

        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "1")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await host.PostAsync("Ann", "2")).StatusCode);
        // Longer than a whole window, so at least one window boundary has passed whatever the phase.
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        // The score differs from the accepted post's, since the same name and score again could be
        // refused as a repeat with 409.
        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "3")).StatusCode);
    }
}
