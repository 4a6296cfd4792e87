using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

public sealed partial class PixelCanvas
{
    /// <summary>
    /// Writes a label in the built-in stroked debug font with its top-left at (x, y) user units;
    /// <paramref name="size"/> is the capital height. Digits, A-Z (lower case shows as upper case)
    /// and common symbols; anything else shows as a box. '\n' starts a new line.
    /// </summary>
    public void DrawDebugText(string text, float x, float y, float size, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(size > 0) || !float.IsFinite(size)) throw new ArgumentOutOfRangeException(nameof(size), $"Text size must be positive, got {size}.");
        if (text.Length == 0) return;
        float unit = size / DebugFont.CapHeight;
        // Inset by half the pen so the ink starts at (x, y) rather than half a line before it.
        float pen = MathF.Max(size / 7f, 0.75f);
        float inset = pen / 2;
        _scratchPath.Clear();
        float cx = x, cy = y;
        foreach (char ch in text)
        {
            if (ch == '\n') { cx = x; cy += size * 1.6f; continue; }
            var glyph = DebugFont.Get(ch);
            if (glyph != null)
            {
                foreach (var line in glyph)
                {
                    for (int i = 0; i < line.Length; i++)
                    {
                        var p = new Vector2(cx + inset + line[i].X * unit * ((size - pen) / size), cy + inset + line[i].Y * unit * ((size - pen) / size));
                        if (i == 0) _scratchPath.MoveTo(p); else _scratchPath.LineTo(p);
                    }
                }
            }
            cx += DebugFont.Advance * unit;
        }
        Stroke(_scratchPath.Build(), color, new StrokeStyle(pen, LineJoin.Round, LineCap.Round));
    }

    /// <summary>The width and height <see cref="DrawDebugText"/> would take for <paramref name="text"/>.</summary>
    public static Vector2 MeasureDebugText(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return Vector2.Zero;
        float unit = size / DebugFont.CapHeight;
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            longest = Math.Max(longest, ++current);
        }
        float width = longest == 0 ? 0 : (longest - 1) * DebugFont.Advance * unit + 4 * unit;
        return new Vector2(width, size + (lines - 1) * size * 1.6f);
    }
}
