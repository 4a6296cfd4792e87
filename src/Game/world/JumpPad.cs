using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Game.World;

/// <summary>
/// A spring plate that throws the vehicle upwards. A wheel inside the trigger of the object named
/// "Jump Pad Platform" calls <see cref="Activate"/> with the vehicle body's rigid body: one upward
/// force is applied, the plate shoots up from local y 0.07 to 1 in <see cref="raiseTime"/> seconds
/// and sinks back over one second; until it is down again further calls are ignored.
/// This component sits on the moving plate, the same object as that trigger.
/// </summary>
public sealed class JumpPad : Component
{
    /// <summary>Local y of the plate at rest.</summary>
    public const float RestHeight = 0.07f;

    /// <summary>Local y of the plate at the top of its throw.</summary>
    public const float TopHeight = 1f;

    /// <summary>Seconds the plate takes to sink back.</summary>
    public const float LowerTime = 1f;

    /// <summary>True from a throw until the plate is down again.</summary>
    public bool hasActivated;

    /// <summary>Seconds into the current phase.</summary>
    public float t;

    /// <summary>Seconds the plate takes to shoot up.</summary>
    public float raiseTime = 0.05f;

    /// <summary>True once the plate is up and sinking back.</summary>
    public bool reachedTop;

    /// <summary>The body thrown last.</summary>
    public Rigidbody2D carRB;

    /// <summary>
    /// The upward force of one throw, in newtons, acting over the next physics step (0.02 s).
    /// 5,000,000 is the authored strength: on a 1000 kg body with two 100 kg wheels it adds about
    /// 83 units/s of upward speed, far more than a hop needs; tune it per level here.
    /// </summary>
    public float jumpForce = 5_000_000f;

    /// <summary>Throws <paramref name="body"/> upwards once; ignored while the plate is still moving.</summary>
    public void Activate(Rigidbody2D body)
    {
        if (hasActivated) return;
        if (body == null) throw new ArgumentNullException(nameof(body), $"JumpPad on '{Name}' was activated without a body.");
        carRB = body;
        hasActivated = true;
        body.AddForce(new Vector2(0f, jumpForce));
    }

    protected override void Update()
    {
        if (!hasActivated) return;
        if (!reachedTop)
        {
            if (t < raiseTime)
            {
                t += Time.DeltaTime;
                SetHeight(MathUtil.Lerp(RestHeight, TopHeight, t / raiseTime));
            }
            else
            {
                reachedTop = true;
                t = 0f;
            }
        }
        else if (t < LowerTime)
        {
            t += Time.DeltaTime;
            SetHeight(MathUtil.Lerp(TopHeight, RestHeight, t / LowerTime));
        }
        else
        {
            hasActivated = false;
            t = 0f;
            reachedTop = false;
        }
    }

    private void SetHeight(float y)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
