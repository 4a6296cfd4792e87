using System.Diagnostics;
using Crestline.Bench.Terrain;
using Crestline.Desktop.Hosting;
using Hillweave;

namespace Crestline.Bench;

/// <summary>One generation pass of the endless ground that has to make a new piece, with its collider built.</summary>
public static class TerrainPass
{
    public static void Measure(ResultTable table, int passes)
    {
        var (scene, cam, ground) = GroundScene.Create(seed: 11);
        // The world shifts back towards the origin as the camera goes, as it does behind the car in the game: without
        // it the ground passes x = 131,072 in the warm-up, where the camera's nudge past the lead rounds away.
        scene.Origin.Anchor = cam.Transform;
        scene.Tick(1f / 60f);
        var times = new List<double>();
        var cpu = new List<double>();
        long bytes = 0;
        int allocating = 0;
        // The warm-up lays some 60 km of ground, so the ground's pools (pieces, mesh and collider room, the
        // physics library's tree) have reached the size a long run keeps them at; a pass after that is measured.
        const int warmUp = 3000;
        for (int i = 0; i < warmUp + passes; i++)
        {
            GroundScene.PlaceForOnePiece(cam, ground);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            long c0 = ThreadCpuTime.Nanoseconds();
            ground.GenerateTerrain(TerrainDisplayer.LeadAmount);
            scene.Physics.SyncTransforms(); // the new collider's shapes are built here
            double cpuMs = (ThreadCpuTime.Nanoseconds() - c0) / 1e6;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            // A frame between passes, as in the game: the world steps, and finds the new collider's contacts.
            scene.Tick(1f / 60f);
            if (i < warmUp) continue;
            times.Add(ms);
            cpu.Add(cpuMs);
            bytes += b1 - b0;
            if (b1 > b0) allocating++;
        }
        times.Sort();
        cpu.Sort();
        const string Section = "terrain";
        // The thread's CPU time carries the target: on a machine busier than its cores the wall time also counts
        // the moments the thread waited for one, which swamps a fifth of a millisecond (its row follows).
        table.Add(Section, $"one pass making a piece and its collider, CPU ms p50 / p99 / max ({passes} passes)",
            Stats.Ms(Stats.Quantile(cpu, 0.5), Stats.Quantile(cpu, 0.99), cpu[^1]), "p99 <= 0.2 ms", Stats.Quantile(cpu, 0.99) <= 0.2);
        table.Add(Section, "  the same in wall time", Stats.Ms(Stats.Quantile(times, 0.5), Stats.Quantile(times, 0.99), times[^1]), "", null);
        table.Add(Section, "  managed bytes per pass (passes that allocated)", $"{bytes / (double)passes:N0} ({allocating})", "0", bytes == 0);
    }
}
