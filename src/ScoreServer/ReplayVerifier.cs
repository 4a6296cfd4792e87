using System.Threading.Channels;
using Crestline.Game;
using Crestline.Game.Replay;

namespace Crestline.ScoreServer;

/// <summary>
/// Drives posted replays again with the game's own simulation (headless: no window, no sound) and
/// says whether they reach the score they claim. A few workers, each on a thread of its own, take
/// replays from a short queue; when the queue is full a post is turned away at once rather than
/// kept waiting, so verifying never holds up the table's readers or the other posts.
/// </summary>
public sealed class ReplayVerifier : IAsyncDisposable
{
    private readonly Channel<Job> _queue;
    private readonly Task[] _workers;
    private readonly ILogger _log;

    /// <summary>The game version whose physics this service drives; replays of another are refused.</summary>
    public string GameVersion { get; }

    public ReplayVerifier(ScoreServerOptions options, ILogger log, string gameVersion = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _log = log;
        GameVersion = gameVersion ?? CrestlineGame.AppVersion;
        // Capacity counts the waiting replays; each worker holds one more while it drives it.
        _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, options.VerifyQueueLength))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = false,
            SingleWriter = false,
        });
        _workers = new Task[options.VerifyWorkers];
        for (int i = 0; i < _workers.Length; i++)
            _workers[i] = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>What became of a replay.</summary>
    public enum Verdict
    {
        /// <summary>Driven again, it ends at the claimed score.</summary>
        Verified,
        /// <summary>Driven again, it ends elsewhere (or not at all).</summary>
        Mismatch,
        /// <summary>Too many replays are waiting; try again later.</summary>
        Busy,
    }

    /// <summary>The verdict, the distance the replay reached when it was driven, and a line that says why.</summary>
    public readonly record struct Result(Verdict Verdict, int? Distance, string Reason);

    /// <summary>Drives <paramref name="replay"/> and compares where it ends with <paramref name="claimedScore"/>.</summary>
    public Task<Result> VerifyAsync(RunReplay replay, int claimedScore)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var job = new Job(replay, claimedScore, new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(job))
            return Task.FromResult(new Result(Verdict.Busy, null, "too many replays waiting to be verified, try again later"));
        return job.Done.Task;
    }

    private async Task Work()
    {
        await foreach (var job in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                job.Done.TrySetResult(Drive(job));
            }
            catch (Exception e)
            {
                // A replay that breaks the simulation is the replay's fault: it is refused, the worker lives on.
                _log.LogWarning(e, "A replay could not be driven");
                job.Done.TrySetResult(new Result(Verdict.Mismatch, null, "the replay could not be driven"));
            }
        }
    }

    private Result Drive(Job job)
    {
        var again = ReplaySimulation.Run(job.Replay, GameVersion);
        if (again.Outcome is not RunEndState outcome) return new Result(Verdict.Mismatch, null, again.Error);
        if (outcome.Distance != job.ClaimedScore)
            return new Result(Verdict.Mismatch, outcome.Distance, $"the replay, driven again, ends at {outcome.Distance}, not at the claimed {job.ClaimedScore}");
        return new Result(Verdict.Verified, outcome.Distance, null);
    }

    /// <summary>Finishes the replays already queued, then stops the workers.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_workers).ConfigureAwait(false);
    }

    private sealed record Job(RunReplay Replay, int ClaimedScore, TaskCompletionSource<Result> Done);
}
