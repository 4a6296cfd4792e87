#nullable enable
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.World;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Contact state of one wheel: grounded, on a platform or normal ground, and which of the surfaces
/// that change the drive (water, mud, ice) it is in; and where spikes, boost pads and jump pads act
/// on the vehicle. What a touched thing is comes from <see cref="Surfaces"/>. Sits on "RearWheel"
/// and "FrontWheel", children of the vehicle root. The flags are this wheel's own; the drive
/// controls treat a flag on either wheel as the vehicle's.
/// </summary>
public sealed partial class WheelCollisions : Component
{
    public bool isGrounded;
    public bool isPlatform;
    /// <summary>Set by the first touch of normal ground and never cleared for the life of the wheel.</summary>
    public bool isNormalGround;
    public Damage? damage;
    public CarControls? carControls;

    /// <summary>The hardest impact (units/s into the ground) since the sounds last took it; 0 for none.</summary>
    public float landingImpact;
    /// <summary>Name and tag of the ground this wheel last touched, for the tyre sound.</summary>
    public string? groundName, groundTag;

    // Whether the wheel is in each surface of Surfaces.All (only those it can be in are ever set).
    private readonly bool[] _in = new bool[Surfaces.All.Count];

    /// <summary>True while the wheel is in (or on) <paramref name="surface"/>.</summary>
    public bool IsIn(Surface surface)
    {
        int i = IndexOf(surface);
        return i >= 0 && _in[i];
    }

    /// <summary>Puts the wheel in <paramref name="surface"/> or takes it out, as its contacts do.</summary>
    public void SetIn(Surface surface, bool value)
    {
        int i = IndexOf(surface);
        if (i < 0) throw new ArgumentException($"{surface} is not one of the game's surfaces.", nameof(surface));
        _in[i] = value;
    }

    /// <summary>The first surface of <see cref="Surfaces.All"/> (its precedence) that either wheel is in and that is <paramref name="wanted"/>, or null.</summary>
    public static Surface? FirstInEither(WheelCollisions? a, WheelCollisions? b, Func<Surface, bool> wanted)
    {
        var all = Surfaces.All;
        for (int i = 0; i < all.Count; i++)
            if (((a != null && a._in[i]) || (b != null && b._in[i])) && wanted(all[i])) return all[i];
        return null;
    }

    public bool isUnderwater { get => IsIn(Surfaces.WaterArea); set => SetIn(Surfaces.WaterArea, value); }
    public bool isInMud { get => IsIn(Surfaces.MudGround); set => SetIn(Surfaces.MudGround, value); }
    public bool isOnIce { get => IsIn(Surfaces.IceGround); set => SetIn(Surfaces.IceGround, value); }

    private static int IndexOf(Surface surface)
    {
        var all = Surfaces.All;
        for (int i = 0; i < all.Count; i++) if (ReferenceEquals(all[i], surface)) return i;
        return -1;
    }

    // The body's rigid body, which a jump pad launches; given by the vehicle's template with the rest (Fit).
    private Rigidbody2D? _body;

    /// <summary>Gives the wheel the vehicle it belongs to: the body's damage (spikes wreck it), the controls (boost pads push) and the body (jump pads launch it). The vehicle's template calls it.</summary>
    public void Fit(Damage bodyDamage, CarControls controls, Rigidbody2D body)
    {
        damage = bodyDamage;
        carControls = controls;
        _body = body;
    }

    // Every physics step of a contact counts, its first included: a wheel that bounces over a boost
    // pad or grazes spikes for a single step still feels it.
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        var roles = Surfaces.RolesOf(other.Name, other.Tag);
        Touching(other.Name, other.Tag, roles);
        if ((roles & SurfaceRole.Landing) == 0) return;
        // The speed into the ground at the moment of touching: how hard the landing is heard.
        var v = collision.RelativeVelocity;
        float into = collision.ContactCount > 0 ? MathF.Abs(System.Numerics.Vector2.Dot(v, collision.GetContact(0).Normal)) : v.Length();
        if (into > landingImpact) landingImpact = into;
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        var other = collision.GameObject;
        Touching(other.Name, other.Tag, Surfaces.RolesOf(other.Name, other.Tag));
    }

    private void Touching(string name, string tag, SurfaceRole roles)
    {
        if ((roles & SurfaceRole.WheelGround) != 0)
        {
            isGrounded = true;
            groundName = name;
            groundTag = tag;
            if ((roles & SurfaceRole.Platform) != 0) isPlatform = true;
            if ((roles & SurfaceRole.NormalGround) != 0) isNormalGround = true;
        }
        if ((roles & SurfaceRole.Wrecks) != 0 && damage != null)
        {
            damage.frontDamage = 100f;
            damage.rearDamage = 100f;
            damage.topDamage = 100f;
        }
        if ((roles & SurfaceRole.Boost) != 0) carControls?.BoostPad();
        Mark(name, tag, SurfaceRole.InWhileTouching, true);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        var other = collision.GameObject;
        string name = other.Name, tag = other.Tag;
        var roles = Surfaces.RolesOf(name, tag);
        if ((roles & SurfaceRole.WheelGround) != 0)
        {
            // Leaving one of two grounds clears the flag; the other contact sets it again next step.
            isGrounded = false;
            if ((roles & SurfaceRole.Platform) != 0) isPlatform = false;
        }
        Mark(name, tag, SurfaceRole.InWhileTouching, false);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Overlapping(other);

    protected override void OnTriggerStay2D(Collider2D other) => Overlapping(other);

    private void Overlapping(Collider2D other)
    {
        var go = other.GameObject;
        if ((Surfaces.RolesOf(go.Name, go.Tag) & SurfaceRole.JumpPad) != 0)
        {
            var pad = go.GetComponent<JumpPad>();
            var bodyRb = _body;
            if (pad != null && bodyRb != null) pad.Activate(bodyRb);
            else LogOnce.Write(Log, $"WheelCollisions: '{go.Name}' has no jump pad on it (or the wheel no body); no jump");
        }
        Mark(go.Name, go.Tag, SurfaceRole.InWhileOverlapping, true);
    }

    protected override void OnTriggerExit2D(Collider2D other) => Mark(other.GameObject.Name, other.GameObject.Tag, SurfaceRole.InWhileOverlapping, false);

    // In or out of every surface the thing is that a wheel is in this way.
    private void Mark(string name, string tag, SurfaceRole how, bool value)
    {
        var all = Surfaces.All;
        for (int i = 0; i < all.Count; i++)
            if ((all[i].Roles & how) != 0 && all[i].Matches(name, tag)) _in[i] = value;
    }
}
