using Crestline.Game.Run;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Services;

/// <summary>Puts a day's counter at a value, as a profile stored from earlier runs would hold it.</summary>
internal static class TrackerTestCounts
{
    public static void SetToday(this DailyChallengeTracker tracker, RunStat stat, int value) => tracker.Add(stat, value - tracker.Today(stat));
}
