using Microsoft.Data.Sqlite;

namespace Crestline.ScoreServer;

/// <summary>
/// The table of accepted results in a SQLite file. Every statement is parameterised. Writes are
/// serialised in-process so concurrent posts never meet a locked database.
/// </summary>
public sealed class ScoreStore
{
    /// <summary>How many results the table reply holds.</summary>
    public const int TableSize = 99;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    /// <summary>
    /// Opens (creating if needed) the database at <paramref name="path"/> and makes sure the table and its index exist.
    /// A file that is not a readable SQLite database is kept beside it under a ".corrupt-…" name, reported to
    /// <paramref name="log"/>, and a fresh table is started.
    /// </summary>
    public ScoreStore(string path, ILogger log = null)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("A database path is required.", nameof(path));
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        DatabasePath = path;

        try
        {
            CreateSchema();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt)
        {
            SqliteConnection.ClearAllPools();
            string kept = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            // Move the file and its journal aside rather than delete: the results in it may still be recoverable.
            foreach (string suffix in new[] { "", "-wal", "-shm" })
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, kept + suffix);
            }
            log?.LogError("Score table {Path} is unreadable ({Error}); kept it as {Kept} and started an empty table",
                path, e.Message, kept);
            CreateSchema();
        }
    }

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }

    /// <summary>Stores one accepted result.</summary>
    public async Task AddAsync(string name, int score, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = Open();
            await using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO scores (name, score, created) VALUES ($name, $score, $created)";
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$score", score);
            command.Parameters.AddWithValue("$created", DateTime.UtcNow.ToString("O"));
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>The <see cref="TableSize"/> most recent results, best first (higher score, then the earlier post).</summary>
    public async Task<List<ScoreEntry>> GetTableAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText =
            """
            SELECT name, score FROM (
                SELECT id, name, score FROM scores ORDER BY id DESC LIMIT $limit
            ) ORDER BY score DESC, id ASC
            """;
        command.Parameters.AddWithValue("$limit", TableSize);
        var entries = new List<ScoreEntry>(TableSize);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1)));
        return entries;
    }

    private void CreateSchema()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText =
            """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS scores (
                id      INTEGER PRIMARY KEY AUTOINCREMENT,
                name    TEXT    NOT NULL,
                score   INTEGER NOT NULL,
                created TEXT    NOT NULL
            );
            CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, id);
            """;
        command.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }
}
