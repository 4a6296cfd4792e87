/*
 * Follows the sound settings from JSON file to SoundSettings, on to the audio mix and the settings
 * card, and back to the file. The first tests call Load and Save directly; the last two start the
 * game scene with its settings file in a temporary folder and move the sliders frame by frame. The
 * test framework creates a new instance for each test, so the folder and the log belong to one
 * test, and Dispose deletes the folder afterwards. Checks on the log therefore count lines from
 * that test alone.
 */
using System.Text.Json.Nodes;
using Crestline.Engine.Audio;
using Crestline.Engine.Inputs;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Tests.Sound;

public sealed class SoundSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crestline-sound-").FullName;
    private readonly DebugLog _log = new() { WriteToConsole = false };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The name is fixed, so a second call in the same test replaces the earlier file.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_sound_settings_are_read_and_a_missing_file_gives_full_volume_unmuted_and_quiet_in_the_background()
    {
        var missing = ClientSettings.Load(Path.Combine(_dir, "missing.json"), _log).Sound;
        Assert.Equal(SoundSettings.Default, missing);
        // Spells out the numbers, since comparing with Default alone would still pass if Default
        // itself changed.
        Assert.Equal((1f, 1f, 1f, false, true), (missing.MasterVolume, missing.EffectsVolume, missing.EngineVolume, missing.Muted, missing.MuteWhenUnfocused));

        // Each value differs from its default, so an ignored key would show. An engine volume of 0
        // is a valid setting and must not be taken for a missing one.
        var read = ClientSettings.Load(Write("""{ "masterVolume": 0.5, "effectsVolume": 0.25, "engineVolume": 0, "muted": true, "muteWhenUnfocused": false }"""), _log).Sound;
        Assert.Equal(new SoundSettings { MasterVolume = 0.5f, EffectsVolume = 0.25f, EngineVolume = 0f, Muted = true, MuteWhenUnfocused = false }, read);
        // Neither load may log: a missing file is a normal start, not a fault.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The numbers lie just outside 0 to 1, and the rest have the wrong type: a 1 is not accepted
    /// as true, nor "no" as false.
    /// </summary>
    public static TheoryData<string, string> BadValues() => new()
    {
        { "\"masterVolume\": 1.5", "masterVolume" },
        { "\"effectsVolume\": -0.1", "effectsVolume" },
        { "\"engineVolume\": \"loud\"", "engineVolume" },
        { "\"muted\": 1", "muted" },
        { "\"muteWhenUnfocused\": \"no\"", "muteWhenUnfocused" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_takes_its_default_with_one_log_line_and_the_others_hold(string entry, string key)
    {
        // The bad entry goes last, so for three of the keys the object holds the name twice and
        // the later one must win. With masterVolume 0.4 and then 1.5, the result is the default 1,
        // not 0.4.
        var sound = ClientSettings.Load(Write($$"""{ "masterVolume": 0.4, "engineVolume": 0.6, "muted": true, {{entry}} }"""), _log).Sound;
        var defaults = SoundSettings.Default;
        Assert.Equal(key == "masterVolume" ? defaults.MasterVolume : 0.4f, sound.MasterVolume);
        Assert.Equal(key == "engineVolume" ? defaults.EngineVolume : 0.6f, sound.EngineVolume);
        Assert.Equal(key == "muted" ? defaults.Muted : true, sound.Muted);
        // Effects volume and background muting are not in the base text, so their defaults are
        // right whether the row spoils them or omits them.
        Assert.Equal(defaults.EffectsVolume, sound.EffectsVolume);
        Assert.Equal(defaults.MuteWhenUnfocused, sound.MuteWhenUnfocused);
        var line = Assert.Single(_log.Lines);
        Assert.Contains($"\"{key}\"", line);
        Assert.Contains("using its default", line);
    }

    [Fact]
    public void Saving_keeps_every_other_setting_and_reads_back_the_same()
    {
        var path = Write("""{ "scoreServer": "http://127.0.0.1:5080/", "adFillRate": 0.5, "masterVolume": 1 }""");
        var wanted = new SoundSettings { MasterVolume = 0.3f, EffectsVolume = 0.7f, EngineVolume = 0.45f, Muted = true, MuteWhenUnfocused = false };
        Assert.True(wanted.Save(path, _log));
        var back = ClientSettings.Load(path, _log);
        Assert.Equal(wanted, back.Sound);
        Assert.Equal("http://127.0.0.1:5080/", back.ScoreServer);
        Assert.Equal(0.5f, back.AdFillRate);
        Assert.Single(Directory.GetFiles(_dir)); // no temporary file left beside it

        // The folder "new" does not exist yet, so the save has to create it along with the file.
        var fresh = Path.Combine(_dir, "new", "settings.json");
        Assert.True(wanted.Save(fresh, _log));
        Assert.Equal(wanted, ClientSettings.Load(fresh, _log).Sound);
    }

    [Fact]
    public void A_settings_file_that_is_not_an_object_is_left_as_it_is()
    {
        var path = Write("[1, 2, 3]");
        // With an array in the file there is no object to merge the keys into, so the save reports
        // false and leaves the text alone.
        Assert.False(SoundSettings.Default.Save(path, _log));
        Assert.Equal("[1, 2, 3]", File.ReadAllText(path));
        Assert.Contains(_log.Lines, l => l.Contains("not a JSON object") && l.Contains("not saved"));
    }

    [Fact]
    public void Each_volume_track_is_filled_from_its_left_end_to_the_middle_of_its_knob()
    {
        var services = Scenes.GameLaunch.Services(Scenes.GameLaunch.Profile(), _log);
        // Both files are placed in the test's own folder, and the empty object makes the sliders
        // start from the defaults.
        var scene = CrestlineGame.CreateScene(services, new LaunchOptions { SettingsFile = Write("{}"), ScoreKeyFile = Path.Combine(_dir, "score-key.txt") });
        scene.Input.SetScreenSize(1920, 1080);
        scene.Tick(Scenes.GameLaunch.Frame);
        var sound = scene.FindComponent<SoundControls>();

        foreach (var slider in new[] { sound.masterSlider, sound.effectsSlider, sound.engineSlider })
            foreach (float level in new[] { 0f, 0.3f, 1f })
            {
                slider.Value = level;
                // The rectangles are read after a frame has run, so that the layout has taken up
                // the new value.
                scene.Tick(Scenes.GameLaunch.Frame);
                string where = $"{slider.GameObject.Name} at {level}";
                Assert.True(slider.FillRect != null, $"{where}: no fill");
                var fill = slider.FillRect.GetScreenRect();
                var knob = slider.HandleRect.GetScreenRect();
                var track = slider.RectTransform.GetScreenRect();
                Assert.True(slider.FillRect.GetComponent<Image>() is { Enabled: true } image && image.Color.A > 0.3f, $"{where}: the fill is not drawn");
                // The fill must end within one pixel of the knob's centre, also at level 0 and
                // level 1, where an error in the knob's inset would show most.
                Assert.True(Math.Abs(fill.XMax - knob.Center.X) < 1f, $"{where}: the fill ends at {fill.XMax}, the knob's middle is at {knob.Center.X}");
                // Allows the fill to start up to 16 pixels inside the track, but not to the left
                // of it.
                Assert.InRange(fill.X - track.X, 0f, 16f);
                Assert.True(fill.Y > track.Y && fill.YMax < track.YMax, $"{where}: the fill pokes out of its track");
            }
    }

    [Fact]
    public void The_settings_card_sets_the_mix_and_the_file_is_written_once_the_player_stops_moving_the_slider()
    {
        var path = Write("""{ "adFillRate": 0.9, "engineVolume": 0.8 }""");
        var services = Scenes.GameLaunch.Services(Scenes.GameLaunch.Profile(), _log);
        var scene = CrestlineGame.CreateScene(services, new LaunchOptions { SettingsFile = path, ScoreKeyFile = Path.Combine(_dir, "score-key.txt") });
        scene.Input.SetScreenSize(1920, 1080);
        scene.Tick(Scenes.GameLaunch.Frame);
        var sound = scene.FindComponent<SoundControls>();
        var mix = scene.Rendering.AudioMix;
        // The value from the file has to reach both the mix and the slider, or the card would show
        // a level that is not playing.
        Assert.Equal(0.8f, mix.EngineVolume);
        Assert.Equal(0.8f, sound.engineSlider.Value);

        // A drag: the value moves over several frames; the file is written once, after it rests.
        for (int i = 1; i <= 10; i++)
        {
            // Goes from 0.95 down to 1 - 10 * 0.05 = 0.5. The value changes on each frame, so the
            // slider never rests during the loop.
            sound.masterSlider.Value = 1f - i * 0.05f;
            scene.Tick(Scenes.GameLaunch.Frame);
        }
        Assert.Equal(0.5f, mix.MasterVolume, 3);
        // The key was absent from the file at the start. Null here shows that nothing was written
        // during the drag, although the mix already follows it.
        Assert.Null(JsonNode.Parse(File.ReadAllText(path))!["masterVolume"]);
        // Forty frames without movement are enough for the delayed save to run.
        for (int i = 0; i < 40; i++) scene.Tick(Scenes.GameLaunch.Frame);
        var saved = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(0.5, (double)saved["masterVolume"]!, 3);
        Assert.Equal(0.9, (double)saved["adFillRate"]!, 3);
        // Exactly one such line after the whole drag and the wait: resting does not cause repeated
        // saves.
        Assert.Single(_log.Lines, l => l.StartsWith("Sound settings saved"));

        // Mute from the card (or the mute key, which sets the mix the same way) is shown and kept.
        var caption = sound.muteCaption;
        // The caption names what a press would do, not the present state, so it reads MUTE while
        // the sound is on.
        Assert.Equal("MUTE", caption.Text);
        sound.ToggleMute();
        for (int i = 0; i < 40; i++) scene.Tick(Scenes.GameLaunch.Frame);
        Assert.True(mix.Muted);
        Assert.Equal("UNMUTE", caption.Text);
        Assert.True((bool)JsonNode.Parse(File.ReadAllText(path))!["muted"]!);
        // Sets the mix directly, without the card. The caption must follow within one frame, so it
        // has to be taken from the mix and not from the card's own presses.
        mix.Muted = false;
        scene.Tick(Scenes.GameLaunch.Frame);
        Assert.Equal("MUTE", caption.Text);

        // A slider let go just before the game closes: the host's closing save writes it at once.
        sound.engineSlider.Value = 0.3f;
        scene.Tick(Scenes.GameLaunch.Frame);
        // Only one frame has passed since the slider moved, too soon for the delayed save, so the
        // 0.3 in the file comes from this call.
        sound.SaveNow();
        Assert.Equal(0.3, (double)JsonNode.Parse(File.ReadAllText(path))!["engineVolume"]!, 3);
    }
}
