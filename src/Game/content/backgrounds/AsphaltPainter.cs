using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>The city: a skyline of towers on the horizon, closer blocks with rooftop tanks and aerials behind a strip of trees. Windows light up from dusk.</summary>
internal sealed class AsphaltPainter : AreaPainter
{
    private const int Seed = 8527;

    private static readonly Color WindowGlass = C("#8ea3ba"), LampGlass = C("#aab2bd");

    private static readonly Color[] WarmLights = { C("#ffd782"), C("#ffc65e"), C("#ffe3a8"), C("#cfe6ff") };

    public override void PaintFar(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 250;
        art.HazeToRow = 420;
        Skyline(art, count: 34, seed: Seed + 1, topLo: 150, topHi: 260, baseRow: 380, widthLo: 40, widthHi: 110, C("#a2abbf"), C("#939db2"), C("#b5bdcd"), window: 3, lit: 0.6f);
        Skyline(art, count: 24, seed: Seed + 2, topLo: 80, topHi: 250, baseRow: 400, widthLo: 50, widthHi: 130, C("#7f8aa1"), C("#6e7990"), C("#96a1b6"), window: 4, lit: 1f);
        // A low haze of streets and trees along the foot.
        float Foot(float x) => 372 + 10 * PeriodicNoise.Fractal(x / w, 24, 2, Seed + 3);
        s.FillProfile(Foot, h, C("#6f7b8c"));
    }

    public override void PaintNear(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 170;
        art.HazeToRow = 430;
        Color[] walls = { C("#5d6476"), C("#686474"), C("#566170"), C("#6c6a70"), C("#5a5f6e") };
        float x = 0;
        int i = 0;
        var blocks = new List<(float x, float w, float top, int id)>();
        // Blocks all along the width; the last runs on across the seam onto the first ones.
        while (x < w)
        {
            float bw = R(i, 1, Seed + 10, 110, 230);
            float top = R(i, 2, Seed + 10, 70, 230);
            blocks.Add((x, bw, top, i));
            x += bw + R(i, 3, Seed + 10, -20, 30);
            i++;
        }
        // Taller ones first, so the lower blocks stand in front of them.
        blocks.Sort((a, b) => a.top.CompareTo(b.top));
        foreach (var (bx, bw, top, id) in blocks) Block(art, bx, bw, top, 360, id, walls[id % walls.Length]);

        // A strip of street trees and hedges hides the blocks' feet.
        float Hedge(float xx) => 318 + 8 * PeriodicNoise.Fractal(xx / w, 30, 2, Seed + 11);
        s.FillProfile(Hedge, h, C("#3f5a45"));
        for (int k = 0; k < 26; k++)
        {
            float tx = (k + R(k, 4, Seed + 12, 0.2f, 0.8f)) * w / 26f;
            Shapes.RoundTree(s, tx, Hedge(tx) + 18, R(k, 5, Seed + 12, 60, 95), k, C("#47704a"), C("#3a5f3e"), C("#5a8a58"), C("#4a3d35"));
        }
        for (int k = 0; k < 20; k++)
        {
            float lx = (k + 0.5f) * w / 20f;
            StreetLamp(art, lx, Hedge(lx) + 14);
        }
        s.Fill(VectorPath.Rect(0, 352, w, h - 352), C("#3f5a45"));
    }

    /// <summary>A row of towers: a lit front, a shaded right side, window grids, stepped tops, spires and aerials.</summary>
    private static void Skyline(LayerArt art, int count, int seed, float topLo, float topHi, float baseRow, float widthLo, float widthHi, Color wall, Color shade, Color glass, int window, float lit)
    {
        var s = art.Surface;
        int w = s.Width;
        for (int i = 0; i < count; i++)
        {
            var windows = new PathBuilder();
            float bw = R(i, 1, seed, widthLo, widthHi);
            float cx = (i + R(i, 2, seed, 0.1f, 0.9f)) * w / count;
            float top = R(i, 3, seed, topLo, topHi);
            float x0 = MathF.Round(cx - bw / 2), x1 = MathF.Round(cx + bw / 2);
            var b = new PathBuilder().AddRect(x0, top, x1 - x0, baseRow - top);
            int style = (int)(R(i, 4, seed) * 4);
            float inset = MathF.Round(bw * 0.18f);
            if (style == 1) b.AddRect(x0 + inset, top - 22, x1 - x0 - 2 * inset, 24); // a stepped crown
            if (style == 2) b.MoveTo(cx - bw * 0.2f, top + 1).LineTo(cx, top - MathF.Min(bw * 0.7f, top - 8)).LineTo(cx + bw * 0.2f, top + 1).Close(); // a spire
            if (style == 3) b.AddRect(MathF.Round(cx) - 1.5f, top - 34, 3, 36); // an aerial
            s.Fill(b.Build(), wall);
            s.Fill(VectorPath.Rect(x1 - MathF.Round(bw * 0.22f), top, MathF.Round(bw * 0.22f), baseRow - top), shade);
            // Windows on a grid, whole pixels so they stay crisp.
            int gx = window * 2 + 1, gy = window * 3;
            for (float wy = top + 8; wy < baseRow - 6; wy += gy)
            for (float wx = x0 + 5; wx < x1 - 5 - window; wx += gx)
            {
                if (R((int)wx * 7 + (int)wy, 5, seed) < 0.25f) continue;
                int px = (int)wx, py = (int)wy;
                windows.AddRect(px, py, window, window + window / 2);
                art.AddLight(px, py, window, window + window / 2, R(px, py, seed) / lit, WarmLights[(px + py) % WarmLights.Length], glass);
            }
            s.Fill(windows.Build(), glass);
        }
    }

