using Npgsql;

namespace Crestline.ScoreServer;

/// <summary>
/// The table of accepted results in a PostgreSQL database, shared by any number of service instances.
/// Each instance writes through one long-lived connection and a <see cref="GroupCommitQueue"/>; a
/// post's replay key is claimed in the same statement that stores it, so two instances given the same
/// post store it once. The table reply is cached for <c>refreshSeconds</c> (posts to other instances
/// show up within that time) and made anew after each of this instance's own writes, before that write is answered.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    // Deadlock and serialisation failures: the batch is written again.
    private static readonly HashSet<string> RetryStates = ["40P01", "40001"];
    private const int MaxAttempts = 4;
    // Any fixed number: it keeps instances that start together from creating the tables at the same time.
    private const long SchemaLock = 0x43726573746c6e;

    private readonly NpgsqlDataSource _source;
    private readonly ILogger _log;
    private readonly StoreFaultLog _faults;
    private readonly TimeSpan _refresh;
    private readonly GroupCommitQueue _queue;
    private readonly SemaphoreSlim _tableGate = new(1, 1);
    private NpgsqlConnection _writer;

    private volatile TableSnapshot _table;
    // This instance's committed writes: a table reply made before the latest of them is not served.
    private long _writes;

    private sealed record TableSnapshot(string Text, string MarkedText, DateTimeOffset At, long Writes);

    /// <summary>
    /// Connects with <paramref name="connectionString"/> and makes sure the tables exist. Throws
    /// <see cref="InvalidOperationException"/> (without the password) when the database cannot be reached.
    /// </summary>
    public PostgresScoreStore(string connectionString, ILogger log = null, double refreshSeconds = 1)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}";
        _source = NpgsqlDataSource.Create(builder);
        _log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        _faults = new StoreFaultLog(_log);
        _refresh = TimeSpan.FromSeconds(Math.Max(0, refreshSeconds));
        try
        {
            CreateSchema();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            _source.Dispose();
            throw new InvalidOperationException($"The score table in the {Description} cannot be opened: {e.Message}", e);
        }
        _queue = new GroupCommitQueue(CommitAsync);
    }

    /// <inheritdoc />
    public string Description { get; }

    /// <inheritdoc />
    public Task<bool> AddAsync(ScoreEntry entry, string replayKey, long replayUntil, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(entry.Name);
        ArgumentException.ThrowIfNullOrEmpty(replayKey);
        return _queue.AddAsync(new PendingPost(entry, replayKey, replayUntil), cancellationToken);
    }

    /// <inheritdoc />
    public async ValueTask<string> GetTableTextAsync(CancellationToken cancellationToken = default)
        => (await GetSnapshotAsync(cancellationToken).ConfigureAwait(false)).Text;

    /// <inheritdoc />
    public async ValueTask<string> GetMarkedTableTextAsync(CancellationToken cancellationToken = default)
        => (await GetSnapshotAsync(cancellationToken).ConfigureAwait(false)).MarkedText;

    private async ValueTask<TableSnapshot> GetSnapshotAsync(CancellationToken cancellationToken)
    {
        var table = _table;
        if (IsCurrent(table)) return table;
        await _tableGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Another request may have made it while this one waited.
            table = _table;
            if (IsCurrent(table)) return table;
            // Counted before the read: a write that lands while it runs leaves the reply stale.
            long writes = Interlocked.Read(ref _writes);
            var at = DateTimeOffset.UtcNow;
            var best = await GetTableAsync(cancellationToken).ConfigureAwait(false);
            table = new TableSnapshot(ScoreTable.Render(best), ScoreTable.RenderMarked(best), at, writes);
            _table = table;
            return table;
        }
        finally
        {
            _tableGate.Release();
        }
    }

    private bool IsCurrent(TableSnapshot table)
        => table != null && table.Writes == Interlocked.Read(ref _writes) && DateTimeOffset.UtcNow - table.At < _refresh;

    /// <inheritdoc />
    public async Task<List<ScoreEntry>> GetTableAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            await using var command = _source.CreateCommand(
                "SELECT name, score, verified FROM (SELECT id, name, score, verified FROM scores ORDER BY id DESC LIMIT $1) recent ORDER BY score DESC, id ASC");
            command.Parameters.AddWithValue(ScoreTable.Size);
            var entries = new List<ScoreEntry>(ScoreTable.Size);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetBoolean(2)));
            return entries;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            throw Fault(e);
        }
    }

    /// <inheritdoc />
    public async Task CheckAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            await using var command = _source.CreateCommand("SELECT count(*) FROM (SELECT 1 FROM scores ORDER BY id DESC LIMIT 1) last");
            await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException)
        {
            throw Fault(e);
        }
    }

    private async Task CommitAsync(IReadOnlyList<PendingPost> batch)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await WriteBatchAsync(batch).ConfigureAwait(false);
                return;
            }
            catch (PostgresException e) when (RetryStates.Contains(e.SqlState) && attempt < MaxAttempts)
            {
                // Another instance wrote the same keys in the other order; one of the two goes again.
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException)
            {
                // The connection may be broken: the next batch opens a fresh one.
                await DropWriterAsync().ConfigureAwait(false);
                throw Fault(e);
            }
        }
    }

    private async Task WriteBatchAsync(IReadOnlyList<PendingPost> batch)
    {
        _writer ??= await _source.OpenConnectionAsync().ConfigureAwait(false);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await using var transaction = await _writer.BeginTransactionAsync().ConfigureAwait(false);
        await using var commands = new NpgsqlBatch(_writer, transaction);
        foreach (var post in batch)
        {
            // The key is claimed (or taken over once expired) and the result stored in one statement:
            // no row of seen_posts, no row of scores.
            var command = new NpgsqlBatchCommand(
                """
                WITH claimed AS (
                    INSERT INTO seen_posts (key, until) VALUES ($1, $2)
                    ON CONFLICT (key) DO UPDATE SET until = excluded.until WHERE seen_posts.until < $3
                    RETURNING 1
                )
                INSERT INTO scores (name, score, verified) SELECT $4, $5, $6 FROM claimed
                """);
            command.Parameters.AddWithValue(post.ReplayKey);
            command.Parameters.AddWithValue(post.ReplayUntil);
            command.Parameters.AddWithValue(now);
            command.Parameters.AddWithValue(post.Entry.Name);
            command.Parameters.AddWithValue(post.Entry.Score);
            command.Parameters.AddWithValue(post.Entry.Verified);
            commands.BatchCommands.Add(command);
        }
        await commands.ExecuteNonQueryAsync().ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
        // Before any post is answered: its poster's next table read is made anew.
        Interlocked.Increment(ref _writes);
        for (int i = 0; i < batch.Count; i++)
            batch[i].Outcome.TrySetResult(commands.BatchCommands[i].RecordsAffected > 0);
        if (Random.Shared.Next(1000) == 0) await PurgeAsync(now).ConfigureAwait(false);
    }

    private async Task PurgeAsync(long now)
    {
        await using var purge = new NpgsqlCommand("DELETE FROM seen_posts WHERE until < $1", _writer);
        purge.Parameters.AddWithValue(now);
        await purge.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    private StoreUnavailableException Fault(Exception e)
    {
        bool full = e is PostgresException { SqlState: "53100" or "53200" }; // disk full, out of memory
        var fault = full ? StoreFault.Full : StoreFault.Down;
        _faults.Report(fault, e.Message);
        return new StoreUnavailableException(fault, full ? "the score table is full" : "the score table cannot be reached", e);
    }

    private async Task DropWriterAsync()
    {
        if (_writer == null) return;
        try { await _writer.DisposeAsync().ConfigureAwait(false); }
        catch (Exception e) when (e is NpgsqlException or IOException) { }
        _writer = null;
    }

    private void CreateSchema()
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        using var command = new NpgsqlCommand(
            $"""
            SELECT pg_advisory_xact_lock({SchemaLock});
            CREATE TABLE IF NOT EXISTS scores (
                id      bigserial   PRIMARY KEY,
                name    text        NOT NULL,
                score   integer     NOT NULL,
                created timestamptz NOT NULL DEFAULT now()
            );
            -- A table from before verified results gains the column; its rows are unverified.
            ALTER TABLE scores ADD COLUMN IF NOT EXISTS verified boolean NOT NULL DEFAULT false;
            CREATE TABLE IF NOT EXISTS seen_posts (
                key   text   PRIMARY KEY,
                until bigint NOT NULL
            );
            """, connection, transaction);
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>Writes what is queued, then closes the connections.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_queue != null) await _queue.DisposeAsync().ConfigureAwait(false);
        await DropWriterAsync().ConfigureAwait(false);
        await _source.DisposeAsync().ConfigureAwait(false);
    }
}
