/*
 * Checks envelopes, fades, mixing and 16-bit conversion against results that can be worked out by
 * hand. The shaping and mixing helpers change the buffer they are given, so a test fills a buffer,
 * calls the helper and reads the same buffer back, with SignalAnalysis measuring the peak where
 * noise makes single samples unpredictable.
 */
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Engine.Tests.Synthesis;

public class EnvelopeAndMixTests
{
    /// <summary>
    /// With a gate of 1 s the attack ends at 0.1 s, the decay at 0.3 s, and the release runs from 1
    /// s to 1.4 s.
    /// </summary>
    private static readonly Adsr Note = new(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.4f);

    [Theory]
    [InlineData(0f, 1f, 0f)]        // silent at the start
    [InlineData(0.05f, 1f, 0.5f)]   // half way up the attack
    [InlineData(0.1f, 1f, 1f)]      // top of the attack
    [InlineData(0.3f, 1f, 0.5f)]    // decay ends on the sustain level
    [InlineData(0.9f, 1f, 0.5f)]    // held
    [InlineData(1.4f, 1f, 0f)]      // release ends at silence
    [InlineData(0.45f, 0.05f, 0f)]  // let go half way up the attack: released from 0.5, gone 0.4 s later
    [InlineData(-1f, 1f, 0f)]
    public void Adsr_levels_land_on_each_stage_boundary(float t, float gate, float expected)
    {
        Assert.Equal(expected, Note.LevelAt(t, gate), 1e-4);
    }

    /// <summary>
    /// At 0.2 s, half way through the decay from 1 to 0.5, a straight line would give 0.75; the
    /// limit of 0.6 demands a steeper start.
    /// </summary>
    [Fact]
    public void Adsr_decay_and_release_fall_steeply_first_and_never_rise()
    {
        var levels = new float[Synth.Samples(Note.Length(1f))];
        Note.Render(levels, 1f);
        int attackEnd = Synth.Samples(0.1f);
        // Starts past the attack, the only stage that rises, and allows 1e-6 for rounding.
        for (int i = attackEnd + 1; i < levels.Length; i++) Assert.True(levels[i] <= levels[i - 1] + 1e-6f, $"level rose at sample {i}");
        // exponential-style: the first half of the decay does most of the falling
        Assert.True(Note.LevelAt(0.2f, 1f) < 0.6f);
    }

    [Fact]
    public void Exponential_glides_hit_both_ends_with_the_geometric_mean_in_the_middle()
    {
        var g = new float[101];
        Envelope.Exponential(g, 100f, 400f);
        Assert.Equal(100f, g[0], 1e-3);
        // The geometric mean is √(100 × 400) = 200; a linear glide would give 250.
        Assert.Equal(200f, g[50], 1e-2);
        Assert.Equal(400f, g[100], 1e-3);
        Assert.Throws<ArgumentOutOfRangeException>(() => Envelope.Exponential(g, 0f, 400f));
    }

    [Fact]
    public void Normalising_sets_the_peak_below_full_scale_and_leaves_silence_alone()
    {
        var buf = new float[1000];
        new NoiseSource(4).FillWhite(buf, 3f);
        float gain = Mix.Normalize(buf, 0.7f);
        Assert.Equal(0.7f, SignalAnalysis.Peak(buf), 1e-6);
        // A gain under 0.25 means the noise peaked above 0.7 / 0.25 = 2.8, so it really was scaled
        // down.
        Assert.True(gain < 0.25f);

        var quiet = new float[100];
        // Silence has no peak to divide by, so the gain stays 1.
        Assert.Equal(1f, Mix.Normalize(quiet));
        Assert.All(quiet, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Soft_clip_rounds_loud_peaks_under_one_and_keeps_quiet_sound_nearly_linear()
    {
        var buf = new[] { 0.01f, -0.02f, 3f, -10f };
        Mix.SoftClip(buf);
        Assert.Equal(0.01f, buf[0], 1e-5);
        Assert.Equal(-0.02f, buf[1], 1e-5);
        Assert.InRange(buf[2], 0.99f, 1f);
        Assert.InRange(buf[3], -1f, -0.99f);
    }

    [Fact]
    public void Mixing_layers_at_an_offset_and_fades_remove_the_edges()
    {
        var dst = new float[10];
        // Five samples at offset 7 overrun a buffer of ten: three land at 7, 8 and 9, halved by
        // the gain, and the rest are dropped.
        Mix.Add(dst, new float[] { 1, 1, 1, 1, 1 }, 0.5f, offset: 7);
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0.5f, 0.5f, 0.5f }, dst);

        var tone = Synth.Buffer(0.2f);
        new Oscillator(Waveform.Saw).Render(tone, 200f);
        Envelope.ApplyFades(tone, 0.005f, 0.01f);
        Assert.Equal(0f, tone[0]);
        Assert.True(MathF.Abs(tone[^1]) < 0.01f);
    }

    [Fact]
    public void Pcm_conversion_rounds_clamps_and_keeps_the_rate()
    {
        var clip = Pcm16.ToClip("beep", new[] { 0f, 0.5f, -0.5f, 1.5f, -2f, float.NaN });
        // Half scale is 0.5 × 32767 = 16383.5, rounded away from zero to 16384. Input beyond ±1 is
        // held at ±32767, and NaN becomes 0.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 0 }, clip.Samples);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(0.5f, Pcm16.ToFloats(clip.Samples)[1], 1e-4);
    }
}
