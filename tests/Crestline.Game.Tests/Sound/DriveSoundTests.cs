/*
 * Drives cars through simulated scenes and checks that what happens to them is heard. The first
 * test records a mix and measures its samples; the others read the counters, levels and clips that
 * VehicleSounds, SoundBoard and EventSounds expose after the scene has been stepped. Counters
 * build up over a scene's life, so each test uses a new scene or compares with a count taken
 * beforehand.
 */
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Content.Sound;
using Crestline.Game.Content.Testing;
using Crestline.Game.Tests.Vehicle;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

namespace Crestline.Game.Tests.Sound;

public class DriveSoundTests
{
    [Fact]
    public void The_scripted_minute_with_a_wreck_is_mixed_to_the_loudness_target_and_every_event_is_heard()
    {
        // The wreck comes at 45 of 60 seconds, so the recording holds normal driving as well as 15
        // seconds of aftermath.
        var heard = MixRecorder.EndlessDrive(seed: 9, seconds: 60f, wreckAt: 45f);
        var m = LoudnessMeter.MeasureOnBothSides(heard.Samples, heard.SampleRate); // as the desktop plays it
        Assert.InRange(m.Integrated, -20, -16);
        Assert.True(m.TruePeak <= -1, m.ToString());
        Assert.Equal(0, m.ClippedSamples);
        // A mix squashed to one level could still meet the loudness band above; the minimum range
        // rules that out.
        Assert.True(m.Range >= 4, m.ToString());

        var noises = heard.Scene.FindComponent<VehicleSounds>();
        var board = heard.Scene.FindComponent<SoundBoard>();
        Assert.Equal(1, noises.Wrecks);
        Assert.True(noises.Landings >= 5, $"{noises.Landings} landings heard");
        Assert.True(board.Coins >= 10, $"{board.Coins} coins heard");
        Assert.Equal(0, heard.Scene.Services.Log.ErrorCount);
    }

    [Fact]
    public void A_harder_landing_thumps_louder()
    {
        // Each call builds its own flat world, so the two drops cannot affect each other. The loop
        // stops at the first landing, so the level read is that of the drop and not of a later
        // bounce; 120 steps is the cap if no landing comes.
        float LandingFrom(float height)
        {
            var w = new VehicleWorld(s => VehicleWorld.Flat(s));
            var car = w.Spawn(0, lift: height);
            var noises = car.Root.GetComponentInChildren<VehicleSounds>();
            for (int i = 0; i < 120 && noises.Landings == 0; i++) w.Hold(null, 1);
            Assert.True(noises.Landings > 0, $"no landing heard from {height}");
            return noises.LastLandingLevel;
        }
        float soft = LandingFrom(0.6f), hard = LandingFrom(3f);
        // The margin asks for a clear difference, not just a larger number: a soft level of 0.2
        // needs a hard one above 0.3.
        Assert.True(hard > soft * 1.5f, $"from 3 units {hard}, from 0.6 units {soft}");
    }

    [Fact]
    public void On_the_test_track_the_tyres_are_heard_on_each_surface_a_splash_on_the_water_and_the_wreck_on_the_spikes()
    {
        var services = EngineServices.CreateDefault(3);
        var scene = CrestlineGame.CreateScene(services, new GameSetup { TestTrack = true });
        var driver = new ScriptedDriver(scene);
        var surfaces = new HashSet<TyreSurface>();
        float loudestRoll = 0, loudestScrape = 0;
        VehicleSounds noises = null;
        // Runs until the first wreck, or for at most 3600 frames, which is 60 seconds of game
        // time.
        for (int frame = 0; frame < 60 * 60 && (noises == null || noises.Wrecks == 0); frame++)
        {
            driver.Step();
            scene.Tick(1f / 60f);
            noises ??= scene.FindComponent<VehicleSounds>();
            if (noises == null) continue;
            // A surface counts only while its rolling sound is audible; being on it in silence is
            // not enough.
            if (noises.rolling.Volume > 0) surfaces.Add(noises.Surface);
            loudestRoll = MathF.Max(loudestRoll, noises.rolling.Volume);
            loudestScrape = MathF.Max(loudestScrape, noises.scrape.Volume);
            // Checked on each frame, so the clip has to change in the same frame as the surface.
            Assert.Same(EventSounds.Get().RollingOn(noises.Surface), noises.rolling.Clip);
        }
        Assert.NotNull(noises);
        // The first set is the required minimum; other surfaces met on the way are allowed.
        Assert.Superset(new HashSet<TyreSurface> { TyreSurface.Water, TyreSurface.Mud, TyreSurface.Ice }, surfaces);
        Assert.True(noises.Splashes >= 1);
        // Also proves that the loop ended on a wreck and not on the frame cap.
        Assert.Equal(1, noises.Wrecks);
        Assert.True(loudestRoll > 0.5f * SoundMix.Gain(SoundMix.TyreDb));
        Assert.Equal(0, services.Log.ErrorCount);
    }

    [Fact]
    public void Every_button_click_plays_the_click_and_it_plays_through_a_pause()
    {
        var scene = Scenes.GameLaunch.Start(Scenes.GameLaunch.Profile());
        var board = scene.FindComponent<SoundBoard>();
        Assert.True(board.interfaceSounds.PlaysWhilePaused);
        Assert.False(board.effects.PlaysWhilePaused);
        var button = scene.FindComponent<Button>();
        Assert.NotNull(button);
        // Starting the game may already have counted clicks, so the test looks at the increase.
        int before = board.Clicks, shots = board.interfaceSounds.OneShotCount;
        // A time scale of zero is the pause, and the click must get through it.
        scene.Time.TimeScale = 0f;
        button.Click();
        Assert.Equal(before + 1, board.Clicks);
        Assert.Equal(shots + 1, board.interfaceSounds.OneShotCount);
    }

    [Theory]
    [InlineData("Desert", TyreSurface.Sand)]
    [InlineData("Snow", TyreSurface.Snow)]
    [InlineData("Asphalt", TyreSurface.Asphalt)]
    [InlineData("Dirt", TyreSurface.Dirt)]
    [InlineData("Gravel", TyreSurface.Dirt)]
    public void Each_ground_type_has_its_tyre_sound(string ground, TyreSurface surface)
    {
        Assert.Equal(surface, Crestline.Game.Tests.World.TestAreas.Of(ground).Tyre);
        var set = EventSounds.Get();
        // The four surfaces named in the rows above, with water, mud and ice, make seven. Distinct
        // clip names show that no two entries share a sound.
        Assert.Equal(7, set.Rolling.Length);
        Assert.Equal(set.Rolling.Length, set.Rolling.Select(c => c.Name).Distinct().Count());
    }
}
