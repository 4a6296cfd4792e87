using Crestline.Engine;

namespace Crestline.Game.Vehicle;

/// <summary>
/// What a wheel calls on the component of a "Jump Pad Platform" trigger it overlaps. The level's jump
/// pad implements it; a pad object without one is skipped.
/// </summary>
public interface IJumpPad
{
    /// <summary>Lifts the vehicle; called every physics step a wheel overlaps the pad, with the vehicle body's rigid body.</summary>
    void Activate(Rigidbody2D vehicleBody);
}
