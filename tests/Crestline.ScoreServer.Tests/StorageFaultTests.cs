using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// The SQLite table failing while the service runs: damaged under it, or out of room. The service
/// answers 503 meanwhile (one line, no trace), logs once, and serves again by itself.
/// </summary>
public sealed class StorageFaultTests
{
    private const int PageSize = 4096;

    // Everything after the first page (the file header and the list of tables) overwritten with noise.
    private static void DamageAllButTheHeader(string path)
    {
        var noise = new Random(1234);
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        Assert.True(file.Length > 2 * PageSize, "the table should span several pages");
        var bytes = new byte[file.Length - PageSize];
        noise.NextBytes(bytes);
        file.Position = PageSize;
        file.Write(bytes);
    }

    private static async Task AssertOneLine(HttpResponseMessage response, HttpStatusCode status, string text)
    {
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(text, await response.Content.ReadAsStringAsync());
        Assert.False(response.Headers.Contains("Server"));
    }

    private static List<string> Errors(ScoreServerHost host) => host.Log.Lines.Where(l => l.StartsWith("Error") || l.StartsWith("Critical")).ToList();

    [Fact]
    public async Task A_file_damaged_behind_an_intact_header_is_set_aside_when_the_service_starts()
    {
        await using var host = await ScoreServerHost.StartAsync(prepareDatabase: path =>
        {
            var store = new SqliteScoreStore(path);
            Task.WaitAll(Enumerable.Range(0, 400).Select(i => store.AddAsync("Old " + i, i)).ToArray());
            store.DisposeAsync().AsTask().Wait();
            DamageAllButTheHeader(path);
        });

        Assert.Equal(HttpStatusCode.OK, (await host.PostAsync("Ann", "12")).StatusCode);
        Assert.Equal("Ann\n12\n", await host.DisplayAsync());
        string kept = Assert.Single(Directory.GetFiles(host.Folder, "scores.db.corrupt-*"));
        Assert.Single(Errors(host), l => l.Contains("unreadable") && l.Contains(kept));
    }

    [Fact]
    public async Task A_file_damaged_while_the_service_runs_is_found_at_the_next_post_set_aside_and_replaced()
    {
        await using var host = await ScoreServerHost.StartAsync();
        for (int i = 0; i < 300; i++)
            Assert.Equal(HttpStatusCode.OK, (await host.PostSignedAsync("Early " + i, i)).StatusCode);
        // Everything into the main file (as a checkpoint does), then the file is damaged under the service,
        // once the service's own checkpoints have had time to open it too.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        using (var other = new SqliteConnection($"Data Source={host.DatabasePath};Pooling=False"))
        {
            other.Open();
            using var checkpoint = other.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
        }
        DamageAllButTheHeader(host.DatabasePath);

        // The post that finds the damage is answered 503, not stored, and the client may try again.
        await AssertOneLine(await host.PostSignedAsync("Finder", 5), HttpStatusCode.ServiceUnavailable, "score table unavailable, try again later\n");
        string kept = Assert.Single(Directory.GetFiles(host.Folder, "scores.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm")); // its WAL goes with it
        Assert.Single(Errors(host), l => l.Contains("unreadable") && l.Contains(kept));

        // From then on a fresh table serves, and every answer is whole again.
        Assert.Equal(HttpStatusCode.OK, (await host.PostSignedAsync("Finder", 5)).StatusCode);
        Assert.Equal("Finder\n5\n", await host.DisplayAsync());
        Assert.Equal("ok\n", await host.Client.GetStringAsync("/healthz"));
        Assert.Equal([("Finder", 5)], host.StoredScores());
        Assert.Single(Errors(host));

        // The checkpoints follow the fresh file: its WAL reaches the file itself (the kept one is left as it was).
        long keptLength = new FileInfo(kept).Length;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!MainFileHolds(host.DatabasePath, "Finder") && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(100);
        Assert.True(MainFileHolds(host.DatabasePath, "Finder"), "the fresh file's WAL was never copied into it");
        Assert.Equal(keptLength, new FileInfo(kept).Length);
    }

    // Whether the database file alone, without its WAL, holds a result of that name.
    private static bool MainFileHolds(string path, string name)
    {
        string copy = path + ".alone-" + Guid.NewGuid().ToString("N");
        File.Copy(path, copy);
        try
        {
            using var connection = new SqliteConnection($"Data Source={copy};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM scores WHERE name = $name";
            command.Parameters.AddWithValue("$name", name);
            return Convert.ToInt64(command.ExecuteScalar()) > 0;
        }
        catch (SqliteException)
        {
            return false; // not even the table yet
        }
        finally
        {
            File.Delete(copy);
            File.Delete(copy + "-wal");
            File.Delete(copy + "-shm");
        }
    }

    [Fact]
    public async Task A_full_table_answers_503_logs_once_a_minute_and_keeps_serving_what_it_has()
    {
        await using var host = await ScoreServerHost.StartAsync(settings: "--ScoreServer:MaxDatabaseMegabytes=0.05");
        int accepted = 0;
        HttpResponseMessage refused = null;
        for (int i = 0; i < 5000 && refused == null; i++)
        {
            var response = await host.PostSignedAsync("Filler " + i, i);
            if (response.StatusCode == HttpStatusCode.OK) accepted++;
            else refused = response;
        }
        Assert.NotNull(refused);
        Assert.True(accepted > 10, $"only {accepted} posts fitted");
        await AssertOneLine(refused, HttpStatusCode.ServiceUnavailable, "score table unavailable, try again later\n");
        for (int i = 0; i < 200; i++)
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await host.PostSignedAsync("Late " + i, i)).StatusCode);

        // One line for all of them; the table is still read, and nothing accepted went missing.
        Assert.Single(Errors(host), l => l.Contains("full"));
        string table = await host.DisplayAsync();
        Assert.Contains($"Filler {accepted - 1}\n{accepted - 1}\n", table);
        Assert.Equal(accepted, host.StoredScores().Count);
        Assert.DoesNotContain("Late", table);
    }

    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void Repeated_store_failures_cost_one_log_line_a_minute_per_kind()
    {
        var lines = new CapturingLoggerProvider();
        var clock = new ManualClock();
        var faults = new StoreFaultLog(lines.CreateLogger("store"), clock);

        for (int i = 0; i < 1000; i++) { faults.Report(StoreFault.Full, "disk full"); clock.Now += TimeSpan.FromMilliseconds(50); }
        faults.Report(StoreFault.Down, "gone");
        clock.Now += TimeSpan.FromSeconds(20);
        faults.Report(StoreFault.Full, "disk full");

        // 50 s of failures, then one more after the minute: two lines for the disk, one for the other kind.
        Assert.Equal(3, lines.Lines.Count);
        Assert.Contains(lines.Lines, l => l.Contains("gone"));
        Assert.Contains(lines.Lines, l => l.Contains("999 more failures since the last line"));
    }
}
