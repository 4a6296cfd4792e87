using Crestline.Engine.Services;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

/// <summary>
/// Turns a collider's local geometry into Aether shapes in its body's frame. One instance per world,
/// reused for every rebuild; rebuilds allocate (shapes are new objects), steps never do.
/// </summary>
internal sealed class ShapeBuilder
{
    // Chains need neighbouring points further apart than Aether's linear slop (0.005), or their
    // edge normals degenerate; ground outlines often repeat a point, so near-duplicates are dropped.
    internal const float MinPointDistance = 0.0055f;

    // Aether divides by a polygon's area for its centroid; slivers would turn into NaN.
    internal const float MinArea = 1e-6f;

    private readonly Vertices _path = new(64);
    private readonly List<Vertices> _pieces = new();

    public Affine2 Map;
    public float Density;
    public bool IsTrigger;
    /// <summary>The shapes go on a body that never moves (a static rigid body or a collider's own body).</summary>
    public bool OnStaticBody;
    public Collider2D? Owner;
    public DebugLog? Log;
    public readonly List<Shape> Output = new();

    public void Begin(Collider2D owner, in Affine2 map, bool onStaticBody, DebugLog log)
    {
        Owner = owner;
        Map = map;
        Density = owner.Density;
        IsTrigger = owner.IsTrigger;
        OnStaticBody = onStaticBody;
        Log = log;
        Output.Clear();
    }

    private static AVec ToAether(Vector2 v) => new(v.X, v.Y);

    /// <summary>A convex polygon given by local points (at most 8, any winding).</summary>
    public void AddConvex(ReadOnlySpan<Vector2> local)
    {
        _path.Clear();
        for (int i = 0; i < local.Length; i++) AppendCleaned(_path, Map.Apply(local[i]));
        DropClosingDuplicates(_path);
        AddConvexVertices(_path);
    }

    public void AddCircle(Vector2 localCenter, float radius)
    {
        float r = radius * Map.MaxAxisScale;
        if (!(r > 0) || !float.IsFinite(r))
        {
            Warn($"circle of radius {r} has no area; it is left out");
            return;
        }
        var shape = new CircleShape(r, Density) { Position = ToAether(Map.Apply(localCenter)) };
        Output.Add(shape);
    }

    /// <summary>
    /// A closed outline. Convex with at most 8 points: one polygon. Otherwise a closed chain on a
    /// static body (smooth for wheels: no ghost bumps between pieces), or convex pieces for moving
    /// bodies and for triggers (a chain only notices its edges, a trigger area must notice its inside).
    /// </summary>
    public void AddClosedPath(IReadOnlyList<Vector2> local, int pathIndex)
    {
        _path.Clear();
        for (int i = 0; i < local.Count; i++) AppendCleaned(_path, Map.Apply(local[i]));
        DropClosingDuplicates(_path);
        if (_path.Count < 3)
        {
            Warn($"path {pathIndex} has {_path.Count} distinct points (3 or more needed); it is left out");
            return;
        }
        float area = SignedArea(_path);
        if (MathF.Abs(area) < MinArea)
        {
            Warn($"path {pathIndex} encloses no area; it is left out");
            return;
        }
        if (area < 0) _path.Reverse();

        if (_path.Count <= 8 && IsConvex(_path))
        {
            AddConvexVertices(_path);
            return;
        }
        if (OnStaticBody && !IsTrigger)
        {
            Output.Add(new ChainShape(new Vertices(_path), createLoop: true));
            return;
        }
        Decompose(_path, pathIndex);
    }

    /// <summary>An open chain of edges through the local points (edge colliders).</summary>
    public void AddOpenChain(IReadOnlyList<Vector2> local)
    {
        _path.Clear();
        for (int i = 0; i < local.Count; i++) AppendCleaned(_path, Map.Apply(local[i]));
        if (_path.Count < 2)
        {
            Warn($"edge has {_path.Count} distinct points (2 or more needed); it is left out");
            return;
        }
        if (_path.Count == 2) Output.Add(new EdgeShape(_path[0], _path[1]));
        else Output.Add(new ChainShape(new Vertices(_path), createLoop: false));
    }

