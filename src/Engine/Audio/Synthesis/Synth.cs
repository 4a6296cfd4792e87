namespace Crestline.Engine.Audio.Synthesis;

/// <summary>The game's sound format and small helpers for sizing sample buffers.</summary>
public static class Synth
{
    /// <summary>Every synthesised sound is 44.1 kHz mono.</summary>
    public const int SampleRate = 44100;

    /// <summary>Samples in <paramref name="seconds"/> at <paramref name="sampleRate"/>, rounded to the nearest.</summary>
    public static int Samples(float seconds, int sampleRate = SampleRate)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), $"A duration must be finite and not negative, got {seconds}.");
        CheckRate(sampleRate);
        return (int)Math.Round((double)seconds * sampleRate);
    }

    /// <summary>A silent buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(float seconds, int sampleRate = SampleRate) => new float[Samples(seconds, sampleRate)];

    internal static void CheckRate(int sampleRate)
    {
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate {sampleRate} Hz is not a usable audio rate.");
    }

    internal static void CheckFrequency(float hz, string name)
    {
        if (!(hz >= 0) || !float.IsFinite(hz)) throw new ArgumentOutOfRangeException(name, $"A frequency must be finite and not negative, got {hz}.");
    }
}
