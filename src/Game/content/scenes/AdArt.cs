using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The pictures of the video screen, the house videos and the rating dialog, painted once when
/// the scene is built: the close cross, the star, the part gear, a sun, sky gradients and the
/// rolling hill bands of the endless-road video (seamless, so two copies scroll without end).
/// </summary>
internal sealed class AdArt
{
    /// <summary>Pixel size of a hill band; it is drawn stretched over the width of the screen.</summary>
    public const int BandWidth = 1024, BandHeight = 320;

    public Sprite Close { get; private init; }
    public Sprite Star { get; private init; }
    public Sprite Gear { get; private init; }
    public Sprite Sun { get; private init; }
    public Sprite Glow { get; private init; }
    public Sprite DaySky { get; private init; }
    public Sprite GarageSky { get; private init; }
    public Sprite ChallengeSky { get; private init; }
    public Sprite FarHills { get; private init; }
    public Sprite NearHills { get; private init; }
    public Sprite Spotlight { get; private init; }

    public static AdArt Create() => new()
    {
        Close = PictureCache.Shared.GetSprite("ui/AdArt.Close", () => PaintClose()),
        Star = PictureCache.Shared.GetSprite("ui/AdArt.Star", () => PaintStar()),
        Gear = PictureCache.Shared.GetSprite("ui/AdArt.Gear", () => PaintGear()),
        Sun = PictureCache.Shared.GetSprite("ui/AdArt.Sun", () => PaintDisc("ad-sun", Color.FromHex("#fff6c8"), Color.FromHex("#ffd45a"))),
        Glow = PictureCache.Shared.GetSprite("ui/AdArt.Glow", () => PaintGlow()),
        DaySky = PictureCache.Shared.GetSprite("ui/AdArt.DaySky", () => Gradient("ad-sky-day", Color.FromHex("#5fb6f2"), Color.FromHex("#c9ecff"))),
        GarageSky = PictureCache.Shared.GetSprite("ui/AdArt.GarageSky", () => Gradient("ad-sky-garage", Color.FromHex("#2a1f4a"), Color.FromHex("#c2553a"))),
        ChallengeSky = PictureCache.Shared.GetSprite("ui/AdArt.ChallengeSky", () => Gradient("ad-sky-challenge", Color.FromHex("#0f3d4c"), Color.FromHex("#2f8f83"))),
        FarHills = PictureCache.Shared.GetSprite("ui/AdArt.FarHills", () => PaintBand("ad-hills-far", FarHeight, Color.FromHex("#7fb7a4"), Color.FromHex("#6aa593"), null)),
        NearHills = PictureCache.Shared.GetSprite("ui/AdArt.NearHills", () => PaintBand("ad-hills-near", NearHeight, Color.FromHex("#e3b16a"), Color.FromHex("#c98d48"), Color.FromHex("#f2cf8c"))),
        Spotlight = PictureCache.Shared.GetSprite("ui/AdArt.Spotlight", () => PaintSpotlight()),
    };

    /// <summary>Top of the far band at <paramref name="u"/> (0 to 1 across the band), in band pixels from its top.</summary>
    public static float FarHeight(float u) =>
        120 + 34 * MathF.Sin(MathF.Tau * 2 * u) + 18 * MathF.Sin(MathF.Tau * 5 * u + 1.3f);

    /// <summary>Top of the near band (the road the car drives) at <paramref name="u"/>, in band pixels from its top.</summary>
    public static float NearHeight(float u) =>
        // Gentle, so the car (which does not tilt) sits on both wheels.
        170 + 20 * MathF.Sin(MathF.Tau * 2 * u + 0.4f) + 6 * MathF.Sin(MathF.Tau * 5 * u + 2.1f);

