using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Xunit.Abstractions;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// Three service instances on one PostgreSQL database, as behind a load balancer: clients post to all of
/// them at once, some posts reach two instances at the same moment, and every post that was answered
/// "OK" is in the table exactly once, while all three answer the same table.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class SharedTableTests(PostgresServer postgres, ITestOutputHelper output)
{
    private const int Instances = 3;
    private const int Clients = 12;
    private static readonly TimeSpan Length = TimeSpan.FromSeconds(4);

    [Fact]
    public async Task Three_instances_on_one_database_serve_one_table_and_lose_no_post()
    {
        var table = await ScoreTableUnderTest.PostgresAsync(postgres);
        var hosts = new List<ScoreServerHost>();
        try
        {
            // Started together, as a deployment starts them: the tables are made once.
            hosts.AddRange(await Task.WhenAll(Enumerable.Range(0, Instances).Select(_ => ScoreServerHost.StartAsync(table: table))));
            var acknowledged = new ConcurrentBag<(string Name, int Score)>();
            long sent = 0, refusedTwins = 0;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
            {
                var clients = hosts.Select(h => new HttpClient { BaseAddress = h.BaseAddress }).ToArray();
                try
                {
                    for (int i = 0; clock.Elapsed < Length; i++)
                    {
                        string name = $"shared{c}x{i}";
                        int score = (c * 7919 + i * 31) % 1_000_000;
                        var fields = Crestline.Game.Services.SQL_Highscore.SignedPostFields(name, score, ScoreServerHost.Key, DateTimeOffset.UtcNow);
                        int to = (c + i) % Instances;
                        // Every tenth post also reaches a second instance at the same moment (a retry, a replay).
                        var answers = i % 10 == 0
                            ? await Task.WhenAll(hosts[to].PostSignedRawAsync(fields, clients[to]), hosts[(to + 1) % Instances].PostSignedRawAsync(fields, clients[(to + 1) % Instances]))
                            : [await hosts[to].PostSignedRawAsync(fields, clients[to])];
                        Interlocked.Increment(ref sent);
                        int ok = answers.Count(a => a.StatusCode == HttpStatusCode.OK);
                        Assert.True(ok <= 1, $"{name} was accepted {ok} times");
                        Assert.All(answers, a => Assert.Contains(a.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.Conflict }));
                        if (answers.Length > 1) Interlocked.Add(ref refusedTwins, answers.Length - ok);
                        if (ok == 1) acknowledged.Add((name, score));
                    }
                }
                finally
                {
                    foreach (var client in clients) client.Dispose();
                }
            })));

            var stored = table.StoredScores().Where(r => r.Name.StartsWith("shared", StringComparison.Ordinal)).ToList();
            output.WriteLine($"{sent} posts in {clock.Elapsed.TotalSeconds:F1} s to {Instances} instances: {acknowledged.Count} acknowledged, "
                + $"{refusedTwins} second copies refused; {stored.Count} rows stored");
            Assert.Equal(sent, acknowledged.Count);
            Assert.Equal(stored.Count, stored.Distinct().Count());
            Assert.Equal(acknowledged.OrderBy(a => a.Name).ToList(), stored.OrderBy(s => s.Name).ToList());

            // Once the short cache has turned over, every instance answers the same table: the newest 99, best first.
            await Task.Delay(TimeSpan.FromSeconds(0.5));
            var replies = await Task.WhenAll(hosts.Select(h => h.DisplayAsync()));
            Assert.All(replies, r => Assert.Equal(replies[0], r));
            var expected = ScoreTable.BestFirst(stored.Select(s => new ScoreEntry(s.Name, s.Score)).ToList());
            Assert.Equal(ScoreTable.Render(expected), replies[0]);
        }
        finally
        {
            foreach (var host in hosts) await host.DisposeAsync();
        }
    }
}
