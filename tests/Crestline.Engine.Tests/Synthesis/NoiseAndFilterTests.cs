/*
 * Checks noise sources and filters by measuring the sound they make rather than comparing stored
 * samples. A test fills a buffer with noise, a tone or a single impulse, runs a filter over it in
 * place, and reads the result through SignalAnalysis as peak, RMS, band energy or strongest
 * frequency. The limits are therefore ranges wide enough for random noise and filter slopes. The
 * last test covers a constructor that refuses its filter type.
 */
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Engine.Tests.Synthesis;

public class NoiseAndFilterTests
{
    /// <summary>
    /// Builds a new NoiseSource per call, so equal seeds restart the same sequence and the results
    /// can be compared sample by sample.
    /// </summary>
    private static float[] White(float seconds, int seed = 1)
    {
        var buf = Synth.Buffer(seconds);
        new NoiseSource(seed).FillWhite(buf);
        return buf;
    }

    [Fact]
    public void Noise_repeats_for_a_seed_differs_between_seeds_and_stays_in_range()
    {
        Assert.Equal(White(0.1f, 7), White(0.1f, 7));
        Assert.NotEqual(White(0.1f, 7), White(0.1f, 8));
        var w = White(1f);
        // Uniform noise this long should come within 1% of full scale; a lower peak would mean the
        // range is not filled.
        Assert.InRange(SignalAnalysis.Peak(w), 0.99f, 1f);
        Assert.Equal(1 / MathF.Sqrt(3), SignalAnalysis.Rms(w), 0.01); // uniform on [-1, 1]

        var pink = Synth.Buffer(2f);
        new NoiseSource(3).FillPink(pink);
        Assert.True(SignalAnalysis.Peak(pink) <= 1f);
        // -3 dB an octave: a band an octave up holds about as much energy, so per Hz it halves.
        float low = SignalAnalysis.BandEnergy(pink, 500, 1000), high = SignalAnalysis.BandEnergy(pink, 8000, 16000);
        // The upper band is 8000 Hz wide against 500 Hz, yet the energies must roughly match, so
        // the ratio centres on 1.
        Assert.InRange(high / low, 0.6f, 1.6f);
        float wl = SignalAnalysis.BandEnergy(w, 500, 1000), wh = SignalAnalysis.BandEnergy(w, 8000, 16000);
        Assert.InRange(wh / wl, 12f, 20f); // white: 16 times the bandwidth, 16 times the energy
    }

    public static TheoryData<string> Sweepers => new() { "one-pole", "biquad" };

    [Theory]
    [MemberData(nameof(Sweepers))]
    public void A_falling_low_pass_sweep_drains_the_high_frequencies(string kind)
    {
        var buf = White(1f);
        if (kind == "one-pole") new OnePoleFilter(FilterType.LowPass, 12000).ProcessSweep(buf, 12000, 150);
        else new BiquadFilter(FilterType.LowPass, 12000).ProcessSweep(buf, 12000, 150);
        // Compares the first quarter, where the cutoff is still high, with the last, where it
        // nears 150 Hz, far below the 4 kHz band floor. The biquad's steeper slope earns the
        // stricter limit.
        int q = buf.Length / 4;
        float early = SignalAnalysis.BandEnergy(buf.AsSpan(0, q), 4000, 20000);
        float late = SignalAnalysis.BandEnergy(buf.AsSpan(buf.Length - q), 4000, 20000);
        Assert.True(late < early * (kind == "biquad" ? 0.001f : 0.05f), $"{kind}: high band went from {early} to {late}");
    }

    [Theory]
    [InlineData(FilterType.LowPass, 1000f, 100f, 0.95f, 1.05f)]
    [InlineData(FilterType.LowPass, 1000f, 10000f, 0f, 0.02f)]
    [InlineData(FilterType.HighPass, 1000f, 10000f, 0.95f, 1.05f)]
    [InlineData(FilterType.HighPass, 1000f, 100f, 0f, 0.02f)]
    [InlineData(FilterType.BandPass, 1000f, 1000f, 0.95f, 1.05f)]
    [InlineData(FilterType.BandPass, 1000f, 8000f, 0f, 0.15f)]
    public void A_biquad_passes_and_stops_the_right_tones(FilterType type, float cutoff, float toneHz, float minGain, float maxGain)
    {
        var buf = Synth.Buffer(0.5f);
        new Oscillator(Waveform.Sine).Render(buf, toneHz);
        // Both levels come from the second half of the buffer, so the filter's start-up transient
        // is left out and the tone's own amplitude cancels in the ratio.
        float before = SignalAnalysis.Rms(buf.AsSpan(buf.Length / 2));
        new BiquadFilter(type, cutoff, q: 2f).Process(buf);
        float gain = SignalAnalysis.Rms(buf.AsSpan(buf.Length / 2)) / before; // after it settles
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void A_struck_comb_rings_at_its_pitch_and_dies_away()
    {
        var buf = Synth.Buffer(1f);
        // One full-scale sample excites all frequencies alike, so what follows is the comb's own
        // ringing.
        buf[0] = 1;
        new CombFilter(330f, decaySeconds: 0.5f, damping: 0.1f).Process(buf);
        // Pitch is read from the first quarter, where the ring has fallen by about 30 dB at most.
        Assert.Equal(330f, SignalAnalysis.DominantFrequency(buf.AsSpan(0, buf.Length / 4)), 2.0);
        // 60 dB in half a second: the second half is far quieter than the first.
        Assert.True(SignalAnalysis.Rms(buf.AsSpan(buf.Length / 2)) < SignalAnalysis.Rms(buf.AsSpan(0, buf.Length / 2)) * 0.05f);
    }

    [Fact]
    public void A_struck_resonator_rings_at_its_loudest_mode_and_its_decay_follows_the_time()
    {
        var buf = Synth.Buffer(1f);
        buf[0] = 1;
        new Resonator().AddMode(523f, 0.8f, 1f).AddMode(1443f, 0.3f, 0.4f).AddMode(2830f, 0.2f, 0.2f).Process(buf);
        Assert.Equal(523f, SignalAnalysis.DominantFrequency(buf), 2.0);
        // The low mode falls 60 dB in 0.8 s: 0.4 s on it has dropped by about 30 dB.
        var sine = Synth.Buffer(1f);
        sine[0] = 1;
        new Resonator().AddMode(523f, 0.8f).Process(sine);
        // Equal windows of 2205 samples, 0.4 s apart, make b / a the decay over that time; a ratio
        // of about 0.032 is -30 dB.
        float a = SignalAnalysis.Rms(sine.AsSpan(0, 2205)), b = SignalAnalysis.Rms(sine.AsSpan(Synth.Samples(0.4f), 2205));
        Assert.Equal(-30, 20 * Math.Log10(b / a), 2.0);
    }

    [Fact]
    public void A_band_pass_one_pole_is_refused_with_a_pointer_to_the_biquad()
    {
        var e = Assert.Throws<ArgumentException>(() => new OnePoleFilter(FilterType.BandPass, 1000));
        Assert.Contains("Biquad", e.Message);
    }
}
