namespace Crestline.Game.Vehicle;

/// <summary>
/// The names and tags by which wheels, damage colliders and sensors recognise what they touch.
/// Matching is exact and case-sensitive; levels and the endless ground name their objects with these.
/// </summary>
public static class Surfaces
{
    /// <summary>Name of every plane of the endless ground.</summary>
    public const string MeshPiece = "MeshPiece";
    public const string Platform = "Platform";
    public const string BoostPad = "Boost Pad";
    public const string Water = "Water";
    public const string Mud = "Mud";
    public const string Ice = "Ice";
    public const string JumpPadPlatform = "Jump Pad Platform";

    /// <summary>Tag of ground that neither counts as normal ground nor as a platform.</summary>
    public const string TerrainTag = "Terrain";
    /// <summary>Tag of normal ground.</summary>
    public const string GroundTag = "Ground";
    /// <summary>Tag of anything that wrecks a vehicle on contact.</summary>
    public const string SpikesTag = "Spikes";

    /// <summary>True for what a wheel stands on: the endless ground, platforms, and objects tagged Terrain or Ground.</summary>
    public static bool IsWheelGround(string name, string tag)
        => name == MeshPiece || name == Platform || tag == TerrainTag || tag == GroundTag;

    /// <summary>True for what wears the bodywork: the endless ground and objects tagged Terrain or Ground (platforms do no harm).</summary>
    public static bool IsAbrasive(string name, string tag)
        => name == MeshPiece || tag == TerrainTag || tag == GroundTag;
}
