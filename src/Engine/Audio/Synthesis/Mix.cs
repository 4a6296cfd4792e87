namespace Crestline.Engine.Audio.Synthesis;

/// <summary>Buffer arithmetic for building sounds: layering, gain, saturation and levelling.</summary>
public static class Mix
{
    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> starting at <paramref name="offset"/>; what runs past the end is dropped.</summary>
    public static void Add(Span<float> dst, ReadOnlySpan<float> src, float gain = 1f, int offset = 0)
    {
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset), $"Mix offset must not be negative, got {offset}.");
        if (offset >= dst.Length) return;
        int n = Math.Min(src.Length, dst.Length - offset);
        var d = dst.Slice(offset, n);
        for (int i = 0; i < n; i++) d[i] += src[i] * gain;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>.</summary>
    public static void Gain(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Multiplies each sample by the matching level of <paramref name="envelope"/>.</summary>
    public static void Multiply(Span<float> samples, ReadOnlySpan<float> envelope)
    {
        if (envelope.Length < samples.Length) throw new ArgumentException($"Need a level per sample: {samples.Length} samples, {envelope.Length} levels.");
        for (int i = 0; i < samples.Length; i++) samples[i] *= envelope[i];
    }

    /// <summary>
    /// Gentle saturation, tanh(drive·x): quiet parts pass nearly unchanged (times drive), loud ones
    /// round off below 1 instead of clipping hard. Adds warmth to engines and crashes.
    /// </summary>
    public static void SoftClip(Span<float> samples, float drive = 1f)
    {
        if (!(drive > 0) || !float.IsFinite(drive)) throw new ArgumentOutOfRangeException(nameof(drive), $"Drive must be positive, got {drive}.");
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * drive);
    }

    /// <summary>
    /// Scales so the loudest sample reaches <paramref name="peak"/> (0 to 1; 0.5 leaves room for
    /// several sounds at once). Returns the gain used; silence is left alone (gain 1).
    /// </summary>
    public static float Normalize(Span<float> samples, float peak = 0.5f)
    {
        if (!(peak > 0) || peak > 1) throw new ArgumentOutOfRangeException(nameof(peak), $"Target peak must be above 0 and at most 1, got {peak}.");
        float max = SignalAnalysis.Peak(samples);
        if (max < 1e-9f) return 1f;
        float g = peak / max;
        Gain(samples, g);
        return g;
    }

    /// <summary>Removes any constant offset (the mean), which would otherwise thump at start and stop.</summary>
    public static void RemoveDc(Span<float> samples)
    {
        if (samples.Length == 0) return;
        double sum = 0;
        foreach (var s in samples) sum += s;
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }
}
