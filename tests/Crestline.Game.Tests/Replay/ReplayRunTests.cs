using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Replay;
using Crestline.Game.Tests.Scenes;
using Xunit;
using Crestline.Game.Run;

namespace Crestline.Game.Tests.Replay;

/// <summary>Runs recorded in the real main scene, then driven again from their replay alone.</summary>
public class ReplayRunTests
{
    /// <summary>
    /// Drives the launch's first run with the scripted driver until it ends; a driver that never
    /// lifts for a rearing car flips and wrecks it within minutes on the endless road, in the
    /// second car (driven so, the first car rides out the road's gentle first laps for a quarter of an hour).
    /// </summary>
    internal static (Scene Scene, RunReplay Replay) Record(bool endless, int seed, float rearUpLimit = 999f, Action<Scene, int> everyFrame = null, int maxFrames = 60 * 60 * 12, PreferenceStore store = null)
    {
        store ??= GameLaunch.Profile(name: "Tester", endless: endless);
        if (endless)
        {
            store.SetInt(ProfileKeys.VehicleBought(TopplingCar), 1);
            store.SetInt(ProfileKeys.SelectedVehicle, TopplingCar);
        }
        var scene = GameLaunch.Start(store, seed: seed);
        var recorder = scene.FindComponent<ReplayRecorder>();
        var driver = new ScriptedDriver(scene) { RearUpLimit = rearUpLimit, DiveLimit = 999f };
        for (int frame = 0; recorder.LastReplay == null && frame < maxFrames; frame++)
        {
            everyFrame?.Invoke(scene, frame);
            driver.Step();
            scene.Tick(GameLaunch.Frame);
        }
        Assert.True(recorder.LastReplay != null, "the run did not end");
        return (scene, recorder.LastReplay);
    }

    /// <summary>The car the endless recordings drive: it flips within a couple of minutes when its driver never lifts.</summary>
    internal const int TopplingCar = 1;

