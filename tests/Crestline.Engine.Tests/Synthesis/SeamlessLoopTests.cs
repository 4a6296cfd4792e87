/*
 * Verifies that rendered sound can repeat without a click where its end meets its start. ForPitch
 * picks a length and a nearby frequency that agree on whole cycles, CreateBuffer supplies a work
 * buffer longer than the loop, and Close turns that render into the finished loop. Sources and
 * stateful filters must therefore run on the work buffer before Close, using loop.Frequency and
 * Fit rather than the rates first asked for. The seam is judged by the Steps helper against the
 * signal's own sample-to-sample movement.
 */
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Engine.Tests.Synthesis;

public class SeamlessLoopTests
{
    // The jump from the loop's last sample back to its first, against the biggest step inside it.
    private static (float Seam, float Largest) Steps(float[] loop)
    {
        // Stays 0 for a single sample; the loop must not be empty, since the seam reads its first
        // and last elements.
        float largest = 0;
        for (int i = 1; i < loop.Length; i++) largest = MathF.Max(largest, MathF.Abs(loop[i] - loop[i - 1]));
        return (MathF.Abs(loop[0] - loop[^1]), largest);
    }

    [Theory]
    [InlineData(40f, 1f)]
    [InlineData(55f, 0.8f)]
    [InlineData(97.3f, 0.5f)]
    [InlineData(233f, 0.37f)]
    public void A_loop_holds_whole_cycles_of_a_pitch_close_to_the_one_asked(float hz, float seconds)
    {
        var loop = SeamlessLoop.ForPitch(hz, seconds);
        // Half a second of 97.3 Hz would be 48.65 cycles and could not join up, so pitch or length
        // has to give. The next two checks limit that to 0.2% of the pitch and one cycle of the
        // duration.
        Assert.Equal(loop.Cycles, loop.Frequency * loop.Length / loop.SampleRate, 1e-3);
        Assert.Equal(hz, loop.Frequency, hz * 0.002);
        Assert.Equal(seconds, loop.Length / (float)loop.SampleRate, 1.0 / hz);
        // A modulation rate needs whole cycles too, or the wobble would jump at the seam even when
        // the tone does not.
        float lfo = loop.Fit(7.3f);
        Assert.Equal(Math.Round(lfo * loop.Length / loop.SampleRate), lfo * loop.Length / loop.SampleRate, 1e-3);
    }

    [Fact]
    public void Closing_leaves_a_periodic_tone_as_it_was()
    {
        var loop = SeamlessLoop.ForPitch(61f, 0.5f);
        var work = loop.CreateBuffer();
        new Oscillator(Waveform.Saw) { MaxHarmonics = 10 }.Render(work, loop.Frequency);
        var closed = loop.Close(work);
        Assert.Equal(loop.Length, closed.Length);
        // In a tone that repeats with the loop, the samples past its end match those at its start,
        // so joining them should change nothing beyond a small rounding margin.
        for (int i = 0; i < closed.Length; i++) Assert.Equal(work[i], closed[i], 2e-3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_engine_tone_loop_joins_its_end_to_its_start(bool withNoise)
    {
        // The recipe the game's engine sounds follow: saw plus a narrow pulse an octave up, a
        // little pink noise, and a slow lumpy wobble, all fitted to the loop.
        var loop = SeamlessLoop.ForPitch(48f, 1f);
        var work = loop.CreateBuffer();
        new Oscillator(Waveform.Saw) { MaxHarmonics = 12 }.Render(work, loop.Frequency, 0.6f);
        new Oscillator(Waveform.Pulse) { PulseWidth = 0.3f, MaxHarmonics = 8 }.Accumulate(work, loop.Frequency * 2, 0.25f);
        if (withNoise) new NoiseSource(9).AccumulatePink(work, 0.15f);
        var wobble = new Oscillator(Waveform.Sine);
        float lfo = loop.Fit(6f);
        // The sine swings the gain between 0.6 and 1.0.
        for (int i = 0; i < work.Length; i++) work[i] *= 0.8f + 0.2f * wobble.Next(lfo);
        new OnePoleFilter(FilterType.LowPass, 3000).Process(work); // stateful steps go before Close
        var samples = loop.Close(work);
        Mix.Normalize(samples, 0.25f);

        var (seam, largest) = Steps(samples);
        Assert.True(seam <= largest, $"seam jump {seam} is bigger than any step inside the loop ({largest})");
        Assert.Equal(loop.Frequency, SignalAnalysis.DominantFrequency(samples, minHz: 30), 1.0);
        var clip = Pcm16.ToClip("engine-0", samples);
        Assert.Equal(loop.Length, clip.Samples.Length);
        // Widening to int first matters because Math.Abs throws on short.MinValue. The limit is
        // 8191.75 plus one step for rounding.
        Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) <= 0.25 * 32767 + 1);
    }

    [Fact]
    public void Noise_alone_loops_without_a_jump_after_closing()
    {
        var loop = SeamlessLoop.ForPitch(100f, 0.25f, crossfadeSeconds: 0.02f);
        var work = loop.CreateBuffer();
        new NoiseSource(2).FillPink(work);
        new BiquadFilter(FilterType.LowPass, 800).Process(work); // smooth enough that steps are small
        // Slicing an array copies it, so raw keeps the unclosed samples whatever Close does with
        // work.
        var raw = work[..loop.Length];
        var closed = loop.Close(work);
        var (rawSeam, rawLargest) = Steps(raw);
        var (seam, largest) = Steps(closed);
        Assert.True(seam <= largest * 0.5f, $"closed seam {seam} vs largest step {largest}");
        Assert.True(rawSeam > seam, "the unclosed noise should have jumped more at the seam");
    }

    [Fact]
    public void Closing_too_short_a_render_fails_saying_how_much_is_needed()
    {
        var loop = SeamlessLoop.ForPitch(50f, 0.5f);
        // Exactly loop.Length samples is still too few, because Close needs the extra tail that
        // RenderLength includes.
        var e = Assert.Throws<ArgumentException>(() => loop.Close(new float[loop.Length]));
        Assert.Contains(loop.RenderLength.ToString(), e.Message);
    }
}
