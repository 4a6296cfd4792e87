/*
 * Tests PNG writing and reading in two ways. Pictures written by PngWriter are read back and
 * compared byte for byte. For colour types and faults that need a file built by hand, Encode
 * assembles the chunks itself and PngReader must expand them to RGBA or say what is wrong. The
 * damage test alters finished files at fixed offsets, which depend on the signature being followed
 * by a 13-byte IHDR chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Engine.Tests.Drawing;

public class PngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    [InlineData(1, 40)]
    [InlineData(64, 64)]
    [InlineData(255, 3)]
    public void Written_pngs_read_back_byte_for_byte(int width, int height)
    {
        // Seeded from the size, so a failing case fails with the same bytes on every run.
        var rng = new Random(width * 1000 + height);
        var rgba = new byte[width * height * 4];
        rng.NextBytes(rgba);
        // smooth runs too, so every row filter gets picked somewhere
        for (int i = 0; i < rgba.Length / 2; i++) rgba[i] = (byte)(i / 7);
        using var ms = new MemoryStream();
        PngWriter.Write(rgba, width, height, ms);
        ms.Position = 0;
        var (w, h, back) = PngReader.Read(ms);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, back);
    }

    // A hand-made PNG in another colour type, to check the reader expands it to RGBA.
    private static byte[] Encode(int width, int height, byte colorType, byte[] rows, params (string Type, byte[] Data)[] extra)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Writes one chunk: big-endian data length, four type letters, the data, then a CRC. The
        // CRC covers type and data but not the length, and is chained by passing the first result
        // into the second call.
        void Chunk(string type, byte[] data)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
            ms.Write(head); ms.Write(data);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Update(Crc32.Update(0, head.AsSpan(4)), data));
            ms.Write(crc);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel. The last three header bytes stay zero: standard compression,
        // standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = colorType;
        Chunk("IHDR", ihdr);
        // Extra chunks go before the pixel data, because a palette and its transparency must come
        // ahead of IDAT.
        foreach (var (type, data) in extra) Chunk(type, data);
        using var z = new MemoryStream();
        // The compressor must be closed before z is read, or the end of the stream would be
        // missing; the third argument keeps z open. Callers put a filter byte in front of each
        // row.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(rows);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    [Fact]
    public void Rgb_grey_and_palette_files_expand_to_rgba()
    {
        // 2 x 1 RGB, row filter 1 (sub): second pixel stored as a difference from the first
        var rgb = Encode(2, 1, 2, new byte[] { 1, 10, 20, 30, 5, 5, 5 });
        var (_, _, a) = PngReader.Read(new MemoryStream(rgb));
        Assert.Equal(new byte[] { 10, 20, 30, 255, 15, 25, 35, 255 }, a);

        var greyAlpha = Encode(1, 1, 4, new byte[] { 0, 77, 128 });
        Assert.Equal(new byte[] { 77, 77, 77, 128 }, PngReader.Read(new MemoryStream(greyAlpha)).Rgba);

        var palette = Encode(2, 1, 3, new byte[] { 0, 1, 0 }, ("PLTE", new byte[] { 255, 0, 0, 0, 255, 0 }), ("tRNS", new byte[] { 200 }));
        // Index 1 comes first, then 0. The transparency chunk has an entry for colour 0 only, so
        // colour 1 is opaque.
        Assert.Equal(new byte[] { 0, 255, 0, 255, 255, 0, 0, 200 }, PngReader.Read(new MemoryStream(palette)).Rgba);
    }

    /// <summary>
    /// Each name selects both how the file is spoiled and which word the message must contain. A
    /// new name without its own arm in the switch below would be expected to report interlacing.
    /// </summary>
    public static TheoryData<string> Damage => new() { "crc", "truncated", "signature", "short data", "bad filter", "interlaced" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_files_fail_with_a_message_saying_what_is_wrong(string damage)
    {
        byte[] file;
        // A 4 x 4 RGBA picture needs 4 * (1 + 16) = 68 unpacked bytes but gets 10. The bad filter
        // case starts its row with 9, while PNG defines only 0 to 4.
        if (damage == "short data") file = Encode(4, 4, 6, new byte[10]);
        else if (damage == "bad filter") file = Encode(1, 1, 6, new byte[] { 9, 1, 2, 3, 4 });
        else
        {
            using var ms = new MemoryStream();
            PngWriter.Write(new byte[4 * 4 * 4], 4, 4, ms);
            file = ms.ToArray();
            // IHDR's data takes bytes 16 to 28 and its stored CRC bytes 29 to 32, so a flip at 30
            // makes the two disagree.
            if (damage == "crc") file[30] ^= 0xFF;           // inside IHDR's data
            // Removes the 12-byte IEND chunk and the last 8 bytes of the chunk before it.
            if (damage == "truncated") file = file[..(file.Length - 20)];
            if (damage == "signature") file[1] = (byte)'X';
            if (damage == "interlaced")
            {
                file = Encode(1, 1, 6, new byte[5]);
                file[28] = 1; // IHDR's interlace byte
                // Without a matching CRC the changed header would count as corrupt, and the test
                // would not get the message about interlacing.
                FixHeaderCrc(file);
            }
        }
        Assert.False(PngReader.TryRead(new MemoryStream(file), out _, out var error));
        string expected = damage switch
        {
            "crc" => "CRC", "truncated" => "cut off", "signature" => "signature", "short data" => "short",
            "bad filter" => "filter", _ => "Interlaced",
        };
        Assert.Contains(expected, error);
    }

    private static void FixHeaderCrc(byte[] f)
    {
        // Starts at the type letters, after 8 signature and 4 length bytes, and spans 4 type plus
        // 13 data bytes; the result goes right behind them, at 29.
        uint crc = Crc32.Compute(f.AsSpan(12, 17));
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(29), crc);
    }
}
