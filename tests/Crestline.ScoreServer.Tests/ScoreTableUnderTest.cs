using Microsoft.Data.Sqlite;

namespace Crestline.ScoreServer.Tests;

/// <summary>Which store a test's server keeps its table in.</summary>
public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// One test's score table: the settings that point a server at it, and its rows read past the
/// service. A SQLite file in the host's folder, or a fresh database on the shared PostgreSQL server.
/// </summary>
public sealed class ScoreTableUnderTest
{
    private ScoreTableUnderTest(StoreKind kind, string sqlitePath, string postgres)
    {
        Kind = kind;
        SqlitePath = sqlitePath;
        PostgresConnection = postgres;
    }

    public StoreKind Kind { get; }

    /// <summary>The SQLite file, for a SQLite table.</summary>
    public string SqlitePath { get; }

    /// <summary>The connection string, for a PostgreSQL table (in-process settings only, never a command line).</summary>
    public string PostgresConnection { get; }

    public static ScoreTableUnderTest Sqlite(string path) => new(StoreKind.Sqlite, path, null);

    public static async Task<ScoreTableUnderTest> PostgresAsync(PostgresServer server) =>
        new(StoreKind.Postgres, null, await server.NewDatabaseAsync());

    /// <summary>The server settings that select this table.</summary>
    public string[] Settings => Kind == StoreKind.Sqlite
        ? [$"--ScoreServer:DatabasePath={SqlitePath}"]
        : ["--ScoreServer:Store=postgres", $"--ScoreServer:PostgresConnection={PostgresConnection}", "--ScoreServer:TableRefreshSeconds=0.2"];

    /// <summary>Every row of the table as the store holds it, in insertion order.</summary>
    public List<(string Name, int Score)> StoredScores()
    {
        if (Kind == StoreKind.Postgres) return PostgresServer.StoredScores(PostgresConnection);
        var rows = new List<(string, int)>();
        // Not read-only: a WAL file closed cleanly has no shared-memory file, and only a writer may make one.
        using var connection = new SqliteConnection($"Data Source={SqlitePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, score FROM scores ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }
}
