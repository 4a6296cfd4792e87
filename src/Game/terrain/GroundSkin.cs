using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;

namespace Hillweave;

/// <summary>
/// The look and feel of a stretch of ground, for a ground that runs through different country: the
/// materials of its three planes and the friction of its collider. Each material's texture must have
/// the size of the settings' own for that plane, since the tilings are the settings'.
/// </summary>
public sealed class GroundSkin
{
    /// <summary>A name for log lines and tests.</summary>
    public string Name { get; init; }

    /// <summary>The front plane (the earth under the ground line).</summary>
    public Material Main { get; init; }

    /// <summary>The top plane (the surface band).</summary>
    public Material Top { get; init; }

    /// <summary>The detail plane (the band in front).</summary>
    public Material Detail { get; init; }

    /// <summary>The ground collider's friction material.</summary>
    public PhysicsMaterial2D Physics { get; init; }

    public override string ToString() => Name ?? "ground skin";
}
