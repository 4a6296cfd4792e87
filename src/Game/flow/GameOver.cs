using System.Collections;
using System.Globalization;
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Vehicle;
using Crestline.Game.World;
using Hillweave;

using static Crestline.Game.Flow.Screens;

namespace Crestline.Game.Flow;

/// <summary>
/// The run end of the endless mode. When the wrecked vehicle has come to rest it pays the coins
/// of the run (distance and leaderboard rank), fades in the game-over screen with the rank, the
/// gap to the next rank and the personal best, posts the score (or first asks for a name), and
/// offers one continue per run. Restart rebuilds the run in place behind a fade to black; the
/// soft reset serves the switch into the challenge mode. Sits on "Controller"; enabled in the
/// endless mode only. Fades count frames, not seconds: a full fade is 20 frames.
/// </summary>
public sealed class GameOver : Component
{
    /// <summary>Markup that draws the coin after a coin line.</summary>
    public const string CoinSprite = "<sprite=\"coin-spin\" index=2>";
    /// <summary>Placeholder of the name field; never accepted as a name.</summary>
    public const string NamePlaceholder = "ENTER NAME";
    /// <summary>Alpha a fade moves each frame.</summary>
    public const float FadeStep = FrameFade.Step;

    public GameObject gameOverScreen;
    public GameObject settingsScreen;
    public GameObject garageScreen;
    public Garage garage;
    public Label finishPosText;
    public Label distToNextText;
    public VehicleController vehicleController;
    public TerrainDisplayer terrainDisplayer;
    public DayNightCycle dayNightCycle;
    public Leaderboard leaderboard;
    public RaceStats raceStats;
    public SQL_Highscore sql_Highscore;
    public SaveLoad saveLoad;
    public GameObject inputTextBox;
    public GameObject inputTextEnterButton;
    /// <summary>The line over the name field; it asks for a name when OK is pressed without one.</summary>
    public AskingHint nameHint;
    public GameObject continueButton;
    public GameObject continueRestartButton;
    public GameObject restartButton;
    public GameObject settingsButton;
    public GameObject dailyChallengesButton;
    public GameObject modeButton;
    /// <summary>Opens the garage in place of the card (<see cref="OpenGarage"/>).</summary>
    public GameObject garageButton;
    /// <summary>The game-over screen is up; the leaderboard stands still meanwhile.</summary>
    public bool inGameOver;
    /// <summary>This run may still be continued (one continue a run).</summary>
    public bool continueAvailable = true;
    /// <summary>A restart or soft reset is running; the engine sound stays muted meanwhile.</summary>
    public bool inRestart;
    /// <summary>Records the run for its replay; told of the run's end, continue and restart.</summary>
    public Replay.ReplayRecorder replayRecorder;
    public bool fadeToBlack;
    public bool fadeFromBlack;
    public CanvasGroup blackOverlay;
    public CanvasGroup gameOverCG;
    public bool fadeInGameOver;
    public GameObject coinsInfo;
    public Camera cam;
    public int distanceCoinGain;
    public Label distCoinText;
    public int rankCoinGain;
    public Label rankCoinText;
    public Label totalCoinText;
    /// <summary>Coins already paid at the first game over of a continued run.</summary>
    public int initialCoinGain;
    public Label personalBest;
    /// <summary>Run distance (hundredths of a km) when the run was continued.</summary>
    public int distBeforeContinue;
    /// <summary>The continue video has paid out; the next frame continues the run.</summary>
    public bool continueRequested;

    private Routine _restart;
    public FollowCamera cmVCam;
    public DailyChallengeTracker dailyChallengeTracker;
    public AdController adController;
    public AdNetworkBridge adNetworkBridge;

    /// <summary>Lens size a restart puts back.</summary>
    public const float LensSize = 3.7f;
    /// <summary>Gravity a restart puts back (the random effects may have changed it).</summary>
    public static readonly Vector2 NormalGravity = new(0f, -9.81f);

    // The balance line as last written, so the frame step compares numbers, not strings.
    private int _shownBalance = int.MinValue;

