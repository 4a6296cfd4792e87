using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Props;

/// <summary>
/// Paints one prop picture in pixels (x right, y down) at <see cref="PixelsPerUnit"/>. A prop is
/// built as an ink underlay of its whole silhouette (<see cref="Outline"/>) with toned parts on
/// top (<see cref="Toned"/>); <see cref="Part"/> keeps whatever is painted inside it within the
/// part's own silhouette, so shading never spills over an edge. Parts nest.
/// </summary>
internal sealed class PropPainter
{
    /// <summary>Texture pixels per world unit of every prop.</summary>
    public const float PixelsPerUnit = 160f;

    /// <summary>How far the ink reaches past a silhouette, in pixels: about 2.5 px on a 1080p screen.</summary>
    public const float OutlineWidth = 2.75f;

    /// <summary>Where the sun is: up and to the left (pixels, y down), as a unit direction.</summary>
    public static readonly Vector2 Sun = Vector2.Normalize(new Vector2(-0.55f, -0.85f));

    // Tubes are lit along the diagonal: their bands then sit on the edges whichever way they run.
    private static readonly Vector2 Diagonal = Vector2.Normalize(new Vector2(-1f, -1f));

    private readonly Stack<Layer> _layers = new();

    private readonly record struct Layer(PixelCanvas Canvas, int X, int Y, int Width, int Height);

