/*
 * Checks how the engine sound turns road speed into volume and pitch for nine looping sources:
 * source 0 is the idle, and source n plays loop n - 1 of the speed tables. DefaultEngine builds a
 * bare EngineSound with its default tables, for exact figures; Running takes the sound of a
 * spawned car and reads that car's own tables. Tests write velocityToKm, advance a frame so the
 * component recomputes, then read the sources.
 */
using Crestline.Engine.Audio;
using Crestline.Engine.Scenes;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Vehicle;

public class EngineSoundTests
{
    /// <summary>An engine sound with the default tables on an object of its own, its nine sources playing.</summary>
    private static (VehicleWorld, AudioSource[]) DefaultEngine()
    {
        var w = VehicleWorld.Weightless();
        AudioSource[] sources = null;
        var clip = new AudioClip("tone", new short[2205], 22050);
        w.Scene.Build(s =>
        {
            var go = s.CreateObject("Engine");
            go.AddComponent<EngineSound>();
            w.Links.Link(go);
            // The order of adding decides which source is the idle and which loop the others
            // carry, so the returned array matches the band numbers used in the rows. The clip is
            // 2205 samples at 22050 Hz, a tenth of a second, and must loop to keep playing.
            sources = Enumerable.Range(0, 9).Select(_ => { var a = go.AddComponent<AudioSource>(); a.Clip = clip; a.Loop = true; return a; }).ToArray();
        });
        w.Hold(null, 1);
        return (w, sources);
    }

    // Default tables: loop 0 (source 1) spans 500 / 720 / 920 km/h, loop 1 750 / 930 / 1360, loop 6 3335 / 3774 / 4036,
    // loop 7 (source 8) 3882 / 4239 / 4525. A pitch of 0.7 before the frame shows where the rule keeps it.
    [Theory]
    [InlineData(600f, 1, 100f / 220f, 1f - 0.12f + 100f * 0.12f / 220f)] // fading in, pitch rising from 1 − P
    [InlineData(720f, 1, 1f, 1f)]                                      // full volume at Normal, pitch 1
    [InlineData(920f, 1, 1f, 1.12f)]                                   // pitch 1 + P at Max
    [InlineData(950f, 1, 1f - 30f / 110f, 0.7f)]                       // above Max: fades over a quarter of the way to the next Max
    [InlineData(1200f, 1, 0f, 0.7f)]                                   // faded out completely
    [InlineData(600f, 2, 0f, 0.7f)]                                    // below Min: silent, pitch kept
    [InlineData(950f, 2, 1f, 1f + 20f * 0.12f / 430f)]
    [InlineData(4100f, 7, 1f - 64f / (489f / 4f), 0.7f)]
    [InlineData(4300f, 8, 1f, 1f + 61f * 0.18f / 286f)]                // the top loop climbs by P + 0.1
    [InlineData(600f, 0, 0f, 0.7f)]                                    // the idle is off above 10 km/h; its pitch never changes
    [InlineData(-20f, 0, 1f, 0.7f)]                                    // rolling backwards: the idle alone
    [InlineData(-20f, 1, 0f, 0.7f)]
    public void Each_source_fades_and_pitches_over_its_band(float kmh, int source, float volume, float pitch)
    {
        var (w, sources) = DefaultEngine();
        // No row expects a volume of 0.5, so a source the frame failed to write would be caught.
        // For source 1 at 600 km/h the volume is (600 - 500) / (720 - 500) = 0.4545 and the pitch
        // 0.88 + 0.4545 × 0.12 = 0.9345. At 950 it is 30 past its Max, with a fade width of (1360
        // - 920) / 4 = 110, leaving 0.727.
        sources[source].Volume = 0.5f;
        sources[source].Pitch = 0.7f;
        w.RaceStats.velocityToKm = kmh;
        w.Hold(null, 1);
        Assert.Equal(volume, sources[source].Volume, 5);
        Assert.Equal(pitch, sources[source].Pitch, 5);
    }

