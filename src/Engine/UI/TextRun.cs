using Crestline.Engine.Rendering;

namespace Crestline.Engine.UI;

/// <summary>
/// One piece of a label's text after its markup was read: either characters in one style or
/// an inline sprite. Line breaks stay inside text runs as '\n'.
/// </summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    private TextRun(TextRunKind kind, string? text, bool bold, bool hasColor, Color color, string? sheet, int index, Sprite? sprite)
    {
        Kind = kind; Text = text; Bold = bold; HasColor = hasColor; Color = color;
        SpriteSheet = sheet; SpriteIndex = index; Sprite = sprite;
    }

    /// <summary>A text run; <paramref name="color"/> null keeps the label's colour.</summary>
    public static TextRun ForText(string text, bool bold = false, Color? color = null)
        => new(TextRunKind.Text, text ?? "", bold, color.HasValue, color ?? Color.White, null, 0, null);

    /// <summary>A sprite run naming entry <paramref name="index"/> of sheet <paramref name="sheet"/>.</summary>
    public static TextRun ForSprite(string sheet, int index, Sprite? sprite = null)
        => new(TextRunKind.Sprite, null, false, false, Color.White, sheet, index, sprite);

    public TextRunKind Kind { get; }

    /// <summary>The characters of a text run; null for a sprite run.</summary>
    public string? Text { get; }

    /// <summary>Inside &lt;b&gt;…&lt;/b&gt; (the label's own <see cref="Label.Bold"/> is separate).</summary>
    public bool Bold { get; }

    /// <summary>True inside &lt;color=…&gt;…&lt;/color&gt;: <see cref="Color"/> replaces the label's colour.</summary>
    public bool HasColor { get; }

    /// <summary>The run's own colour when <see cref="HasColor"/>.</summary>
    public Color Color { get; }

    /// <summary>Name of the sprite sheet of a sprite run.</summary>
    public string? SpriteSheet { get; }

    /// <summary>Entry of the sheet of a sprite run.</summary>
    public int SpriteIndex { get; }

    /// <summary>The sheet's entry when it exists in <see cref="RenderRegistry.SpriteSheets"/>; null draws nothing.</summary>
    public Sprite? Sprite { get; }

    internal TextRun WithSprite(Sprite? sprite) => new(Kind, Text, Bold, HasColor, Color, SpriteSheet, SpriteIndex, sprite);

    internal TextRun WithText(string text) => new(Kind, text, Bold, HasColor, Color, SpriteSheet, SpriteIndex, Sprite);

    internal bool SameStyle(bool bold, bool hasColor, Color color)
        => Kind == TextRunKind.Text && Bold == bold && HasColor == hasColor && (!hasColor || Color == color);

    public bool Equals(TextRun o) => Kind == o.Kind && Text == o.Text && Bold == o.Bold && HasColor == o.HasColor
        && (!HasColor || Color == o.Color) && SpriteSheet == o.SpriteSheet && SpriteIndex == o.SpriteIndex && ReferenceEquals(Sprite, o.Sprite);
    public override bool Equals(object? obj) => obj is TextRun r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(Kind, Text, Bold, SpriteSheet, SpriteIndex);

    public override string ToString() => Kind == TextRunKind.Sprite
        ? $"[sprite {SpriteSheet}#{SpriteIndex}]"
        : $"[{(Bold ? "b " : "")}{(HasColor ? Color + " " : "")}\"{Text}\"]";
}
