namespace Crestline.Journeys.Tests;

/// <summary>Steps many journeys share, built from the journey's own input and waits.</summary>
public static class Steps
{
    /// <summary>Game seconds a level or a run may take to reach the state awaited while the throttle is held.</summary>
    public static readonly TimeSpan DriveLimit = TimeSpan.FromSeconds(120);

    /// <summary>Answers the consent form with nothing ticked and waits until it is gone.</summary>
    public static void AcceptConsent(this Journey j)
    {
        j.WaitFor("the consent form", v => v.Has("ACCEPT"));
        j.Click("ACCEPT");
        j.WaitFor("the consent form to close", v => !v.Screens.Any(s => s.StartsWith("Privacy Overlay", StringComparison.Ordinal)));
    }

    /// <summary>Holds the throttle key until <paramref name="condition"/> holds, then lets go.</summary>
    public static View DriveUntil(this Journey j, string what, Func<View, bool> condition, string key = "Right")
    {
        j.KeyDown(key);
        try { return j.WaitFor(what, condition, DriveLimit); }
        finally { j.KeyUp(key); }
    }

    /// <summary>Drives the current challenge level to its flag and waits for the level-over screen's bonus offer.</summary>
    public static View FinishLevel(this Journey j)
    {
        j.WaitFor("a car on the ground", v => v.Car is { GroundBelow: < 3 });
        j.DriveUntil("the finish flag", v => v.LevelOver);
        return j.WaitFor("the bonus offer", v => v.Has("No thanks"));
    }

    /// <summary>
    /// Drives the car to its wreck and waits for the run end's card; the daily challenges panel, which opens
    /// by itself at the first run end of a day, is closed on the way.
    /// </summary>
    public static View DriveToRunEnd(this Journey j)
    {
        j.WaitFor("the car on the ground", v => v.CarOnGround());
        j.DriveUntil("the wreck and the run end", v => v.GameOver);
        var card = j.WaitFor("the run end's card", v => v.Has("Name Field") || v.Has("SETTINGS") || v.Shows("Daily Challenges"));
        if (card.Shows("Daily Challenges"))
        {
            j.Click("Close Button");
            card = j.WaitFor("the run end's card without the daily challenges", v => !v.Shows("Daily Challenges") && (v.Has("Name Field") || v.Has("SETTINGS")));
        }
        return card;
    }

    /// <summary>True when no fade to or from black is under way.</summary>
    public static bool Settled(this View v) => !v.Shows("Black Overlay");

    /// <summary>True when the live car is inside the camera's view with ground within a few units under it.</summary>
    public static bool CarOnGround(this View v, double within = 3) => v.Car is { Wrecked: false, InView: true } car && car.GroundBelow is double g && g < within;
}
