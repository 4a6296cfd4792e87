using Crestline.Engine;

namespace Crestline.Game.Flow;

/// <summary>
/// The run end of the endless mode: pays the coins of the run, shows the game-over screen with
/// the rank, the gap to the next rank and the personal best, posts the score, offers one continue
/// per run, and restarts the run in place. Sits on "Controller"; enabled in the endless mode only.
/// </summary>
public sealed class GameOver : Component
{
    /// <summary>The game-over screen is up.</summary>
    public bool inGameOver;
    /// <summary>This run may still be continued.</summary>
    public bool continueAvailable = true;
    /// <summary>A restart or soft reset is running.</summary>
    public bool inRestart;

    public GameObject gameOverScreen;
    public GameObject settingsScreen;
    public GameObject garageScreen;

    /// <summary>Ends the run: the wrecked vehicle has come to rest.</summary>
    public void ActivateGameOverScreen() { }

    /// <summary>Rebuilds the run in place behind a fade to black.</summary>
    public void Restart() { }

    /// <summary>The lighter reset used when the player switches to the challenge mode from the game-over screen.</summary>
    public void SoftReset() { }

    /// <summary>The continue video has paid out; the run continues on the next frame.</summary>
    public void RequestContinue() { }

    /// <summary>Writes the coin balance line again (and saves coins earned elsewhere).</summary>
    public void UpdateCoinText() { }

    /// <summary>Rewrites the gap-to-next-rank line in the profile's current unit.</summary>
    public void ChangeNextDistUnits() { }

    public void OpenGameSettings() { }

    public void OpenGarage() { }
}
