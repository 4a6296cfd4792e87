/*
 * Round-trips 16-bit audio through WavWriter and WavReader, then feeds the reader altered bytes.
 * The Wav helper writes a tiny valid file and patches its header or inserts a chunk, so a case
 * differs from a good file in one respect. Good input must return the same samples, and bad input
 * must yield an error text that names the problem.
 */
using System.Buffers.Binary;
using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Engine.Tests.Synthesis;

public class WavTests
{
    [Theory]
    [InlineData(0, 44100, 1)]
    [InlineData(1, 44100, 1)]
    [InlineData(4411, 44100, 1)]
    [InlineData(2000, 22050, 2)]
    public void Written_wavs_read_back_sample_for_sample(int frames, int rate, int channels)
    {
        var rng = new Random(frames);
        var samples = new short[frames * channels];
        // The upper bound of Next is exclusive, so the + 1 lets 32767 occur.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)rng.Next(short.MinValue, short.MaxValue + 1);
        var clip = new AudioClip("x", samples, rate, channels);
        using var ms = new MemoryStream();
        WavWriter.Write(clip, ms);
        // A 44-byte header plus two bytes a sample: 2000 stereo frames give 44 + 8000 bytes, and
        // an empty clip gives just 44.
        Assert.Equal(44 + samples.Length * 2, ms.Length);
        ms.Position = 0;
        var back = WavReader.Read(ms, "back");
        Assert.Equal(samples, back.Samples);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
    }

    private static byte[] Wav(short tag = 1, short bits = 16, byte[] extraChunk = null)
    {
        using var ms = new MemoryStream();
        WavWriter.Write(new short[] { 1, -2, 3 }, 8000, 1, ms);
        var b = ms.ToArray();
        // In this header layout the format tag sits at byte 20, the bits per sample at byte 34,
        // and the data chunk starts at byte 36.
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), tag);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), bits);
        if (extraChunk == null) return b;
        // an odd-sized chunk between fmt and data, padded to even
        return b[..36].Concat(extraChunk).Concat(b[36..]).ToArray();
    }

    [Fact]
    public void Unknown_chunks_are_skipped_with_their_padding()
    {
        // The declared size is 3, but four bytes follow: three of content and one of padding. A
        // reader that skipped only three would look for the data chunk one byte early.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 7, 7, 7, 0 };
        var clip = WavReader.Read(new MemoryStream(Wav(extraChunk: list)));
        Assert.Equal(new short[] { 1, -2, 3 }, clip.Samples);
    }

    public static TheoryData<string, string> Bad => new()
    {
        { "not riff", "RIFF" },
        { "float", "format tag 3" },
        { "8-bit", "8 bits" },
        { "cut data", "cut off" },
        { "no data", "no data" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void Bad_files_fail_with_a_message_saying_what_is_wrong(string damage, string message)
    {
        // The cut at 46 keeps the 8-byte data chunk header and one of the three samples; the cut
        // at 36 removes the data chunk altogether.
        byte[] file = damage switch
        {
            "not riff" => "RIFX...."u8.ToArray().Concat(Wav()[8..]).ToArray(),
            "float" => Wav(tag: 3),
            "8-bit" => Wav(bits: 8),
            "cut data" => Wav()[..46],
            _ => Wav()[..36],
        };
        Assert.False(WavReader.TryRead(new MemoryStream(file), "bad", out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains(message, error);
    }
}
