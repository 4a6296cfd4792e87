using Crestline.Engine;

namespace Crestline.Game.Vehicle;

/// <summary>Contact state of one wheel: grounded, on a platform or normal ground, in water or mud, on ice; and where spikes, boost pads and jump pads act on the vehicle.</summary>
public sealed partial class WheelCollisions : Component
{
    public bool isGrounded;
    public bool isPlatform;
    public bool isNormalGround;
    public bool isUnderwater;
    public bool isOnIce;
    public bool isInMud;
    public Damage damage;
    public CarControls carControls;
}
