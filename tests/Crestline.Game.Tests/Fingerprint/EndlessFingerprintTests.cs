using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Fingerprints;
using Crestline.Game.Content.Testing;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Tests.Scenes;
using Crestline.Game.Run;
using Hillweave;

namespace Crestline.Game.Tests.Fingerprint;

/// <summary>
/// The endless mode's behaviour, pinned: the real main scene, headless, on a fresh profile in the endless mode,
/// driven by the scripted driver for 6,000 frames (100 s) at seeds 1, 7 and 42. Every 600 frames it hashes
/// <list type="bullet">
/// <item>"ground": the ground line the wheels drive on (every front top vertex, exact float bits);</item>
/// <item>"placements": every active object under the ground's root (pieces and the props, coins and pads
///   placed on them) by name, position and rotation, in name-and-place order so only what is where counts;</item>
/// <item>"car": the live vehicle's pose (each part's name, position and rotation) and the body's velocities;</item>
/// <item>"camera": the main camera's position and size;</item>
/// <item>"run": the run's statistics (distance, the daily challenges' counters, the coin balance, whether the
///   run has ended).</item>
/// </list>
/// The kept values (endless.golden.txt) were made on the build before the manager layer was rebuilt, once the
/// day's challenges drew from a source of their own (before that, the draw moved the ground of a fresh profile),
/// and re-made when the camera began to zoom out over jumps (a wider view lays and places ground further ahead,
/// which moves the placements' draws, and with them the car and the run); a change that keeps behaviour keeps them. The first checkpoint that moved tells where to look.
/// </summary>
public class EndlessFingerprintTests
{
    private const int Frames = 6000, Every = 600;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Endless_ground_placements_car_and_run_statistics_are_what_they_were(int seed)
    {
        var store = GameLaunch.Profile();
        var scene = GameLaunch.Start(store, seed: seed);
        var driver = new ScriptedDriver(scene);
        var ground = scene.FindComponent<TerrainDisplayer>();
        Assert.NotNull(ground);

        var prints = new GoldenPrints();
        for (int frame = 1; frame <= Frames; frame++)
        {
            driver.Step();
            scene.Tick(GameLaunch.Frame);
            if (frame % Every != 0) continue;
            string at = $"frame {frame}";
            prints.Add($"ground seed {seed}", at, Ground(ground));
            prints.Add($"placements seed {seed}", at, Placements(ground.GameObject));
            prints.Add($"car seed {seed}", at, Car(scene));
            prints.Add($"camera seed {seed}", at, CameraPose(scene));
            prints.Add($"run seed {seed}", at, Run(scene, store));
        }
        Assert.Equal(0, scene.Log.ErrorCount);
        var stats = scene.FindComponent<RaceStats>();
        Assert.True(stats.Distance > 20, $"the scripted driver should have gone somewhere in {Frames} frames; the run reads {stats.Distance / 100.0:0.00} km");
        prints.AssertMatches("endless.golden.txt");
    }

    private static string Ground(TerrainDisplayer ground)
    {
        var h = new GoldenPrints.Hasher();
        var line = ground.TerrainManager.AllFrontTopVerticies;
        h.Add(line.Count);
        foreach (var v in line) h.Add(v.X).Add(v.Y).Add(v.Z);
        return h.Digest();
    }

    private static string Placements(GameObject root)
    {
        var all = new List<(string Name, Vector3 At, float Rotation)>();
        Collect(root.Transform, all);
        all.Sort((a, b) =>
        {
            int c = string.CompareOrdinal(a.Name, b.Name);
            if (c == 0) c = a.At.X.CompareTo(b.At.X);
            if (c == 0) c = a.At.Y.CompareTo(b.At.Y);
            return c;
        });
        var h = new GoldenPrints.Hasher().Add(all.Count);
        foreach (var (name, at, rotation) in all) h.Add(name).Add(at.X).Add(at.Y).Add(at.Z).Add(rotation);
        return h.Digest();

        static void Collect(Transform t, List<(string, Vector3, float)> into)
        {
            if (!t.GameObject.ActiveInHierarchy) return;
            into.Add((t.GameObject.Name, t.Position, t.Rotation));
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
        }
    }

    private static string Car(Scene scene)
    {
        // The live vehicle is the parent of the first active "Body" that has one (as the scripted driver finds it).
        var body = scene.FindAll("Body").FirstOrDefault(b => b.ActiveInHierarchy && b.Transform.Parent != null);
        if (body == null) return "no car";
        var parts = new List<(string Path, Vector3 At, float Rotation)>();
        Collect(body.Transform.Parent, "", parts);
        parts.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        var h = new GoldenPrints.Hasher().Add(parts.Count);
        foreach (var (path, at, rotation) in parts) h.Add(path).Add(at.X).Add(at.Y).Add(rotation);
        var rb = body.GetComponent<Rigidbody2D>();
        if (rb != null) h.Add(rb.Velocity.X).Add(rb.Velocity.Y).Add(rb.AngularVelocity);
        return h.Digest();

        static void Collect(Transform t, string path, List<(string, Vector3, float)> into)
        {
            if (!t.GameObject.ActiveInHierarchy) return;
            path += "/" + t.GameObject.Name;
            into.Add((path, t.Position, t.Rotation));
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), path, into);
        }
    }

    private static string CameraPose(Scene scene)
    {
        var camera = scene.Rendering.MainCamera;
        if (camera == null) return "no camera";
        var p = camera.Transform.Position;
        return new GoldenPrints.Hasher().Add(p.X).Add(p.Y).Add(p.Z).Add(camera.OrthographicSize).Digest();
    }

    // The one place that reads the game's managers: where the run's figures live.
    private static string Run(Scene scene, PreferenceStore store)
    {
        var stats = scene.FindComponent<RaceStats>();
        var daily = scene.FindComponent<DailyChallengeTracker>();
        var gameOver = scene.FindComponent<Crestline.Game.Flow.GameOver>();
        return new GoldenPrints.Hasher()
            .Add(stats.Distance)
            .Add(daily.Today(RunStat.Airtime)).Add(daily.Today(RunStat.CustomEffects)).Add(daily.Today(RunStat.Flips)).Add(daily.Today(RunStat.TrackCoins))
            .Add(daily.Today(RunStat.UpsideDownCrashes)).Add(daily.Today(RunStat.Distance)).Add(daily.Today(RunStat.Damage)).Add(daily.Today(RunStat.RunsEnded))
            .Add(store.GetInt(ProfileKeys.Coins)).Add(gameOver.InGameOver)
            .Digest();
    }
}
