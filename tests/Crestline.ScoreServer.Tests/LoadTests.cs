/*
 * Posts from eight tasks at once, each with its own HttpClient, to the host a derived class
 * supplies through StartAsync. Once all tasks are done, the stored rows must match the posted ones
 * exactly, with none lost, doubled or added. Latencies are only written out, not judged.
 */
using System.Diagnostics;
using System.Net;
using Xunit.Abstractions;

namespace Crestline.ScoreServer.Tests;

/// <summary>Concurrent posts against each store (see the derived classes).</summary>
public abstract class LoadTests(ITestOutputHelper output)
{
    protected abstract Task<ScoreServerHost> StartAsync();

    private const int Clients = 8;
    private const int PostsPerClient = 50;

    [Fact]
    public async Task Concurrent_posts_are_all_stored()
    {
        await using var host = await StartAsync();
        var latencies = new double[Clients * PostsPerClient];
        var accepted = new bool[Clients * PostsPerClient];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));

        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            using var client = new HttpClient { BaseAddress = host.BaseAddress };
            // Open the connection and warm the server's code paths before anything is timed.
            await client.GetStringAsync("/display.php");
            for (int i = 0; i < PostsPerClient; i++)
            {
                // Each task writes only its own range of slots, so the shared arrays need no lock:
                // client 2, post 3 uses slot 103.
                int slot = c * PostsPerClient + i;
                var watch = Stopwatch.StartNew();
                var response = await host.PostAsync(Name(c, i), Score(c, i).ToString(), client);
                latencies[slot] = watch.Elapsed.TotalMilliseconds;
                accepted[slot] = response.StatusCode == HttpStatusCode.OK;
                // Looked at between posts: past 30 seconds this task throws, which fails the test
                // through WhenAll.
                timeout.Token.ThrowIfCancellationRequested();
            }
        })));

        Assert.All(accepted, Assert.True);

        var stored = new HashSet<(string, int)>();
        foreach (var row in host.StoredScores())
            Assert.True(stored.Add(row), "a result was stored twice");
        for (int c = 0; c < Clients; c++)
            for (int i = 0; i < PostsPerClient; i++)
                Assert.Contains((Name(c, i), Score(c, i)), stored);
        // With no duplicates and each expected pair found, an equal count rules out extra rows.
        Assert.Equal(Clients * PostsPerClient, stored.Count);

        Array.Sort(latencies);
        output.WriteLine($"{latencies.Length} posts from {Clients} clients: p50 {Percentile(latencies, 0.50):F2} ms, "
            + $"p99 {Percentile(latencies, 0.99):F2} ms, max {latencies[^1]:F2} ms");
    }

    private static string Name(int client, int post) => $"load{client}x{post}";

    private static int Score(int client, int post) => client * 1000 + post;

    /// <summary>
    /// Nearest rank, on a non-empty array in ascending order: of 400 values, 0.50 picks index 199
    /// and 0.99 index 395.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
