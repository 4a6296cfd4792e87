using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Crestline.Desktop.UI.Text;

/// <summary>
/// The UI typeface at one pixel size: measures for <see cref="TextLayout"/> and says how bold and
/// outlined glyphs are asked for. Bold glyphs are grown by <see cref="BoldRadius"/> and spaced
/// <see cref="BoldSpacing"/> further apart, so words keep their air as the letters thicken.
/// </summary>
public sealed class UiFontFace : ITextMeasurer
{
    /// <summary>How much bold grows each glyph edge, in ems.</summary>
    public const float BoldRadiusPerEm = 0.034f;

    private readonly StringBuilder _scratch = new(64);

    internal UiFontFace(DynamicSpriteFont font, float emSize)
    {
        Font = font;
        EmSize = emSize;
        LineHeight = font.LineHeight;
        var h = font.TextBounds("H", Vector2.Zero);
        Baseline = h.Y2;
        CapHeight = h.Y2 - h.Y;
        BoldAmount = GlyphDilation.EffectAmountFor(emSize * BoldRadiusPerEm);
        BoldRadius = GlyphDilation.RadiusOf(BoldAmount);
        BoldSpacing = MathF.Round(BoldRadius * 1.1f);
    }

    /// <summary>The FontStashSharp font.</summary>
    public DynamicSpriteFont Font { get; }

    public float LineHeight { get; }
    public float Baseline { get; }
    public float CapHeight { get; }
    public float EmSize { get; }

    /// <summary>The effect amount (<see cref="FontSystemEffect.Stroked"/>) of bold glyphs.</summary>
    public int BoldAmount { get; }

    /// <summary>Pixels bold grows each glyph edge by.</summary>
    public float BoldRadius { get; }

    /// <summary>Extra pixels between bold glyphs.</summary>
    public float BoldSpacing { get; }

    public float Advance(string text, int start, int length, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (length <= 0) return 0;
        // Measured through a reused builder: no substring is made.
        _scratch.Clear().Append(text, start, length);
        float spacing = bold ? BoldSpacing : 0f;
        var b = Font.TextBounds(_scratch, Vector2.Zero, characterSpacing: spacing);
        // The pen also moves by the spacing after the last glyph, so pieces add up.
        return b.X2 + spacing;
    }
}
