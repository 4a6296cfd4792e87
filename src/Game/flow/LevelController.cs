using System.Collections;
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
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
/// <remarks>
/// The level-over screen's file plugs into two hooks: <c>ShowLevelOverScreen</c> (an attempt has
/// ended; <see cref="isWin"/> says how) and <c>HideLevelOverControls</c> (a restart or soft reset
/// hides its buttons).
/// </remarks>
public sealed partial class LevelController : Component
{
    /// <summary>How many levels the campaign has.</summary>
    public const int LevelCount = 50;

    /// <summary>Level whose build asks for a store review.</summary>
    public const int ReviewLevel = 7;

    /// <summary>Black overlay alpha change per frame while fading (frames, not seconds, so it runs during a pause).</summary>
    public const float FadeStep = FrameFade.Step;

    /// <summary>Lens size of the follow camera after a restart.</summary>
    public const float LensSize = GameOver.LensSize;

    /// <summary>Where the follow camera's object is put while the level is rebuilt.</summary>
    public static readonly Vector3 RestartCameraPosition = new(4.24f, 0.5f, -10f);

    /// <summary>World gravity after a restart.</summary>
    public static readonly Vector2 NormalGravity = GameOver.NormalGravity;

    /// <summary>Name of the follow camera's object.</summary>
    public const string FollowCameraName = VehicleController.FollowCameraName;

    /// <summary>Name of the vehicle's child that carries the engine sound.</summary>
    public const string CarSoundName = "CarSound";

    /// <summary>Damage model of the live vehicle's body; looked up again on "Body" whenever it is missing.</summary>
    public Damage damage;
    public VehicleController vehicleController;
    public RaceStats raceStats;
    /// <summary>The in-run caption, "LEVEL - 07".</summary>
    public Label uiLevelNumber;
    /// <summary>The level-over panel; faded in by frames.</summary>
    public CanvasGroup levelOverCG;
    public bool fadeInLevelOver;
    public GameObject levelOverScreen;
    /// <summary>The last attempt ended at the finish flag.</summary>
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
    /// <summary>The areas the stages are set in: each level's backgrounds, and its dust and tyre sounds.</summary>
    public Content.Areas.AreaCatalogue areas = Content.Areas.AreaCatalogue.Standard;
    public bool fadeToBlack, fadeFromBlack;
    /// <summary>Full-screen black overlay used by the restart's fades.</summary>
    public CanvasGroup blackOverlay;
    public FollowCamera cmVCam;
    public SaveLoad saveLoad;
    /// <summary>Coins collected in this attempt, not yet paid.</summary>
    public int runCoinTotal;
    /// <summary>True until the first restart or mode switch: the next level load takes the level reached.</summary>
    public bool isFromLaunch = true;
    /// <summary>The pause screen.</summary>
    public GameObject pauseOverlay;

    private Routine _restart;

    /// <summary>Level <paramref name="level"/>'s template, or null outside 1 … 50 or when it is not set.</summary>
    public Template LevelTemplate(int level) => level >= 1 && level <= levels.Length ? levels[level - 1] : null;

    protected override void Awake()
    {
        cam = Scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
        cineCam = Scene.Find(FollowCameraName);
        cmVCam = cineCam?.GetComponent<FollowCamera>();
        FindDamage();
        vehicleController = GetComponent<VehicleController>();
        raceStats = GetComponent<RaceStats>();
        adController = GetComponent<Services.AdController>();
        garage = GetComponent<Garage>();
        dailyChallengeTracker = GetComponent<Services.DailyChallengeTracker>();
        saveLoad = GetComponent<SaveLoad>();
        if (saveLoad == null) Log.Log("LevelController found no SaveLoad beside it; the campaign starts at level 1");
        currentLevel = Math.Max(1, saveLoad?.levelReached ?? 1);
        SetCaption();
    }

    /// <summary>Builds the current level: its template instance in <see cref="levelData"/>, its backgrounds and the caption. A level outside 1-50 builds nothing.</summary>
    public void AddLevel()
    {
        saveLoad = GetComponent<SaveLoad>();
        if (isFromLaunch && saveLoad != null) currentLevel = saveLoad.levelReached;
        Log.Log("Loading level " + currentLevel);
        var template = LevelTemplate(currentLevel);
        if (template != null)
        {
            levelData = Instantiate(template, Vector3.Zero);
            if (dayNightCycle != null) dayNightCycle.SwapTextures(areas.OfLevel(currentLevel));
            else Log.Log("LevelController has no DayNightCycle; the backgrounds stay as they are");
            if (currentLevel == ReviewLevel) RequestReview();
        }
        else if (currentLevel >= 1 && currentLevel <= LevelCount)
        {
            Log.Log($"LevelController: level {currentLevel} has no template; nothing built");
        }
        SetCaption();
    }

