namespace Crestline.Engine.Audio.Synthesis;

/// <summary>Measurements of a sound, for tests and tuning: level, brightness and pitch.</summary>
public static class SignalAnalysis
{
    private const int MaxFftSize = 1 << 17;

    /// <summary>Root-mean-square level (0 for an empty buffer).</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0;
        foreach (var s in samples) { float a = MathF.Abs(s); if (a > max) max = a; }
        return max;
    }

    /// <summary>Sign changes per second: near twice the pitch for a pure tone, high for hiss.</summary>
    public static float ZeroCrossingRate(ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate)
    {
        Synth.CheckRate(sampleRate);
        if (samples.Length < 2) return 0;
        int crossings = 0;
        bool above = samples[0] >= 0;
        for (int i = 1; i < samples.Length; i++)
        {
            bool now = samples[i] >= 0;
            if (now != above) crossings++;
            above = now;
        }
        return crossings * (float)sampleRate / (samples.Length - 1);
    }

    /// <summary>
    /// The frequency of the strongest spectral peak between <paramref name="minHz"/> and
    /// <paramref name="maxHz"/> (Hann-windowed FFT over up to the first 2^17 samples, zero-padded,
    /// refined between bins by a parabola through the log magnitudes). For a saw or pulse that is
    /// the pitch; for noise it means little. Returns 0 for silence.
    /// </summary>
    public static float DominantFrequency(ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate, float minHz = 20f, float maxHz = 20000f)
    {
        var (mag, size) = Spectrum(samples, sampleRate);
        if (mag == null) return 0;
        double binHz = (double)sampleRate / size;
        int lo = Math.Max(1, (int)Math.Ceiling(minHz / binHz));
        int hi = Math.Min(size / 2 - 1, (int)Math.Floor(maxHz / binHz));
        int best = -1;
        double bestMag = 0;
        for (int k = lo; k <= hi; k++) if (mag[k] > bestMag) { bestMag = mag[k]; best = k; }
        if (best < 0 || bestMag <= 1e-12) return 0;
        double a = Math.Log(mag[best - 1] + 1e-30), b = Math.Log(mag[best] + 1e-30), c = Math.Log(mag[best + 1] + 1e-30);
        double denom = a - 2 * b + c;
        double shift = Math.Abs(denom) > 1e-12 ? 0.5 * (a - c) / denom : 0;
        return (float)((best + Math.Clamp(shift, -0.5, 0.5)) * binHz);
    }

    /// <summary>
    /// Spectral energy between <paramref name="loHz"/> and <paramref name="hiHz"/> (sum of squared
    /// magnitudes of the windowed FFT, per sample analysed). Compare bands or time slices of one
    /// sound: a falling low-pass moves energy out of the high bands.
    /// </summary>
    public static float BandEnergy(ReadOnlySpan<float> samples, float loHz, float hiHz, int sampleRate = Synth.SampleRate)
    {
        if (!(hiHz > loHz) || loHz < 0) throw new ArgumentOutOfRangeException(nameof(hiHz), $"A band needs 0 <= low < high, got {loHz} to {hiHz}.");
        var (mag, size) = Spectrum(samples, sampleRate);
        if (mag == null) return 0;
        double binHz = (double)sampleRate / size, sum = 0;
        for (int k = 0; k <= size / 2; k++)
        {
            double f = k * binHz;
            if (f >= loHz && f < hiHz) sum += mag[k] * mag[k];
        }
        return (float)(sum / Math.Min(samples.Length, MaxFftSize));
    }

    // Magnitudes of bins 0..size/2 of a Hann-windowed FFT, zero-padded to at least twice the length.
    private static (double[]? Magnitudes, int Size) Spectrum(ReadOnlySpan<float> samples, int sampleRate)
    {
        Synth.CheckRate(sampleRate);
        int n = Math.Min(samples.Length, MaxFftSize);
        if (n < 4) return (null, 0);
        int size = 1;
        while (size < n * 2) size <<= 1;
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < n; i++) re[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        Fft.Forward(re, im);
        var mag = new double[size / 2 + 1];
        for (int k = 0; k < mag.Length; k++) mag[k] = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        return (mag, size);
    }
}
