/*
 * Checks the signal measurements against a sine whose results follow from formulas, and against
 * empty, one-sample and silent input, which must give 0.
 */
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Engine.Tests.Synthesis;

public class AnalysisTests
{
    [Fact]
    public void A_sine_measures_as_expected()
    {
        var buf = Synth.Buffer(1f);
        new Oscillator(Waveform.Sine).Render(buf, 441f, 0.5f);
        // A sine with a peak of 0.5 has an RMS of 0.5/√2, about 0.354, and crosses zero twice per
        // cycle, hence 882 for 441 Hz.
        Assert.Equal(0.5f / MathF.Sqrt(2), SignalAnalysis.Rms(buf), 1e-3);
        Assert.Equal(0.5f, SignalAnalysis.Peak(buf), 1e-3);
        Assert.Equal(882f, SignalAnalysis.ZeroCrossingRate(buf), 2.0);
        Assert.Equal(441f, SignalAnalysis.DominantFrequency(buf), 0.2);
        Assert.True(SignalAnalysis.BandEnergy(buf, 400, 480) > SignalAnalysis.BandEnergy(buf, 500, 22050) * 1000);
    }

    [Fact]
    public void Empty_or_silent_input_measures_zero()
    {
        Assert.Equal(0f, SignalAnalysis.Rms(ReadOnlySpan<float>.Empty));
        Assert.Equal(0f, SignalAnalysis.ZeroCrossingRate(new float[1]));
        Assert.Equal(0f, SignalAnalysis.DominantFrequency(new float[1000]));
    }
}
