using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// Paints one area's far and near layers in daylight colours. Far layers hold the
/// silhouettes of the horizon (mesas, mountains, ridges, the skyline); near layers the hills of
/// the area with its own things on them. Everything is flat: two or three tones a surface, no
/// outlines, and every shape that crosses an edge is drawn again on the other side.
/// </summary>
internal abstract class AreaPainter
{
    public abstract void PaintFar(LayerArt art);

    public abstract void PaintNear(LayerArt art);

    protected static Color C(string hex) => Color.FromHex(hex);

    /// <summary>A repeatable number from 0 to 1 for item <paramref name="i"/>.</summary>
    protected static float R(int i, int salt, int seed) => ValueNoise.Hash(i, salt, seed);

    /// <summary>A repeatable number from <paramref name="lo"/> to <paramref name="hi"/> for item <paramref name="i"/>.</summary>
    protected static float R(int i, int salt, int seed, float lo, float hi) => lo + (hi - lo) * ValueNoise.Hash(i, salt, seed);

    /// <summary>A ridge with a thin lit rim: the shape in the rim colour, then the same shape lowered by <paramref name="rim"/> pixels in the body colour.</summary>
    protected static void RimmedRidge(LayerArt art, Func<float, float> rowAt, float bottom, Color rimColor, Color body, float rim)
    {
        art.Surface.FillProfile(rowAt, bottom, rimColor);
        art.Surface.FillProfile(x => rowAt(x) + rim, bottom, body);
    }

    /// <summary>Fills the shaded faces of a ridge: where the line falls to the right, a band under it as deep as <paramref name="depth"/>.</summary>
    protected static void ShadeFallingSlopes(LayerArt art, Func<float, float> rowAt, Color shade, float depth, float minFall = 0.12f)
    {
        var s = art.Surface;
        var b = new PathBuilder();
        const float step = 3f;
        float x = 0;
        while (x < s.Width)
        {
            // Walk to the start of a run where the line descends (rows grow to the right).
            while (x < s.Width && rowAt(x + step) - rowAt(x) < minFall * step) x += step;
            if (x >= s.Width) break;
            float start = x;
            var top = new List<Vector2>();
            while (x < s.Width + 200 && rowAt(x + step) - rowAt(x) >= minFall * step * 0.3f) { top.Add(new Vector2(x, rowAt(x))); x += step; }
            top.Add(new Vector2(x, rowAt(x)));
            if (top.Count < 3) continue;
            // The face: the falling line, then back along a line a little under it, thinning to nothing at both ends.
            b.MoveTo(top[0]);
            for (int i = 1; i < top.Count; i++) b.LineTo(top[i]);
            for (int i = top.Count - 1; i >= 0; i--)
            {
                float f = i / (float)(top.Count - 1);
                float d = depth * MathF.Sin(MathF.PI * MathF.Pow(f, 0.7f));
                b.LineTo(top[i].X - d * 0.35f, top[i].Y + d);
            }
            b.Close();
            x += step;
        }
        var path = b.Build();
        if (!path.IsEmpty) s.Fill(path, shade);
    }
}
