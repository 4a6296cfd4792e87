using System.Numerics;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Props;

/// <summary>One piece of a prop's silhouette: a filled path, or a path drawn as a tube of a given width (limbs, posts, legs).</summary>
internal readonly struct PropShape
{
    private PropShape(VectorPath path, float width, LineCap cap, bool overlapping = false)
    {
        Path = path;
        Width = width;
        Cap = cap;
        Overlapping = overlapping;
    }

    public VectorPath Path { get; }

    /// <summary>Tube width in pixels; 0 for a filled shape.</summary>
    public float Width { get; }

    public LineCap Cap { get; }

    /// <summary>True for a filled shape made of contours that overlap one another (a union), which the even-odd rule would hollow out.</summary>
    public bool Overlapping { get; }

    /// <summary>True for a filled shape whose inside the even-odd rule finds as well: it can be cut out of a layer without a mask.</summary>
    public bool IsSimpleFill => Width == 0 && !Overlapping;

    public static PropShape Fill(VectorPath path) => new(path, 0f, LineCap.Round);

    /// <summary>A filled shape of several overlapping contours.</summary>
    public static PropShape Union(VectorPath path) => new(path, 0f, LineCap.Round, overlapping: true);

    public static PropShape Tube(VectorPath path, float width, LineCap cap = LineCap.Round)
        => width > 0 ? new(path, width, cap) : throw new ArgumentOutOfRangeException(nameof(width), "A tube needs a positive width.");

    public static implicit operator PropShape(VectorPath path) => Fill(path);

    /// <summary>Paints the shape.</summary>
    public void Draw(PixelCanvas canvas, Paint paint)
    {
        if (Width > 0) canvas.Stroke(Path, paint, new StrokeStyle(Width, LineJoin.Round, Cap));
        else canvas.Fill(Path, paint);
    }

    /// <summary>Paints the shape grown by <paramref name="grow"/> pixels all round: the outline under it.</summary>
    public void DrawGrown(PixelCanvas canvas, Paint paint, float grow)
    {
        if (Width > 0)
        {
            canvas.Stroke(Path, paint, new StrokeStyle(Width + 2 * grow, LineJoin.Round, Cap));
            return;
        }
        // A ring round the edge is enough: the shape itself is always painted over its inside.
        canvas.Stroke(Path, paint, new StrokeStyle(2 * grow));
    }

    public PropShape Shifted(Vector2 by) => new(Path.Transformed(Matrix3x2.CreateTranslation(by)), Width, Cap, Overlapping);

    /// <summary>Pixel bounds, tube width included.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var (min, max) = Path.Bounds;
            var pad = new Vector2(Width / 2 + 1);
            return (min - pad, max + pad);
        }
    }
}
