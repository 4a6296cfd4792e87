/*
 * Draws the icons and stage landscapes as vector shapes on pixel canvases and hands them out as
 * sprites through one object. Create is the way in: each icon goes to the shared picture cache as
 * a key and a painter, while the landscapes are painted directly on each call. The icon painters
 * take a rim flag and draw their outlines through the helpers imported from HudArt, in coordinates
 * centred near 64. Landscapes are built back to front, from sky to road, with colours chosen by
 * ground name. Canvas y grows downwards throughout, so a smaller y is higher up.
 */
using System.Numerics;
using Crestline.Engine;
using Crestline.Engine.Drawing;
using static Crestline.Game.Content.Scenes.HudArt;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The pictures of the challenge mode's screens, painted at start-up in the in-run display's
/// style (white glyphs with a dark rim): pause, resume, retry, next, settings, daily challenges,
/// close, video, page arrows, the trophy of the finished game, the skip offer's picture, and one
/// small landscape per stage ground for the level select's pages.
/// </summary>
internal sealed class LevelScreenArt
{
    public Sprite Pause { get; private init; }
    public Sprite Resume { get; private init; }
    public Sprite Retry { get; private init; }
    public Sprite Next { get; private init; }
    public Sprite Settings { get; private init; }
    public Sprite Daily { get; private init; }
    public Sprite Close { get; private init; }
    public Sprite Video { get; private init; }
    public Sprite ArrowLeft { get; private init; }
    public Sprite ArrowRight { get; private init; }
    public Sprite Trophy { get; private init; }
    public Sprite Skip { get; private init; }

    /// <summary>Landscapes by ground type: "Desert", "Snow", "Dirt", "Gravel", "Asphalt".</summary>
    public IReadOnlyDictionary<string, Sprite> Stages { get; private init; }

    /// <summary>
    /// The five ground names are matched by exact case, here and in LookOf. A name added here
    /// without a palette there makes Create itself throw, since the landscapes are painted while
    /// the object is being filled.
    /// </summary>
    public static LevelScreenArt Create() => new()
    {
        Pause = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Pause", () => Icon("ui-pause", DrawPause)),
        Resume = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Resume", () => Icon("ui-resume", DrawResume)),
        Retry = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Retry", () => Icon("ui-retry", DrawRetry)),
        Next = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Next", () => Icon("ui-next", DrawNext)),
        Settings = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Settings", () => Icon("ui-settings", DrawSettings)),
        Daily = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Daily", () => Icon("ui-daily", DrawDaily)),
        Close = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Close", () => Icon("ui-close", DrawClose)),
        Video = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Video", () => Icon("ui-video", DrawVideo)),
        ArrowLeft = PictureCache.Shared.GetSprite("ui/LevelScreenArt.ArrowLeft", () => Icon("ui-arrow-left", (c, s, rim) => DrawChevron(c, rim, left: true))),
        ArrowRight = PictureCache.Shared.GetSprite("ui/LevelScreenArt.ArrowRight", () => Icon("ui-arrow-right", (c, s, rim) => DrawChevron(c, rim, left: false))),
        Trophy = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Trophy", () => Icon("ui-trophy", DrawTrophy, 192)),
        Skip = PictureCache.Shared.GetSprite("ui/LevelScreenArt.Skip", () => Icon("ui-skip", DrawSkip, 192)),
        Stages = new Dictionary<string, Sprite>(StringComparer.Ordinal)
        {
            ["Desert"] = StagePicture("Desert"),
            ["Snow"] = StagePicture("Snow"),
            ["Dirt"] = StagePicture("Dirt"),
            ["Gravel"] = StagePicture("Gravel"),
            ["Asphalt"] = StagePicture("Asphalt"),
        },
    };

    private static void DrawPause(PixelCanvas c, float s, bool rim)
    {
        // The bars span 34 to 56 and 72 to 94, so the 16-wide gap is centred on 64.
        Shape(c, VectorPath.RoundedRect(34, 26, 22, 76, 7), rim, Color.White);
        Shape(c, VectorPath.RoundedRect(72, 26, 22, 76, 7), rim, Color.White);
    }

