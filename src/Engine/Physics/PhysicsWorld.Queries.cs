using System.Diagnostics.CodeAnalysis;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

// Ray casts and overlap tests. Queries see the world as of the last step plus queued changes;
// call SyncTransforms first to include objects moved since.
public sealed partial class PhysicsWorld
{
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _circleCallback;
    private readonly CircleShape _queryCircle = new(1f, 0f);
    private ATransform _queryTransform;
    private AABB _queryBox;
    private AVec _queryPoint;
    private int _queryMask;
    private int _queryStamp;
    private Collider2D? _queryBest;
    private List<Collider2D>? _queryResults;
    private Collider2D? _rayHit;
    private AVec _rayPoint, _rayNormal;
    private float _rayFraction;

    /// <summary>
    /// The first collider along a ray from <paramref name="origin"/> in <paramref name="direction"/> (any
    /// length) within <paramref name="distance"/>, on the layers in <paramref name="layerMask"/>. Colliders
    /// that contain the origin are not hit. Check the result with <c>if (hit)</c>.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) throw new ArgumentException($"Ray origin must be finite, not {origin}.");
        float length = direction.Length();
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentException($"Ray direction must be a finite, non-zero vector, not {direction}.");
        if (!(distance >= 0)) throw new ArgumentOutOfRangeException(nameof(distance), $"Ray distance must be 0 or more, not {distance}.");
        float d = MathF.Min(distance, MaxRayDistance);
        if (d == 0) return default;
        var dir = direction / length;
        var end = origin + dir * d;
        lock (AetherGate)
        {
            FlushCore();
            _rayHit = null;
            _rayFraction = 1f;
            _queryMask = layerMask;
            _world.RayCast(_rayCallback, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
            var hit = _rayHit;
            _rayHit = null;
            if (hit == null) return default;
            return new RaycastHit2D(hit, new Vector2(_rayPoint.X, _rayPoint.Y), new Vector2(_rayNormal.X, _rayNormal.Y), _rayFraction * d, _rayFraction);
        }
    }

    /// <summary>A collider on the layers in <paramref name="layerMask"/> whose solid shape holds the point, or null (the earliest made, if several).</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) throw new ArgumentException($"Point must be finite, not {point}.");
        lock (AetherGate)
        {
            FlushCore();
            _queryPoint = new AVec(point.X, point.Y);
            _queryMask = layerMask;
            _queryBest = null;
            _queryBox = new AABB(new AVec(point.X - 0.0001f, point.Y - 0.0001f), new AVec(point.X + 0.0001f, point.Y + 0.0001f));
            _world.QueryAABB(_pointCallback, ref _queryBox);
            var best = _queryBest;
            _queryBest = null;
            return best;
        }
    }

    /// <summary>A collider on the layers in <paramref name="layerMask"/> overlapping the circle, or null (the earliest made, if several).</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        lock (AetherGate)
        {
            BeginCircleQuery(center, radius, layerMask, null);
            var best = _queryBest;
            _queryBest = null;
            return best;
        }
    }

    /// <summary>Adds every collider overlapping the circle to <paramref name="results"/> (not cleared first, in no particular order); returns how many were added.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        if (results == null) throw new ArgumentNullException(nameof(results));
        lock (AetherGate)
        {
            int before = results.Count;
            BeginCircleQuery(center, radius, layerMask, results);
            _queryResults = null;
            return results.Count - before;
        }
    }

    private void BeginCircleQuery(Vector2 center, float radius, int layerMask, List<Collider2D>? results)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y)) throw new ArgumentException($"Circle centre must be finite, not {center}.");
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"Circle radius must be a finite value above 0, not {radius}.");
        FlushCore();
        _queryStamp++;
        _queryMask = layerMask;
        _queryBest = null;
        _queryResults = results;
        _queryCircle.Radius = radius;
        _queryTransform = new ATransform(new AVec(center.X, center.Y), 0f);
        _queryBox = new AABB(new AVec(center.X - radius, center.Y - radius), new AVec(center.X + radius, center.Y + radius));
        _world.QueryAABB(_circleCallback, ref _queryBox);
    }

    private bool Accepts([NotNullWhen(true)] Collider2D? c, Fixture f)
    {
        if (c == null || !c.IsLive || !f.Body.Enabled) return false;
        if (c.BuiltTrigger && !QueriesHitTriggers) return false;
        int layer = c.GameObject.Layer;
        if ((uint)layer > 31u) layer = 0;
        return (_queryMask & (1 << layer)) != 0;
    }

    private float RayCallback(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        var c = fixture.Tag as Collider2D;
        if (!Accepts(c, fixture)) return -1f;
        if (_rayHit == null || fraction < _rayFraction)
        {
            _rayHit = c;
            _rayPoint = point;
            _rayNormal = normal;
            _rayFraction = fraction;
        }
        // Clip the ray here: only nearer hits are reported from now on.
        return fraction;
    }

    private bool PointCallback(Fixture fixture)
    {
        var c = fixture.Tag as Collider2D;
        if (!Accepts(c, fixture)) return true;
        if (_queryBest != null && c.Id >= _queryBest.Id) return true;
        if (fixture.TestPoint(ref _queryPoint)) _queryBest = c;
        return true;
    }

    private bool CircleCallback(Fixture fixture)
    {
        var c = fixture.Tag as Collider2D;
        if (!Accepts(c, fixture) || c.QueryStamp == _queryStamp) return true;
        if (_queryResults == null && _queryBest != null && c.Id >= _queryBest.Id) return true;
        fixture.Body.GetTransform(out var xf);
        var shape = fixture.Shape;
        bool hit = false;
        for (int i = 0; i < shape.ChildCount && !hit; i++)
        {
            if (shape.ChildCount > 1)
            {
                // Long chains: only the edges near the circle are worth the exact test.
                shape.ComputeAABB(out var box, ref xf, i);
                if (!AABB.TestOverlap(ref box, ref _queryBox)) continue;
            }
            hit = Collision.TestOverlap(_queryCircle, 0, shape, i, ref _queryTransform, ref xf);
        }
        if (!hit) return true;
        c.QueryStamp = _queryStamp;
        if (_queryResults != null) _queryResults.Add(c);
        else _queryBest = c;
        return true;
    }
}
