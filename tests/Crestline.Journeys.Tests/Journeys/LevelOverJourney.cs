namespace Crestline.Journeys.Tests;

/// <summary>The challenge mode's level-over screen after a won level: every button on it, then on into the endless mode.</summary>
public class LevelOverJourney(ITestOutputHelper output)
{
    /// <summary>Each small button of the card: what it opens, and the control that closes that again.</summary>
    private static readonly (string Button, string Opens, Func<View, bool> IsOpen, string Close)[] CardButtons =
    {
        ("Settings Button", "the settings", v => v.Shows("End Screens UI/Settings Screen"), "Close Button"),
        ("Level Over Garage Button", "the garage", v => v.Shows("Garage Screen"), "Close Button"),
        ("Daily Challenges Button", "the daily challenges", v => v.Shows("Daily Challenges"), "Close Button"),
        ("Level Over Select Button", "the level select", v => v.Has("Close Level Select Button"), "Close Level Select Button"),
    };

    [Fact]
    public void Every_button_of_the_level_over_card_works_and_endless_leads_onto_ground()
    {
        using var j = Journey.Start(output, "level-over", Journey.Profile());
        var offer = j.FinishLevel();
        var car = offer.Car;
        j.Click("No thanks");
        var card = j.WaitFor("the level-over card", v => v.Has("NEXT") && v.Has("ENDLESS"));

        // The car stops at the flag: it neither runs on by itself nor keeps the counters going behind the card.
        var later = j.WaitGameSeconds(3);
        Assert.True(later.Car == null || later.Car.Speed < 2, $"The car runs on after the finish: {later.Car}");
        Assert.Equal(card.Distance, later.Distance);
        Assert.Equal("000", later.Speed);

        foreach (var (button, opens, isOpen, close) in CardButtons)
        {
            j.Click(button);
            var open = j.WaitFor(opens, isOpen);
            Assert.False(open.Has("NEXT"), $"The level-over card is still in front of {opens}: {open.Summary()}");
            j.Shot(button.Replace(' ', '-').ToLowerInvariant());
            j.Click(close);
            j.WaitFor($"the level-over card again after {opens}", v => !isOpen(v) && v.Has("NEXT") && v.Has("ENDLESS"));
        }

        j.Click("ENDLESS");
        var endless = j.WaitFor("the endless mode with the car on its ground", v => v.Mode == "endless" && !v.LevelOver && v.CarOnGround() && v.Settled());
        j.Shot("endless");
        double startX = endless.Car.X;
        var driven = j.DriveUntil("the car to drive 40 units into the endless ground", v => v.Car != null && v.Car.X > startX + 40);
        Assert.True(driven.CarOnGround(), $"The car left the ground of the endless mode: {driven.Summary()}");
        Assert.True(driven.HasText("TODAY'S TOP DRIVERS"), $"The endless mode's leaderboard is not shown: {driven.Summary()}");
        j.Shot("endless-driving");
        j.AssertNoErrors();
    }
}
