using Crestline.Engine.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.World;

/// <summary>How the world's actors reach the vehicle's body: by the part name every vehicle's tree uses.</summary>
internal static class WorldLookup
{
    /// <summary>Name of the vehicle's body part.</summary>
    public const string BodyName = "Body";

    /// <summary>The "Body" part of the vehicle the run statistics know, or null while there is none.</summary>
    public static GameObject FindBody(RaceStats raceStats)
    {
        var vehicle = raceStats?.vehicle;
        if (vehicle == null || vehicle.IsDestroyed) return null;
        if (vehicle.Name == BodyName) return vehicle;
        // The body is a direct child in every vehicle; a deeper one still counts.
        return (vehicle.Transform.Find(BodyName) ?? vehicle.Transform.FindDeep(BodyName))?.GameObject;
    }

    /// <summary>True when <paramref name="go"/> is missing or has been destroyed (or is about to be, this frame).</summary>
    public static bool IsGone(GameObject go) => go == null || go.IsDestroyed || go.IsPendingDestroy;
}
