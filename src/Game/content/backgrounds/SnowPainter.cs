/*
 * Paints the snow scenery as flat shapes laid back to front, so the order of the fills decides
 * what hides what. The far layer stacks two mountain ranges, a foothill ridge and small pines; the
 * near layer stacks a back drift, its pines, a front drift, the cabin, larger pines and loose
 * mounds. Ridge heights are local functions of x, used both to draw a ridge and to plant things on
 * it. Range and Cabin draw straight onto the layer's surface, and Cabin also registers its window
 * as a light on the layer.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>White snow and ice blue: a jagged snow-capped range on the horizon, rolling drifts with pines and a cabin close by.</summary>
internal sealed class SnowPainter : AreaPainter
{
    /// <summary>
    /// Base for the offsets that give each ridge and group of shapes its own seed; changing it
    /// reshapes the whole scene.
    /// </summary>
    private const int Seed = 5203;

    public override void PaintFar(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 240;
        art.HazeToRow = 400;
        Range(s, count: 9, seed: Seed + 1, topLo: 40, topHi: 130, baseRow: 330, rock: C("#a9b5ce"), rockShade: C("#96a3bf"), snow: C("#f3f7fd"), snowShade: C("#dbe4f2"));
        Range(s, count: 7, seed: Seed + 2, topLo: 115, topHi: 195, baseRow: 370, rock: C("#7b8bab"), rockShade: C("#65759a"), snow: C("#f7faff"), snowShade: C("#cfdbed"));
        // Dividing by w makes one picture width one noise period, so the ridge has the same height
        // at both side edges. Fractal stays within 0 to 1, which keeps this between rows 318 and
        // 344.
        float Foothills(float x) => 318 + 26 * PeriodicNoise.Fractal(x / w, 7, 3, Seed + 3);
        RimmedRidge(art, Foothills, h, C("#f7fafe"), C("#e4ecf6"), 3);
        for (int i = 0; i < 60; i++)
        {
            float x = R(i, 1, Seed + 4) * w;
            float ph = R(i, 2, Seed + 4, 16, 30);
            // No snow colour is passed, and the trunk takes the body colour, so these small pines
            // have no caps or contrasting trunks.
            Shapes.Pine(s, x, Foothills(x) + R(i, 3, Seed + 4, 4, 30), ph, C("#557a83"), C("#4a6d77"), null, C("#557a83"));
        }
    }

    public override void PaintNear(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 160;
        art.HazeToRow = 420;

        // Runs between rows 130 and 196, while Front below stays between 238 and 268, so at least
        // 42 rows of the back drift show at every column.
        float Back(float x) => 150 + 46 * PeriodicNoise.Fractal(x / w, 4, 3, Seed + 10) - 20 * PeriodicNoise.Sample(x / w, 9, Seed + 11);
        RimmedRidge(art, Back, h, C("#f7fafd"), C("#e2eaf4"), 4);
        for (int i = 0; i < 26; i++)
        {
            float x = (i + R(i, 1, Seed + 12)) * w / 26f;
            // A skipped slot leaves a gap in the row; the other pines stay in their own slots
            // because x comes from i.
            if (R(i, 4, Seed + 12) < 0.3f) continue;
            Shapes.Pine(s, x, Back(x) + R(i, 2, Seed + 12, 5, 22), R(i, 3, Seed + 12, 42, 74), C("#416e65"), C("#355d56"), C("#eef3f9"), C("#5a4a44"));
        }

        float Front(float x) => 238 + 30 * PeriodicNoise.Fractal(x / w, 3, 3, Seed + 20);
        RimmedRidge(art, Front, h, C("#ffffff"), C("#eff4fa"), 5);
        ShadeFallingSlopes(art, Front, C("#dbe6f2"), 34);

        // Drawn before the pine groups, with its base 10 rows below the ridge line. The column
        // 1180 is repeated in the pine loop's distance test, so move both together.
        Cabin(art, x: 1180, baseRow: Front(1180) + 10);
        // Pines in small groups, big in front.
        for (int g = 0; g < 6; g++)
        {
            float gx = (g + R(g, 5, Seed + 21, 0.1f, 0.7f)) * w / 6f;
            int n = 2 + (int)(R(g, 6, Seed + 21) * 3);
            for (int k = 0; k < n; k++)
            {
                // Three pines get the factors -1.5, -0.5 and 0.5, so a group leans to the left of
                // gx.
                float x = gx + (k - n / 2f) * R(g * 10 + k, 7, Seed + 21, 26, 44);
                // The snowy roof reaches 62 pixels from the cabin's middle and a pine 165 tall
                // spreads about 38, so 110 keeps them apart.
                if (MathF.Abs(x - 1180) < 110) continue;
                float tall = R(g * 10 + k, 8, Seed + 21, 95, 165) * (k % 2 == 0 ? 1f : 0.8f);
                Shapes.Pine(s, x, Front(x) + 14, tall, C("#2f5d50"), C("#244a41"), C("#f1f6fb"), C("#5b463b"));
            }
        }
        for (int i = 0; i < 10; i++)
        {
            float x = R(i, 9, Seed + 22) * w;
            s.Fill(Crestline.Engine.Rendering.Drawing.VectorPath.Ellipse(x, Front(x) + R(i, 10, Seed + 22, 16, 40), R(i, 11, Seed + 22, 22, 46), 7), C("#ffffff"));
        }
    }

    /// <summary>A range of snow-capped peaks: ragged slopes, the right faces in shade, caps with drips of snow down the gullies.</summary>
    private static void Range(WrapCanvas s, int count, int seed, float topLo, float topHi, float baseRow, Color rock, Color rockShade, Color snow, Color snowShade)
    {
        int w = s.Width;
        for (int i = 0; i < count; i++)
        {
            float px = (i + R(i, 1, seed, 0.15f, 0.85f)) * w / count;
            float top = R(i, 2, seed, topLo, topHi);
            // Flank widths, raggedness and drip lengths are all multiples of this, so high and low
            // peaks keep similar proportions. It needs baseRow to be below topHi.
            float rise = baseRow - top;
            float wl = rise * R(i, 3, seed, 1.3f, 2.0f), wr = rise * R(i, 4, seed, 1.3f, 2.1f);
            // The outline runs from the left foot over the summit to the right foot, and closing
            // it draws the base. Points must be added in that order.
            var pts = new List<Vector2> { new(px - wl, baseRow) };
            // Ragged slopes: points along each side pushed in and out.
            const int n = 7;
            for (int k = 1; k < n; k++)
            {
                // Share of the way down from the summit: 6/7 near the foot to 1/7 near the top,
                // since this side is walked upwards.
                float f = 1 - k / (float)n;
                float jag = (R(i * 20 + k, 5, seed) - 0.5f) * rise * 0.12f;
                // The jag moves a point either way sideways but only ever upwards: a jag of 10 or
                // -10 lifts it by 4 rows.
                pts.Add(new Vector2(px - wl * f + jag, top + rise * f - MathF.Abs(jag) * 0.4f));
            }
            pts.Add(new Vector2(px - 4, top + 3));
            pts.Add(new Vector2(px + 1, top));
            pts.Add(new Vector2(px + 6, top + 4));
            for (int k = 1; k < n; k++)
            {
                float f = k / (float)n;
                float jag = (R(i * 20 + k, 6, seed) - 0.5f) * rise * 0.12f;
                pts.Add(new Vector2(px + wr * f + jag, top + rise * f - MathF.Abs(jag) * 0.4f));
            }
            pts.Add(new Vector2(px + wr, baseRow));
            s.Fill(Poly.Path(pts), rock);
            // Rock and snow are cut by this same line, so their shading meets along one edge. Cut
            // picks its side from the order of the points, so swapping a and b would shade the
            // opposite face.
            var ridge = (a: new Vector2(px + 1, top), b: new Vector2(px + wr * 0.28f, baseRow));
            s.Fill(Poly.Path(Poly.Cut(pts, ridge.a, ridge.b)), rockShade);

            // The cap: a band from the summit down, with tongues of snow hanging below it.
            float snowline = top + rise * R(i, 7, seed, 0.3f, 0.42f);
            // Starting 2 rows above the summit leaves the peak whole; only the snowline cuts the
            // outline.
            var cap = Poly.Band(pts, top - 2, snowline);
            float minX = float.MaxValue, maxX = float.MinValue;
            // Finds the outermost points on the cut edge, with half a row of tolerance for
            // rounding. If none are found, maxX stays below minX and the drips are skipped.
            foreach (var p in cap) if (p.Y >= snowline - 0.5f) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); }
            var pieces = new List<List<Vector2>> { cap };
            if (maxX > minX)
            {
                int drips = 3 + (int)(R(i, 8, seed) * 3);
                float span = maxX - minX;
                for (int k = 0; k < drips; k++)
                {
                    float cx = minX + span * (k + 0.5f) / drips;
                    float half = span / drips * 0.5f;
                    float depth = rise * R(i * 10 + k, 9, seed, 0.08f, 0.22f);
                    // Each drip is a triangle filling its share of the span: 4 drips over 120
                    // pixels are 30 wide each. It starts one row above the snowline to overlap the
                    // cap without a gap.
                    pieces.Add(new List<Vector2> { new(cx - half, snowline - 1), new(cx + half, snowline - 1), new(cx + half * 0.15f, snowline + depth) });
                }
            }
            foreach (var piece in pieces) s.Fill(Poly.Path(piece), snow);
            // A second pass, because a drip's bright fill would otherwise cover shade already laid
            // on the cap. A piece wholly on the unshaded side is cut to nothing, and Path turns
            // that into an empty shape.
            foreach (var piece in pieces) s.Fill(Poly.Path(Poly.Cut(piece, ridge.a, ridge.b)), snowShade);
        }
    }

    /// <summary>A log cabin half sunk in snow: a snowy roof, a chimney, and a window that lights up at dusk.</summary>
    private static void Cabin(LayerArt art, float x, float baseRow)
    {
        var s = art.Surface;
        float w = 92, h = 48;
        s.Fill(Crestline.Engine.Rendering.Drawing.VectorPath.Rect(x - w / 2, baseRow - h, w, h + 6), C("#8a5a3c"));
        s.Fill(Crestline.Engine.Rendering.Drawing.VectorPath.Rect(x + w * 0.18f, baseRow - h, w * 0.32f, h + 6), C("#734a31"));
        for (int k = 1; k < 4; k++) s.Fill(Crestline.Engine.Rendering.Drawing.VectorPath.Rect(x - w / 2, baseRow - h + k * h / 4f, w, 2), C("#6e4630"));
        // Drawn before the roof, which then hides the chimney's foot along the slope.
        s.Fill(Crestline.Engine.Rendering.Drawing.VectorPath.Rect(x + w * 0.22f, baseRow - h - 40, 12, 26), C("#6b6160"));
        var roof = new List<Vector2> { new(x - w / 2 - 14, baseRow - h + 4), new(x, baseRow - h - 38), new(x + w / 2 + 14, baseRow - h + 4) };
        s.Fill(Poly.Path(roof), C("#5a3d2c"));
        // Goes down the outer edge and back along an inner one, leaving the brown roof visible
        // beneath the snow. The next fill repeats its right half in a darker tone.
        s.Fill(Poly.Path(new List<Vector2> { new(x - w / 2 - 16, baseRow - h + 1), new(x, baseRow - h - 42), new(x + w / 2 + 16, baseRow - h + 1), new(x + w / 2 + 4, baseRow - h - 6), new(x, baseRow - h - 30), new(x - w / 2 - 4, baseRow - h - 6) }), C("#f6f9fd"));
        s.Fill(Poly.Path(new List<Vector2> { new(x, baseRow - h - 42), new(x + w / 2 + 16, baseRow - h + 1), new(x + w / 2 + 4, baseRow - h - 6), new(x, baseRow - h - 30) }), C("#d6e1ee"));
        // Cut to whole pixels once, so frame, pane and light share a corner: at x 1180 the left
        // edge is 1152.4, which becomes 1152.
        int wx = (int)(x - w * 0.3f), wy = (int)(baseRow - h * 0.72f);
        s.Fill(Crestline.Engine.Rendering.Drawing.VectorPath.Rect(wx - 3, wy - 3, 26, 22), C("#5a3d2c"));
        s.Fill(Crestline.Engine.Rendering.Drawing.VectorPath.Rect(wx, wy, 20, 16), C("#9fb6c9"));
        // Rectangle and last colour repeat the pane painted just above; change them together.
        art.AddLight(wx, wy, 20, 16, 0.05f, C("#ffcf72"), C("#9fb6c9"));
        // Comes last to bury the bottom of the walls, which run 6 rows below baseRow.
        s.Fill(Crestline.Engine.Rendering.Drawing.VectorPath.Ellipse(x, baseRow + 2, w * 0.75f, 10), C("#ffffff"));
    }
}
