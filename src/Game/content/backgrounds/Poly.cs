using System.Numerics;
using System.Runtime.InteropServices;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// Point-list shapes for the flat painted look: a shape is cut by a line to get its shaded face
/// or a band of rock strata, so the second tone always lies exactly inside the first.
/// </summary>
internal static class Poly
{
    /// <summary>The part of <paramref name="shape"/> on the side of the line through <paramref name="a"/> and <paramref name="b"/> that lies to its right when walking from a to b (y down).</summary>
    public static List<Vector2> Cut(IReadOnlyList<Vector2> shape, Vector2 a, Vector2 b)
    {
        var n = new Vector2(-(b.Y - a.Y), b.X - a.X); // points to the right of a->b on a y-down canvas
        var result = new List<Vector2>(shape.Count + 4);
        for (int i = 0; i < shape.Count; i++)
        {
            var p = shape[i];
            var q = shape[(i + 1) % shape.Count];
            float dp = Vector2.Dot(p - a, n), dq = Vector2.Dot(q - a, n);
            if (dp >= 0) result.Add(p);
            if ((dp >= 0) != (dq >= 0)) result.Add(p + (q - p) * (dp / (dp - dq)));
        }
        return result;
    }

    /// <summary>The part of <paramref name="shape"/> between two rows.</summary>
    public static List<Vector2> Band(IReadOnlyList<Vector2> shape, float top, float bottom)
    {
        var below = Cut(shape, new Vector2(0, top), new Vector2(1, top));
        return Cut(below, new Vector2(1, bottom), new Vector2(0, bottom));
    }

    /// <summary>Adds points along a cubic curve from the last point of <paramref name="pts"/> (which must have one).</summary>
    public static void Cubic(List<Vector2> pts, Vector2 c1, Vector2 c2, Vector2 end, int segments = 24)
    {
        var p0 = pts[^1];
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments, u = 1 - t;
            pts.Add(p0 * (u * u * u) + c1 * (3 * u * u * t) + c2 * (3 * u * t * t) + end * (t * t * t));
        }
    }

    /// <summary>The closed outline through the points; empty for fewer than three.</summary>
    public static VectorPath Path(List<Vector2> points)
        => points.Count < 3 ? VectorPath.Empty : new PathBuilder().AddPolygon(CollectionsMarshal.AsSpan(points)).Build();
}
