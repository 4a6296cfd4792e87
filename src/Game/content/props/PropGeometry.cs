using System.Numerics;
using Crestline.Engine.Drawing;

namespace Crestline.Game.Content.Props;

/// <summary>Shape recipes the props share: softened polygons, turned ellipses, scattered points.</summary>
internal static class PropGeometry
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A closed polygon whose corners are rounded off by up to <paramref name="radius"/> pixels along each edge.</summary>
    public static VectorPath RoundedPolygon(float radius, params Vector2[] points)
    {
        var b = new PathBuilder();
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var p = points[i];
            var next = points[(i + 1) % n];
            float rIn = MathF.Min(radius, Vector2.Distance(prev, p) / 2);
            float rOut = MathF.Min(radius, Vector2.Distance(p, next) / 2);
            var a = p + Vector2.Normalize(prev - p) * rIn;
            var c = p + Vector2.Normalize(next - p) * rOut;
            if (i == 0) b.MoveTo(a); else b.LineTo(a);
            b.QuadTo(p, c);
        }
        return b.Close().Build();
    }

    /// <summary>An ellipse turned by <paramref name="radians"/> (clockwise on screen) about its centre.</summary>
    public static VectorPath Ellipse(float cx, float cy, float rx, float ry, float radians = 0f)
    {
        var e = VectorPath.Ellipse(cx, cy, rx, ry);
        return radians == 0 ? e : e.Transformed(Matrix3x2.CreateRotation(radians, new Vector2(cx, cy)));
    }

    /// <summary>An open path through the points (for tubes and lines).</summary>
    public static VectorPath Line(params Vector2[] points) => VectorPath.Polyline(points);

    /// <summary>A repeatable pseudo-random number in [0, 1) for the i-th item of a prop.</summary>
    public static float Hash(int i, int salt) => ValueNoise.Hash(i, salt, 9173);

    /// <summary>Several circles as one path (dots, speckles).</summary>
    public static VectorPath Dots(IEnumerable<(Vector2 at, float r)> dots)
    {
        var b = new PathBuilder();
        foreach (var (at, r) in dots) b.AddCircle(at.X, at.Y, r);
        return b.Build();
    }
}
