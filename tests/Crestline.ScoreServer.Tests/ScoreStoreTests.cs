using Microsoft.Data.Sqlite;

namespace Crestline.ScoreServer.Tests;

public sealed class ScoreStoreTests : IDisposable
{
    // A folder of each test's own, removed afterwards.
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crestline-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task Names_are_stored_verbatim_as_parameters_and_survive_a_reopen()
    {
        string path = Path.Combine(_dir, "nested", "scores.db");
        await using (var store = new SqliteScoreStore(path))
        {
            // The service refuses such names, but the store must be safe on its own.
            await store.AddAsync("x'); DROP TABLE scores;--", 5);
            await store.AddAsync("Robert\"; DELETE FROM scores", 7);
        }

        await using var reopened = new SqliteScoreStore(path);
        await reopened.AddAsync("Ann", 6);
        await reopened.AddAsync("Bo", 5); // ties with an older result: the older stays first
        var table = await reopened.GetTableAsync();

        Assert.Equal(
            [new("Robert\"; DELETE FROM scores", 7), new("Ann", 6), new("x'); DROP TABLE scores;--", 5), new ScoreEntry("Bo", 5)],
            table);
        // The reply kept in memory is the one the file gives.
        Assert.Equal(ScoreTable.Render(table), await reopened.GetTableTextAsync());
    }

    [Fact]
    public async Task A_file_in_the_earlier_layout_keeps_its_results_their_order_and_its_held_keys()
    {
        string path = Path.Combine(_dir, "scores.db");
        Directory.CreateDirectory(_dir);
        // 4 KB pages and ids from AUTOINCREMENT, as files were first written.
        using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText =
                """
                PRAGMA page_size = 4096;
                PRAGMA journal_mode = WAL;
                CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, score INTEGER NOT NULL, created TEXT NOT NULL);
                CREATE TABLE replay_keys (key TEXT NOT NULL, until INTEGER NOT NULL);
                INSERT INTO scores (name, score, created) VALUES ('Old A', 10, '2026-12-01T00:00:00Z'), ('Old B', 20, '2026-12-01T00:00:01Z');
                INSERT INTO replay_keys (key, until) VALUES ('n:held', 9999999999);
                """;
            command.ExecuteNonQuery();
        }

        await using (var store = new SqliteScoreStore(path))
        {
            Assert.False(await store.AddAsync(new ScoreEntry("Again", 1), "n:held", 9999999999));
            Assert.True(await store.AddAsync(new ScoreEntry("New", 15), "n:new", 9999999999));
            Assert.Equal([new("Old B", 20), new("New", 15), new ScoreEntry("Old A", 10)], await store.GetTableAsync());
        }
        Assert.Equal([("Old A", 10), ("Old B", 20), ("New", 15)], ScoreTableUnderTest.Sqlite(path).StoredScores());
    }

    [Fact]
    public async Task A_batch_that_runs_out_of_room_part_way_leaves_none_of_its_posts_behind()
    {
        string path = Path.Combine(_dir, "scores.db");
        await using var store = new SqliteScoreStore(path, maxMegabytes: 0.05);
        var stored = new List<string>();
        int failed = 0;
        // Posts sent together share transactions, so the one that finds the file full has others before it.
        for (int round = 0; round < 500 && failed == 0; round++)
        {
            string[] names = Enumerable.Range(0, 16).Select(i => $"Filler {round} {i}").ToArray();
            Task<bool>[] posts = names.Select(n => store.AddAsync(n, 1)).ToArray();
            for (int i = 0; i < posts.Length; i++)
            {
                try
                {
                    if (await posts[i]) stored.Add(names[i]);
                }
                catch (StoreUnavailableException)
                {
                    failed++;
                }
            }
        }

        Assert.True(failed > 0, "the file never filled up");
        // What the writer's connection reads back, and what the file holds, are exactly the posts answered as stored.
        Assert.All(await store.GetTableAsync(), e => Assert.Contains(e.Name, stored));
        Assert.Equal(stored.Count, ScoreTableUnderTest.Sqlite(path).StoredScores().Count);
    }
}
