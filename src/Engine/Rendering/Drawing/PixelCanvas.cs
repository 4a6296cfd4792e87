using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// A software canvas the game paints its art into at start-up: premultiplied float RGBA, row 0
/// at the top, x right and y down, one unit one pixel until transformed. Shapes get exact
/// area-coverage antialiasing. Reuse one canvas for many shapes: once its scratch buffers have
/// grown, drawing allocates nothing. Not thread-safe; use one canvas per thread.
/// </summary>
public sealed partial class PixelCanvas
{
    private readonly Vector4[] _px; // premultiplied
    private readonly Stack<CanvasState> _saved = new();
    private CanvasState _state = CanvasState.Default;
    private readonly CoverageRasterizer _raster = new();
    private readonly ContourBuffer _flat = new();
    private readonly ContourBuffer _outline = new();
    private readonly Stroker _stroker = new();
    private float[] _coverage = new float[256];
    private Vector4[] _shade = new Vector4[256];
    private float _tolerance = 0.05f;

    private struct CanvasState
    {
        public Matrix3x2 Transform;
        public float Opacity;
        public static CanvasState Default => new() { Transform = Matrix3x2.Identity, Opacity = 1f };
    }

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs a positive size, got {width} x {height}.");
        if ((long)width * height > 64L * 1024 * 1024) throw new ArgumentOutOfRangeException(nameof(width), $"A {width} x {height} canvas is too big to paint in memory.");
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>How far, in pixels, flattened curves may stray from the true curve (default 0.05).</summary>
    public float FlattenTolerance
    {
        get => _tolerance;
        set => _tolerance = value is >= 0.001f and <= 10f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"The flatten tolerance must be between 0.001 and 10 pixels, got {value}.");
    }

    /// <summary>Maps user units to canvas pixels for everything drawn next.</summary>
    public Matrix3x2 Transform
    {
        get => _state.Transform;
        set => _state.Transform = IsFinite(value) ? value : throw new ArgumentException("The canvas transform must be finite.");
    }

    /// <summary>Multiplies the alpha of everything drawn next, 0 to 1.</summary>
    public float Opacity
    {
        get => _state.Opacity;
        set => _state.Opacity = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Opacity must be from 0 to 1, got {value}.");
    }

    /// <summary>Remembers the transform and opacity until the matching <see cref="Restore"/>.</summary>
    public void Save() => _saved.Push(_state);

    /// <summary>Goes back to the state of the matching <see cref="Save"/>.</summary>
    public void Restore()
    {
        if (_saved.Count == 0) throw new InvalidOperationException("Restore without a matching Save.");
        _state = _saved.Pop();
    }

    /// <summary>How many saves are waiting for a restore.</summary>
    public int SaveDepth => _saved.Count;

    public void ResetTransform() => _state.Transform = Matrix3x2.Identity;

    /// <summary>Moves what is drawn next by (x, y) user units.</summary>
    public void Translate(float x, float y) => Concat(Matrix3x2.CreateTranslation(x, y));

    /// <summary>Turns what is drawn next by <paramref name="radians"/> (clockwise on screen) about the user origin.</summary>
    public void Rotate(float radians) => Concat(Matrix3x2.CreateRotation(radians));

    /// <summary>Turns what is drawn next by <paramref name="radians"/> about (cx, cy) in user units.</summary>
    public void Rotate(float radians, float cx, float cy) => Concat(Matrix3x2.CreateRotation(radians, new Vector2(cx, cy)));

    public void Scale(float s) => Scale(s, s);

    public void Scale(float sx, float sy) => Concat(Matrix3x2.CreateScale(sx, sy));

    /// <summary>Applies <paramref name="m"/> in user space before the current transform.</summary>
    public void Concat(Matrix3x2 m)
    {
        if (!IsFinite(m)) throw new ArgumentException("A canvas transform must be finite.");
        _state.Transform = m * _state.Transform;
    }

    /// <summary>Sets every pixel to <paramref name="color"/> (transparent by default).</summary>
    public void Clear(Color color = default) => _px.AsSpan().Fill(Paint.Premultiply(color));

    /// <summary>Fills the inside of <paramref name="path"/>.</summary>
    public void Fill(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero, BlendMode blend = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(paint);
        if (path.IsEmpty) return;
        Flattener.Flatten(path, _state.Transform, _tolerance, _flat);
        FillContours(_flat, paint, rule, blend);
    }

    /// <summary>Outlines <paramref name="path"/>; the width scales with the transform (by its mean scale).</summary>
    public void Stroke(VectorPath path, Paint paint, StrokeStyle style, BlendMode blend = BlendMode.Normal)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(paint);
        style.Validate();
        if (path.IsEmpty) return;
        var m = _state.Transform;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        float halfWidth = style.Width * scale * 0.5f;
        if (!(halfWidth > 1e-4f)) return;
        Flattener.Flatten(path, m, _tolerance, _flat);
        _stroker.Stroke(_flat, halfWidth, style, _tolerance, _outline);
        FillContours(_outline, paint, FillRule.NonZero, blend);
    }

    /// <summary>Outlines <paramref name="path"/> with round joins and caps.</summary>
    public void Stroke(VectorPath path, Paint paint, float width, BlendMode blend = BlendMode.Normal) => Stroke(path, paint, new StrokeStyle(width), blend);

    /// <summary>One pixel, not premultiplied.</summary>
    public Color GetPixel(int x, int y)
    {
        CheckPixel(x, y);
        var p = _px[y * Width + x];
        return p.W <= 0 ? Color.Clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    /// <summary>Replaces one pixel (not premultiplied).</summary>
    public void SetPixel(int x, int y, Color color)
    {
        CheckPixel(x, y);
        _px[y * Width + x] = Paint.Premultiply(color);
    }

    /// <summary>
    /// Writes the canvas as 8-bit RGBA, not premultiplied, row 0 first. <paramref name="dither"/>
    /// adds an ordered dither below one step, which hides banding in soft sky gradients.
    /// </summary>
    public void CopyTo(Span<byte> rgba, bool dither = false)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException($"A {Width} x {Height} canvas needs {Width * Height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        for (int y = 0; y < Height; y++)
        {
            var row = _px.AsSpan(y * Width, Width);
            var outRow = rgba.Slice(y * Width * 4, Width * 4);
            for (int x = 0; x < row.Length; x++)
            {
                var p = row[x];
                float bias = dither ? Bayer4[(y & 3) * 4 + (x & 3)] : 0.5f;
                int o = x * 4;
                if (p.W <= 0) { outRow[o] = outRow[o + 1] = outRow[o + 2] = outRow[o + 3] = 0; continue; }
                float k = 255f / p.W;
                outRow[o] = ToByte(p.X * k + bias);
                outRow[o + 1] = ToByte(p.Y * k + bias);
                outRow[o + 2] = ToByte(p.Z * k + bias);
                outRow[o + 3] = ToByte(p.W * 255f + 0.5f);
            }
        }
    }

    /// <summary>Copies into <paramref name="texture"/> (which must be the canvas's size) and marks it changed.</summary>
    public void CopyTo(Texture texture, bool dither = false)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Width != Width || texture.Height != Height)
            throw new ArgumentException($"Texture '{texture.Name}' is {texture.Width} x {texture.Height}; the canvas is {Width} x {Height}.", nameof(texture));
        CopyTo(texture.Pixels, dither);
        texture.Apply();
    }

    /// <summary>A new texture holding the canvas.</summary>
    public Texture ToTexture(string name, bool dither = false)
    {
        var t = new Texture(name, Width, Height);
        CopyTo(t.Pixels, dither);
        return t;
    }

    // Rounding offsets of a 4 x 4 ordered dither, centred on the usual +0.5.
    private static readonly float[] Bayer4 =
    {
        0.5f / 16, 8.5f / 16, 2.5f / 16, 10.5f / 16,
        12.5f / 16, 4.5f / 16, 14.5f / 16, 6.5f / 16,
        3.5f / 16, 11.5f / 16, 1.5f / 16, 9.5f / 16,
        15.5f / 16, 7.5f / 16, 13.5f / 16, 5.5f / 16,
    };

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)v;

    internal Span<Vector4> PremultipliedPixels => _px;

    private void FillContours(ContourBuffer contours, Paint paint, FillRule rule, BlendMode blend)
    {
        if (contours.Count < 2) return;
        var (min, max) = contours.Bounds();
        if (!float.IsFinite(min.X + min.Y + max.X + max.Y)) return;
        int x0 = (int)MathF.Max(0, MathF.Floor(min.X)), y0 = (int)MathF.Max(0, MathF.Floor(min.Y));
        int x1 = (int)MathF.Min(Width, MathF.Ceiling(max.X)), y1 = (int)MathF.Min(Height, MathF.Ceiling(max.Y));
        if (x1 <= x0 || y1 <= y0) return;
        float opacity = _state.Opacity;
        if (opacity <= 0) return;
        Matrix3x2 deviceToUser = default;
        if (!paint.IsSolid && !Matrix3x2.Invert(_state.Transform, out deviceToUser)) return; // collapsed to nothing
        int w = x1 - x0, h = y1 - y0;
        _raster.Reset(x0, y0, w, h);
        _raster.AddContours(contours);
        if (_coverage.Length < w) { _coverage = new float[w * 2]; _shade = new Vector4[w * 2]; }
        var coverage = _coverage.AsSpan(0, w);
        var solid = paint.SolidPremultiplied * opacity;
        for (int r = 0; r < h; r++)
        {
            if (!_raster.ResolveRow(r, coverage, rule)) continue;
            int a = 0, b = w - 1;
            while (coverage[a] == 0) a++;
            while (coverage[b] == 0) b--;
            int n = b - a + 1;
            var cov = coverage.Slice(a, n);
            var dst = _px.AsSpan((y0 + r) * Width + x0 + a, n);
            if (paint.IsSolid)
            {
                BlendSolid(dst, cov, solid, blend);
            }
            else
            {
                var src = _shade.AsSpan(0, n);
                paint.ShadeRow(deviceToUser, x0 + a, y0 + r, n, src);
                BlendShaded(dst, cov, src, opacity, blend);
            }
        }
    }

    private static void BlendSolid(Span<Vector4> dst, ReadOnlySpan<float> cov, Vector4 s, BlendMode blend)
    {
        if (blend == BlendMode.Normal)
        {
            bool opaque = s.W >= 1f;
            for (int i = 0; i < dst.Length; i++)
            {
                float c = cov[i];
                if (c == 0) continue;
                if (c == 1 && opaque) { dst[i] = s; continue; }
                var sc = s * c;
                dst[i] = sc + dst[i] * (1 - sc.W);
            }
            return;
        }
        for (int i = 0; i < dst.Length; i++)
        {
            float c = cov[i];
            if (c != 0) dst[i] = Blend(dst[i], s * c, blend);
        }
    }

    private static void BlendShaded(Span<Vector4> dst, ReadOnlySpan<float> cov, ReadOnlySpan<Vector4> src, float opacity, BlendMode blend)
    {
        for (int i = 0; i < dst.Length; i++)
        {
            float c = cov[i] * opacity;
            if (c == 0) continue;
            var s = src[i] * c;
            dst[i] = blend == BlendMode.Normal ? s + dst[i] * (1 - s.W) : Blend(dst[i], s, blend);
        }
    }

    // Porter-Duff style formulas on premultiplied colour; s already carries coverage and opacity.
    private static Vector4 Blend(Vector4 d, Vector4 s, BlendMode blend)
    {
        switch (blend)
        {
            case BlendMode.Multiply:
            {
                var rgb = s * d + s * (1 - d.W) + d * (1 - s.W);
                return new Vector4(rgb.X, rgb.Y, rgb.Z, s.W + d.W - s.W * d.W);
            }
            case BlendMode.Screen: return s + d - s * d;
            case BlendMode.Add: return Vector4.Min(s + d, Vector4.One);
            case BlendMode.Erase: return d * (1 - s.W);
            default: return s + d * (1 - s.W);
        }
    }

    private void CheckPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} canvas.");
    }

    private static bool IsFinite(in Matrix3x2 m)
        => float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M31) && float.IsFinite(m.M32);
}
