using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game;
using Crestline.Game.Content.Testing;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Bench;

/// <summary>
/// How exact the road is far out: the same seeded endless drive (scripted driver, 20 s) at the start line and
/// with the whole world placed at x = 170,000 (about 130 km), once with the floating origin switched off (the
/// car drives out there, as it did before the world was shifted back) and once with it on. Three figures each:
/// the position step (single precision's step at the largest local x the car drove at), how far the distance
/// driven is from speed × time, and the vertical jitter (how much the climb rate changes from frame to frame).
/// </summary>
public static class FarRoad
{
    public const float FarX = 170_000f;

    // Shifts counts the one that placed the world out there.
    private sealed record Drive(double Step, double DistanceError, double Jitter, int Shifts);

    public static void Measure(ResultTable table, int frames = 1200, int seed = 7)
    {
        var near = DriveAt(seed, frames, 0f, floating: true);
        var before = DriveAt(seed, frames, FarX, floating: false);
        var after = DriveAt(seed, frames, FarX, floating: true);
        const string section = "far road, x = 170,000";
        table.Add(section, "position step at the start line (units)", $"{near.Step:0.#######}");
        table.Add(section, "position step far out, no floating origin", $"{before.Step:0.#######}");
        float limit = Crestline.Engine.Scenes.FloatingOrigin.DefaultThreshold, limitStep = MathF.BitIncrement(limit) - limit;
        table.Add(section, "position step far out, floating origin", $"{after.Step:0.#######}", $"<= {limitStep:0.#######} (x within 8,192)", after.Step <= limitStep);
        table.Add(section, "distance vs speed x time over 20 s, start line", $"{near.DistanceError:P2}");
        table.Add(section, "the same far out, no floating origin", $"{before.DistanceError:P2}");
        table.Add(section, "the same far out, floating origin", $"{after.DistanceError:P2}", $"<= 2x the start line's", after.DistanceError <= 2 * near.DistanceError);
        table.Add(section, "vertical jitter far out / start line, no floating origin", $"{before.Jitter / near.Jitter:0.00}x");
        // Not a target: the far drive rounds differently from the near one from its first step, and over 20 s
        // of jumps that makes a slightly different drive (the same seeded run at 1,000 km, with the origin
        // started there, is the same drive: the game's tests hold it to 1 %).
        table.Add(section, "vertical jitter far out / start line, floating origin", $"{after.Jitter / near.Jitter:0.00}x");
        table.Add(section, "world shifts back in the far drive", $"{after.Shifts - 1}");
    }

    private static Drive DriveAt(int seed, int frames, float x, bool floating)
    {
        var services = EngineServices.CreateDefault(seed);
        services.Preferences.SetInt(ProfileKeys.ModeIsEndless, 1);
        var scene = CrestlineGame.CreateScene(services, GameSetup.Default);
        // The whole world out there before anything is laid or spawned: positions grow by x, the origin's offset by −x.
        if (x != 0) scene.ShiftOrigin(new Vector2(-x, 0f));
        if (!floating) scene.Origin.Threshold = float.MaxValue;
        var driver = new ScriptedDriver(scene);
        var stats = scene.FindComponent<RaceStats>();
        Transform body = null;
        double startX = 0, travelled = 0, lastY = 0, lastVy = 0, jitter = 0, maxLocal = 0;
        int jitterFrames = 0;
        for (int frame = 1; frame <= frames; frame++)
        {
            long steps = scene.Time.FixedStepCount;
            driver.Step();
            scene.Tick(EndlessRun.Delta);
            if (body == null)
            {
                body = stats.Body?.Transform;
                if (body == null) continue;
                startX = scene.Origin.WorldX(body.Position.X);
                lastY = body.Position.Y;
                continue;
            }
            travelled += stats.vehicleRigidbody.Velocity.X * (scene.Time.FixedStepCount - steps) * scene.Time.FixedDeltaTime;
            double y = scene.Origin.WorldY(body.Position.Y), vy = y - lastY;
            if (frame > 120) { jitter += Math.Abs(vy - lastVy); jitterFrames++; }
            lastY = y;
            lastVy = vy;
            maxLocal = Math.Max(maxLocal, Math.Abs(body.Position.X));
        }
        double driven = scene.Origin.WorldX(body.Position.X) - startX;
        float far = (float)maxLocal;
        return new Drive(MathF.BitIncrement(far) - far, Math.Abs(driven - travelled) / driven, jitter / jitterFrames, scene.Origin.Shifts);
    }
}