    /// <summary>Sets the current level to the profile's level reached.</summary>
    public void LoadProgress()
    {
        saveLoad = GetComponent<SaveLoad>();
        if (saveLoad != null) currentLevel = saveLoad.levelReached;
    }

    /// <summary>The finish flag was touched by the vehicle: a win, unless the vehicle is already wrecked.</summary>
    public void EndFlagReached()
    {
        FindDamage();
        if (damage != null && IsWrecked(damage)) return;
        Log.Log("Level Complete!");
        isWin = true;
        if (cmVCam != null) cmVCam.Enabled = false;
        OpenLevelOver();
    }

    /// <summary>Rebuilds the current level behind a fade; ignored while a restart is running.</summary>
    public void Restart()
    {
        adController?.LoadRewarded();
        if (!inRestart) _restart = StartRoutine(RestartGame());
    }

    /// <summary>Plays the next level.</summary>
    public void NextLevelButton()
    {
        currentLevel += 1;
        Restart();
    }

    /// <summary>Plays the level again.</summary>
    public void RetryLevelButton() => Restart();

    /// <summary>Immediate reset used when the mode switch leaves the challenge mode (it removes the level and the vehicle itself).</summary>
    public void SoftReset()
    {
        CancelRestart();
        ResetBackdrop();
        if (cmVCam != null) cmVCam.OrthographicSize = LensSize;
        Scene.Physics.Gravity = NormalGravity;
        ResetRun();
        if (cmVCam != null) cmVCam.Enabled = true;
        if (levelOverCG != null) levelOverCG.Alpha = 0f;
        HideLevelOver();
        inLevelOver = false;
        if (raceStats != null) raceStats.sessionPlays += 1;
        inRestart = false;
    }

    /// <summary>A coin of <paramref name="value"/> was picked up in this attempt.</summary>
    public void CoinGained(int value) => runCoinTotal += value;

    /// <summary>Stops the game (time scale 0), shows the pause screen and mutes the engine.</summary>
    public void PauseGame()
    {
        Time.TimeScale = 0f;
        if (pauseOverlay != null) pauseOverlay.SetActive(true);
        EngineSound()?.MuteAll();
    }

    /// <summary>Hides the pause screen, lets time run again and unmutes the engine.</summary>
    public void ResumeGame()
    {
        if (pauseOverlay != null) pauseOverlay.SetActive(false);
        Time.TimeScale = 1f;
        EngineSound()?.UnMuteAll();
    }

    /// <summary>Asks the store's review flow (from level 7 and a layout binding).</summary>
    public void RequestReview()
    {
        Log.Log("LevelController: asking for a store review");
        var prompter = GetComponent<Services.StoreReviewPrompter>();
        if (prompter != null) prompter.RequestStoreReview();
        else Log.Log("LevelController: no review prompter beside it; no review asked for");
    }

    protected override void Update()
    {
        FrameFade.In(blackOverlay, ref fadeToBlack);
        FrameFade.Out(blackOverlay, ref fadeFromBlack);

        if (!inLevelOver) CheckCarAlive();

        FrameFade.In(levelOverCG, ref fadeInLevelOver);
        CopyLevelOverToGarage();
    }

    /// <summary>Ends the attempt as a loss once the front, rear or roof is worn to 100 (the car need not be at rest).</summary>
    public void CheckCarAlive()
    {
        FindDamage();
        if (damage == null || !IsWrecked(damage)) return;
        isWin = false;
        OpenLevelOver();
    }

    private static bool IsWrecked(Damage d) => d.frontDamage >= 100f || d.rearDamage >= 100f || d.topDamage >= 100f;

