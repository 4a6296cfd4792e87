/*
 * Paints the icons and stage landscapes of the level screens from vector shapes and hands them out
 * as sprites. Create is the way in: each icon goes through the shared PictureCache with a key and
 * a painter, while the landscapes are painted directly, one for each area. The Draw methods are
 * callbacks for Icon and serve two passes told apart by their rim flag; details that need no rim
 * are skipped when it is set. They place their shapes by fixed coordinates around the centre (64,
 * 64). StagePicture works on a canvas of its own and layers it from back to front.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Areas;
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
    /// <summary>
    /// The sprites can only be set inside this class, and Create fills them all, so a finished
    /// instance does not change.
    /// </summary>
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

    /// <summary>A landscape for each area of the catalogue the art was made for.</summary>
    public IReadOnlyDictionary<Area, Sprite> Stages { get; private init; }

    /// <summary>
    /// The icons are fetched before areas is checked, so a null catalogue throws only after that
    /// work. Each cache key has to stay unique, since two icons under one key would share a
    /// picture. The landscapes bypass the cache and are painted again on every call, and an area
    /// listed twice would make ToDictionary throw.
    /// </summary>
    public static LevelScreenArt Create(AreaCatalogue areas) => new()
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
        Stages = (areas ?? throw new ArgumentNullException(nameof(areas))).All.ToDictionary(a => a, StagePicture),
    };

    /// <summary>
    /// Two bars, from 34 to 56 and from 72 to 94, leave a gap of 16 with its middle at 64.
    /// </summary>
    private static void DrawPause(PixelCanvas c, float s, bool rim)
    {
        Shape(c, VectorPath.RoundedRect(34, 26, 22, 76, 7), rim, Color.White);
        Shape(c, VectorPath.RoundedRect(72, 26, 22, 76, 7), rim, Color.White);
    }

    private static void DrawResume(PixelCanvas c, float s, bool rim)
    {
        var play = new PathBuilder().MoveTo(40, 24).LineTo(104, 64).LineTo(40, 104).Close().Build();
        Shape(c, play, rim, Color.White);
    }

    // A ring that almost closes, its arrow head pointing on round: go again.
    private static void DrawRetry(PixelCanvas c, float s, bool rim)
    {
        // The arc starts at -63 degrees and sweeps 261 degrees backwards, which leaves a gap of 99
        // degrees for the arrow head.
        var ring = new PathBuilder().AddArc(64, 66, 38, 38, -MathF.PI * 0.35f, -MathF.PI * 1.45f).Build();
        Line(c, ring, rim, 14, Color.White);
        // This has to equal the start angle of the arc, as the head is built around that end of
        // the ring: cos and sin of -63 degrees put it at about (81, 32).
        float a = -MathF.PI * 0.35f;
        var tip = new Vector2(64 + 38 * MathF.Cos(a), 66 + 38 * MathF.Sin(a));
        var head = VectorPath.Polygon(tip + new Vector2(-26, -8), tip + new Vector2(12, -22), tip + new Vector2(4, 18));
        Shape(c, head, rim, Color.White);
    }

    private static void DrawNext(PixelCanvas c, float s, bool rim)
    {
        // The shaft runs to 80 although the head begins at 70, so the two overlap and show no
        // seam.
        var shaft = new PathBuilder().MoveTo(22, 64).LineTo(80, 64).Build();
        Line(c, shaft, rim, 16, Color.White);
        Shape(c, VectorPath.Polygon(new(70, 28), new(110, 64), new(70, 100)), rim, Color.White);
    }

    private static void DrawSettings(PixelCanvas c, float s, bool rim)
    {
        // The circle is wound against the gear, so it cuts a hole of radius 16 instead of adding
        // to the fill.
        var gear = new PathBuilder().AddGear(64, 64, 50, 38, 8, 0, 0.5f).AddCircle(64, 64, 16, clockwise: false).Build();
        Shape(c, gear, rim, Color.White);
    }

    // A page of a calendar with a star on it: today's challenges.
    private static void DrawDaily(PixelCanvas c, float s, bool rim)
    {
        Shape(c, VectorPath.RoundedRect(18, 26, 92, 84, 14), rim, Color.White);
        // The rim pass needs only the outline of the page. The red band, rings and star would
        // otherwise be painted in that pass as well.
        if (rim) return;
        // Only the top corners are rounded, with the page's own radius of 14, so the band follows
        // its outline and ends in a straight lower edge.
        c.Fill(VectorPath.RoundedRect(18, 26, 92, 24, 14, 14, 0, 0), Color.FromHex("#e8563a"));
        foreach (float x in new[] { 42f, 86f }) c.Fill(VectorPath.RoundedRect(x - 5, 16, 10, 22, 5), Ink);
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

    /// <summary>
    /// The two directions mirror each other about x = 64: 80 and 40 become 48 and 88. It takes no
    /// size argument, so Create wraps it in a lambda to fit what Icon expects.
    /// </summary>
    private static void DrawChevron(PixelCanvas c, bool rim, bool left)
    {
        var chevron = left
            ? new PathBuilder().MoveTo(80, 24).LineTo(40, 64).LineTo(80, 104).Build()
            : new PathBuilder().MoveTo(48, 24).LineTo(88, 64).LineTo(48, 104).Build();
        Line(c, chevron, rim, 20, Color.White);
    }

    private static void DrawTrophy(PixelCanvas c, float s, bool rim)
    {
        var cup = new PathBuilder().MoveTo(34, 18).LineTo(94, 18).LineTo(94, 46)
            .CubicTo(94, 70, 80, 82, 64, 82).CubicTo(48, 82, 34, 70, 34, 46).Close().Build();
        // The half circles are centred on the sides of the cup, x = 34 and x = 94, and sweep in
        // opposite directions so that both bulge outwards. The MoveTo between them starts a new
        // stroke; without it a line could join the handles across the cup.
        var handles = new PathBuilder().AddArc(34, 40, 16, 16, -MathF.PI / 2, -MathF.PI)
            .MoveTo(94, 24).AddArc(94, 40, 16, 16, -MathF.PI / 2, MathF.PI).Build();
        // The handles come first so that the cup covers their inner ends. The stem then overlaps
        // the cup and the foot by 2 each, which closes the joints.
        Line(c, handles, rim, 8, GoldDeep);
        Shape(c, cup, rim, Gold);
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
        // The flag belongs to the fill pass only. It starts at x = 112, the right edge of the 8
        // wide pole centred on 108, and its squares alternate by the parity of row plus column.
        if (rim) return;
        // A small chequered flag on the pole.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 2; col++)
                c.Fill(VectorPath.Rect(112 + col * 7, 24 + row * 7, 7, 7), (row + col) % 2 == 0 ? Ink : Color.White);
    }

    /// <summary>Sky, two rows of hills and the road's ground in the colours of <paramref name="area"/>, with its landmarks.</summary>
    private static Sprite StagePicture(Area area)
    {
        const int w = 720, h = 300;
        var look = area.Stage;
        var c = new PixelCanvas(w, h);
        c.Fill(VectorPath.Rect(0, 0, w, h), Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, 200), look.SkyTop, look.SkyLow));
        c.Fill(VectorPath.Circle(560, 86, 34), Color.White.WithAlpha(0.55f));
        c.Fill(Hills(w, 150, 46, 0.011f, 1.3f), look.Far);
        c.Fill(Hills(w, 196, 34, 0.017f, 0.2f), look.Near);
        // Landmarks are optional. They are drawn after both rows of hills and before the road, so
        // the road hides whatever reaches below its edge.
        look.Landmarks?.Invoke(c, look);
        // The road: a gentle crest, a bright top edge over the ground's body.
        var road = new PathBuilder().MoveTo(0, 246);
        // The road line peaks at y = 230 near x = 130 and dips to 262 near x = 479. The step of 20
        // divides the width of 720 exactly, so the last point falls on the right border.
        for (int x = 0; x <= w; x += 20) road.LineTo(x, 246 - 16 * MathF.Sin(x * 0.009f + 0.4f));
        road.LineTo(w, h).LineTo(0, h).Close();
        var roadPath = road.Build();
        c.Fill(roadPath, look.Ground);
        // Repeats the road's formula as an open path, so that only the top is stroked and not the
        // sides or the bottom. The two formulas must be changed together, or the bright edge
        // leaves the ground.
        var edge = new PathBuilder().MoveTo(0, 246 - 16 * MathF.Sin(0.4f));
        for (int x = 20; x <= w; x += 20) edge.LineTo(x, 246 - 16 * MathF.Sin(x * 0.009f + 0.4f));
        c.Stroke(edge.Build(), look.Top, new StrokeStyle(12));
        if (look.RoadMarks)
        {
            for (int x = 10; x < w; x += 70)
            {
                // The same curve moved down by 16, which keeps the marks clear of the 12 wide edge
                // stroke. It is sampled at x + 20, close to the middle of the 36 wide mark,
                // because each mark is drawn level.
                float y = 262 - 16 * MathF.Sin((x + 20) * 0.009f + 0.4f);
                c.Fill(VectorPath.RoundedRect(x, y, 36, 6, 3), look.Detail);
            }
        }
        string name = "stage-" + area.Key.ToLowerInvariant();
        return new Sprite(name, c.ToTexture(name), 100f);
    }

    /// <summary>
    /// Builds a closed silhouette from two sines. Their weights add up to 1, so the ridge stays
    /// within height of baseY: 104 to 196 for the far hills. The second, faster wave keeps the
    /// ridge from looking regular. The bottom is fixed at 300, the canvas height in StagePicture,
    /// and w should be a multiple of 12 for the ridge to reach the right border.
    /// </summary>
    private static VectorPath Hills(int w, float baseY, float height, float frequency, float phase)
    {
        var p = new PathBuilder().MoveTo(0, 300);
        for (int x = 0; x <= w; x += 12)
        {
            float y = baseY - height * (0.6f * MathF.Sin(x * frequency + phase) + 0.4f * MathF.Sin(x * frequency * 2.3f + phase * 2));
            p.LineTo(x, y);
        }
        return p.LineTo(w, 300).Close().Build();
    }
}