    private void AddConvexVertices(Vertices v)
    {
        if (v.Count < 3 || MathF.Abs(SignedArea(v)) < MinArea)
        {
            Warn("polygon has no area; it is left out");
            return;
        }
        if (v.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            FanSplit(v);
            return;
        }
        Output.Add(new PolygonShape(new Vertices(v), Density));
    }

    private void Decompose(Vertices ccw, int pathIndex)
    {
        _pieces.Clear();
        try
        {
            if (IsConvex(ccw)) _pieces.Add(new Vertices(ccw));
            else _pieces.AddRange(Triangulate.ConvexPartition(new Vertices(ccw), TriangulationAlgorithm.Bayazit, true, 0.001f, false));
        }
        catch (Exception e)
        {
            Log?.Error($"{Owner}: path {pathIndex} could not be split into convex pieces ({e.GetType().Name}: {e.Message}); using its convex hull");
            _pieces.Clear();
            _pieces.Add(new Vertices(ccw));
        }
        int before = Output.Count;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            if (piece.Count < 3 || MathF.Abs(SignedArea(piece)) < MinArea) continue;
            if (piece.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices) FanSplit(piece);
            else Output.Add(new PolygonShape(new Vertices(piece), Density));
        }
        if (Output.Count == before) Warn($"path {pathIndex} gave no usable convex piece; it is left out");
    }

    // A convex polygon of many points becomes fans of at most 8 points around its first point.
    private void FanSplit(Vertices convex)
    {
        int max = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        for (int start = 1; start < convex.Count - 1; start += max - 2)
        {
            int end = Math.Min(start + max - 2, convex.Count - 1);
            var piece = new Vertices(max) { convex[0] };
            for (int i = start; i <= end; i++) piece.Add(convex[i]);
            if (piece.Count >= 3 && MathF.Abs(SignedArea(piece)) >= MinArea) Output.Add(new PolygonShape(piece, Density));
        }
    }

    /// <summary>True when every turn goes the same way (collinear points allowed).</summary>
    internal static bool IsConvex(Vertices v)
    {
        int n = v.Count;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            AVec a = v[i], b = v[(i + 1) % n], c = v[(i + 2) % n];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-9f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private static void AppendCleaned(Vertices dst, Vector2 p)
    {
        var a = new AVec(p.X, p.Y);
        if (dst.Count > 0)
        {
            var last = dst[dst.Count - 1];
            float dx = a.X - last.X, dy = a.Y - last.Y;
            if (dx * dx + dy * dy <= MinPointDistance * MinPointDistance) return;
        }
        dst.Add(a);
    }

    private static void DropClosingDuplicates(Vertices dst)
    {
        while (dst.Count > 1)
        {
            AVec first = dst[0], last = dst[dst.Count - 1];
            float dx = first.X - last.X, dy = first.Y - last.Y;
            if (dx * dx + dy * dy > MinPointDistance * MinPointDistance) break;
            dst.RemoveAt(dst.Count - 1);
        }
    }

    /// <summary>
    /// The signed area of an outline (positive when counter-clockwise), taken about its first point in double
    /// precision. Aether's own sum multiplies raw coordinates: far along the endless ground (x near 100 000) those
    /// products are so large that a piece's few square units drown in their rounding, and the area comes out
    /// as nothing or with the wrong sign.
    /// </summary>
    internal static float SignedArea(Vertices v)
    {
        if (v.Count < 3) return 0f;
        double ox = v[0].X, oy = v[0].Y, twice = 0;
        for (int i = 1; i + 1 < v.Count; i++)
        {
            double ax = v[i].X - ox, ay = v[i].Y - oy, bx = v[i + 1].X - ox, by = v[i + 1].Y - oy;
            twice += ax * by - bx * ay;
        }
        return (float)(twice / 2);
    }

    private void Warn(string what) => Log?.Log($"{Owner}: {what}.");
}