    private static void DrawResume(PixelCanvas c, float s, bool rim)
    {
        // The triangle's box is centred on 72, right of the middle, but its centroid lies at (40 +
        // 104 + 40) / 3, about 61, so it looks centred.
        var play = new PathBuilder().MoveTo(40, 24).LineTo(104, 64).LineTo(40, 104).Close().Build();
        Shape(c, play, rim, Color.White);
    }

    // A ring that almost closes, its arrow head pointing on round: go again.
    private static void DrawRetry(PixelCanvas c, float s, bool rim)
    {
        // The arc starts at -63 degrees, at the upper right, and sweeps back 261 degrees, leaving
        // a gap of 99 degrees on the right.
        var ring = new PathBuilder().AddArc(64, 66, 38, 38, -MathF.PI * 0.35f, -MathF.PI * 1.45f).Build();
        Line(c, ring, rim, 14, Color.White);
        // This must equal the arc's start angle above, because the head is placed from it. The
        // point comes to about (81, 32), on the ring's centre line.
        float a = -MathF.PI * 0.35f;
        var tip = new Vector2(64 + 38 * MathF.Cos(a), 66 + 38 * MathF.Sin(a));
        var head = VectorPath.Polygon(tip + new Vector2(-26, -8), tip + new Vector2(12, -22), tip + new Vector2(4, 18));
        Shape(c, head, rim, Color.White);
    }

    private static void DrawNext(PixelCanvas c, float s, bool rim)
    {
        // The shaft runs on to 80, ten units into the head that begins at 70, so no seam shows
        // between them.
        var shaft = new PathBuilder().MoveTo(22, 64).LineTo(80, 64).Build();
        Line(c, shaft, rim, 16, Color.White);
        Shape(c, VectorPath.Polygon(new(70, 28), new(110, 64), new(70, 100)), rim, Color.White);
    }

    private static void DrawSettings(PixelCanvas c, float s, bool rim)
    {
        // The inner circle is wound the opposite way so that it cuts a hole of radius 16 in the
        // gear instead of filling it.
        var gear = new PathBuilder().AddGear(64, 64, 50, 38, 8, 0, 0.5f).AddCircle(64, 64, 16, clockwise: false).Build();
        Shape(c, gear, rim, Color.White);
    }

    // A page of a calendar with a star on it: today's challenges.
    private static void DrawDaily(PixelCanvas c, float s, bool rim)
    {
        Shape(c, VectorPath.RoundedRect(18, 26, 92, 84, 14), rim, Color.White);
        // Only the page takes part in the rim pass. Without this return the coloured details would
        // be painted in that pass too.
        if (rim) return;
        // Only the top corners are rounded, by the same 14 as the page, so the header follows the
        // page's outline and ends in a straight lower edge.
        c.Fill(VectorPath.RoundedRect(18, 26, 92, 24, 14, 14, 0, 0), Color.FromHex("#e8563a"));
        foreach (float x in new[] { 42f, 86f }) c.Fill(VectorPath.RoundedRect(x - 5, 16, 10, 22, 5), Ink);
        // The header ends at 50 and the page at 110, so a centre of 80 puts the star in the middle
        // of the free area. The angle of -π/2 turns its first point upwards.
        c.Fill(VectorPath.Star(64, 80, 24, 10, 5, -MathF.PI / 2), Gold);
    }

    private static void DrawClose(PixelCanvas c, float s, bool rim)
    {
        Line(c, VectorPath.Line(34, 34, 94, 94), rim, 18, Color.White);
        Line(c, VectorPath.Line(94, 34, 34, 94), rim, 18, Color.White);
    }

    // A screen with a play mark: the offer is paid by a short video.
    private static void DrawVideo(PixelCanvas c, float s, bool rim)
    {
        Shape(c, VectorPath.RoundedRect(14, 28, 100, 72, 16), rim, Color.White);
        if (rim) return;
        c.Fill(new PathBuilder().MoveTo(52, 46).LineTo(84, 64).LineTo(52, 82).Close().Build(), Ink);
    }

    private static void DrawChevron(PixelCanvas c, bool rim, bool left)
    {
        // The two paths mirror each other about x = 64: 80 becomes 48 and 40 becomes 88. Change
        // both together to keep the arrows a pair. They stay open because they are stroked, not
        // filled.
        var chevron = left
            ? new PathBuilder().MoveTo(80, 24).LineTo(40, 64).LineTo(80, 104).Build()
            : new PathBuilder().MoveTo(48, 24).LineTo(88, 64).LineTo(48, 104).Build();
        Line(c, chevron, rim, 20, Color.White);
    }

