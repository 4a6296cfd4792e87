using System.Collections.Concurrent;

namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// One cycle of a harmonic series, Σ a_k sin(2πkφ) for k up to n, sampled finely enough that
/// linear interpolation is clean, built by inverse FFT and shared by every oscillator (safe
/// across threads). Above 64 harmonics the count is rounded down to steps of about 3 %, which
/// only drops partials near Nyquist and keeps the number of tables small during glides.
/// </summary>
internal static class HarmonicTables
{
    public enum Series { Saw, Triangle }

    private static readonly ConcurrentDictionary<int, float[]> Cache = new();

    /// <summary>The harmonic count actually used for a wish of <paramref name="n"/>: never more.</summary>
    public static int Quantize(int n)
    {
        if (n <= 64) return Math.Max(1, n);
        int steps = (int)Math.Floor(Math.Log(n / 64.0) / Math.Log(1.03));
        return Math.Min(n, (int)(64 * Math.Pow(1.03, steps)));
    }

    /// <summary>A table of size + 1 samples (the last repeats the first) for <paramref name="n"/> quantised harmonics.</summary>
    public static float[] Get(Series series, int n) => Cache.GetOrAdd(n * 2 + (int)series, _ => Build(series, n));

    private static float[] Build(Series series, int n)
    {
        int size = 256;
        while (size < n * 16) size <<= 1;
        var re = new double[size];
        var im = new double[size];
        for (int k = 1; k <= n; k++)
        {
            double a = series == Series.Saw ? 1.0 / k
                : (k & 1) == 0 ? 0 : ((k & 2) == 0 ? 1.0 : -1.0) / ((double)k * k);
            // The conjugate spectrum of Σ a_k sin: a forward transform of it gives size × the signal.
            im[k] += size * a / 2;
            im[size - k] -= size * a / 2;
        }
        Fft.Forward(re, im);
        var table = new float[size + 1];
        for (int j = 0; j < size; j++) table[j] = (float)(re[j] / size);
        table[size] = table[0];
        return table;
    }
}
