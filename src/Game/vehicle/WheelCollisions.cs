using Crestline.Engine;
using Crestline.Game.World;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Contact state of one wheel: grounded, on a platform or normal ground, in water or mud, on ice;
/// and where spikes, boost pads and jump pads act on the vehicle. Sits on "RearWheel" and
/// "FrontWheel", children of the vehicle root. The flags are this wheel's own; the drive controls
/// treat a flag on either wheel as the vehicle's.
/// </summary>
public sealed partial class WheelCollisions : Component
{
    public bool isGrounded;
    public bool isPlatform;
    /// <summary>Set by the first touch of normal ground and never cleared for the life of the wheel.</summary>
    public bool isNormalGround;
    public bool isUnderwater;
    public bool isOnIce;
    public bool isInMud;
    public Damage damage;
    public CarControls carControls;

    /// <summary>The hardest impact (units/s into the ground) since the sounds last took it; 0 for none.</summary>
    public float landingImpact;
    /// <summary>Name and tag of the ground this wheel last touched, for the tyre sound.</summary>
    public string groundName, groundTag;

    protected override void Start()
    {
        var root = Transform.Parent;
        if (root == null || root.ChildCount == 0)
        {
            Log.Error($"WheelCollisions on '{Name}' must sit on a child of a vehicle root; spikes and boost pads will not act");
            return;
        }
        damage = root.GetChild(0).GameObject.GetComponent<Damage>();
        carControls = root.GameObject.GetComponent<CarControls>();
    }

    // Every physics step of a contact counts, its first included: a wheel that bounces over a boost
    // pad or grazes spikes for a single step still feels it.
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Touching(collision);
        var other = collision.GameObject;
        if (!Surfaces.IsWheelGround(other.Name, other.Tag) && other.Name != Surfaces.Mud && other.Name != Surfaces.Ice) return;
        // The speed into the ground at the moment of touching: how hard the landing is heard.
        var v = collision.RelativeVelocity;
        float into = collision.ContactCount > 0 ? MathF.Abs(System.Numerics.Vector2.Dot(v, collision.GetContact(0).Normal)) : v.Length();
        if (into > landingImpact) landingImpact = into;
    }

    protected override void OnCollisionStay2D(Collision2D collision) => Touching(collision);

    private void Touching(Collision2D collision)
    {
        var other = collision.GameObject;
        string name = other.Name, tag = other.Tag;
        if (Surfaces.IsWheelGround(name, tag))
        {
            isGrounded = true;
            groundName = name;
            groundTag = tag;
            if (name == Surfaces.Platform) isPlatform = true;
            if (name == Surfaces.MeshPiece || tag == Surfaces.GroundTag) isNormalGround = true;
        }
        if (tag == Surfaces.SpikesTag && damage != null)
        {
            damage.frontDamage = 100f;
            damage.rearDamage = 100f;
            damage.topDamage = 100f;
        }
        if (name == Surfaces.BoostPad) carControls?.BoostPad();
        if (name == Surfaces.Water) isUnderwater = true;
        else if (name == Surfaces.Mud) isInMud = true;
        else if (name == Surfaces.Ice) isOnIce = true;
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        var other = collision.GameObject;
        string name = other.Name, tag = other.Tag;
        if (Surfaces.IsWheelGround(name, tag))
        {
            // Leaving one of two grounds clears the flag; the other contact sets it again next step.
            isGrounded = false;
            if (name == Surfaces.Platform) isPlatform = false;
        }
        if (name == Surfaces.Water) isUnderwater = false;
        else if (name == Surfaces.Mud) isInMud = false;
        else if (name == Surfaces.Ice) isOnIce = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Overlapping(other);

    protected override void OnTriggerStay2D(Collider2D other) => Overlapping(other);

    private void Overlapping(Collider2D other)
    {
        var go = other.GameObject;
        string name = go.Name;
        if (name == Surfaces.JumpPadPlatform)
        {
            var pad = go.GetComponent<JumpPad>();
            var bodyRb = Transform.Parent?.GetChild(0).GameObject.GetComponent<Rigidbody2D>();
            if (pad != null && bodyRb != null) pad.Activate(bodyRb);
            else LogOnce.Write(Log, $"WheelCollisions: '{go.Name}' has no jump pad on it (or the wheel no body); no jump");
        }
        if (name == Surfaces.Water) isUnderwater = true;
        else if (name == Surfaces.Mud) isInMud = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        string name = other.GameObject.Name;
        if (name == Surfaces.Water) isUnderwater = false;
        else if (name == Surfaces.Mud) isInMud = false;
    }
}
