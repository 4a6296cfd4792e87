/*
 * Pins down the oscillator's pitch, band limiting, phase and argument checks. Waves are rendered
 * into buffers and judged by their spectrum, while phase continuity is checked by exact sample
 * equality. An Oscillator keeps its phase between calls, so the tests create a new one wherever a
 * wave must start from the beginning.
 */
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Engine.Tests.Synthesis;

public class OscillatorTests
{
    [Theory]
    [InlineData(Waveform.Saw, 55f)]
    [InlineData(Waveform.Saw, 110f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Pulse, 220f)]
    [InlineData(Waveform.Triangle, 330f)]
    [InlineData(Waveform.Sine, 1000f)]
    public void The_strongest_frequency_is_the_set_pitch_and_the_wave_starts_at_zero(Waveform shape, float hz)
    {
        var osc = new Oscillator(shape);
        var buf = Synth.Buffer(0.5f);
        osc.Render(buf, hz);
        // The tolerance scales with pitch: 0.165 Hz at 55 Hz, 3 Hz at 1000 Hz.
        Assert.Equal(hz, SignalAnalysis.DominantFrequency(buf), hz * 0.003);
        Assert.Equal(0f, buf[0], 1e-6);
        Assert.InRange(SignalAnalysis.Peak(buf), 0.8f, 1.25f); // about full scale, Gibbs ripple included
    }

    [Theory]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Pulse)]
    public void High_notes_do_not_alias_below_their_pitch(Waveform shape)
    {
        // A naive 3 kHz saw folds its upper harmonics back down across the whole spectrum;
        // summed below Nyquist, nothing at all lies under the fundamental.
        var buf = Synth.Buffer(0.5f);
        new Oscillator(shape).Render(buf, 3000f);
        // The band stops 200 Hz short of the fundamental, so spectral leakage from the 3 kHz peak
        // is not mistaken for aliasing.
        float below = SignalAnalysis.BandEnergy(buf, 20, 2800);
        float total = SignalAnalysis.BandEnergy(buf, 0, 22050);
        Assert.True(below < total * 1e-4, $"{below / total:E2} of the energy lies below the pitch");
    }

    [Fact]
    public void Fewer_harmonics_give_a_duller_tone()
    {
        var full = Synth.Buffer(0.5f);
        var mellow = Synth.Buffer(0.5f);
        new Oscillator(Waveform.Saw).Render(full, 110f);
        // Four harmonics of 110 Hz end at 440 Hz, under the 600 Hz floor of the band compared
        // next, so that band should be almost empty.
        new Oscillator(Waveform.Saw) { MaxHarmonics = 4 }.Render(mellow, 110f);
        Assert.True(SignalAnalysis.BandEnergy(mellow, 600, 20000) < SignalAnalysis.BandEnergy(full, 600, 20000) * 1e-3);
        Assert.Equal(110f, SignalAnalysis.DominantFrequency(mellow), 0.5);
    }

    [Fact]
    public void A_pitch_per_sample_glides_and_the_phase_carries_over_between_calls()
    {
        // Holds one frequency per output sample, so it must be as long as the buffer it drives.
        var glide = new float[Synth.SampleRate];
        Envelope.Exponential(glide, 200f, 400f);
        var buf = new float[glide.Length];
        new Oscillator(Waveform.Sine).Render(buf, glide);
        int q = buf.Length / 8;
        // The glide covers an octave in one second, so the first eighth runs from 200 to about 218
        // Hz and the last from about 367 to 400 Hz. The tolerances span those drifts.
        Assert.Equal(210f, SignalAnalysis.DominantFrequency(buf.AsSpan(0, q)), 12.0);
        Assert.Equal(385f, SignalAnalysis.DominantFrequency(buf.AsSpan(buf.Length - q)), 15.0);

        // Rendering in two halves gives the same samples as one go.
        var one = new float[1000];
        var two = new float[1000];
        new Oscillator(Waveform.Saw).Render(one, 123f);
        // Both calls must go through this same variable, because the second part continues from
        // the phase the first left after 377 samples. A restart at zero would break the exact
        // comparison.
        var osc = new Oscillator(Waveform.Saw);
        osc.Render(two.AsSpan(0, 377), 123f);
        osc.Render(two.AsSpan(377), 123f);
        Assert.Equal(one, two);
    }

    [Fact]
    public void A_default_oscillator_fails_loudly_instead_of_making_noise()
    {
        // A default value skips the constructor, so Next has to detect the missing setup itself.
        var osc = default(Oscillator);
        Assert.Throws<InvalidOperationException>(() => osc.Next(100));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Oscillator(Waveform.Pulse) { PulseWidth = 0 });
    }
}
