using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Testing;
using Crestline.Game.Replay;
using Crestline.Game.Tests.Scenes;
using Hillweave;
using Xunit;

namespace Crestline.Game.Tests.Replay;

/// <summary>The endless road follows from its seed alone: not from how the car drove, nor from the runs before it.</summary>
public class RoadSeedTests
{
    private static List<Vector3> Road(Scene scene) => [.. scene.FindComponent<TerrainDisplayer>().TerrainManager.AllFrontTopVerticies];

    private static void AssertSameStart(List<Vector3> a, List<Vector3> b, int atLeast)
    {
        int n = Math.Min(a.Count, b.Count);
        Assert.True(n >= atLeast, $"only {n} vertices to compare");
        for (int i = 0; i < n; i++) Assert.True(a[i] == b[i], $"vertex {i}: {a[i]} against {b[i]}");
    }

    // Every vertex of the ground line a run saw laid, by place along the road.
    private static Dictionary<float, float> RoadSeen(int seed, float timeLimit)
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Tester"), seed: seed);
        var driver = new ScriptedDriver(scene) { TimeLimit = timeLimit };
        var seen = new Dictionary<float, float>();
        for (int i = 0; i < 60 * 40; i++)
        {
            driver.Step();
            scene.Tick(GameLaunch.Frame);
            if (i % 30 == 0) foreach (var v in Road(scene)) seen.TryAdd(v.X, v.Y);
        }
        return seen;
    }

    [Fact]
    public void Driving_fast_with_dust_flying_lays_the_same_road_as_driving_slowly()
    {
        var fast = RoadSeen(31, float.PositiveInfinity);
        var slow = RoadSeen(31, timeLimit: 8f);
        var both = fast.Keys.Where(slow.ContainsKey).ToList();
        Assert.True(both.Count >= 20, $"only {both.Count} places of the road seen by both runs");
        Assert.All(both, x => Assert.Equal(fast[x], slow[x]));
        Assert.True(fast.Keys.Max() > slow.Keys.Max() + 50, "the fast run should have seen road the slow one never reached");
    }

    [Fact]
    public void A_restart_lays_the_kept_bests_road_and_its_ghost_races_on_it()
    {
        // Two runs on two roads: the longer one is the best kept, the other the run that restarts.
        var a = ReplayRunTests.Record(true, 24);
        var b = ReplayRunTests.Record(true, 6);
        var (best, scene) = a.Replay.Outcome.Distance > b.Replay.Outcome.Distance ? (a.Replay, b.Scene) : (b.Replay, a.Scene);
        Assert.True(scene.FindComponent<ReplayRecorder>().Kept.Offer(best), "the longer run should beat the shorter one's own best");
        var session = scene.FindComponent<Crestline.Game.Run.RunSession>();
        session.Restart();
        for (int i = 0; i < 300 && session.Restarting; i++) scene.Tick(GameLaunch.Frame);
        Assert.False(session.Restarting);
        for (int i = 0; i < 30; i++) scene.Tick(GameLaunch.Frame);

        Assert.Equal(best.Seed, scene.Services.Random.Seed);
        Assert.Same(best, scene.FindComponent<GhostRun>().Racing);
        // The same road as a launch on that seed lays.
        var fresh = GameLaunch.Start(GameLaunch.Profile(name: "Tester"), seed: best.Seed);
        for (int i = 0; i < 30; i++) fresh.Tick(GameLaunch.Frame);
        AssertSameStart(Road(scene), Road(fresh), atLeast: 10);
    }
}
