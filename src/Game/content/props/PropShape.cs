using System.Numerics;
using Crestline.Engine;
using Crestline.Engine.Drawing;

namespace Crestline.Game.Content.Props;

/// <summary>One piece of a prop's silhouette: a filled path, or a path drawn as a tube of a given width (limbs, posts, legs).</summary>
internal readonly struct PropShape
{
    private PropShape(VectorPath path, float width, LineCap cap)
    {
        Path = path;
        Width = width;
        Cap = cap;
    }

    public VectorPath Path { get; }

    /// <summary>Tube width in pixels; 0 for a filled shape.</summary>
    public float Width { get; }

    public LineCap Cap { get; }

    public static PropShape Fill(VectorPath path) => new(path, 0f, LineCap.Round);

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
        canvas.Fill(Path, paint);
        canvas.Stroke(Path, paint, new StrokeStyle(2 * grow));
    }

    public PropShape Shifted(Vector2 by) => new(Path.Transformed(Matrix3x2.CreateTranslation(by)), Width, Cap);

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
