using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Replay;

/// <summary>The result of driving a replay again: how the run ended, or why it could not be driven.</summary>
public sealed record ReplayResult(RunEndState? Outcome, string Error)
{
    /// <summary>True when the run ended exactly as it was recorded: distance, steps and the state hash.</summary>
    public bool Matches(RunReplay replay) => Outcome is RunEndState o && o == replay.Outcome;
}

/// <summary>
/// Drives a replay again without a window: the main scene built as a launch builds it (the run's
/// seed, mode, level, vehicle and window size, on a profile in memory that owns the vehicle), then
/// frames of 1/60 s, as the window's fixed time step runs them, with the recorded input in every
/// physics step, until the run ends as the game ends it. No sound, no pictures painted, no scores
/// posted: it is what a score service can run to check a claimed result.
/// </summary>
public static class ReplaySimulation
{
    /// <summary>The frame the window's fixed time step gives a scene.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>Steps a re-driven run may go past its recorded end before it counts as not ending.</summary>
    public const int GraceSteps = 250;

    /// <summary>A quiet Tuesday the scene's clock stands at: the day has no bearing on a run.</summary>
    private static readonly DateTime Day = new(2024, 5, 14, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>Drives <paramref name="replay"/>; <paramref name="log"/> takes the scene's lines (a quiet one when null).</summary>
    public static ReplayResult Run(RunReplay replay, string runningVersion, DebugLog log = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        string mismatch = ReplayFormat.VersionMismatch(replay.GameVersion, runningVersion);
        if (mismatch != null) return new ReplayResult(null, mismatch);
        if ((uint)replay.Vehicle >= (uint)Content.Vehicles.VehicleTable.Standard.Count) return new ReplayResult(null, $"The replay names vehicle {replay.Vehicle}, which the game does not have.");
        if (replay.Mode == RunMode.Challenge && (replay.Level < 1 || replay.Level > Flow.LevelController.LevelCount))
            return new ReplayResult(null, $"The replay names level {replay.Level}, which the game does not have.");

        log ??= new DebugLog { WriteToConsole = false };
        var scene = Build(replay, runningVersion, log);
        var recorder = scene.FindComponent<ReplayRecorder>();
        int limit = replay.StepCount + GraceSteps;
        while (recorder.PlaybackOutcome == null && recorder.Steps <= limit) scene.Tick(Frame);
        var outcome = recorder.PlaybackOutcome;
        return outcome == null
            ? new ReplayResult(null, $"The run did not end within {limit} steps of its recorded {replay.StepCount}.")
            : new ReplayResult(outcome, null);
    }

    /// <summary>The scene a replay plays in, built and set to play, before its first frame.</summary>
    public static Scene Build(RunReplay replay, string runningVersion, DebugLog log, bool setsWindow = true)
    {
        var services = new EngineServices
        {
            Log = log,
            Preferences = Profile(replay, log),
            Clock = new FixedClock(Day),
            Random = new RandomSource(replay.Seed),
            AppVersion = runningVersion,
        };
        var scene = new Scene(services);
        scene.Input.SetScreenSize(replay.Width, replay.Height);
        Content.Scenes.MainScene.Build(scene, new GameSetup { StartLevel = replay.LevelOnly ? replay.Level : null });
        var recorder = scene.FindComponent<ReplayRecorder>()
            ?? throw new InvalidOperationException("The main scene has no replay recorder");
        recorder.PlaybackSetsWindow = setsWindow;
        recorder.Play(replay);
        return scene;
    }

    /// <summary>A profile in memory for the run: consent given, a name, the mode, the level reached and the vehicle owned and chosen.</summary>
    private static PreferenceStore Profile(RunReplay replay, DebugLog log)
    {
        var store = PreferenceStore.InMemory(log);
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        store.SetString(ProfileKeys.Username, "Replay");
        store.SetInt(ProfileKeys.ModeIsEndless, replay.Mode == RunMode.Endless ? 1 : 0);
        if (replay.Mode == RunMode.Challenge) store.SetInt(ProfileKeys.LevelReached, replay.Level);
        if (replay.Vehicle > 0) store.SetInt(ProfileKeys.VehicleBought(replay.Vehicle), 1);
        store.SetInt(ProfileKeys.SelectedVehicle, replay.Vehicle);
        return store;
    }
}