    // The endless run of seed 24 (a minute before it wrecks), recorded once for the tests that only need a real replay.
    private static readonly Lazy<RunReplay> Seven = new(() => Record(true, 24).Replay);

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 3)]
    public void A_recorded_run_driven_again_ends_in_the_same_state(bool endless, int seed)
    {
        var (_, replay) = Record(endless, seed, rearUpLimit: endless ? 999f : 32f);
        Assert.Equal(endless ? RunMode.Endless : RunMode.Challenge, replay.Mode);
        Assert.True(replay.Outcome.Distance > 0, replay.Outcome.ToString());

        var again = ReplaySimulation.Run(ReplayFormat.Read(ReplayFormat.Write(replay)), "1.6.0");

        Assert.Null(again.Error);
        Assert.Equal(replay.Outcome, again.Outcome);
    }

    [Fact]
    public void The_days_challenges_drawn_at_a_launch_or_not_leave_the_run_alone()
    {
        // A second launch on the same day draws no challenges; the replay is driven again on a
        // profile of its own, whose first launch does draw them.
        var store = GameLaunch.Profile(name: "Tester");
        GameLaunch.Start(store, seed: 1).Services.Preferences.Flush();
        var (_, replay) = Record(true, 24, store: store);
        Assert.Equal(replay.Outcome, ReplaySimulation.Run(replay, "1.6.0").Outcome);
    }

    [Fact]
    public void Replays_driven_on_several_threads_at_once_each_end_as_recorded()
    {
        // As the score service drives them: one scene per worker thread, side by side.
        var replay = Seven.Value;
        var outcomes = new RunEndState?[4];
        Parallel.For(0, outcomes.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 },
            i => outcomes[i] = ReplaySimulation.Run(replay, "1.6.0").Outcome);
        Assert.All(outcomes, o => Assert.Equal(replay.Outcome, o));
    }

    [Fact]
    public void A_continued_run_is_driven_again_through_its_continue()
    {
        var (scene, first) = Record(true, 6);
        var gameOver = scene.FindComponent<GameOver>();
        var recorder = scene.FindComponent<ReplayRecorder>();
        // What the continue video does once it has paid out.
        gameOver.RequestContinue();
        var driver = new ScriptedDriver(scene) { RearUpLimit = 999f, DiveLimit = 999f };
        for (int i = 0; i < 10 && gameOver.InGameOver; i++) scene.Tick(GameLaunch.Frame);
        Assert.False(gameOver.InGameOver);
        for (int i = 0; i < 60 * 60 * 10 && !gameOver.InGameOver; i++) { driver.Step(); scene.Tick(GameLaunch.Frame); }
        Assert.True(gameOver.InGameOver);

        // The continued run's end replaces the first end's replay.
        var replay = recorder.LastReplay;
        Assert.NotSame(first, replay);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Continue);
        Assert.True(replay.Outcome.Steps > first.Outcome.Steps);
        Assert.Equal(replay.Outcome, ReplaySimulation.Run(replay, "1.6.0").Outcome);
    }

    [Fact]
    public void A_window_resized_during_the_run_is_part_of_the_replay()
    {
        var (_, replay) = Record(true, 24, everyFrame: (s, frame) =>
        {
            if (frame == 600) s.Input.SetScreenSize(1024, 768);
            if (frame == 1800) s.Input.SetScreenSize(2560, 1080);
        });
        Assert.Equal(2, replay.Events.Count(e => e.Kind == ReplayEventKind.Resize));
        Assert.Equal(replay.Outcome, ReplaySimulation.Run(replay, "1.6.0").Outcome);
    }

    [Fact]
    public void Tampered_replays_do_not_end_as_claimed()
    {
        var replay = Seven.Value;
        var claimed = replay.WithOutcome(replay.Outcome with { Distance = replay.Outcome.Distance + 100, Score = replay.Outcome.Score + 100 });
        var again = ReplaySimulation.Run(claimed, "1.6.0");
        Assert.False(again.Matches(claimed));

        // Inputs edited by hand (held throttle for a second longer at the start) lead elsewhere.
        var inputs = replay.Inputs.ToList();
        int at = inputs.FindIndex(r => r.Input == DriveInput.Throttle);
        inputs.Insert(at, new InputRun(DriveInput.Throttle, 50));
        var edited = new RunReplay
        {
            GameVersion = replay.GameVersion, Mode = replay.Mode, Seed = replay.Seed, Vehicle = replay.Vehicle,
            Width = replay.Width, Height = replay.Height, Inputs = inputs, Outcome = replay.Outcome with { Steps = replay.Outcome.Steps + 50 },
        };
        Assert.False(ReplaySimulation.Run(edited, "1.6.0").Matches(edited));

        var older = ReplaySimulation.Run(replay, "1.7.0");
        Assert.Null(older.Outcome);
        Assert.Contains("version", older.Error);
    }

    [Fact]
    public void A_run_after_a_restart_leaves_no_replay()
    {
        var (scene, first) = Record(true, 24);
        Assert.NotNull(first);
        var gameOver = scene.FindComponent<GameOver>();
        var recorder = scene.FindComponent<ReplayRecorder>();
        gameOver.Restart();
        for (int i = 0; i < 120 && gameOver.Session.Restarting; i++) scene.Tick(GameLaunch.Frame);
        Assert.False(gameOver.Session.Restarting);
        var driver = new ScriptedDriver(scene) { RearUpLimit = 999f, DiveLimit = 999f, AirNoseUp = 999f }; // never lifts, even in the air
        for (int i = 0; i < 60 * 60 * 10 && !gameOver.InGameOver; i++) { driver.Step(); scene.Tick(GameLaunch.Frame); }
        Assert.True(gameOver.InGameOver);
        // The first run's replay stays the last one that can be built again.
        Assert.Same(first, recorder.LastReplay);
    }
}