    public PropPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _layers.Push(new Layer(NewCanvas(width, height), 0, 0, width, height));
    }

    public int Width { get; }
    public int Height { get; }

    // Curves flattened to within a tenth of a pixel: no visible difference, fewer edges to rasterise.
    private static PixelCanvas NewCanvas(int width, int height) => new(width, height) { FlattenTolerance = 0.1f };

    /// <summary>The canvas being painted now (the innermost open part), in picture pixels.</summary>
    public PixelCanvas Canvas => _layers.Peek().Canvas;

    /// <summary>Ink under the shapes, grown by <paramref name="grow"/> pixels.</summary>
    public void Outline(params PropShape[] shapes) => Outline(OutlineWidth, shapes);

    public void Outline(float grow, params PropShape[] shapes)
    {
        foreach (var s in shapes) s.DrawGrown(Canvas, Palette.Ink, grow);
    }

    public void Draw(PropShape shape, Paint paint) => shape.Draw(Canvas, paint);

    /// <summary>Runs <paramref name="paint"/> on a fresh layer and keeps of it only what falls inside <paramref name="clip"/>.</summary>
    public void Part(PropShape clip, Action paint)
    {
        var outer = _layers.Peek();
        var (min, max) = clip.Bounds;
        int x0 = Math.Max(outer.X, (int)MathF.Floor(min.X)), y0 = Math.Max(outer.Y, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(outer.X + outer.Width, (int)MathF.Ceiling(max.X)), y1 = Math.Min(outer.Y + outer.Height, (int)MathF.Ceiling(max.Y));
        if (x1 <= x0 || y1 <= y0) return;
        int w = x1 - x0, h = y1 - y0;

        var layer = NewCanvas(w, h);
        layer.Translate(-x0, -y0);
        _layers.Push(new Layer(layer, x0, y0, w, h));
        try { paint(); }
        finally { _layers.Pop(); }

        var picture = new byte[w * h * 4];
        byte[] cut = null;
        if (clip.IsSimpleFill)
        {
            // Everything outside the shape is erased from the layer: the frame around it xor the shape.
            var outside = new PathBuilder().AddRect(x0 - 1, y0 - 1, w + 2, h + 2).AddPath(clip.Path).Build();
            layer.Fill(outside, Color.Black, FillRule.EvenOdd, BlendMode.Erase);
        }
        else
        {
            var mask = NewCanvas(w, h);
            mask.Translate(-x0, -y0);
            clip.Draw(mask, Color.White);
            cut = new byte[w * h * 4];
            mask.CopyTo(cut);
        }
        layer.CopyTo(picture);
        Composite(picture, cut, w, h, Canvas, x0 - outer.X, y0 - outer.Y);
    }

    // Source-over of the masked layer onto the canvas, touching only the pixels the part covers.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Composite(byte[] picture, byte[] cut, int w, int h, PixelCanvas target, int ox, int oy)
    {
        const float K = 1f / 255f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int a8 = picture[i + 3] * (cut == null ? 255 : cut[i + 3]);
                if (a8 == 0) continue;
                float a = a8 * (K * K);
                float r = picture[i] * K, g = picture[i + 1] * K, b = picture[i + 2] * K;
                if (a >= 0.999f)
                {
                    target.SetPixel(ox + x, oy + y, new Color(r, g, b, 1f));
                    continue;
                }
                var d = target.GetPixel(ox + x, oy + y);
                float da = d.A * (1 - a);
                float oa = a + da;
                target.SetPixel(ox + x, oy + y, new Color((r * a + d.R * da) / oa, (g * a + d.G * da) / oa, (b * a + d.B * da) / oa, oa));
            }
        }
    }

    /// <summary>
    /// The shape in its three tones: a lit band <paramref name="light"/> px wide on the sun's side,
    /// a shade band <paramref name="shade"/> px wide opposite, the base between; then
    /// <paramref name="details"/> painted on top, kept inside the shape. A filled shape must not
    /// overlap itself (its lit band is cut by the even-odd rule).
    /// </summary>
    public void Toned(PropShape shape, Tones tones, float light = 3f, float shade = 7f, Action details = null, Vector2? sun = null)
    {
        var toSun = sun.HasValue ? Vector2.Normalize(sun.Value) : Sun;
        Part(shape, () =>
        {
            shape.Draw(Canvas, tones.Shade);
            if (shape.Width > 0)
            {
                // A tube: shifted along the diagonal, so upright and lying limbs both get their bands at the edges.
                float k = MathF.Sqrt(2f);
                PropShape.Tube(shape.Shifted(Diagonal * shade * k).Path, shape.Width, shape.Cap).Draw(Canvas, tones.Base);
                PropShape.Tube(shape.Shifted(Diagonal * (shape.Width / 2) * k).Path, 2 * light, shape.Cap).Draw(Canvas, tones.Light);
            }
            else
            {
                shape.Shifted(toSun * shade).Draw(Canvas, tones.Base);
                // Shape xor itself moved away from the sun: inside the shape that is the sunny rim.
                var rim = new PathBuilder().AddPath(shape.Path).AddPath(shape.Shifted(-toSun * light).Path).Build();
                Canvas.Fill(rim, tones.Light, FillRule.EvenOdd);
            }
            details?.Invoke();
        });
    }

    /// <summary>
    /// An ellipse (turned by <paramref name="radians"/>) in its three tones, its lit and shaded
    /// bands cut as exact crescents, so nothing needs clipping. Draw its details yourself.
    /// </summary>
    public void TonedEllipse(float cx, float cy, float rx, float ry, float radians, Tones tones, float light = 3f, float shade = 7f)
    {
        Canvas.Fill(PropGeometry.Ellipse(cx, cy, rx, ry, radians), tones.Base);
        Canvas.Fill(PropGeometry.Crescent(cx, cy, rx, ry, radians, Sun * shade), tones.Shade);
        Canvas.Fill(PropGeometry.Crescent(cx, cy, rx, ry, radians, -Sun * light), tones.Light);
    }

    /// <summary>A straight tube from <paramref name="a"/> to <paramref name="b"/> in its three tones, the bands laid along its sides (no clipping needed).</summary>
    public void TonedSegment(Vector2 a, Vector2 b, float width, Tones tones, float light = 2f, float shade = 3f, LineCap cap = LineCap.Round)
    {
        var dir = Vector2.Normalize(b - a);
        var n = new Vector2(-dir.Y, dir.X);
        if (Vector2.Dot(n, Sun) < 0) n = -n;
        PropShape.Tube(VectorPath.Line(a.X, a.Y, b.X, b.Y), width, cap).Draw(Canvas, tones.Base);
        var s = -n * (width - shade) / 2;
        PropShape.Tube(VectorPath.Line(a.X + s.X, a.Y + s.Y, b.X + s.X, b.Y + s.Y), shade, cap).Draw(Canvas, tones.Shade);
        var l = n * (width - light) / 2;
        PropShape.Tube(VectorPath.Line(a.X + l.X, a.Y + l.Y, b.X + l.X, b.Y + l.Y), light, cap).Draw(Canvas, tones.Light);
    }

    /// <summary>A flat shape in one tone with a shade band opposite the sun (no lit band): for small pieces.</summary>
    public void TwoTone(PropShape shape, Color baseColor, Color shadeColor, float shade = 4f, Action details = null)
    {
        Part(shape, () =>
        {
            shape.Draw(Canvas, shadeColor);
            shape.Shifted(Sun * shade).Draw(Canvas, baseColor);
            details?.Invoke();
        });
    }

    /// <summary>The finished picture as a sprite whose pivot is the pixel (<paramref name="pivotX"/>, <paramref name="pivotY"/>).</summary>
    public Sprite ToSprite(string name, float pivotX, float pivotY)
    {
        if (_layers.Count != 1) throw new InvalidOperationException($"Prop '{name}' still has {_layers.Count - 1} parts open.");
        var texture = Canvas.ToTexture(name);
        return new Sprite(name, texture, PixelsPerUnit, new Vector2(pivotX / Width, 1f - pivotY / Height));
    }
}

