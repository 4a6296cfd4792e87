using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Presses the body along its own down direction in proportion to its speed, while it is no more
/// than 45° from level. Sits on the vehicle body; the wreck switches it off.
/// </summary>
public sealed partial class Downforce : Component
{
    public Rigidbody2D rb;
    /// <summary>Force per world unit per second of speed.</summary>
    public float power = 1000f;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        if (rb == null) Log.Error($"Downforce on '{Name}' needs a Rigidbody2D on the same object; it does nothing");
    }

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        var force = ForceFor(Transform.Rotation, Transform.Up, rb.Velocity, power);
        if (force != Vector2.Zero) rb.AddForce(force, ForceMode2D.Force);
    }

    /// <summary>
    /// The push for a body at <paramref name="rotation"/> degrees with its <paramref name="up"/> direction and
    /// <paramref name="velocity"/>: −up × |v| × <paramref name="power"/>, or nothing when tilted more than 45°.
    /// </summary>
    public static Vector2 ForceFor(float rotation, Vector2 up, Vector2 velocity, float power)
    {
        float signed = CarControls.WrapDegrees(rotation);
        if (signed > 180f) signed -= 360f;
        if (signed < -45f || signed > 45f) return Vector2.Zero;
        return -up * (velocity.Length() * power);
    }
}
