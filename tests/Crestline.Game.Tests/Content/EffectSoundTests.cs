/*
 * Measures the decoded crash, coin and click clips, since a synthesized sound can't be compared
 * with a stored recording. The checks cover level, length, spectral balance and pitch, and a
 * correlation of each pair of crashes shows that they are separate sounds.
 */
using Crestline.Engine.Audio.Synthesis;
using Crestline.Game.Content.Sound;

namespace Crestline.Game.Tests.Content;

public class EffectSoundTests
{
    [Fact]
    public void The_three_crashes_differ_stay_below_full_scale_and_darken_as_they_fade()
    {
        var crashes = CrashSounds.Get();
        Assert.Equal(3, crashes.Length);
        var floats = crashes.Select(c => Pcm16.ToFloats(c.Samples)).ToArray();
        foreach (var (clip, x) in crashes.Zip(floats))
        {
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
            float peak = SignalAnalysis.Peak(x);
            Assert.InRange(peak, 0.3f, 0.95f);
            Assert.InRange(clip.Length, 0.3f, 1.2f);
            // The falling low-pass: the top of the spectrum dies away faster than the body of it.
            int q = Synth.Samples(0.08f);
            // Both windows last 0.08 s. The length check above guarantees at least 0.3 s, so the
            // half after the midpoint has 0.15 s and the tail window fits.
            var head = new ReadOnlySpan<float>(x, 0, q);
            var tail = new ReadOnlySpan<float>(x, x.Length / 2, q);
            // Dividing high band by low band cancels the overall fade, so only a change of tone
            // colour moves the ratio.
            float headRatio = SignalAnalysis.BandEnergy(head, 4000, 16000) / SignalAnalysis.BandEnergy(head, 100, 4000);
            float tailRatio = SignalAnalysis.BandEnergy(tail, 4000, 16000) / SignalAnalysis.BandEnergy(tail, 100, 4000);
            Assert.True(tailRatio < headRatio * 0.5f, $"{clip.Name} does not darken ({headRatio} then {tailRatio})");
        }
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
                Assert.True(Correlation(floats[a], floats[b]) < 0.5f, $"crash {a + 1} and crash {b + 1} sound alike");
    }

    [Fact]
    public void The_coin_chimes_up_a_fourth_and_the_click_is_short_and_soft()
    {
        var coin = Pcm16.ToFloats(UiSounds.Coin.Samples);
        float first = SignalAnalysis.DominantFrequency(new ReadOnlySpan<float>(coin, 0, Synth.Samples(0.07f)), minHz: 300, maxHz: 5000);
        // The windows end at 0.07 s and start at 0.12 s, which keeps the change of note out of
        // both. 1318.5 / 987.8 is about 4/3, a fourth.
        float second = SignalAnalysis.DominantFrequency(new ReadOnlySpan<float>(coin, Synth.Samples(0.12f), Synth.Samples(0.1f)), minHz: 300, maxHz: 5000);
        Assert.Equal(987.8f, first, 15f);
        Assert.Equal(1318.5f, second, 15f);
        Assert.True(SignalAnalysis.Peak(coin) < 0.9f);
        var click = Pcm16.ToFloats(UiSounds.Click.Samples);
        Assert.True(UiSounds.Click.Length < 0.1f);
        Assert.InRange(SignalAnalysis.Peak(click), 0.05f, 0.6f);
    }

    private static float Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        // The absolute value makes an inverted copy count as alike, and 1e-12 avoids 0/0 on
        // silence.
        return (float)Math.Abs(ab / Math.Sqrt(aa * bb + 1e-12));
    }
}
