using Crestline.Engine;

namespace Crestline.Game.Vehicle;

/// <summary>The special vehicle's surprise: the first time it passes 87 mph, an even chance of one of seven random effects.</summary>
public sealed partial class DeLoreanRandomEffects : Component
{
    public bool effectHasTriggered;
    public GameObject carBody;
    public Sprite[] bodySprites = new Sprite[6];
    public Sprite[] frontSprites = new Sprite[6];
    public Sprite[] rearSprites = new Sprite[6];
    public SpriteRenderer rearSr, bodySr, frontSr;
    public CarControls carControls;
    /// <summary>The follow virtual camera.</summary>
    public FollowCamera vcam;

    public void TriggerRandomEffect() { }
}
