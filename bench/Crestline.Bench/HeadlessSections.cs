/*
 * Times endless driving in this process and in fresh ones, and adds the results to the table as
 * rows, some with a target. The in-process measure builds one run per seed, warms it up, clears
 * the heap, then ticks it frame by frame, sorting each frame's allocated bytes by whether the run
 * classed that frame as building. Tallies accumulate across the seeds and are reported only after
 * the last one, while speeds are kept per seed for a median. The fresh-process measure shares just
 * the table section and the median.
 */
using System.Diagnostics;

namespace Crestline.Bench;

/// <summary>The headless measures: endless driving's speed, its allocation per frame and its collections.</summary>
public static class HeadlessSections
{
    /// <summary>
    /// Drives endless mode for <paramref name="minutes"/> of game time after a half-minute warm-up, once per seed.
    /// Speed is the median over the seeds; allocation and collections add up over all of them.
    /// </summary>
    public static void Endless(ResultTable table, int minutes, int[] seeds, AllocationSampler sampler)
    {
        const string Section = "endless, headless";
        // Both are frame counts at 60 frames a game second: the warm-up is 1,800 frames, and 10
        // minutes makes 36,000.
        int warmup = 30 * 60, frames = minutes * 60 * 60;
        var speeds = new List<double>();
        long quietFrames = 0, quietAllocating = 0, quietBytes = 0, buildFrames = 0, buildBytes = 0, mostQuiet = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0, mostObjects = 0, continues = 0;
        double km = 0;
        foreach (int seed in seeds)
        {
            var run = new EndlessRun(seed);
            for (int i = 0; i < warmup; i++) run.Frame();
            // The second collection reclaims objects that the finalizers have just released, so
            // warm-up garbage does not bring on collections in the timed part.
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            sampler?.Start();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                run.Frame();
                // Building frames leave here, so the quiet tallies below, and the zero-allocation
                // target resting on them, never include them.
                if (run.LastFrameBuilt) { buildFrames++; buildBytes += run.LastFrameBytes; continue; }
                quietFrames++;
                if (run.LastFrameBytes == 0) continue;
                quietAllocating++;
                quietBytes += run.LastFrameBytes;
                mostQuiet = Math.Max(mostQuiet, run.LastFrameBytes);
            }
            wall.Stop();
            sampler?.Stop();
            // Game seconds over wall seconds: 36,000 frames are 600 game seconds, so a wall time
            // of 0.5 s gives 1,200x.
            speeds.Add(frames * EndlessRun.Delta / wall.Elapsed.TotalSeconds);
            // The runtime's counters run for the life of the process, hence the subtraction of the
            // values taken after the warm-up.
            gen0 += GC.CollectionCount(0) - g0;
            gen1 += GC.CollectionCount(1) - g1;
            gen2 += GC.CollectionCount(2) - g2;
            mostObjects = Math.Max(mostObjects, run.Scene.Objects.Count);
            continues += run.Continues;
            km += run.Stats.Distance / 100.0;
            // Added only when something was logged, and then always as a missed target.
            if (run.Services.Log.ErrorCount > 0) table.Add(Section, $"errors logged (seed {seed})", run.Services.Log.ErrorCount.ToString(), "0", false);
        }

        double speed = Stats.Median(speeds);
        long all = quietFrames + buildFrames;
        string runs = $"{seeds.Length} × {minutes} min";
        table.Add(Section, "simulation speed, game s per wall s (median)", $"{speed:N0}x", ">= 1000x", speed >= 1000);
        table.Add(Section, $"distance driven / wrecks continued ({runs})", $"{km:0.0} km / {continues}");
        table.Add(Section, "managed bytes per frame, all frames", $"{(quietBytes + buildBytes) / (double)all:N1}");
        // With no building frames the average would be 0/0, so 0 is shown instead.
        table.Add(Section, "  frames that made objects or ground or ended a run", $"{buildFrames * 100.0 / all:0.0}% at {(buildFrames == 0 ? 0 : buildBytes / (double)buildFrames):N0} B");
        table.Add(Section, "  other frames that allocated", $"{quietAllocating} of {quietFrames}", "0", quietAllocating == 0);
        table.Add(Section, "  bytes in those (total / largest frame)", $"{quietBytes:N0} / {mostQuiet:N0}");
        table.Add(Section, $"GC collections gen0 / gen1 / gen2 ({runs})", $"{gen0} / {gen1} / {gen2}", "no gen2", gen2 == 0);
        table.Add(Section, "most live objects", mostObjects.ToString());
    }

    /// <summary>Fresh processes of the executable, each driving <paramref name="minutes"/> of endless mode headless; the median over the seeds.</summary>
    public static void FreshProcess(ResultTable table, int minutes, int[] seeds)
    {
        const string Section = "endless, headless";
        // ToList starts the processes here, one after another, so they do not compete for cores.
        var speeds = seeds.Select(s => DesktopRuns.FreshHeadless(minutes, s)).ToList();
        double speed = Stats.Median(speeds);
        table.Add(Section, $"a fresh process, {minutes} game min (its own timer, median of {seeds.Length})", $"{speed:N0}x", ">= 600x", speed >= 600);
    }
}
