/*
 * Holds a rectangle's size and, when asked to build, hands the builder its four corners around the
 * offset; a size change only marks the shape dirty, leaving the rebuild for later.
 */
using System.Numerics;

namespace Crestline.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units (before the transform's scale); 1 × 1 unless set.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            // Must come before the sign check: NaN compares false with 0 and would slip past it.
            CheckFinite(value, nameof(Size));
            if (value.X < 0 || value.Y < 0) throw new ArgumentOutOfRangeException(nameof(value), $"Size of {this} must not be negative, not {value}.");
            if (_size == value) return;
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        var h = _size * 0.5f;
        var o = Offset;
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corners run counter-clockwise from the bottom left, with y up; size (2, 1) at offset (3,
        // 0) starts at (2, -0.5).
        corners[0] = new Vector2(o.X - h.X, o.Y - h.Y);
        corners[1] = new Vector2(o.X + h.X, o.Y - h.Y);
        corners[2] = new Vector2(o.X + h.X, o.Y + h.Y);
        corners[3] = new Vector2(o.X - h.X, o.Y + h.Y);
        builder.AddConvex(corners);
    }
}
