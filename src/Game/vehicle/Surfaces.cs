#nullable enable
using Crestline.Game.Content.Sound;

namespace Crestline.Game.Vehicle;

/// <summary>What touching a surface means to a vehicle; a surface can mean several of these.</summary>
[Flags]
public enum SurfaceRole
{
    None = 0,
    /// <summary>A wheel stands on it (grounded).</summary>
    WheelGround = 1 << 0,
    /// <summary>Normal ground: once touched, a wheel's dust may show.</summary>
    NormalGround = 1 << 1,
    /// <summary>A platform: no dust, no wear.</summary>
    Platform = 1 << 2,
    /// <summary>Wears the bodywork that scrapes it.</summary>
    Abrasive = 1 << 3,
    /// <summary>Wrecks the vehicle on contact.</summary>
    Wrecks = 1 << 4,
    /// <summary>A boost pad: pushes the vehicle on.</summary>
    Boost = 1 << 5,
    /// <summary>A jump pad's trigger: lifts the vehicle.</summary>
    JumpPad = 1 << 6,
    /// <summary>Touching it is heard as a landing.</summary>
    Landing = 1 << 7,
    /// <summary>A wheel is in it while their colliders touch (see <see cref="Surface.Grip"/>).</summary>
    InWhileTouching = 1 << 8,
    /// <summary>A wheel is in it while it overlaps its trigger area.</summary>
    InWhileOverlapping = 1 << 9,
}

/// <summary>
/// How a surface changes the drive: factors on the vehicle's own top speed, acceleration,
/// deceleration and brake drag, and on its brake power as a fraction (<see cref="BrakeTimes"/> ÷
/// <see cref="BrakeOver"/>, so a fifth is exactly a division by five).
/// </summary>
public sealed record SurfaceGrip(float MaxSpeed, float Acceleration, float Deceleration, float BrakeDrag, float BrakeTimes, float BrakeOver = 1f)
{
    /// <summary>The brake power on this surface of a vehicle whose own is <paramref name="brakePower"/>.</summary>
    public float BrakePowerOf(float brakePower) => brakePower * BrakeTimes / BrakeOver;
}

/// <summary>One kind of thing a wheel, a damage collider or a sensor can touch, and how it is recognised.</summary>
public sealed class Surface
{
    /// <summary>The object name that makes a thing this surface (exact, case-sensitive); or null when <see cref="Tag"/> does.</summary>
    public string? Name { get; init; }
    /// <summary>The tag that makes a thing this surface, when <see cref="Name"/> is null.</summary>
    public string? Tag { get; init; }
    public SurfaceRole Roles { get; init; }
    /// <summary>How the drive changes while a wheel is in it; null for none.</summary>
    public SurfaceGrip? Grip { get; init; }
    /// <summary>What a tyre in or on it sounds like, ahead of the area's own ground; null for the area's.</summary>
    public TyreSurface? Tyre { get; init; }

    /// <summary>True for a thing named <paramref name="name"/> and tagged <paramref name="tag"/>.</summary>
    public bool Matches(string? name, string? tag) => Name != null ? name == Name : tag == Tag;

    public bool Has(SurfaceRole role) => (Roles & role) != 0;

    public override string ToString() => Name ?? "tag " + Tag;
}

/// <summary>
/// Every surface of the game, and the one place a thing's name or tag is turned into what it does
/// to a vehicle. Matching is exact and case-sensitive; levels and the endless ground name and tag
/// their objects with the names here. The order of <see cref="All"/> is the precedence of the
/// drive's surface adaptation (water, then mud, then ice) and of the tyre sounds.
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

    private const SurfaceRole Ground = SurfaceRole.WheelGround | SurfaceRole.Landing;

    /// <summary>The water of a level: slow, heavy brakes. Felt through its trigger area.</summary>
    public static readonly Surface WaterArea = new()
    {
        Name = Water, Roles = SurfaceRole.InWhileTouching | SurfaceRole.InWhileOverlapping,
        Grip = new SurfaceGrip(0.25f, 0.25f, 4f, 8f, BrakeTimes: 10f), Tyre = TyreSurface.Water,
    };
    /// <summary>Mud: half speed, heavy brakes.</summary>
    public static readonly Surface MudGround = new()
    {
        Name = Mud, Roles = SurfaceRole.InWhileTouching | SurfaceRole.InWhileOverlapping | SurfaceRole.Landing,
        Grip = new SurfaceGrip(0.5f, 0.5f, 4f, 8f, BrakeTimes: 10f), Tyre = TyreSurface.Mud,
    };
    /// <summary>Ice: half speed, slow to stop, a fifth of the brakes.</summary>
    public static readonly Surface IceGround = new()
    {
        Name = Ice, Roles = SurfaceRole.InWhileTouching | SurfaceRole.Landing,
        Grip = new SurfaceGrip(0.5f, 0.5f, 0.5f, 0.25f, BrakeTimes: 1f, BrakeOver: 5f), Tyre = TyreSurface.Ice,
    };
    public static readonly Surface EndlessGround = new() { Name = MeshPiece, Roles = Ground | SurfaceRole.NormalGround | SurfaceRole.Abrasive };
    /// <summary>Platforms: driven on without dust or wear; heard as a hard road.</summary>
    public static readonly Surface PlatformDeck = new() { Name = Platform, Roles = Ground | SurfaceRole.Platform, Tyre = TyreSurface.Asphalt };
    public static readonly Surface TerrainTagged = new() { Tag = TerrainTag, Roles = Ground | SurfaceRole.Abrasive };
    public static readonly Surface GroundTagged = new() { Tag = GroundTag, Roles = Ground | SurfaceRole.NormalGround | SurfaceRole.Abrasive };
    public static readonly Surface SpikesTagged = new() { Tag = SpikesTag, Roles = SurfaceRole.Wrecks };
    public static readonly Surface BoostPadDeck = new() { Name = BoostPad, Roles = SurfaceRole.Boost };
    public static readonly Surface JumpPadTrigger = new() { Name = JumpPadPlatform, Roles = SurfaceRole.JumpPad };

    // Walked every physics step of every contact: an array, so the walks allocate nothing.
    private static readonly Surface[] Table =
    {
        WaterArea, MudGround, IceGround, EndlessGround, PlatformDeck, TerrainTagged, GroundTagged, SpikesTagged, BoostPadDeck, JumpPadTrigger,
    };

    /// <summary>Every surface, the ones that change the drive first, in their precedence.</summary>
    public static IReadOnlyList<Surface> All => Table;

    /// <summary>The roles of a thing named <paramref name="name"/> and tagged <paramref name="tag"/>: those of every surface it matches.</summary>
    public static SurfaceRole RolesOf(string? name, string? tag)
    {
        var roles = SurfaceRole.None;
        for (int i = 0; i < Table.Length; i++)
            if (Table[i].Matches(name, tag)) roles |= Table[i].Roles;
        return roles;
    }

    /// <summary>True for what wears the bodywork: the endless ground and objects tagged Terrain or Ground (platforms do no harm).</summary>
    public static bool IsAbrasive(string? name, string? tag) => (RolesOf(name, tag) & SurfaceRole.Abrasive) != 0;

    /// <summary>True for what wrecks a vehicle on contact (spikes).</summary>
    public static bool Wrecks(string? name, string? tag) => (RolesOf(name, tag) & SurfaceRole.Wrecks) != 0;
}