    protected override void Awake()
    {
        vehicleController ??= GetComponent<VehicleController>();
        raceStats ??= GetComponent<RaceStats>();
        sql_Highscore ??= GetComponent<SQL_Highscore>();
        saveLoad ??= GetComponent<SaveLoad>();
        garage ??= GetComponent<Garage>();
        dailyChallengeTracker ??= GetComponent<DailyChallengeTracker>();
        adController ??= GetComponent<AdController>();
        adNetworkBridge ??= GetComponent<AdNetworkBridge>();
        replayRecorder ??= GetComponent<Replay.ReplayRecorder>();
        cam ??= Scene.FindWithTag("MainCamera")?.GetComponent<Camera>();
        cmVCam ??= Scene.Find(VehicleController.FollowCameraName)?.GetComponent<FollowCamera>();
    }

    protected override void Update()
    {
        RunFades();
        if (garage != null) garage.isFromGameOver = inGameOver;
        if (totalCoinText != null && saveLoad != null && _shownBalance != saveLoad.coins) UpdateCoinText();
        if (continueRequested)
        {
            continueRequested = false;
            Continue();
        }
    }

    // ---- run end ----

    /// <summary>Ends the run: pays, fills and fades in the game-over screen, posts the score or asks for a name.</summary>
    public void ActivateGameOverScreen()
    {
        Log.Log("ActivateGameOverScreen");
        inGameOver = true;
        // A new best is stored before the coins, whose save flushes it to disk with them.
        ShowPersonalBest();
        AddCoins();
        vehicleController?.SetVehicleDriven();
        RecordDailyStatistics();
        replayRecorder?.RunEnded();

        Show(gameOverScreen, true);
        fadeInGameOver = true;
        int rank = PlayerRank;
        if (finishPosText != null) finishPosText.Text = "#" + rank.ToString(CultureInfo.InvariantCulture);
        ChangeNextDistUnits();

        if (saveLoad != null && saveLoad.nameSet)
        {
            Show(continueButton, continueAvailable);
            Show(continueRestartButton, continueAvailable);
            Show(restartButton, !continueAvailable);
            ShowEndButtons(true);
            sql_Highscore?.PostScores(saveLoad.username, Distance);
        }
        else
        {
            Show(inputTextBox, true);
            Show(inputTextEnterButton, true);
            ShowEndButtons(false);
        }
        if (dailyChallengeTracker == null) return;
        dailyChallengeTracker.UpdateDailyChallengeInfo();
        bool named = saveLoad != null && saveLoad.nameSet;
        // A brand-new player sees the name entry alone; the challenges wait for the next run end.
        if (((raceStats != null && raceStats.sessionPlays > 0) || named) && !dailyChallengeTracker.challengeBoxSeenToday)
            dailyChallengeTracker.OpenBox();
        dailyChallengeTracker.SaveProgress();
    }

    private void RecordDailyStatistics()
    {
        var tracker = dailyChallengeTracker;
        if (tracker == null) return;
        tracker.runsCompleted += 1;
        // The body's damage model holds the run's totals.
        var body = vehicleController?.vehicleBody;
        var damage = body != null && !body.IsDestroyed ? body.GetComponent<Damage>() : null;
        if (damage != null)
        {
            tracker.damageTaken += (int)MathF.Round(damage.frontDamage + damage.rearDamage, MidpointRounding.ToEven);
            if (damage.topIsGrounded) tracker.crashesUpsideDown += 1;
        }
        tracker.distTravelled += continueAvailable ? Distance : Distance - distBeforeContinue;
    }

