using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

using static Crestline.Game.Flow.Screens;

namespace Crestline.Game.Flow;

/// <summary>
/// Switches the scene between the endless mode (streamed ground, the run end, online scores) and
/// the challenge mode (the hand-built levels) and keeps the choice in the profile. Every switch
/// respawns the vehicle; a switch into the challenge mode builds the current level, one into the
/// endless mode puts the leaderboard back to rank 100. Many components read
/// <see cref="isEndless"/> to pick their behaviour. Sits on "Controller".
/// </summary>
public sealed class GameModeSetter : Component
{
    /// <summary>Name of the root object of the streamed ground.</summary>
    public const string TerrainRootName = "Hillweave";
    /// <summary>Caption of the mode button while in the endless mode: it names the mode it switches to.</summary>
    public const string ToChallengeCaption = "Challenge\nMode";
    /// <summary>Caption of the mode button while in the challenge mode.</summary>
    public const string ToEndlessCaption = "Endless\nMode";

    public GameOver gameOver;
    public SQL_Highscore sqlHighscore;
    /// <summary>Parts of the in-run display that belong to the online scores (the leaderboard); hidden in the challenge mode.</summary>
    public List<GameObject> highscoreElements = new(16);
    public Label changeModeButtonText;
    public SaveLoad saveLoad;
    public GameObject endlessTerrain;
    public LevelController levelController;
    public VehicleController vehicleController;
    /// <summary>The pause button, shown in the challenge mode only.</summary>
    public GameObject pauseButton;
    public DayNightCycle dayNightCycle;
    public GameObject levelSelectButton;
    public Leaderboard leaderboard;
    public Garage garage;
    public AdNetworkBridge adNetworkBridge;
    /// <summary>The current mode; true = endless.</summary>
    public bool isEndless = true;
    /// <summary>For testers (<c>--level N</c>): start in the challenge mode at this level, whatever the profile says.</summary>
    public int? startLevel;

    protected override void Awake()
    {
        gameOver ??= GetComponent<GameOver>();
        sqlHighscore ??= GetComponent<SQL_Highscore>();
        saveLoad ??= GetComponent<SaveLoad>();
        levelController ??= GetComponent<LevelController>();
        vehicleController ??= GetComponent<VehicleController>();
        garage ??= GetComponent<Garage>();
        adNetworkBridge ??= GetComponent<AdNetworkBridge>();
    }

    protected override void Start()
    {
        // Read here, not when created: the profile finishes loading only once every manager exists.
        if (saveLoad != null) isEndless = saveLoad.modeIsEndless;
        if (startLevel != null) isEndless = false;
        Show(levelSelectButton, !isEndless);
        endlessTerrain ??= Scene.Find(TerrainRootName);
        leaderboard ??= Scene.Find("In Game UI")?.GetComponent<Leaderboard>();
        if (isEndless)
        {
            SetEndless();
            Caption(ToChallengeCaption);
        }
        else
        {
            SetChallenge();
            Caption(ToEndlessCaption);
        }
    }

    protected override void Update()
    {
        if (isEndless) return;
        // The streamer may go on laying ground; in the levels it never shows.
        endlessTerrain ??= Scene.Find(TerrainRootName);
        SetChildrenActive(endlessTerrain, false);
    }

    /// <summary>Toggles the mode during play (the in-run display's mode button).</summary>
    public void ChangeMode() => Toggle(fromEndScreen: false);

    /// <summary>Toggles the mode from an end screen, first resetting the mode being left.</summary>
    public void EndScreenChangeMode() => Toggle(fromEndScreen: true);

    /// <summary>Sets the scene up for the endless mode.</summary>
    public void SetEndless()
    {
        adNetworkBridge?.RequestRewarded();
        dayNightCycle?.SwapTextures(dayNightCycle.areas.Endless);
        if (endlessTerrain == null) endlessTerrain = Scene.Find(TerrainRootName);
        else SetChildrenActive(endlessTerrain, true);
        if (levelController != null)
        {
            if (levelController.levelData != null && !levelController.levelData.IsDestroyed) Destroy(levelController.levelData);
            levelController.levelData = null;
            levelController.Enabled = false;
        }
        if (gameOver != null) gameOver.Enabled = true;
        if (sqlHighscore != null) sqlHighscore.Enabled = true;
        ShowAll(highscoreElements, true);
        Show(pauseButton, false);
        saveLoad?.SetModeEndless(true);
        Respawn();
        leaderboard?.ResetToNew();
    }

    /// <summary>Sets the scene up for the challenge mode and builds the current level.</summary>
    public void SetChallenge()
    {
        adNetworkBridge?.RequestRewarded();
        levelController?.LoadProgress();
        if (levelController != null && startLevel is int level)
        {
            levelController.currentLevel = level;
            levelController.isFromLaunch = false;
            startLevel = null;
        }
        if (levelController != null) levelController.Enabled = true;
        if (gameOver != null) gameOver.Enabled = false;
        if (sqlHighscore != null) sqlHighscore.Enabled = false;
        ShowAll(highscoreElements, false);
        Show(pauseButton, true);
        levelController?.AddLevel();
        saveLoad?.SetModeEndless(false);
        Respawn();
    }

    private void Toggle(bool fromEndScreen)
    {
        GetComponent<Replay.ReplayRecorder>()?.RunRestarted();
        // Whichever way a mode is left (its end screen, the in-run button, mid-restart), it is reset first:
        // nothing of it (a fade, a routine, a card) is left waiting while the other mode runs.
        if (isEndless)
        {
            Log.Log("Player set Challenge Mode");
            isEndless = false;
            Caption(ToEndlessCaption);
            if (levelController != null) levelController.isFromLaunch = false;
            gameOver?.SoftReset();
            if (!fromEndScreen) Show(levelSelectButton, true);
            if (garage != null) garage.isFromGameOver = false;
            SetChallenge();
        }
        else
        {
            Log.Log("Player set Endless Mode");
            isEndless = true;
            Caption(ToChallengeCaption);
            levelController?.SoftReset();
            if (!fromEndScreen) Show(levelSelectButton, false);
            if (garage != null) garage.isFromLevelOver = false;
            SetEndless();
            // The endless ground was left wherever the levels' camera last took it: the run starts
            // afresh, ground laid from the start behind a fade, as a restart from the run end does.
            // Without it the car spawns where no ground is and falls for ever.
            gameOver?.Restart();
        }
    }

    private void Respawn()
    {
        NewDay.TakeUpAtRunStart(this);
        vehicleController?.ReplaceVehicle();
    }

    private void Caption(string text)
    {
        if (changeModeButtonText != null) changeModeButtonText.Text = text;
    }

    private static void SetChildrenActive(GameObject root, bool on)
    {
        if (root == null || root.IsDestroyed) return;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf != on) child.SetActive(on);
        }
    }

    private static void ShowAll(List<GameObject> objects, bool on)
    {
        if (objects == null) return;
        foreach (var go in objects) Show(go, on);
    }
}
