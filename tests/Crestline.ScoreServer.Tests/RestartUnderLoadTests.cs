using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Xunit.Abstractions;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// The score service restarted while clients post as fast as it answers and a game plays against it: every
/// post it answered "OK" is in the table afterwards, exactly once, and the game drives on through the outage,
/// logs no error, and sends its score once the service is back.
/// </summary>
public sealed class RestartUnderLoadTests(ITestOutputHelper output)
{
    private const int Clients = 6;
    private const int MostPostsPerClient = 2000;

    private enum Outcome { Accepted, Refused, Failed }

    [Fact]
    public async Task A_restart_under_load_loses_no_accepted_post_and_the_game_plays_on()
    {
        await using var server = await ScoreServerHost.StartAsync();
        var game = GameAgainstServerTests.Game.Start(server.BaseAddress, ScoreServerHost.Key, "Mesa Kid");
        game.RunUntil(() => game.Client.RequestsInFlight == 0 && game.Scene.Time.FrameCount > 2);

        var posts = new ConcurrentBag<(string Name, int Score, Outcome Outcome, double At)>();
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(60)); // bounded whatever happens
        var load = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
            for (int i = 0; i < MostPostsPerClient && !stop.IsCancellationRequested; i++)
            {
                string name = $"restart{c}x{i}";
                int score = c * 10_000 + i;
                Outcome outcome;
                try
                {
                    using var response = await server.PostAsync(name, score.ToString(), client);
                    outcome = response.StatusCode == HttpStatusCode.OK ? Outcome.Accepted : Outcome.Refused;
                }
                catch (HttpRequestException) { outcome = Outcome.Failed; } // the service is down
                catch (TaskCanceledException) { outcome = Outcome.Failed; }
                posts.Add((name, score, outcome, clock.Elapsed.TotalSeconds));
                if (outcome == Outcome.Failed) await Task.Delay(5);
            }
        })).ToArray();

        // The game drives all along: before, through and after the restart, which comes once the load is flowing.
        int Accepted(double after) => posts.Count(p => p.Outcome == Outcome.Accepted && p.At > after);
        // The car must already be rolling when the service goes down, and it is watched by its position, not
        // by the run's distance (counted in tens of metres): on a slow machine the outage lasts only a few dozen
        // frames, which is less than one step of that counter from a standing start.
        while ((Accepted(0) < 100 || game.CarX < 1f) && !stop.IsCancellationRequested) game.Drive(1);
        double restartAt = clock.Elapsed.TotalSeconds;
        var restart = server.RestartAsync(TimeSpan.FromMilliseconds(400));
        float before = game.CarX;
        while (!restart.IsCompleted) game.Drive(1);
        await restart;
        double backAt = clock.Elapsed.TotalSeconds;
        while (Accepted(backAt) < 100 && !stop.IsCancellationRequested) game.Drive(1);
        await stop.CancelAsync();
        await Task.WhenAll(load);

        var all = posts.ToList();
        var accepted = all.Where(p => p.Outcome == Outcome.Accepted).ToList();
        output.WriteLine($"{all.Count} posts: {accepted.Count} accepted, {all.Count(p => p.Outcome == Outcome.Failed)} failed while down, "
            + $"{all.Count(p => p.Outcome == Outcome.Refused)} refused; restart from {restartAt:0.00} s to {backAt:0.00} s");
        Assert.Contains(accepted, p => p.At < restartAt);
        Assert.Contains(accepted, p => p.At > backAt);
        Assert.DoesNotContain(all, p => p.Outcome == Outcome.Refused);

        var stored = new Dictionary<string, int>();
        foreach (var (name, score) in server.StoredScores().Where(r => r.Name.StartsWith("restart", StringComparison.Ordinal)))
            Assert.True(stored.TryAdd(name, score), $"{name} was stored twice");
        var lost = accepted.Where(p => !stored.TryGetValue(p.Name, out int s) || s != p.Score).Select(p => p.Name).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} accepted posts are not in the table: {string.Join(", ", lost.Take(10))}");

        // The game drove through the outage and still gets its score out.
        Assert.True(game.CarX > before, $"the car did not move while the service restarted (x {before} → {game.CarX})");
        game.WreckAndWaitForTheEnd();
        game.RunUntil(() => game.Client.RequestsInFlight == 0);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Score sent: Mesa Kid : "));
        Assert.Equal(0, game.Log.ErrorCount);
    }
}
