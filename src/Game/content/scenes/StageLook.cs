/*
 * Describes the look of a level-select landscape and draws the landmarks on its hills. A StageLook
 * carries its colours together with a drawing delegate; the public StageLandmarks methods fit that
 * delegate's signature, so a look can name one of them and is passed back in when it is called,
 * for the method to read its colours. Heights are counted down the canvas: landmarks stand on a
 * base line near y = 236 and grow towards smaller y.
 */
#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The colours of an area's small landscape on the level select (sky from top to horizon, far and
/// near hills, the road's ground and its bright top edge, the landmarks' colour), what stands on
/// its hills, and whether the road carries lane marks.
/// </summary>
internal sealed record StageLook(Color SkyTop, Color SkyLow, Color Far, Color Near, Color Ground, Color Top, Color Detail,
    Action<PixelCanvas, StageLook> Landmarks, bool RoadMarks = false);

/// <summary>The things that stand on the hills of the level select's landscapes, drawn between the near hills and the road.</summary>
internal static class StageLandmarks
{
    public static void Cacti(PixelCanvas c, StageLook look)
    {
        foreach (var (x, k) in new[] { (120f, 1f), (470f, 0.8f), (640f, 1.1f) }) Cactus(c, x, 238, k, look.Detail);
    }

    public static void Pines(PixelCanvas c, StageLook look) => PineRow(c, look, snow: false);

    public static void SnowyPines(PixelCanvas c, StageLook look) => PineRow(c, look, snow: true);

    /// <summary>
    /// Boulders take the far hills' colour, darkened, and not the look's Detail; the flag's colours
    /// are fixed. The pennant starts at x = 306, the right edge of the 6-wide pole at 300.
    /// </summary>
    public static void BouldersAndFlag(PixelCanvas c, StageLook look)
    {
        foreach (var (x, k) in new[] { (140f, 1f), (380f, 0.7f), (590f, 1.2f) })
            c.Fill(VectorPath.Ellipse(x, 236, 30 * k, 16 * k), look.Far.Shade(0.8f));
        c.Fill(VectorPath.Rect(300, 150, 6, 90), Color.FromHex("#f4f1ea"));
        c.Fill(VectorPath.Polygon(new(306, 150), new(348, 162), new(306, 174)), Color.FromHex("#e8563a"));
    }

    public static void Skyline(PixelCanvas c, StageLook look)
    {
        foreach (var (x, bw, bh) in new[] { (60f, 50f, 120f), (120f, 40f, 80f), (480f, 56f, 140f), (546f, 36f, 96f), (600f, 48f, 118f) })
        {
            c.Fill(VectorPath.Rect(x, 236 - bh, bw, bh), look.Near.Shade(0.75f));
            // Windows start 12 below the roof and 8 in from the wall. The 50 × 120 tower at x = 60
            // has its roof at y = 116, so rows fall at 128 to 208 and columns at 68, 82 and 96:
            // five by three. The loop limits keep each 6 × 9 window inside its wall.
            for (float wy = 236 - bh + 12; wy < 226; wy += 20)
                for (float wx = x + 8; wx < x + bw - 8; wx += 14)
                    c.Fill(VectorPath.Rect(wx, wy, 6, 9), Color.FromHex("#ffe9a8").WithAlpha(0.8f));
        }
    }

    private static void PineRow(PixelCanvas c, StageLook look, bool snow)
    {
        foreach (var (x, k) in new[] { (90f, 1f), (150f, 0.8f), (420f, 1.15f), (600f, 0.9f), (660f, 1.05f) }) Pine(c, x, 236, k, look.Detail, snow);
    }

    /// <summary>
    /// A trunk and two arms, each arm an upright joined to the trunk by a bar. All offsets scale
    /// with k from the foot at (x, baseY), so a resized cactus stays on the ground. The parts
    /// overlap and are filled separately, so a translucent colour would show the joints.
    /// </summary>
    private static void Cactus(PixelCanvas c, float x, float baseY, float k, Color color)
    {
        c.Fill(VectorPath.RoundedRect(x - 9 * k, baseY - 84 * k, 18 * k, 84 * k, 9 * k), color);
        c.Fill(VectorPath.RoundedRect(x - 30 * k, baseY - 62 * k, 12 * k, 34 * k, 6 * k), color);
        c.Fill(VectorPath.RoundedRect(x - 30 * k, baseY - 34 * k, 30 * k, 12 * k, 6 * k), color);
        c.Fill(VectorPath.RoundedRect(x + 18 * k, baseY - 72 * k, 12 * k, 30 * k, 6 * k), color);
        c.Fill(VectorPath.RoundedRect(x, baseY - 48 * k, 30 * k, 12 * k, 6 * k), color);
    }

    private static void Pine(PixelCanvas c, float x, float baseY, float k, Color color, bool snow)
    {
        c.Fill(VectorPath.Rect(x - 4 * k, baseY - 16 * k, 8 * k, 16 * k), Color.FromHex("#5a3b25"));
        // Three tiers from the top down, each wider and overlapping the one above. With k = 1 and
        // baseY = 236 they span y 144–174, 162–196 and 180–218, with half widths 18, 27 and 36.
        for (int i = 0; i < 3; i++)
        {
            float top = baseY - (70 + i * -18) * k - 22 * k;
            float half = (18 + i * 9) * k;
            float bottom = top + (30 + i * 4) * k;
            c.Fill(VectorPath.Polygon(new(x, top), new(x + half, bottom), new(x - half, bottom)), color);
            // Using 0.45 for both width and height keeps the cap's sides on the tier's own edges.
            // The cap also ends above the next tier's tip (157.5 against 162), so that tier does
            // not paint over it.
            if (snow) c.Fill(VectorPath.Polygon(new(x, top), new(x + half * 0.45f, top + (bottom - top) * 0.45f), new(x - half * 0.45f, top + (bottom - top) * 0.45f)), Color.White);
        }
    }
}