    /// <summary>Pays the distance and rank coins; a continued run is paid once in all, for its final result.</summary>
    public void AddCoins()
    {
        distanceCoinGain = raceStats != null ? raceStats.distanceMiles : 0;
        rankCoinGain = RankCoins(PlayerRank);
        int gain = rankCoinGain + distanceCoinGain;
        int change;
        if (continueAvailable)
        {
            initialCoinGain = gain;
            change = gain;
        }
        else
        {
            change = gain - initialCoinGain;
        }
        saveLoad?.SetCoins(change);
        if (rankCoinText != null) rankCoinText.Text = "Rank: " + rankCoinGain.ToString(CultureInfo.InvariantCulture) + CoinSprite;
        if (distCoinText != null) distCoinText.Text = "Distance: " + distanceCoinGain.ToString(CultureInfo.InvariantCulture) + CoinSprite;
        WriteBalance();
    }

    /// <summary>
    /// The run is given up before its end (the garage closed during play starts a new one): pays the coins
    /// its distance has earned so far, less what an earlier end of the same run paid, so leaving loses
    /// nothing. Rank coins need a finished run. Returns the coins paid.
    /// </summary>
    public int PayUnfinishedRun()
    {
        if (inGameOver) return 0; // the run end has paid it already
        int gain = raceStats != null ? raceStats.distanceMiles : 0;
        int change = continueAvailable ? gain : gain - initialCoinGain;
        if (change <= 0) return 0;
        saveLoad?.SetCoins(change);
        if (!continueAvailable) initialCoinGain += change;
        Log.Log($"GameOver: the run was left early; {change} coins for its distance paid");
        WriteBalance();
        return change;
    }

    /// <summary>Coins for finishing at <paramref name="rank"/> (1-100); 100 means no result was passed.</summary>
    public static int RankCoins(int rank) => rank switch
    {
        1 => 4500,
        2 => 3750,
        3 => 3000,
        >= 4 and <= 10 => 2250,
        >= 11 and <= 20 => 1800,
        >= 21 and <= 30 => 1500,
        >= 31 and <= 40 => 1300,
        >= 41 and <= 50 => 1200,
        >= 51 and <= 60 => 1000,
        >= 61 and <= 70 => 900,
        >= 71 and <= 80 => 750,
        >= 81 and <= 90 => 500,
        >= 91 and <= 99 => 250,
        _ => 0,
    };

    /// <summary>Rewrites the gap-to-next-rank line in the profile's current unit.</summary>
    public void ChangeNextDistUnits()
    {
        if (distToNextText == null) return;
        var list = leaderboard?.distList;
        distToNextText.Text = GapText(PlayerRank, list, Distance, raceStats?.distanceMiles ?? 0, saveLoad != null && saveLoad.unitsInMiles);
    }

    /// <summary>
    /// The gap line: "Congratulations!" at ranks 1 and 2, otherwise "#" + the rank above + " in " +
    /// the gap to its result ("00.00") + "km" or "mi". <paramref name="distList"/> is in the unit shown.
    /// </summary>
    public static string GapText(int playerRank, int[] distList, int distanceKm, int distanceMiles, bool inMiles)
    {
        if (playerRank - 1 < 2) return "Congratulations!";
        int index = playerRank - 2;
        if (distList == null || index >= distList.Length) return "";
        int entry = distList[index];
        // Whole hundredths either way: the mile table holds rounded values already.
        decimal gap = inMiles ? Math.Abs((decimal)entry - distanceMiles) / 100m : Math.Abs((decimal)entry - distanceKm) / 100m;
        return "#" + (playerRank - 1).ToString(CultureInfo.InvariantCulture) + " in " + FormatHundredths(gap) + (inMiles ? "mi" : "km");
    }

    /// <summary>"00.00": at least two integer digits, two decimals, halves away from zero.</summary>
    public static string FormatHundredths(decimal value)
        => Math.Round(value, 2, MidpointRounding.AwayFromZero).ToString("00.00", CultureInfo.InvariantCulture);

    /// <summary>The player switched units with the game-over card up: its personal best line follows (the stored best, converted).</summary>
    public void ChangePersonalBestUnits()
    {
        if (!inGameOver || personalBest == null || saveLoad == null) return;
        personalBest.Text = PersonalBestText(Distance, raceStats?.distanceMiles ?? 0, saveLoad.personalBest, saveLoad.unitsInMiles, out _);
    }

