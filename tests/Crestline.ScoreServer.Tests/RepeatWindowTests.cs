/*
 * Checks how long the server remembers a post, for both the older MD5 form and the signed form,
 * and that the older form can be switched off. Each test runs its own server and compares status
 * codes with the rows read straight from the database, so a refused post must also leave no row.
 */
using System.Net;

namespace Crestline.ScoreServer.Tests;

/// <summary>How long a post's repeat is refused: across a restart, and no longer than the window.</summary>
public sealed class RepeatWindowTests
{
    [Fact]
    public async Task A_repeat_is_still_refused_after_a_restart()
    {
        await using var host = await ScoreServerHost.StartAsync();
        // The fields are built once and kept, because each call signs with a fresh nonce; only
        // sending this same list again makes a repeat.
        var signed = Crestline.Game.Services.SQL_Highscore.SignedPostFields("Ann", 10, ScoreServerHost.Key, DateTimeOffset.UtcNow);
        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "9")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await host.PostSignedRawAsync(signed)).StatusCode);

        // The app is rebuilt on the same database, so whatever it still refuses afterwards it must
        // have learned from there.
        await host.RestartAsync(TimeSpan.Zero);

        Assert.Equal(HttpStatusCode.Conflict, (await host.PostAsync("Ann", "9")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await host.PostSignedRawAsync(signed)).StatusCode);
        Assert.Equal([("Ann", 9), ("Ann", 10)], host.StoredScores());
    }

    [Fact]
    public async Task An_old_style_post_is_taken_again_once_its_window_has_passed()
    {
        // A window of a few seconds, so the test need not wait a day (and a busy machine cannot outlast it
        // between two posts).
        await using var host = await ScoreServerHost.StartAsync(settings: "--ScoreServer:LegacyRepeatHours=0.001");
        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "9")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await host.PostAsync("Ann", "9")).StatusCode);

        // 0.001 hours is 3.6 seconds, so 5.5 seconds outlasts the window.
        await Task.Delay(TimeSpan.FromSeconds(5.5));

        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "9")).StatusCode);
        // The post just accepted opens a window of its own, so its repeat is refused again.
        Assert.Equal(HttpStatusCode.Conflict, (await host.PostAsync("Ann", "9")).StatusCode);
        Assert.Equal(2, host.StoredScores().Count);
    }

    [Fact]
    public async Task With_the_old_endpoint_turned_off_only_signed_posts_are_taken()
    {
        await using var host = await ScoreServerHost.StartAsync(settings: "--ScoreServer:LegacyPosts=false");
        var old = await host.PostAsync("Ann", "9");
        Assert.Equal(HttpStatusCode.Gone, old.StatusCode);
        Assert.Contains("signed posts only", await old.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await host.PostSignedAsync("Ann", 9)).StatusCode);
        Assert.Equal([("Ann", 9)], host.StoredScores());
    }
}
