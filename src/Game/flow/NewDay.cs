using Crestline.Engine.Scenes;


namespace Crestline.Game.Flow;

/// <summary>
/// A game left open over midnight takes up the new day when the next run starts: the daily
/// challenges are drawn afresh and the once-a-day level skip is available again. Never in the
/// middle of a run, whose counts still belong to the day it began on.
/// </summary>
internal static class NewDay
{
    /// <summary>Called by every run start (restart, next or retried level, mode switch) on the manager object.</summary>
    public static void TakeUpAtRunStart(Component onController)
    {
        onController.GetComponent<Profile.SaveLoad>()?.CheckDate();
        onController.GetComponent<Services.DailyChallengeTracker>()?.CheckRefreshRequested();
    }
}