    private IEnumerator RestartGame()
    {
        isFromLaunch = false;
        inRestart = true;
        // A fade to black takes over from the last attempt's fade from black if that is still
        // clearing: run together they would pull the overlay both ways and neither would ever end.
        fadeFromBlack = false;
        fadeToBlack = true;
        // While it goes dark the overlay takes every press, so nothing under it (the mode button, a
        // second restart) acts on a level that is being torn down.
        if (blackOverlay != null) blackOverlay.BlocksRaycasts = true;
        if (levelOverCG != null) levelOverCG.Interactable = false;
        yield return new WaitUntil(() => !fadeToBlack);

        if (levelData != null && !levelData.IsDestroyed) Destroy(levelData);
        levelData = null;
        NewDay.TakeUpAtRunStart(this);
        AddLevel();
        vehicleController?.ReplaceVehicle();
        damage = null;
        ResetBackdrop();
        if (cmVCam != null)
        {
            cmVCam.OrthographicSize = LensSize;
            cmVCam.Enabled = false;
        }
        if (cineCam != null) cineCam.Transform.Position = RestartCameraPosition;
        Scene.Physics.Gravity = NormalGravity;
        ResetRun();
        SetCaption();
        GetComponent<Replay.ReplayRecorder>()?.RunRestarted();
        yield return WaitForEndOfFrame.Instance;

        if (cmVCam != null) cmVCam.Enabled = true;
        fadeFromBlack = true;
        // The new attempt is ready: presses go through the clearing overlay to it.
        if (blackOverlay != null) blackOverlay.BlocksRaycasts = false;
        if (levelOverCG != null)
        {
            levelOverCG.Interactable = true;
            levelOverCG.Alpha = 0f;
        }
        HideLevelOver();
        inLevelOver = false;
        if (raceStats != null) raceStats.sessionPlays += 1;
        inRestart = false;
    }

    private void ResetBackdrop() => dayNightCycle?.StartOver();

    // A restart under way when the mode is left: its routine waits on a fade that this controller, disabled
    // in the other mode, would never finish. Stop it and put the fade and the card back.
    private void CancelRestart()
    {
        if (_restart != null)
        {
            StopRoutine(_restart);
            _restart = null;
        }
        if (!inRestart) return;
        fadeToBlack = false;
        fadeFromBlack = false;
        if (blackOverlay != null) blackOverlay.Alpha = 0f;
        if (levelOverCG != null) levelOverCG.Interactable = true;
        inRestart = false;
    }

    private void ResetRun()
    {
        if (raceStats != null) raceStats.distance = 0;
        runCoinTotal = 0;
    }

    private void OpenLevelOver()
    {
        inLevelOver = true;
        GetComponent<Replay.ReplayRecorder>()?.RunEnded();
        HaltVehicle();
        ShowLevelOverScreen();
    }

    /// <summary>Linear and angular damping of every part of the car once its attempt is over: from full speed it stops within a few metres.</summary>
    public const float HaltDamping = 4f;

    // The attempt is over: the car takes no more drive and is brought to rest behind the result card,
    // instead of rolling on (off the level's end) with the camera no longer following. The next attempt
    // spawns a fresh car.
    private void HaltVehicle()
    {
        var vehicle = vehicleController?.selectedVehicle;
        if (vehicle == null || WorldLookup.IsGone(vehicle)) return;
        var controls = vehicle.GetComponent<CarControls>();
        if (controls != null) controls.Enabled = false;
        foreach (var joint in vehicle.GetComponentsInChildren<WheelJoint2D>()) joint.UseMotor = false;
        foreach (var body in vehicle.GetComponentsInChildren<Rigidbody2D>())
        {
            body.Drag = HaltDamping;
            body.AngularDrag = HaltDamping;
        }
    }

    private void HideLevelOver()
    {
        if (levelOverScreen != null) levelOverScreen.SetActive(false);
        HideLevelOverControls();
    }

    // The level-over screen (its own file) fills these in: open the screen for the attempt just
    // ended, and hide its next and retry buttons.
    partial void ShowLevelOverScreen();

    partial void HideLevelOverControls();

    private void CopyLevelOverToGarage()
    {
        garage ??= GetComponent<Garage>();
        if (garage != null) garage.isFromLevelOver = inLevelOver;
    }

    private void SetCaption()
    {
        if (uiLevelNumber != null) uiLevelNumber.Text = LevelThemes.Caption(currentLevel);
    }

    private void FindDamage()
    {
        if (damage != null && !damage.IsDestroyed && !WorldLookup.IsGone(damage.GameObject)) return;
        damage = null;
        // The live vehicle's body: the roster knows it; otherwise the first active "Body" in the scene.
        var vehicle = vehicleController?.selectedVehicle;
        GameObject body = null;
        if (vehicle != null && !WorldLookup.IsGone(vehicle)) body = vehicle.Transform.Find(WorldLookup.BodyName)?.GameObject;
        body ??= Scene.Find(WorldLookup.BodyName);
        if (body != null && !WorldLookup.IsGone(body)) damage = body.GetComponent<Damage>();
    }

    private EngineSound EngineSound()
    {
        var vehicle = vehicleController?.selectedVehicle;
        if (vehicle == null || WorldLookup.IsGone(vehicle)) return null;
        return vehicle.Transform.Find(CarSoundName)?.GameObject.GetComponent<EngineSound>();
    }
}
