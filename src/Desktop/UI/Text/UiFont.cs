using FontStashSharp;

namespace Crestline.Desktop.UI.Text;

/// <summary>
/// The UI's typeface (Inter, from Myra's assembly) at every size it is drawn in. Sizes are whole
/// pixels of line height, so glyphs land on the pixel grid and the glyph caches stay few; a label's
/// font size is its em (<see cref="LineSizeFor"/> converts). Bold is drawn with glyphs grown by
/// <see cref="GlyphDilation"/> (the game ships only the regular weight), which the font system's glyph
/// renderer does as glyphs are first drawn.
/// </summary>
public sealed class UiFont : IDisposable
{
    private readonly Dictionary<int, UiFontFace> _faces = new();

    /// <param name="fontBytes">A TrueType/OpenType file.</param>
    public UiFont(byte[] fontBytes)
    {
        ArgumentNullException.ThrowIfNull(fontBytes);
        Metrics = FontFileMetrics.Read(fontBytes);
        Fonts = new FontSystem(new FontSystemSettings
        {
            // Premultiplied glyphs, as everything the host draws blends premultiplied.
            PremultiplyAlpha = true,
            GlyphRenderer = GlyphDilation.Render,
            // Big numerals with outlines take room: fewer atlas pages, fewer batch breaks.
            TextureWidth = 2048,
            TextureHeight = 2048,
        });
        Fonts.AddFont(fontBytes);
    }

    /// <summary>The typeface's vertical metrics.</summary>
    public FontFileMetrics Metrics { get; }

    /// <summary>The FontStashSharp font system behind it.</summary>
    public FontSystem Fonts { get; }

    /// <summary>Line height in whole pixels (at least 1) for an em of <paramref name="emPixels"/>; 0 when the size is not positive.</summary>
    public int LineSizeFor(float emPixels)
    {
        if (!(emPixels > 0) || !float.IsFinite(emPixels)) return 0;
        return Math.Max(1, (int)MathF.Round(emPixels * Metrics.LineHeightPerEm));
    }

    /// <summary>The typeface at a line height of <paramref name="lineSize"/> pixels.</summary>
    public UiFontFace Face(int lineSize)
    {
        if (lineSize < 1) throw new ArgumentOutOfRangeException(nameof(lineSize), lineSize, "A font is at least one pixel tall.");
        if (!_faces.TryGetValue(lineSize, out var face))
        {
            face = new UiFontFace(Fonts.GetFont(lineSize), lineSize / Metrics.LineHeightPerEm);
            _faces.Add(lineSize, face);
        }
        return face;
    }

    public void Dispose() => Fonts.Dispose();
}
