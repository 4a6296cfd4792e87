#nullable enable
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Ads;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

using static Crestline.Game.Flow.Screens;

namespace Crestline.Game.Flow;

/// <summary>
/// Switches the scene between the endless mode (streamed ground, the run end, online scores) and
/// the challenge mode (the hand-built levels) and keeps the choice in the profile. Every switch
/// respawns the vehicle; a switch into the challenge mode builds the current level, one into the
/// endless mode puts the leaderboard back to rank 100. Each switch leaves the old mode through the
/// run session and begins the new mode's run there. The mode itself is the run session's
/// (<see cref="RunSession.Mode"/>): everything that acts by mode asks the session. Sits on "Controller".
/// </summary>
public sealed class GameModeSetter : Component
{
    /// <summary>Name of the root object of the streamed ground.</summary>
    public const string TerrainRootName = "Hillweave";
    /// <summary>Caption of the mode button while in the endless mode: it names the mode it switches to.</summary>
    public const string ToChallengeCaption = "Challenge\nMode";
    /// <summary>Caption of the mode button while in the challenge mode.</summary>
    public const string ToEndlessCaption = "Endless\nMode";

    /// <summary>Parts of the in-run display that belong to the online scores (the leaderboard); hidden in the challenge mode.</summary>
    public List<GameObject> highscoreElements = new(16);
    public Label? changeModeButtonText;
    /// <summary>The pause button, shown in the challenge mode only.</summary>
    public GameObject? pauseButton;
    public GameObject? levelSelectButton;
    /// <summary>For testers (<c>--level N</c>): start in the challenge mode at this level, whatever the profile says.</summary>
    public int? startLevel;

    // Given when the scene is composed (Bind). A launch straight into a level lays no endless road.
    // Without a run session there is no mode to switch: the scene stays endless.
    [Required] private RunSession? session;
    [Required] private SaveLoad? saveLoad;
    [Required] private GameOver? gameOver;
    [Required] private LevelController? levelController;
    [Required] private VehicleController? vehicleController;
    [Required] private SQL_Highscore? sqlHighscore;
    [Required] private Leaderboard? leaderboard;
    [Required] private Garage? garage;
    [Required] private AdNetworkBridge? adNetworkBridge;
    [Required] private DayNightCycle? dayNightCycle;
    private GameObject? endlessTerrain;

    /// <summary>Gives the mode switch what it switches; <paramref name="endlessRoad"/> (the root of the streamed ground) is null when none is laid.</summary>
    public void Bind(RunSession run, SaveLoad profile, GameOver runEnd, LevelController campaign, VehicleController vehicles, SQL_Highscore scores,
        Leaderboard board, Garage garageScreens, AdNetworkBridge adBridge, GameObject? endlessRoad, DayNightCycle backdrop)
    {
        dayNightCycle = backdrop;
        session = run;
        saveLoad = profile;
        gameOver = runEnd;
        levelController = campaign;
        vehicleController = vehicles;
        sqlHighscore = scores;
        leaderboard = board;
        garage = garageScreens;
        adNetworkBridge = adBridge;
        endlessTerrain = endlessRoad;
    }

    protected override void Start()
    {
        // Read here, not when created: the profile finishes loading only once every manager exists.
        bool endless = saveLoad == null || saveLoad.modeIsEndless;
        if (startLevel != null) endless = false;
        if (session != null) session.Enter(endless ? RunMode.Endless : RunMode.Challenge);
        else if (!endless) Log.Log("GameModeSetter: no run session to play the challenge mode in; the scene stays endless");
        Show(levelSelectButton, !Endless);
        if (Endless)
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
        if (Endless) return;
        // The streamer may go on laying ground; in the levels it never shows.
        SetChildrenActive(endlessTerrain, false);
    }

    /// <summary>Toggles the mode during play (the in-run display's mode button).</summary>
    public void ChangeMode() => Toggle(fromEndScreen: false);

    /// <summary>Toggles the mode from an end screen, first resetting the mode being left.</summary>
    public void EndScreenChangeMode() => Toggle(fromEndScreen: true);

    /// <summary>Sets the scene up for the endless mode and begins its run (unless a restart that follows will).</summary>
    public void SetEndless() => SetEndless(begin: true);

    private void SetEndless(bool begin)
    {
        adNetworkBridge?.RequestRewarded();
        dayNightCycle?.SwapTextures(dayNightCycle.areas.Endless);
        SetChildrenActive(endlessTerrain, true);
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
        if (begin) session?.Begin(RunMode.Endless);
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
        session?.Begin(RunMode.Challenge, levelController != null ? levelController.currentLevel : 1);
    }

    private void Toggle(bool fromEndScreen)
    {
        // Whichever way a mode is left (its end screen, the in-run button, mid-restart), it is reset first:
        // nothing of it (a fade, a routine, a card) is left waiting while the other mode runs.
        if (session == null)
        {
            Log.Log("GameModeSetter: no run session; the mode stays endless");
            return;
        }
        if (Endless)
        {
            Log.Log("Player set Challenge Mode");
            Caption(ToEndlessCaption);
            if (levelController != null) levelController.isFromLaunch = false;
            session.Leave(RunMode.Challenge);
            if (!fromEndScreen) Show(levelSelectButton, true);
            if (garage != null) garage.isFromGameOver = false;
            SetChallenge();
        }
        else
        {
            Log.Log("Player set Endless Mode");
            Caption(ToChallengeCaption);
            session.Leave(RunMode.Endless);
            if (!fromEndScreen) Show(levelSelectButton, false);
            if (garage != null) garage.isFromLevelOver = false;
            SetEndless(begin: false);
            // The endless ground was left wherever the levels' camera last took it: the run starts
            // afresh, ground laid from the start behind a fade, as a restart from the run end does.
            // Without it the car spawns where no ground is and falls for ever. The restart begins the run.
            session.Restart(RunMode.Endless);
        }
        // The other mode's run starts now: it is not the launch's, so it is not recorded.
        GetComponent<Replay.ReplayRecorder>()?.RunRestarted();
    }

    // The mode the scene plays; endless without a run session.
    private bool Endless => session == null || session.IsEndless;

    private void Respawn()
    {
        NewDay.TakeUpAtRunStart(this);
        vehicleController?.ReplaceVehicle();
    }

    private void Caption(string text)
    {
        if (changeModeButtonText != null) changeModeButtonText.Text = text;
    }

    private static void SetChildrenActive(GameObject? root, bool on)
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
