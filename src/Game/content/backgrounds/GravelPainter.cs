using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>Grey stone and ochre: broken rocky ridges on the horizon, stony hills with scrub, boulders and a line of telegraph poles close by.</summary>
internal sealed class GravelPainter : AreaPainter
{
    private const int Seed = 7411;

    public override void PaintFar(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 230;
        art.HazeToRow = 400;
        Faceted(s, points: 30, seed: Seed + 1, mid: 170, amp: 100, depth: 70,
            new[] { C("#c4baa4"), C("#b2a891"), C("#9f957f") }, new[] { C("#cdb78a"), C("#b9a377"), C("#a48f66") });
        Faceted(s, points: 22, seed: Seed + 2, mid: 250, amp: 75, depth: 80,
            new[] { C("#a89f8d"), C("#958c7a"), C("#7f7767") }, new[] { C("#bca273"), C("#a68e62"), C("#8f7a53") });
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
        Patches(s, Back, count: 12, seed: Seed + 11, C("#ad9866"));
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
        Patches(s, Front, count: 10, seed: Seed + 21, C("#a58f5e"));
        for (int i = 0; i < 9; i++)
        {
            float x = (i + R(i, 4, Seed + 22)) * w / 9f;
            float r = R(i, 5, Seed + 22, 16, 34);
            Shapes.Boulder(s, x, Front(x) + r * 0.5f + 6, r, i, C("#a6a196"), C("#8a857a"), C("#b6b1a6"));
            if (i % 3 == 0) Shapes.Boulder(s, x + r * 1.6f, Front(x + r * 1.6f) + 12, r * 0.5f, i + 50, C("#a09b90"), C("#858075"), C("#b1aca1"));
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

    /// <summary>
    /// A broken rock ridge in facets: a line of straight pieces between points at random heights,
    /// and under each piece two triangles down to a ragged lower line, toned by which way they face
    /// (light from the upper left). Some stretches are ochre. Below the facets the plain body.
    /// </summary>
    private static void Faceted(WrapCanvas s, int points, int seed, float mid, float amp, float depth, Color[] stone, Color[] ochre)
    {
        int w = s.Width, h = s.Height;
        var top = new Vector2[points + 1];
        var low = new Vector2[points + 1];
        for (int i = 0; i <= points; i++)
        {
            int k = i % points; // the last point is the first again, one width on
            float big = PeriodicNoise.Fractal(k / (float)points, 3, 2, seed);
            float y = mid + amp * (big - 0.5f) * 2 + (R(k, 1, seed) - 0.5f) * amp * 0.4f;
            float x = (k + R(k, 2, seed, -0.3f, 0.3f)) * w / points + (i == points ? w : 0);
            top[i] = new Vector2(x, y);
            low[i] = new Vector2(x + R(k, 3, seed, -20, 20) + (i == points ? 0 : 0), y + depth * R(k, 4, seed, 0.7f, 1.3f));
        }
        var body = new PathBuilder().MoveTo(top[0].X, h);
        foreach (var p in top) body.LineTo(p);
        body.LineTo(top[points].X, h).Close();
        s.Fill(body.Build(), stone[1]);
        for (int i = 0; i < points; i++)
        {
            var a = top[i]; var b = top[i + 1]; var c = low[i]; var d = low[i + 1];
            var tones = R(i, 5, seed) < 0.3f ? ochre : stone;
            float rise = (a.Y - b.Y) / MathF.Max(1, b.X - a.X); // > 0 climbs to the right, facing the light
            var upper = rise > 0.15f ? tones[0] : rise < -0.15f ? tones[2] : tones[1];
            var lower = rise > 0.15f ? tones[1] : tones[2];
            s.Fill(Poly.Path(new List<Vector2> { a, b, c }), upper);
            s.Fill(Poly.Path(new List<Vector2> { b, d, c }), lower);
        }
        // The foot of the ridge, plain, from the lower line down.
        var foot = new PathBuilder().MoveTo(low[0].X, h);
        foreach (var p in low) foot.LineTo(p);
        foot.LineTo(low[points].X, h).Close();
        s.Fill(foot.Build(), stone[1]);
    }

    /// <summary>Ochre drifts of loose gravel lying in the stone: long low slivers that follow the slope, kept below the hill's top edge.</summary>
    private static void Patches(WrapCanvas s, Func<float, float> rowAt, int count, int seed, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            float x = R(i, 1, seed) * s.Width;
            float half = R(i, 2, seed, 50, 130), thick = R(i, 3, seed, 4, 9);
            float below = R(i, 4, seed, 16, 44);
            var b = new PathBuilder();
            const int n = 12;
            for (int k = 0; k <= n; k++)
            {
                float f = k / (float)n, px = x - half + 2 * half * f;
                float py = rowAt(px) + below - thick * MathF.Sin(MathF.PI * f) * (0.7f + 0.6f * R(i * 20 + k, 5, seed));
                if (k == 0) b.MoveTo(px, py); else b.LineTo(px, py);
            }
            for (int k = n; k >= 0; k--)
            {
                float f = k / (float)n, px = x - half + 2 * half * f;
                b.LineTo(px, rowAt(px) + below + thick * 0.6f * MathF.Sin(MathF.PI * f));
            }
            b.Close();
            s.Fill(b.Build(), color);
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
