/*
 * Encodes RGBA pixels as a PNG with one header chunk, one image data chunk and an end chunk. The
 * span overload of Write does the work: it tries all five row filters through Filter, compresses
 * the best result for each row, and hands the finished bytes to WriteChunk. The other Write
 * overload and Save lead into it. Signature and Paeth are also used by PngReader, so a change to
 * either affects both directions.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>Writes 8-bit RGBA PNG files (contact sheets, screenshots, test output).</summary>
public static class PngWriter
{
    internal static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Writes <paramref name="texture"/> (row 0 at the top) as a PNG.</summary>
    public static void Write(Texture texture, Stream stream, CompressionLevel level = CompressionLevel.Fastest)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Write(texture.Pixels, texture.Width, texture.Height, stream, level);
    }

    /// <summary>Writes <paramref name="rgba"/> (width × height × 4 bytes, not premultiplied, top row first) as a PNG.</summary>
    public static void Write(ReadOnlySpan<byte> rgba, int width, int height, Stream stream, CompressionLevel level = CompressionLevel.Fastest)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A PNG needs a positive size, got {width} x {height}.");
        // The product is taken as a long so that a huge size cannot wrap round to match the span.
        // Arguments are checked before the first write, so a refused call leaves the stream
        // untouched.
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"A {width} x {height} image needs {(long)width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));

        stream.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // not interlaced
        WriteChunk(stream, "IHDR", ihdr);

        using var compressed = new MemoryStream();
        // Disposing the compressor at the end of this block writes out its last bytes, so the
        // length is right only afterwards. leaveOpen keeps the memory stream usable until then.
        using (var z = new ZLibStream(compressed, level, leaveOpen: true))
        {
            int stride = width * 4;
            var rows = new byte[5][];
            for (int f = 0; f < 5; f++) rows[f] = new byte[stride + 1];
            // Stands in for the row above the first one, which the format treats as all zeros.
            var zero = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                var cur = rgba.Slice(y * stride, stride);
                ReadOnlySpan<byte> prev = y == 0 ? zero : rgba.Slice((y - 1) * stride, stride);
                // Each row takes the filter whose output is smallest in sum of |signed bytes|,
                // the usual cheap guess at what deflate packs best.
                int best = 0;
                long bestScore = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    long score = Filter(f, cur, prev, rows[f]);
                    // The strict comparison lets the lower filter number win a tie, so a fully
                    // zero first row keeps filter 0.
                    if (score < bestScore) { bestScore = score; best = f; }
                }
                z.Write(rows[best]);
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than the data, hence the
        // cut to Length.
        WriteChunk(stream, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(stream, "IEND", ReadOnlySpan<byte>.Empty);
    }

    /// <summary>Writes <paramref name="texture"/> to a file, making its folder if needed.</summary>
    public static void Save(Texture texture, string path)
    {
        // The path is made absolute first so that a bare file name also yields a folder.
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        Write(texture, file);
    }

    /// <summary>
    /// Fills dst with the filter number and the row's differences from their predictions, and
    /// returns the score. Predictions use the unfiltered neighbours, which the reader will have
    /// restored by the time it needs them.
    /// </summary>
    private static long Filter(int type, ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        dst[0] = (byte)type;
        var o = dst[1..];
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
            int predicted = type switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The difference wraps to a byte: 3 - 250 = -247 is stored as 9.
            byte v = (byte)(cur[i] - predicted);
            o[i] = v;
            // Bytes from 128 up count as negative, so 250 stands for -6 and adds 6.
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the target is 18 and the distances are 8, 2 and 6, so b is returned. The tie order
    /// must match the PNG standard or files decode wrongly.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// The type must have at least four ASCII characters, as each of the first four is cut to one
    /// byte.
    /// </summary>
    private static void WriteChunk(Stream stream, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        stream.Write(head);
        stream.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0, head[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        stream.Write(tail);
    }
}
