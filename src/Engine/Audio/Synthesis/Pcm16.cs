namespace Crestline.Engine.Audio.Synthesis;

/// <summary>Conversion between float samples (-1 to 1) and the 16-bit PCM of an <see cref="AudioClip"/>.</summary>
public static class Pcm16
{
    /// <summary>Rounds to 16 bits (clamping anything past full scale) as a mono clip.</summary>
    public static AudioClip ToClip(string name, ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        Synth.CheckRate(sampleRate);
        return new AudioClip(name, ToShorts(samples), sampleRate, 1);
    }

    /// <summary>Rounds each sample to 16 bits, clamping anything past full scale (NaN becomes silence).</summary>
    public static short[] ToShorts(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i] * 32767f;
            pcm[i] = v >= 32767f ? short.MaxValue : v <= -32767f ? (short)-32767 : float.IsNaN(v) ? (short)0 : (short)MathF.Round(v);
        }
        return pcm;
    }

    /// <summary>16-bit samples back to floats, 32767 mapping to 1.</summary>
    public static float[] ToFloats(ReadOnlySpan<short> pcm)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] / 32767f;
        return f;
    }
}
