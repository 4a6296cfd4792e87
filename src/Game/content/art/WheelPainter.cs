using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Art;

/// <summary>
/// The wheel sprites: a chunky treaded tyre with a spoked (or dished) rim, and two motion-blurred
/// versions made by averaging the sharp wheel over a spread of turns, with speed streaks on top.
/// </summary>
internal static class WheelPainter
{
    private const float MarginPx = 4;

    /// <summary>Texture size for a wheel of <paramref name="radius"/> world units.</summary>
    public static int SizeFor(float radius) => (int)MathF.Ceiling(radius * 2 * VehicleArt.PixelsPerUnit + 2 * MarginPx);

    /// <summary>The sharp wheel, then the semi-blurred and the fully blurred one.</summary>
    public static (Texture Sharp, Texture Semi, Texture Blur) Paint(CarDesign d, float radius, string name)
    {
        int size = SizeFor(radius);
        var sharp = PaintSharp(d, radius, name);
        var semi = Blurred(d, sharp, radius, size, MathF.PI / 16, 8, 0.5f, name + " wheel semi-blur");
        var blur = Blurred(d, sharp, radius, size, MathF.PI * 0.45f, 26, 1f, name + " wheel blur");
        return (sharp, semi, blur);
    }

    /// <summary>The sharp wheel alone (the garage picture needs no blurred ones).</summary>
    public static Texture PaintSharp(CarDesign d, float radius, string name)
    {
        int size = SizeFor(radius);
        var c = new PixelCanvas(size, size);
        DrawSharp(c, d, radius, size);
        return c.ToTexture(name + " wheel");
    }

    private static Matrix3x2 ToPixels(int size) => Matrix3x2.CreateScale(VehicleArt.PixelsPerUnit, -VehicleArt.PixelsPerUnit) * Matrix3x2.CreateTranslation(size / 2f, size / 2f);

    private static void DrawSharp(PixelCanvas c, CarDesign d, float r, int size)
    {
        float px = 1f / VehicleArt.PixelsPerUnit;
        c.Transform = ToPixels(size);
        int teeth = Math.Max(16, (int)MathF.Round(2 * MathF.PI * r / 0.085f));
        float tread = 0.038f;
        var tyre = VectorPath.Gear(0, 0, r - 1.5f * px, r - tread, teeth, 0, 0.52f);
        c.Fill(tyre, d.Tyre);
        c.Stroke(tyre, d.Ink, new StrokeStyle(CarPainter.OutlinePx * px));
        var side = VectorPath.Circle(0, 0, r - tread - 0.012f);
        c.Fill(side, Tones.Light(d.Tyre, 0.35f));
        // Sidewall shine on the upper left, a darker lower right.
        c.Stroke(new PathBuilder().AddArc(0, 0, r - tread - 0.045f, r - tread - 0.045f, MathF.PI * 0.55f, MathF.PI * 0.5f).Build(), Tones.Light(d.Tyre, 1.2f), new StrokeStyle(0.022f, LineJoin.Round, LineCap.Round));
        c.Stroke(new PathBuilder().AddArc(0, 0, r - tread - 0.045f, r - tread - 0.045f, -MathF.PI * 0.45f, MathF.PI * 0.5f).Build(), Tones.Shade(d.Tyre), new StrokeStyle(0.018f, LineJoin.Round, LineCap.Round));
        c.Stroke(side, d.Ink.WithAlpha(0.7f), new StrokeStyle(1.6f * px));
        if (d.Whitewall)
        {
            float ww = (r - tread - 0.012f + r * 0.6f) / 2 + 0.004f;
            c.Stroke(VectorPath.Circle(0, 0, ww), Color.FromHex("#efeadb"), new StrokeStyle(r * 0.13f));
            c.Stroke(VectorPath.Circle(0, 0, ww + r * 0.065f), d.Ink.WithAlpha(0.35f), new StrokeStyle(1.2f * px));
        }

        float rim = r * 0.6f;
        c.Fill(VectorPath.Circle(0, 0, rim), d.RimShade);
        c.Fill(VectorPath.Circle(0, 0, rim - 0.02f), d.Rim);
        float well = rim - 0.042f;
        if (d.DishRim)
        {
            c.Fill(VectorPath.Circle(0, 0, well), Tones.Shade(d.Rim, 0.35f));
            for (int i = 0; i < d.Spokes; i++)
            {
                float a = MathF.PI / 2 + i * 2 * MathF.PI / d.Spokes;
                var hole = VectorPath.Circle(MathF.Cos(a) * well * 0.62f, MathF.Sin(a) * well * 0.62f, well * 0.22f);
                c.Fill(hole, Color.FromHex("#2f333b"));
                c.Stroke(hole, d.Ink.WithAlpha(0.6f), new StrokeStyle(1.2f * px));
            }
        }
        else
        {
            c.Fill(VectorPath.Circle(0, 0, well), Color.FromHex("#343842"));
            var spokes = new PathBuilder();
            float w = well * (d.Spokes <= 5 ? 0.3f : 0.2f);
            for (int i = 0; i < d.Spokes; i++)
            {
                float a = MathF.PI / 2 + i * 2 * MathF.PI / d.Spokes;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var n = new Vector2(-dir.Y, dir.X);
                var p0 = dir * (well * 0.2f) + n * (w * 0.75f);
                var p1 = dir * (well + 0.01f) + n * (w * 0.5f);
                var p2 = dir * (well + 0.01f) - n * (w * 0.5f);
                var p3 = dir * (well * 0.2f) - n * (w * 0.75f);
                spokes.MoveTo(p0).LineTo(p1).LineTo(p2).LineTo(p3).Close();
            }
            var sp = spokes.Build();
            c.Fill(sp, d.Rim);
            c.Stroke(sp, d.RimShade, new StrokeStyle(1.3f * px));
        }
        c.Stroke(VectorPath.Circle(0, 0, well), d.Ink.WithAlpha(0.55f), new StrokeStyle(1.4f * px));
        // Hub, lug nuts, cap.
        float hub = r * 0.2f;
        c.Fill(VectorPath.Circle(0, 0, hub), d.Hub);
        c.Stroke(VectorPath.Circle(0, 0, hub), d.Ink, new StrokeStyle(1.8f * px));
        for (int i = 0; i < 5; i++)
        {
            float a = i * 2 * MathF.PI / 5 + 0.3f;
            c.Fill(VectorPath.Circle(MathF.Cos(a) * hub * 0.62f, MathF.Sin(a) * hub * 0.62f, hub * 0.16f), Tones.Light(d.Hub, 1.4f));
        }
        c.Fill(VectorPath.Circle(0, 0, hub * 0.32f), Tones.Light(d.Rim, 0.6f));
        // Shine across the rim.
        c.Stroke(new PathBuilder().AddArc(0, 0, rim - 0.01f, rim - 0.01f, MathF.PI * 0.6f, MathF.PI * 0.35f).Build(), Color.White.WithAlpha(0.8f), new StrokeStyle(2f * px));
        c.Stroke(VectorPath.Circle(0, 0, rim), d.Ink, new StrokeStyle(2f * px));
    }

