namespace Crestline.Engine.Physics;

/// <summary>
/// Surface values of colliders: friction and bounciness. Shared by reference: every collider using
/// the same instance sees a change before the next physics step.
/// Two touching surfaces combine as the square root of the product of their frictions and the larger bounciness.
/// </summary>
public sealed class PhysicsMaterial2D
{
    /// <summary>Friction of colliders without a material.</summary>
    public const float DefaultFriction = 0.4f;

    private float _friction = DefaultFriction;
    private float _bounciness;

    public PhysicsMaterial2D(string name = "PhysicsMaterial2D") => Name = name;

    public PhysicsMaterial2D(string name, float friction, float bounciness) : this(name)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Coulomb friction coefficient, 0 or more (0 = ice).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Friction of material '{Name}' must be a finite value of 0 or more, not {value}.");
            if (_friction == value) return;
            _friction = value;
            Version++;
        }
    }

    /// <summary>Restitution: 0 = no bounce, 1 = a perfectly elastic bounce.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Bounciness of material '{Name}' must be a finite value of 0 or more, not {value}.");
            if (_bounciness == value) return;
            _bounciness = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change; colliders compare it each step to refresh their fixtures.</summary>
    internal int Version { get; private set; }

    public override string ToString() => $"PhysicsMaterial2D '{Name}' (friction {_friction}, bounciness {_bounciness})";
}