    private static Sprite Gradient(string name, Color top, Color bottom)
    {
        var c = new PixelCanvas(8, 256);
        c.Fill(VectorPath.Rect(0, 0, 8, 256), Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, 256), top, bottom));
        return new Sprite(name, c.ToTexture(name, dither: true), 100f);
    }

    // A band of ground under a wavy top edge, with a lighter lip along the top; the shape repeats
    // exactly across the band, so copies side by side join without a seam.
    private static Sprite PaintBand(string name, Func<float, float> height, Color body, Color shade, Color? lip)
    {
        var c = new PixelCanvas(BandWidth, BandHeight);
        var top = new PathBuilder().MoveTo(0, BandHeight);
        for (int x = 0; x <= BandWidth; x += 4) top.LineTo(x, height(x / (float)BandWidth));
        top.LineTo(BandWidth, BandHeight).Close();
        var shape = top.Build();
        c.Fill(shape, Paint.LinearGradient(new Vector2(0, 80), new Vector2(0, BandHeight), body, shade));
        if (lip is Color l)
        {
            var edge = new PathBuilder().MoveTo(0, height(0));
            for (int x = 4; x <= BandWidth; x += 4) edge.LineTo(x, height(x / (float)BandWidth));
            c.Stroke(edge.Build(), l, new StrokeStyle(10));
        }
        return new Sprite(name, c.ToTexture(name), 100f);
    }

    private static Sprite PaintClose()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        c.Fill(VectorPath.Circle(64, 64, 60), HudArt.Ink.WithAlpha(0.9f));
        c.Fill(VectorPath.Circle(64, 64, 54), Color.FromHex("#2b3645"));
        var cross = new PathBuilder().MoveTo(42, 42).LineTo(86, 86).MoveTo(86, 42).LineTo(42, 86).Build();
        c.Stroke(cross, Color.White, new StrokeStyle(12));
        return new Sprite("ad-close", c.ToTexture("ad-close"), 100f);
    }

    // White, so the dialog tints it gold or grey.
    private static Sprite PaintStar()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        var star = VectorPath.Star(64, 68, 58, 25, 5, -MathF.PI / 2);
        c.Fill(star, Color.White);
        c.Stroke(star, Color.Black.WithAlpha(0.18f), new StrokeStyle(5));
        return new Sprite("ad-star", c.ToTexture("ad-star"), 100f);
    }

    // A part: the small steel gear the daily challenges pay.
    private static Sprite PaintGear()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        c.Fill(VectorPath.Gear(64, 64, 60, 46, 9, 0), HudArt.Ink);
        c.Fill(VectorPath.Gear(64, 64, 54, 41, 9, 16), Paint.LinearGradient(new Vector2(0, 10), new Vector2(0, 118), Color.FromHex("#e6ecf2"), Color.FromHex("#8c99a8")));
        c.Fill(VectorPath.Circle(64, 64, 24), Color.FromHex("#5d6b7c"));
        c.Fill(VectorPath.Circle(64, 64, 14), HudArt.Ink);
        return new Sprite("ad-part", c.ToTexture("ad-part"), 100f);
    }

    private static Sprite PaintDisc(string name, Color inner, Color outer)
    {
        const int size = 256;
        var c = new PixelCanvas(size, size);
        c.Fill(VectorPath.Circle(128, 128, 126), Paint.RadialGradient(new Vector2(128, 128), 126,
            new[] { new GradientStop(0f, outer.WithAlpha(0.5f)), new GradientStop(0.55f, outer.WithAlpha(0.25f)), new GradientStop(1f, outer.WithAlpha(0f)) }));
        c.Fill(VectorPath.Circle(128, 128, 64), Paint.RadialGradient(new Vector2(112, 112), 72, inner, outer));
        return new Sprite(name, c.ToTexture(name), 100f);
    }

    private static Sprite PaintGlow()
    {
        const int size = 256;
        var c = new PixelCanvas(size, size);
        c.Fill(VectorPath.Circle(128, 128, 127), Paint.RadialGradient(new Vector2(128, 128), 127, Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0f)));
        return new Sprite("ad-glow", c.ToTexture("ad-glow"), 100f);
    }

    // The garage floor's pool of light under the car on show.
    private static Sprite PaintSpotlight()
    {
        const int w = 512, h = 160;
        var c = new PixelCanvas(w, h);
        c.Save();
        c.Scale(1f, h / (float)w);
        c.Fill(VectorPath.Circle(w / 2f, w / 2f, w / 2f - 2), Paint.RadialGradient(new Vector2(w / 2f, w / 2f), w / 2f,
            new[] { new GradientStop(0f, Color.FromHex("#ffe9c4").WithAlpha(0.75f)), new GradientStop(0.6f, Color.FromHex("#ffb26b").WithAlpha(0.35f)), new GradientStop(1f, Color.FromHex("#ff8a50").WithAlpha(0f)) }));
        c.Restore();
        return new Sprite("ad-spotlight", c.ToTexture("ad-spotlight"), 100f);
    }
}
