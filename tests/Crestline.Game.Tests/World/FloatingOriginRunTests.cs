using Crestline.Engine.Scenes;
using Crestline.Game.Content.Testing;
using Crestline.Game.Run;
using Crestline.Game.Tests.Scenes;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.World;

/// <summary>
/// The endless road far out plays as it does at the start line: the same seeded run, driven by the scripted
/// driver, at 0 km and at 1,000 km (the origin started there, as the shifts would have brought it; without
/// them every position out there would round to 1/8 of a unit), and the same run with the world shifted
/// back every few dozen units, frame by frame.
/// </summary>
public class FloatingOriginRunTests
{
    private sealed record Drive(double[] X, double[] Y, float[] Speed, double Jitter, float Airtime, int Shown, int FirstShown, int Shifts, double MaxLocalX, int Errors)
    {
        public double Distance => X[^1] - X[0];
    }

    // Every frame's world place of the car's body, from its first frame on.
    private static Drive DriveFrom(double startKm, int frames, float? threshold = null)
    {
        var store = GameLaunch.Profile();
        var scene = GameLaunch.Start(store, seed: 7, setup: new GameSetup { StartKm = startKm, OriginThreshold = threshold });
        var driver = new ScriptedDriver(scene);
        var stats = scene.FindComponent<RaceStats>();
        Transform body = null;
        CarControls controls = null;
        var xs = new List<double>();
        var ys = new List<double>();
        var speeds = new List<float>();
        double jitter = 0, maxLocal = 0;
        int jitterSteps = 0, firstShown = 0;
        for (int frame = 1; frame <= frames; frame++)
        {
            driver.Step();
            scene.Tick(GameLaunch.Frame);
            if (body == null)
            {
                body = stats.Body?.Transform;
                if (body == null) continue;
                controls = stats.vehicle.GetComponent<CarControls>();
                firstShown = stats.Distance;
            }
            xs.Add(scene.Origin.WorldX(body.Position.X));
            ys.Add(scene.Origin.WorldY(body.Position.Y));
            speeds.Add(stats.vehicleRigidbody.Velocity.Length());
            int n = ys.Count;
            // Vertical jitter: how much the climb rate changes from frame to frame, once the car is under way.
            if (n > 120) { jitter += Math.Abs(ys[n - 1] - 2 * ys[n - 2] + ys[n - 3]); jitterSteps++; }
            maxLocal = Math.Max(maxLocal, Math.Abs(body.Position.X));
        }
        return new Drive([.. xs], [.. ys], [.. speeds], jitter / jitterSteps, controls.reportedAirtime, stats.Distance - firstShown, firstShown,
            scene.Origin.Shifts, maxLocal, scene.Log.ErrorCount);
    }

    private static void AssertSameRun(Drive expected, Drive actual, double placeTolerance)
    {
        Assert.Equal(expected.X.Length, actual.X.Length);
        for (int i = 0; i < expected.X.Length; i++)
        {
            // Every frame, from where each began: no jump of place or speed where the world was shifted.
            if (Math.Abs(expected.X[i] - expected.X[0] - (actual.X[i] - actual.X[0])) > placeTolerance || Math.Abs(expected.Y[i] - actual.Y[i]) > placeTolerance || Math.Abs(expected.Speed[i] - actual.Speed[i]) > placeTolerance * 10)
                Assert.Fail($"frame {i}: {actual.X[i] - actual.X[0]:0.0000} on at height {actual.Y[i]:0.0000} going {actual.Speed[i]:0.000}, not {expected.X[i] - expected.X[0]:0.0000} at {expected.Y[i]:0.0000} going {expected.Speed[i]:0.000}");
        }
        Assert.Equal(expected.Distance, actual.Distance, expected.Distance * 0.01);
        Assert.Equal(expected.Jitter, actual.Jitter, expected.Jitter * 0.01);
        Assert.Equal(expected.Airtime, actual.Airtime, Math.Max(expected.Airtime * 0.01f, 0.02f));
        // The shown distance counts the same road, in hundredths of a km.
        Assert.InRange(actual.Shown - expected.Shown, -1, 1);
        Assert.Equal(0, actual.Errors);
    }

    [Fact]
    public void A_run_at_1000_km_drives_as_far_as_jumpy_and_as_long_in_the_air_as_one_at_the_start_line()
    {
        // 25 s: over the dunes and a landing.
        var near = DriveFrom(0, 1500);
        var far = DriveFrom(1000, 1500);

        Assert.True(near.Distance > 300, $"the scripted driver should have gone somewhere; it went {near.Distance:0.#} units");
        Assert.True(near.Airtime > 0, "the run should have left the ground");
        Assert.Equal(0, near.Errors);
        Assert.InRange(far.FirstShown, 100_000, 100_001);
        AssertSameRun(near, far, placeTolerance: 1e-3);
    }

