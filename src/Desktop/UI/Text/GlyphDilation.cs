using FontStashSharp;

namespace Crestline.Desktop.UI.Text;

/// <summary>
/// Grows antialiased glyph coverage outwards by a fraction of a pixel or more: how the UI draws bold
/// text (the game ships one regular typeface) and text outlines. FontStashSharp caches glyphs per
/// effect and effect amount, and pads an effect glyph by the amount on every side; the UI asks for
/// <see cref="FontSystemEffect.Stroked"/> with an amount from <see cref="EffectAmountFor"/>, and
/// <see cref="Render"/>, installed as the font system's glyph renderer, reads it back as a radius in
/// quarter pixels. Every other effect renders as FontStashSharp would.
/// </summary>
public static class GlyphDilation
{
    /// <summary>Effect amount steps per pixel of radius.</summary>
    public const int StepsPerPixel = 4;

    /// <summary>Largest radius in pixels (the glyph padding grows with it).</summary>
    public const float MaxRadius = 16f;

    [ThreadStatic] private static byte[] t_scratch;

    /// <summary>The effect amount that asks for a dilation of <paramref name="radius"/> pixels (at least one step).</summary>
    public static int EffectAmountFor(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A dilation radius is finite and not negative.");
        return Math.Clamp((int)MathF.Round(MathF.Min(radius, MaxRadius) * StepsPerPixel), 1, (int)(MaxRadius * StepsPerPixel));
    }

    /// <summary>The radius in pixels an effect amount stands for.</summary>
    public static float RadiusOf(int effectAmount) => effectAmount / (float)StepsPerPixel;

    /// <summary>A FontStashSharp glyph renderer: dilates <see cref="FontSystemEffect.Stroked"/> glyphs, renders the rest as usual.</summary>
    public static void Render(byte[] input, byte[] output, GlyphRenderOptions options)
    {
        if (options.Effect != FontSystemEffect.Stroked || options.EffectAmount <= 0)
        {
            GlyphRenderers.Default(input, output, options);
            return;
        }
        int w = options.Size.X, h = options.Size.Y, n = w * h;
        var grown = t_scratch;
        if (grown == null || grown.Length < n) t_scratch = grown = new byte[Math.Max(n, 4096)];
        Dilate(input.AsSpan(0, n), grown.AsSpan(0, n), w, h, RadiusOf(options.EffectAmount));
        bool premultiply = options.PremultiplyAlpha;
        for (int i = 0; i < n; i++)
        {
            byte c = grown[i];
            int o = i * 4;
            output[o] = output[o + 1] = output[o + 2] = premultiply ? c : (byte)255;
            output[o + 3] = c;
        }
    }

    /// <summary>
    /// Writes into <paramref name="output"/> the coverage of the shape in <paramref name="coverage"/>
    /// (0..255 a pixel, <paramref name="width"/> × <paramref name="height"/>, rows in order) grown by
    /// <paramref name="radius"/> pixels, edges still antialiased. Each covered pixel is read as a small
    /// disc whose edge lies (coverage − ½) pixels beyond its centre; a pixel's distance inside the grown
    /// shape is the best over its neighbours, and its new coverage that distance plus ½, clamped.
    /// </summary>
    public static void Dilate(ReadOnlySpan<byte> coverage, Span<byte> output, int width, int height, float radius)
    {
        if (width < 0 || height < 0 || coverage.Length < width * height || output.Length < width * height)
            throw new ArgumentException($"Buffers too small for a {width} x {height} glyph.");
        if (!float.IsFinite(radius) || radius < 0) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A dilation radius is finite and not negative.");
        int reach = (int)MathF.Ceiling(radius + 1f);
        float reachSq = (radius + 1.5f) * (radius + 1.5f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                if (coverage[i] == 255) { output[i] = 255; continue; }
                float best = coverage[i] > 0 ? coverage[i] / 255f - 0.5f : float.NegativeInfinity;
                int y0 = Math.Max(0, y - reach), y1 = Math.Min(height - 1, y + reach);
                int x0 = Math.Max(0, x - reach), x1 = Math.Min(width - 1, x + reach);
                for (int qy = y0; qy <= y1; qy++)
                {
                    int dy = qy - y;
                    int row = qy * width;
                    for (int qx = x0; qx <= x1; qx++)
                    {
                        byte c = coverage[row + qx];
                        if (c == 0) continue;
                        int dx = qx - x;
                        int d2 = dx * dx + dy * dy;
                        if (d2 == 0 || d2 > reachSq) continue;
                        float inside = c / 255f - 0.5f - MathF.Sqrt(d2);
                        if (inside > best) best = inside;
                    }
                }
                float grownCoverage = best + radius + 0.5f;
                output[i] = grownCoverage <= 0 ? (byte)0 : grownCoverage >= 1 ? (byte)255 : (byte)(grownCoverage * 255f + 0.5f);
            }
        }
    }
}
