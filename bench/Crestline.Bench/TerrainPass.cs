using System.Diagnostics;
using System.Numerics;
using Crestline.Engine;
using Crestline.Game.Content.Endless;
using Hillweave;

namespace Crestline.Bench;

/// <summary>One generation pass of the endless ground that has to make a new piece, with its collider built.</summary>
public static class TerrainPass
{
    public static void Measure(ResultTable table, int passes)
    {
        var scene = new Scene(EngineServices.CreateDefault(11));
        scene.Input.SetScreenSize(1920, 1080);
        Camera cam = null;
        scene.Build(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            camObj.Transform.Position = new Vector3(0, 1, -10);
            cam = camObj.AddComponent<Camera>();
            cam.OrthographicSize = 3.7f;
        });
        foreach (var name in EndlessPrefabRules.Names) scene.Templates[name] = new Template(name, _ => { });
        var ground = EndlessGround.Build(scene);
        scene.Tick(1f / 60f);
        var tm = ground.TerrainManager;
        float halfWidth = cam.OrthographicSize * cam.Aspect;
        var times = new List<double>();
        long bytes = 0;
        const int warmUp = 600;
        for (int i = 0; i < warmUp + passes; i++)
        {
            // The right edge of the view just short of needing more ground: exactly one more piece is due.
            float x = tm.GetFarthestX() - TerrainDisplayer.LeadAmount - halfWidth + 0.01f;
            cam.Transform.Position = new Vector3(x, 1, -10);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            ground.GenerateTerrain(TerrainDisplayer.LeadAmount);
            scene.Physics.SyncTransforms(); // the new collider's shapes are built here
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (i < warmUp) continue;
            times.Add(ms);
            bytes += b1 - b0;
        }
        times.Sort();
        const string Section = "terrain";
        table.Add(Section, $"one pass making a piece and its collider, ms p50 / p99 / max ({passes} passes)",
            Stats.Ms(Stats.Quantile(times, 0.5), Stats.Quantile(times, 0.99), times[^1]), "p99 < 1 ms", Stats.Quantile(times, 0.99) < 1);
        table.Add(Section, "  managed bytes per pass", $"{bytes / (double)passes:N0}");
    }
}
