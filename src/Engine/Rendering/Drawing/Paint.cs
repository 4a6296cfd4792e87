using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// What fills a shape: a solid colour, a linear or radial gradient, an image, or value noise.
/// Gradient, image and noise coordinates are user units, placed by the canvas transform current
/// when the shape is drawn (so a gradient turns and scales with its shape). Paints are immutable
/// and can be shared, also across threads. A <see cref="Color"/> converts to a solid paint.
/// </summary>
public sealed class Paint
{
    private const int LutSize = 256;

    private enum Kind { Solid, Linear, Radial, Image, Noise }

    private readonly Kind _kind;
    private readonly Vector4 _solid;      // premultiplied
    private readonly Vector4[]? _lut;      // premultiplied colour per gradient step
    private readonly Vector2 _p0, _p1;    // linear: start and end; radial: centre
    private readonly float _radius;
    private readonly Texture? _image;
    private readonly Matrix3x2 _userToImage;
    private readonly Vector4 _noiseA, _noiseB;
    private readonly float _noiseScale;
    private readonly int _octaves, _seed;

    private Paint(Kind kind) => _kind = kind;

    private Paint(Kind kind, Vector4 solid) : this(kind) => _solid = solid;

    private Paint(Kind kind, Vector2 p0, Vector2 p1, float radius, Vector4[] lut, GradientSpread spread) : this(kind)
    {
        _p0 = p0; _p1 = p1; _radius = radius; _lut = lut; Spread = spread;
    }

    private Paint(Texture image, Matrix3x2 userToImage) : this(Kind.Image)
    {
        _image = image; _userToImage = userToImage;
    }

    private Paint(Vector4 a, Vector4 b, float scale, int octaves, int seed) : this(Kind.Noise)
    {
        _noiseA = a; _noiseB = b; _noiseScale = scale; _octaves = octaves; _seed = seed;
    }

    /// <summary>For gradients: what happens past the end points.</summary>
    public GradientSpread Spread { get; }

    /// <summary>True for a plain colour, which the canvas fills without per-pixel shading.</summary>
    public bool IsSolid => _kind == Kind.Solid;

    /// <summary>The colour of a solid paint (not premultiplied).</summary>
    public Color Color => _kind == Kind.Solid ? Unpremultiply(_solid) : throw new InvalidOperationException("Only a solid paint has a single colour.");

    public static Paint Solid(Color color) => new(Kind.Solid, Premultiply(color));

    public static implicit operator Paint(Color color) => Solid(color);

    /// <summary>A gradient along the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static Paint LinearGradient(Vector2 start, Vector2 end, Color from, Color to, GradientSpread spread = GradientSpread.Pad)
        => LinearGradient(start, end, new[] { new GradientStop(0, from), new GradientStop(1, to) }, spread);

    /// <summary>A gradient along the line from <paramref name="start"/> to <paramref name="end"/> through two or more stops.</summary>
    public static Paint LinearGradient(Vector2 start, Vector2 end, ReadOnlySpan<GradientStop> stops, GradientSpread spread = GradientSpread.Pad)
    {
        CheckPoint(start); CheckPoint(end);
        if (Vector2.DistanceSquared(start, end) < 1e-12f) throw new ArgumentException("A linear gradient needs distinct start and end points.");
        return new Paint(Kind.Linear, start, end, 0, BuildLut(stops), spread);
    }

    /// <summary>A circular gradient: offset 0 at <paramref name="centre"/>, 1 at <paramref name="radius"/>.</summary>
    public static Paint RadialGradient(Vector2 centre, float radius, Color inner, Color outer, GradientSpread spread = GradientSpread.Pad)
        => RadialGradient(centre, radius, new[] { new GradientStop(0, inner), new GradientStop(1, outer) }, spread);

