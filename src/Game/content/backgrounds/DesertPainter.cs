/*
 * Paints the desert scenery into the two layer pictures that BackdropPictures asks for, one call
 * each for the far and the near layer. Each picture is built from back to front on the art's
 * Surface, so a later fill covers the feet of what stands behind it, and reordering the steps
 * changes the picture. Rows count downward: a smaller row is higher up. Placement and sizes vary
 * through R, mostly with seeds built on Seed. The two paint calls may run at the same time on
 * different art, so keep changing state out of this class.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>Warm sand and orange rock: mesas and buttes on the horizon, dunes with saguaros and a rock arch close by.</summary>
internal sealed class DesertPainter : AreaPainter
{
    /// <summary>
    /// Each group of shapes adds its own offset to this, so one group can be reshuffled by changing
    /// its offset without moving the others. Changing the number itself rearranges the whole
    /// desert.
    /// </summary>
    private const int Seed = 4101;

    /// <summary>
    /// Rows are fixed pixel numbers within the 512 rows of the far picture, while x positions scale
    /// with the width. A change to FarHeight alone would not move the scenery.
    /// </summary>
    public override void PaintFar(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 220;
        art.HazeToRow = 380;

        // A pale, lower range farther back.
        var back = Mesas(w, count: 7, seed: Seed + 1, topLo: 170, topHi: 215, baseRow: 300, widthLo: 160, widthHi: 360);
        foreach (var m in back) s.Fill(Poly.Path(m), C("#e9b893"));
        // Same colour as the range just drawn, so the two merge into one silhouette. With noise
        // between -1 and 1 the edge runs over rows 271 to 299, above the mesas' feet at row 300,
        // which hides them. Dividing x by the width keeps the noise in step with the picture's
        // repeat.
        s.FillProfile(x => 285 + 14 * PeriodicNoise.Fractal(x / w, 6, 3, Seed + 2), h, C("#e9b893"));

        // The main mesas and buttes: lit front, shaded right flank, bands of strata across both.
        var main = Mesas(w, count: 5, seed: Seed + 3, topLo: 70, topHi: 165, baseRow: 345, widthLo: 110, widthHi: 430);
        var strata = C("#f6e2d2");
        foreach (var m in main)
        {
            s.Fill(Poly.Path(m), C("#da8d61"));
            var (min, max) = Bounds(m);
            float topRow = min.Y;
            // The shaded flank begins 26% of the full width in from the right, scree included. For
            // a mesa from 400 to 800 the cut is 696, and the dividing line leans from 686 at the
            // top to 736 at the foot.
            float cut = max.X - (max.X - min.X) * 0.26f;
            s.Fill(Poly.Path(Poly.Cut(m, new Vector2(cut - 10, topRow), new Vector2(cut + 40, max.Y))), C("#c1714c"));
            for (int k = 0; k < 3; k++)
            {
                // With the top at row 100 the bands start at about 116, 142 and 168, each shifted
                // by a small draw seeded from the mesa's left edge so that neighbours differ. They
                // are 7, 10 and 13 rows thick. Multiply darkens what is already there, so one
                // colour serves both the lit and the shaded rock, provided the flank is painted
                // first.
                float band = topRow + 16 + k * 26 + 6 * R(k, 9, (int)min.X);
                s.Fill(Poly.Path(Poly.Band(m, band, band + 7 + 3 * k)), strata, FillRule.NonZero, BlendMode.Multiply);
            }
            // A sunlit lip along the cap rock.
            s.Fill(Poly.Path(Poly.Band(m, topRow - 1, topRow + 5)), C("#eaa579"));
        }

        // Low dunes in front of their feet; flat sand below.
        float Dunes(float x) => 335 + 18 * PeriodicNoise.Fractal(x / w, 5, 3, Seed + 4);
        // Dunes here is the local function above, not the nested class that PaintNear uses.
        RimmedRidge(art, Dunes, h, C("#f2c99a"), C("#e8b683"), 4);
    }

    public override void PaintNear(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 150;
        art.HazeToRow = 420;

        // Back dunes with a rock arch and a few small saguaros.
        var backDunes = new Dunes(w, count: 6, seed: Seed + 10, trough: 178, crestLo: 105, crestHi: 145);
        // Everything standing on this sand takes its base from the same RowAt, so it stays on the
        // ground when the seed or the crest rows change.
        s.FillProfile(backDunes.RowAt, h, C("#f0c587"));
        backDunes.ShadeLee(s, C("#e0ac6c"));

        Arch(s, x: 1390, baseRow: backDunes.RowAt(1390) + 10, width: 250, height: 150);
        Hoodoo(s, x: 420, baseRow: backDunes.RowAt(420) + 8, height: 95);
        for (int i = 0; i < 6; i++)
        {
            float x = (i + R(i, 1, Seed + 11)) * w / 6f;
            // Keeps plants off the arch, whose feet reach at most 143 pixels from its centre, and
            // off the hoodoo. Fewer than six may therefore be drawn. These x values must match the
            // two calls above.
            if (MathF.Abs(x - 1390) < 190 || MathF.Abs(x - 420) < 60) continue;
            Saguaro(s, x, backDunes.RowAt(x) + 6, R(i, 2, Seed + 11, 38, 62), i, C("#7d9f62"), C("#6a8c55"), C("#93b376"));
        }

        // Front dunes, taller saguaros, rocks and shrubs.
        var front = new Dunes(w, count: 5, seed: Seed + 20, trough: 268, crestLo: 190, crestHi: 232);
        s.FillProfile(front.RowAt, h, C("#eab571"));
        front.ShadeLee(s, C("#d79d5b"));
        for (int i = 0; i < 7; i++)
        {
            // One plant per seventh of the width, kept to the middle 60% of its slot. At 2048
            // pixels a slot is about 293, so neighbours stand at least 117 apart and their arms
            // stay clear of each other.
            float x = (i + 0.2f + 0.6f * R(i, 3, Seed + 21)) * w / 7f;
            float tall = R(i, 4, Seed + 21, 85, 150);
            // Adding 10 to the id gives these plants other arms than the back row, which uses ids
            // 0 to 5.
            Saguaro(s, x, front.RowAt(x) + 8, tall, i + 10, C("#4f8a4c"), C("#3d7040"), C("#68a35e"));
        }
        for (int i = 0; i < 14; i++)
        {
            float x = R(i, 5, Seed + 22) * w;
            float row = front.RowAt(x) + R(i, 6, Seed + 22, 6, 26);
            if (i % 2 == 0) Shapes.Boulder(s, x, row, R(i, 7, Seed + 22, 8, 15), i, C("#c8794c"), C("#aa5f3a"), C("#dc9466"));
            else Shrub(s, x, row, R(i, 7, Seed + 22, 10, 18));
        }
    }

    /// <summary>Flat-topped rock shapes standing on <paramref name="baseRow"/>, spread across the width.</summary>
    private static List<List<Vector2>> Mesas(int w, int count, int seed, float topLo, float topHi, float baseRow, float widthLo, float widthHi)
    {
        var result = new List<List<Vector2>>();
        for (int i = 0; i < count; i++)
        {
            // One mesa per equal slot, so they spread out but may overlap. With i = 2, count = 5,
            // w = 2048 and a draw of 0.5 the centre is 1024. The outline is not clipped here, so x
            // can be negative or exceed w.
            float cx = (i + R(i, 1, seed, 0.1f, 0.9f)) * w / count;
            float width = R(i, 2, seed, widthLo, widthHi);
            float top = R(i, 3, seed, topLo, topHi);
            float cliff = (baseRow - top) * R(i, 4, seed, 0.45f, 0.62f); // where the cliff meets the scree
            // Sets how far the scree spreads sideways. For top 100 and base 345 it is about 135,
            // which puts the left foot some 202 pixels outside the cliff. The point between them
            // makes the slope steep under the cliff and flatter towards the ground.
            float talus = (baseRow - top) * 0.55f;
            float x0 = cx - width / 2, x1 = cx + width / 2;
            var p = new List<Vector2>
            {
                new(x0 - talus * 1.5f, baseRow),
                new(x0 - talus * 0.55f, top + cliff + (baseRow - top - cliff) * 0.45f),
                new(x0 - 4, top + cliff),
                new(x0 + 2, top + 6),
                new(x0 + 7, top),
            };
            // A cap rock with a few steps in it.
            int steps = 3 + (int)(R(i, 5, seed) * 3);
            for (int k = 1; k < steps; k++)
            {
                float fx = x0 + 7 + (width - 14) * k / steps;
                // Shifts the cap by up to 3 rows either way, which is why PaintFar takes the top
                // from Bounds. The factor 10 keeps the draws of different mesas apart, as k stays
                // below 5.
                float dy = (R(i * 10 + k, 6, seed) - 0.5f) * 6;
                p.Add(new Vector2(fx - 3, top + dy * 0.3f));
                p.Add(new Vector2(fx + 3, top + dy));
            }
            p.Add(new Vector2(x1 - 7, top));
            p.Add(new Vector2(x1 - 2, top + 6));
            p.Add(new Vector2(x1 + 5, top + cliff));
            p.Add(new Vector2(x1 + talus * 0.6f, top + cliff + (baseRow - top - cliff) * 0.45f));
            p.Add(new Vector2(x1 + talus * 1.6f, baseRow));
            result.Add(p);
        }
        return result;
    }

    private static (Vector2 min, Vector2 max) Bounds(List<Vector2> pts)
    {
        // Starting from the opposite extremes lets the first point set both corners. An empty list
        // would return them unchanged; Mesas always gives points.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }

    /// <summary>A saguaro: a rounded trunk and up-curving arms, lit on the left, shaded on the right.</summary>
    private static void Saguaro(WrapCanvas s, float x, float baseRow, float height, int id, Color body, Color shade, Color light)
    {
        // The minimum of 7 applies to plants under about 54 high, which would otherwise become
        // hairlines; a height of 150 gives 19.5.
        float tw = MathF.Max(7, height * 0.13f);
        var b = new PathBuilder();
        b.AddRoundedRect(x - tw / 2, baseRow - height, tw, height + 4, tw / 2, tw / 2, 0, 0);
        int arms = 1 + (int)(R(id, 40, Seed) * 2.2f);
        var armShapes = new List<(float ax, float ay, float len, int side)>();
        for (int a = 0; a < arms; a++)
        {
            // The first arm's side is drawn, and later arms take the side opposite to it, so a
            // third arm shares the second's. armShapes[0] exists by then because each pass adds
            // its arm.
            int side = a == 0 ? (R(id, 41, Seed) < 0.5f ? -1 : 1) : -armShapes[0].side;
            // Three draws are reserved per id, matching the maximum of three arms.
            float ay = baseRow - height * R(id * 3 + a, 42, Seed, 0.35f, 0.6f);
            float reach = tw * R(id * 3 + a, 43, Seed, 1.3f, 1.9f);
            float len = height * R(id * 3 + a, 44, Seed, 0.25f, 0.42f);
            armShapes.Add((x + side * reach, ay, len, side));
            float aw = tw * 0.78f;
            // Elbow out from the trunk, then up.
            float ex = x + side * reach;
            b.AddRoundedRect(MathF.Min(x, ex) - aw / 2, ay - aw / 2, MathF.Abs(ex - x) + aw, aw, aw / 2);
            b.AddRoundedRect(ex - aw / 2, ay - len, aw, len + aw / 2, aw / 2);
        }
        var shape = b.Build();
        s.Fill(shape, body);
        // Shade: the right third of the trunk and of each upright arm.
        var sh = new PathBuilder();
        sh.AddRoundedRect(x + tw * 0.12f, baseRow - height + tw * 0.25f, tw * 0.38f, height, tw * 0.2f);
        foreach (var (ax, ay, len, _) in armShapes)
        {
            float aw = tw * 0.78f;
            sh.AddRoundedRect(ax + aw * 0.1f, ay - len + aw * 0.25f, aw * 0.4f, len, aw * 0.2f);
        }
        s.Fill(sh.Build(), shade);
        s.Fill(VectorPath.RoundedRect(x - tw * 0.36f, baseRow - height + tw * 0.35f, tw * 0.16f, height * 0.7f, tw * 0.08f), light);
    }

    /// <summary>A sandstone arch: an outer hump with an opening cut through it, its right leg in shade, bands of strata across.</summary>
    private static void Arch(WrapCanvas s, float x, float baseRow, float width, float height)
    {
        var outer = new List<Vector2> { new(x - width / 2 - 14, baseRow) };
        Poly.Cubic(outer, new(x - width / 2, baseRow - height * 0.7f), new(x - width * 0.38f, baseRow - height), new(x - width * 0.1f, baseRow - height));
        Poly.Cubic(outer, new(x + width * 0.2f, baseRow - height * 1.02f), new(x + width * 0.45f, baseRow - height * 0.9f), new(x + width / 2, baseRow - height * 0.45f));
        outer.Add(new(x + width / 2 + 18, baseRow));
        var hole = new List<Vector2> { new(x - width * 0.3f, baseRow + 2) };
        Poly.Cubic(hole, new(x - width * 0.3f, baseRow - height * 0.55f), new(x - width * 0.18f, baseRow - height * 0.72f), new(x + width * 0.02f, baseRow - height * 0.72f));
        Poly.Cubic(hole, new(x + width * 0.22f, baseRow - height * 0.72f), new(x + width * 0.3f, baseRow - height * 0.5f), new(x + width * 0.3f, baseRow + 2));
        // Joins both outlines in one path. It must be filled with EvenOdd, which leaves the area
        // inside both outlines open.
        VectorPath WithHole(List<Vector2> o, List<Vector2> h) => new PathBuilder().AddPath(Poly.Path(o)).AddPath(Poly.Path(h)).Build();

        s.Fill(WithHole(outer, hole), C("#d07a4a"), FillRule.EvenOdd);
        // The first curve is the right side of the opening traced backwards, so the shade ends
        // exactly at the rock's inner edge. Change the two together.
        var shade = new PathBuilder()
            .MoveTo(x + width * 0.3f, baseRow + 2)
            .CubicTo(x + width * 0.3f, baseRow - height * 0.5f, x + width * 0.22f, baseRow - height * 0.72f, x + width * 0.02f, baseRow - height * 0.72f)
            .LineTo(x + width * 0.1f, baseRow - height * 0.82f)
            .CubicTo(x + width * 0.34f, baseRow - height * 0.84f, x + width * 0.47f, baseRow - height * 0.6f, x + width / 2 + 18, baseRow)
            .Close()
            .Build();
        s.Fill(shade, C("#b05d37"));
        var strata = C("#f3dccb");
        for (int k = 0; k < 3; k++)
        {
            // At height 150 the bands lie 37.5, 70.5 and 103.5 above the base, all below the
            // opening's top at 108. Each is therefore cut from the hole as well, or it would cross
            // the open air.
            float row = baseRow - height * (0.25f + 0.22f * k);
            s.Fill(WithHole(Poly.Band(outer, row, row + 5), Poly.Band(hole, row, row + 5)), strata, FillRule.EvenOdd, BlendMode.Multiply);
        }
        s.Fill(Poly.Path(Poly.Band(outer, baseRow - height * 1.05f, baseRow - height * 0.95f)), C("#e08f5e"));
        // Sand drifted against its feet.
        s.Fill(VectorPath.Ellipse(x - width * 0.42f, baseRow + 4, width * 0.2f, 12), C("#f0c587"));
        // The drifts reuse the back dunes' colour so that the feet sink into the sand; keep them
        // equal.
        s.Fill(VectorPath.Ellipse(x + width * 0.45f, baseRow + 6, width * 0.22f, 12), C("#f0c587"));
    }

    /// <summary>A stack of weathered rock, wider in the middle.</summary>
    private static void Hoodoo(WrapCanvas s, float x, float baseRow, float height)
    {
        // Widths are fixed pixels and only the rows scale with height, so a taller stack becomes
        // more slender.
        var b = new PathBuilder()
            .MoveTo(x - 26, baseRow)
            .CubicTo(x - 18, baseRow - height * 0.4f, x - 26, baseRow - height * 0.7f, x - 16, baseRow - height * 0.9f)
            .LineTo(x - 20, baseRow - height)
            .LineTo(x + 18, baseRow - height * 1.02f)
            .LineTo(x + 14, baseRow - height * 0.88f)
            .CubicTo(x + 24, baseRow - height * 0.65f, x + 16, baseRow - height * 0.4f, x + 28, baseRow)
            .Close()
            .Build();
        s.Fill(b, C("#cf7848"));
        s.Fill(new PathBuilder().MoveTo(x + 4, baseRow).LineTo(x + 6, baseRow - height * 0.86f).LineTo(x + 14, baseRow - height * 0.88f)
            .CubicTo(x + 24, baseRow - height * 0.65f, x + 16, baseRow - height * 0.4f, x + 28, baseRow).Close().Build(), C("#b35f39"));
        s.Fill(VectorPath.RoundedRect(x - 24, baseRow - height - 4, 46, 10, 4), C("#a9562f"));
        s.Fill(VectorPath.Ellipse(x, baseRow + 3, 40, 9), C("#f0c587"));
    }

    /// <summary>
    /// Three overlapping circles, reaching about r to each side and above the row and 0.6 r below
    /// it, with a darker patch at the lower right.
    /// </summary>
    private static void Shrub(WrapCanvas s, float x, float row, float r)
    {
        var b = new PathBuilder();
        b.AddCircle(x - r * 0.55f, row, r * 0.6f).AddCircle(x + r * 0.5f, row + r * 0.05f, r * 0.55f).AddCircle(x, row - r * 0.35f, r * 0.7f);
        s.Fill(b.Build(), C("#9a9a55"));
        s.Fill(VectorPath.Ellipse(x + r * 0.3f, row + r * 0.1f, r * 0.55f, r * 0.4f), C("#7f8146"));
    }

    /// <summary>A row of dunes: gentle windward slopes rising to the right to a sharp crest, then a steep shaded lee face.</summary>
    private sealed class Dunes
    {
        /// <summary>
        /// Dune i runs from _start[i] to _start[i + 1] with its crest between, so _start has one
        /// entry more. _height is the rise above the trough, not a row.
        /// </summary>
        private readonly float[] _start, _crest, _height;
        private readonly int _w;
        private readonly float _trough;

        public Dunes(int w, int count, int seed, float trough, float crestLo, float crestHi)
        {
            _w = w;
            _trough = trough;
            _start = new float[count + 1];
            _crest = new float[count];
            _height = new float[count];
            var widths = new float[count];
            float sum = 0;
            for (int i = 0; i < count; i++) { widths[i] = R(i, 1, seed, 0.7f, 1.3f); sum += widths[i]; }
            float x = R(0, 2, seed) * w / count;
            for (int i = 0; i < count; i++)
            {
                _start[i] = x;
                // Dividing by the sum makes the dunes fill exactly one picture width, so the last
                // one ends where the first begins again.
                float dw = widths[i] / sum * w;
                _crest[i] = x + dw * R(i, 3, seed, 0.62f, 0.74f);
                // The crest rows must be smaller than the trough: trough 268 and a crest at 200
                // give a rise of 68.
                _height[i] = trough - R(i, 4, seed, crestLo, crestHi);
                x += dw;
            }
            _start[count] = x;
        }

        /// <summary>The sand's top row at <paramref name="x"/> (any x; the row repeats with the width).</summary>
        public float RowAt(float x)
        {
            float u = x - _start[0];
            // Brings x into the single width that starts at _start[0]. With a start of 100 and w =
            // 2048, x = 50 becomes 2098, on the last dune.
            u -= MathF.Floor(u / _w) * _w;
            u += _start[0];
            int n = _crest.Length;
            for (int i = 0; i < n; i++)
            {
                if (u > _start[i + 1]) continue;
                float a = _start[i], c = _crest[i], b = _start[i + 1];
                float t;
                // t goes from 0 at the trough to 1 at the crest on both sides. Halfway up, the
                // windward side gives about 0.42 and the lee about 0.63, so with a rise of 68 from
                // row 268 the rows are about 239 and 225.
                if (u <= c) { t = (u - a) / (c - a); t = t * t * (3 - 2 * t); t = MathF.Pow(t, 1.25f); }
                else { t = (b - u) / (b - c); t = 1 - (1 - t) * (1 - t); t = MathF.Pow(t, 1.6f); }
                return _trough - _height[i] * t;
            }
            // Reached when rounding leaves u just past the last end; the dunes meet at the trough,
            // so there is no jump.
            return _trough;
        }

        /// <summary>Shades each lee face: from the crest down the steep side, above a curve that sweeps back under the crest.</summary>
        public void ShadeLee(WrapCanvas s, Color shade)
        {
            for (int i = 0; i < _crest.Length; i++)
            {
                float c = _crest[i], b = _start[i + 1];
                var pb = new PathBuilder();
                pb.MoveTo(c, RowAt(c));
                // Samples the same RowAt as the sand fill so that the shade follows its edge. The
                // loop stops short of b, and the next line adds that end point exactly. x may pass
                // the picture's width, which RowAt accepts.
                for (float x = c + 3; x < b; x += 3) pb.LineTo(x, RowAt(x));
                pb.LineTo(b, _trough);
                float depth = _height[i];
                pb.QuadTo(c - (b - c) * 0.15f, _trough - depth * 0.1f, c, RowAt(c));
                pb.Close();
                s.Fill(pb.Build(), shade);
            }
        }
    }
}
