using System.Diagnostics;
using System.Globalization;
using System.Net;
using Crestline.Game.Services;
using Crestline.ScoreServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Crestline.Bench;

/// <summary>
/// The score service on a loopback port with a fresh database: posts from several clients at once, as fast
/// as it takes them, signed the game's way and the older way. Beside it, in the same run and with the same
/// clients, a trivial minimal-API endpoint that reads a form of the same size and answers "OK": what the web
/// stack alone manages on this machine, so the row says how much the service's own work costs. Both get the
/// same client code (one kept-alive connection per client, one post after another, the same signed form),
/// the service's own connection and form limits, and no logging; the three kinds take turns run by run.
/// </summary>
public static class ScorePosts
{
    /// <summary>
    /// Given to the server as its setting and used to sign each post, so both sides must use this
    /// same constant.
    /// </summary>
    private const string Key = "benchbenchbenchbench";

    /// <summary>Least share of the trivial endpoint's rate the signed posts must reach.</summary>
    public const double TargetRatio = 1.0 / 3.0;

    private enum Kind { Trivial, Signed, Legacy }

    public static async Task MeasureAsync(ResultTable table, int clients, TimeSpan length, int runs)
    {
        var rates = new Dictionary<Kind, List<double>> { [Kind.Trivial] = [], [Kind.Signed] = [], [Kind.Legacy] = [] };
        long refused = 0;
        // Interleaved, so a machine that gets busier part-way spoils all three alike.
        for (int run = 0; run < runs; run++)
        {
            foreach (var kind in rates.Keys)
            {
                var (rate, bad) = await OnceAsync(kind, clients, length);
                rates[kind].Add(rate);
                refused += bad;
            }
        }
        const string Section = "score server";
        double trivial = Stats.Median(rates[Kind.Trivial]);
        double signed = Stats.Median(rates[Kind.Signed]);
        double legacy = Stats.Median(rates[Kind.Legacy]);
        string how = $"{clients} clients, each one kept-alive connection posting one after another; median of {runs} runs of {length.TotalSeconds:0} s";
        table.Add(Section, $"trivial minimal-API form POST, answers per second ({how})", $"{trivial:N0}");
        table.Add(Section, "signed posts accepted per second, and share of the trivial rate",
            $"{signed:N0} ({signed / trivial:P0})", $">= {TargetRatio:P0}", signed / trivial >= TargetRatio);
        table.Add(Section, "older MD5 posts accepted per second, and share of the trivial rate", $"{legacy:N0} ({legacy / trivial:P0})");
        table.Add(Section, "  posts not accepted", refused.ToString(CultureInfo.InvariantCulture), "0", refused == 0);
    }

    private static async Task<(double Rate, long Refused)> OnceAsync(Kind kind, int clients, TimeSpan length)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-bench-scores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        WebApplication app = kind == Kind.Trivial ? TrivialApp() : ScoreServerApp.Build(
        [
            "--urls=http://127.0.0.1:0",
            $"--ScoreServer:SecretKey={Key}",
            $"--ScoreServer:DatabasePath={Path.Combine(dir, "scores.db")}",
            "--ScoreServer:PostsPerWindow=10000000",
        ], b => b.Logging.ClearProviders());
        await app.StartAsync();
        try
        {
            var address = new Uri(app.Urls.First());
            long accepted = 0, refused = 0;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                using var client = new HttpClient { BaseAddress = address };
                await client.GetAsync("/display.php"); // the connection is open before the clock matters
                for (int i = 0; clock.Elapsed < length; i++)
                {
                    string name = $"bench{c}x{i}";
                    int score = (c * 7919 + i) % 100_000;
                    using var response = await client.PostAsync(kind == Kind.Legacy ? ScoreServerApp.LegacyPostPath : ScoreServerApp.SignedPostPath,
                        new FormUrlEncodedContent(Form(kind, name, score)));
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
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static IEnumerable<KeyValuePair<string, string>> Form(Kind kind, string name, int score)
    {
        string scoreText = score.ToString(CultureInfo.InvariantCulture);
        return kind == Kind.Legacy
            ? [new("namePost", name), new("scorePost", scoreText), new("hashPost", ScorePost.Digest(name, scoreText, Key))]
            : SQL_Highscore.SignedPostFields(name, score, Key, DateTimeOffset.UtcNow); // the trivial endpoint gets the same form
    }

    // Reads the form and answers "OK": nothing checked, nothing stored; the service's web server limits.
    private static WebApplication TrivialApp()
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        ScoreServerApp.ApplyConnectionLimits(builder, new ScoreServerOptions());
        var app = builder.Build();
        app.MapPost(ScoreServerApp.SignedPostPath, async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            return Results.Text(form.Count > 0 ? "OK\n" : "empty\n");
        });
        app.MapGet("/display.php", () => Results.Text(""));
        return app;
    }
}
