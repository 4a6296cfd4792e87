namespace Crestline.Engine.Audio.Synthesis;

/// <summary>What <see cref="LoudnessMeter.Measure"/> found in a mono signal.</summary>
/// <param name="Integrated">Gated integrated loudness, LUFS (−∞ for silence).</param>
/// <param name="Range">Loudness range, LU: the spread of the 3-second loudness from its 10th to its 95th percentile.</param>
/// <param name="TruePeak">Largest level between samples (four times oversampled), dBTP.</param>
/// <param name="SamplePeak">Largest sample, dBFS.</param>
/// <param name="ClippedSamples">Samples at or past full scale.</param>
public readonly record struct Loudness(double Integrated, double Range, double TruePeak, double SamplePeak, int ClippedSamples)
{
    public override string ToString() =>
        $"integrated {Integrated:0.0} LUFS, range {Range:0.0} LU, true peak {TruePeak:0.0} dBTP, sample peak {SamplePeak:0.0} dBFS, {ClippedSamples} clipped";
}

/// <summary>
/// The broadcast loudness meter (ITU-R BS.1770 with the EBU loudness range), for a mono signal at
/// any rate: K-weighting, 400 ms blocks every 100 ms gated at −70 LUFS and 10 LU below the ungated
/// mean for the integrated figure; 3 s windows gated at −70 LUFS and 20 LU below for the range; the
/// true peak from the signal four times oversampled. A mono signal is measured as one channel, as
/// a meter fed only the left input would.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>
    /// What a mono mix measures once it is played the same on both sides of a stereo output, as the
    /// desktop plays the game: both channels count, so the loudness is 3 dB above the mono figure
    /// (the range and the peaks do not change).
    /// </summary>
    public static Loudness MeasureOnBothSides(ReadOnlySpan<float> samples, int sampleRate)
    {
        var mono = Measure(samples, sampleRate);
        return mono with { Integrated = mono.Integrated + 10 * Math.Log10(2) };
    }

    public static Loudness Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var weighted = KWeighted(samples, sampleRate);

        // Mean squares of every 100 ms step, from which 400 ms blocks and 3 s windows are summed.
        int step = sampleRate / 10;
        int steps = weighted.Length / step;
        var stepPower = new double[steps];
        for (int k = 0; k < steps; k++)
        {
            double acc = 0;
            for (int i = k * step, e = i + step; i < e; i++) acc += weighted[i] * weighted[i];
            stepPower[k] = acc / step;
        }
        double integrated = Integrated(Windows(stepPower, 4), -10);
        double range = Range(Windows(stepPower, 30));

        double samplePeak = 0;
        int clipped = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double a = Math.Abs(samples[i]);
            if (a > samplePeak) samplePeak = a;
            if (a >= 1.0) clipped++;
        }
        double truePeak = Math.Max(samplePeak, OversampledPeak(samples));
        return new Loudness(integrated, range, Db(truePeak), Db(samplePeak), clipped);
    }

    /// <summary>The loudness (LUFS) of a mean square of K-weighted samples.</summary>
    public static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    private static double Db(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;

    private static double[] Windows(double[] stepPower, int width)
    {
        if (stepPower.Length < width) return Array.Empty<double>();
        var w = new double[stepPower.Length - width + 1];
        for (int k = 0; k < w.Length; k++)
        {
            double acc = 0;
            for (int j = 0; j < width; j++) acc += stepPower[k + j];
            w[k] = acc / width;
        }
        return w;
    }

    private static double Integrated(double[] blocks, double relativeGate)
    {
        double sum = 0; int n = 0;
        foreach (var z in blocks) if (Lufs(z) > -70) { sum += z; n++; }
        if (n == 0) return double.NegativeInfinity;
        double gate = Lufs(sum / n) + relativeGate;
        sum = 0; n = 0;
        foreach (var z in blocks) if (Lufs(z) > -70 && Lufs(z) > gate) { sum += z; n++; }
        return n == 0 ? double.NegativeInfinity : Lufs(sum / n);
    }

    private static double Range(double[] windows)
    {
        var above = new List<double>();
        double sum = 0;
        foreach (var z in windows) if (Lufs(z) > -70) { above.Add(z); sum += z; }
        if (above.Count == 0) return 0;
        double gate = Lufs(sum / above.Count) - 20;
        var levels = above.Select(Lufs).Where(l => l > gate).OrderBy(l => l).ToArray();
        if (levels.Length == 0) return 0;
        return Percentile(levels, 0.95) - Percentile(levels, 0.10);
    }

    private static double Percentile(double[] sorted, double p)
    {
        double at = p * (sorted.Length - 1);
        int i = (int)Math.Floor(at);
        if (i + 1 >= sorted.Length) return sorted[^1];
        return sorted[i] + (sorted[i + 1] - sorted[i]) * (at - i);
    }

    // The two K-weighting stages (a high shelf for the head, a high-pass under 40 Hz), made for
    // any sample rate from their analogue prototypes.
    private static float[] KWeighted(ReadOnlySpan<float> x, int fs)
    {
        var y = new float[x.Length];
        double k = Math.Tan(Math.PI * 1681.974450955533 / fs);
        double q = 0.7071752369554196, vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = (b0: (vh + vb * k / q + k * k) / a0, b1: 2 * (k * k - vh) / a0, b2: (vh - vb * k / q + k * k) / a0,
                     a1: 2 * (k * k - 1) / a0, a2: (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / fs);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var high = (b0: 1.0, b1: -2.0, b2: 1.0, a1: 2 * (k * k - 1) / a0, a2: (1 - k / q + k * k) / a0);
        double s1 = 0, s2 = 0, h1 = 0, h2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // Transposed direct form II for each stage.
            double v = x[i];
            double u = shelf.b0 * v + s1;
            s1 = shelf.b1 * v - shelf.a1 * u + s2;
            s2 = shelf.b2 * v - shelf.a2 * u;
            double w = high.b0 * u + h1;
            h1 = high.b1 * u - high.a1 * w + h2;
            h2 = high.b2 * u - high.a2 * w;
            y[i] = (float)w;
        }
        return y;
    }

    // Four times oversampled by a windowed-sinc interpolator of 32 taps a phase.
    private static double OversampledPeak(ReadOnlySpan<float> x)
    {
        const int Factor = 4, Half = 16;
        var taps = new double[Factor - 1, 2 * Half];
        for (int p = 1; p < Factor; p++)
        {
            double frac = p / (double)Factor, norm = 0;
            for (int t = 0; t < 2 * Half; t++)
            {
                double d = t - (Half - 1) - frac; // distance from the point wanted, in samples
                double sinc = Math.Abs(d) < 1e-12 ? 1 : Math.Sin(Math.PI * d) / (Math.PI * d);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * d / (Half + 0.5));
                taps[p - 1, t] = sinc * window;
                norm += taps[p - 1, t];
            }
            for (int t = 0; t < 2 * Half; t++) taps[p - 1, t] /= norm;
        }
        double peak = 0;
        for (int n = Half - 1; n + Half < x.Length; n++)
        {
            for (int p = 0; p < Factor - 1; p++)
            {
                double acc = 0;
                for (int t = 0; t < 2 * Half; t++) acc += taps[p, t] * x[n - (Half - 1) + t];
                if (Math.Abs(acc) > peak) peak = Math.Abs(acc);
            }
        }
        return peak;
    }
}