    // Averages the sharp wheel over a spread of turns (a running mean, each copy at 1/k), then adds streaks.
    private static Texture Blurred(CarDesign d, Texture sharp, float r, int size, float spread, int copies, float streak, string name)
    {
        float px = 1f / VehicleArt.PixelsPerUnit;
        var c = new PixelCanvas(size, size);
        // Each copy fills a disc just inside the canvas with the turned wheel as its paint: the disc
        // never touches the canvas edge, where a turned image rectangle would be clipped.
        var disc = VectorPath.Circle(size / 2f, size / 2f, size / 2f - 1.5f);
        c.ResetTransform();
        for (int k = 0; k < copies; k++)
        {
            float a = spread * (k / (float)(copies - 1) - 0.5f);
            c.Opacity = 1f / (k + 1);
            c.Fill(disc, Crestline.Engine.Rendering.Drawing.Paint.Image(sharp, Matrix3x2.CreateRotation(a, new Vector2(size / 2f, size / 2f))));
        }
        c.Opacity = 1;
        c.Transform = ToPixels(size);
        // The tyre keeps a crisp round edge; the tread shows as a soft band inside it.
        float tread = 0.038f;
        c.Stroke(VectorPath.Circle(0, 0, r - tread * 0.5f - 1.5f * px), d.Ink.WithAlpha(0.55f * streak + 0.2f), new StrokeStyle(2.2f * px));
        var arcs = new[] { (0.2f, 0.75f, 0.55f), (1.9f, 0.6f, 0.45f), (3.5f, 0.9f, 0.5f), (4.9f, 0.55f, 0.4f) };
        foreach (var (start, sweep, alpha) in arcs)
        {
            float rr = r - tread - 0.03f;
            c.Stroke(new PathBuilder().AddArc(0, 0, rr, rr, start, sweep * streak).Build(), Color.White.WithAlpha(alpha * 0.6f), new StrokeStyle(2f * px));
            float rim = r * 0.6f - 0.07f;
            c.Stroke(new PathBuilder().AddArc(0, 0, rim, rim, start + 0.8f, sweep * streak * 0.9f).Build(), Color.White.WithAlpha(alpha * 0.75f), new StrokeStyle(1.8f * px));
            float mid = r * 0.42f;
            c.Stroke(new PathBuilder().AddArc(0, 0, mid, mid, start + 2.1f, sweep * streak * 0.8f).Build(), d.RimShade.WithAlpha(alpha * 0.7f), new StrokeStyle(1.6f * px));
        }
        float hub = r * 0.2f;
        c.Fill(VectorPath.Circle(0, 0, hub), d.Hub);
        c.Stroke(VectorPath.Circle(0, 0, hub), d.Ink, new StrokeStyle(1.8f * px));
        c.Fill(VectorPath.Circle(0, 0, hub * 0.4f), Tones.Light(d.Rim, 0.6f));
        return c.ToTexture(name);
    }
}
