/*
 * Paints small interface pictures in code and serves them as sprites through a shared cache.
 * Create pairs a cache key with a painter for each picture. Most go through Icon, which scales a
 * canvas to a 128-unit grid and runs a glyph's draw method twice, first with rim true and then
 * false; Shape and Line turn that flag into a dark stroke or the coloured shape. The car outline
 * and the coin bypass Icon and paint canvases of their own. Coordinates grow rightwards and
 * downwards from the top left corner.
 */
using System.Numerics;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The pictures of the in-run display, the consent form and the tutorial, painted at start-up:
/// white glyphs with a dark rim so they read on any background, a generic car outline for the
/// damage display until the roster sets the vehicle's own, the level coin and the toggle tick.
/// </summary>
internal sealed class HudArt
{
    public static readonly Color Ink = Color.FromHex("#17202c");
    /// <summary>
    /// Shared well beyond the glyphs: the level pill, the ad screen's progress bar and the
    /// leaderboard title use it too, so a change here recolours them all.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#ffc83d");
    public static readonly Color GoldDeep = Color.FromHex("#e09a12");

    /// <summary>
    /// Only Create fills these properties; an instance made with a plain new leaves them null.
    /// </summary>
    public Sprite Garage { get; private init; }
    public Sprite Mode { get; private init; }
    public Sprite LevelSelect { get; private init; }
    public Sprite CarOutline { get; private init; }
    public Sprite Tick { get; private init; }
    public Sprite Coin { get; private init; }
    public Sprite Throttle { get; private init; }
    public Sprite Brake { get; private init; }
    public Sprite Shield { get; private init; }

    /// <summary>
    /// Painters are passed as lambdas, so the cache decides when they run. The keys must stay
    /// distinct, since they are what tells the pictures apart in the shared cache.
    /// </summary>
    public static HudArt Create() => new()
    {
        Garage = PictureCache.Shared.GetSprite("ui/HudArt.Garage", () => Icon("hud-garage", DrawGarage)),
        Mode = PictureCache.Shared.GetSprite("ui/HudArt.Mode", () => Icon("hud-mode", DrawMode)),
        LevelSelect = PictureCache.Shared.GetSprite("ui/HudArt.LevelSelect", () => Icon("hud-levels", DrawLevels)),
        CarOutline = PictureCache.Shared.GetSprite("ui/HudArt.CarOutline", () => PaintCarOutline()),
        Tick = PictureCache.Shared.GetSprite("ui/HudArt.Tick", () => Icon("ui-tick", DrawTick)),
        Coin = PictureCache.Shared.GetSprite("ui/HudArt.Coin", () => PaintCoin()),
        Throttle = PictureCache.Shared.GetSprite("ui/HudArt.Throttle", () => Icon("hint-throttle", DrawThrottle, 192)),
        Brake = PictureCache.Shared.GetSprite("ui/HudArt.Brake", () => Icon("hint-brake", DrawBrake, 192)),
        Shield = PictureCache.Shared.GetSprite("ui/HudArt.Shield", () => Icon("ui-shield", DrawShield)),
    };

    /// <summary>
    /// In glyph units, not pixels: a 192-pixel icon has a scale of 1.5, which makes the rim 10.5
    /// pixels wide. A glyph needs this much room to the canvas edge or its rim is cut off.
    /// </summary>
    internal const float Rim = 7f;

    // Every glyph is painted twice: a wide dark stroke first (the rim), then the white shape.
    internal static Sprite Icon(string name, Action<PixelCanvas, float, bool> draw, int size = 128)
    {
        var canvas = new PixelCanvas(size, size);
        float s = size / 128f;
        canvas.Save();
        canvas.Scale(s);
        // The whole rim pass comes before the whole fill pass, so where parts of a glyph overlap,
        // no part's rim lands on another's fill.
        draw(canvas, s, true);
        draw(canvas, s, false);
        canvas.Restore();
        // The size doubles as pixels per unit, so an icon is one world unit across whether painted
        // at 128 or 192 pixels.
        return new Sprite(name, canvas.ToTexture(name), size);
    }

