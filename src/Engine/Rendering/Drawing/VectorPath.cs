using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// An immutable vector outline: contours of lines and Bézier curves in user units (x right,
/// y down, matching the canvas). Build one with <see cref="PathBuilder"/> or a shape helper such
/// as <see cref="RoundedRect(float, float, float, float, float)"/>; draw it with
/// <see cref="PixelCanvas.Fill(VectorPath, Paint, FillRule, BlendMode)"/> or <see cref="PixelCanvas.Stroke(VectorPath, Paint, StrokeStyle, BlendMode)"/>.
/// Shape helpers run clockwise on screen; a counter-clockwise contour inside one cuts a hole
/// under <see cref="FillRule.NonZero"/>.
/// </summary>
public sealed class VectorPath
{
    private readonly PathVerb[] _verbs;
    private readonly Vector2[] _points;
    private ContourBuffer? _flat; // flattened in user space, made on first Contains

    internal VectorPath(PathVerb[] verbs, Vector2[] points)
    {
        _verbs = verbs;
        _points = points;
        if (points.Length == 0) { Bounds = (Vector2.Zero, Vector2.Zero); return; }
        Vector2 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Bounds = (min, max);
    }

    /// <summary>A path with nothing in it.</summary>
    public static VectorPath Empty { get; } = new(Array.Empty<PathVerb>(), Array.Empty<Vector2>());

    /// <summary>The commands in order; each Move starts a contour.</summary>
    public ReadOnlySpan<PathVerb> Verbs => _verbs;

    /// <summary>The points the verbs consume, in order (control points included).</summary>
    public ReadOnlySpan<Vector2> Points => _points;

    public bool IsEmpty => _verbs.Length == 0;

    /// <summary>A box holding every point and control point, so it holds the whole outline.</summary>
    public (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>This path with every point mapped through <paramref name="m"/>.</summary>
    public VectorPath Transformed(Matrix3x2 m)
    {
        var pts = new Vector2[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(_points[i], m);
        return new VectorPath(_verbs, pts);
    }

    /// <summary>Whether <paramref name="p"/> lies inside the filled path under <paramref name="rule"/>.</summary>
    public bool Contains(Vector2 p, FillRule rule = FillRule.NonZero)
    {
        var flat = _flat;
        if (flat == null)
        {
            flat = new ContourBuffer();
            var (min, max) = Bounds;
            float size = MathF.Max(max.X - min.X, max.Y - min.Y);
            Flattener.Flatten(this, Matrix3x2.Identity, MathF.Max(size * 1e-4f, 1e-4f), flat);
            _flat = flat;
        }
        int winding = 0;
        for (int c = 0; c < flat.ContourCount; c++)
        {
            int s = flat.Starts[c], e = flat.ContourEnd(c);
            if (e - s < 2) continue;
            for (int i = s; i < e; i++)
            {
                Vector2 a = flat.Points[i], b = flat.Points[i + 1 < e ? i + 1 : s];
                if (a.Y <= p.Y) { if (b.Y > p.Y && Cross(a, b, p) > 0) winding++; }
                else if (b.Y <= p.Y && Cross(a, b, p) < 0) winding--;
            }
        }
        return rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);

    /// <summary>An axis-aligned rectangle from its top-left corner.</summary>
    public static VectorPath Rect(float x, float y, float width, float height) => new PathBuilder().AddRect(x, y, width, height).Build();

    /// <summary>A rectangle with all four corners rounded by <paramref name="radius"/> (clamped to half the shorter side).</summary>
    public static VectorPath RoundedRect(float x, float y, float width, float height, float radius) => new PathBuilder().AddRoundedRect(x, y, width, height, radius).Build();

    /// <summary>A rectangle with its own radius per corner: top-left, top-right, bottom-right, bottom-left.</summary>
    public static VectorPath RoundedRect(float x, float y, float width, float height, float topLeft, float topRight, float bottomRight, float bottomLeft)
        => new PathBuilder().AddRoundedRect(x, y, width, height, topLeft, topRight, bottomRight, bottomLeft).Build();

    public static VectorPath Circle(float cx, float cy, float radius) => new PathBuilder().AddCircle(cx, cy, radius).Build();

    public static VectorPath Ellipse(float cx, float cy, float rx, float ry) => new PathBuilder().AddEllipse(cx, cy, rx, ry).Build();

    /// <summary>A closed polygon through the points.</summary>
    public static VectorPath Polygon(params Vector2[] points) => new PathBuilder().AddPolygon(points).Build();

    /// <summary>An open polyline through the points, for strokes.</summary>
    public static VectorPath Polyline(params Vector2[] points) => new PathBuilder().AddPolygon(points, close: false).Build();

    /// <summary>A straight segment, for strokes.</summary>
    public static VectorPath Line(float x0, float y0, float x1, float y1) => new PathBuilder().MoveTo(x0, y0).LineTo(x1, y1).Build();

    /// <summary>A star with <paramref name="points"/> tips; see <see cref="PathBuilder.AddStar"/>.</summary>
    public static VectorPath Star(float cx, float cy, float outerRadius, float innerRadius, int points, float rotation = 0f)
        => new PathBuilder().AddStar(cx, cy, outerRadius, innerRadius, points, rotation).Build();

    /// <summary>A toothed wheel with an optional hole; see <see cref="PathBuilder.AddGear"/>.</summary>
    public static VectorPath Gear(float cx, float cy, float outerRadius, float rootRadius, int teeth, float holeRadius = 0f, float toothFraction = 0.45f, float rotation = 0f)
        => new PathBuilder().AddGear(cx, cy, outerRadius, rootRadius, teeth, holeRadius, toothFraction, rotation).Build();

    public override string ToString() => $"VectorPath ({_verbs.Length} verbs, {_points.Length} points)";
}
