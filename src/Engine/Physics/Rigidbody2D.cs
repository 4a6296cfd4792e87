using System.Diagnostics.CodeAnalysis;
using Crestline.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

/// <summary>
/// Puts an object under physics. Its colliders (on the object and on descendants without a body of
/// their own) move with it. After each fixed step the body's pose is written to the transform (the
/// transform's z is kept); moving the transform from game code teleports the body before the next step.
/// Angles are degrees, counter-clockwise positive; velocities are world units per second.
/// Values set before the object wakes are kept and applied when the body is made.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _gravityScale = 1f;
    private float? _massOverride;
    private Vector2? _centerOfMassOverride;
    private float? _inertiaOverride;
    private bool _freezeRotation;
    private bool _simulated = true;
    private bool _continuous;
    private bool _fullKinematicContacts;
    private Vector2 _pendingImpulse;
    private float _pendingAngularImpulse;
    private bool _hasPendingPosition, _hasPendingRotation;
    private Vector2 _pendingPosition;
    private float _pendingRotation;

    // ---- State kept by the physics world -------------------------------------------------------
    internal AetherBody? Body;
    internal int ListIndex = -1;
    internal int SyncedVersion;
    internal AVec LastPosition;
    internal float LastAngle;
    internal int Depth;
    internal bool MassDirty;
    internal bool StateDirty = true;
    internal bool InDirtyList;
    internal Vector2 AccumulatedForce;
    internal float AccumulatedTorque;
    internal bool HasMoveTarget, HasRotationTarget;
    internal Vector2 MoveTarget;
    internal float RotationTarget;
    internal AVec SavedVelocity;
    /// <summary>Half the smallest extent of the thinnest shape, and the farthest shape point from the centre of mass.</summary>
    internal float Thickness, Reach;
    /// <summary>Every attached collider is a trigger (and there is at least one); set by the world before <see cref="ApplyMass"/>.</summary>
    internal bool TriggersOnly;
    internal bool HasColliders;
    internal float SavedAngularVelocity;

    internal bool IsRegistered => ListIndex >= 0;

    /// <summary>The world moved by <paramref name="delta"/>: a place set before the body existed, and a scripted move's target, move with it.</summary>
    internal void ShiftHeld(Vector2 delta)
    {
        if (_hasPendingPosition) _pendingPosition += delta;
        if (HasMoveTarget) MoveTarget += delta;
    }

    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Body == null) return;
            ApplyMass(); // applies the type first
            // Outlines are chains on static bodies and convex pieces on moving ones.
            Scene.Physics.MarkAttachedCollidersDirty(this);
        }
    }

    /// <summary>Linear velocity of the centre of mass, units per second.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? ToNumerics(Body.LinearVelocity) : _velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            _velocity = value;
            if (Body != null) Body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * Rad2Deg : _angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value * Deg2Rad;
        }
    }

    /// <summary>Linear damping (per second); 0 unless set.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            CheckNonNegative(value, nameof(Drag));
            _drag = value;
            if (Body != null) ApplyBodyType();
        }
    }

    /// <summary>Angular damping (per second); 0.05 unless set.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            CheckNonNegative(value, nameof(AngularDrag));
            _angularDrag = value;
            if (Body != null) ApplyBodyType();
        }
    }

    /// <summary>Multiplier of the world's gravity for this body: 1 normal, 0 floats, negative rises.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            CheckFinite(value, nameof(GravityScale));
            _gravityScale = value;
            // Aether has no gravity scale: the body ignores world gravity and gets its own share as a force each substep.
            if (Body != null) ApplyBodyType();
        }
    }

    /// <summary>
    /// Mass in kilograms. Unless set, the sum of the attached colliders' area × density; setting it keeps
    /// that shape-derived distribution (the inertia scales with it). Kinematic and static bodies report 0.
    /// </summary>
    public float Mass
    {
        get
        {
            Flush();
            if (_bodyType != RigidbodyType2D.Dynamic) return 0f;
            return Body != null ? Body.Mass : _massOverride ?? 0f;
        }
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Mass of {this} must be a finite value above 0, not {value}.");
            _massOverride = value;
            ApplyMass();
        }
    }

    /// <summary>True while the mass comes from the colliders' density; setting true drops a set <see cref="Mass"/>.</summary>
    public bool UseAutoMass
    {
        get => _massOverride == null;
        set
        {
            if (value == UseAutoMass) return;
            if (!value) throw new InvalidOperationException($"Set Mass on {this} to stop using the automatic mass.");
            _massOverride = null;
            ApplyMass();
        }
    }

    /// <summary>Centre of mass in the body's local frame; unless set, the colliders' centroid.</summary>
    public Vector2 CenterOfMass
    {
        get
        {
            Flush();
            return Body != null ? ToNumerics(Body.LocalCenter) : _centerOfMassOverride ?? Vector2.Zero;
        }
        set
        {
            CheckFinite(value, nameof(CenterOfMass));
            _centerOfMassOverride = value;
            ApplyMass();
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass
    {
        get
        {
            Flush();
            if (Body != null) return ToNumerics(Body.WorldCenter);
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Rotational inertia about the centre of mass (kg·m²); unless set, derived from the colliders and the mass.</summary>
    public float Inertia
    {
        get
        {
            Flush();
            if (Body == null) return _inertiaOverride ?? 0f;
            var c = Body.LocalCenter;
            return Body.Inertia - Body.Mass * (c.X * c.X + c.Y * c.Y);
        }
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Inertia of {this} must be a finite value above 0, not {value}.");
            _inertiaOverride = value;
            ApplyMass();
        }
    }

    /// <summary>Stops the body from rotating in the simulation.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Body == null) return;
            Body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>False takes the body and its colliders out of the simulation (contacts end, queries miss them) until set again.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (IsRegistered) Scene.Physics.MarkBodyDirty(this);
        }
    }

    /// <summary>Continuous collision against other moving bodies too, for small fast bodies (always on against static ones).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body != null) Body.IsBullet = value; }
    }

    /// <summary>
    /// A kinematic body whose colliders are all triggers also reports overlaps with static and other
    /// kinematic colliders (a sensor riding on a camera that must notice the ground). Without it, as for
    /// any kinematic body, only dynamic bodies are reported.
    /// </summary>
    public bool UseFullKinematicContacts
    {
        get => _fullKinematicContacts;
        set
        {
            if (_fullKinematicContacts == value) return;
            _fullKinematicContacts = value;
            if (Body != null) ApplyMass(); // applies the type first
        }
    }

    /// <summary>False while the body sleeps (at rest, skipped by the solver until something touches or moves it).</summary>
    public bool IsAwake => Body?.Awake ?? true;

    /// <summary>Wakes the body.</summary>
    public void WakeUp() { if (Body != null) Body.Awake = true; }

    /// <summary>Puts the body to sleep.</summary>
    public void Sleep() { if (Body != null) Body.Awake = false; }

    /// <summary>World position of the body's origin. Setting teleports the body; its transform follows after the next step.</summary>
    public Vector2 Position
    {
        get
        {
            if (Body != null) return ToNumerics(Body.Position);
            if (_hasPendingPosition) return _pendingPosition;
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            CheckFinite(value, nameof(Position));
            if (Body == null) { _pendingPosition = value; _hasPendingPosition = true; return; }
            Scene.Physics.Teleport(Body, new AVec(value.X, value.Y), Body.Rotation);
        }
    }

    /// <summary>World rotation of the body in degrees, counter-clockwise positive, not wrapped. Setting teleports.</summary>
    public float Rotation
    {
        get
        {
            if (Body != null) return Body.Rotation * Rad2Deg;
            return _hasPendingRotation ? _pendingRotation : Transform.Rotation;
        }
        set
        {
            CheckFinite(value, nameof(Rotation));
            if (Body == null) { _pendingRotation = value; _hasPendingRotation = true; return; }
            Scene.Physics.Teleport(Body, Body.Position, value * Deg2Rad);
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next fixed step. A kinematic body travels
    /// there with the matching velocity (so it carries and pushes what it touches); other bodies teleport.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        CheckFinite(position, nameof(position));
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> degrees during the next fixed step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(float rotation)
    {
        CheckFinite(rotation, nameof(rotation));
        RotationTarget = rotation;
        HasRotationTarget = true;
    }

    /// <summary>
    /// Adds a force at the centre of mass. <see cref="ForceMode2D.Force"/> acts over the whole next fixed
    /// step (every substep of it); <see cref="ForceMode2D.Impulse"/> changes the velocity at once.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        CheckFinite(force, nameof(force));
        if (mode == ForceMode2D.Force) { AccumulatedForce += force; return; }
        if (Body == null) { _pendingImpulse += force; return; }
        Body.ApplyLinearImpulse(new AVec(force.X, force.Y));
    }

    /// <summary>Adds a force at a world point (it also turns the body); see <see cref="AddForce"/> for the modes.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        CheckFinite(force, nameof(force));
        CheckFinite(position, nameof(position));
        var center = WorldCenterOfMass;
        float torque = (position.X - center.X) * force.Y - (position.Y - center.Y) * force.X;
        if (mode == ForceMode2D.Force)
        {
            AccumulatedForce += force;
            AccumulatedTorque += torque;
            return;
        }
        if (Body == null) { _pendingImpulse += force; _pendingAngularImpulse += torque; return; }
        Body.ApplyLinearImpulse(new AVec(force.X, force.Y), new AVec(position.X, position.Y));
    }

    /// <summary>Adds a torque (newton-metres, counter-clockwise positive); see <see cref="AddForce"/> for the modes.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        CheckFinite(torque, nameof(torque));
        if (mode == ForceMode2D.Force) { AccumulatedTorque += torque; return; }
        if (Body == null) { _pendingAngularImpulse += torque; return; }
        Body.ApplyAngularImpulse(torque);
    }

    /// <summary>Velocity of the body at a world point (linear plus the part from turning).</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        if (Body == null) return _velocity;
        return ToNumerics(Body.GetLinearVelocityFromWorldPoint(new AVec(worldPoint.X, worldPoint.Y)));
    }

    protected internal sealed override void OnEnable() => Scene.Physics.OnRigidbodyEnabled(this);

    protected internal sealed override void OnDisable() => Scene.Physics.MarkBodyDirty(this);

    protected internal sealed override void OnDestroy() => Scene.Physics.OnRigidbodyDestroyed(this);

    // ---- Used by the physics world ---------------------------------------------------------------

    /// <summary>True when the body should take part in the simulation now.</summary>
    internal bool WantsSimulation => _simulated && IsActiveAndEnabled;

    [MemberNotNull(nameof(Body))]
    internal void CreateBody(World world)
    {
        var t = Transform;
        var p = t.Position;
        float angle = (_hasPendingRotation ? _pendingRotation : t.Rotation) * Deg2Rad;
        var pos = _hasPendingPosition ? new AVec(_pendingPosition.X, _pendingPosition.Y) : new AVec(p.X, p.Y);
        Body = world.CreateBody(pos, angle, ToAether(_bodyType));
        Body.Tag = this;
        Body.SleepingAllowed = true;
        Body.FixedRotation = _freezeRotation;
        ApplyBodyType();
        Body.IsBullet = _continuous;
        Body.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        Body.AngularVelocity = _angularVelocity * Deg2Rad;
        // The transform stays where game code put it; the step writes the body's pose back.
        SyncedVersion = t.Version;
        LastPosition = new AVec(p.X, p.Y);
        LastAngle = t.Rotation * Deg2Rad;
        _hasPendingPosition = _hasPendingRotation = false;
        MassDirty = true;
    }

    /// <summary>Density-derived mass data, then the overrides, then impulses asked for before the body existed.</summary>
    internal void ApplyMass()
    {
        MassDirty = false;
        if (Body == null) return;
        ApplyBodyType();
        if (_bodyType == RigidbodyType2D.Dynamic)
        {
            Body.ResetMassData();
            float m0 = Body.Mass;
            var c0 = Body.LocalCenter;
            float i0 = Body.Inertia - m0 * (c0.X * c0.X + c0.Y * c0.Y);
            if (_centerOfMassOverride is Vector2 com) Body.LocalCenter = new AVec(com.X, com.Y);
            var c = Body.LocalCenter;
            float dx = c0.X - c.X, dy = c0.Y - c.Y;
            float iAtCenter = i0 + m0 * (dx * dx + dy * dy);
            float ratio = 1f;
            if (_massOverride is float m && m0 > 0)
            {
                ratio = m / m0;
                Body.Mass = m;
            }
            if (!_freezeRotation)
            {
                float inertia = _inertiaOverride ?? iAtCenter * ratio;
                if (inertia > 0) Body.Inertia = inertia + Body.Mass * (c.X * c.X + c.Y * c.Y);
            }
        }
        MeasureShapes();
        if (_pendingImpulse != Vector2.Zero || _pendingAngularImpulse != 0)
        {
            Body.ApplyLinearImpulse(new AVec(_pendingImpulse.X, _pendingImpulse.Y));
            Body.ApplyAngularImpulse(_pendingAngularImpulse);
            _pendingImpulse = Vector2.Zero;
            _pendingAngularImpulse = 0;
        }
    }

    /// <summary>
    /// The Aether type, gravity and damping for the public type. A kinematic trigger-only body with full
    /// kinematic contacts runs as a weightless, undamped dynamic body: its contacts are all trigger
    /// contacts, which never reach the solver, so it moves exactly like a kinematic one, while Aether
    /// (which pairs kinematic bodies with dynamic ones only) now pairs it with static ground too.
    /// </summary>
    private void ApplyBodyType()
    {
        if (Body == null) return;
        bool asSensor = _bodyType == RigidbodyType2D.Kinematic && _fullKinematicContacts && TriggersOnly;
        var type = asSensor ? nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic : ToAether(_bodyType);
        if (Body.BodyType != type) Body.BodyType = type;
        Body.IgnoreGravity = asSensor || _gravityScale != 1f;
        Body.LinearDamping = asSensor ? 0f : _drag;
        Body.AngularDamping = asSensor ? 0f : _angularDrag;
    }

    private void MeasureShapes()
    {
        if (Body == null) return;
        var identity = new nkast.Aether.Physics2D.Common.Transform(AVec.Zero, 0f);
        var center = Body.LocalCenter;
        float thickness = float.MaxValue, reach = 0f;
        var fixtures = Body.FixtureList;
        for (int f = 0; f < fixtures.Count; f++)
        {
            var shape = fixtures[f].Shape;
            if (shape is nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle)
            {
                // A circle turning about its own centre covers the same ground: only how far its
                // centre sits from the body's centre makes turning sweep it along.
                thickness = MathF.Min(thickness, circle.Radius);
                var off = circle.Position - center;
                reach = MathF.Max(reach, MathF.Sqrt(off.X * off.X + off.Y * off.Y));
                continue;
            }
            for (int c = 0; c < shape.ChildCount; c++)
            {
                shape.ComputeAABB(out var box, ref identity, c);
                float w = box.UpperBound.X - box.LowerBound.X, h = box.UpperBound.Y - box.LowerBound.Y;
                thickness = MathF.Min(thickness, 0.5f * MathF.Min(w, h));
                float dx = MathF.Max(MathF.Abs(box.LowerBound.X - center.X), MathF.Abs(box.UpperBound.X - center.X));
                float dy = MathF.Max(MathF.Abs(box.LowerBound.Y - center.Y), MathF.Abs(box.UpperBound.Y - center.Y));
                reach = MathF.Max(reach, MathF.Sqrt(dx * dx + dy * dy));
            }
        }
        Thickness = thickness == float.MaxValue ? 0f : thickness;
        Reach = reach;
    }

    /// <summary>
    /// How far the body may travel in one substep, in units of three quarters of its thinnest
    /// half-extent (0 for a body at rest). Up to 1 its centre cannot cross a thin edge between two
    /// substeps, so discrete contacts push it back out on the right side; above 1 it could pass
    /// through the ground unless the substep is cut shorter or continuous collision takes over.
    /// </summary>
    internal float SweepFor(float substep)
    {
        var body = Body;
        if (body == null || _bodyType != RigidbodyType2D.Dynamic || !body.Enabled || !body.Awake || body.FixtureList.Count == 0) return 0f;
        var v = body.LinearVelocity;
        float travel = (MathF.Sqrt(v.X * v.X + v.Y * v.Y) + MathF.Abs(body.AngularVelocity) * Reach) * substep;
        return Thickness > 0f ? travel / (0.75f * Thickness) : float.MaxValue;
    }

    /// <summary>
    /// How many world steps a fixed step of <paramref name="dt"/> seconds needs for this body to stay within half of
    /// Aether's per-step limits on travel (2 units) and turning (a quarter turn); 0 for a body at rest.
    /// </summary>
    internal float StepsNeeded(float dt)
    {
        var body = Body;
        if (body == null || _bodyType != RigidbodyType2D.Dynamic || !body.Enabled || !body.Awake) return 0f;
        var v = body.LinearVelocity;
        float travel = MathF.Sqrt(v.X * v.X + v.Y * v.Y) * dt / (0.5f * nkast.Aether.Physics2D.Settings.MaxTranslation);
        float turn = MathF.Abs(body.AngularVelocity) * dt / (0.5f * nkast.Aether.Physics2D.Settings.MaxRotation);
        return MathF.Max(travel, turn);
    }

    /// <summary>Applies this fixed step's forces (and the gravity-scale share) for one substep.</summary>
    internal void ApplySubstepForces(AVec gravity)
    {
        var body = Body;
        if (body == null || _bodyType != RigidbodyType2D.Dynamic || !body.Enabled) return;
        if (AccumulatedForce != Vector2.Zero || AccumulatedTorque != 0)
        {
            body.ApplyForce(new AVec(AccumulatedForce.X, AccumulatedForce.Y), body.WorldCenter);
            body.ApplyTorque(AccumulatedTorque);
        }
        // A sleeping body stays asleep: applying its gravity share would keep waking it.
        if (_gravityScale != 1f && _gravityScale != 0f && body.Awake)
        {
            float k = body.Mass * _gravityScale;
            body.ApplyForce(new AVec(gravity.X * k, gravity.Y * k), body.WorldCenter);
        }
    }

    private void Flush()
    {
        if (IsRegistered) Scene.Physics.Flush();
    }

    internal static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    private static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);

    private void CheckFinite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{what} of {this} must be finite, not {v}.");
    }

    private void CheckFinite(float v, string what)
    {
        if (!float.IsFinite(v)) throw new ArgumentException($"{what} of {this} must be finite, not {v}.");
    }

    private void CheckNonNegative(float v, string what)
    {
        if (!(v >= 0) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(what, $"{what} of {this} must be a finite value of 0 or more, not {v}.");
    }
}
