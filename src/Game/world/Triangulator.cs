using System.Numerics;

namespace Crestline.Game.World;

/// <summary>
/// Fills a simple polygon with triangles by ear clipping. The walk always goes counter-clockwise
/// whichever way the points are given; the finished list is reversed so its triangles wind
/// clockwise, the way the renderer takes front faces. A polygon that cannot be finished
/// (self-crossing, or with straight corners only) yields the triangles found before the walk
/// gave up, in the order found.
/// </summary>
public sealed class Triangulator
{
    /// <summary>The polygon's points (the triangulator's own copy).</summary>
    public readonly List<Vector2> m_points;

    /// <param name="points">The polygon's outline, in either winding, without the first point repeated at the end.</param>
    public Triangulator(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        m_points = new List<Vector2>(points);
    }

    /// <summary>Indices into the points, three per triangle.</summary>
    public int[] Triangulate()
    {
        var indices = new List<int>();
        int n = m_points.Count;
        if (n < 3) return indices.ToArray();

        var V = new int[n];
        if (Area() > 0)
            for (int i = 0; i < n; i++) V[i] = i;
        else
            for (int i = 0; i < n; i++) V[i] = n - 1 - i;

        int nv = n;
        int count = 2 * nv;
        for (int v = nv - 1; nv > 2;)
        {
            // Each pass round the polygon must clip an ear; if none comes, it is not a simple polygon.
            if (count-- <= 0) return indices.ToArray();

            int u = v;
            if (nv <= u) u = 0;
            v = u + 1;
            if (nv <= v) v = 0;
            int w = v + 1;
            if (nv <= w) w = 0;

            if (Snip(u, v, w, nv, V))
            {
                indices.Add(V[u]);
                indices.Add(V[v]);
                indices.Add(V[w]);
                for (int s = v, t = v + 1; t < nv; s++, t++) V[s] = V[t];
                nv--;
                count = 2 * nv;
            }
        }

        indices.Reverse();
        return indices.ToArray();
    }

    // Twice the signed area is the shoelace sum; the sign alone picks the walking order.
    private float Area()
    {
        int n = m_points.Count;
        float a = 0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
            a += m_points[p].X * m_points[q].Y - m_points[q].X * m_points[p].Y;
        return a * 0.5f;
    }

    private bool Snip(int u, int v, int w, int n, int[] V)
    {
        var A = m_points[V[u]];
        var B = m_points[V[v]];
        var C = m_points[V[w]];
        // Only a strictly convex corner can be an ear: straight and reflex corners are skipped.
        if ((B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X) < float.Epsilon) return false;
        for (int p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(A, B, C, m_points[V[p]])) return false;
        }
        return true;
    }

    /// <summary>True when <paramref name="P"/> lies inside the counter-clockwise triangle ABC or on its edges.</summary>
    public static bool InsideTriangle(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        float ax = C.X - B.X, ay = C.Y - B.Y;
        float bx = A.X - C.X, by = A.Y - C.Y;
        float cx = B.X - A.X, cy = B.Y - A.Y;
        float apx = P.X - A.X, apy = P.Y - A.Y;
        float bpx = P.X - B.X, bpy = P.Y - B.Y;
        float cpx = P.X - C.X, cpy = P.Y - C.Y;
        float aCrossBp = ax * bpy - ay * bpx;
        float cCrossAp = cx * apy - cy * apx;
        float bCrossCp = bx * cpy - by * cpx;
        return aCrossBp >= 0f && bCrossCp >= 0f && cCrossAp >= 0f;
    }
}
