using System.Numerics;
using System.Runtime.CompilerServices;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// Layer 0, the sky: a soft vertical gradient for each time of day with the glow of its sun or
/// moon (computed per pixel and dithered, so it never bands), then the flat things in it (the sun
/// or moon disc, clouds by day, long bands of haze at dawn, lit streaks at dusk, stars at night),
/// each painted on a small canvas of its own and laid on. The sky does not scroll; it still tiles
/// across, so wide screens see no edge.
/// </summary>
internal static class SkyPainter
{
    private const int Seed = 9001;
    private const int W = BackdropLayout.SkyWidth, H = BackdropLayout.SkyHeight;

    private static Color C(string hex) => Color.FromHex(hex);

    private static float R(int i, int salt, float lo, float hi) => lo + (hi - lo) * ValueNoise.Hash(i, salt, Seed);

    /// <summary>Picture column of a place in the sky, from its x in world units at the reference lens (0 is the middle of the screen).</summary>
    private static float Column(float x) => W * 0.5f + x * BackdropLayout.SkyPixelsPerUnit;

    /// <summary>Picture row of a height in world units at the reference lens.</summary>
    private static float Row(float y) => (BackdropLayout.SkyTop - y) * BackdropLayout.SkyPixelsPerUnit;

    /// <summary>A soft light around a point: <paramref name="color"/> screened over the sky, fading out by <paramref name="radius"/>.</summary>
    private readonly record struct Glow(float X, float Y, float Radius, Color Color);

    public static Texture Draw(TimeOfDay time)
    {
        var tex = new Texture("bg0" + time, W, H) { Wrap = TextureWrap.Repeat };
        switch (time)
        {
            case TimeOfDay.Dawn: Dawn(tex.Pixels); break;
            case TimeOfDay.Day: Day(tex.Pixels); break;
            case TimeOfDay.Dusk: Dusk(tex.Pixels); break;
            default: Night(tex.Pixels); break;
        }
        return tex;
    }

    private static void Dawn(byte[] px)
    {
        float sx = Column(3.2f), sy = Row(0.95f);
        Base(px, new[] { (3.7f, "#6676b6"), (2.6f, "#9a89c2"), (1.6f, "#e2a0b8"), (0.9f, "#f8b3a6"), (0.3f, "#ffc892"), (-1.5f, "#ffd9a6") },
            new Glow(sx, sy, 560, C("#ffd9a0").WithAlpha(0.8f)), new Glow(sx, sy, 160, C("#fff0c8").WithAlpha(0.85f)));
        Piece(px, sx - 44, sy - 44, sx + 44, sy + 44, c => c.Fill(VectorPath.Circle(sx, sy, 40), C("#fff4d6")));
        // Long thin bands of haze lying across the sky, thicker towards the horizon.
        for (int i = 0; i < 12; i++)
        {
            float y = R(i, 1, 0.8f, 3.1f);
            float row = Row(y);
            float len = R(i, 2, 360, 1000);
            float x = R(i, 3, 0, W);
            float th = R(i, 4, 3, 6) * (1.7f - 0.3f * y);
            var color = (i % 3 == 0 ? C("#fff3ea") : C("#ffd6c8")).WithAlpha(R(i, 5, 0.3f, 0.55f));
            Piece(px, x - 2, row - th * 1.2f - 2, x + len + 2, row + th + 2, c => c.Fill(Lens(x, row, len, th), color));
        }
        for (int i = 0; i < 3; i++)
        {
            float x = (i + R(i, 6, 0.2f, 0.8f)) * W / 3f;
            Cloud(px, x, Row(R(i, 7, 2.5f, 3.4f)), R(i, 8, 110, 170), C("#ffdcd4"), C("#eaa5b4"), i);
        }
    }

    private static void Day(byte[] px)
    {
        float sx = Column(-3.4f), sy = Row(2.9f);
        Base(px, new[] { (3.7f, "#2d78d2"), (2.2f, "#4f9de6"), (1.0f, "#8ccaf1"), (0.2f, "#b9e1f6"), (-1.5f, "#d6eefa") },
            new Glow(sx, sy, 380, C("#fffbe0").WithAlpha(0.65f)), new Glow(sx, sy, 90, C("#ffffff").WithAlpha(0.5f)));
        Piece(px, sx - 40, sy - 40, sx + 40, sy + 40, c => c.Fill(VectorPath.Circle(sx, sy, 36), C("#fffbea")));
        // A few small clouds, kept clear of the sun.
        float[] xs = { 0.36f, 0.55f, 0.74f, 0.93f, 0.12f };
        for (int i = 0; i < xs.Length; i++)
        {
            float y = R(i, 11, 1.9f, 3.3f);
            float w = R(i, 12, 120, 210) * (0.75f + 0.12f * y);
            Cloud(px, (xs[i] + R(i, 10, -0.04f, 0.04f)) * W, Row(y), w, C("#ffffff"), C("#cfe3f4"), i + 20);
        }
    }

