#nullable enable
using System.Collections;
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

namespace Crestline.Game.Flow;

/// <summary>
/// The challenge mode's side of the run (<see cref="RunSession"/> runs the run end and the restart
/// for both modes): the 50 hand-built levels, one alive at a time. Builds the current level from
/// its template, ends an attempt at the finish flag or on a wreck, rebuilds the level behind a
/// restart, pauses, and puts the mode back when it is left. The level-over card lives in its own
/// file. Sits on "Controller"; enabled in the challenge mode only.
/// </summary>
public sealed partial class LevelController : Component, IRunEndScreen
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


    /// <summary>Damage model of the live vehicle's body; taken from the roster's vehicle again whenever it is missing.</summary>
    public Damage? damage;
    /// <summary>The in-run caption, "LEVEL - 07".</summary>
    public Label? uiLevelNumber;
    /// <summary>The level-over panel; faded in by frames.</summary>
    public CanvasGroup? levelOverCG;
    public bool fadeInLevelOver;
    public GameObject? levelOverScreen;
    /// <summary>The last attempt ended at the finish flag.</summary>
    public bool isWin;
    /// <summary>Level being played, 1-50.</summary>
    public int currentLevel = 1;
    /// <summary>The live level instance.</summary>
    public GameObject? levelData;
    /// <summary>The 50 level templates; index 0 is level 1.</summary>
    public Template[] levels = new Template[LevelCount];
    /// <summary>The areas the stages are set in: each level's backgrounds, and its dust and tyre sounds.</summary>
    public Content.Areas.AreaCatalogue areas = Content.Areas.AreaCatalogue.Standard;
    /// <summary>True until the first restart or mode switch: the next level load takes the level reached.</summary>
    public bool isFromLaunch = true;
    /// <summary>The pause screen.</summary>
    public GameObject? pauseOverlay;


    // Given when the scene is composed (Bind). A rig may leave out what it does not use; each use is checked.
    [Required] private RunSession? _session;
    [Required] private SaveLoad? saveLoad;
    [Required] private VehicleController? vehicleController;
    [Required] private Garage? garage;
    [Required] private Crestline.Game.Ads.AdController? adController;
    [Required] private Crestline.Game.Store.StoreReviewPrompter? prompter;
    [Required] private Camera? cam;
    [Required] private FollowCamera? cmVCam;
    [Required] private DayNightCycle? dayNightCycle;

    /// <summary>Gives the campaign its collaborators.</summary>
    public void Bind(RunSession run, SaveLoad profile, VehicleController vehicles, Garage garageScreens, Crestline.Game.Ads.AdController ads,
        Crestline.Game.Store.StoreReviewPrompter reviews, Camera mainCamera, FollowCamera followCamera, DayNightCycle backdrop,
        Replay.ReplayRecorder? recorder = null)
    {
        replayRecorder = recorder;
        dayNightCycle = backdrop;
        _session = run;
        saveLoad = profile;
        vehicleController = vehicles;
        garage = garageScreens;
        adController = ads;
        prompter = reviews;
        cam = mainCamera;
        cmVCam = followCamera;
    }

    /// <summary>The sky and hills the levels' areas are painted on.</summary>
    public DayNightCycle? Backdrop => dayNightCycle;

    /// <summary>The roster whose vehicle plays the levels.</summary>
    public VehicleController? Vehicles => vehicleController;

    /// <summary>The follow camera the campaign stops at the flag and puts back on a restart.</summary>
    public FollowCamera? FollowCamera => cmVCam;

    /// <summary>The run session this campaign plays its attempts in.</summary>
    public RunSession? Session => _session;

    /// <summary>The level-over card is up: the attempt has ended and is not restarted yet.</summary>
    public bool InLevelOver => _session != null && _session.IsOver && _session.Mode == RunMode.Challenge;

    /// <summary>Level <paramref name="level"/>'s template, or null outside 1 … 50 or when it is not set.</summary>
    public Template? LevelTemplate(int level) => level >= 1 && level <= levels.Length ? levels[level - 1] : null;

    protected override void Awake()
    {
        FindDamage();
        if (saveLoad == null) Log.Log("LevelController has no profile; the campaign starts at level 1");
        currentLevel = Math.Max(1, saveLoad?.levelReached ?? 1);
        SetCaption();
    }

    /// <summary>Builds the current level: its template instance in <see cref="levelData"/>, its backgrounds and the caption. A level outside 1-50 builds nothing.</summary>
    public void AddLevel()
    {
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
        if (saveLoad != null) currentLevel = saveLoad.levelReached;
    }

    /// <summary>The finish flag was touched by the vehicle: a win, unless the vehicle is already wrecked.</summary>
    public void EndFlagReached()
    {
        if (_session == null || !_session.IsLive) return;
        FindDamage();
        if (damage != null && IsWrecked(damage)) return;
        Log.Log("Level Complete!");
        isWin = true;
        if (cmVCam != null) cmVCam.Enabled = false;
        OpenLevelOver();
    }

    /// <summary>Rebuilds the current level behind a fade (the run session's restart); ignored while a restart is running.</summary>
    public void Restart()
    {
        if (_session != null) _session.Restart();
        else Log.Log("LevelController: no run session beside it; nothing to restart");
    }

    /// <summary>Plays the next level.</summary>
    public void NextLevelButton()
    {
        currentLevel += 1;
        Restart();
    }

    /// <summary>Plays the level again.</summary>
    public void RetryLevelButton() => Restart();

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
        if (prompter != null) prompter.RequestStoreReview();
        else Log.Log("LevelController: no review prompter beside it; no review asked for");
    }

    protected override void Update()
    {
        if (_session != null && _session.IsLive) CheckCarAlive();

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

    // ---- the run session's restart and mode switch ----

    /// <inheritdoc/>
    public CanvasGroup? Card => levelOverCG;

    /// <inheritdoc/>
    public int StartLevel => currentLevel;

    /// <inheritdoc/>
    public void RestartAsked()
    {
        adController?.LoadRewarded();
        isFromLaunch = false;
    }

    /// <inheritdoc/>
    public IEnumerator Rebuild()
    {
        if (levelData != null && !levelData.IsDestroyed) Destroy(levelData);
        levelData = null;
        AddLevel();
        vehicleController?.ReplaceVehicle();
        damage = null;
        ResetBackdrop();
        if (cmVCam != null)
        {
            cmVCam.OrthographicSize = LensSize;
            cmVCam.Enabled = false;
        }
        if (cmVCam != null) cmVCam.Transform.Position = RestartCameraPosition;
        Scene.Physics.Gravity = NormalGravity;
        SetCaption();
        yield return WaitForEndOfFrame.Instance;

        if (cmVCam != null) cmVCam.Enabled = true;
    }

    /// <inheritdoc/>
    public void PutCardAway() => HideLevelOver();

    /// <inheritdoc/>
    public IEnumerator? Leave()
    {
        ResetBackdrop();
        if (cmVCam != null) cmVCam.OrthographicSize = LensSize;
        Scene.Physics.Gravity = NormalGravity;
        if (cmVCam != null) cmVCam.Enabled = true;
        return null;
    }

    private void ResetBackdrop() => dayNightCycle?.StartOver();

    private void OpenLevelOver()
    {
        HaltVehicle();
        _session?.End(isWin ? RunOutcome.Finished : RunOutcome.Wrecked);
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

    private void CopyLevelOverToGarage()
    {
        if (garage != null) garage.isFromLevelOver = InLevelOver;
    }

    private void SetCaption()
    {
        if (uiLevelNumber != null) uiLevelNumber.Text = LevelThemes.Caption(currentLevel);
    }

    private void FindDamage()
    {
        if (damage != null && !damage.IsDestroyed && !WorldLookup.IsGone(damage.GameObject)) return;
        damage = null;
        // The live vehicle's body, as the roster keeps it.
        var body = vehicleController?.vehicleBody;
        if (body != null && !WorldLookup.IsGone(body)) damage = body.GetComponent<Damage>();
    }

    private EngineSound? EngineSound() => _session?.EngineSound();

}
