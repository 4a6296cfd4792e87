using Microsoft.Data.Sqlite;

namespace Crestline.ScoreServer;

/// <summary>
/// The table of accepted results in a SQLite file, for a service that runs as one process. One
/// long-lived connection does all the writing: posts reach it through a <see cref="GroupCommitQueue"/>
/// and share transactions, in WAL mode with <c>synchronous=NORMAL</c> (a commit is durable once the
/// WAL is synced at the next checkpoint; a power cut can lose the last moments, a crash of the
/// service cannot). Checkpoints run beside the writer four times a second, on a connection of their own;
/// only when steady posting has grown the WAL past a bound does the writer copy the last of it
/// itself, so the WAL starts over. The replay keys still held are kept in memory, and on disk in the order they came
/// (appending is cheap, a lookup in memory cheaper), so a restart still refuses a repeat. The table
/// reply is kept in memory and written anew when it is next asked for after a write. Every statement is parameterised.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;

    private readonly string _connectionString;
    private readonly long _maxBytes;
    private readonly ILogger _log;
    private readonly StoreFaultLog _faults;
    // The connection is used by one piece of work at a time: a batch of posts, a check, a read.
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly GroupCommitQueue _queue;

    private SqliteConnection _connection;
    // The writer's statements, prepared once: the transaction's ends as well as its rows, since a
    // commit of a few posts is short enough for preparing BEGIN and COMMIT anew to show.
    private SqliteCommand _begin;
    private SqliteCommand _claim;
    private SqliteCommand _insert;
    private SqliteCommand _markVerified;
    private SqliteCommand _commit;
    private long _lastPurge;
    // Replay keys and until when they are held: only the writer touches it, and the file has them too.
    private readonly Dictionary<string, long> _held = new(StringComparer.Ordinal);

    /// <summary>Page size of a new database file.</summary>
    public const int PageSize = 1024;
    // Past this many WAL bytes the writer itself checkpoints (most of it copied already by the
    // checkpointer), so the WAL starts over and stays bounded however busy the writer is.
    private const long WriterCheckpointBytes = 16L << 20;
    private long _pageSize = PageSize;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _checkpointer;
    // Frames in the WAL when it was last looked at: the checkpointer counts them, the writer acts on them.
    private long _walFrames;
    // How many times the writer has opened the file: a new count is a new file for the checkpointer.
    private int _opened;

    // The most recent results, oldest first, and the reply made from them when it is next asked for.
    private readonly object _tableLock = new();
    private readonly List<ScoreEntry> _recent = new();
    private string _tableText = "", _markedText = "";
    private bool _tableDirty = true;

    /// <summary>
    /// Opens (creating if needed) the database at <paramref name="path"/>. A file that is not a readable
    /// SQLite database is kept beside it under a ".corrupt-…" name, reported to <paramref name="log"/>, and a
    /// fresh table is started. <paramref name="maxMegabytes"/> caps the file's size (0: no cap); a full
    /// table then refuses posts as a full disk does.
    /// </summary>
    public SqliteScoreStore(string path, ILogger log = null, double maxMegabytes = 0)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("A database path is required.", nameof(path));
        DatabasePath = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _maxBytes = maxMegabytes > 0 ? (long)(maxMegabytes * 1024 * 1024) : 0;
        _log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        _faults = new StoreFaultLog(_log);

        try
        {
            OpenAndLoad();
        }
        catch (SqliteException e) when (IsCorruption(e))
        {
            SetAside(e);
            OpenAndLoad();
        }
        _queue = new GroupCommitQueue(CommitAsync);
        _checkpointer = Task.Run(CheckpointLoopAsync);
    }

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }

    /// <inheritdoc />
    public string Description => "SQLite file " + DatabasePath;

    /// <inheritdoc />
    public Task<bool> AddAsync(ScoreEntry entry, string replayKey, long replayUntil, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(entry.Name);
        ArgumentException.ThrowIfNullOrEmpty(replayKey);
        return _queue.AddAsync(new PendingPost(entry, replayKey, replayUntil), cancellationToken);
    }

    /// <summary>Stores a result with a replay key of its own: for seeding and tests.</summary>
    public Task<bool> AddAsync(string name, int score, CancellationToken cancellationToken = default)
        => AddAsync(new ScoreEntry(name, score), "direct:" + Guid.NewGuid().ToString("N"), long.MaxValue, cancellationToken);

    /// <inheritdoc />
    public ValueTask<string> GetTableTextAsync(CancellationToken cancellationToken = default)
    {
        lock (_tableLock)
        {
            Remake();
            return ValueTask.FromResult(_tableText);
        }
    }

    /// <inheritdoc />
    public ValueTask<string> GetMarkedTableTextAsync(CancellationToken cancellationToken = default)
    {
        lock (_tableLock)
        {
            Remake();
            return ValueTask.FromResult(_markedText);
        }
    }

    // Both replies from the same results, made again after a write; under _tableLock.
    private void Remake()
    {
        if (!_tableDirty) return;
        var best = ScoreTable.BestFirst(_recent);
        _tableText = ScoreTable.Render(best);
        _markedText = ScoreTable.RenderMarked(best);
        _tableDirty = false;
    }

    /// <inheritdoc />
    public Task<List<ScoreEntry>> GetTableAsync(CancellationToken cancellationToken = default)
        => WithConnectionAsync(() => ScoreTable.BestFirst(ReadRecent()), cancellationToken);

    /// <inheritdoc />
    public Task CheckAsync(CancellationToken cancellationToken = default)
        => WithConnectionAsync(() => ReadRecent().Count, cancellationToken);

    private async Task<T> WithConnectionAsync<T>(Func<T> work, CancellationToken cancellationToken)
    {
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            EnsureOpen();
            return work();
        }
        catch (SqliteException e)
        {
            throw Fault(e);
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task CommitAsync(IReadOnlyList<PendingPost> batch)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            EnsureOpen();
            var stored = new bool[batch.Count];
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            string created = DateTime.UtcNow.ToString("O");
            var claimed = new List<(string Key, bool Had, long Until)>(batch.Count);
            try
            {
                _begin.ExecuteNonQuery();
                for (int i = 0; i < batch.Count; i++)
                {
                    var post = batch[i];
                    // A key held until a time that has passed counts as unseen, and is taken over by the new post.
                    bool had = _held.TryGetValue(post.ReplayKey, out long until);
                    if (had && until >= now) continue; // seen before
                    claimed.Add((post.ReplayKey, had, until));
                    _held[post.ReplayKey] = post.ReplayUntil;
                    _claim.Parameters["$key"].Value = post.ReplayKey;
                    _claim.Parameters["$until"].Value = post.ReplayUntil;
                    _claim.ExecuteNonQuery();
                    _insert.Parameters["$name"].Value = post.Entry.Name;
                    _insert.Parameters["$score"].Value = post.Entry.Score;
                    _insert.Parameters["$created"].Value = created;
                    _insert.ExecuteNonQuery();
                    if (post.Entry.Verified) _markVerified.ExecuteNonQuery();
                    stored[i] = true;
                }
                if (now - _lastPurge >= 60)
                {
                    using var purge = _connection.CreateCommand();
                    purge.CommandText = "DELETE FROM replay_keys WHERE until < $now";
                    purge.Parameters.AddWithValue("$now", now);
                    purge.ExecuteNonQuery();
                    foreach (var key in _held.Where(h => h.Value < now).Select(h => h.Key).ToList()) _held.Remove(key);
                    _lastPurge = now;
                }
                _commit.ExecuteNonQuery();
            }
            catch
            {
                RollBack();
                // Nothing of the batch was stored: its keys are free again.
                foreach (var (key, had, until) in claimed)
                {
                    if (had) _held[key] = until;
                    else _held.Remove(key);
                }
                throw;
            }
            if (Volatile.Read(ref _walFrames) * _pageSize > WriterCheckpointBytes)
            {
                // Most of the WAL is in the file already; this copies the rest, so the next commit starts
                // the WAL over. Whatever kept it from finishing (the checkpointer at work, a reader elsewhere
                // on an older snapshot), the next try waits for the checkpointer's next count.
                Checkpoint(_connection);
                Volatile.Write(ref _walFrames, 0);
            }
            lock (_tableLock)
            {
                for (int i = 0; i < batch.Count; i++)
                    if (stored[i]) _recent.Add(batch[i].Entry);
                if (_recent.Count > 2 * ScoreTable.Size) _recent.RemoveRange(0, _recent.Count - ScoreTable.Size);
                _tableDirty = true;
            }
            for (int i = 0; i < batch.Count; i++) batch[i].Outcome.TrySetResult(stored[i]);
        }
        catch (SqliteException e)
        {
            throw Fault(e);
        }
        finally
        {
            _gate.Release();
        }
    }

    // What a failed statement means for the caller; a damaged file is set aside and replaced first.
    private StoreUnavailableException Fault(SqliteException e)
    {
        if (IsCorruption(e))
        {
            SetAside(e);
            try
            {
                OpenAndLoad();
            }
            catch (SqliteException again)
            {
                // No fresh table either (say, the disk is full too): the next request tries again.
                CloseConnection();
                _faults.Report(again.SqliteErrorCode == SqliteFull ? StoreFault.Full : StoreFault.Down, again.Message);
            }
            return new StoreUnavailableException(StoreFault.Corrupt, "the score table was damaged and has been started afresh", e);
        }
        var fault = e.SqliteErrorCode == SqliteFull ? StoreFault.Full : StoreFault.Down;
        _faults.Report(fault, e.Message);
        return new StoreUnavailableException(fault, fault == StoreFault.Full ? "the score table is full" : "the score table cannot be used", e);
    }

    // After a failed recovery the file is closed; each request tries to open it again.
    private void EnsureOpen()
    {
        if (_connection != null) return;
        try
        {
            OpenAndLoad();
        }
        catch (SqliteException e)
        {
            CloseConnection();
            throw Fault(e);
        }
    }

    private static bool IsCorruption(SqliteException e) => e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt;

    private void OpenAndLoad()
    {
        _connection = new SqliteConnection(_connectionString);
        _connection.Open();
        using (var command = _connection.CreateCommand())
        {
            // Every commit writes each page it touched into the WAL whole, and a commit touches a page or
            // two for a row of a few dozen bytes: small pages keep the WAL (and its syncs) small. Only a
            // new file takes the page size; an older one keeps its own.
            command.CommandText =
                $"""
                PRAGMA page_size = {PageSize};
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = NORMAL;
                PRAGMA wal_autocheckpoint = 0;
                """;
            command.ExecuteNonQuery();
            command.CommandText = "PRAGMA page_size";
            _pageSize = Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            // Rows are never deleted, so the next id is always past every earlier one: ids keep the order
            // posts came in without AUTOINCREMENT's extra table (older files still have it, and keep it).
            command.CommandText =
                $"""
                {(_maxBytes > 0 ? $"PRAGMA max_page_count = {Math.Max(8, _maxBytes / _pageSize)};" : "")}
                CREATE TABLE IF NOT EXISTS scores (
                    id      INTEGER PRIMARY KEY,
                    name    TEXT    NOT NULL,
                    score   INTEGER NOT NULL,
                    created TEXT    NOT NULL
                );
                -- The results whose replay the service drove again to their score, by id: a table of its
                -- own, so a result posted without a replay is stored exactly as before.
                CREATE TABLE IF NOT EXISTS verified (
                    id INTEGER PRIMARY KEY
                );
                -- Nothing reads the table by score: the reply takes the most recent results by id.
                DROP INDEX IF EXISTS scores_by_score;
                -- In the order they came; looked up in memory, so no index to keep up.
                CREATE TABLE IF NOT EXISTS replay_keys (
                    key   TEXT    NOT NULL,
                    until INTEGER NOT NULL
                );
                """;
            command.ExecuteNonQuery();
        }
        _begin = Prepared("BEGIN IMMEDIATE");
        _commit = Prepared("COMMIT");
        _claim = _connection.CreateCommand();
        _claim.CommandText = "INSERT INTO replay_keys (key, until) VALUES ($key, $until)";
        _claim.Parameters.Add("$key", SqliteType.Text);
        _claim.Parameters.Add("$until", SqliteType.Integer);
        _claim.Prepare();
        _insert = _connection.CreateCommand();
        _insert.CommandText = "INSERT INTO scores (name, score, created) VALUES ($name, $score, $created)";
        _insert.Parameters.Add("$name", SqliteType.Text);
        _insert.Parameters.Add("$score", SqliteType.Integer);
        _insert.Parameters.Add("$created", SqliteType.Text);
        _insert.Prepare();
        _markVerified = _connection.CreateCommand();
        _markVerified.CommandText = "INSERT INTO verified (id) VALUES (last_insert_rowid())";
        _markVerified.Prepare();

        _held.Clear();
        using (var keys = _connection.CreateCommand())
        {
            keys.CommandText = "SELECT key, until FROM replay_keys WHERE until >= $now";
            keys.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            using var reader = keys.ExecuteReader();
            while (reader.Read())
            {
                string key = reader.GetString(0);
                long until = reader.GetInt64(1);
                if (!_held.TryGetValue(key, out long had) || had < until) _held[key] = until;
            }
        }

        var recent = ReadRecent();
        lock (_tableLock)
        {
            _recent.Clear();
            _recent.AddRange(recent);
            _tableDirty = true;
        }
        Volatile.Write(ref _walFrames, 0);
        Interlocked.Increment(ref _opened);
    }

    // The most recent results, newest first, as the file holds them.
    private List<ScoreEntry> ReadRecent()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT s.name, s.score, v.id IS NOT NULL FROM scores s LEFT JOIN verified v ON v.id = s.id ORDER BY s.id DESC LIMIT $limit";
        command.Parameters.AddWithValue("$limit", ScoreTable.Size);
        var rows = new List<ScoreEntry>(ScoreTable.Size);
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2) != 0));
        rows.Reverse();
        return rows;
    }

    // Moves the file and its journal aside rather than delete it: the results in it may still be recoverable.
    private void SetAside(SqliteException e)
    {
        CloseConnection();
        string kept = DatabasePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        while (File.Exists(kept)) kept += "x";
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(DatabasePath + suffix))
                File.Move(DatabasePath + suffix, kept + suffix);
        }
        _log.LogError("Score table {Path} is unreadable ({Error}); kept it as {Kept} and started an empty table",
            DatabasePath, e.Message, kept);
    }

    private SqliteCommand Prepared(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    // Undoes the transaction a failed batch left open, if any (a failed COMMIT may have ended it already).
    private void RollBack()
    {
        if (_connection == null || SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) != 0) return;
        try
        {
            using var rollback = _connection.CreateCommand();
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The connection is in trouble already; the fault that brought us here is what gets reported.
            _log.LogDebug("Rollback failed: {Error}", e.Message);
        }
    }

    private void CloseConnection()
    {
        _begin?.Dispose();
        _claim?.Dispose();
        _insert?.Dispose();
        _markVerified?.Dispose();
        _commit?.Dispose();
        _connection?.Dispose();
        _begin = _claim = _insert = _markVerified = _commit = null;
        _connection = null;
    }

    // Copies the WAL into the file now and then, on its own connection: a passive checkpoint never
    // blocks the writer, and it is where the file is synced. It follows the writer to a fresh file (a
    // connection left on a file set aside would go on checkpointing that one) and never makes one itself.
    private async Task CheckpointLoopAsync()
    {
        using var connection = new SqliteConnection(
            new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadWrite }.ToString());
        int seen = -1;
        while (!_stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromMilliseconds(250), _stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            try
            {
                int opened = Volatile.Read(ref _opened);
                if (opened != seen) connection.Close();
                seen = opened;
                if (connection.State != System.Data.ConnectionState.Open) connection.Open();
                // With nothing new in the WAL this copies nothing and syncs nothing.
                Volatile.Write(ref _walFrames, Checkpoint(connection));
            }
            catch (SqliteException e)
            {
                // The writer meets the same trouble at its next post and reports it; this one only retries.
                _log.LogDebug("Checkpoint skipped: {Error}", e.Message);
                connection.Close();
            }
        }
    }

    // Copies into the file what of the WAL no reader still needs, without waiting for anyone (a passive
    // checkpoint never blocks the writer); answers the frames in the WAL. Once all of them are copied the
    // next commit starts the WAL from its beginning.
    private static long Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var reader = command.ExecuteReader();
        return reader.Read() ? reader.GetInt64(1) : 0;
    }

    /// <summary>Writes what is queued, then closes the file.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_queue != null) await _queue.DisposeAsync().ConfigureAwait(false);
        _stopping.Cancel();
        if (_checkpointer != null) await _checkpointer.ConfigureAwait(false);
        await _gate.WaitAsync().ConfigureAwait(false);
        try { CloseConnection(); }
        finally { _gate.Release(); }
    }
}
