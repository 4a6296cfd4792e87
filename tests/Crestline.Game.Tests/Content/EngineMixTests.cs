/*
 * Pins down how a speed becomes a volume and a pitch for each engine channel, the idle being
 * channel 0 and the eight loops following it. EngineMix.Evaluate writes into arrays owned by the
 * caller and leaves some entries untouched, so what an array held before the call is part of the
 * result. Fresh therefore supplies known starting values, and two tests call Evaluate twice on the
 * same arrays to see what survives. The last test covers refused arguments and band tables.
 */
using Crestline.Game.Content.Sound;

namespace Crestline.Game.Tests.Content;

public class EngineMixTests
{
    /// <summary>
    /// NaN cannot be mistaken for a real expected pitch, but it equals nothing under ==, so it has
    /// to be detected with IsNaN.
    /// </summary>
    private const float Unchanged = float.NaN;

    // Speed, channel (0 idle, loop i is i + 1), expected volume, expected pitch (NaN: left as it was, 1).
    [Theory]
    [InlineData(600f, 1, 100f / 220f, 1 - 0.12f + 100f * 0.12f / 220f)] // loop 0 fading in
    [InlineData(600f, 2, 0f, Unchanged)]                                  // loop 1 not yet started
    [InlineData(600f, 8, 0f, Unchanged)]
    [InlineData(600f, 0, 0f, Unchanged)]                                  // idle off above 10 km/h
    [InlineData(950f, 1, 1 - 30f / 110f, Unchanged)]                      // loop 0 above its max: fading, pitch held
    [InlineData(920f, 1, 1f, 1.12f)]                                       // top of loop 0's band
    [InlineData(720f, 1, 1f, 1f)]                                          // loop 0 reaches full volume
    [InlineData(1100f, 1, 0f, Unchanged)]                                  // faded right out (computed below 0)
    [InlineData(4525f, 8, 1f, 1 + 0.08f + 0.1f)]                           // the last loop climbs 0.1 further
    [InlineData(5f, 0, 1f, Unchanged)]                                     // standstill: the idle alone
    [InlineData(5f, 1, 0f, Unchanged)]
    [InlineData(-20f, 0, 1f, Unchanged)]                                   // rolling backwards
    [InlineData(-20f, 4, 0f, Unchanged)]
    public void Default_tables_give_the_expected_volume_and_pitch(float speed, int channel, float volume, float pitch)
    {
        // The cases trace loop 0 through its band: it starts at 500, is full at 720, holds to 920
        // and is gone by 1030. At 600 the volume is 100 / 220 = 0.455 and the pitch 0.88 + 0.055 =
        // 0.935; at 1100 the fade gives 1 - 180 / 110, below zero, and is clamped to 0.
        var (vol, pit) = Fresh();
        EngineMix.Evaluate(EngineBandTables.Default, speed, vol, pit);
        Assert.Equal(volume, vol[channel], 5);
        Assert.Equal(float.IsNaN(pitch) ? 1f : pitch, pit[channel], 5);
    }

    [Fact]
    public void Below_ten_only_the_idle_plays()
    {
        var (vol, pit) = Fresh();
        EngineMix.Evaluate(EngineBandTables.Default, 9.9f, vol, pit);
        Assert.Equal(1f, vol[EngineMix.IdleChannel]);
        for (int i = 0; i < 8; i++) Assert.Equal(0f, vol[EngineMix.LoopChannel(i)]);
    }

    [Fact]
    public void The_last_loop_keeps_what_it_had_inside_its_band()
    {
        var (vol, pit) = Fresh();
        EngineMix.Evaluate(EngineBandTables.Default, 4400f, vol, pit);
        float v = vol[8], p = pit[8];
        // The same arrays go in again on purpose: 6000 lies beyond the last band, and the values
        // left by the call at 4400 must remain.
        EngineMix.Evaluate(EngineBandTables.Default, 6000f, vol, pit);
        Assert.Equal(v, vol[8]);
        Assert.Equal(p, pit[8]);
    }

    [Fact]
    public void Silenced_every_loop_is_quiet_and_pitches_stay()
    {
        var (vol, pit) = Fresh();
        EngineMix.Evaluate(EngineBandTables.Default, 2500f, vol, pit);
        // A copy is needed because Evaluate writes in place; keeping the reference would compare
        // the array with itself.
        var before = pit.ToArray();
        EngineMix.Evaluate(EngineBandTables.Default, 2500f, vol, pit, silenced: true);
        Assert.All(vol, v => Assert.Equal(0f, v));
        Assert.Equal(before, pit);
    }

    [Fact]
    public void Misuse_is_refused()
    {
        var (vol, pit) = Fresh();
        Assert.Throws<ArgumentException>(() => EngineMix.Evaluate(EngineBandTables.Default, 100f, new float[8], pit));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineMix.Evaluate(EngineBandTables.Default, float.NaN, vol, pit));
        // Eight rising values have the right count and order, so the first refusal below comes
        // from passing the same table four times, which leaves the bands no width.
        var flat = new float[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        Assert.Throws<ArgumentException>(() => new EngineBandTables(flat, flat, flat, flat));
        Assert.Throws<ArgumentException>(() => new EngineBandTables(new float[7], flat, flat, flat));
    }

    private static (float[] Volumes, float[] Pitches) Fresh()
    {
        // Pitches start at 1 and volumes at 0, so an entry that Evaluate skips is recognisable by
        // its starting value.
        var pitches = new float[EngineMix.Channels];
        Array.Fill(pitches, 1f);
        return (new float[EngineMix.Channels], pitches);
    }
}
