using System.Buffers.Binary;

namespace Crestline.Desktop.UI.Text;

/// <summary>
/// The vertical metrics of a TrueType/OpenType font file, read from its <c>head</c> and <c>hhea</c>
/// tables. FontStashSharp sizes a font by its line height (ascender − descender), while a label's font
/// size is the em; <see cref="LineHeightPerEm"/> converts one to the other.
/// </summary>
public readonly record struct FontFileMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Line height (ascender − descender) in ems: FontStashSharp's size for a one-em font.</summary>
    public float LineHeightPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>Reads the metrics; a file that is not a font, or lacks the tables, throws <see cref="InvalidDataException"/>.</summary>
    public static FontFileMetrics Read(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException($"A font file needs at least 12 bytes, got {font.Length}.");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        // 0x00010000 TrueType outlines, 'OTTO' CFF outlines, 'true' old Apple TrueType.
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
            throw new InvalidDataException($"Not a TrueType or OpenType font (version tag 0x{version:X8}).");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        ReadOnlySpan<byte> head = default, hhea = default;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > font.Length) throw new InvalidDataException("The font's table directory runs past the end of the file.");
            var tag = font.Slice(record, 4);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 12)..]));
            if (offset < 0 || length < 0 || offset > font.Length - length) continue;
            if (tag.SequenceEqual("head"u8)) head = font.Slice(offset, length);
            else if (tag.SequenceEqual("hhea"u8)) hhea = font.Slice(offset, length);
        }
        if (head.Length < 20) throw new InvalidDataException("The font has no usable 'head' table.");
        if (hhea.Length < 10) throw new InvalidDataException("The font has no usable 'hhea' table.");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        if (unitsPerEm <= 0 || ascender - descender <= 0)
            throw new InvalidDataException($"The font's metrics make no sense: {unitsPerEm} units an em, ascender {ascender}, descender {descender}.");
        return new FontFileMetrics(unitsPerEm, ascender, descender, lineGap);
    }
}
