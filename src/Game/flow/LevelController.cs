using Crestline.Engine;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

namespace Crestline.Game.Flow;

/// <summary>
/// Runs the challenge mode: the 50 hand-built levels, one alive at a time. Builds the current
/// level from its template, ends an attempt at the finish flag or on a wreck, counts the coins of
/// the attempt, restarts, pauses and soft-resets for the mode switch. The level-over screen's part
/// of this component lives in its own file. Sits on "Controller"; enabled in the challenge mode only.
/// </summary>
public sealed partial class LevelController : Component
{
    /// <summary>How many levels the campaign has.</summary>
    public const int LevelCount = 50;

    public Damage damage;
    public VehicleController vehicleController;
    public RaceStats raceStats;
    public Label uiLevelNumber;
    public CanvasGroup levelOverCG;
    public bool fadeInLevelOver;
    public GameObject levelOverScreen;
    public bool isWin;
    /// <summary>The level-over screen is up.</summary>
    public bool inLevelOver;
    /// <summary>Level being played, 1-50.</summary>
    public int currentLevel = 1;
    /// <summary>A restart is running.</summary>
    public bool inRestart;
    /// <summary>The live level instance.</summary>
    public GameObject levelData;
    /// <summary>The 50 level templates; index 0 is level 1.</summary>
    public Template[] levels = new Template[LevelCount];
    public Camera cam;
    public GameObject cineCam;
    public DayNightCycle dayNightCycle;
    public bool fadeToBlack, fadeFromBlack;
    public CanvasGroup blackOverlay;
    public FollowCamera cmVCam;
    public SaveLoad saveLoad;
    /// <summary>Coins collected in this attempt, not yet paid.</summary>
    public int runCoinTotal;
    /// <summary>True until the first restart or mode switch: the next level load takes the level reached.</summary>
    public bool isFromLaunch = true;
    public GameObject pauseOverlay;

    /// <summary>Builds the current level.</summary>
    public void AddLevel() { }

    /// <summary>Sets the current level to the profile's level reached.</summary>
    public void LoadProgress() { }

    /// <summary>The finish flag was touched by the vehicle.</summary>
    public void EndFlagReached() { }

    /// <summary>Rebuilds the current level behind a fade.</summary>
    public void Restart() { }

    public void NextLevelButton() { }

    public void RetryLevelButton() { }

    /// <summary>Immediate reset used when the mode switch leaves the challenge mode.</summary>
    public void SoftReset() { }

    /// <summary>A coin of <paramref name="value"/> was picked up in this attempt.</summary>
    public void CoinGained(int value) => runCoinTotal += value;

    public void PauseGame() { }

    public void ResumeGame() { }
}
