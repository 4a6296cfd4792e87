#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The garage screen's pictures, painted once at start-up: the showroom backdrop, the lit floor a
/// car stands on, and white glyphs with a dark rim (arrows, close, play) like the in-run display's.
/// </summary>
internal sealed class GarageArt
{
    public Sprite Backdrop { get; }
    public Sprite Floor { get; }
    public Sprite Previous { get; }
    public Sprite Next { get; }
    public Sprite Close { get; }
    public Sprite Play { get; }

    private GarageArt(Sprite backdrop, Sprite floor, Sprite previous, Sprite next, Sprite close, Sprite play)
    {
        Backdrop = backdrop;
        Floor = floor;
        Previous = previous;
        Next = next;
        Close = close;
        Play = play;
    }

    private static GarageArt? _shared;

    /// <summary>The pictures, painted on first use and shared by every scene of the process.</summary>
    public static GarageArt Get() => _shared ??= Create();

    private static GarageArt Create() => new(
        backdrop: PictureCache.Shared.GetSprite("ui/GarageArt.Backdrop", () => PaintBackdrop()),
        floor: PictureCache.Shared.GetSprite("ui/GarageArt.Floor", () => PaintFloor()),
        // The glyphs are painted as the in-run display's are: a wide dark rim first, then the white shape.
        previous: PictureCache.Shared.GetSprite("ui/GarageArt.Previous", () => HudArt.Icon("garage-previous", (c, _, rim) => Chevron(c, rim, left: true))),
        next: PictureCache.Shared.GetSprite("ui/GarageArt.Next", () => HudArt.Icon("garage-next", (c, _, rim) => Chevron(c, rim, left: false))),
        close: PictureCache.Shared.GetSprite("ui/GarageArt.Close", () => HudArt.Icon("garage-close", DrawClose)),
        play: PictureCache.Shared.GetSprite("ui/GarageArt.Play", () => HudArt.Icon("garage-play", DrawPlay)));

    private static void Chevron(PixelCanvas c, bool rim, bool left)
    {
        float tip = left ? 40 : 88, back = left ? 80 : 48;
        var path = new PathBuilder().MoveTo(back, 26).LineTo(tip, 64).LineTo(back, 102).Build();
        HudArt.Line(c, path, rim, 18, Color.White);
    }

    private static void DrawClose(PixelCanvas c, float s, bool rim)
    {
        HudArt.Line(c, VectorPath.Line(36, 36, 92, 92), rim, 18, Color.White);
        HudArt.Line(c, VectorPath.Line(92, 36, 36, 92), rim, 18, Color.White);
    }

    private static void DrawPlay(PixelCanvas c, float s, bool rim)
    {
        var triangle = new PathBuilder().MoveTo(42, 26).LineTo(104, 64).LineTo(42, 102).Close().Build();
        HudArt.Shape(c, triangle, rim, Color.White);
    }

    // Night-blue showroom walls that darken to the floor; stretched over the whole screen.
    private static Sprite PaintBackdrop()
    {
        const int w = 8, h = 256;
        var c = new PixelCanvas(w, h);
        ReadOnlySpan<GradientStop> stops = new GradientStop[]
        {
            new(0f, Color.FromHex("#24354b")),
            new(0.58f, Color.FromHex("#17222f")),
            new(0.62f, Color.FromHex("#111a25")),
            new(1f, Color.FromHex("#0a0f16")),
        };
        c.Fill(VectorPath.Rect(0, 0, w, h), Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, h), stops));
        return new Sprite("garage-backdrop", c.ToTexture("garage-backdrop"), 100f);
    }

    // A soft pool of light on the floor, brightest in the middle, fading to nothing at its rim.
    private static Sprite PaintFloor()
    {
        const int w = 512, h = 128;
        var c = new PixelCanvas(w, h);
        ReadOnlySpan<GradientStop> stops = new GradientStop[]
        {
            new(0f, Color.FromHex("#ffe9b0").WithAlpha(0.55f)),
            new(0.45f, Color.FromHex("#ffd27a").WithAlpha(0.22f)),
            new(1f, Color.FromHex("#ffd27a").WithAlpha(0f)),
        };
        c.Save();
        // A circle's gradient squashed into the ellipse of the floor.
        c.Translate(w / 2f, h / 2f);
        c.Scale(1f, (float)h / w);
        c.Fill(VectorPath.Circle(0, 0, w / 2f), Paint.RadialGradient(Vector2.Zero, w / 2f, stops));
        c.Restore();
        return new Sprite("garage-floor", c.ToTexture("garage-floor"), 100f);
    }
}