    private void ShowPersonalBest()
    {
        if (saveLoad == null) return;
        string text = PersonalBestText(Distance, raceStats?.distanceMiles ?? 0, saveLoad.personalBest, saveLoad.unitsInMiles, out bool newBest);
        if (newBest) saveLoad.SetPersonalBest(Distance);
        if (personalBest != null) personalBest.Text = text;
    }

    /// <summary>
    /// The personal best line ("PB: 12.34km" or "PB: 07.67mi") for a run of <paramref name="distanceKm"/> against the stored
    /// <paramref name="storedBest"/> (hundredths of a km); <paramref name="newBest"/> when the run beat it strictly.
    /// </summary>
    public static string PersonalBestText(int distanceKm, int distanceMiles, int storedBest, bool inMiles, out bool newBest)
    {
        newBest = distanceKm > storedBest;
        decimal value;
        if (newBest) value = (inMiles ? distanceMiles : distanceKm) / 100m;
        else if (inMiles) value = (decimal)(storedBest / Leaderboard.KmPerMile) / 100m;
        else value = storedBest / 100m;
        return "PB: " + FormatHundredths(value) + (inMiles ? "mi" : "km");
    }

    // ---- name entry ----

    /// <summary>Stores the typed name, shows the end buttons and posts the score under it.</summary>
    public void SendName(InputField field)
    {
        string text = ScoreRules.TrimName(field?.Text);
        if (!IsAcceptableName(text))
        {
            AskForName(field, nameHint);
            return;
        }
        nameHint?.Restore();
        saveLoad?.SetName(text);
        Show(inputTextBox, false);
        Show(inputTextEnterButton, false);
        Show(restartButton, true);
        ShowEndButtons(true);
        Log.Log("Name set: " + text);
        leaderboard?.SetUsername();
        if (saveLoad != null) sql_Highscore?.PostScores(saveLoad.username, Distance);
    }

    /// <summary>What the hint line says when OK is pressed with no name typed.</summary>
    public const string NameMissingText = "Type a name first, then OK";

    // OK with no name would otherwise do nothing at all: say what is missing and put the caret where it goes.
    internal static void AskForName(InputField field, AskingHint hint)
    {
        if (hint != null) hint.Ask(NameMissingText);
        field?.ActivateInputField();
    }

    /// <summary>
    /// True for a name the online table takes (<see cref="ScoreRules"/>: trimmed, not empty, at most
    /// 20 letters, digits and spaces); false for the placeholder, which the name field never accepts.
    /// </summary>
    public static bool IsAcceptableName(string text) => ScoreRules.IsValidName(text) && ScoreRules.TrimName(text) != NamePlaceholder;

    /// <summary>Empties the field when it takes focus.</summary>
    public void ClearNameField(InputField field) => ClearName(field);

    /// <summary>An empty field shows the placeholder again when it loses focus.</summary>
    public void ResetNameField(InputField field) => ResetName(field);

    /// <summary>Deletes everything but ASCII letters, digits and the space.</summary>
    public void CheckNameCharacters(InputField field) => FilterName(field);

    // The name field's rules, shared with the settings card's field.
    internal static void ClearName(InputField field) => field?.SetTextWithoutNotify("");

    internal static void ResetName(InputField field)
    {
        if (field != null && field.Text.Length == 0) field.SetTextWithoutNotify(NamePlaceholder);
    }

    internal static void FilterName(InputField field)
    {
        if (field == null) return;
        string kept = FilterName(field.Text);
        if (kept != field.Text) field.SetTextWithoutNotify(kept);
    }

    /// <summary><paramref name="text"/> with every character but ASCII letters, digits and the space removed.</summary>
    public static string FilterName(string text)
    {
        text ??= "";
        // The field calls this on every keystroke: a name with nothing to remove is returned as it is.
        int first = 0;
        while (first < text.Length && ScoreRules.IsNameCharacter(text[first])) first++;
        if (first == text.Length) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        kept.Append(text, 0, first);
        for (int i = first + 1; i < text.Length; i++)
            if (ScoreRules.IsNameCharacter(text[i])) kept.Append(text[i]);
        return kept.ToString();
    }

