using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// The dark mode's light mask: near-black night over everything but a soft pool of headlight in
/// the middle, wider than it is tall. Drawn small (it is all soft gradient) and shown very large,
/// so it covers the whole view wherever the vehicle is on screen.
/// </summary>
public static class LightMaskPicture
{
    /// <summary>Size of the sprite in world units.</summary>
    public static readonly Vector2 Size = new(64f, 32f);

    /// <summary>Radius of the fully lit middle and of the edge of the pool, in world units across.</summary>
    public const float LitRadius = 1.6f, PoolRadius = 4.4f;

    private const int Width = 512, Height = 256;

    /// <summary>A new sprite of the mask, pivot in the middle of the light pool.</summary>
    public static Sprite Create()
    {
        float ppu = Width / Size.X;
        var canvas = new PixelCanvas(Width, Height);
        var dark = Color.FromHex("#03060f").WithAlpha(0.9f);
        canvas.Clear(dark);
        // An ellipse: squash a circular gradient sideways-long with the transform.
        const float stretch = 1.35f;
        canvas.Save();
        canvas.Concat(Matrix3x2.CreateScale(stretch, 1f, new Vector2(Width / 2f, Height / 2f)));
        float r = PoolRadius * ppu;
        var pool = Paint.RadialGradient(new Vector2(Width / 2f, Height / 2f), r, new[]
        {
            new GradientStop(0, Color.White),
            new GradientStop(LitRadius / PoolRadius, Color.White),
            new GradientStop(0.7f, Color.White.WithAlpha(0.55f)),
            new GradientStop(1, Color.White.WithAlpha(0)),
        });
        canvas.Fill(VectorPath.Circle(Width / 2f, Height / 2f, r), pool, FillRule.NonZero, BlendMode.Erase);
        canvas.Restore();
        var tex = canvas.ToTexture("dark-mode-light-mask", dither: true);
        return new Sprite("dark-mode-light-mask", tex, ppu);
    }
}
