using System.Numerics;
using Crestline.Engine;
using Crestline.Engine.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>Grey stone and ochre: broken rocky ridges on the horizon, stony hills with scrub, boulders and a line of telegraph poles close by.</summary>
internal sealed class GravelPainter : AreaPainter
{
    private const int Seed = 7411;

    public override string Area => "Gravel";

    public override void PaintFar(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 230;
        art.HazeToRow = 400;
        var back = Angular(w, 30, Seed + 1, 165, 105);
        Ridge(art, back, h, C("#b9ae97"), C("#a39883"), C("#eadbbd"));
        var front = Angular(w, 22, Seed + 2, 245, 80);
        Ridge(art, front, h, C("#9d9483"), C("#857d6d"), C("#e6d0a4"));
        float Foot(float x) => 338 + 16 * PeriodicNoise.Fractal(x / w, 8, 3, Seed + 3);
        RimmedRidge(art, Foot, h, C("#c0ad83"), C("#ae9c76"), 3);
    }

    public override void PaintNear(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 160;
        art.HazeToRow = 420;

        float Back(float x) => 150 + 52 * PeriodicNoise.Fractal(x / w, 5, 4, Seed + 10);
        RimmedRidge(art, Back, h, C("#b3ada2"), C("#9a948a"), 4);
        ShadeFallingSlopes(art, Back, C("#8a857c"), 28);
        Patches(s, Back, count: 12, seed: Seed + 11, C("#b49b67"));
        for (int i = 0; i < 22; i++)
        {
            float x = R(i, 1, Seed + 12) * w;
            Shapes.Bush(s, x, Back(x) + R(i, 2, Seed + 12, 10, 40), R(i, 3, Seed + 12, 7, 12), C("#8a8a55"), C("#737244"));
        }

        // Telegraph poles along the back slope, wires sagging between them.
        const int poles = 6;
        var tops = new Vector2[poles + 1];
        for (int i = 0; i <= poles; i++)
        {
            float x = (i + 0.3f) * w / poles;
            tops[i] = new Vector2(x, Back(x) + 14 - 92);
        }
        for (int i = 0; i < poles; i++)
        {
            var a = tops[i]; var b = tops[i + 1];
            var mid = (a + b) / 2 + new Vector2(0, 26);
            foreach (float dy in new[] { 4f, 12f })
                s.Stroke(new PathBuilder().MoveTo(a.X, a.Y + dy).QuadTo(mid.X, mid.Y + dy, b.X, b.Y + dy).Build(), C("#5f5a52"), 2.5f);
        }
        for (int i = 0; i < poles; i++)
        {
            var t = tops[i];
            s.Fill(VectorPath.Rect(t.X - 3, t.Y - 4, 6, 96), C("#6a5444"));
            s.Fill(VectorPath.Rect(t.X - 16, t.Y + 2, 32, 4), C("#6a5444"));
            s.Fill(VectorPath.Rect(t.X - 11, t.Y + 10, 22, 4), C("#6a5444"));
        }

        float Front(float x) => 238 + 30 * PeriodicNoise.Fractal(x / w, 4, 4, Seed + 20);
        RimmedRidge(art, Front, h, C("#a39e95"), C("#89847b"), 5);
        ShadeFallingSlopes(art, Front, C("#7a756d"), 34);
        Patches(s, Front, count: 10, seed: Seed + 21, C("#b39660"));
        for (int i = 0; i < 9; i++)
        {
            float x = (i + R(i, 4, Seed + 22)) * w / 9f;
            float r = R(i, 5, Seed + 22, 16, 34);
            Shapes.Boulder(s, x, Front(x) + r * 0.5f + 6, r, i, C("#aaa59b"), C("#8b867c"), C("#c2bdb2"));
            if (i % 3 == 0) Shapes.Boulder(s, x + r * 1.6f, Front(x + r * 1.6f) + 12, r * 0.5f, i + 50, C("#a39e94"), C("#868177"), C("#bdb8ad"));
        }
        for (int i = 0; i < 18; i++)
        {
            float x = R(i, 6, Seed + 23) * w;
            float row = Front(x) + R(i, 7, Seed + 23, 12, 44);
            float r = R(i, 8, Seed + 23, 11, 19);
            if (i % 3 == 0) DryShrub(s, x, row, r * 1.6f);
            else Shapes.Bush(s, x, row, r, C("#7b7a45"), C("#62612f"));
        }
    }

