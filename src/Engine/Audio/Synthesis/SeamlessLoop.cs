namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// Plans a loop that plays round without a click. Its <see cref="Length"/> holds exactly
/// <see cref="Cycles"/> whole cycles of <see cref="Frequency"/> (the asked-for pitch nudged by a
/// hair to make that so), so a tone at that pitch, at any whole multiple of it, or at any
/// pitch from <see cref="Fit"/> ends exactly where it began. Parts that never repeat (noise,
/// drifting pitch) are joined by <see cref="Close"/>: render <see cref="RenderLength"/> samples,
/// and the extra tail is crossfaded over the head, which leaves the periodic parts untouched.
/// Run filters and other stateful steps over the rendered buffer before <see cref="Close"/>: the
/// crossfade then also hides their start-up. A filter run after closing starts from silence at
/// sample 0 and leaves a step at the seam. Gain and normalising are safe either side.
/// </summary>
/// <example>
/// <code>
/// var loop = SeamlessLoop.ForPitch(55f, approxSeconds: 1f);
/// var work = loop.CreateBuffer();
/// new Oscillator(Waveform.Saw) { MaxHarmonics = 12 }.Render(work, loop.Frequency);
/// float[] samples = loop.Close(work); // loop.Length samples, loop-ready
/// </code>
/// </example>
public sealed class SeamlessLoop
{
    private SeamlessLoop(float frequency, int cycles, int length, int crossfade, int sampleRate)
    {
        Frequency = frequency; Cycles = cycles; Length = length; CrossfadeLength = crossfade; SampleRate = sampleRate;
    }

    /// <summary>The loop's base pitch in Hz: exactly <see cref="Cycles"/> × rate / <see cref="Length"/>.</summary>
    public float Frequency { get; }

    /// <summary>Whole cycles of <see cref="Frequency"/> in the loop.</summary>
    public int Cycles { get; }

    /// <summary>Samples in the finished loop.</summary>
    public int Length { get; }

    /// <summary>Samples of tail that <see cref="Close"/> blends over the head.</summary>
    public int CrossfadeLength { get; }

    public int SampleRate { get; }

    /// <summary>Samples to render before <see cref="Close"/>: the loop plus the crossfade tail.</summary>
    public int RenderLength => Length + CrossfadeLength;

    /// <summary>
    /// The loop nearest <paramref name="approxSeconds"/> long that holds whole cycles of a pitch
    /// near <paramref name="baseFrequency"/>; the tail of <paramref name="crossfadeSeconds"/> joins
    /// whatever does not repeat.
    /// </summary>
    public static SeamlessLoop ForPitch(float baseFrequency, float approxSeconds, float crossfadeSeconds = 0.02f, int sampleRate = Synth.SampleRate)
    {
        Synth.CheckRate(sampleRate);
        if (!(baseFrequency >= 1) || baseFrequency >= sampleRate / 2f) throw new ArgumentOutOfRangeException(nameof(baseFrequency), $"Loop pitch must be from 1 Hz to below Nyquist, got {baseFrequency}.");
        if (!(approxSeconds > 0) || approxSeconds > 60) throw new ArgumentOutOfRangeException(nameof(approxSeconds), $"Loop length must be above 0 and at most 60 seconds, got {approxSeconds}.");
        if (!(crossfadeSeconds >= 0) || crossfadeSeconds > approxSeconds / 2) throw new ArgumentOutOfRangeException(nameof(crossfadeSeconds), $"The crossfade must be from 0 to half the loop, got {crossfadeSeconds}.");
        int cycles = Math.Max(1, (int)Math.Round(baseFrequency * approxSeconds));
        int length = (int)Math.Round(cycles * (double)sampleRate / baseFrequency);
        float frequency = (float)(cycles * (double)sampleRate / length);
        int crossfade = Math.Min((int)Math.Round(crossfadeSeconds * sampleRate), length / 2);
        return new SeamlessLoop(frequency, cycles, length, crossfade, sampleRate);
    }

    /// <summary>The pitch nearest <paramref name="hz"/> that also fits a whole number of times (at least once) into the loop: for LFOs, partials, a lumpy idle.</summary>
    public float Fit(float hz)
    {
        Synth.CheckFrequency(hz, nameof(hz));
        int m = Math.Max(1, (int)Math.Round(hz * (double)Length / SampleRate));
        return (float)(m * (double)SampleRate / Length);
    }

    /// <summary>A silent buffer of <see cref="RenderLength"/> samples to render into.</summary>
    public float[] CreateBuffer() => new float[RenderLength];

    /// <summary>
    /// Folds the rendered tail over the head: sample i of the first <see cref="CrossfadeLength"/>
    /// blends from sample Length + i (which follows on from the loop's last sample) to sample i.
    /// Returns <see cref="Length"/> samples.
    /// </summary>
    public float[] Close(ReadOnlySpan<float> rendered)
    {
        if (rendered.Length < RenderLength) throw new ArgumentException($"Render {RenderLength} samples (the loop plus its crossfade) before closing the loop; got {rendered.Length}.", nameof(rendered));
        var loop = rendered[..Length].ToArray();
        int x = CrossfadeLength;
        for (int i = 0; i < x; i++)
        {
            float w = i / (float)x;
            loop[i] = rendered[i] * w + rendered[Length + i] * (1 - w);
        }
        return loop;
    }
}
