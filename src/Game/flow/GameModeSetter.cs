using Crestline.Engine;

namespace Crestline.Game.Flow;

/// <summary>
/// Switches the scene between the endless mode and the challenge mode and keeps the choice in
/// the profile. Many components read <see cref="isEndless"/> to pick their behaviour. Sits on "Controller".
/// </summary>
public sealed class GameModeSetter : Component
{
    /// <summary>The current mode; true = endless.</summary>
    public bool isEndless = true;

    /// <summary>Toggles the mode during play (the in-run mode button).</summary>
    public void ChangeMode() { }

    /// <summary>Toggles the mode from an end screen, soft-resetting the mode being left.</summary>
    public void EndScreenChangeMode() { }

    public void SetEndless() { }

    public void SetChallenge() { }
}
