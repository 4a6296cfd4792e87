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
}
