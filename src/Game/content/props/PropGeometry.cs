using System.Numerics;
using Crestline.Engine.Rendering.Drawing;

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

    /// <summary>
    /// The part of an ellipse that a copy of it moved by <paramref name="shift"/> pixels leaves
    /// uncovered: a crescent on the side away from the shift. Worked on the unit circle the
    /// ellipse is an image of, where it is the region between two arcs.
    /// </summary>
    public static VectorPath Crescent(float cx, float cy, float rx, float ry, float radians, Vector2 shift)
    {
        var m = Matrix3x2.CreateScale(rx, ry) * Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(cx, cy);
        Matrix3x2.Invert(m, out var inverse);
        var u = Vector2.TransformNormal(shift, inverse);
        float d = u.Length();
        if (d < 1e-4f) return VectorPath.Empty;
        if (d >= 2f) return Ellipse(cx, cy, rx, ry, radians);
        float th = MathF.Atan2(u.Y, u.X), al = MathF.Acos(d / 2);
        var b = new PathBuilder();
        // The circle's far side from the copy, then the copy's near side back to the start.
        b.AddArc(0, 0, 1, 1, th + al, 2 * MathF.PI - 2 * al);
        var from = new Vector2(MathF.Cos(th - al), MathF.Sin(th - al)) - u;
        var to = new Vector2(MathF.Cos(th + al), MathF.Sin(th + al)) - u;
        float a0 = MathF.Atan2(from.Y, from.X), a1 = MathF.Atan2(to.Y, to.X);
        float sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
        while (sweep <= -MathF.PI) sweep += 2 * MathF.PI;
        b.AddArc(u.X, u.Y, 1, 1, a0, sweep);
        return b.Close().Build().Transformed(m);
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