    /// <summary>A city block: walls with a shaded side, a cornice, windows in rows and things on the roof.</summary>
    private static void Block(LayerArt art, float x, float bw, float top, float baseRow, int id, Color wall)
    {
        var s = art.Surface;
        x = MathF.Round(x); bw = MathF.Round(bw); top = MathF.Round(top);
        s.Fill(VectorPath.Rect(x, top, bw, baseRow - top), wall);
        float side = MathF.Round(bw * 0.16f);
        s.Fill(VectorPath.Rect(x + bw - side, top, side, baseRow - top), wall.Shade(0.82f));
        s.Fill(VectorPath.Rect(x - 3, top - 6, bw + 6, 8), wall.Shade(1.18f));
        s.Fill(VectorPath.Rect(x - 3, top + 2, bw + 6, 3), wall.Shade(0.75f));

        // Roof clutter: a water tank on legs, boxes, an aerial.
        float r = R(id, 10, Seed);
        if (r < 0.4f)
        {
            float tx = x + bw * R(id, 11, Seed, 0.2f, 0.6f);
            s.Fill(VectorPath.Rect(tx + 4, top - 20, 4, 16), C("#4a4548"));
            s.Fill(VectorPath.Rect(tx + 26, top - 20, 4, 16), C("#4a4548"));
            s.Fill(VectorPath.RoundedRect(tx, top - 52, 34, 34, 4, 4, 2, 2), C("#8a6a52"));
            s.Fill(VectorPath.Rect(tx + 22, top - 52, 12, 34), C("#735742"));
            s.Fill(new PathBuilder().MoveTo(tx - 2, top - 52).LineTo(tx + 17, top - 64).LineTo(tx + 36, top - 52).Close().Build(), C("#5c4636"));
        }
        else if (r < 0.75f)
        {
            s.Fill(VectorPath.Rect(x + bw * 0.15f, top - 18, 30, 14), wall.Shade(0.9f));
            s.Fill(VectorPath.Rect(x + bw * 0.55f, top - 14, 22, 10), wall.Shade(1.1f));
        }
        else
        {
            float ax = MathF.Round(x + bw * 0.7f);
            s.Fill(VectorPath.Rect(ax, top - 48, 3, 44), C("#4a4e58"));
            s.Fill(VectorPath.Rect(ax - 8, top - 38, 19, 3), C("#4a4e58"));
        }

        // Windows in rows; their frames and sills in the wall's darker tone.
        int ww = 10 + (id % 3) * 2, wh = 14, gapX = ww + 9, gapY = wh + 12;
        int cols = Math.Max(1, (int)((bw - side - 16) / gapX));
        float startX = MathF.Round(x + (bw - side - cols * gapX + 9) / 2);
        var glass = new PathBuilder();
        var sills = new PathBuilder();
        for (float wy = top + 16; wy < baseRow - wh; wy += gapY)
        for (int c = 0; c < cols; c++)
        {
            int px = (int)(startX + c * gapX), py = (int)wy;
            glass.AddRect(px, py, ww, wh);
            sills.AddRect(px - 1, py + wh, ww + 2, 3);
            float order = R(px * 31 + py, 12, Seed);
            art.AddLight(px, py, ww, wh, order, WarmLights[(px / gapX + py / gapY + id) % WarmLights.Length], WindowGlass);
        }
        s.Fill(glass.Build(), WindowGlass);
        s.Fill(sills.Build(), wall.Shade(0.72f));
    }

    /// <summary>A street lamp over the trees, its head lit from dusk.</summary>
    private static void StreetLamp(LayerArt art, float x, float baseRow)
    {
        var s = art.Surface;
        x = MathF.Round(x);
        s.Fill(VectorPath.Rect(x - 2, baseRow - 96, 4, 96), C("#3b3f48"));
        s.Fill(VectorPath.Rect(x - 2, baseRow - 96, 18, 4), C("#3b3f48"));
        s.Fill(VectorPath.Rect(x + 10, baseRow - 93, 10, 5), LampGlass);
        art.AddLight((int)x + 10, (int)baseRow - 93, 10, 5, 0.01f, C("#fff0c0"), LampGlass);
    }
}
