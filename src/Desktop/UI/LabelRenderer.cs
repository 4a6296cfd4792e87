using Crestline.Desktop.Rendering;
using Crestline.Desktop.UI.Text;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Crestline.Desktop.UI;

/// <summary>
/// Draws <see cref="Label"/>s into the UI batch: the runs laid out by <see cref="TextLayout"/> in
/// the label's rectangle, glyphs through FontStashSharp in the UI typeface, each run in its colour
/// and weight, inline sprites in the line. An outline is the glyphs grown by its width drawn behind
/// them; a shadow is the silhouette (outline included) drawn first, offset, and softened when asked. Layouts are kept by a
/// <see cref="LabelLayoutCache"/>, so a steady label costs only its glyph quads each frame.
/// </summary>
public sealed class LabelRenderer
{
    private enum Pass { Shadow, Outline, Fill }

    /// <summary>Copies a soft text shadow is made of.</summary>
    public const int SoftShadowTaps = 9;

    private readonly GlyphQuadSink _sink;
    private readonly ImageRenderer _quads;
    private readonly UiTextureCache _textures;
    private readonly LabelLayoutCache _layouts;

    public LabelRenderer(UiFont font, GlyphQuadSink sink, ImageRenderer quads, UiTextureCache textures)
    {
        ArgumentNullException.ThrowIfNull(font);
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _quads = quads ?? throw new ArgumentNullException(nameof(quads));
        _textures = textures ?? throw new ArgumentNullException(nameof(textures));
        _layouts = new LabelLayoutCache(font);
    }

    /// <summary>The labels' layouts.</summary>
    public LabelLayoutCache Layouts => _layouts;

    /// <summary>Draws <paramref name="label"/> on a target <paramref name="screenHeight"/> pixels tall; the clip is already set to its mask.</summary>
    public void Draw(Label label, int screenHeight)
    {
        var layout = _layouts.LayoutOf(label, out var face);
        if (layout == null || layout.Pieces.Length == 0) return;
        var runs = label.Runs;
        var rect = label.ScreenRect;
        // Whole pixels: FontStashSharp's glyph quads then sit on the pixel grid.
        float ox = MathF.Round(rect.X), oy = MathF.Round(screenHeight - rect.YMax);
        var scale = label.PixelScale;
        float alpha = label.AlphaMultiplier;

        float outlineWidth = label.Outline is UiOutline o && o.Width > 0 ? o.Width * MathF.Abs(scale.Y) : 0f;

        if (label.Shadow is UiShadow shadow)
        {
            // The shadow is the whole silhouette, outline included; a soft one is that silhouette laid
            // down several times around a small circle, each faint, so its edge fades.
            var color = ColorMath.Premultiplied(shadow.Color.WithAlpha(shadow.Color.A * alpha));
            float soft = shadow.Softness * MathF.Abs(scale.Y);
            float sx = ox + MathF.Round(shadow.Offset.X * scale.X), sy = oy - MathF.Round(shadow.Offset.Y * scale.Y);
            if (soft < 1f) DrawPass(Pass.Shadow, layout, face, runs, label, sx, sy, color, outlineWidth);
            else
            {
                float a = color.A / 255f;
                var tap = a > 0 ? color * ((1f - MathF.Pow(1f - a, 1f / SoftShadowTaps)) / a) : color;
                float reach = soft * 0.6f;
                DrawPass(Pass.Shadow, layout, face, runs, label, sx, sy, tap, outlineWidth);
                for (int t = 1; t < SoftShadowTaps; t++)
                {
                    float angle = 2 * MathF.PI * t / (SoftShadowTaps - 1);
                    DrawPass(Pass.Shadow, layout, face, runs, label, sx + reach * MathF.Cos(angle), sy + reach * MathF.Sin(angle), tap, outlineWidth);
                }
            }
        }
        if (outlineWidth > 0)
        {
            var color = ColorMath.Premultiplied(label.Outline.Value.Color.WithAlpha(label.Outline.Value.Color.A * alpha));
            DrawPass(Pass.Outline, layout, face, runs, label, ox, oy, color, outlineWidth);
        }
        DrawPass(Pass.Fill, layout, face, runs, label, ox, oy, default, 0);
    }

    /// <summary>
    /// The caret after the label's text in target pixels (left, top, width, height), where a focused
    /// field's caret is drawn; false when the label has no size to lay out at.
    /// </summary>
    public bool TryGetCaret(Label label, int screenHeight, out float left, out float top, out float width, out float height)
    {
        left = top = width = height = 0;
        var layout = _layouts.LayoutOf(label, out var face);
        if (layout == null) return false;
        var rect = label.ScreenRect;
        float ox = MathF.Round(rect.X), oy = MathF.Round(screenHeight - rect.YMax);
        width = MathF.Max(2f, MathF.Round(face.EmSize * 0.07f));
        height = MathF.Round(face.EmSize * 1.05f);
        left = ox + layout.CaretPosition.X + MathF.Round(face.EmSize * 0.08f);
        // Centred on the capitals, like the inline sprites.
        top = MathF.Round(oy + layout.CaretPosition.Y + face.Baseline - face.CapHeight / 2f - height / 2f);
        return true;
    }

    private void DrawPass(Pass pass, TextLayout layout, UiFontFace face, IReadOnlyList<TextRun> runs, Label label, float ox, float oy, XnaColor passColor, float outlineWidth)
    {
        var pieces = layout.Pieces;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            if (p.Kind == TextRunKind.Sprite)
            {
                if (pass == Pass.Outline) continue; // a sprite carries its own dark edge
                var run = runs[p.RunIndex];
                var color = pass == Pass.Fill ? ColorMath.Premultiplied(label.GetRunColor(run)) : passColor;
                DrawSprite(p, ox, oy, color);
                continue;
            }
            // Bold glyphs are grown; outlines and the shadows of outlined text grow them further.
            float grow = (p.Bold ? face.BoldRadius : 0f) + (pass == Pass.Fill ? 0f : outlineWidth);
            var effect = grow > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None;
            int effectAmount = p.Bold && pass == Pass.Fill ? face.BoldAmount : grow > 0 ? GlyphDilation.EffectAmountFor(grow) : 0;
            var c = pass == Pass.Fill ? ColorMath.Premultiplied(label.GetRunColor(runs[p.RunIndex])) : passColor;
            // An effect glyph is padded by its amount on every side and drawn from its padded corner: step back by it.
            var at = new XnaVector2(ox + p.X - effectAmount, oy + p.Y - effectAmount);
            face.Font.DrawText(_sink, p.Text, at, c, characterSpacing: p.Bold ? face.BoldSpacing : 0f, effect: effect, effectAmount: effectAmount);
        }
    }

    private void DrawSprite(in TextPiece p, float ox, float oy, XnaColor color)
    {
        var sprite = p.Sprite;
        var texture = _textures.Get(sprite.Texture);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        _quads.Quad(texture, TextureCache.SamplerFor(sprite.Texture), ox + p.X, oy + p.Y, ox + p.X + p.Width, oy + p.Y + p.Height,
            sprite.Rect.X / tw, sprite.Rect.Y / th, (sprite.Rect.X + sprite.Rect.Width) / tw, (sprite.Rect.Y + sprite.Rect.Height) / th, color);
    }
}
