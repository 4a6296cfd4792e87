/*
 * Carries immutable sound settings around a sample array; AudioSource uses Length to end or loop
 * playback, and SoftwareMixer reads the samples.
 */
namespace Crestline.Engine.Audio;

/// <summary>A sound as 16-bit PCM samples (interleaved when stereo).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        // Both checks keep the divisor in Length above zero.
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    /// <summary>
    /// The caller's array, not a copy; edits after the mixer has cached its floats go unheard.
    /// </summary>
    public short[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Samples counts every channel, so 88200 stereo values at 44100 Hz last 1 second.
    /// </summary>
    public int Channels { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";
}
