using System.Diagnostics.CodeAnalysis;
using System.Buffers.Binary;

namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// Reads RIFF WAV files holding 16-bit PCM (plain or WAVE_FORMAT_EXTENSIBLE), mono or stereo, as
/// an <see cref="AudioClip"/>; other chunks are skipped. A damaged file fails with an
/// <see cref="InvalidDataException"/> saying what is wrong, an unsupported format with a
/// <see cref="NotSupportedException"/>; <see cref="TryRead"/> turns either into a message.
/// </summary>
public static class WavReader
{
    public static AudioClip Read(Stream stream, string name = "wav")
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> riff = stackalloc byte[12];
        if (!Fill(stream, riff) || !riff[..4].SequenceEqual("RIFF"u8) || !riff[8..].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file: the RIFF/WAVE header is missing.");

        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        Span<byte> head = stackalloc byte[8];
        while (true)
        {
            if (!Fill(stream, head)) throw new InvalidDataException(haveFormat ? "WAV has no data chunk." : "WAV has no fmt chunk.");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
            string id = System.Text.Encoding.ASCII.GetString(head[..4]);
            if (id == "fmt ")
            {
                if (size < 16 || size > 4096) throw new InvalidDataException($"WAV fmt chunk has a bad size {size}.");
                var fmt = new byte[size + (size & 1)];
                if (!Fill(stream, fmt)) throw new InvalidDataException("WAV is cut off inside its fmt chunk.");
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                if (tag == 0xFFFE && size >= 40) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24)); // sub-format GUID starts with the tag
                if (tag != 1) throw new NotSupportedException($"Only PCM WAV is read; this one has format tag {tag}.");
                if (bits != 16) throw new NotSupportedException($"Only 16-bit WAV is read; this one has {bits} bits per sample.");
                if (channels is not (1 or 2)) throw new NotSupportedException($"Only mono or stereo WAV is read; this one has {channels} channels.");
                if (rate <= 0) throw new InvalidDataException($"WAV has a bad sample rate {rate}.");
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw new InvalidDataException("WAV data comes before its fmt chunk.");
                if (size > 1024u * 1024 * 1024) throw new InvalidDataException($"WAV data chunk claims {size} bytes, too big to be real.");
                int frameBytes = channels * 2;
                var bytes = new byte[size - size % (uint)frameBytes];
                if (!Fill(stream, bytes)) throw new InvalidDataException("WAV is cut off inside its data chunk.");
                var samples = new short[bytes.Length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2));
                return new AudioClip(name, samples, rate, channels);
            }
            else
            {
                Skip(stream, size + (size & 1)); // chunks are padded to even sizes
            }
        }
    }

    /// <summary>Like <see cref="Read"/> but reports a damaged or unsupported file in <paramref name="error"/> instead of throwing.</summary>
    public static bool TryRead(Stream stream, string name, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error)
    {
        try
        {
            clip = Read(stream, name);
            error = null;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or IOException)
        {
            clip = null;
            error = e.Message;
            return false;
        }
    }

    // True when the whole buffer could be read; false at an early end of the stream.
    private static bool Fill(Stream s, Span<byte> buffer) => s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) == buffer.Length;

    private static void Skip(Stream s, long count)
    {
        if (s.CanSeek)
        {
            if (s.Position + count > s.Length) throw new InvalidDataException("WAV is cut off inside a chunk.");
            s.Seek(count, SeekOrigin.Current);
            return;
        }
        Span<byte> scratch = stackalloc byte[1024];
        while (count > 0)
        {
            int n = s.Read(scratch[..(int)Math.Min(scratch.Length, count)]);
            if (n == 0) throw new InvalidDataException("WAV is cut off inside a chunk.");
            count -= n;
        }
    }
}
