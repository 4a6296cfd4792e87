using Crestline.Engine.Services;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

/// <summary>
/// Turns a collider's local geometry into Aether fixtures in its body's frame. One instance per world,
/// reused for every rebuild. Steps never allocate; rebuilds make new fixtures, except closed chains: the
/// ground streams past as pieces rebuilt over and over, and their chain fixtures are kept when they are
/// taken off and reshaped in place for the next chain (see <see cref="Spare"/>).
/// </summary>
internal sealed class ShapeBuilder
{
    // Spare chain fixtures waiting for a chain of as many edges as they have room for.
    private const int MaxSpareChains = 32;
    // A new chain fixture gets room for the next multiple of this many edges, so the spares soon fit every
    // chain a stream of similar pieces brings (the room is the fixture's proxy slots, fixed when it is made).
    private const int ChainRoomStep = 32;
    private readonly List<Fixture> _spareChains = new();
    private readonly List<Fixture> _sparePolygons = new();
    private readonly Vertices _roomy = new();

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
    public readonly List<Fixture> Output = new();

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
        Output.Add(new Fixture(shape));
    }

    /// <summary>
    /// A closed outline. Convex with at most 8 points: one polygon. Otherwise a closed chain on a
    /// static body (smooth for wheels: no ghost bumps between pieces), or convex pieces for moving
    /// bodies and for triggers (a chain only notices its edges, a trigger area must notice its inside).
    /// </summary>
    public void AddClosedPath(ReadOnlySpan<Vector2> local, int pathIndex)
    {
        _path.Clear();
        for (int i = 0; i < local.Length; i++) AppendCleaned(_path, Map.Apply(local[i]));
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
            Output.Add(ClosedChain(_path));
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
        if (_path.Count == 2) Output.Add(new Fixture(new EdgeShape(_path[0], _path[1])));
        else Output.Add(new Fixture(new ChainShape(_path, createLoop: false)));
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
        bool reusable = OnStaticBody && !IsTrigger && Owner is PolygonCollider2D && _sparePolygons.Count > 0;
        Output.Add(reusable ? ReshapedPolygon(v) : new Fixture(new PolygonShape(v, Density)));
    }

    // A kept polygon fixture given the outline as Aether's own polygon setter would lay it out: the points (turned
    // counter-clockwise, or as the convex hull Aether wraps them in, starting from the same point), their edge
    // normals, and the mass data of the density (none at no density, as on a new shape).
    private Fixture ReshapedPolygon(Vertices v)
    {
        var f = _sparePolygons[^1];
        _sparePolygons.RemoveAt(_sparePolygons.Count - 1);
        var shape = (PolygonShape)f.Shape;
        var verts = shape.Vertices;
        verts.Clear();
        if (!nkast.Aether.Physics2D.Settings.UseConvexHullPolygons) verts.AddRange(v);
        else if (v.Count <= 3)
        {
            verts.AddRange(v);
            verts.ForceCounterClockWise();
        }
        else WrapHull(v, verts);
        var normals = shape.Normals;
        normals.Clear();
        for (int i = 0; i < verts.Count; i++)
        {
            var edge = verts[i + 1 < verts.Count ? i + 1 : 0] - verts[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            normals.Add(normal);
        }
        shape.MassData = default;
        shape.Density = Density; // recomputes the mass data when there is a density
        return f;
    }

    // Gift wrapping, the way Aether's polygons wrap their points: from the rightmost point (the lowest of equals),
    // each next point the one no other lies right of (the farther one when in line).
    private static void WrapHull(Vertices v, Vertices hull)
    {
        int n = v.Count;
        int start = 0;
        float maxX = v[0].X;
        for (int i = 1; i < n; i++)
        {
            float x = v[i].X;
            if (x > maxX || (x == maxX && v[i].Y < v[start].Y)) { start = i; maxX = x; }
        }
        int current = start, next, guard = 0;
        do
        {
            hull.Add(v[current]);
            next = 0;
            for (int j = 1; j < n; j++)
            {
                if (next == current) { next = j; continue; }
                var a = v[next] - v[current];
                var b = v[j] - v[current];
                float cross = a.X * b.Y - a.Y * b.X;
                if (cross < 0f) next = j;
                if (cross == 0f && b.LengthSquared() > a.LengthSquared()) next = j;
            }
            current = next;
        }
        while (next != start && ++guard < n);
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
            else Output.Add(new Fixture(new PolygonShape(piece, Density)));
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
            if (piece.Count >= 3 && MathF.Abs(SignedArea(piece)) >= MinArea) Output.Add(new Fixture(new PolygonShape(piece, Density)));
        }
    }

    /// <summary>
    /// Keeps a closed chain's fixture that was taken off its body, for a later closed chain; anything else is
    /// left to the collector. The fixture's collision filter must be Aether's default again (see the world's
    /// removal), so a reused one starts out like a new one.
    /// </summary>
    public void Spare(Fixture f)
    {
        if (f.Body != null || f.Tag is not PolygonCollider2D) return;
        if (f.Shape is ChainShape && _spareChains.Count < MaxSpareChains) _spareChains.Add(f);
        else if (f.Shape is PolygonShape && _sparePolygons.Count < MaxSpareChains) _sparePolygons.Add(f);
    }

    /// <summary>True for a fixture <see cref="Spare"/> keeps: a closed outline's chain or polygon on a static body.</summary>
    public static bool IsSpareKind(Fixture f) =>
        f.Tag is PolygonCollider2D && (f.Shape is ChainShape || (f.Shape is PolygonShape && f.Body is { BodyType: BodyType.Static }));

    // A closed loop through the points, as a fresh fixture would hold it: the points, the first again, and
    // each end joined smoothly to the other.
    private Fixture ClosedChain(Vertices points)
    {
        int edges = points.Count;
        var f = TakeSpareChain(edges) ?? NewChainFixture(edges);
        var chain = (ChainShape)f.Shape;
        var v = chain.Vertices;
        v.Clear();
        v.AddRange(points);
        v.Add(points[0]);
        chain.PrevVertex = v[v.Count - 2];
        chain.NextVertex = v[1];
        return f;
    }

    private Fixture? TakeSpareChain(int edges)
    {
        int best = -1;
        for (int i = 0; i < _spareChains.Count; i++)
        {
            int room = _spareChains[i].Proxies.Length;
            if (room >= edges && (best < 0 || room < _spareChains[best].Proxies.Length)) best = i;
        }
        if (best < 0) return null;
        var f = _spareChains[best];
        _spareChains[best] = _spareChains[^1];
        _spareChains.RemoveAt(_spareChains.Count - 1);
        return f;
    }

    // Aether sizes a fixture's proxy slots by its shape's edge count when the fixture is made, and a chain may
    // use fewer later: the loop is made with room to spare, then filled with the real points by the caller.
    private Fixture NewChainFixture(int edges)
    {
        int room = (edges + ChainRoomStep - 1) / ChainRoomStep * ChainRoomStep;
        _roomy.Clear();
        for (int i = 0; i <= room; i++) _roomy.Add(new AVec(i, 0));
        var shape = new ChainShape { Vertices = _roomy, PrevVertex = _roomy[room - 1], NextVertex = _roomy[1] };
        return new Fixture(shape); // the fixture holds a copy of the shape; _roomy stays ours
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
