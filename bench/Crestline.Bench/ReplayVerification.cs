using System.Diagnostics;
using System.Globalization;
using System.Net;
using Crestline.Engine.Scenes;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using Crestline.Engine.Physics;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Testing;
using Crestline.Game.Profile;
using Crestline.Game.Replay;
using Crestline.Game.Services;
using Crestline.ScoreServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Crestline.Bench;

/// <summary>
/// Posted replays driven again, as the score service checks them: a run of more than ten minutes
/// (the scripted driver, careful for ten minutes, then reckless until the car is worn out), driven
/// again on one core; then the service itself, its table read by a client again and again while
/// posts with that replay keep its verification workers busy.
/// </summary>
public static class ReplayVerification
{
    private const string Section = "score server";
    private const string Key = "benchbenchbenchbench";

    /// <summary>Least game seconds driven again per wall second on one core.</summary>
    public const double TargetRate = 500;

    public static async Task MeasureAsync(ResultTable table, int runs, TimeSpan busyFor)
    {
        // Real runs, each to its wreck, until they add up to ten minutes of driving: a scripted driver
        // rarely lasts ten minutes on one road, and a car standing still would be cheaper to drive again.
        var replays = new List<RunReplay>();
        for (int seed = 11; replays.Sum(r => r.Seconds) < 600 && seed < 60; seed++) replays.Add(Record(seed, carefulSeconds: 600));
        double game = replays.Sum(r => r.Seconds);
        var walls = new List<double>();
        bool matched = true;
        for (int i = 0; i < runs + 1; i++)
        {
            var clock = Stopwatch.StartNew();
            foreach (var replay in replays) matched &= ReplaySimulation.Run(replay, Game.CrestlineGame.AppVersion).Matches(replay);
            // The first pass pays for compiling the game's code; a service has done that long before.
            if (i > 0) walls.Add(clock.Elapsed.TotalSeconds);
        }
        double wall = Stats.Median(walls);
        double rate = game / wall;
        double tenMinutes = 600 / rate;
        table.Add(Section, $"replays driven again on one core: game seconds per wall second ({replays.Count} runs, {game / 60:0.0} minutes in all, scene builds included, median of {runs})",
            $"{rate:N0}x", $">= {TargetRate:N0}x", rate >= TargetRate);
        table.Add(Section, "  ten minutes of runs verified in", $"{tenMinutes:0.00} s", "<= 1.5 s", tenMinutes <= 1.5);
        table.Add(Section, "  every run driven again ended as recorded", matched ? "yes" : "no", "yes", matched);
        await ServingWhileVerifyingAsync(table, replays.OrderByDescending(r => r.Seconds).First(), busyFor);
    }

    // The launch's first run of the seed: careful until carefulSeconds, then never lifting for a rearing car, so it wrecks.
    private static RunReplay Record(int seed, double carefulSeconds)
    {
        var log = new DebugLog { WriteToConsole = false };
        var store = PreferenceStore.InMemory(log);
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        store.SetInt(ProfileKeys.ModeIsEndless, 1);
        store.SetString(ProfileKeys.Username, "Bench");
        var scene = new Scene(new EngineServices
        {
            Log = log, Preferences = store, Clock = new FixedClock(new DateTime(2024, 5, 14, 9, 30, 0, DateTimeKind.Local)),
            Random = new RandomSource(seed), AppVersion = Game.CrestlineGame.AppVersion,
        });
        scene.Input.SetScreenSize(1280, 720);
        MainScene.Build(scene);
        var recorder = scene.FindComponent<ReplayRecorder>();
        var driver = new ScriptedDriver(scene);
        for (int frame = 0; recorder.LastReplay == null && frame < 60 * 60 * 40; frame++)
        {
            if (scene.Time.TimeSinceStart > carefulSeconds) driver.RearUpLimit = driver.DiveLimit = 999f;
            driver.Step();
            scene.Tick(1f / 60f);
        }
        return recorder.LastReplay ?? throw new InvalidOperationException("The bench run did not end within 40 minutes.");
    }

    private static async Task ServingWhileVerifyingAsync(ResultTable table, RunReplay replay, TimeSpan busyFor)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-bench-replays-" + Guid.NewGuid().ToString("N"));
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
            using var client = new HttpClient { BaseAddress = new Uri(app.Urls.First()) };
            var idle = await TableLatenciesAsync(client, TimeSpan.FromSeconds(2), () => false);
            var bytes = ReplayFormat.Write(replay);
            long verified = 0, busy = 0, other = 0;
            var until = Stopwatch.StartNew();
            var posters = Enumerable.Range(0, 8).Select(c => Task.Run(async () =>
            {
                using var poster = new HttpClient { BaseAddress = client.BaseAddress };
                for (int i = 0; until.Elapsed < busyFor; i++)
                {
                    var fields = SQL_Highscore.SignedPostFields($"bench{c}x{i}", replay.Outcome.Distance, Key, DateTimeOffset.UtcNow, bytes);
                    using var answer = await poster.PostAsync(ScoreServerApp.SignedPostPath, new FormUrlEncodedContent(fields));
                    if (answer.StatusCode == HttpStatusCode.OK) Interlocked.Increment(ref verified);
                    else if (answer.StatusCode == HttpStatusCode.ServiceUnavailable) { Interlocked.Increment(ref busy); await Task.Delay(50); }
                    else Interlocked.Increment(ref other);
                }
            })).ToList();
            var loaded = await TableLatenciesAsync(client, busyFor, () => posters.All(p => p.IsCompleted));
            await Task.WhenAll(posters);

            double idleP99 = Stats.Quantile(idle, 0.99), loadedP99 = Stats.Quantile(loaded, 0.99);
            double limit = Math.Max(50, idleP99 * 10);
            table.Add(Section, $"table reply while replays are verified: p50 / p99 ms (idle {Stats.Ms(Stats.Quantile(idle, 0.5), idleP99, idle[^1])})",
                $"{Stats.Ms(Stats.Quantile(loaded, 0.5), loadedP99, loaded[^1])}", $"p99 <= {limit:0} ms", loadedP99 <= limit);
            table.Add(Section, $"  posts with a replay in {busyFor.TotalSeconds:0} s from 8 clients: verified / turned away (queue full) / refused",
                string.Create(CultureInfo.InvariantCulture, $"{verified} / {busy} / {other}"), "none refused", other == 0 && verified > 0);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // Milliseconds of each table read, one after another, for the given time (or until done), sorted.
    private static async Task<List<double>> TableLatenciesAsync(HttpClient client, TimeSpan length, Func<bool> done)
    {
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < length && !done())
        {
            var one = Stopwatch.StartNew();
            using var answer = await client.GetAsync("/display.php");
            answer.EnsureSuccessStatusCode();
            times.Add(one.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times;
    }
}