    private static void Dusk(byte[] px)
    {
        float sx = Column(-2.6f), sy = Row(0.85f);
        Base(px, new[] { (3.7f, "#2b2256"), (2.7f, "#4f3179"), (1.8f, "#9b4b8a"), (1.1f, "#e0707a"), (0.5f, "#fb9d62"), (-0.3f, "#ffbf68"), (-1.5f, "#ffcf7c") },
            new Glow(sx, sy, 600, C("#ffb060").WithAlpha(0.7f)), new Glow(sx, sy, 180, C("#ffd690").WithAlpha(0.85f)));
        Piece(px, sx - 62, sy - 62, sx + 62, sy + 62, c =>
        {
            c.Fill(VectorPath.Circle(sx, sy, 58), C("#ffc870"));
            c.Fill(VectorPath.Circle(sx, sy, 50), C("#ffe1a0"));
        });
        // Thin lens-shaped streaks of cloud in two or three layers, lit from below by the low sun.
        for (int i = 0; i < 8; i++)
        {
            float y = i < 3 ? R(i, 20, 2.7f, 3.2f) : i < 6 ? R(i, 20, 2.0f, 2.4f) : R(i, 20, 1.4f, 1.7f);
            float row = Row(y);
            float len = R(i, 21, 160, 520);
            float x = R(i, 22, 0, W);
            float th = R(i, 23, 8, 15);
            Piece(px, x - 2, row - th, x + len + 2, row + th * 1.6f, c =>
            {
                c.Fill(Lens(x, row, len, th), C("#6a3a78").WithAlpha(0.9f));
                c.Fill(Lens(x + len * 0.12f, row + th * 0.35f, len * 0.76f, th * 0.5f), C("#f49a7c"));
            });
        }
    }

    /// <summary>A long thin streak, pointed at both ends, from (x, row) to (x + length, row).</summary>
    private static VectorPath Lens(float x, float row, float length, float thickness)
        => new PathBuilder()
            .MoveTo(x, row)
            .QuadTo(x + length * 0.45f, row - thickness * 1.1f, x + length, row)
            .QuadTo(x + length * 0.55f, row + thickness * 0.9f, x, row)
            .Close()
            .Build();

    private static void Night(byte[] px)
    {
        float mx = Column(3.0f), my = Row(2.7f);
        Base(px, new[] { (3.7f, "#060b22"), (2.4f, "#0c1640"), (1.2f, "#172560"), (0.3f, "#22336f"), (-1.5f, "#2a3c78") },
            new Glow(mx, my, 240, C("#9fb3e8").WithAlpha(0.4f)), new Glow(mx, my, 70, C("#dfe6ff").WithAlpha(0.35f)));
        Stars(px, fadeFrom: Row(2.0f), fadeTo: Row(0.3f));
        Piece(px, mx - 40, my - 40, mx + 40, my + 40, c =>
        {
            c.Fill(VectorPath.Circle(mx, my, 36), C("#f3f0dc"));
            // Darker seas on the moon's face.
            c.Fill(VectorPath.Ellipse(mx - 10, my - 8, 11, 8), C("#dcd7be"));
            c.Fill(VectorPath.Ellipse(mx + 9, my + 6, 8, 10), C("#ded9c2"));
            c.Fill(VectorPath.Circle(mx + 5, my - 15, 5), C("#e4e0ca"));
            c.Fill(VectorPath.Circle(mx - 13, my + 13, 4), C("#e4e0ca"));
        });
    }

