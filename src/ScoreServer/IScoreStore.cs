namespace Crestline.ScoreServer;

/// <summary>
/// Where accepted results live. A post is stored together with its replay key, once: a key seen
/// before (and not yet expired) refuses the post. Every method throws
/// <see cref="StoreUnavailableException"/> when the store cannot serve (its file damaged, its disk
/// full, its server gone); the caller answers 503 and the store recovers by itself where it can.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Where the table is, for the log: a file, or a server and database (never a password).</summary>
    string Description { get; }

    /// <summary>
    /// Stores <paramref name="entry"/> unless <paramref name="replayKey"/> was stored before and is still
    /// held (until <paramref name="replayUntil"/>, Unix seconds). Returns false for such a repeat. Completes
    /// only once the post is committed.
    /// </summary>
    Task<bool> AddAsync(ScoreEntry entry, string replayKey, long replayUntil, CancellationToken cancellationToken = default);

    /// <summary>The table reply: name and score lines of the most recent results, best first.</summary>
    ValueTask<string> GetTableTextAsync(CancellationToken cancellationToken = default);

    /// <summary>The marked table reply (<see cref="ScoreTable.RenderMarked"/>), kept as fresh as <see cref="GetTableTextAsync"/>.</summary>
    ValueTask<string> GetMarkedTableTextAsync(CancellationToken cancellationToken = default);

    /// <summary>The <see cref="ScoreTable.Size"/> most recent results, best first (higher score, then the earlier post), read from the store.</summary>
    Task<List<ScoreEntry>> GetTableAsync(CancellationToken cancellationToken = default);

    /// <summary>Reads from the store; throws <see cref="StoreUnavailableException"/> when it cannot. For the health check.</summary>
    Task CheckAsync(CancellationToken cancellationToken = default);
}
