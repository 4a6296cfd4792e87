using System.Numerics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Physics;

/// <summary>
/// The result of <see cref="PhysicsWorld.Raycast"/>: the first collider along the ray, or none
/// (then <see cref="Collider"/> is null and the hit converts to false).
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The collider hit, or null when nothing was hit.</summary>
    public Collider2D Collider { get; }

    /// <summary>World point where the ray met the surface.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal of the surface at <see cref="Point"/>.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a fraction of the distance asked for.</summary>
    public float Fraction { get; }

    /// <summary>The rigid body the hit collider is attached to, or null.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>Transform of the hit collider's object, or null.</summary>
    public Transform? Transform => Collider?.Transform;

    /// <summary>True when something was hit, so <c>if (hit)</c> reads naturally.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;

    public override string ToString() => Collider == null ? "RaycastHit2D(none)" : $"RaycastHit2D({Collider}, point {Point}, distance {Distance})";
}
