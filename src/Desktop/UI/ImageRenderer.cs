using Crestline.Desktop.Rendering;
using Crestline.Desktop.UI.Shapes;
using Crestline.Engine.Rendering;
using Crestline.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Crestline.Desktop.UI;

/// <summary>
/// Draws <see cref="Image"/>s into the UI batch. A plain image is a rectangle of its colour, rounded
/// when it has a corner radius, with an antialiased edge, an optional soft shadow under it and an
/// optional border inside its edge. A sprite is a quad over the image's visible (filled) part with the
/// matching part of the sprite; its shadow and outline are copies of it tinted with their colour
/// (exact for the usual dark ones). A filled plain image shows the part of its whole shape inside
/// <see cref="Image.FillScreenRect"/>. Everything is tinted by <see cref="Graphic.EffectiveColor"/>;
/// shadow and outline colours take <see cref="Graphic.AlphaMultiplier"/>.
/// </summary>
public sealed class ImageRenderer
{
    private readonly PrimitiveBatch _batch;
    private readonly UiShapes _shapes;
    private readonly UiTextureCache _textures;
    private readonly UiClip _clip;

    public ImageRenderer(PrimitiveBatch batch, UiShapes shapes, UiTextureCache textures, UiClip clip)
    {
        _batch = batch ?? throw new ArgumentNullException(nameof(batch));
        _shapes = shapes ?? throw new ArgumentNullException(nameof(shapes));
        _textures = textures ?? throw new ArgumentNullException(nameof(textures));
        _clip = clip ?? throw new ArgumentNullException(nameof(clip));
    }

    /// <summary>Draws <paramref name="image"/> on a target <paramref name="screenHeight"/> pixels tall; the clip is already set to its mask.</summary>
    public void Draw(Image image, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(image);
        var color = ColorMath.Premultiplied(image.EffectiveColor);
        float alpha = image.AlphaMultiplier;
        var scale = image.PixelScale;
        float k = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (image.Sprite == null) DrawShape(image, color, alpha, k, screenHeight);
        else DrawSprite(image, color, alpha, scale, screenHeight);
    }

    private void DrawShape(Image image, XnaColor color, float alpha, float k, int screenHeight)
    {
        var r = image.DrawScreenRect;
        float left = r.X, right = r.XMax, top = screenHeight - r.YMax, bottom = screenHeight - r.Y;
        float radius = image.IsRoundedRect ? image.ScreenCornerRadius : 0f;

        // A filled shape is its whole shape cut to the filled part: a rounded bar keeps its rounded ends.
        var outerClip = _clip.Current;
        bool cut = image.Type == ImageType.Filled && image.FillAmount < 1f;
        if (cut) _clip.Set(Microsoft.Xna.Framework.Rectangle.Intersect(outerClip, _clip.ToTarget(image.FillScreenRect)));

        if (image.Shadow is UiShadow shadow)
        {
            var sc = ColorMath.Premultiplied(shadow.Color.WithAlpha(shadow.Color.A * alpha));
            float dx = shadow.Offset.X * k, dy = -shadow.Offset.Y * k;
            float soft = shadow.Softness * k;
            _shapes.Shadow(left + dx, top + dy, right + dx, bottom + dy, radius, soft, sc);
        }
        _shapes.Fill(left, top, right, bottom, radius, color);
        if (image.Outline is UiOutline outline && outline.Width > 0)
        {
            var oc = ColorMath.Premultiplied(outline.Color.WithAlpha(outline.Color.A * alpha));
            _shapes.Outline(left, top, right, bottom, radius, outline.Width * k, oc);
        }
        if (cut) _clip.Set(outerClip);
    }

    private void DrawSprite(Image image, XnaColor color, float alpha, System.Numerics.Vector2 scale, int screenHeight)
    {
        var sprite = image.Sprite;
        var texture = _textures.Get(sprite.Texture);
        var sampler = TextureCache.SamplerFor(sprite.Texture);
        var fill = image.FillScreenRect;
        var uv = image.FillUvRect;
        // Sprite rectangles count rows from the top, as the GPU texture does; the fill's uv counts up from the bottom.
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float su0 = sprite.Rect.X / tw, su1 = (sprite.Rect.X + sprite.Rect.Width) / tw;
        float svTop = sprite.Rect.Y / th, svBottom = (sprite.Rect.Y + sprite.Rect.Height) / th;
        float u0 = su0 + (su1 - su0) * uv.X, u1 = su0 + (su1 - su0) * uv.XMax;
        float vBottom = svBottom - (svBottom - svTop) * uv.Y, vTop = svBottom - (svBottom - svTop) * uv.YMax;
        float left = fill.X, right = fill.XMax, top = screenHeight - fill.YMax, bottom = screenHeight - fill.Y;

        if (image.Shadow is UiShadow shadow)
        {
            var sc = ColorMath.Premultiplied(shadow.Color.WithAlpha(shadow.Color.A * alpha));
            float dx = shadow.Offset.X * scale.X, dy = -shadow.Offset.Y * scale.Y;
            Quad(texture, sampler, left + dx, top + dy, right + dx, bottom + dy, u0, vTop, u1, vBottom, sc);
        }
        if (image.Outline is UiOutline outline && outline.Width > 0)
        {
            var oc = ColorMath.Premultiplied(outline.Color.WithAlpha(outline.Color.A * alpha));
            float w = outline.Width * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                float dx = w * MathF.Cos(a), dy = w * MathF.Sin(a);
                Quad(texture, sampler, left + dx, top + dy, right + dx, bottom + dy, u0, vTop, u1, vBottom, oc);
            }
        }
        Quad(texture, sampler, left, top, right, bottom, u0, vTop, u1, vBottom, color);
    }

    /// <summary>A textured quad from (<paramref name="left"/>, <paramref name="top"/>) to (<paramref name="right"/>, <paramref name="bottom"/>), pixels y down.</summary>
    public void Quad(Texture2D texture, SamplerState sampler, float left, float top, float right, float bottom,
        float u0, float v0, float u1, float v1, XnaColor color)
    {
        _batch.AddQuad(texture, sampler,
            new VertexPositionColorTexture(new XnaVector3(left, bottom, 0), color, new XnaVector2(u0, v1)),
            new VertexPositionColorTexture(new XnaVector3(right, bottom, 0), color, new XnaVector2(u1, v1)),
            new VertexPositionColorTexture(new XnaVector3(right, top, 0), color, new XnaVector2(u1, v0)),
            new VertexPositionColorTexture(new XnaVector3(left, top, 0), color, new XnaVector2(u0, v0)));
    }
}
