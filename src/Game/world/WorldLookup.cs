#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.World;

/// <summary>How the world's actors reach the vehicle's body: the one the run statistics follow.</summary>
internal static class WorldLookup
{
    /// <summary>The body of the vehicle the run statistics follow, or null while there is none.</summary>
    public static GameObject? FindBody(RaceStats? raceStats) => raceStats?.Body;

    /// <summary>True when <paramref name="go"/> is missing or has been destroyed (or is about to be, this frame).</summary>
    public static bool IsGone([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] GameObject? go) => go == null || go.IsDestroyed || go.IsPendingDestroy;
}
