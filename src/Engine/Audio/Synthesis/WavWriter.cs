/*
 * Turns interleaved 16-bit samples into a WAV stream: a 44-byte header, then the data, all
 * little-endian. Saving a clip makes the folder and file, then passes through the clip overload to
 * the span overload, which checks and encodes. The header's sizes come from the sample count up
 * front, so the stream is written strictly forward and needs no seeking.
 */
using System.Buffers.Binary;

namespace Crestline.Engine.Audio.Synthesis;

/// <summary>Writes 16-bit PCM WAV files (RIFF), for checking sounds by ear or with tools.</summary>
public static class WavWriter
{
    public static void Write(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Write(clip.Samples, clip.SampleRate, clip.Channels, stream);
    }

    /// <summary>Writes interleaved 16-bit samples.</summary>
    public static void Write(ReadOnlySpan<short> samples, int sampleRate, int channels, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"A WAV needs 1 to 8 channels, got {channels}.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate must be positive, got {sampleRate}.");
        // The length counts samples of all channels together, so 7 samples in stereo would end on
        // half a frame and are refused.
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        // Widened to long before doubling, since an int product would overflow from 1,073,741,824
        // samples on.
        long dataBytes = (long)samples.Length * 2;
        if (dataBytes > uint.MaxValue - 44) throw new ArgumentException("Too many samples for one WAV file.", nameof(samples));

        Span<byte> head = stackalloc byte[44];
        "RIFF"u8.CopyTo(head);
        // Counts the bytes after this field: the header's 44 less its first 8, plus the data. Two
        // samples give 36 + 4 = 40.
        BinaryPrimitives.WriteUInt32LittleEndian(head[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(head[8..]);
        "fmt "u8.CopyTo(head[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(head[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(head[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(head[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(head[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(head[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(head[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(head[34..], 16);
        "data"u8.CopyTo(head[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(head[40..], (uint)dataBytes);
        stream.Write(head);

        Span<byte> block = stackalloc byte[4096];
        // The index moves on by whole blocks of up to 2048 samples: 5000 samples go out as 2048,
        // 2048 and 904.
        for (int i = 0; i < samples.Length;)
        {
            int n = Math.Min(block.Length / 2, samples.Length - i);
            for (int k = 0; k < n; k++) BinaryPrimitives.WriteInt16LittleEndian(block[(k * 2)..], samples[i + k]);
            stream.Write(block[..(n * 2)]);
            i += n;
        }
    }

    /// <summary>Writes <paramref name="clip"/> to a file, making its folder if needed.</summary>
    public static void Save(AudioClip clip, string path)
    {
        // Resolving the full path first lets a bare file name yield the current folder.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        Write(clip, file);
    }
}
