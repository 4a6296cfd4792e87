using Crestline.Engine.Scenes;


namespace Crestline.Game.World;

/// <summary>
/// Spins its object about z by <see cref="speed"/> degrees every physics step (clockwise with
/// <see cref="rotateInverse"/>), so it stops while the game is paused. For windmills and tumbleweeds.
/// </summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per physics step (50 steps a second).</summary>
    public int speed = 1;

    /// <summary>Turn clockwise instead of counter-clockwise.</summary>
    public bool rotateInverse;

    protected override void FixedUpdate()
    {
        // Wrapped to one turn, so the angle keeps its precision over a long session.
        float step = rotateInverse ? -speed : speed;
        Transform.LocalRotation = (Transform.LocalRotation + step) % 360f;
    }
}
