#nullable enable
using Crestline.Engine.Scenes;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// The built level's own surface line, on the level's root: the height of the ground at an x,
/// read from the level's data rather than by a ray into the physics world (a query during a run
/// applies queued body changes out of turn, and the replay of that run would differ).
/// </summary>
public sealed class LevelGround : Component
{
    /// <summary>The level this root was built from.</summary>
    public LevelDefinition? Definition { get; set; }

    /// <summary>The height of the highest surface at <paramref name="x"/>, or null over a gap (or with no level).</summary>
    public float? SurfaceAt(float x) => Definition?.SurfaceAt(x);
}
