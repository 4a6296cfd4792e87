using System.Numerics;

namespace Crestline.Engine.Physics;

/// <summary>An open line through <see cref="Points"/> (local space, shifted by <see cref="Collider2D.Offset"/>); it has no inside and no mass.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The points of the line (a copy); at least two distinct points make an edge.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (value == null) throw new ArgumentNullException(nameof(value));
            var copy = new Vector2[value.Length];
            for (int i = 0; i < copy.Length; i++)
            {
                if (!float.IsFinite(value[i].X) || !float.IsFinite(value[i].Y)) throw new ArgumentException($"Point {i} of {this} is not finite: {value[i]}.");
                copy[i] = value[i];
            }
            _points = copy;
            MarkShapeDirty();
        }
    }

    /// <summary>Number of points.</summary>
    public int PointCount => _points.Length;

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var offset = Offset;
        if (offset == Vector2.Zero) { builder.AddOpenChain(_points); return; }
        var shifted = new Vector2[_points.Length];
        for (int i = 0; i < shifted.Length; i++) shifted[i] = _points[i] + offset;
        builder.AddOpenChain(shifted);
    }
}
