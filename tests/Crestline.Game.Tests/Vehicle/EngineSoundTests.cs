using Crestline.Engine;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Vehicle;

public class EngineSoundTests
{
    private static readonly EngineSound Defaults = new();

    // Default tables: loop 0 spans 500 / 720 / 920 km/h, loop 1 750 / 930 / 1360, loop 6 3335 / 3774 / 4036, loop 7 3882 / 4239 / 4525.
    [Theory]
    [InlineData(600f, 0, 0.5f, 0.5f, 100f / 220f, 1f - 0.12f + 100f * 0.12f / 220f)] // fading in, pitch rising from 1 − P
    [InlineData(720f, 0, 0.5f, 0.5f, 1f, 1f)]                                      // full volume at Normal, pitch 1
    [InlineData(920f, 0, 0.5f, 0.5f, 1f, 1.12f)]                                   // pitch 1 + P at Max
    [InlineData(950f, 0, 0.5f, 0.7f, 1f - 30f / 110f, 0.7f)]                       // above Max: fades out over a quarter of the way to the next Max, pitch kept
    [InlineData(1200f, 0, 0.5f, 0.7f, 0f, 0.7f)]                                   // faded out completely
    [InlineData(600f, 1, 0.5f, 0.7f, 0f, 0.7f)]                                    // below Min: silent, pitch kept
    [InlineData(950f, 1, 0f, 0.7f, 1f, 1f + 20f * 0.12f / 430f)]
    [InlineData(4100f, 6, 1f, 1f, 1f - 64f / (489f / 4f), 1f)]
    [InlineData(4300f, 7, 0f, 1f, 1f, 1f + 61f * 0.18f / 286f)]                    // the top loop climbs by P + 0.1
    [InlineData(5000f, 7, 0.8f, 1.1f, 0.8f, 1.1f)]                                 // above the top loop's Max: kept as it was
    [InlineData(-20f, 0, 0.5f, 0.7f, 0f, 0.7f)]                                    // rolling backwards: silent
    public void A_loop_fades_and_pitches_over_its_band(float kmh, int loop, float volume, float pitch, float expectedVolume, float expectedPitch)
    {
        EngineSound.MixLoop(kmh, loop, Defaults.MinRpmTable, Defaults.NormalRpmTable, Defaults.MaxRpmTable, Defaults.PitchingTable, Defaults.RangeDivider, ref volume, ref pitch);
        Assert.Equal(expectedVolume, volume, 5);
        Assert.Equal(expectedPitch, pitch, 5);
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
        w.RaceStats.velocityToKm = e.MaxRpmTable[7] * 2f;
        w.Hold(null, 3);
        Assert.Equal(volume, sources[8].Volume);
        Assert.Equal(pitch, sources[8].Pitch);
    }
}
