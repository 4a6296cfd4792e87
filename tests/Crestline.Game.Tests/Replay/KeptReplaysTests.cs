/*
 * Checks which replay is kept as the best for endless mode and for each level, and what happens to
 * files that are damaged, of another version or impossible to write. Tests offer replays made by
 * Run, then often open a second KeptReplays over the same folder; it has to read its answer from
 * disk, as after a restart of the game. The last test plays a whole run instead.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using Crestline.Engine.Physics;
using Crestline.Game.Replay;
using Crestline.Game.Tests.Scenes;
using Xunit;
using Crestline.Game.Run;

namespace Crestline.Game.Tests.Replay;

/// <summary>
/// xUnit creates a new instance for each test, so each has its own empty folder and log.
/// </summary>
public sealed class KeptReplaysTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crestline-kept-").FullName;
    private readonly DebugLog _log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The inputs are one stretch of throttle lasting the given steps, and the outcome carries the
    /// same count, so the two agree.
    /// </summary>
    private static RunReplay Run(RunMode mode, int distance, int steps, bool finished = false, int level = 0, string version = "1.6.0") => new()
    {
        GameVersion = version, Mode = mode, Level = level, Seed = 1, Vehicle = 0, Width = 1280, Height = 720,
        Inputs = [new(DriveInput.Throttle, steps)], Outcome = new RunEndState(distance, distance, 0, steps, 1, finished),
    };

    private KeptReplays Open() => new(_dir, "1.6.0", _log);

    [Fact]
    public void The_endless_best_is_the_farthest_and_survives_a_restart_of_the_game()
    {
        var kept = Open();
        Assert.True(kept.Offer(Run(RunMode.Endless, 500, 100)));
        Assert.False(kept.Offer(Run(RunMode.Endless, 400, 100)));
        // The same distance in fewer steps is refused: only going farther beats an endless best.
        Assert.False(kept.Offer(Run(RunMode.Endless, 500, 90)));
        Assert.True(kept.Offer(Run(RunMode.Endless, 501, 300)));

        var again = Open().Best(RunMode.Endless);
        Assert.Equal(501, again.Outcome.Distance);
        Assert.True(File.Exists(Path.Combine(_dir, KeptReplays.EndlessFileName)));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_levels_best_reached_the_flag_in_the_fewest_steps()
    {
        var kept = Open();
        // Refused although nothing is kept yet, because a level run counts only once finished,
        // however far it went.
        Assert.False(kept.Offer(Run(RunMode.Challenge, 900, 100, finished: false, level: 4)));
        Assert.True(kept.Offer(Run(RunMode.Challenge, 300, 800, finished: true, level: 4)));
        Assert.False(kept.Offer(Run(RunMode.Challenge, 300, 900, finished: true, level: 4)));
        Assert.True(kept.Offer(Run(RunMode.Challenge, 300, 700, finished: true, level: 4)));
        // Far slower than the 700 steps of level 4, yet accepted, because each level has its own
        // best.
        Assert.True(kept.Offer(Run(RunMode.Challenge, 300, 5000, finished: true, level: 5)));

        Assert.Equal(700, Open().Best(RunMode.Challenge, 4).Outcome.Steps);
        Assert.Equal(5000, Open().Best(RunMode.Challenge, 5).Outcome.Steps);
        Assert.Null(Open().Best(RunMode.Challenge, 6));
        Assert.True(File.Exists(Path.Combine(_dir, KeptReplays.LevelFileName(4))));
    }

    [Fact]
    public void A_damaged_replay_is_set_aside_with_one_line_and_the_next_best_takes_its_place()
    {
        string path = Path.Combine(_dir, KeptReplays.EndlessFileName);
        var bytes = ReplayFormat.Write(Run(RunMode.Endless, 9000, 100));
        // Drops the last three bytes of a valid replay. Its distance of 9000 is far above the 10
        // offered later, so that offer succeeds only if the damaged run no longer counts.
        File.WriteAllBytes(path, bytes[..^3]);

        var kept = Open();
        Assert.Null(kept.Best(RunMode.Endless));
        Assert.Single(_log.Lines, l => l.Contains("set aside") && l.Contains("cut short"));
        Assert.Single(Directory.GetFiles(_dir, KeptReplays.EndlessFileName + ".corrupt-*"));
        Assert.True(kept.Offer(Run(RunMode.Endless, 10, 100)));
        Assert.Equal(10, Open().Best(RunMode.Endless).Outcome.Distance);
    }

    [Fact]
    public void A_replay_of_another_version_is_left_alone_until_beaten()
    {
        string path = Path.Combine(_dir, KeptReplays.EndlessFileName);
        File.WriteAllBytes(path, ReplayFormat.Write(Run(RunMode.Endless, 9000, 100, version: "1.5.0")));

        var kept = Open();
        Assert.Null(kept.Best(RunMode.Endless));
        Assert.True(File.Exists(path));
        Assert.Contains(_log.Lines, l => l.Contains("1.5.0"));
        Assert.False(Open().Offer(Run(RunMode.Endless, 10, 100, version: "1.5.0")));
        // The same distance was refused above under 1.5.0, so the version decides; the 9000 on
        // disk does not count either.
        Assert.True(kept.Offer(Run(RunMode.Endless, 10, 100)));
        Assert.Equal("1.6.0", Open().Best(RunMode.Endless).GameVersion);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_best_in_memory_with_a_log_line()
    {
        // A plain file stands where the folder should be, so writing inside it fails without any
        // change of permissions.
        string blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var kept = new KeptReplays(blocked, "1.6.0", _log);
        Assert.True(kept.Offer(Run(RunMode.Endless, 50, 10)));
        Assert.Equal(50, kept.Best(RunMode.Endless).Outcome.Distance);
        Assert.Single(_log.Lines, l => l.StartsWith("Replay not kept"));
    }

    [Fact]
    public void The_games_first_run_is_kept_beside_the_profile()
    {
        var log = new DebugLog { WriteToConsole = false };
        var store = PreferenceStore.Open(Path.Combine(_dir, "profile.json"), log);
        store.SetInt(Crestline.Game.Profile.ProfileKeys.AcceptedPrivacy, 1);
        store.SetString(Crestline.Game.Profile.ProfileKeys.Username, "Tester");
        store.SetInt(Crestline.Game.Profile.ProfileKeys.ModeIsEndless, 1);
        var (_, replay) = ReplayRunTests.Record(true, 24, store: store);

        // Read straight from the file, so the check covers what was written and not a copy in
        // memory.
        var kept = ReplayFormat.Read(File.ReadAllBytes(Path.Combine(_dir, KeptReplays.EndlessFileName)));
        Assert.Equal(replay.Outcome, kept.Outcome);
    }
}
