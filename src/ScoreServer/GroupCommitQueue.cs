using System.Threading.Channels;

namespace Crestline.ScoreServer;

/// <summary>One post waiting for its commit.</summary>
public sealed class PendingPost(ScoreEntry entry, string replayKey, long replayUntil)
{
    /// <summary>The result to store.</summary>
    public ScoreEntry Entry { get; } = entry;

    /// <summary>The key that makes a repeat of this post recognisable.</summary>
    public string ReplayKey { get; } = replayKey;

    /// <summary>Until when (Unix seconds) the key refuses a repeat.</summary>
    public long ReplayUntil { get; } = replayUntil;

    /// <summary>True once stored, false for a repeat; set only after the transaction holding it committed.</summary>
    public TaskCompletionSource<bool> Outcome { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>
/// Group commit: posts that arrive while one transaction is being written wait together and go into
/// the next one, so a burst of posts costs a few commits instead of one each. One loop writes, so the
/// store needs one long-lived writer and never meets a write lock of its own. Each post's task
/// completes only after the transaction that holds it has committed.
/// </summary>
public sealed class GroupCommitQueue : IAsyncDisposable
{
    /// <summary>Most posts in one transaction.</summary>
    public const int MaxBatch = 256;

    private readonly Channel<PendingPost> _posts = Channel.CreateBounded<PendingPost>(
        new BoundedChannelOptions(8192) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Func<IReadOnlyList<PendingPost>, Task> _commit;
    private readonly Task _loop;

    /// <summary>
    /// Starts the writing loop. <paramref name="commit"/> writes one batch in one transaction and sets each
    /// post's outcome after the commit; if it throws, every post of the batch still open fails with it.
    /// </summary>
    public GroupCommitQueue(Func<IReadOnlyList<PendingPost>, Task> commit)
    {
        _commit = commit ?? throw new ArgumentNullException(nameof(commit));
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Queues one post; completes with true once it is committed, false when its key was seen before.</summary>
    public async Task<bool> AddAsync(PendingPost post, CancellationToken cancellationToken)
    {
        if (!_posts.Writer.TryWrite(post))
        {
            try { await _posts.Writer.WriteAsync(post, cancellationToken).ConfigureAwait(false); }
            catch (ChannelClosedException) { throw new StoreUnavailableException(StoreFault.Down, "the score table is shutting down"); }
        }
        // Not cancelled by a client that went away: once queued, the post is written and its answer is due.
        return await post.Outcome.Task.ConfigureAwait(false);
    }

    private async Task LoopAsync()
    {
        var batch = new List<PendingPost>(MaxBatch);
        while (await _posts.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _posts.Reader.TryRead(out var post)) batch.Add(post);
            try
            {
                await _commit(batch).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                foreach (var post in batch) post.Outcome.TrySetException(e);
            }
            // A commit that forgot a post must not leave its request hanging.
            foreach (var post in batch)
                post.Outcome.TrySetException(new InvalidOperationException("the post was not written"));
        }
    }

    /// <summary>Writes what is queued, then stops the loop.</summary>
    public async ValueTask DisposeAsync()
    {
        _posts.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
    }
}
