namespace Crestline.Game.Vehicle;

/// <summary>Which wheels the drive torque goes to.</summary>
public enum DriveType
{
    /// <summary>Rear wheel driven.</summary>
    rwd = 0,
    /// <summary>Front wheel driven.</summary>
    fwd = 1,
    /// <summary>Both wheels driven.</summary>
    fourwd = 2,
}
