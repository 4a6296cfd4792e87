using Microsoft.Data.Sqlite;

namespace Crestline.ScoreServer.Tests;

public sealed class ScoreStoreTests
{
    [Fact]
    public async Task Names_are_stored_verbatim_as_parameters_and_survive_a_reopen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-store-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "nested", "scores.db");
        try
        {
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
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_file_in_the_earlier_layout_keeps_its_results_their_order_and_its_held_keys()
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-store-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "scores.db");
        Directory.CreateDirectory(dir);
        try
        {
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
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