    [Fact]
    public void Shifting_the_world_back_every_few_dozen_units_changes_nothing_a_player_sees_of_the_run()
    {
        // The first 8 s, before the first hard landing: later on, a landing makes the centimetre the shifts'
        // finer rounding makes into a different bounce, as any change of rounding would.
        var plain = DriveFrom(0, 480);
        var shifting = DriveFrom(0, 480, threshold: 32f);
        var farShifting = DriveFrom(1000, 480, threshold: 32f);

        Assert.Equal(0, plain.Shifts);
        foreach (var run in new[] { shifting, farShifting })
        {
            Assert.True(run.Shifts >= 3, $"only {run.Shifts} shifts");
            Assert.True(run.MaxLocalX <= 32 + 1, $"the car drove at local x up to {run.MaxLocalX}");
            AssertSameRun(plain, run, placeTolerance: 0.01);
        }
    }

    [Fact]
    public void A_restart_after_shifts_starts_the_new_run_at_the_start_line_on_fresh_ground()
    {
        var store = GameLaunch.Profile();
        var scene = GameLaunch.Start(store, seed: 7, setup: new GameSetup { OriginThreshold = 64f });
        var driver = new ScriptedDriver(scene);
        var stats = scene.FindComponent<RaceStats>();
        var session = scene.FindComponent<RunSession>();
        var ground = scene.FindComponent<Hillweave.TerrainDisplayer>();
        for (int frame = 0; frame < 600; frame++) { driver.Step(); scene.Tick(GameLaunch.Frame); }
        Assert.True(scene.Origin.Shifts >= 3 && stats.Distance > 10, $"{scene.Origin.Shifts} shifts, {stats.Distance} hundredths of a km");

        // From here on only a big drift would shift the world: what brings the new run back is the restart.
        scene.Origin.Threshold = FloatingOrigin.DefaultThreshold;
        session.End(RunOutcome.Wrecked);
        scene.FindComponent<Crestline.Game.Flow.GameOver>().Restart();
        for (int i = 0; i < 600 && session.Restarting; i++) scene.Tick(GameLaunch.Frame);
        Assert.False(session.Restarting);

        Assert.Equal((0.0, 0.0), (scene.Origin.X, scene.Origin.Y));
        var body = stats.Body.Transform;
        Assert.InRange(body.Position.X, -1f, 1f);
        Assert.True(ground.HasLaidGround);
        // The fresh ground starts where the first run's did, and the new car stands on it and drives away.
        Assert.InRange(ground.TerrainManager.AllFrontTopVerticies[0].X, -21f, -19f);
        for (int frame = 0; frame < 300; frame++) { driver.Step(); scene.Tick(GameLaunch.Frame); }
        var line = ground.TerrainManager.AllFrontTopVerticies;
        var origin = ground.Transform.Position;
        int at = line.FindIndex(v => v.X + origin.X >= body.Position.X);
        Assert.True(at > 0, "the car should be over laid ground");
        Assert.InRange(body.Position.Y - (line[at].Y + origin.Y), -1f, 3f); // on it, not fallen through
        Assert.True(scene.Origin.WorldX(body.Position.X) > 20, $"the new run got to {scene.Origin.WorldX(body.Position.X):0.#}");
        Assert.InRange(stats.Distance, 1, 30);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void A_run_that_was_shifted_back_is_driven_again_from_its_replay_to_the_same_end()
    {
        // Driven with care far enough down the road for a shift at the game's own threshold, then recklessly
        // (never lifting for a rearing car) until it flips: every press is the replay's.
        // In the car that flips when driven recklessly (the first car rides out the road's gentle first laps);
        // the careful driver, reading the road ahead, takes it to the shift whole.
        var store = GameLaunch.Profile(name: "Tester");
        store.SetInt(Crestline.Game.Profile.ProfileKeys.VehicleBought(Crestline.Game.Tests.Replay.ReplayRunTests.TopplingCar), 1);
        store.SetInt(Crestline.Game.Profile.ProfileKeys.SelectedVehicle, Crestline.Game.Tests.Replay.ReplayRunTests.TopplingCar);
        var scene = GameLaunch.Start(store, seed: 6);
        var recorder = scene.FindComponent<Crestline.Game.Replay.ReplayRecorder>();
        var road = scene.FindComponent<Hillweave.TerrainDisplayer>();
        var driver = new ScriptedDriver(scene) { Style = DriverStyle.Careful, GroundAt = x => GroundLine.HeightAt(road, x) };
        var stats = scene.FindComponent<RaceStats>();
        for (int frame = 0; recorder.LastReplay == null && frame < 60 * 60 * 15; frame++)
        {
            if (scene.Origin.Shifts > 0 && driver.Style == DriverStyle.Careful)
            {
                driver.Style = DriverStyle.Scripted;
                driver.RearUpLimit = driver.DiveLimit = 999f;
            }
            driver.Step();
            scene.Tick(GameLaunch.Frame);
        }
        Assert.True(scene.Origin.Shifts > 0, $"the run ended at {stats.Distance} hundredths of a km, before the world was shifted");
        var replay = recorder.LastReplay;
        Assert.NotNull(replay);

        var again = Crestline.Game.Replay.ReplaySimulation.Run(Crestline.Game.Replay.ReplayFormat.Read(Crestline.Game.Replay.ReplayFormat.Write(replay)), "1.6.0");

        Assert.Null(again.Error);
        Assert.Equal(replay.Outcome, again.Outcome);
        Assert.True(replay.Outcome.Distance > FloatingOrigin.DefaultThreshold * RaceStats.UnitsToHundredthsKm, replay.Outcome.ToString());
    }

    [Fact]
    public void The_ghost_and_the_best_post_stay_where_they_are_on_the_road_while_the_world_shifts_under_them()
    {
        var best = Crestline.Game.Tests.Replay.ReplayRunTests.Record(true, 24).Replay;
        // The same launch twice, on the best's road with its ghost out: once as the game plays it, once with
        // the world shifted back every 64 units (the ghost's own run, in its own scene, shifts as it always does).
        Scene Launch(float? threshold)
        {
            var store = GameLaunch.Profile(name: "Tester");
            store.SetInt(Crestline.Game.Profile.ProfileKeys.PersonalBest, 20); // 0.20 km: about 263 units along
            var scene = new Scene(GameLaunch.Services(store, new Crestline.Engine.Services.DebugLog { WriteToConsole = false }, seed: 24));
            scene.Input.SetScreenSize(best.Width, best.Height);
            Crestline.Game.Content.Scenes.MainScene.Build(scene, new GameSetup { OriginThreshold = threshold });
            scene.FindComponent<Crestline.Game.Replay.ReplayRecorder>().Kept.Offer(best);
            return scene;
        }
        var plain = Launch(null);
        var shifting = Launch(64f);
        var drivers = new[] { new ScriptedDriver(plain), new ScriptedDriver(shifting) };
        int compared = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            drivers[0].Step(); plain.Tick(GameLaunch.Frame);
            drivers[1].Step(); shifting.Tick(GameLaunch.Frame);
            var a = plain.FindComponent<Crestline.Game.Replay.GhostRun>();
            var b = shifting.FindComponent<Crestline.Game.Replay.GhostRun>();
            if (a.Ghost == null || b.Ghost == null) continue;
            var pa = a.Ghost.GetComponentsInChildren<Crestline.Engine.Rendering.SpriteRenderer>();
            var pb = b.Ghost.GetComponentsInChildren<Crestline.Engine.Rendering.SpriteRenderer>();
            Assert.Equal(pa.Count, pb.Count);
            for (int i = 0; i < pa.Count; i++)
            {
                double xa = plain.Origin.WorldX(pa[i].Transform.Position.X), xb = shifting.Origin.WorldX(pb[i].Transform.Position.X);
                if (Math.Abs(xa - xb) > 0.01) Assert.Fail($"frame {frame}: the ghost's {pb[i].Name} is drawn at world x {xb:0.000}, not {xa:0.000}");
            }
            if (a.Marker != null && a.Marker.ActiveInHierarchy && b.Marker != null && b.Marker.ActiveInHierarchy)
                Assert.Equal(plain.Origin.WorldX(a.Marker.Transform.Position.X), shifting.Origin.WorldX(b.Marker.Transform.Position.X), 0.01);
            compared++;
        }
        Assert.True(shifting.Origin.Shifts >= 3, $"only {shifting.Origin.Shifts} shifts");
        Assert.True(compared > 600, $"the ghost was out for {compared} frames only");
        Assert.True(shifting.FindComponent<Crestline.Game.Replay.GhostRun>().Marker.ActiveInHierarchy, "the best post should be up");
    }
    [Fact]
    public void The_careful_drivers_crest_speeds_follow_the_road_through_a_shift_of_the_world()
    {
        var scene = new Scene(Crestline.Engine.Services.EngineServices.CreateDefault(1));
        scene.Log.WriteToConsole = false;
        // Flat road to world x = 100, where it tips into a steady descent: a crest there, none further down.
        float? Road(double x) => x < 100 ? 0f : (float)(-(x - 100) * 0.3);
        var driver = new ScriptedDriver(scene) { GroundAt = x => Road(scene.Origin.WorldX(x)) };
        float crest = driver.CrestSpeed(100f);
        Assert.True(crest < float.PositiveInfinity, "the crest at x = 100 asks for no speed limit");

        scene.ShiftOrigin(new System.Numerics.Vector2(64f, 0f));
        // Local x = 100 is down the descent now, and the crest lies at local x = 36.
        Assert.Equal(float.PositiveInfinity, driver.CrestSpeed(100f));
        Assert.Equal(crest, driver.CrestSpeed(36f));
    }
}
