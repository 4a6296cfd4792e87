using System.Numerics;

namespace Crestline.Engine.Physics;

/// <summary>
/// One or more closed outlines (paths) in local space, shifted by <see cref="Collider2D.Offset"/>.
/// A convex path of at most 8 points is a single polygon. Any other path is, on a static body, a closed
/// chain (smooth for wheels, no ghost bumps between pieces; only its outline collides), and on a moving
/// body or for a trigger, a set of convex pieces. Repeated points are merged, so outlines that repeat
/// each point are fine. Empty until a path is set.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    // Each path's points lie at the start of its buffer; a path set again with no more points than its buffer
    // holds is copied into it, so a collider reshaped over and over (pooled ground) stops allocating.
    private Vector2[][] _paths = Array.Empty<Vector2[]>();
    private int[] _lengths = Array.Empty<int>();

    /// <summary>Number of paths; growing adds empty paths, shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => _paths.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"Path count of {this} must not be negative, not {value}.");
            if (value == _paths.Length) return;
            var old = _paths;
            var oldLengths = _lengths;
            _paths = new Vector2[value][];
            _lengths = new int[value];
            for (int i = 0; i < value; i++)
            {
                _paths[i] = i < old.Length ? old[i] : Array.Empty<Vector2>();
                _lengths[i] = i < old.Length ? oldLengths[i] : 0;
            }
            MarkShapeDirty();
        }
    }

    /// <summary>The points of path 0 (a copy); setting makes it the only path.</summary>
    public Vector2[] Points
    {
        get => _paths.Length == 0 ? Array.Empty<Vector2>() : GetPath(0);
        set
        {
            if (value == null) throw new ArgumentNullException(nameof(value));
            PathCount = 1;
            Store(0, value);
            MarkShapeDirty();
        }
    }

    /// <summary>Replaces path <paramref name="index"/> with a copy of <paramref name="points"/>; the path count grows to fit.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), $"Path index of {this} must not be negative, not {index}.");
        if (points == null) throw new ArgumentNullException(nameof(points));
        if (index >= _paths.Length) PathCount = index + 1;
        Store(index, points);
        MarkShapeDirty();
    }

    /// <summary>A copy of path <paramref name="index"/>.</summary>
    public Vector2[] GetPath(int index)
    {
        if ((uint)index >= (uint)_paths.Length) throw new ArgumentOutOfRangeException(nameof(index), $"{this} has {_paths.Length} paths, no path {index}.");
        return _paths[index].AsSpan(0, _lengths[index]).ToArray();
    }

    /// <summary>Points over all paths.</summary>
    public int GetTotalPointCount()
    {
        int n = 0;
        for (int i = 0; i < _lengths.Length; i++) n += _lengths[i];
        return n;
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var offset = Offset;
        for (int i = 0; i < _paths.Length; i++)
        {
            var path = _paths[i].AsSpan(0, _lengths[i]);
            if (path.Length == 0) continue;
            if (offset != Vector2.Zero)
            {
                var shifted = new Vector2[path.Length];
                for (int k = 0; k < path.Length; k++) shifted[k] = path[k] + offset;
                path = shifted;
            }
            builder.AddClosedPath(path, i);
        }
    }

    // Checks every point before anything changes, so a bad path leaves the old one in place.
    private void Store(int index, IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"Point {i} of a path of {this} is not finite: {p}.");
        }
        var buffer = _paths[index];
        if (buffer.Length < n) _paths[index] = buffer = new Vector2[(n + 63) & ~63]; // room for a longer path next time
        for (int i = 0; i < n; i++) buffer[i] = points[i];
        _lengths[index] = n;
    }
}
