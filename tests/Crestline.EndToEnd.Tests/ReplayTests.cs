using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game;
using Crestline.Game.Content.Testing;
using Crestline.Game.Profile;
using Crestline.Game.Replay;

namespace Crestline.EndToEnd.Tests;

/// <summary>A run recorded here, played back by the executable in a process of its own.</summary>
public class ReplayTests
{
    // The launch's first run in this process, driven by a scripted driver that never lifts for a
    // rearing car (so it wrecks), until it ends.
    private static RunReplay Record(bool endless, int seed, float frameSeconds = 1f / 60f)
    {
        var log = new DebugLog { WriteToConsole = false };
        var store = PreferenceStore.InMemory(log);
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        store.SetString(ProfileKeys.Username, "Tester");
        store.SetInt(ProfileKeys.ModeIsEndless, endless ? 1 : 0);
        if (endless)
        {
            // The second car: driven without lifting it flips within minutes (the first rides out the gentle first laps).
            store.SetInt(ProfileKeys.VehicleBought(1), 1);
            store.SetInt(ProfileKeys.SelectedVehicle, 1);
        }
        var services = new EngineServices
        {
            Log = log, Preferences = store, Clock = new FixedClock(new DateTime(2024, 5, 14, 9, 30, 0, DateTimeKind.Local)),
            Random = new RandomSource(seed), AppVersion = CrestlineGame.AppVersion,
        };
        var scene = new Scene(services);
        scene.Input.SetScreenSize(1280, 720);
        Game.Content.Scenes.MainScene.Build(scene);
        var recorder = scene.FindComponent<ReplayRecorder>();
        var driver = new ScriptedDriver(scene) { RearUpLimit = endless ? 999f : 32f, DiveLimit = 999f };
        for (int frame = 0; recorder.LastReplay == null && frame < 60 * 60 * 12; frame++)
        {
            driver.Step();
            scene.Tick(frameSeconds);
        }
        Assert.NotNull(recorder.LastReplay);
        return recorder.LastReplay;
    }

    [Fact]
    public void A_run_driven_at_the_windows_frames_is_the_run_its_replay_drives()
    {
        // The window updates at a fixed 1/60 s; the score service and a watched replay drive the run again at
        // the frames of a headless run. The endless road is laid by what the camera sees, frame by frame, so the
        // two must be the same frames to the bit, or the run the player drove is not the one its replay drives.
        float window = Crestline.Desktop.Hosting.CrestlineHost.FrameDelta(counted: false, fixedRate: 60, TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        var replay = Record(endless: true, seed: 24, window);
        Assert.Equal(replay.Outcome, ReplaySimulation.Run(replay, CrestlineGame.AppVersion).Outcome);
    }

    [Theory]
    [InlineData(true, 24)]
    [InlineData(false, 3)]
    public void The_executable_plays_a_recorded_run_to_the_same_end(bool endless, int seed)
    {
        using var tmp = new TempDir();
        var replay = Record(endless, seed);
        var file = tmp.File("run.crreplay");
        File.WriteAllBytes(file, ReplayFormat.Write(replay));

        var run = CrestlineExe.Run("--headless", "--replay", file);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Replay: {replay.Outcome}", run.StdOut);
        Assert.Contains("ended as it was recorded", run.StdOut);
    }

    [Fact]
    public void A_forged_or_damaged_replay_is_refused_with_exit_3()
    {
        using var tmp = new TempDir();
        var replay = Record(true, 24);
        var forged = tmp.File("forged.crreplay");
        File.WriteAllBytes(forged, ReplayFormat.Write(replay.WithOutcome(replay.Outcome with { Distance = replay.Outcome.Distance + 50 })));
        var damaged = tmp.File("damaged.crreplay");
        var bytes = ReplayFormat.Write(replay);
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(damaged, bytes);

        var forgedRun = CrestlineExe.Run("--headless", "--replay", forged);
        Assert.True(forgedRun.ExitCode == 3, forgedRun.ToString());
        Assert.Contains("otherwise than recorded", forgedRun.StdOut);

        var damagedRun = CrestlineExe.Run("--headless", "--replay", damaged);
        Assert.True(damagedRun.ExitCode == 3, damagedRun.ToString());
        Assert.Contains("checksum", damagedRun.StdErr);

        var missing = CrestlineExe.Run("--headless", "--replay", tmp.File("none.crreplay"));
        Assert.True(missing.ExitCode == 3, missing.ToString());
    }
}
