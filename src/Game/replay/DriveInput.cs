namespace Crestline.Game.Replay;

/// <summary>
/// What the drive did in one physics step, as the car's controls decided it from the touches and
/// keys. Recording the decision rather than the raw touches keeps a replay independent of the
/// window's size and of when in a frame a finger went down.
/// </summary>
public enum DriveInput : byte
{
    /// <summary>The controls were shut (no consent yet, the garage over the run): no input read, the brakes left alone.</summary>
    Idle = 0,
    /// <summary>Input was read but nothing was held and nothing was let go: the last drive carries on.</summary>
    Hold = 1,
    /// <summary>Let go: the car coasts.</summary>
    Coast = 2,
    /// <summary>Throttle.</summary>
    Throttle = 3,
    /// <summary>Brake.</summary>
    Brake = 4,
}