    // ---- continue ----

    /// <summary>The continue button: a rewarded video of the continue kind, which calls <see cref="RequestContinue"/> once it has paid out.</summary>
    public void WatchContinueVideo()
    {
        if (adController != null) adController.ShowRewardedAd(AdController.ContinueReward);
        else Log.Log("GameOver: no rewarded videos in this scene; no continue");
    }

    /// <summary>The continue video has paid out; the next frame continues the run.</summary>
    public void RequestContinue() => continueRequested = true;

    /// <summary>A fresh vehicle where the wreck stood; the distance keeps counting and the board climbs on.</summary>
    public void Continue()
    {
        replayRecorder?.RunContinued();
        vehicleController?.ContinueVehicle();
        if (dayNightCycle != null && dayNightCycle.darkModeOn) dayNightCycle.DestroyDarkMode(); // back to dawn too
        UprightView();
        Show(continueButton, false);
        Show(continueRestartButton, false);
        Show(gameOverScreen, false);
        distBeforeContinue = Distance;
        inGameOver = false;
        continueAvailable = false;
    }

    // ---- side trips ----

    /// <summary>Opens the settings screen in place of the game-over screen.</summary>
    public void OpenGameSettings()
    {
        Log.Log("OpenGameSettings");
        Show(gameOverScreen, false);
        Show(settingsScreen, true);
    }

    /// <summary>Opens the garage in place of the game-over screen.</summary>
    public void OpenGarage()
    {
        Log.Log("OpenGarage");
        garage?.OnOpenScreen();
        Show(gameOverScreen, false);
        Show(garageScreen, true);
    }

    /// <summary>Writes the balance line ("Total: " + coins + coin) and saves coins earned elsewhere.</summary>
    public void UpdateCoinText()
    {
        WriteBalance();
        saveLoad?.CheckCoinSave();
    }

    private void WriteBalance()
    {
        int balance = saveLoad?.coins ?? 0;
        _shownBalance = balance;
        if (totalCoinText != null) totalCoinText.Text = "Total: " + balance.ToString(CultureInfo.InvariantCulture) + CoinSprite;
    }

    // ---- restart and soft reset ----

    /// <summary>Rebuilds the run in place behind a fade to black; a second press while one runs is ignored.</summary>
    public void Restart()
    {
        adNetworkBridge?.RequestRewarded();
        if (!inRestart) _restart = StartRoutine(RestartGame());
    }

    /// <summary>The reset used when the player switches to the challenge mode; a restart under way is given up for it.</summary>
    public void SoftReset()
    {
        CancelRestart();
        if (!inRestart) _restart = StartRoutine(SoftResetRoutine());
    }

    // A restart under way when the mode is left: its routine waits on a fade that this component, disabled
    // in the challenge mode, would never finish. Stop it and clear the fade.
    private void CancelRestart()
    {
        if (_restart != null)
        {
            StopRoutine(_restart);
            _restart = null;
        }
        // The last restart's fade from black may still be clearing after its routine has ended.
        bool fading = fadeToBlack || fadeFromBlack;
        if (!inRestart && !fading) return;
        fadeToBlack = false;
        fadeFromBlack = false;
        if (blackOverlay != null)
        {
            blackOverlay.Alpha = 0f;
            blackOverlay.BlocksRaycasts = false;
        }
        if (gameOverCG != null) gameOverCG.Interactable = true;
        inRestart = false;
    }

