using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;


namespace Crestline.Game.World;

/// <summary>
/// Spins its object about z by <see cref="speed"/> degrees per real second (clockwise with
/// <see cref="rotateInverse"/>), counted in unscaled frame time so it keeps turning while the game is paused.
/// </summary>
public sealed class RotatePaused : Component
{
    /// <summary>Degrees per real second.</summary>
    public int speed = 1;

    /// <summary>Turn clockwise instead of counter-clockwise.</summary>
    public bool rotateInverse;

    protected override void Update()
    {
        float step = speed * Time.UnscaledDeltaTime;
        Transform.LocalRotation = (Transform.LocalRotation + (rotateInverse ? -step : step)) % 360f;
    }
}
