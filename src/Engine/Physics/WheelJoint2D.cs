#nullable disable

using System.Numerics;
using Crestline.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

/// <summary>
/// A wheel on a sprung axle: sits on the car body (which needs a <see cref="Rigidbody2D"/> on the same
/// object) and holds <see cref="ConnectedBody"/> (the wheel) so that the wheel's <see cref="ConnectedAnchor"/>
/// slides along the suspension axis through the body's <see cref="Anchor"/>, on a spring, and turns freely
/// or under the motor. The joint is built before the next physics step once both bodies exist, and
/// rebuilt when either body is.
/// </summary>
public sealed class WheelJoint2D : Component
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    private Rigidbody2D _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private JointSuspension2D _suspension = JointSuspension2D.Default;
    private bool _useMotor;
    private JointMotor2D _motor = new(0f, 10000f);
    private bool _enableCollision;

    // ---- State kept by the physics world -------------------------------------------------------
    internal WheelJoint Joint;
    internal AetherBody BuiltBodyA, BuiltBodyB;
    internal int ListIndex = -1;
    internal bool Dirty = true;
    internal string LastProblem;

    internal bool IsRegistered => ListIndex >= 0;

    /// <summary>The wheel's rigid body; null leaves the joint inactive.</summary>
    public Rigidbody2D ConnectedBody
    {
        get => _connectedBody;
        set { if (_connectedBody == value) return; _connectedBody = value; MarkDirty(); }
    }

    /// <summary>The axle point in the car body's local space (scaled by its transform).</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            CheckFinite(value, nameof(Anchor));
            _anchor = value;
            if (Joint != null) { Joint.LocalAnchorA = LocalAnchor(GetComponent<Rigidbody2D>(), value); WakeBodies(); }
        }
    }

    /// <summary>The point of the wheel held at the axle, in the wheel's local space (its centre unless set).</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            CheckFinite(value, nameof(ConnectedAnchor));
            _connectedAnchor = value;
            if (Joint != null) { Joint.LocalAnchorB = LocalAnchor(_connectedBody, value); WakeBodies(); }
        }
    }

    /// <summary>Spring frequency and damping, and the direction of travel (degrees in the body's frame, 90 = vertical).</summary>
    public JointSuspension2D Suspension
    {
        get => _suspension;
        set
        {
            if (!(value.Frequency >= 0) || !float.IsFinite(value.Frequency)) throw new ArgumentOutOfRangeException(nameof(value), $"Suspension frequency of {this} must be a finite value of 0 or more, not {value.Frequency}.");
            if (!(value.DampingRatio >= 0) || !float.IsFinite(value.DampingRatio)) throw new ArgumentOutOfRangeException(nameof(value), $"Suspension damping of {this} must be a finite value of 0 or more, not {value.DampingRatio}.");
            if (!float.IsFinite(value.Angle)) throw new ArgumentOutOfRangeException(nameof(value), $"Suspension angle of {this} must be finite.");
            _suspension = value;
            if (Joint != null) { ApplySuspension(); WakeBodies(); }
        }
    }

    /// <summary>Drives the wheel towards <see cref="Motor"/>'s speed with at most its torque.</summary>
    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; if (Joint != null) Joint.MotorEnabled = value; }
    }

    /// <summary>Target speed (degrees per second, counter-clockwise positive: negative rolls a car towards +x) and maximum torque.</summary>
    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            if (!float.IsFinite(value.MotorSpeed)) throw new ArgumentOutOfRangeException(nameof(value), $"Motor speed of {this} must be finite.");
            if (!(value.MaxMotorTorque >= 0) || !float.IsFinite(value.MaxMotorTorque)) throw new ArgumentOutOfRangeException(nameof(value), $"Maximum motor torque of {this} must be a finite value of 0 or more, not {value.MaxMotorTorque}.");
            _motor = value;
            if (Joint != null) ApplyMotor();
        }
    }

    /// <summary>Lets the body and the wheel collide with each other; false unless set.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { if (_enableCollision == value) return; _enableCollision = value; MarkDirty(); }
    }

    /// <summary>The car body's rigid body (on the same object), or null.</summary>
    public Rigidbody2D AttachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>True once the joint holds both bodies in the simulation.</summary>
    public bool IsConnected
    {
        get { if (IsRegistered) Scene.Physics.Flush(); return Joint != null && Joint.World != null; }
    }

    /// <summary>Speed of the wheel relative to the body, degrees per second, counter-clockwise positive.</summary>
    public float JointSpeed => Joint != null ? Joint.JointSpeed * Rad2Deg : 0f;

    /// <summary>How far the wheel's anchor sits from the body's anchor along the suspension axis (positive along the axis).</summary>
    public float JointTranslation => Joint != null ? Joint.JointTranslation : 0f;

    /// <summary>Torque the motor applied in the last substep, newton-metres.</summary>
    public float MotorTorque => Joint != null && IsAttached ? Joint.GetMotorTorque(Scene.Physics.LastSubstepInverse) : 0f;

    protected internal sealed override void OnEnable() => Scene.Physics.RegisterJoint(this);

    protected internal sealed override void OnDisable() => Scene.Physics.UnregisterJoint(this);

    // ---- Used by the physics world ---------------------------------------------------------------

    /// <summary>True when the Aether joint is missing or holds other bodies than the two rigid bodies have now.</summary>
    internal bool NeedsBuild()
    {
        if (Dirty) return true;
        var a = GetComponent<Rigidbody2D>();
        var b = _connectedBody;
        var bodyA = a != null && !a.IsDestroyed ? a.Body : null;
        var bodyB = b != null && !b.IsDestroyed ? b.Body : null;
        if (bodyA == null || bodyB == null) return Joint != null;
        return Joint == null || Joint.World == null || BuiltBodyA != bodyA || BuiltBodyB != bodyB;
    }

    /// <summary>Makes the Aether joint if both bodies exist; returns why not otherwise (null when built or simply waiting).</summary>
    internal string Build(World world)
    {
        Dirty = false;
        if (Joint != null && Joint.World == world) world.Remove(Joint);
        Joint = null;
        BuiltBodyA = BuiltBodyB = null;

        var a = GetComponent<Rigidbody2D>();
        if (a == null) return $"{this} needs a Rigidbody2D on '{GameObject.Name}'; the joint does nothing";
        var b = _connectedBody;
        if (b == null || b.IsDestroyed) return null;
        if (b == a) return $"{this} is connected to its own body; the joint does nothing";
        if (a.Body == null || b.Body == null || a.Body.World != world || b.Body.World != world) return null;

        var anchorB = LocalAnchor(b, _connectedAnchor);
        var joint = new WheelJoint(a.Body, b.Body, anchorB, new AVec(0f, 1f), useWorldCoordinates: false);
        joint.LocalAnchorA = LocalAnchor(a, _anchor);
        joint.LocalAnchorB = anchorB;
        joint.CollideConnected = _enableCollision;
        Joint = joint;
        ApplySuspension();
        ApplyMotor();
        world.Add(joint);
        BuiltBodyA = a.Body;
        BuiltBodyB = b.Body;
        return null;
    }

    private void ApplySuspension()
    {
        // Aether keeps the axis in body A's frame, converting from world at the moment it is set.
        float r = _suspension.Angle * Deg2Rad;
        var local = new AVec(MathF.Cos(r), MathF.Sin(r));
        Joint.Axis = Joint.BodyA.GetWorldVector(ref local);
        Joint.Frequency = _suspension.Frequency;
        Joint.DampingRatio = _suspension.DampingRatio;
    }

    private void ApplyMotor()
    {
        Joint.MotorSpeed = _motor.MotorSpeed * Deg2Rad;
        Joint.MaxMotorTorque = _motor.MaxMotorTorque;
        Joint.MotorEnabled = _useMotor;
    }

    private void WakeBodies()
    {
        Joint.BodyA.Awake = true;
        Joint.BodyB.Awake = true;
    }

    private void MarkDirty()
    {
        Dirty = true;
        if (IsRegistered) Scene.Physics.MarkJointsDirty();
    }

    // Anchors are authored in the object's local space, so they follow its scale like the colliders do.
    private static AVec LocalAnchor(Rigidbody2D rb, Vector2 local)
    {
        var s = rb != null ? rb.Transform.LossyScale : Vector3.One;
        return new AVec(local.X * s.X, local.Y * s.Y);
    }

    private void CheckFinite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{what} of {this} must be finite, not {v}.");
    }
}
