using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Xunit.Abstractions;
using Crestline.Tests.Shared;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// The service killed outright (kill -9) three times while clients post as fast as it answers: a post is
/// answered only after its commit, so every post answered "OK" is in the file afterwards, exactly once.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    private const int Clients = 6;
    private const int Kills = 3;

    [Fact]
    public async Task Every_acknowledged_post_survives_three_kills()
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            await PostThroughKillsAsync(dir);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private async Task PostThroughKillsAsync(string dir)
    {
        var acknowledged = new ConcurrentBag<(string Name, int Score)>();
        long failed = 0;
        // The service comes back on the same address after each kill. A port the system hands out (port 0)
        // lies in the ephemeral range, where any outgoing connection may take it while the service is down —
        // the clients below, retrying that very port, can even connect to themselves on it. So the port is
        // picked below that range, where nothing is handed out.
        var server = await ServerProcess.StartAsync(dir: dir, url: $"http://127.0.0.1:{LoopbackPorts.Closed()}");
        Uri address = server.BaseAddress;
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(90)); // bounded whatever happens
        var load = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                string name = $"kill{c}x{i}";
                int score = c * 100_000 + i;
                try
                {
                    using var response = await client.PostAsync(ScoreServerApp.SignedPostPath, new FormUrlEncodedContent(
                        Crestline.Game.Services.SQL_Highscore.SignedPostFields(name, score, ScoreServerHost.Key, DateTimeOffset.UtcNow)));
                    if (response.StatusCode == HttpStatusCode.OK) acknowledged.Add((name, score));
                    else Assert.Fail($"{name}: {response.StatusCode}");
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    Interlocked.Increment(ref failed); // the service is down
                    await Task.Delay(5);
                }
            }
        })).ToArray();

        try
        {
            for (int k = 0; k < Kills; k++)
            {
                int before = acknowledged.Count;
                var clock = Stopwatch.StartNew();
                while (acknowledged.Count < before + 300 && clock.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(10);
                Assert.True(acknowledged.Count >= before + 300, "the posts stopped coming in");
                server.Kill();
                await server.DisposeAsync();
                server = await ServerProcess.StartAsync(dir: dir, url: address.ToString().TrimEnd('/'));
            }
            int last = acknowledged.Count;
            while (acknowledged.Count < last + 100 && !stop.IsCancellationRequested) await Task.Delay(10);
        }
        finally
        {
            await stop.CancelAsync();
            await Task.WhenAll(load);
            await server.DisposeAsync();
        }

        var stored = ScoreTableUnderTest.Sqlite(Path.Combine(dir, "scores.db")).StoredScores();
        output.WriteLine($"{acknowledged.Count} posts acknowledged, {failed} failed while down, {stored.Count} stored over {Kills} kills");
        Assert.Equal(stored.Count, stored.Distinct().Count());
        var kept = stored.ToHashSet();
        var lost = acknowledged.Where(a => !kept.Contains(a)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} acknowledged posts are missing: {string.Join(", ", lost.Take(5))}");
    }
}