    /// <summary>A circular gradient through two or more stops; squash it with the canvas transform for an ellipse.</summary>
    public static Paint RadialGradient(Vector2 centre, float radius, ReadOnlySpan<GradientStop> stops, GradientSpread spread = GradientSpread.Pad)
    {
        CheckPoint(centre);
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"A radial gradient needs a positive radius, got {radius}.");
        return new Paint(Kind.Radial, centre, centre, radius, BuildLut(stops), spread);
    }

    /// <summary>
    /// An image sampled bilinearly. <paramref name="imageToUser"/> places the image's pixel grid
    /// (x right, y down, one unit a pixel) in user space. The texture's <see cref="Texture.Wrap"/>
    /// says whether it repeats or holds its edge pixels outside itself, and its
    /// <see cref="Texture.Filter"/> whether samples blend (linear) or take the nearest pixel (point).
    /// </summary>
    public static Paint Image(Texture image, Matrix3x2 imageToUser)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!Matrix3x2.Invert(imageToUser, out var userToImage)) throw new ArgumentException("The image placement must be invertible (no zero scale).", nameof(imageToUser));
        return new Paint(image, userToImage);
    }

    /// <summary>
    /// Fractal value noise blending from <paramref name="a"/> (noise 0) to <paramref name="b"/> (noise 1)
    /// with features about <paramref name="cellSize"/> user units across; colours with some alpha
    /// give grain or blotches over what is already painted.
    /// </summary>
    public static Paint Noise(Color a, Color b, float cellSize, int seed, int octaves = 3)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), $"Noise needs a positive cell size, got {cellSize}.");
        if (octaves is < 1 or > 12) throw new ArgumentOutOfRangeException(nameof(octaves), $"Noise needs 1 to 12 octaves, got {octaves}.");
        return new Paint(Premultiply(a), Premultiply(b), 1f / cellSize, octaves, seed);
    }

    internal Vector4 SolidPremultiplied => _solid;

    /// <summary>
    /// Writes <paramref name="count"/> premultiplied RGBA pixels of device row <paramref name="y"/>
    /// from column <paramref name="x"/>, sampling at pixel centres.
    /// </summary>
    internal void ShadeRow(in Matrix3x2 deviceToUser, int x, int y, int count, Span<Vector4> dst)
    {
        var start = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), deviceToUser);
        var step = new Vector2(deviceToUser.M11, deviceToUser.M12); // one pixel right in user units
        switch (_kind)
        {
            case Kind.Solid:
                dst[..count].Fill(_solid);
                break;
            case Kind.Linear:
            {
                var axis = _p1 - _p0;
                float inv = 1f / axis.LengthSquared();
                float t = Vector2.Dot(start - _p0, axis) * inv;
                float dt = Vector2.Dot(step, axis) * inv;
                for (int i = 0; i < count; i++, t += dt) Lookup(t, dst, i);
                break;
            }
            case Kind.Radial:
            {
                var p = start - _p0;
                float inv = 1f / _radius;
                for (int i = 0; i < count; i++, p += step) Lookup(p.Length() * inv, dst, i);
                break;
            }
            case Kind.Image:
            {
                var m = deviceToUser * _userToImage;
                var q = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), m);
                var dq = new Vector2(m.M11, m.M12);
                var image = _image ?? throw new InvalidOperationException("An image paint has no image.");
                for (int i = 0; i < count; i++, q += dq) dst[i] = Sample(image, q.X, q.Y);
                break;
            }
            case Kind.Noise:
            {
                var p = start * _noiseScale;
                var dp = step * _noiseScale;
                for (int i = 0; i < count; i++, p += dp)
                {
                    float t = ValueNoise.Fractal(p.X, p.Y, _octaves, _seed);
                    dst[i] = Vector4.Lerp(_noiseA, _noiseB, t);
                }
                break;
            }
        }
    }

    private void Lookup(float t, Span<Vector4> dst, int i)
    {
        switch (Spread)
        {
            case GradientSpread.Repeat: t -= MathF.Floor(t); break;
            case GradientSpread.Reflect: t = MathF.Abs(t - 2 * MathF.Round(t * 0.5f)); break;
        }
        float f = Math.Clamp(t, 0f, 1f) * (LutSize - 1);
        int k = (int)f;
        if (k >= LutSize - 1) k = LutSize - 2;
        var lut = _lut ?? throw new InvalidOperationException("A gradient paint has no colour steps.");
        dst[i] = Vector4.Lerp(lut[k], lut[k + 1], f - k);
    }

    // Bilinear in premultiplied space, so transparent pixels do not bleed their colour into edges;
    // a texture set to point filtering gives its nearest pixel instead (crisp zoomed views).
    private static Vector4 Sample(Texture tex, float u, float v)
    {
        if (tex.Filter == TextureFilter.Point) return Nearest(tex, u, v);
        float fx = u - 0.5f, fy = v - 0.5f;
        float x0f = MathF.Floor(fx), y0f = MathF.Floor(fy);
        float wx = fx - x0f, wy = fy - y0f;
        int x0 = (int)x0f, y0 = (int)y0f;
        int w = tex.Width, h = tex.Height;
        int x1, y1;
        if (tex.Wrap == TextureWrap.Repeat)
        {
            x0 = ((x0 % w) + w) % w; y0 = ((y0 % h) + h) % h;
            x1 = x0 + 1 == w ? 0 : x0 + 1; y1 = y0 + 1 == h ? 0 : y0 + 1;
        }
        else
        {
            x1 = Math.Clamp(x0 + 1, 0, w - 1); y1 = Math.Clamp(y0 + 1, 0, h - 1);
            x0 = Math.Clamp(x0, 0, w - 1); y0 = Math.Clamp(y0, 0, h - 1);
        }
        var px = tex.Pixels;
        var top = Vector4.Lerp(Texel(px, (y0 * w + x0) * 4), Texel(px, (y0 * w + x1) * 4), wx);
        var bottom = Vector4.Lerp(Texel(px, (y1 * w + x0) * 4), Texel(px, (y1 * w + x1) * 4), wx);
        return Vector4.Lerp(top, bottom, wy);
    }

    private static Vector4 Nearest(Texture tex, float u, float v)
    {
        int x = (int)MathF.Floor(u), y = (int)MathF.Floor(v);
        int w = tex.Width, h = tex.Height;
        if (tex.Wrap == TextureWrap.Repeat) { x = ((x % w) + w) % w; y = ((y % h) + h) % h; }
        else { x = Math.Clamp(x, 0, w - 1); y = Math.Clamp(y, 0, h - 1); }
        return Texel(tex.Pixels, (y * w + x) * 4);
    }

    private static Vector4 Texel(byte[] px, int i)
    {
        float a = px[i + 3] * (1f / 255f);
        float k = a * (1f / 255f);
        return new Vector4(px[i] * k, px[i + 1] * k, px[i + 2] * k, a);
    }

    internal static Vector4 Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Vector4(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static Color Unpremultiply(Vector4 p) => p.W <= 0 ? Color.Clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);

    // Stops are interpolated in premultiplied space, so fading to transparent never darkens.
    private static Vector4[] BuildLut(ReadOnlySpan<GradientStop> stops)
    {
        if (stops.Length < 2) throw new ArgumentException($"A gradient needs at least two stops, got {stops.Length}.");
        var sorted = stops.ToArray();
        foreach (var s in sorted)
            if (!float.IsFinite(s.Offset)) throw new ArgumentException($"Gradient stop offsets must be finite, got {s.Offset}.");
        // Stable by offset, so two stops at one offset make a hard edge in the order given.
        var order = Enumerable.Range(0, sorted.Length).OrderBy(i => sorted[i].Offset).ThenBy(i => i).Select(i => sorted[i]).ToArray();
        var lut = new Vector4[LutSize];
        int j = 0;
        for (int i = 0; i < LutSize; i++)
        {
            float t = i / (float)(LutSize - 1);
            while (j < order.Length - 2 && order[j + 1].Offset < t) j++;
            var a = order[j]; var b = order[j + 1];
            Vector4 c;
            if (t <= a.Offset) c = Premultiply(a.Color);
            else if (t >= b.Offset) c = Premultiply(b.Color);
            else c = Vector4.Lerp(Premultiply(a.Color), Premultiply(b.Color), (t - a.Offset) / (b.Offset - a.Offset));
            lut[i] = c;
        }
        return lut;
    }

    private static void CheckPoint(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"Gradient points must be finite, got {p}.");
    }
}