    /// <summary>
    /// A stroke is centred on its path, hence twice Rim: of the 14 units, 7 show outside the shape
    /// and the inner 7 are covered by the fill pass.
    /// </summary>
    internal static void Shape(PixelCanvas c, VectorPath path, bool rim, Color fill)
    {
        if (rim) c.Stroke(path, Ink.WithAlpha(0.85f), new StrokeStyle(Rim * 2));
        else c.Fill(path, fill);
    }

    /// <summary>
    /// Open paths have no fill to widen, so the rim is the same stroke made 7 units wider on both
    /// sides: a width of 12 becomes 26.
    /// </summary>
    internal static void Line(PixelCanvas c, VectorPath path, bool rim, float width, Color color)
    {
        c.Stroke(path, rim ? Ink.WithAlpha(0.85f) : color, new StrokeStyle(rim ? width + Rim * 2 : width));
    }

    private static void DrawGarage(PixelCanvas c, float s, bool rim)
    {
        var house = VectorPath.Polygon(new(14, 56), new(64, 18), new(114, 56), new(114, 112), new(14, 112));
        Shape(c, house, rim, Color.White);
        if (rim) return;
        // The roll-up door: dark slats under the roof.
        c.Fill(VectorPath.RoundedRect(32, 62, 64, 50, 4), Ink);
        // Slats start at 68, 79, 90 and 101; the last ends at 106, inside the door's lower edge at
        // 112.
        for (int i = 0; i < 4; i++) c.Fill(VectorPath.Rect(36, 68 + i * 11, 56, 5), Color.FromHex("#8fa3b8"));
    }

    private static void DrawMode(PixelCanvas c, float s, bool rim)
    {
        // Two arrows chasing each other: switch between the endless road and the levels.
        var top = new PathBuilder().MoveTo(22, 50).LineTo(92, 50).Build();
        // The head starts at x 84 while its shaft runs on to 92, an overlap that leaves no gap at
        // the join.
        var topHead = VectorPath.Polygon(new(84, 30), new(110, 50), new(84, 70));
        var bottom = new PathBuilder().MoveTo(106, 88).LineTo(36, 88).Build();
        var bottomHead = VectorPath.Polygon(new(44, 68), new(18, 88), new(44, 108));
        Line(c, top, rim, 12, Color.White);
        Line(c, bottom, rim, 12, Gold);
        Shape(c, topHead, rim, Color.White);
        Shape(c, bottomHead, rim, Gold);
    }

