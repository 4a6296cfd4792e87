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
        // The first 10 s, before the first hard landing: later on, a landing makes the centimetre the shifts'
        // finer rounding makes into a different bounce, as any change of rounding would.
        var plain = DriveFrom(0, 600);
        var shifting = DriveFrom(0, 600, threshold: 64f);
        var farShifting = DriveFrom(1000, 600, threshold: 64f);

        Assert.Equal(0, plain.Shifts);
        foreach (var run in new[] { shifting, farShifting })
        {
            Assert.True(run.Shifts >= 3, $"only {run.Shifts} shifts");
            Assert.True(run.MaxLocalX <= 64 + 1, $"the car drove at local x up to {run.MaxLocalX}");
            AssertSameRun(plain, run, placeTolerance: 0.01);
        }
    }
}
