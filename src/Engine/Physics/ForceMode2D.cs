namespace Crestline.Engine.Physics;

/// <summary>How a force or torque added to a <see cref="Rigidbody2D"/> is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force (newtons) or torque (newton-metres) acting over the whole next fixed step.</summary>
    Force,

    /// <summary>An instant change of momentum (newton-seconds), applied at once.</summary>
    Impulse,
}
