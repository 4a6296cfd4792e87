/*
 * Paints the two layers of a farmland backdrop, fields and hedgerows far off and hills with trees
 * and a barn nearer, in plain daylight colours. Both overrides work from back to front on the
 * art's surface, so later fills cover earlier ones and the order of statements is the order of
 * depth. Each hill is a local function giving the crest's row at x; it shapes the fill and also
 * places whatever stands on that hill, so changing it moves them together. The haze rows and the
 * barn's window are only recorded here, for LayerGrade to use when it makes the picture for a time
 * of day.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>Brown earth under green grass: rolling farmland on the horizon, grassy hills with round trees, bushes and a barn close by.</summary>
internal sealed class DirtPainter : AreaPainter
{
    private const int Seed = 6301;

    public override void PaintFar(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        // LayerGrade eases its extra low haze in between these rows. Halfway, at row 315, half of
        // it applies: by day 0.42 + 0.20 * 0.5 = 0.52 for a far layer.
        art.HazeFromRow = 230;
        art.HazeToRow = 400;

        float Back(float x) => 190 + 60 * PeriodicNoise.Fractal(x / w, 4, 3, Seed + 1);
        s.FillProfile(Back, h, C("#86b37c"));
        for (int g = 0; g < 14; g++)
        {
            float gx = R(g, 1, Seed + 2) * w;
            int n = 2 + (int)(R(g, 2, Seed + 2) * 4);
            float x = gx;
            for (int k = 0; k < n; k++)
            {
                float r = R(g * 10 + k, 3, Seed + 2, 3, 7);
                x += r * R(g * 10 + k, 4, Seed + 2, 0.9f, 1.6f);
                // Rows grow downwards, so the centre lies below the crest and only 0.65 r shows
                // above it: 3.9 rows for r = 6.
                s.Fill(VectorPath.Circle(x, Back(x) + r * 0.35f, r), C("#779f6f"));
            }
        }

        float Front(float x) => 258 + 36 * PeriodicNoise.Fractal(x / w, 5, 3, Seed + 3);
        s.FillProfile(Front, h, C("#6ea555"));
        // A patchwork of fields: bands that follow the lie of the hill, cut by slanting field
        // edges. The bands run a little past both sides so the patches carry on across the seam.
        Color[] fields = { C("#86b862"), C("#679d4e"), C("#aebb5e"), C("#76ad58"), C("#c2b866") };
        // Six edges make five bands, 16, 20, 26, 34 and 44 rows deep, widening towards the viewer.
        // Each band starts where the last one ended.
        float[] depths = { 0, 16, 36, 62, 96, 140 };
        for (int k = 0; k < depths.Length - 1; k++)
        {
            float d0 = depths[k], d1 = depths[k + 1];
            var band = new List<Vector2>();
            for (float x = -160; x <= w + 160; x += 6) band.Add(new Vector2(x, Front(x) + d0));
            // The lower edge is walked back from right to left, so the outline closes without
            // crossing itself.
            for (float x = w + 160; x >= -160; x -= 6) band.Add(new Vector2(x, Front(x) + d1));
            float x0 = R(k, 3, Seed + 4, 0, 80);
            // Only the growth of x0 by fw ends this loop, so the smallest field width must stay
            // above zero.
            for (int i = 0; x0 < w; i++)
            {
                float fw = R(k * 100 + i, 4, Seed + 4, 70, 170);
                float slant = R(k * 100 + i, 5, Seed + 4, -18, 18);
                // The two cutting lines run in opposite directions, the first upwards and the
                // second downwards, to keep the strip between them. Both use the same slant, so a
                // field's sides are parallel.
                var patch = Poly.Cut(Poly.Cut(band, new Vector2(x0 + slant, h), new Vector2(x0, 0)), new Vector2(x0 + fw, 0), new Vector2(x0 + fw + slant, h));
                s.Fill(Poly.Path(patch), fields[(int)(R(k * 100 + i, 6, Seed + 4) * fields.Length)]);
                x0 += fw;
            }
            // A hedge along the band's lower edge.
            var hedge = new PathBuilder().MoveTo(-160, Front(-160) + d1);
            for (float x = -154; x <= w + 160; x += 6) hedge.LineTo(x, Front(x) + d1);
            // The next band starts on this same edge, so its patches cover the lower half of the
            // stroke.
            s.Stroke(hedge.Build(), C("#5a8c47"), 3f);
        }
        // Hedgerows of small trees along the crests and down some field edges.
        for (int g = 0; g < 18; g++)
        {
            float gx = R(g, 6, Seed + 5) * w;
            int n = 3 + (int)(R(g, 7, Seed + 5) * 5);
            // A drop of 0 keeps the row of trees along the crest; otherwise it runs downhill. With
            // a drop of 4 the trees stand 3, 7, 11 and 15 rows below the crest.
            float drop = R(g, 8, Seed + 5, 0, 1) < 0.5f ? 0 : R(g, 9, Seed + 5, 2, 5);
            float x = gx;
            for (int k = 0; k < n; k++)
            {
                float r = R(g * 10 + k, 10, Seed + 5, 4, 9);
                x += r * R(g * 10 + k, 11, Seed + 5, 0.9f, 1.5f);
                float row = Front(x) + 3 + k * drop;
                s.Fill(VectorPath.Circle(x, row - r * 0.6f, r), C("#588a4a"));
                s.Fill(VectorPath.Circle(x + r * 0.35f, row - r * 0.45f, r * 0.6f), C("#4c7a40"));
            }
        }
        // Comes last so that the bottom 60 rows are one even green, whatever fields or trees
        // reached into them.
        s.Fill(VectorPath.Rect(0, h - 60, w, 60), C("#6ea555"));
    }

    public override void PaintNear(LayerArt art)
    {
        var s = art.Surface;
        int w = s.Width, h = s.Height;
        art.HazeFromRow = 160;
        art.HazeToRow = 420;

        float Back(float x) => 158 + 44 * PeriodicNoise.Fractal(x / w, 4, 3, Seed + 10);
        RimmedRidge(art, Back, h, C("#9ad672"), C("#74b752"), 4);
        for (int i = 0; i < 16; i++)
        {
            // One place per sixteenth of the width, shifted within it, keeps the trees spread out
            // while looking irregular.
            float x = (i + R(i, 1, Seed + 11)) * w / 16f;
            if (R(i, 2, Seed + 11) < 0.35f) continue;
            Shapes.RoundTree(s, x, Back(x) + 10, R(i, 3, Seed + 11, 50, 80), i, C("#5b9d45"), C("#4a863a"), C("#77b95a"), C("#6b4a30"));
        }

        float Front(float x) => 240 + 28 * PeriodicNoise.Fractal(x / w, 3, 3, Seed + 20);
        RimmedRidge(art, Front, h, C("#8ccd63"), C("#63a846"), 5);
        ShadeFallingSlopes(art, Front, C("#57993d"), 30);

        // The 660 is repeated in the two distance checks below, which keep trees and bushes off
        // the barn; change all of them together.
        Barn(art, x: 660, baseRow: Front(660) + 12);
        for (int g = 0; g < 5; g++)
        {
            float gx = (g + R(g, 4, Seed + 21, 0.15f, 0.75f)) * w / 5f;
            int n = 1 + (int)(R(g, 5, Seed + 21) * 3);
            for (int k = 0; k < n; k++)
            {
                float x = gx + (k - n / 2f) * R(g * 10 + k, 6, Seed + 21, 50, 80);
                if (MathF.Abs(x - 660) < 130) continue;
                Shapes.RoundTree(s, x, Front(x) + 16, R(g * 10 + k, 7, Seed + 21, 105, 160), g * 10 + k, C("#4c9440"), C("#3c7a33"), C("#6ab354"), C("#6b4a2f"));
            }
        }
        for (int i = 0; i < 16; i++)
        {
            float x = R(i, 8, Seed + 22) * w;
            // Narrower than the trees' 130: the walls end 60 from the centre but the bale reaches
            // 106, so a bush may stand in front of the bale.
            if (MathF.Abs(x - 660) < 90) continue;
            Shapes.Bush(s, x, Front(x) + R(i, 9, Seed + 22, 14, 36), R(i, 10, Seed + 22, 12, 22), C("#4f9a3d"), C("#3f8132"));
        }
    }

    /// <summary>A red barn with white trim, a hay door and a window that lights up at dusk.</summary>
    private static void Barn(LayerArt art, float x, float baseRow)
    {
        var s = art.Surface;
        float w = 120, h = 66;
        var body = new List<Vector2> { new(x - w / 2, baseRow + 6), new(x - w / 2, baseRow - h), new(x - w * 0.3f, baseRow - h - 30), new(x, baseRow - h - 44), new(x + w * 0.3f, baseRow - h - 30), new(x + w / 2, baseRow - h), new(x + w / 2, baseRow + 6) };
        s.Fill(Poly.Path(body), C("#b8493b"));
        s.Fill(Poly.Path(Poly.Cut(body, new Vector2(x + w * 0.22f, 0), new Vector2(x + w * 0.22f, baseRow + 10))), C("#9c3b31"));
        // The first five points follow the outer edge from left to right, the last five the inner
        // edge back. At the ridge the inner edge lies 6 rows below the wall's peak, so no gap
        // shows.
        var roof = new List<Vector2> { new(x - w / 2 - 8, baseRow - h + 6), new(x - w * 0.3f - 4, baseRow - h - 34), new(x, baseRow - h - 50), new(x + w * 0.3f + 4, baseRow - h - 34), new(x + w / 2 + 8, baseRow - h + 6), new(x + w / 2, baseRow - h), new(x + w * 0.3f, baseRow - h - 24), new(x, baseRow - h - 38), new(x - w * 0.3f, baseRow - h - 24), new(x - w / 2, baseRow - h) };
        s.Fill(Poly.Path(roof), C("#5e3b34"));
        // The big door with its white cross brace.
        float dw = 44, dh = 46;
        s.Fill(VectorPath.Rect(x - dw / 2, baseRow - dh, dw, dh + 6), C("#f2ede4"));
        s.Fill(VectorPath.Rect(x - dw / 2 + 4, baseRow - dh + 4, dw - 8, dh + 2), C("#8f352c"));
        s.Stroke(VectorPath.Line(x - dw / 2 + 5, baseRow - dh + 5, x + dw / 2 - 5, baseRow + 2), C("#f2ede4"), 4);
        s.Stroke(VectorPath.Line(x + dw / 2 - 5, baseRow - dh + 5, x - dw / 2 + 5, baseRow + 2), C("#f2ede4"), 4);
        int wx = (int)(x - 10), wy = (int)(baseRow - h - 26);
        s.Fill(VectorPath.Rect(wx - 3, wy - 3, 26, 22), C("#f2ede4"));
        // This must be the same colour as the glass given to AddLight, since LayerGrade lights
        // only pixels close to it.
        s.Fill(VectorPath.Rect(wx, wy, 20, 16), C("#6f3a33"));
        // Order 0.04 is below the lit shares of dawn (0.12), dusk (0.3) and night (0.6), so the
        // window glows at all three and stays dark by day.
        art.AddLight(wx, wy, 20, 16, 0.04f, C("#ffd27a"), C("#6f3a33"));
        // A hay bale by the wall.
        s.Fill(VectorPath.RoundedRect(x + w / 2 + 6, baseRow - 24, 40, 28, 8), C("#d9b45a"));
        // The darker end shares the bale's right edge: 28 + 18 = 6 + 40.
        s.Fill(VectorPath.RoundedRect(x + w / 2 + 28, baseRow - 24, 18, 28, 8), C("#bf9a45"));
    }
}