    private static void DrawTrophy(PixelCanvas c, float s, bool rim)
    {
        var cup = new PathBuilder().MoveTo(34, 18).LineTo(94, 18).LineTo(94, 46)
            .CubicTo(94, 70, 80, 82, 64, 82).CubicTo(48, 82, 34, 70, 34, 46).Close().Build();
        // The opposite sweeps make both handles bulge outwards. The MoveTo goes to the second
        // arc's own starting point, (94, 40 - 16), so no line is drawn across the cup between
        // them.
        var handles = new PathBuilder().AddArc(34, 40, 16, 16, -MathF.PI / 2, -MathF.PI)
            .MoveTo(94, 24).AddArc(94, 40, 16, 16, -MathF.PI / 2, MathF.PI).Build();
        // The handles come first so that the cup covers the inner half of their stroke where they
        // meet its sides at 34 and 94.
        Line(c, handles, rim, 8, GoldDeep);
        Shape(c, cup, rim, Gold);
        // The stem starts 2 units inside the cup and ends 2 units inside the base, which hides the
        // joins.
        Shape(c, VectorPath.Rect(58, 80, 12, 20), rim, GoldDeep);
        Shape(c, VectorPath.RoundedRect(38, 98, 52, 14, 4), rim, GoldDeep);
        if (rim) return;
        c.Fill(VectorPath.Star(64, 46, 16, 7, 5, -MathF.PI / 2), Color.FromHex("#fff3c4"));
        c.Fill(VectorPath.Ellipse(46, 34, 5, 10), Color.White.WithAlpha(0.5f));
    }

    // Two arrows racing past a flag: jump over the level.
    private static void DrawSkip(PixelCanvas c, float s, bool rim)
    {
        Shape(c, VectorPath.Polygon(new(18, 30), new(60, 64), new(18, 98)), rim, Color.White);
        Shape(c, VectorPath.Polygon(new(56, 30), new(98, 64), new(56, 98)), rim, Color.White);
        Line(c, VectorPath.Line(108, 24, 108, 104), rim, 8, Color.White);
        // The flag has no rim of its own. It starts at 112, the right edge of the 8-wide pole
        // centred on 108, and its two columns of 7 end at 126.
        if (rim) return;
        // A small chequered flag on the pole.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 2; col++)
                c.Fill(VectorPath.Rect(112 + col * 7, 24 + row * 7, 7, 7), (row + col) % 2 == 0 ? Ink : Color.White);
    }

    /// <summary>
    /// All seven members share one type, so swapped arguments would still compile; keep to this
    /// order. Far and Near also tint the gravel stones and the city towers, and Detail colours
    /// plants on some grounds and lane marks on asphalt.
    /// </summary>
    private readonly record struct StageLook(Color SkyTop, Color SkyLow, Color Far, Color Near, Color Ground, Color Top, Color Detail);

    private static StageLook LookOf(string ground) => ground switch
    {
        "Desert" => new(Color.FromHex("#6fb8ea"), Color.FromHex("#ffd9a8"), Color.FromHex("#e2a56b"), Color.FromHex("#d88a4a"), Color.FromHex("#b8683a"), Color.FromHex("#f0b46a"), Color.FromHex("#3f8f4a")),
        "Snow" => new(Color.FromHex("#7fb3e6"), Color.FromHex("#e3f0fb"), Color.FromHex("#b9cfe6"), Color.FromHex("#dfe9f4"), Color.FromHex("#9fb4c9"), Color.FromHex("#ffffff"), Color.FromHex("#2f5d4a")),
        "Dirt" => new(Color.FromHex("#86b9e0"), Color.FromHex("#d9ecd2"), Color.FromHex("#7fa368"), Color.FromHex("#5f8c4a"), Color.FromHex("#6b4a30"), Color.FromHex("#8a6a45"), Color.FromHex("#2f6a34")),
        "Gravel" => new(Color.FromHex("#8cc0e8"), Color.FromHex("#f1e6cf"), Color.FromHex("#a9a69a"), Color.FromHex("#8f8a7c"), Color.FromHex("#6e6a60"), Color.FromHex("#bdb6a4"), Color.FromHex("#5d7d4e")),
        "Asphalt" => new(Color.FromHex("#5f9fdc"), Color.FromHex("#ffe0b8"), Color.FromHex("#8796b0"), Color.FromHex("#6b7a93"), Color.FromHex("#3a3f47"), Color.FromHex("#55606e"), Color.FromHex("#f4d35e")),
        _ => throw new ArgumentOutOfRangeException(nameof(ground), ground, "No stage picture for this ground."),
    };

