namespace Crestline.Engine.Audio.Synthesis;

/// <summary>Ramps and decays, written into buffers (for gain, pitch or cutoff curves) or applied to sound.</summary>
public static class Envelope
{
    /// <summary>A straight line from <paramref name="from"/> (first sample) to <paramref name="to"/> (last sample).</summary>
    public static void Linear(Span<float> dst, float from, float to)
    {
        if (dst.Length == 1) { dst[0] = from; return; }
        float step = (to - from) / (dst.Length - 1);
        for (int i = 0; i < dst.Length; i++) dst[i] = from + step * i;
    }

    /// <summary>
    /// A geometric glide from <paramref name="from"/> to <paramref name="to"/> (both above zero):
    /// equal ratios in equal times, which is how pitch and cutoff sweeps sound even.
    /// </summary>
    public static void Exponential(Span<float> dst, float from, float to)
    {
        if (!(from > 0) || !(to > 0) || !float.IsFinite(from) || !float.IsFinite(to))
            throw new ArgumentOutOfRangeException(nameof(from), $"An exponential glide needs positive finite ends, got {from} and {to}.");
        if (dst.Length == 0) return;
        if (dst.Length == 1) { dst[0] = from; return; }
        double ratio = Math.Pow(to / (double)from, 1.0 / (dst.Length - 1));
        double v = from;
        for (int i = 0; i < dst.Length; i++, v *= ratio) dst[i] = (float)v;
        dst[^1] = to;
    }

    /// <summary>Multiplies <paramref name="samples"/> by an exponential decay that reaches -60 dB after <paramref name="secondsTo60dB"/>.</summary>
    public static void ApplyDecay(Span<float> samples, float secondsTo60dB, int sampleRate = Synth.SampleRate)
    {
        if (!(secondsTo60dB > 0) || !float.IsFinite(secondsTo60dB)) throw new ArgumentOutOfRangeException(nameof(secondsTo60dB), $"Decay time must be positive, got {secondsTo60dB}.");
        Synth.CheckRate(sampleRate);
        double k = Math.Pow(10, -3.0 / (secondsTo60dB * sampleRate)), g = 1;
        for (int i = 0; i < samples.Length; i++, g *= k) samples[i] *= (float)g;
    }

    /// <summary>
    /// Short linear fades at the start and end, so a one-shot sound starts and stops without a
    /// click. Fades longer than half the sound are shortened to fit.
    /// </summary>
    public static void ApplyFades(Span<float> samples, float fadeInSeconds, float fadeOutSeconds, int sampleRate = Synth.SampleRate)
    {
        int fin = Math.Min(Synth.Samples(fadeInSeconds, sampleRate), samples.Length / 2);
        int fout = Math.Min(Synth.Samples(fadeOutSeconds, sampleRate), samples.Length / 2);
        for (int i = 0; i < fin; i++) samples[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) samples[samples.Length - 1 - i] *= i / (float)fout;
    }
}
