using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

public sealed partial class PixelCanvas
{
    private readonly PathBuilder _scratchPath = new();

    /// <summary>
    /// Draws <paramref name="image"/> with its top-left corner at (x, y) user units, each image pixel
    /// <paramref name="scale"/> units wide, through the current transform. Sampling is bilinear;
    /// when shrinking below half size the image is first box-filtered down so it does not shimmer.
    /// At scale 1 on whole-pixel positions the pixels copy exactly.
    /// </summary>
    public void DrawImage(Texture image, float x, float y, float scale = 1f, BlendMode blend = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!(scale > 0) || !float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), $"An image needs a positive scale, got {scale}.");
        if (!float.IsFinite(x) || !float.IsFinite(y)) throw new ArgumentException($"The image position must be finite, got ({x}, {y}).");
        var m = _state.Transform;
        float deviceScale = scale * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        var source = image;
        while (deviceScale <= 0.5f && source.Width > 1 && source.Height > 1)
        {
            source = Halve(source);
            deviceScale *= 2;
        }
        float sx = scale * image.Width / source.Width, sy = scale * image.Height / source.Height;
        var placement = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateTranslation(x, y);
        var rect = _scratchPath.Clear().AddRect(x, y, image.Width * scale, image.Height * scale).Build();
        Fill(rect, Paint.Image(source, placement), FillRule.NonZero, blend);
    }

    /// <summary>Draws the <paramref name="source"/> rectangle (texture pixels, top-left origin) of <paramref name="image"/>, as <see cref="DrawImage(Texture, float, float, float, BlendMode)"/>.</summary>
    public void DrawImage(Texture image, RectInt source, float x, float y, float scale = 1f, BlendMode blend = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (source.Width <= 0 || source.Height <= 0 || source.X < 0 || source.Y < 0 || source.X + source.Width > image.Width || source.Y + source.Height > image.Height)
            throw new ArgumentOutOfRangeException(nameof(source), $"{source} is not inside {image}.");
        // A copy of the region, so bilinear edges clamp to it instead of reading its neighbours.
        var part = new Texture(image.Name + " part", source.Width, source.Height) { Filter = image.Filter, Wrap = image.Wrap };
        for (int row = 0; row < source.Height; row++)
            image.Pixels.AsSpan(((source.Y + row) * image.Width + source.X) * 4, source.Width * 4).CopyTo(part.Pixels.AsSpan(row * source.Width * 4));
        DrawImage(part, x, y, scale, blend);
    }

    // Half size (rounding up), each pixel the premultiplied mean of a 2 x 2 block.
    private static Texture Halve(Texture t)
    {
        int w = (t.Width + 1) / 2, h = (t.Height + 1) / 2;
        var half = new Texture(t.Name, w, h) { Wrap = t.Wrap, Filter = t.Filter };
        var src = t.Pixels;
        var dst = half.Pixels;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int k = 0; k < 4; k++)
            {
                int px = Math.Min(x * 2 + (k & 1), t.Width - 1), py = Math.Min(y * 2 + (k >> 1), t.Height - 1);
                int i = (py * t.Width + px) * 4;
                float al = src[i + 3];
                r += src[i] * al; g += src[i + 1] * al; b += src[i + 2] * al; a += al;
            }
            int o = (y * w + x) * 4;
            if (a <= 0) continue;
            dst[o] = (byte)MathF.Min(255, r / a + 0.5f);
            dst[o + 1] = (byte)MathF.Min(255, g / a + 0.5f);
            dst[o + 2] = (byte)MathF.Min(255, b / a + 0.5f);
            dst[o + 3] = (byte)MathF.Min(255, a / 4 + 0.5f);
        }
        return half;
    }

    /// <summary>
    /// Scatters <paramref name="count"/> antialiased dots of <paramref name="color"/> with radii from
    /// <paramref name="minRadius"/> to <paramref name="maxRadius"/> over <paramref name="region"/>
    /// (user units; dots whose centre falls outside it are skipped): pebbles, sand grains, snow.
    /// The same seed gives the same dots.
    /// </summary>
    public void Speckle(VectorPath region, Color color, int count, float minRadius, float maxRadius, int seed, BlendMode blend = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(region);
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), $"Speckle count must not be negative, got {count}.");
        if (!(minRadius > 0) || !(maxRadius >= minRadius) || !float.IsFinite(maxRadius))
            throw new ArgumentOutOfRangeException(nameof(minRadius), $"Speckle needs 0 < min radius <= max radius, got {minRadius} and {maxRadius}.");
        if (region.IsEmpty || count == 0) return;
        var (min, max) = region.Bounds;
        var size = max - min;
        _scratchPath.Clear();
        for (int i = 0; i < count; i++)
        {
            var p = min + size * new Vector2(ValueNoise.Hash(i, 0, seed), ValueNoise.Hash(i, 1, seed));
            if (!region.Contains(p)) continue;
            float r = minRadius + (maxRadius - minRadius) * ValueNoise.Hash(i, 2, seed);
            _scratchPath.AddCircle(p.X, p.Y, r);
        }
        Fill(_scratchPath.Build(), color, FillRule.NonZero, blend);
    }

    /// <summary>
    /// Film grain: darkens or lightens each painted pixel by up to <paramref name="amount"/>
    /// (0 to 1) of its colour, at random but repeatably for a seed. Alpha is kept; transparent
    /// pixels stay transparent. Works in canvas pixels, over <paramref name="area"/> or the whole canvas.
    /// </summary>
    public void Grain(float amount, int seed, RectInt? area = null)
    {
        if (!(amount >= 0) || amount > 1) throw new ArgumentOutOfRangeException(nameof(amount), $"Grain amount must be from 0 to 1, got {amount}.");
        var r = area ?? new RectInt(0, 0, Width, Height);
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y);
        int x1 = Math.Min(Width, r.X + r.Width), y1 = Math.Min(Height, r.Y + r.Height);
        for (int y = y0; y < y1; y++)
        {
            var row = _px.AsSpan(y * Width, Width);
            for (int x = x0; x < x1; x++)
            {
                var p = row[x];
                if (p.W <= 0) continue;
                float k = 1 + amount * (2 * ValueNoise.Hash(x, y, seed) - 1);
                float rr = MathF.Min(p.X * k, p.W), gg = MathF.Min(p.Y * k, p.W), bb = MathF.Min(p.Z * k, p.W);
                row[x] = new Vector4(rr, gg, bb, p.W);
            }
        }
    }
}