    /// <summary>The gradient down the sky with the glows screened over it, dithered into <paramref name="px"/>.</summary>
    private const int FalloffSteps = 2048;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Base(byte[] px, (float y, string hex)[] stops, params Glow[] glows)
    {
        // Each glow's strength by squared distance, in a table: (1 - d)^2 of its alpha.
        var falloff = new float[glows.Length][];
        var inverseR2 = new float[glows.Length];
        var tints = new Vector3[glows.Length];
        for (int k = 0; k < glows.Length; k++)
        {
            falloff[k] = new float[FalloffSteps + 1];
            for (int i = 0; i <= FalloffSteps; i++)
            {
                float d = MathF.Sqrt(i / (float)FalloffSteps);
                falloff[k][i] = glows[k].Color.A * (1 - d) * (1 - d);
            }
            inverseR2[k] = 1f / (glows[k].Radius * glows[k].Radius);
            tints[k] = new Vector3(glows[k].Color.R, glows[k].Color.G, glows[k].Color.B);
        }
        var pattern = new byte[16];
        for (int y = 0; y < H; y++)
        {
            var c0 = GradientAt(stops, y + 0.5f) * 255f;
            // Away from the glows a row is one colour under a dither that repeats every four pixels.
            for (int k = 0; k < 4; k++)
            {
                float bias = Bayer[(y & 3) * 4 + k];
                pattern[k * 4] = ToByte(c0.X + bias);
                pattern[k * 4 + 1] = ToByte(c0.Y + bias);
                pattern[k * 4 + 2] = ToByte(c0.Z + bias);
                pattern[k * 4 + 3] = 255;
            }
            var row = px.AsSpan(y * W * 4, W * 4);
            for (int x = 0; x < row.Length; x += 16) pattern.AsSpan(0, Math.Min(16, row.Length - x)).CopyTo(row.Slice(x));

            // Where glows reach, every pixel is worked out: the base screened by each glow in turn.
            int from = int.MaxValue, to = int.MinValue;
            foreach (var g in glows)
            {
                float dy = y + 0.5f - g.Y;
                if (MathF.Abs(dy) >= g.Radius) continue;
                float half = MathF.Sqrt(g.Radius * g.Radius - dy * dy);
                from = Math.Min(from, (int)MathF.Floor(g.X - half));
                to = Math.Max(to, (int)MathF.Ceiling(g.X + half));
            }
            if (from > to) continue;
            var baseColor = c0 / 255f;
            for (int x = from; x <= to; x++)
            {
                var c = baseColor;
                for (int k = 0; k < glows.Length; k++)
                {
                    float dx = x + 0.5f - glows[k].X, dy = y + 0.5f - glows[k].Y;
                    float d2 = (dx * dx + dy * dy) * inverseR2[k];
                    if (d2 >= 1) continue;
                    float a = falloff[k][(int)(d2 * FalloffSteps)];
                    c = Vector3.One - (Vector3.One - c) * (Vector3.One - tints[k] * a);
                }
                int wx = PeriodicNoise.Mod(x, W);
                float bias = Bayer[(y & 3) * 4 + (wx & 3)];
                int i = wx * 4;
                var v = c * 255f;
                row[i] = ToByte(v.X + bias);
                row[i + 1] = ToByte(v.Y + bias);
                row[i + 2] = ToByte(v.Z + bias);
            }
        }
    }

    private static Vector3 GradientAt((float y, string hex)[] stops, float row)
    {
        if (row <= Row(stops[0].y)) return Rgb(stops[0].hex);
        for (int i = 1; i < stops.Length; i++)
        {
            float r0 = Row(stops[i - 1].y), r1 = Row(stops[i].y);
            if (row > r1) continue;
            float t = (row - r0) / (r1 - r0);
            t = t * t * (3 - 2 * t); // eased, so the bands between stops have no visible kinks
            return Vector3.Lerp(Rgb(stops[i - 1].hex), Rgb(stops[i].hex), t);
        }
        return Rgb(stops[^1].hex);
    }

    private static Vector3 Rgb(string hex)
    {
        var c = C(hex);
        return new Vector3(c.R, c.G, c.B);
    }

    /// <summary>Stars of a few sizes and tints, dimming into the haze between two rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Stars(byte[] px, float fadeFrom, float fadeTo)
    {
        Color[] tints = { C("#ffffff"), C("#dfe8ff"), C("#fff1d6") };
        for (int i = 0; i < 700; i++)
        {
            float x = R(i, 60, 0, W), y = R(i, 61, 0, fadeTo);
            float size = MathF.Pow(R(i, 62, 0, 1), 3);
            float r = 0.55f + 1.3f * size;
            float bright = (0.35f + 0.65f * R(i, 63, 0, 1)) * (0.6f + 0.4f * size);
            float fade = Math.Clamp((fadeTo - y) / (fadeTo - fadeFrom), 0f, 1f);
            Dot(px, x, y, r, tints[i % 3], bright * fade);
            if (size > 0.75f) Dot(px, x, y, r * 3f, tints[1], 0.07f * fade);
        }
    }

