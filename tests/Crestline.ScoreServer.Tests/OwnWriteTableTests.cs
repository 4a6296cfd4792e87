namespace Crestline.ScoreServer.Tests;

/// <summary>
/// A player who posts and then opens the table sees their result: a store's table reply, however long it
/// is kept, is made anew after each of its own writes, before the post is answered.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class OwnWriteTableTests(PostgresServer postgres) : IDisposable
{
    private const int Rounds = 300;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crestline-ownwrite-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Each_post_is_in_the_table_read_right_after_it(string kind)
    {
        // An hour of caching: only the store's own write can make the reply anew.
        await using IScoreStore store = kind == "sqlite"
            ? new SqliteScoreStore(Path.Combine(_dir, "scores.db"))
            : new PostgresScoreStore(await postgres.NewDatabaseAsync(), refreshSeconds: 3600);
        // Another reader keeps the cached reply fresh, as other players' table requests do.
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested) await store.GetTableTextAsync();
        });
        try
        {
            for (int i = 0; i < Rounds; i++)
            {
                string name = "Own" + i;
                Assert.True(await store.AddAsync(new ScoreEntry(name, 1_000_000 + i), "own:" + i, long.MaxValue));
                Assert.Contains("\n" + name + "\n" + (1_000_000 + i) + "\n", "\n" + await store.GetTableTextAsync());
            }
        }
        finally
        {
            stop.Cancel();
            await reader;
        }
    }
}
