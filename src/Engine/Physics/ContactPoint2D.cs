using System.Numerics;

namespace Crestline.Engine.Physics;

/// <summary>One point of contact between two colliders, as seen from the collider receiving the callback.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, float separation, float normalImpulse, float tangentImpulse)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        NormalImpulse = normalImpulse;
        TangentImpulse = tangentImpulse;
    }

    /// <summary>World position of the contact (midway between the two surfaces).</summary>
    public Vector2 Point { get; }

    /// <summary>Unit surface normal pointing from the other collider towards this one (up, for a car resting on the ground).</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative when they overlap.</summary>
    public float Separation { get; }

    /// <summary>Impulse (newton-seconds) the solver applied along the normal in the last substep.</summary>
    public float NormalImpulse { get; }

    /// <summary>Friction impulse the solver applied along the surface in the last substep.</summary>
    public float TangentImpulse { get; }

    public override string ToString() => $"Contact(point {Point}, normal {Normal}, separation {Separation})";
}