    // An antialiased round dot laid straight onto the opaque sky.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Dot(byte[] px, float cx, float cy, float r, Color c, float alpha)
    {
        if (alpha <= 0) return;
        for (int y = (int)MathF.Floor(cy - r - 1); y <= (int)MathF.Ceiling(cy + r + 1); y++)
        {
            if ((uint)y >= H) continue;
            for (int x = (int)MathF.Floor(cx - r - 1); x <= (int)MathF.Ceiling(cx + r + 1); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float cover = Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (r > 2) cover *= cover; // the wide halo fades softly
                Over(px, (y * W + PeriodicNoise.Mod(x, W)) * 4, c.R, c.G, c.B, cover * alpha);
            }
        }
    }

    /// <summary>
    /// Paints the part of the sky between (x0, y0) and (x1, y1) on a small canvas of its own (in
    /// the sky's coordinates) and lays it over the sky, wrapping across the sides.
    /// </summary>
    private static void Piece(byte[] px, float x0, float y0, float x1, float y1, Action<PixelCanvas> paint)
    {
        int ox = (int)MathF.Floor(x0), oy = (int)MathF.Floor(y0);
        int w = (int)MathF.Ceiling(x1) - ox + 1, h = (int)MathF.Ceiling(y1) - oy + 1;
        var canvas = new PixelCanvas(w, h);
        canvas.Translate(-ox, -oy);
        paint(canvas);
        var rgba = new byte[w * h * 4];
        canvas.CopyTo(rgba);
        LayOn(px, rgba, ox, oy, w, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LayOn(byte[] px, byte[] rgba, int ox, int oy, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            int sy = oy + y;
            if ((uint)sy >= H) continue;
            for (int x = 0; x < w; x++)
            {
                int j = (y * w + x) * 4;
                byte a = rgba[j + 3];
                if (a == 0) continue;
                Over(px, (sy * W + PeriodicNoise.Mod(ox + x, W)) * 4, rgba[j] / 255f, rgba[j + 1] / 255f, rgba[j + 2] / 255f, a / 255f);
            }
        }
    }

    private static void Over(byte[] px, int i, float r, float g, float b, float a)
    {
        px[i] = ToByte(px[i] + (r * 255f - px[i]) * a + 0.5f);
        px[i + 1] = ToByte(px[i + 1] + (g * 255f - px[i + 1]) * a + 0.5f);
        px[i + 2] = ToByte(px[i + 2] + (b * 255f - px[i + 2]) * a + 0.5f);
    }

    /// <summary>A flat cloud: puffs on a flat base, with a shaded underside a few pixels deep.</summary>
    private static void Cloud(byte[] px, float cx, float baseRow, float width, Color top, Color under, int id)
    {
        float lift = width * 0.035f + 3;
        Piece(px, cx - width / 2 - 2, baseRow - width * 0.75f, cx + width / 2 + 2, baseRow + 2, c =>
        {
            c.Fill(CloudShape(cx, baseRow, width, id, 0), under);
            c.Fill(CloudShape(cx, baseRow, width, id, lift), top);
        });
    }

    private static VectorPath CloudShape(float cx, float baseRow, float width, int id, float lift)
    {
        var b = new PathBuilder();
        float h = width * 0.16f;
        b.AddRoundedRect(cx - width / 2, baseRow - h - lift, width, h, h / 2);
        int puffs = 3 + (int)(ValueNoise.Hash(id, 50, Seed) * 3);
        for (int k = 0; k < puffs; k++)
        {
            float f = (k + 0.5f) / puffs;
            float px = cx - width / 2 + width * (0.12f + 0.76f * f);
            float r = width * (0.13f + 0.13f * MathF.Sin(MathF.PI * f)) * (0.8f + 0.4f * ValueNoise.Hash(id * 7 + k, 51, Seed));
            b.AddCircle(px, baseRow - h * 0.5f - r * 0.75f - lift, r);
        }
        return b.Build();
    }

    // Rounding offsets of a 4 x 4 ordered dither: hides banding in the long soft gradients.
    private static readonly float[] Bayer =
    {
        0.5f / 16, 8.5f / 16, 2.5f / 16, 10.5f / 16,
        12.5f / 16, 4.5f / 16, 14.5f / 16, 6.5f / 16,
        3.5f / 16, 11.5f / 16, 1.5f / 16, 9.5f / 16,
        15.5f / 16, 7.5f / 16, 13.5f / 16, 5.5f / 16,
    };

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)v;
}
