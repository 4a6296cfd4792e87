using Crestline.Engine.Audio.Mixing;
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Engine.Tests.Audio;

public class LimiterAndMeterTests
{
    private const int Rate = 44100;

    private static float[] Sine(float hz, float amplitude, float seconds, float phase = 0f)
    {
        var x = new float[(int)(seconds * Rate)];
        for (int i = 0; i < x.Length; i++) x[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * (i % Rate) / Rate + phase));
        return x;
    }

    [Fact]
    public void The_limiter_never_passes_the_ceiling_ramps_its_gain_and_leaves_quiet_sound_as_it_was()
    {
        var limiter = new PeakLimiter(Rate, 0.5f);
        // Quiet, then a burst four times too loud, then quiet again.
        var x = Sine(220, 0.3f, 0.3f).Concat(Sine(220, 2f, 0.05f)).Concat(Sine(220, 0.3f, 1f)).ToArray();
        var y = (float[])x.Clone();
        var gains = new float[y.Length];
        for (int i = 0; i < y.Length; i += 64)
        {
            limiter.Process(y.AsSpan(i, Math.Min(64, y.Length - i)));
            gains[i] = limiter.Gain;
        }
        int delay = limiter.Lookahead;
        Assert.True(y.Max(MathF.Abs) <= 0.5f + 1e-6f);
        // Before the burst's look-ahead the signal is only delayed.
        for (int i = delay; i < Rate * 0.3f - 2 * delay; i++) Assert.Equal(x[i - delay], y[i], 1e-6f);
        Assert.InRange(limiter.MinimumGain, 0.2f, 0.26f);
        // Back to (nearly) untouched within a second of release.
        Assert.True(limiter.Gain > 0.97f, $"gain {limiter.Gain} a second after the burst");
        // The gain steps by no more than a full swing over the look-ahead at a time (no clicks).
        float worst = 0;
        float last = 1f;
        var probe = new PeakLimiter(Rate, 0.5f);
        var one = new float[1];
        foreach (float v in x)
        {
            one[0] = v;
            probe.Process(one);
            worst = MathF.Max(worst, MathF.Abs(probe.Gain - last));
            last = probe.Gain;
        }
        Assert.True(worst <= 1f / probe.Lookahead + 1e-4f, $"the gain jumps by {worst} in one sample");
    }

    [Fact]
    public void The_meter_reads_the_reference_tone_and_peaks_between_samples()
    {
        // A full-scale 997 Hz sine in one channel reads −3.01 LUFS; at −20 dBFS, −23.01.
        var reference = LoudnessMeter.Measure(Sine(997, 0.1f, 10f), Rate);
        Assert.Equal(-23.01, reference.Integrated, 0.1);
        Assert.Equal(0, reference.Range, 0.2);
        Assert.Equal(-20, reference.SamplePeak, 0.05);
        Assert.Equal(0, reference.ClippedSamples);

        // A quarter-rate sine sampled 45° off its crests: the samples reach 0.707 of a crest the signal has.
        var between = LoudnessMeter.Measure(Sine(Rate / 4f, 0.5f, 1f, MathF.PI / 4), Rate);
        Assert.Equal(-9.03, between.SamplePeak, 0.05);
        Assert.Equal(-6.02, between.TruePeak, 0.3);

        var clipped = LoudnessMeter.Measure(Sine(100, 1.5f, 1f), Rate);
        Assert.True(clipped.ClippedSamples > 0);
    }

    [Fact]
    public void The_meter_gives_a_loud_and_quiet_programme_its_range()
    {
        // Ten seconds at −20 dBFS then ten at −30 dBFS, twice: a range of about 10 LU.
        var loud = Sine(997, 0.1f, 10f);
        var quiet = Sine(997, 0.0316f, 10f);
        var programme = loud.Concat(quiet).Concat(loud).Concat(quiet).ToArray();
        var m = LoudnessMeter.Measure(programme, Rate);
        Assert.InRange(m.Range, 9f, 10.5f);
        Assert.True(m.Integrated < -23 && m.Integrated > -27, m.ToString());
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Measure(new float[Rate * 2], Rate).Integrated);
    }
}
