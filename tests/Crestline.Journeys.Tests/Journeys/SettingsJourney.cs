/*
 * Plays an endless run to its end, then renames the player and switches to miles in the settings
 * opened from there. All steps share one Journey, and each click is followed by a WaitFor on the
 * state the next step relies on. The name is checked on screen and in the profile file, the unit
 * on the card and again after the restart.
 */
namespace Crestline.Journeys.Tests;

/// <summary>From the run end: the settings (a new name, miles), back to the card in the new units, then a restart.</summary>
public class SettingsJourney(ITestOutputHelper output)
{
    [Fact]
    public void Settings_change_the_name_and_the_units_then_restart_starts_a_fresh_run()
    {
        using var j = Journey.Start(output, "settings", Journey.Profile(name: "Tess", endless: true), seed: 4, args: ["--test-track"]);
        var over = j.DriveToRunEnd();
        Assert.True(over.HasText("PB: "), over.Summary());
        j.Click("SETTINGS");
        var settings = j.WaitFor("the settings", v => v.Shows("End Screens UI/Settings Screen"));
        Assert.Equal("Tess", settings.Controls.Single(c => c.Name == "Name Field").Text);
        j.Shot("settings");

        j.Click("Name Field");
        j.WaitFor("the name field to take the keys", v => v.Focused == "Name Field");
        // The starting name Tess has four letters, so End and four BackSpaces empty the field;
        // with a longer name, its first letters would stay in front of the typed one.
        j.Key("End", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
        j.Type("Kit Moss");
        j.WaitFor("the new name typed", v => v.Controls.Any(c => c.Name == "Name Field" && c.Text == "Kit Moss"));
        j.Click("SAVE");
        // Saved: the field and its button give way to the result line, and the table shows the new name.
        j.WaitFor("the name saved", v => !v.Has("SAVE") && v.Focused == null && v.Texts.Count(t => t == "Kit Moss") >= 1);
        Assert.Contains("\"username\": \"Kit Moss\"", j.ProfileFile);

        j.Click("SWITCH");
        j.WaitFor("the distances in miles", v => v.Distance != null && v.Distance.StartsWith("MI", StringComparison.Ordinal));
        j.Shot("settings-changed");

        j.Click("Close Button");
        var card = j.WaitFor("the run end's card again", v => !v.Shows("End Screens UI/Settings Screen") && v.Has("RESTART"));
        Assert.True(card.HasText("mi"), $"The card still speaks km: {card.Summary()}");
        Assert.False(card.Texts.Any(t => t.Contains("km", StringComparison.Ordinal)), $"The card still speaks km: {card.Summary()}");
        j.Shot("card-in-miles");

        j.Click("RESTART");
        var fresh = j.WaitFor("a fresh run on its ground", v => !v.GameOver && v.Settled() && v.CarOnGround());
        // Nothing has driven the car yet, so the distance reads zero, and the MI prefix shows that
        // the unit outlived the restart.
        Assert.Equal("MI - 00.00", fresh.Distance);
        Assert.False(fresh.Car.Wrecked);
        j.Shot("restarted");
        j.AssertNoErrors();
    }
}
