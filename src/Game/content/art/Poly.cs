using System.Numerics;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Art;

/// <summary>
/// Outlines as dense point lists in car units (x forward, y up). The car art keeps every shape as
/// points rather than curves so that damage can bend all of them with one displacement field:
/// a dent pushes the outline, the panel lines and the lights that sit on it alike.
/// </summary>
internal static class Poly
{
    /// <summary>Spacing of points along straight edges: about two texture pixels.</summary>
    public const float Step = 0.0125f;

    /// <summary>
    /// A closed polygon with rounded corners: each vertex (x, y, r) is rounded with radius r (0 for
    /// a sharp corner), shrunk where the neighbouring edges are too short for it.
    /// </summary>
    public static List<Vector2> Rounded(params Vector3[] verts)
    {
        int n = verts.Length;
        if (n < 3) throw new ArgumentException($"A rounded polygon needs at least three corners, got {n}.");
        var pts = new List<Vector2>(n * 16);
        for (int i = 0; i < n; i++)
        {
            var prev = new Vector2(verts[(i + n - 1) % n].X, verts[(i + n - 1) % n].Y);
            var cur = new Vector2(verts[i].X, verts[i].Y);
            var next = new Vector2(verts[(i + 1) % n].X, verts[(i + 1) % n].Y);
            AddCorner(pts, prev, cur, next, verts[i].Z);
        }
        return Densify(pts, true);
    }

    private static void AddCorner(List<Vector2> pts, Vector2 prev, Vector2 cur, Vector2 next, float radius)
    {
        Vector2 a = prev - cur, b = next - cur;
        float la = a.Length(), lb = b.Length();
        if (radius <= 0 || la < 1e-5f || lb < 1e-5f) { pts.Add(cur); return; }
        a /= la; b /= lb;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
        if (angle < 1e-3f || angle > MathF.PI - 1e-3f) { pts.Add(cur); return; }
        float t = radius / MathF.Tan(angle / 2);
        float tMax = MathF.Min(la, lb) * 0.5f;
        if (t > tMax) { t = tMax; radius = t * MathF.Tan(angle / 2); }
        var centre = cur + Vector2.Normalize(a + b) * (radius / MathF.Sin(angle / 2));
        var p0 = cur + a * t;
        var p1 = cur + b * t;
        float a0 = MathF.Atan2(p0.Y - centre.Y, p0.X - centre.X);
        float a1 = MathF.Atan2(p1.Y - centre.Y, p1.X - centre.X);
        float sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
        while (sweep < -MathF.PI) sweep += 2 * MathF.PI;
        AppendArc(pts, centre, radius, radius, a0, sweep);
    }

    /// <summary>Points of an elliptical arc (including both ends) appended to <paramref name="pts"/>.</summary>
    public static void AppendArc(List<Vector2> pts, Vector2 centre, float rx, float ry, float start, float sweep)
    {
        float r = MathF.Max(rx, ry);
        int segs = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * r / Step));
        for (int k = 0; k <= segs; k++)
        {
            float a = start + sweep * k / segs;
            pts.Add(centre + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a)));
        }
    }

    public static List<Vector2> Ellipse(float cx, float cy, float rx, float ry)
    {
        var pts = new List<Vector2>();
        AppendArc(pts, new Vector2(cx, cy), rx, ry, 0, 2 * MathF.PI);
        pts.RemoveAt(pts.Count - 1);
        return pts;
    }

    public static List<Vector2> Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static List<Vector2> Rect(float x0, float y0, float x1, float y1, float radius = 0)
        => Rounded(new Vector3(x0, y0, radius), new Vector3(x1, y0, radius), new Vector3(x1, y1, radius), new Vector3(x0, y1, radius));

    /// <summary>A bare four-corner rectangle: a cheap clip region (not dense enough to bend).</summary>
    public static List<Vector2> Box(float x0, float y0, float x1, float y1)
        => new() { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1) };

    /// <summary>Adds points so no two neighbours are further apart than <see cref="Step"/>.</summary>
    public static List<Vector2> Densify(List<Vector2> pts, bool closed)
    {
        var outPts = new List<Vector2>(pts.Count * 2);
        int n = pts.Count;
        int edges = closed ? n : n - 1;
        for (int i = 0; i < edges; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            float len = Vector2.Distance(a, b);
            if (len < 1e-6f) continue;
            int k = Math.Max(1, (int)MathF.Ceiling(len / Step));
            for (int j = 0; j < k; j++) outPts.Add(Vector2.Lerp(a, b, j / (float)k));
        }
        if (!closed) outPts.Add(pts[n - 1]);
        return outPts;
    }

    public static List<Vector2> Line(float x0, float y0, float x1, float y1)
        => Densify(new List<Vector2> { new(x0, y0), new(x1, y1) }, false);

    public static List<Vector2> Polyline(params Vector2[] pts) => Densify(pts.ToList(), false);

    public static List<Vector2> Polygon(params Vector2[] pts) => Densify(pts.ToList(), true);

    public static List<Vector2> Translated(List<Vector2> pts, float dx, float dy)
    {
        var r = new List<Vector2>(pts.Count);
        var d = new Vector2(dx, dy);
        foreach (var p in pts) r.Add(p + d);
        return r;
    }

    public static VectorPath ToPath(List<Vector2> pts, bool closed)
    {
        if (pts.Count < 2) return VectorPath.Empty;
        var b = new PathBuilder();
        b.AddPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pts), closed);
        return b.Build();
    }

    /// <summary>
    /// Clips a polygon to a convex one (Sutherland-Hodgman): glass streaks, the driver seen through
    /// a window. <paramref name="clip"/> may wind either way.
    /// </summary>
    public static List<Vector2> ClipConvex(List<Vector2> subject, List<Vector2> clip)
    {
        float area = SignedArea(clip);
        var output = subject;
        int n = clip.Count;
        for (int i = 0; i < n && output.Count > 0; i++)
        {
            var a = clip[i];
            var b = clip[(i + 1) % n];
            if (Vector2.DistanceSquared(a, b) < 1e-12f) continue;
            var input = output;
            output = new List<Vector2>(input.Count + 4);
            for (int j = 0; j < input.Count; j++)
            {
                var p = input[j];
                var q = input[(j + 1) % input.Count];
                bool pin = Side(a, b, p) * area >= 0, qin = Side(a, b, q) * area >= 0;
                if (pin) output.Add(p);
                if (pin != qin)
                {
                    float sp = Side(a, b, p), sq = Side(a, b, q);
                    output.Add(Vector2.Lerp(p, q, sp / (sp - sq)));
                }
            }
        }
        return output;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    public static float SignedArea(List<Vector2> pts)
    {
        float s = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s * 0.5f;
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    public static bool Contains(List<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Cuts an open polyline where it leaves <paramref name="region"/>: keeps the first inside run.</summary>
    public static List<Vector2> TrimTo(List<Vector2> line, List<Vector2> region)
    {
        var r = new List<Vector2>();
        foreach (var p in line)
        {
            if (!Contains(region, p)) { if (r.Count > 0) break; continue; }
            r.Add(p);
        }
        return r;
    }

    public static (Vector2 Min, Vector2 Max) Bounds(List<Vector2> pts)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }
}
