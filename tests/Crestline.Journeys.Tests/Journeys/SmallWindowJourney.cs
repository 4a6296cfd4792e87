/*
 * Starts the game in an 800 by 600 window and checks that the run's buttons lie fully inside it
 * without overlapping. It then pauses and resumes by mouse, using the time scale as proof that the
 * game stopped and went on, and finally drives a short way to show the run still works.
 */
namespace Crestline.Journeys.Tests;

/// <summary>A player on an 800×600 window: the run's buttons all there, apart and pressable, the pause card, driving on.</summary>
public class SmallWindowJourney(ITestOutputHelper output)
{
    private static readonly string[] RunButtons = { "Mode Button", "Garage Button", "Level Select Button", "Pause Button" };

    [Fact]
    public void At_800_by_600_the_run_buttons_stand_apart_on_screen_and_work()
    {
        using var j = Journey.Start(output, "small-window", Journey.Profile(name: "Maximilian Wolfgangs", levelReached: 3),
            screenWidth: 800, screenHeight: 600, args: new[] { "--window-size", "800x600" });
        j.WaitFor("the level with its buttons", v => RunButtons.All(v.Has) && v.CarOnGround() && v.Settled());
        // The layout checks below read this one snapshot, so the positions they compare belong to
        // the same frame.
        var run = j.WaitGameSeconds(1);
        j.Shot("run");
        Assert.Equal((800, 600), (run.Width, run.Height));

        var buttons = RunButtons.Select(run.Find).ToList();
        foreach (var b in buttons)
            Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.W <= run.Width && b.Y + b.H <= run.Height, $"{b} is not all in the window");
        for (int a = 0; a < buttons.Count; a++)
            for (int b = a + 1; b < buttons.Count; b++)
            {
                var p = buttons[a];
                var q = buttons[b];
                // One gap on either axis is enough, and touching edges count as apart: p at X 10
                // with W 50 and q at X 60 give 60 <= 60.
                bool apart = p.X + p.W <= q.X || q.X + q.W <= p.X || p.Y + p.H <= q.Y || q.Y + q.H <= p.Y;
                Assert.True(apart, $"{p} overlaps {q}");
            }
        Assert.True(run.HasText("Endless Mode"), $"The mode button's caption is missing: {run.Summary()}");

        j.Click("Pause Button");
        j.WaitFor("the pause card", v => v.Has("Resume Button") && v.TimeScale == 0);
        j.Shot("paused");
        j.Click("Resume Button");
        var resumed = j.WaitFor("the run again", v => !v.Has("Resume Button") && v.TimeScale > 0);

        double startX = resumed.Car.X;
        var driven = j.DriveUntil("the car to drive 15 units", v => v.Car != null && v.Car.X > startX + 15);
        Assert.True(driven.CarOnGround(), $"The car left the ground: {driven.Summary()}");
        j.Shot("driving");
        j.AssertNoErrors();
    }
}
