/*
 * Decodes a PNG in stages that share nothing but the arguments passed between them. Read walks the
 * chunks up to IEND, checks each one's CRC and joins the compressed image data, then inflates it
 * into a single buffer of filtered rows. Unfilter must run next, because it turns those rows back
 * into samples in place, and Expand then widens the samples to four bytes per pixel. ReadTexture
 * and TryRead are wrappers around Read. The stream is read forward only and left open just after
 * the IEND chunk.
 */
using System.Diagnostics.CodeAnalysis;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// Reads non-interlaced 8-bit PNG files (RGBA, RGB, grey, grey with alpha, palette) into RGBA
/// bytes, top row first, not premultiplied. A damaged file fails with an
/// <see cref="InvalidDataException"/> saying what is wrong; a valid but unsupported one with a
/// <see cref="NotSupportedException"/>. <see cref="TryRead"/> turns either into a message.
/// </summary>
public static class PngReader
{
    /// <summary>
    /// At this limit the RGBA result is 268,435,456 bytes, and the filtered rows with their extra
    /// byte each also stay below the int range. The int offsets in Unfilter and Expand depend on
    /// that, so raising the limit means revisiting them.
    /// </summary>
    private const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Decodes a PNG from <paramref name="stream"/>.</summary>
    public static (int Width, int Height, byte[] Rgba) Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> sig = stackalloc byte[8];
        if (!TryFill(stream, sig) || !sig.SequenceEqual(PngWriter.Signature)) throw new InvalidDataException("Not a PNG file: the signature is missing.");

        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, transparency = null;
        using var data = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        Span<byte> head = stackalloc byte[8];
        Span<byte> crcBytes = stackalloc byte[4];
        while (!sawEnd)
        {
            if (!TryFill(stream, head)) throw new InvalidDataException("PNG ends before its IEND chunk.");
            // The length is read as signed, so a stored value of 2^31 or more turns negative and
            // is refused below. Both length checks must come before the body array is allocated.
            int length = BinaryPrimitives.ReadInt32BigEndian(head);
            string type = System.Text.Encoding.ASCII.GetString(head[4..]);
            if (length < 0) throw new InvalidDataException($"PNG chunk '{type}' has a bad length.");
            if (length > 256 * 1024 * 1024) throw new InvalidDataException($"PNG chunk '{type}' claims {length} bytes, too big to be real.");
            var body = new byte[length];
            if (!TryFill(stream, body) || !TryFill(stream, crcBytes)) throw new InvalidDataException($"PNG is cut off inside chunk '{type}'.");
            // The CRC covers the four type bytes and the body but not the length, so the result
            // for the type is fed in as the start value for the body.
            uint crc = Crc32.Update(Crc32.Update(0, head[4..]), body);
            if (crc != BinaryPrimitives.ReadUInt32BigEndian(crcBytes)) throw new InvalidDataException($"PNG chunk '{type}' fails its CRC check.");
            // With the header forced to come first, the size and colour type are set and checked
            // before any other chunk is accepted.
            if (!sawHeader && type != "IHDR") throw new InvalidDataException("PNG does not start with an IHDR chunk.");
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("PNG header has the wrong size.");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(4));
                    int depth = body[8];
                    colorType = body[9];
                    if (width <= 0 || height <= 0) throw new InvalidDataException($"PNG has an invalid size {width} x {height}.");
                    if ((long)width * height > MaxPixels) throw new NotSupportedException($"PNG of {width} x {height} is too big to load.");
                    if (colorType is not (0 or 2 or 3 or 4 or 6)) throw new InvalidDataException($"PNG has an unknown colour type {colorType}.");
                    if (depth != 8) throw new NotSupportedException($"Only 8-bit PNG is read, this one has {depth} bits per sample.");
                    if (body[10] != 0 || body[11] != 0) throw new InvalidDataException("PNG uses an unknown compression or filter method.");
                    if (body[12] != 0) throw new NotSupportedException("Interlaced PNG is not read.");
                    sawHeader = true;
                    break;
                case "PLTE": palette = body; break;
                case "tRNS": transparency = body; break;
                // The compressed stream may be split between IDAT chunks at any byte, so the
                // pieces are joined here and inflated only once all have arrived.
                case "IDAT": data.Write(body); break;
                case "IEND": sawEnd = true; break;
                default:
                    // Unknown critical chunks (upper-case first letter) change how pixels read.
                    if (char.IsUpper(type[0])) throw new NotSupportedException($"PNG needs chunk '{type}', which is not read.");
                    // An unknown chunk with a lower-case first letter, such as gAMA, is dropped
                    // once its CRC has passed.
                    break;
            }
        }
        if (data.Length == 0) throw new InvalidDataException("PNG has no image data.");
        if (colorType == 3 && (palette == null || palette.Length % 3 != 0)) throw new InvalidDataException("Palette PNG has no valid palette.");

        // Bytes per pixel at 8 bits per sample. A palette pixel is one index byte, so type 3
        // counts as one channel.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row carries one filter-type byte ahead of its samples: a 10 x 2 RGB image has a
        // stride of 30 and needs 2 * 31 = 62 bytes.
        var raw = new byte[(long)height * (stride + 1)];
        // Writing the chunks left the position at the end, so without this rewind the decompressor
        // would find no data.
        data.Position = 0;
        try
        {
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            int got = 0;
            // One Read may return fewer bytes than asked for, so the loop goes on until the buffer
            // is full or the data ends. Inflated bytes beyond the expected size are not read.
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) break;
                got += n;
            }
            // The message has to begin with "PNG": the catch filter below uses that prefix to let
            // it through unwrapped, and wraps the decompressor's own errors.
            if (got < raw.Length) throw new InvalidDataException($"PNG image data is short: {got} of {raw.Length} bytes.");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith("PNG", StringComparison.Ordinal))
        {
            throw new InvalidDataException("PNG image data does not decompress: " + e.Message, e);
        }

        Unfilter(raw, height, stride, channels);
        return (width, height, Expand(raw, width, height, stride, colorType, palette, transparency));
    }

    /// <summary>Decodes a PNG into a new texture named <paramref name="name"/>.</summary>
    public static Texture ReadTexture(Stream stream, string name)
    {
        var (w, h, rgba) = Read(stream);
        return new Texture(name, w, h, rgba);
    }

    /// <summary>Like <see cref="Read"/> but reports a damaged or unsupported file in <paramref name="error"/> instead of throwing.</summary>
    public static bool TryRead(Stream stream, out (int Width, int Height, byte[] Rgba) image, [NotNullWhen(false)] out string? error)
    {
        // Only failures of the data or the stream become a message. A null stream still throws
        // ArgumentNullException.
        try
        {
            image = Read(stream);
            error = null;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or EndOfStreamException or IOException)
        {
            image = default;
            error = e.Message;
            return false;
        }
    }

    // True when the whole buffer could be read; false at an early end of the stream.
    private static bool TryFill(Stream s, Span<byte> buffer) => s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) == buffer.Length;

    /// <summary>
    /// Rows are restored from the top down, since each may build on the finished row above it. The
    /// additions wrap at 256, undoing the writer's wrapped subtraction: a stored 9 with a
    /// prediction of 250 gives 259 - 256 = 3.
    /// </summary>
    private static void Unfilter(byte[] raw, int height, int stride, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            var cur = raw.AsSpan(row + 1, stride);
            // Going back one stride from this row's filter byte lands on the previous row's first
            // sample: with a stride of 30, row 1 starts at 31 and the samples above it at 1.
            var prev = y == 0 ? Span<byte>.Empty : raw.AsSpan(row - stride, stride);
            switch (filter)
            {
                case 0: break;
                // The first pixel has no left neighbour, which counts as 0, so its bytes already
                // hold their final values and the loop starts at the second pixel.
                case 1: for (int i = bpp; i < stride; i++) cur[i] += cur[i - bpp]; break;
                case 2: if (y > 0) for (int i = 0; i < stride; i++) cur[i] += prev[i]; break;
                case 3:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0, b = y > 0 ? prev[i] : 0;
                        // The sum is formed as an int before halving, so the carry survives: 200
                        // and 100 average to 150.
                        cur[i] += (byte)((a + b) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0, b = y > 0 ? prev[i] : 0, c = i >= bpp && y > 0 ? prev[i - bpp] : 0;
                        cur[i] += (byte)PngWriter.Paeth(a, b, c);
                    }
                    break;
                default: throw new InvalidDataException($"PNG row {y} has an unknown filter type {filter}.");
            }
        }
    }

    /// <summary>
    /// Turns restored rows into RGBA. Types without an alpha channel get 255 unless the
    /// transparency chunk says otherwise.
    /// </summary>
    private static byte[] Expand(byte[] raw, int width, int height, int stride, int colorType, byte[]? palette, byte[]? trns)
    {
        var rgba = new byte[(long)width * height * 4];
        // A single transparent key colour for grey and RGB images (16-bit values, low byte used at 8 bits).
        int keyGrey = colorType == 0 && trns is { Length: >= 2 } ? trns[1] : -1;
        // The key holds three big-endian 16-bit values, which puts their low bytes at offsets 1, 3
        // and 5.
        bool keyRgb = colorType == 2 && trns is { Length: >= 6 };
        for (int y = 0; y < height; y++)
        {
            // The extra 1 steps over the row's filter byte, which Unfilter leaves in the buffer.
            int src = y * (stride + 1) + 1, dst = y * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                switch (colorType)
                {
                    case 6:
                        Buffer.BlockCopy(raw, src + x * 4, rgba, dst, 4);
                        break;
                    case 2:
                    {
                        byte r = raw[src + x * 3], g = raw[src + x * 3 + 1], b = raw[src + x * 3 + 2];
                        rgba[dst] = r; rgba[dst + 1] = g; rgba[dst + 2] = b;
                        rgba[dst + 3] = keyRgb && trns != null && r == trns[1] && g == trns[3] && b == trns[5] ? (byte)0 : (byte)255;
                        break;
                    }
                    case 0:
                    {
                        byte v = raw[src + x];
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = v;
                        // Without a key keyGrey is -1, which no byte can equal, so the pixel stays
                        // opaque.
                        rgba[dst + 3] = v == keyGrey ? (byte)0 : (byte)255;
                        break;
                    }
                    case 4:
                    {
                        byte v = raw[src + x * 2];
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = v;
                        rgba[dst + 3] = raw[src + x * 2 + 1];
                        break;
                    }
                    case 3:
                    {
                        int i = raw[src + x];
                        if (palette == null) throw new InvalidDataException("PNG with palette colours has no palette.");
                        // The entry's last byte must exist: a 12-byte palette holds entries 0 to
                        // 3, so index 3 needs byte 11 and passes, while index 4 needs byte 14 and
                        // fails.
                        if (i * 3 + 2 >= palette.Length) throw new InvalidDataException($"PNG pixel uses palette entry {i}, past the palette's end.");
                        rgba[dst] = palette[i * 3]; rgba[dst + 1] = palette[i * 3 + 1]; rgba[dst + 2] = palette[i * 3 + 2];
                        // The transparency table may be shorter than the palette, and entries past
                        // its end are opaque.
                        rgba[dst + 3] = trns != null && i < trns.Length ? trns[i] : (byte)255;
                        break;
                    }
                }
            }
        }
        return rgba;
    }
}
