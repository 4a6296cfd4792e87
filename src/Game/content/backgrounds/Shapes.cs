using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>Things that stand on the hills of several areas, in the flat style: a base tone, a shaded right side, sometimes a lit edge.</summary>
internal static class Shapes
{
    /// <summary>A pine of stacked tiers on a short trunk, its foot at (x, baseRow); snow on the tiers when <paramref name="snow"/> is set.</summary>
    public static void Pine(WrapCanvas s, float x, float baseRow, float height, Color body, Color shade, Color? snow, Color trunk)
    {
        float width = height * 0.46f;
        float trunkH = height * 0.12f;
        s.Fill(VectorPath.Rect(x - width * 0.07f, baseRow - trunkH - 2, width * 0.14f, trunkH + 4), trunk);
        const int tiers = 3;
        float top = baseRow - height, foot = baseRow - trunkH;
        for (int i = 0; i < tiers; i++)
        {
            // Each tier overlaps the one below; lower tiers are wider.
            float f0 = i / (float)tiers, f1 = (i + 1) / (float)tiers;
            float apex = top + (foot - top) * f0 * 0.82f;
            float bottom = top + (foot - top) * f1;
            float half = width * (0.3f + 0.7f * f1) / 2;
            var tier = new List<Vector2>
            {
                new(x, apex),
                new(x + half, bottom),
                new(x + half * 0.35f, bottom - height * 0.025f),
                new(x, bottom + height * 0.01f),
                new(x - half * 0.35f, bottom - height * 0.025f),
                new(x - half, bottom),
            };
            s.Fill(Poly.Path(tier), body);
            s.Fill(Poly.Path(Poly.Cut(tier, new Vector2(x, apex), new Vector2(x + half * 0.15f, bottom))), shade);
            if (snow is Color white)
            {
                float depth = (bottom - apex) * 0.42f;
                var cap = Poly.Band(tier, apex - 1, apex + depth);
                s.Fill(Poly.Path(cap), white);
            }
        }
    }

    /// <summary>A round-crowned tree: a trunk and three overlapping blobs of leaves, the right ones in shade.</summary>
    public static void RoundTree(WrapCanvas s, float x, float baseRow, float height, int id, Color leaves, Color shade, Color light, Color trunk)
    {
        float r = height * 0.3f;
        s.Fill(VectorPath.RoundedRect(x - height * 0.04f, baseRow - height * 0.5f, height * 0.08f, height * 0.5f + 3, height * 0.03f), trunk);
        float cy = baseRow - height + r;
        float j = ValueNoise.Hash(id, 70, 77) - 0.5f;
        var crown = new PathBuilder()
            .AddCircle(x - r * 0.55f, cy + r * 0.45f, r * 0.72f)
            .AddCircle(x + r * 0.55f, cy + r * (0.4f + 0.3f * j), r * 0.75f)
            .AddCircle(x + r * 0.05f * j, cy, r)
            .Build();
        s.Fill(crown, leaves);
        s.Fill(new PathBuilder().AddCircle(x + r * 0.62f, cy + r * (0.5f + 0.3f * j), r * 0.6f).AddCircle(x + r * 0.42f, cy + r * 0.15f, r * 0.55f).Build(), shade);
        s.Fill(VectorPath.Ellipse(x - r * 0.35f, cy - r * 0.35f, r * 0.38f, r * 0.26f), light);
    }

    /// <summary>A low bush of a few puffs, darker underneath.</summary>
    public static void Bush(WrapCanvas s, float x, float row, float r, Color body, Color shade)
    {
        var b = new PathBuilder()
            .AddCircle(x - r * 0.6f, row - r * 0.35f, r * 0.6f)
            .AddCircle(x + r * 0.55f, row - r * 0.3f, r * 0.62f)
            .AddCircle(x, row - r * 0.6f, r * 0.75f)
            .AddRoundedRect(x - r * 1.2f, row - r * 0.5f, r * 2.4f, r * 0.5f + 2, r * 0.25f);
        s.Fill(b.Build(), body);
        s.Fill(new PathBuilder().AddCircle(x + r * 0.62f, row - r * 0.2f, r * 0.5f).AddRoundedRect(x - r * 1.1f, row - r * 0.22f, r * 2.25f, r * 0.22f + 2, r * 0.1f).Build(), shade);
    }

    /// <summary>A boulder: an irregular rounded lump with a shaded right face and a lit top edge.</summary>
    public static void Boulder(WrapCanvas s, float x, float row, float r, int id, Color body, Color shade, Color light)
    {
        var pts = new List<Vector2>();
        const int n = 9;
        for (int k = 0; k < n; k++)
        {
            float a = MathF.PI + MathF.PI * k / (n - 1); // the upper half, left to right
            float rr = r * (0.8f + 0.35f * ValueNoise.Hash(id * 13 + k, 71, 5));
            pts.Add(new Vector2(x + MathF.Cos(a) * rr * 1.25f, row + MathF.Sin(a) * rr * 0.9f));
        }
        pts.Add(new Vector2(x + r * 1.2f, row + 3));
        pts.Add(new Vector2(x - r * 1.2f, row + 3));
        s.Fill(Poly.Path(pts), body);
        s.Fill(Poly.Path(Poly.Cut(pts, new Vector2(x + r * 0.1f, row - r), new Vector2(x + r * 0.45f, row + 3))), shade);
        s.Fill(Poly.Path(Poly.Cut(Poly.Band(pts, row - r * 1.3f, row - r * 0.78f), new Vector2(x + r * 0.1f, row - r * 2), new Vector2(x + r * 0.1f, row + 3))), light);
    }
}
