using System.Diagnostics;
using Crestline.Game.Content.Levels;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;

namespace Crestline.Bench;

/// <summary>
/// Headless simulation speed of the challenge levels, stage by stage (five levels a stage): each level driven
/// by the scripted driver as the level check drives it, timed from its first frame to its last, so the scene's
/// building is left out, after a few warm-up levels.
/// </summary>
public static class LevelRuns
{
    private const string Section = "levels, headless";

    public static void Measure(ResultTable table, bool firstOfEachStage)
    {
        // Short runs would otherwise be timed while the tiered compiler is still optimising the physics and the game.
        foreach (int level in new[] { 1, 21, 41, 1, 21, 41 }) LevelCheck.Run(level, driver: DriverStyle.Scripted);
        int stages = LevelController.LevelCount / LevelController.StageLength;
        double slowest = double.MaxValue;
        for (int stage = 0; stage < stages; stage++)
        {
            int first = stage * LevelController.StageLength + 1;
            int last = firstOfEachStage ? first : first + LevelController.StageLength - 1;
            long frames = 0, ticks = 0;
            int finished = 0;
            for (int level = first; level <= last; level++)
            {
                long start = 0, end = 0, count = 0;
                var result = LevelCheck.Run(level, driver: DriverStyle.Scripted, afterFrame: _ =>
                {
                    end = Stopwatch.GetTimestamp();
                    if (count++ == 0) start = end;
                });
                frames += count - 1;
                ticks += end - start;
                if (result.Passed) finished++;
            }
            double speed = frames / 60.0 / (ticks / (double)Stopwatch.Frequency);
            slowest = Math.Min(slowest, speed);
            table.Add(Section, $"stage {stage + 1} (levels {first}-{last}): game s per wall s, levels passed", $"{speed:N0}x, {finished}/{last - first + 1}", ">= 100x", speed >= 100);
        }
    }
}