    [Fact]
    public void Tables_that_are_not_eight_rising_bands_leave_the_engine_silent_with_an_error()
    {
        var w = VehicleWorld.Weightless();
        EngineSound engine = null;
        w.Scene.Build(s =>
        {
            var go = s.CreateObject("Engine");
            engine = go.AddComponent<EngineSound>();
            // The short table is set before the first frame, so the component meets it on
            // starting. Two frames with a single logged error show that it disables itself instead
            // of reporting again.
            engine.MaxRpmTable = new float[] { 920, 1360, 1829 };
            for (int i = 0; i < 9; i++) go.AddComponent<AudioSource>();
        });
        w.Hold(null, 2);
        Assert.False(engine.Enabled);
        Assert.Equal(1, w.Scene.Log.ErrorCount);
    }

    private static (VehicleWorld, Car, AudioSource[]) Running()
    {
        var w = VehicleWorld.Weightless();
        var car = w.Spawn(0, groundTop: 10f);
        w.Hold(null, 1);
        var sources = car.Sound.GetComponents<AudioSource>().ToArray();
        return (w, car, sources);
    }

    [Fact]
    public void All_nine_loops_play_from_the_start_and_only_their_volumes_change()
    {
        var (w, car, sources) = Running();
        Assert.Equal(9, sources.Length);
        Assert.All(sources, s => Assert.True(s.IsPlaying && s.Loop));
        w.RaceStats.velocityToKm = 60f;
        w.Hold(null, 2);
        Assert.All(sources, s => Assert.True(s.IsPlaying));
        // A play count of 1 means the idle was never restarted; loops are faded, not stopped and
        // started.
        Assert.Equal(1, sources[0].PlayCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(9.9f)]
    [InlineData(-30f)]
    public void Below_10_kmh_only_the_idle_loop_is_heard(float kmh)
    {
        var (w, _, sources) = Running();
        w.RaceStats.velocityToKm = kmh;
        w.Hold(null, 1);
        Assert.Equal(1f, sources[0].Volume);
        Assert.All(sources.Skip(1), s => Assert.Equal(0f, s.Volume));
    }

    [Fact]
    public void At_speed_the_idle_is_silent_and_the_loop_of_that_band_plays()
    {
        var (w, car, sources) = Running();
        var e = car.Engine;
        // At the Normal speed of loop 3, source 4 is at full volume and unshifted pitch, whatever
        // numbers the car's table holds.
        w.RaceStats.velocityToKm = e.NormalRpmTable[3];
        w.Hold(null, 1);
        Assert.Equal(0f, sources[0].Volume);
        Assert.Equal(1f, sources[4].Volume);
        Assert.Equal(1f, sources[4].Pitch, 5);
    }

    [Fact]
    public void Muted_every_loop_is_silent_until_unmuted()
    {
        var (w, car, sources) = Running();
        // At standstill the idle would be at full volume, so silence can only come from the mute.
        // Both calls show in the volumes after the next frame.
        w.RaceStats.velocityToKm = 0f;
        car.Engine.MuteAll();
        w.Hold(null, 1);
        Assert.All(sources, s => Assert.Equal(0f, s.Volume));
        car.Engine.UnMuteAll();
        w.Hold(null, 1);
        Assert.Equal(1f, sources[0].Volume);
    }

    [Fact]
    public void Above_its_band_the_top_loop_keeps_what_it_had_at_its_last_frame_inside()
    {
        var (w, car, sources) = Running();
        var e = car.Engine;
        w.RaceStats.velocityToKm = (e.NormalRpmTable[7] + e.MaxRpmTable[7]) / 2f;
        w.Hold(null, 1);
        float volume = sources[8].Volume, pitch = sources[8].Pitch;
        // The other loops fade out over a quarter of the distance to the next Max, but the top
        // loop has no next Max. It therefore holds the volume and pitch from its last frame inside
        // the band, even at twice its Max.
        w.RaceStats.velocityToKm = e.MaxRpmTable[7] * 2f;
        w.Hold(null, 3);
        Assert.Equal(volume, sources[8].Volume);
        Assert.Equal(pitch, sources[8].Pitch);
    }
}
