using Crestline.Engine;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Crestline.Desktop;

/// <summary>
/// Draws <see cref="Label"/>s into the UI batch: the runs laid out by <see cref="TextLayout"/> in
/// the label's rectangle, glyphs through FontStashSharp in the UI typeface, each run in its colour
/// and weight, inline sprites in the line. An outline is the glyphs grown by its width drawn behind
/// them; a shadow is the glyphs (blurred when soft) drawn first, offset. Layouts are kept by a
/// <see cref="LabelLayoutCache"/>, so a steady label costs only its glyph quads each frame.
/// </summary>
public sealed class LabelRenderer
{
    private enum Pass { Shadow, Outline, Fill }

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

        if (label.Shadow is UiShadow shadow)
        {
            var color = ColorMath.Premultiplied(shadow.Color.WithAlpha(shadow.Color.A * alpha));
            float soft = shadow.Softness * MathF.Abs(scale.Y);
            DrawPass(Pass.Shadow, layout, face, runs, label, ox + MathF.Round(shadow.Offset.X * scale.X), oy - MathF.Round(shadow.Offset.Y * scale.Y), color, soft);
        }
        if (label.Outline is UiOutline outline && outline.Width > 0)
        {
            var color = ColorMath.Premultiplied(outline.Color.WithAlpha(outline.Color.A * alpha));
            DrawPass(Pass.Outline, layout, face, runs, label, ox, oy, color, outline.Width * MathF.Abs(scale.Y));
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

    private void DrawPass(Pass pass, TextLayout layout, UiFontFace face, IReadOnlyList<TextRun> runs, Label label, float ox, float oy, XnaColor passColor, float amount)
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
            FontSystemEffect effect = FontSystemEffect.None;
            int effectAmount = 0;
            switch (pass)
            {
                case Pass.Fill:
                    if (p.Bold) { effect = FontSystemEffect.Stroked; effectAmount = face.BoldAmount; }
                    break;
                case Pass.Outline:
                    effect = FontSystemEffect.Stroked;
                    effectAmount = GlyphDilation.EffectAmountFor((p.Bold ? face.BoldRadius : 0f) + amount);
                    break;
                case Pass.Shadow:
                    if (amount >= 1f) { effect = FontSystemEffect.Blurry; effectAmount = (int)MathF.Round(amount); }
                    else if (p.Bold) { effect = FontSystemEffect.Stroked; effectAmount = face.BoldAmount; }
                    break;
            }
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