    /// <summary>A ridge line of straight pieces between points at random heights: broken rock rather than soft hills.</summary>
    private static Func<float, float> Angular(int w, int points, int seed, float mid, float amp)
    {
        var ys = new float[points];
        for (int i = 0; i < points; i++)
        {
            float big = PeriodicNoise.Fractal(i / (float)points, 3, 2, seed);
            ys[i] = mid + amp * (big - 0.5f) * 2 + (R(i, 1, seed) - 0.5f) * amp * 0.35f;
        }
        return x =>
        {
            float f = x / w * points;
            int i = (int)MathF.Floor(f);
            float t = f - i;
            return ys[PeriodicNoise.Mod(i, points)] + (ys[PeriodicNoise.Mod(i + 1, points)] - ys[PeriodicNoise.Mod(i, points)]) * t;
        };
    }

    /// <summary>A rock ridge: the body, shaded faces where it falls away, and ochre bands of strata that follow its line.</summary>
    private static void Ridge(LayerArt art, Func<float, float> rowAt, int h, Color body, Color shade, Color strata)
    {
        var s = art.Surface;
        s.FillProfile(rowAt, h, body, 4);
        ShadeFallingSlopes(art, rowAt, shade, 46, 0.2f);
        for (int k = 0; k < 2; k++)
        {
            float depth = 34 + k * 30, thick = 7 + 3 * k;
            var ribbon = new PathBuilder().MoveTo(0, rowAt(0) + depth);
            for (float x = 4; x <= s.Width; x += 4) ribbon.LineTo(x, rowAt(x) * 0.7f + (rowAt(x - 40) + rowAt(x + 40)) * 0.15f + depth);
            for (float x = s.Width; x >= 0; x -= 4) ribbon.LineTo(x, rowAt(x) * 0.7f + (rowAt(x - 40) + rowAt(x + 40)) * 0.15f + depth + thick);
            ribbon.Close();
            s.Canvas.Fill(ribbon.Build(), strata, FillRule.NonZero, BlendMode.Multiply);
        }
    }

    /// <summary>Ochre patches of loose gravel lying in the stone, kept below the hill's top edge.</summary>
    private static void Patches(WrapCanvas s, Func<float, float> rowAt, int count, int seed, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            float x = R(i, 1, seed) * s.Width;
            float rx = R(i, 2, seed, 40, 110), ry = R(i, 3, seed, 5, 10);
            float top = MathF.Max(rowAt(x - rx), MathF.Max(rowAt(x), rowAt(x + rx)));
            s.Fill(VectorPath.Ellipse(x, top + ry + R(i, 4, seed, 14, 40), rx, ry), color);
        }
    }

    /// <summary>A dry, twiggy shrub: a few forked strokes.</summary>
    private static void DryShrub(WrapCanvas s, float x, float row, float size)
    {
        var b = new PathBuilder();
        for (int k = -2; k <= 2; k++)
        {
            float tx = x + k * size * 0.28f, ty = row - size * (0.75f - 0.1f * MathF.Abs(k));
            b.MoveTo(x + k * 2, row).LineTo(tx, ty);
            b.MoveTo(x + k * size * 0.14f, row - size * 0.4f).LineTo(tx + size * 0.16f * MathF.Sign(k + 0.5f), ty + size * 0.12f);
        }
        s.Stroke(b.Build(), C("#7a6a4c"), 3f);
    }
}