    private IEnumerator RestartGame()
    {
        inRestart = true;
        // A fade to black takes over from the last run's fade from black if that is still clearing:
        // run together they would pull the overlay both ways each frame and neither would ever end.
        fadeFromBlack = false;
        fadeToBlack = true;
        if (gameOverCG != null) gameOverCG.Interactable = false;
        yield return new WaitUntil(() => !fadeToBlack);

        NewDay.TakeUpAtRunStart(this);
        vehicleController?.ReplaceVehicle();
        terrainDisplayer?.Cleanup();
        yield return new WaitForSeconds(0.1f);

        // Fresh ground from the start. Clearing alone keeps the streamer where the old run ended,
        // and it would go on laying ground there, far ahead of the new car, which would fall.
        // The first new piece may take a pass or two to appear; the screen stays black meanwhile.
        terrainDisplayer?.Setup();
        yield return new WaitForSeconds(0.1f);
        while (terrainDisplayer != null && Scene.Find(MeshPiece.ObjectName) == null)
        {
            terrainDisplayer.Setup();
            yield return new WaitForSeconds(0.1f);
        }

        if (dayNightCycle != null)
        {
            dayNightCycle.SwapTextures(dayNightCycle.areas.Endless);
            dayNightCycle.StartOver();
        }
        if (cmVCam != null) cmVCam.OrthographicSize = LensSize;
        Scene.Physics.Gravity = NormalGravity;
        if (raceStats != null) raceStats.distance = 0;
        distBeforeContinue = 0;
        if (leaderboard != null) leaderboard.ResetToNew();
        sql_Highscore?.GetScores();
        if (cam != null)
        {
            var p = cam.Transform.Position;
            cam.Transform.Position = new Vector3(p.X, 0.5f, p.Z);
        }
        fadeFromBlack = true;
        if (gameOverCG != null) gameOverCG.Interactable = true;
        FinishReset();
    }

    private IEnumerator SoftResetRoutine()
    {
        terrainDisplayer?.Cleanup();
        yield return new WaitForSeconds(0.1f);
        terrainDisplayer?.Setup();
        dayNightCycle?.StartOver();
        UprightView();
        Scene.Physics.Gravity = NormalGravity;
        if (raceStats != null) raceStats.distance = 0;
        if (cmVCam != null) cmVCam.Enabled = true;
        FinishReset();
    }

    // Turns an upside-down view (a random effect's) the right way up. The follow camera hands its
    // lens to the main camera every frame, so the lens is turned there; the main camera too, for
    // the frame before that.
    private void UprightView()
    {
        if (cmVCam != null && cmVCam.OrthographicSize < 0) cmVCam.OrthographicSize = -cmVCam.OrthographicSize;
        if (cam != null && cam.OrthographicSize < 0) cam.OrthographicSize = -cam.OrthographicSize;
    }

    // The end of both resets: a fresh run that may be continued, with the game-over card put away.
    private void FinishReset()
    {
        // The new run is ready: from now on the clearing overlay lets presses through to it.
        if (blackOverlay != null && !fadeToBlack) blackOverlay.BlocksRaycasts = false;
        continueAvailable = true;
        if (gameOverCG != null) gameOverCG.Alpha = 0f;
        Show(restartButton, false);
        Show(gameOverScreen, false);
        initialCoinGain = 0;
        inGameOver = false;
        if (raceStats != null) raceStats.sessionPlays++;
        replayRecorder?.RunRestarted();
        inRestart = false;
    }

    // ---- fades ----

    private void RunFades()
    {
        // While it goes dark the overlay takes every press, so nothing under it starts a second run.
        // Once it clears, the new run is ready: presses go through it to the road, so a finger put
        // down while the picture comes back drives at once.
        if (fadeToBlack && blackOverlay != null) blackOverlay.BlocksRaycasts = true;
        FrameFade.In(blackOverlay, ref fadeToBlack);
        if (fadeFromBlack && !fadeToBlack && blackOverlay != null) blackOverlay.BlocksRaycasts = false;
        FrameFade.Out(blackOverlay, ref fadeFromBlack);
        FrameFade.In(gameOverCG, ref fadeInGameOver);
    }

    // ---- helpers ----

    private int Distance => raceStats?.distance ?? 0;

    private int PlayerRank => leaderboard?.playerRank ?? 100;

    private void ShowEndButtons(bool on)
    {
        Show(settingsButton, on);
        Show(dailyChallengesButton, on);
        Show(coinsInfo, on);
        Show(modeButton, on);
        Show(garageButton, on);
    }
}
