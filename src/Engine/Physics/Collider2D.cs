using Crestline.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

/// <summary>
/// Base of every 2D collider. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its object
/// or an ancestor (<see cref="AttachedRigidbody"/>) and moves with it, placed by its own transform
/// relative to the body's (position, rotation and scale). Without one it is static: it owns a body
/// kept at its transform, moved before the next physics step whenever the transform changes.
/// <para>
/// Contacts call <c>OnCollisionEnter2D</c> / <c>Stay</c> / <c>Exit</c> (or <c>OnTrigger…2D</c> when
/// either side is a trigger) on the components of the collider's object and, if different, of its
/// attached rigid body's object. Shape changes at runtime rebuild the collider before the next step.
/// </para>
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _density = 1f;

    // ---- State kept by the physics world -------------------------------------------------------
    internal readonly List<Fixture> Fixtures = new(1);
    internal AetherBody? BuiltBody;
    internal AetherBody? OwnBody;
    internal Rigidbody2D? Attached;
    internal Affine2 BuiltMap;
    internal int BuiltLayer = -1;
    internal int BuiltFilterVersion = -1;
    internal PhysicsMaterial2D? BuiltMaterial;
    internal int BuiltMaterialVersion;
    internal int SyncedVersion;
    internal bool ShapeDirty = true;
    internal bool InDirtyList;
    internal int ListIndex = -1;
    internal int QueryStamp;
    /// <summary>IsTrigger as the fixtures were built (a change waits for the rebuild).</summary>
    internal bool BuiltTrigger;

    internal bool IsRegistered => ListIndex >= 0;
    internal bool IsLive => ListIndex >= 0 && !IsDestroyed;
    internal int Id => CreationOrder;

    /// <summary>Triggers report overlaps (<c>OnTrigger…2D</c>) and never push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkShapeDirty(); }
    }

    /// <summary>Shift of the shape in the collider's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { CheckFinite(value, nameof(Offset)); if (_offset == value) return; _offset = value; MarkShapeDirty(); }
    }

    /// <summary>Mass per unit area; the attached body's mass is the sum over its colliders unless <see cref="Rigidbody2D.Mass"/> is set.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Density of {this} must be a finite value of 0 or more, not {value}.");
            if (_density == value) return;
            _density = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Friction and bounciness, shared by reference; null uses friction <see cref="PhysicsMaterial2D.DefaultFriction"/> and no bounce.</summary>
    public PhysicsMaterial2D? SharedMaterial { get; set; }

    /// <summary>Friction in use (the material's or the default).</summary>
    public float Friction => SharedMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;

    /// <summary>Bounciness in use (the material's or 0).</summary>
    public float Bounciness => SharedMaterial?.Bounciness ?? 0f;

    /// <summary>The nearest <see cref="Rigidbody2D"/> on this object or an ancestor, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (!IsRegistered) return PhysicsWorld.FindRigidbodyFor(this);
            Scene.Physics.Flush();
            return Attached;
        }
    }

    /// <summary>World-space box around the collider's shapes as the physics sees them (empty at the transform when inactive).</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (IsRegistered) Scene.Physics.Flush();
            if (Fixtures.Count == 0 || BuiltBody == null)
            {
                var p = Transform.Position;
                return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            BuiltBody.GetTransform(out var xf);
            bool first = true;
            AABB total = default;
            for (int f = 0; f < Fixtures.Count; f++)
            {
                var shape = Fixtures[f].Shape;
                // Polygons and single edges carry a thin skin in their boxes; the bounds show the authored outline.
                float skin = shape.ShapeType == ShapeType.Polygon || shape.ShapeType == ShapeType.Edge ? shape.Radius : 0f;
                for (int c = 0; c < shape.ChildCount; c++)
                {
                    shape.ComputeAABB(out var box, ref xf, c);
                    box.LowerBound = new AVec(box.LowerBound.X + skin, box.LowerBound.Y + skin);
                    box.UpperBound = new AVec(box.UpperBound.X - skin, box.UpperBound.Y - skin);
                    if (first) { total = box; first = false; }
                    else total.Combine(ref box);
                }
            }
            return new Bounds2D(new Vector2(total.LowerBound.X, total.LowerBound.Y), new Vector2(total.UpperBound.X, total.UpperBound.Y));
        }
    }

    /// <summary>True when the world point lies inside one of the collider's solid shapes (edges and outlines never contain points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsRegistered) return false;
        Scene.Physics.Flush();
        var p = new AVec(point.X, point.Y);
        for (int i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].Body != null && Fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>True while this collider touches (or, for triggers, overlaps) <paramref name="other"/>, as of the last physics step.</summary>
    public bool IsTouching(Collider2D other)
    {
        if (other == null) throw new ArgumentNullException(nameof(other));
        return Scene.Physics.AreTouching(this, other);
    }

    /// <summary>Adds this collider's shapes, in its body's frame, to the builder.</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>Call when a property that shapes the collider changes.</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (IsRegistered) Scene.Physics.MarkColliderDirty(this);
    }

    protected internal sealed override void OnEnable() => Scene.Physics.RegisterCollider(this);

    protected internal sealed override void OnDisable() => Scene.Physics.UnregisterCollider(this);

    protected static void CheckFinite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{what} must be finite, not {v}.");
    }
}
