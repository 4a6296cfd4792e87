/*
 * Measures how many signed score posts a real server instance accepts per second over loopback
 * HTTP. MeasureAsync awaits its runs one after another, and each OnceAsync call starts a server on
 * its own temporary database, lets all clients post until the time is up, then tears both down.
 * The table gets the median rate and the sum of refusals over all runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Crestline.ScoreServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Crestline.Bench;

/// <summary>The score service on a loopback port with a fresh database: signed posts from several clients at once, as fast as it takes them.</summary>
public static class ScorePosts
{
    /// <summary>
    /// Given to the server as its setting and used to sign each post, so both sides must use this
    /// same constant.
    /// </summary>
    private const string Key = "benchbenchbenchbench";

    public static async Task MeasureAsync(ResultTable table, int clients, TimeSpan length, int runs)
    {
        var rates = new List<double>();
        long refused = 0;
        for (int run = 0; run < runs; run++)
        {
            var (rate, bad) = await OnceAsync(clients, length);
            rates.Add(rate);
            refused += bad;
        }
        const string Section = "score server";
        table.Add(Section, $"accepted posts per second ({clients} clients, median of {runs} runs of {length.TotalSeconds:0} s)", $"{Stats.Median(rates):N0}");
        table.Add(Section, "  posts not accepted", refused.ToString(CultureInfo.InvariantCulture), "0", refused == 0);
    }

    private static async Task<(double Rate, long Refused)> OnceAsync(int clients, TimeSpan length)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-bench-scores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var app = ScoreServerApp.Build(
        [
            "--urls=http://127.0.0.1:0",
            $"--ScoreServer:SecretKey={Key}",
            $"--ScoreServer:DatabasePath={Path.Combine(dir, "scores.db")}",
            "--ScoreServer:PostsPerWindow=10000000",
        ], b => b.Logging.ClearProviders());
        await app.StartAsync();
        try
        {
            // Port 0 lets the system pick a free port, so the real address is known only after
            // StartAsync.
            var address = new Uri(app.Urls.First());
            long accepted = 0, refused = 0;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                using var client = new HttpClient { BaseAddress = address };
                await client.GetStringAsync("/display.php"); // the connection is open before the clock matters
                // Time is checked only before a post, so one already under way finishes and
                // counts. The rate therefore divides by the elapsed time, not by the requested
                // length.
                for (int i = 0; clock.Elapsed < length; i++)
                {
                    // Client and index make each name unique within a run: client 3, post 5 sends
                    // bench3x5 with score 23762.
                    string name = $"bench{c}x{i}", score = ((c * 7919 + i) % 100_000).ToString(CultureInfo.InvariantCulture);
                    using var response = await client.PostAsync("/addscore.php", new FormUrlEncodedContent(
                    [
                        new("namePost", name),
                        new("scorePost", score),
                        new("hashPost", ScorePost.Digest(name, score, Key)),
                    ]));
                    // The clients share both counters across threads, hence the interlocked
                    // increments.
                    if (response.StatusCode == HttpStatusCode.OK) Interlocked.Increment(ref accepted);
                    else Interlocked.Increment(ref refused);
                }
            })));
            return (accepted / clock.Elapsed.TotalSeconds, refused);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // Pooled connections can keep the database file open, which would block deleting the
            // folder on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
