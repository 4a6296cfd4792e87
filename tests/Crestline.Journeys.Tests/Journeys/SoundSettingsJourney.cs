using System.Text.Json.Nodes;

namespace Crestline.Journeys.Tests;

/// <summary>The settings card's sound: the volume sliders moved by the mouse, the mute button and the M key, each kept in the settings file.</summary>
public class SoundSettingsJourney(ITestOutputHelper output)
{
    [Fact]
    public void Move_the_volume_sliders_then_mute_with_the_button_and_unmute_with_M()
    {
        using var j = Journey.Start(output, "sound-settings", Journey.Profile(name: "Tess", endless: true), args: ["--open-screen", "settings"]);
        string settings = Path.Combine(j.ProfileDir, "settings.json");
        JsonNode Saved(string key) => File.Exists(settings) ? JsonNode.Parse(File.ReadAllText(settings))?[key] : null;
        void WaitSaved(string what, Func<bool> condition)
            => j.WaitFor(what, _ => { try { return condition(); } catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return false; } });

        // The day's challenges open by themselves on the first launch of a day, over the card.
        var first = j.WaitFor("the settings card", v => v.Shows("End Screens UI/Settings Screen"));
        if (first.Shows("Daily Challenges")) j.Click("Close Button");
        var card = j.WaitFor("the settings card with its sound controls in reach", v => !v.Shows("Daily Challenges") && v.Has("Master volume Slider") && v.Has("MUTE"));
        j.Shot("card");

        // The state gives a slider's knob; the tracks are as wide as the mute button under them,
        // and the knob travels between insets of a twentieth of that at each end.
        var mute = card.Find("MUTE");
        double from = mute.X + mute.W * 0.07, to = mute.X + mute.W * 0.93;
        int At(double value) => (int)Math.Round(from + (to - from) * value);

        // A click a quarter of the way along the master slider puts it there.
        var master = card.Find("Master volume Slider");
        j.WaitFrames();
        j.ClickAt(At(0.25), master.CentreY, holdMilliseconds: 300);
        WaitSaved("the master volume stored at about a quarter", () => Saved("masterVolume") is JsonNode m && (double)m is > 0.1 and < 0.4);

        // A click at the left end of the engine slider turns the engine right down.
        var engine = card.Find("Engine Slider");
        j.WaitFrames();
        j.ClickAt(At(0) - 4, engine.CentreY, holdMilliseconds: 300);
        WaitSaved("the engine volume stored at 0", () => Saved("engineVolume") is JsonNode e && (double)e < 0.02);
        Assert.True((double)Saved("effectsVolume")! > 0.99, "the effects slider was not touched");
        j.Shot("sliders-moved");

        // The effects knob dragged from the right end to the middle follows the mouse while it is held.
        var effects = card.Find("Effects Slider");
        j.WaitFrames();
        j.MouseDown(effects.CentreX, effects.CentreY);
        j.WaitFrames();
        for (int step = 1; step <= 5; step++)
        {
            j.MoveTo(effects.CentreX + (At(0.5) - effects.CentreX) * step / 5, effects.CentreY);
            j.WaitFrames();
        }
        j.Shot("effects-dragged");
        j.MouseUp();
        WaitSaved("the effects volume dragged to about half", () => Saved("effectsVolume") is JsonNode e && (double)e is > 0.35 and < 0.65);

        j.Click("MUTE");
        j.WaitFor("the button offering to unmute", v => v.Has("UNMUTE"));
        WaitSaved("mute stored", () => Saved("muted") is JsonNode m && (bool)m);
        j.Shot("muted");

        j.Key("m");
        j.WaitFor("the button offering to mute again", v => v.Has("MUTE") && !v.Has("UNMUTE"));
        WaitSaved("the mute lifted in the file", () => Saved("muted") is JsonNode m && !(bool)m);
        Assert.True((double)Saved("masterVolume")! is > 0.1 and < 0.4, "unmuting kept the master volume");
        j.Shot("unmuted");
        j.AssertNoErrors();
    }
}
