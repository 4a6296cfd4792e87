/*
 * Checks how FontFileMetrics.Read takes the em size and vertical metrics out of a font file, and
 * how it refuses a broken one. Font builds the smallest file the reader needs, and each broken
 * case spoils one part of it or cuts the file short. The last test reads the real typeface and
 * compares it with the faces UiFont makes from the same bytes.
 */
using System.Buffers.Binary;
using Crestline.Desktop;
using Crestline.Desktop.Text;
using Crestline.Desktop.UI.Text;

namespace Crestline.EndToEnd.Tests;

public class FontFileMetricsTests
{
    /// <summary>A font file with only a table directory, 'head' and 'hhea'; <paramref name="tags"/> renames or drops tables.</summary>
    private static byte[] Font(int unitsPerEm, short ascender, short descender, short lineGap, string headTag = "head", string hheaTag = "hhea", uint version = 0x00010000)
    {
        // A 12-byte header, two 16-byte table records, 54 bytes of 'head' and 36 of 'hhea': 134 in
        // all. Numbers in a font file are big-endian.
        var f = new byte[12 + 2 * 16 + 54 + 36];
        BinaryPrimitives.WriteUInt32BigEndian(f, version);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(4), 2);
        // The tables follow the directory directly, 'head' at 44 and 'hhea' at 98.
        int head = 12 + 32, hhea = head + 54;
        void Record(int i, string tag, int offset, int length)
        {
            // A record is tag, checksum, offset and length, 4 bytes each. The checksum stays zero,
            // so the reader must not insist on it.
            int r = 12 + i * 16;
            for (int k = 0; k < 4; k++) f[r + k] = (byte)tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(r + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(r + 12), (uint)length);
        }
        Record(0, headTag, head, 54);
        Record(1, hheaTag, hhea, 36);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(head + 18), (ushort)unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(f.AsSpan(hhea + 4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(f.AsSpan(hhea + 6), descender);
        BinaryPrimitives.WriteInt16BigEndian(f.AsSpan(hhea + 8), lineGap);
        return f;
    }

    [Fact]
    public void Reads_the_units_and_vertical_metrics()
    {
        var m = FontFileMetrics.Read(Font(2048, 1900, -500, 0));
        Assert.Equal(new FontFileMetrics(2048, 1900, -500, 0), m);
        // The descender is negative below the baseline, so it is subtracted: 1900 + 500 + 0 = 2400
        // units.
        Assert.Equal(2400f / 2048f, m.LineHeightPerEm, 5);
    }

    /// <summary>
    /// Each text must appear in the error's message. Tags are matched by case, so 'HEAD' is not
    /// 'head'. Zero units per em would mean a division by zero, and an ascender of -10 over a
    /// descender of 0 leaves a negative line height.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "12 bytes", new byte[3] },
        { "Not a TrueType", Font(2048, 1900, -500, 0, version: 0x12345678) },
        { "no usable 'hhea'", Font(2048, 1900, -500, 0, hheaTag: "xxxx") },
        { "no usable 'head'", Font(2048, 1900, -500, 0, headTag: "HEAD") },
        { "make no sense", Font(0, 1900, -500, 0) },
        { "make no sense", Font(1000, -10, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_font_file_says_what_is_wrong(string message, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => FontFileMetrics.Read(file));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_shipped_typeface_sizes_labels_by_their_em()
    {
        // LineSizeFor turns an em size into the line size that Face expects. The em is compared to
        // the nearest whole pixel.
        var bytes = TextRenderer.LoadFontBytes();
        var m = FontFileMetrics.Read(bytes);
        using var font = new UiFont(bytes);
        // A 100 px em: the capitals of Inter stand about 0.73 em tall.
        var face = font.Face(font.LineSizeFor(100f));
        Assert.InRange(face.CapHeight, 70f, 76f);
        Assert.Equal(100f, face.EmSize, 0);
        Assert.InRange(m.LineHeightPerEm, 1.1f, 1.3f);
    }
}