    private static void DrawLevels(PixelCanvas c, float s, bool rim)
    {
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Cells of 24 at a pitch of 32 span 20 to 108, centred in the 128 grid. The gaps
                // of 8 are narrower than two rims of 7, so they fill with dark lines.
                var cell = VectorPath.RoundedRect(20 + col * 32, 20 + row * 32, 24, 24, 6);
                Shape(c, cell, rim, row == 0 && col == 0 ? Gold : Color.White);
            }
    }

    // The "on" face of a switch box: a green rounded square with a white tick.
    private static void DrawTick(PixelCanvas c, float s, bool rim)
    {
        // The green square reaches all four canvas edges, which leaves no room for a rim.
        if (rim) return;
        c.Fill(VectorPath.RoundedRect(0, 0, 128, 128, 34), Color.FromHex("#2fb36b"));
        var tick = new PathBuilder().MoveTo(32, 66).LineTo(55, 89).LineTo(98, 40).Build();
        c.Stroke(tick, Color.White, new StrokeStyle(17));
    }

    private static void DrawThrottle(PixelCanvas c, float s, bool rim)
    {
        for (int i = 0; i < 2; i++)
        {
            float x = 34 + i * 30;
            var chevron = new PathBuilder().MoveTo(x, 34).LineTo(x + 28, 64).LineTo(x, 94).Build();
            // The rear chevron is translucent, so the dark stroke beneath shows through and dims
            // it, leading the eye to the front one.
            Line(c, chevron, rim, 14, i == 0 ? Color.White.WithAlpha(0.75f) : Color.White);
        }
    }

    // Chevrons pointing back: slow down (there is no reverse; braking at a standstill holds the car).
    private static void DrawBrake(PixelCanvas c, float s, bool rim)
    {
        for (int i = 0; i < 2; i++)
        {
            // Mirrors the throttle glyph about x 64: its chevrons start at 34 and 64, these at 94
            // and 64.
            float x = 94 - i * 30;
            var chevron = new PathBuilder().MoveTo(x, 34).LineTo(x - 28, 64).LineTo(x, 94).Build();
            Line(c, chevron, rim, 14, i == 0 ? Color.White.WithAlpha(0.75f) : Color.White);
        }
    }

    private static void DrawShield(PixelCanvas c, float s, bool rim)
    {
        var shield = new PathBuilder().MoveTo(64, 14).LineTo(106, 30).LineTo(106, 62)
            .CubicTo(106, 88, 88, 104, 64, 116).CubicTo(40, 104, 22, 88, 22, 62).LineTo(22, 30).Close().Build();
        Shape(c, shield, rim, Color.White);
        if (rim) return;
        var tick = new PathBuilder().MoveTo(44, 64).LineTo(58, 78).LineTo(86, 46).Build();
        c.Stroke(tick, Color.FromHex("#2fb36b"), new StrokeStyle(11));
    }

    /// <summary>A side view of a small hatchback facing right, in the damage icons' proportions (625 × 217).</summary>
    private static Sprite PaintCarOutline()
    {
        const int w = 626, h = 218;
        var c = new PixelCanvas(w, h);
        var body = new PathBuilder()
            .MoveTo(24, 150).LineTo(24, 112).CubicTo(24, 96, 34, 88, 52, 86).LineTo(150, 80)
            .LineTo(214, 24).CubicTo(222, 17, 230, 14, 242, 14).LineTo(402, 14).CubicTo(416, 14, 426, 19, 436, 28)
            .LineTo(494, 80).LineTo(568, 90).CubicTo(590, 93, 602, 104, 602, 122).LineTo(602, 150)
            .CubicTo(602, 160, 596, 166, 586, 166).LineTo(40, 166).CubicTo(30, 166, 24, 160, 24, 150).Close().Build();
        // The width is fixed here, so changing Rim leaves the car's outline as it is.
        c.Stroke(body, Ink.WithAlpha(0.9f), new StrokeStyle(14));
        c.Fill(body, Paint.LinearGradient(new Vector2(0, 14), new Vector2(0, 166), Color.White, Color.FromHex("#d6dde6")));
        var glass = new PathBuilder().MoveTo(176, 82).LineTo(226, 36).CubicTo(230, 32, 235, 30, 242, 30).LineTo(306, 30).LineTo(306, 82).Close().Build();
        var glass2 = new PathBuilder().MoveTo(324, 82).LineTo(324, 30).LineTo(398, 30).CubicTo(408, 30, 414, 33, 420, 40).LineTo(464, 82).Close().Build();
        c.Fill(glass, Color.FromHex("#7f93a8"));
        c.Fill(glass2, Color.FromHex("#7f93a8"));
        foreach (float x in new[] { 148f, 476f })
        {
            // Painted after the body so the wheels cover its lower edge. They reach down to 166 +
            // 46 = 212, just inside the canvas height of 218.
            c.Fill(VectorPath.Circle(x, 166, 46), Ink);
            c.Fill(VectorPath.Circle(x, 166, 22), Color.FromHex("#c9d2dc"));
        }
        return new Sprite("hud-car-outline", c.ToTexture("hud-car-outline"), 100f);
    }

    private static Sprite PaintCoin()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        c.Fill(VectorPath.Circle(64, 64, 58), Ink);
        c.Fill(VectorPath.Circle(64, 64, 53), Paint.LinearGradient(new Vector2(0, 10), new Vector2(0, 118), Color.FromHex("#ffe27a"), GoldDeep));
        // The gradient runs the opposite way to the face around it, dark at the top, which makes
        // the middle look pressed in. Draw order matters from here on: each layer covers part of
        // the one before.
        c.Fill(VectorPath.Circle(64, 64, 40), Paint.LinearGradient(new Vector2(0, 24), new Vector2(0, 104), GoldDeep, Gold));
        c.Fill(VectorPath.Star(64, 66, 26, 11, 5, -MathF.PI / 2), Color.FromHex("#fff3c4"));
        c.Fill(VectorPath.Ellipse(46, 36, 14, 7), Color.White.WithAlpha(0.45f));
        // 200 pixels a world unit: a coin 0.64 units across, crisp at 1440p.
        return new Sprite("level-coin", c.ToTexture("level-coin"), 200f);
    }
}