    /// <summary>Sky, two rows of hills and the road's ground in the colours of <paramref name="ground"/>, with its landmark.</summary>
    private static Sprite StagePicture(string ground)
    {
        const int w = 720, h = 300;
        var look = LookOf(ground);
        var c = new PixelCanvas(w, h);
        // The gradient ends at 200 because the far hills never dip below 150 + 46 = 196, so no sky
        // shows under that.
        c.Fill(VectorPath.Rect(0, 0, w, h), Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, 200), look.SkyTop, look.SkyLow));
        c.Fill(VectorPath.Circle(560, 86, 34), Color.White.WithAlpha(0.55f));
        c.Fill(Hills(w, 150, 46, 0.011f, 1.3f), look.Far);
        c.Fill(Hills(w, 196, 34, 0.017f, 0.2f), look.Near);
        // Landmarks go before the road so that its crest can hide their feet: near x = 130 the
        // surface rises to 230, above their base lines of 236 and 238.
        Landmarks(c, ground, look);
        // The road: a gentle crest, a bright top edge over the ground's body.
        var road = new PathBuilder().MoveTo(0, 246);
        // The surface stays between 230 and 262. The step of 20 divides 720 exactly, so the last
        // point falls on the right edge.
        for (int x = 0; x <= w; x += 20) road.LineTo(x, 246 - 16 * MathF.Sin(x * 0.009f + 0.4f));
        road.LineTo(w, h).LineTo(0, h).Close();
        var roadPath = road.Build();
        c.Fill(roadPath, look.Ground);
        // The edge repeats the road's wave as a separate open path, so the stroke leaves out the
        // sides and bottom. Any change to the wave must be made in both places, and in the lane
        // marks below, or they drift apart.
        var edge = new PathBuilder().MoveTo(0, 246 - 16 * MathF.Sin(0.4f));
        for (int x = 20; x <= w; x += 20) edge.LineTo(x, 246 - 16 * MathF.Sin(x * 0.009f + 0.4f));
        c.Stroke(edge.Build(), look.Top, new StrokeStyle(12));
        if (ground == "Asphalt")
        {
            for (int x = 10; x < w; x += 70)
            {
                // Each dash is level, at the height of the surface near its middle and 16 lower,
                // since 262 is 246 + 16. Dashes of 36 every 70 leave gaps of 34.
                float y = 262 - 16 * MathF.Sin((x + 20) * 0.009f + 0.4f);
                c.Fill(VectorPath.RoundedRect(x, y, 36, 6, 3), look.Detail);
            }
        }
        return new Sprite("stage-" + ground.ToLowerInvariant(), c.ToTexture("stage-" + ground.ToLowerInvariant()), 100f);
    }

    private static VectorPath Hills(int w, float baseY, float height, float frequency, float phase)
    {
        // The 300 here and in the closing line is the canvas height set in StagePicture; they must
        // change together for the hills to reach the bottom.
        var p = new PathBuilder().MoveTo(0, 300);
        for (int x = 0; x <= w; x += 12)
        {
            // The weights add up to 1, so the ridge stays within height of baseY. For the far row
            // at x = 0 the sum is 0.6 * sin 1.3 + 0.4 * sin 2.6, about 0.78, which gives y = 150 -
            // 46 * 0.78, about 114.
            float y = baseY - height * (0.6f * MathF.Sin(x * frequency + phase) + 0.4f * MathF.Sin(x * frequency * 2.3f + phase * 2));
            p.LineTo(x, y);
        }
        return p.LineTo(w, 300).Close().Build();
    }

    private static void Landmarks(PixelCanvas c, string ground, StageLook look)
    {
        // There is no default case: a ground not listed gets no landmark and no error, unlike in
        // LookOf. In the lists of pairs, x is the position and k the size factor.
        switch (ground)
        {
            case "Desert":
                foreach (var (x, k) in new[] { (120f, 1f), (470f, 0.8f), (640f, 1.1f) }) Cactus(c, x, 238, k, look.Detail);
                break;
            case "Snow":
            case "Dirt":
                foreach (var (x, k) in new[] { (90f, 1f), (150f, 0.8f), (420f, 1.15f), (600f, 0.9f), (660f, 1.05f) }) Pine(c, x, 236, k, look.Detail, ground == "Snow");
                break;
            case "Gravel":
                foreach (var (x, k) in new[] { (140f, 1f), (380f, 0.7f), (590f, 1.2f) })
                    c.Fill(VectorPath.Ellipse(x, 236, 30 * k, 16 * k), look.Far.Shade(0.8f));
                c.Fill(VectorPath.Rect(300, 150, 6, 90), Color.FromHex("#f4f1ea"));
                c.Fill(VectorPath.Polygon(new(306, 150), new(348, 162), new(306, 174)), Color.FromHex("#e8563a"));
                break;
            case "Asphalt":
                foreach (var (x, bw, bh) in new[] { (60f, 50f, 120f), (120f, 40f, 80f), (480f, 56f, 140f), (546f, 36f, 96f), (600f, 48f, 118f) })
                {
                    c.Fill(VectorPath.Rect(x, 236 - bh, bw, bh), look.Near.Shade(0.75f));
                    // Windows start 12 below the roof, and the limit of 226 keeps their 9-high
                    // panes above the tower's foot at 236. The first tower, 50 by 120, gets rows
                    // at 128 to 208 and columns at 68, 82 and 96, so 15 windows.
                    for (float wy = 236 - bh + 12; wy < 226; wy += 20)
                        for (float wx = x + 8; wx < x + bw - 8; wx += 14)
                            c.Fill(VectorPath.Rect(wx, wy, 6, 9), Color.FromHex("#ffe9a8").WithAlpha(0.8f));
                }
                break;
        }
    }

    private static void Cactus(PixelCanvas c, float x, float baseY, float k, Color color)
    {
        // Every offset is multiplied by k and measured from (x, baseY), so the plant grows from
        // its foot and stays put at any size.
        c.Fill(VectorPath.RoundedRect(x - 9 * k, baseY - 84 * k, 18 * k, 84 * k, 9 * k), color);
        c.Fill(VectorPath.RoundedRect(x - 30 * k, baseY - 62 * k, 12 * k, 34 * k, 6 * k), color);
        // The crosspieces run as far as the trunk's centre line, so the arms join it without a
        // gap; one shared colour hides the overlaps.
        c.Fill(VectorPath.RoundedRect(x - 30 * k, baseY - 34 * k, 30 * k, 12 * k, 6 * k), color);
        c.Fill(VectorPath.RoundedRect(x + 18 * k, baseY - 72 * k, 12 * k, 30 * k, 6 * k), color);
        c.Fill(VectorPath.RoundedRect(x, baseY - 48 * k, 30 * k, 12 * k, 6 * k), color);
    }

    private static void Pine(PixelCanvas c, float x, float baseY, float k, Color color, bool snow)
    {
        c.Fill(VectorPath.Rect(x - 4 * k, baseY - 16 * k, 8 * k, 16 * k), Color.FromHex("#5a3b25"));
        for (int i = 0; i < 3; i++)
        {
            // Tiers are painted from the top down, each one lower and wider and overlapping the
            // last. With k = 1 their tips are 92, 74 and 56 above the base, and their half widths
            // 18, 27 and 36.
            float top = baseY - (70 + i * -18) * k - 22 * k;
            float half = (18 + i * 9) * k;
            float bottom = top + (30 + i * 4) * k;
            c.Fill(VectorPath.Polygon(new(x, top), new(x + half, bottom), new(x - half, bottom)), color);
            // Using 0.45 for both width and height keeps the cap's slopes exactly on the tier's.
            // Each cap also ends above the next tier's tip, so it is not painted over.
            if (snow) c.Fill(VectorPath.Polygon(new(x, top), new(x + half * 0.45f, top + (bottom - top) * 0.45f), new(x - half * 0.45f, top + (bottom - top) * 0.45f)), Color.White);
        }
    }
}
