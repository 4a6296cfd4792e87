/*
 * Plays the real opening sequence from the consent form to level 2, in one test because each
 * screen is reached only through the one before. WaitFor returns the view that met its condition,
 * so the assertions after it examine that same moment.
 */
namespace Crestline.Journeys.Tests;

/// <summary>A new player's first minutes: the consent form, the tutorial, the first level and its end.</summary>
public class FirstLaunchJourney(ITestOutputHelper output)
{
    [Fact]
    public void Consent_then_tutorial_then_level_one_to_its_end_then_the_next_level()
    {
        using var j = Journey.Start(output, "first-launch");
        var consent = j.WaitFor("the consent form", v => v.Has("ACCEPT"));
        Assert.Equal("challenge", consent.Mode);
        Assert.All(consent.Controls.Where(c => c.Kind == "Toggle"), t => Assert.False(t.On, $"{t} is ticked before the player ticked it"));
        j.Shot("consent");

        j.AcceptConsent();
        var tutorial = j.WaitFor("the tutorial", v => v.Shows("Tutorial Overlay"));
        Assert.True(tutorial.HasText("TOUCH TO START"), tutorial.Summary());
        j.Shot("tutorial");

        var atFlag = j.FinishLevel();
        Assert.True(atFlag.HasText("Stage complete!"), atFlag.Summary());
        Assert.True(atFlag.Has("Claim Bonus"), atFlag.Summary());
        j.Shot("level-over-offer");

        j.Click("No thanks");
        var over = j.WaitFor("the level-over card's buttons", v => v.Has("NEXT") && v.Has("ENDLESS"));
        j.Shot("level-over");

        j.Click("NEXT");
        // The level number alone is not enough: the card must also be gone and the car settled on
        // the ground, or the checks and the picture could catch the level while it is still being
        // set up.
        var next = j.WaitFor("level 2 with the car on its ground", v => v.Level == 2 && !v.LevelOver && v.CarOnGround() && v.Settled());
        Assert.True(next.HasText("LEVEL - 02"), next.Summary());
        Assert.Equal("challenge", next.Mode);
        j.Shot("level-two");
        j.AssertNoErrors();
    }
}
