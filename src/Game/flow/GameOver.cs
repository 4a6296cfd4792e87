#nullable enable
using System.Collections;
using System.Globalization;
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Ads;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;
using Crestline.Game.Vehicle;
using Crestline.Game.World;
using Hillweave;

using static Crestline.Game.Flow.Screens;

namespace Crestline.Game.Flow;

/// <summary>
/// The endless mode's side of the run (<see cref="RunSession"/> runs the run end and the restart
/// for both modes): what a run earns (distance and leaderboard rank), the game-over card with the
/// rank, the gap to the next rank and the personal best, the score post (or first the name entry),
/// the one continue per run, and the rebuild of the endless road behind a restart. Sits on
/// "Controller"; enabled in the endless mode only. Fades count frames, not seconds: a full fade is
/// 20 frames.
/// </summary>
public sealed class GameOver : Component, IRunEndScreen
{
    /// <summary>Markup that draws the coin after a coin line.</summary>
    public const string CoinSprite = "<sprite=\"coin-spin\" index=2>";
    /// <summary>Placeholder of the name field; never accepted as a name.</summary>
    public const string NamePlaceholder = "ENTER NAME";
    /// <summary>Alpha a fade moves each frame.</summary>
    public const float FadeStep = FrameFade.Step;

    public GameObject? gameOverScreen;
    public GameObject? settingsScreen;
    public GameObject? garageScreen;
    public Label? finishPosText;
    public Label? distToNextText;
    public GameObject? inputTextBox;
    public GameObject? inputTextEnterButton;
    /// <summary>The line over the name field; it asks for a name when OK is pressed without one.</summary>
    public AskingHint? nameHint;
    public GameObject? continueButton;
    public GameObject? continueRestartButton;
    public GameObject? restartButton;
    public GameObject? settingsButton;
    // Set by the screen builder; the scene check guarantees these two.
    [Required] public GameObject dailyChallengesButton = null!;
    [Required] public GameObject modeButton = null!;
    /// <summary>Opens the garage in place of the card (<see cref="OpenGarage"/>).</summary>
    public GameObject? garageButton;
    /// <summary>Plays the run back in the window (<see cref="WatchReplay"/>); shown when the run left a replay.</summary>
    public GameObject? watchReplayButton;
    public CanvasGroup? gameOverCG;
    public bool fadeInGameOver;
    public GameObject? coinsInfo;
    public Label? distCoinText;
    public Label? rankCoinText;
    /// <summary>The stunts' line of the coin breakdown: what the run's flips, big airs and close calls paid.</summary>
    public Label? stuntCoinText;
    public Label? totalCoinText;
    public Label? personalBest;
    /// <summary>The continue video has paid out; the next frame continues the run.</summary>
    public bool continueRequested;


    /// <summary>Lens size a restart puts back.</summary>
    public const float LensSize = 3.7f;
    /// <summary>Gravity a restart puts back (the random effects may have changed it).</summary>
    public static readonly Vector2 NormalGravity = new(0f, -9.81f);

    // The balance line as last written, so the frame step compares numbers, not strings.
    private int _shownBalance = int.MinValue;

    // Given when the scene is composed (Bind). A scene without the endless road (the test track, a
    // level started on its own) has no ground to lay again.
    [Required] private RunSession? _session;

    // Records the run for its replay, which goes out with the score.
    [Required] private Replay.ReplayRecorder? replayRecorder;
    [Required] private SaveLoad? saveLoad;
    [Required] private VehicleController? vehicleController;
    [Required] private SQL_Highscore? sql_Highscore;
    [Required] private Leaderboard? leaderboard;
    [Required] private Garage? garage;
    [Required] private AdController? adController;
    [Required] private AdNetworkBridge? adNetworkBridge;
    [Required] private DayNightCycle? dayNightCycle;
    [Required] private Camera? cam;
    [Required] private FollowCamera? cmVCam;
    private TerrainDisplayer? terrainDisplayer;

    /// <summary>Gives the run end its collaborators; <paramref name="ground"/> is null where no endless road is laid.</summary>
    public void Bind(RunSession run, SaveLoad profile, VehicleController vehicles, SQL_Highscore scores, Leaderboard board, Garage garageScreens,
        AdController ads, AdNetworkBridge adBridge, TerrainDisplayer? ground, DayNightCycle cycle, Camera mainCamera, FollowCamera followCamera,
        Replay.ReplayRecorder recorder)
    {
        replayRecorder = recorder;
        _session = run;
        saveLoad = profile;
        vehicleController = vehicles;
        sql_Highscore = scores;
        leaderboard = board;
        garage = garageScreens;
        adController = ads;
        adNetworkBridge = adBridge;
        terrainDisplayer = ground;
        dayNightCycle = cycle;
        cam = mainCamera;
        cmVCam = followCamera;
    }

    /// <summary>The run session this card shows the end of.</summary>
    public RunSession? Session => _session;

    /// <summary>The game-over card is up (the endless run has ended and is neither restarted nor continued); the leaderboard stands still meanwhile.</summary>
    public bool InGameOver => _session != null && _session.IsOver && _session.Mode == RunMode.Endless;

    protected override void Update()
    {
        FrameFade.In(gameOverCG, ref fadeInGameOver);
        if (garage != null) garage.isFromGameOver = InGameOver;
        if (totalCoinText != null && saveLoad != null && _shownBalance != saveLoad.coins) UpdateCoinText();
        if (continueRequested)
        {
            continueRequested = false;
            Continue();
        }
    }

    // ---- run end ----

    /// <summary>Ends the endless run through the run session's pipeline (the wreck has come to rest).</summary>
    public void ActivateGameOverScreen()
    {
        if (_session != null) _session.End(RunOutcome.Wrecked);
        else Log.Log("GameOver: no run session beside it; the run cannot end");
    }

    /// <inheritdoc/>
    public int CoinsEarned(RunSession run) => RankCoins(PlayerRank) + run.DistanceMiles + run.Stunts.Coins;

    /// <inheritdoc/>
    public int CoinsEarnedUnfinished(RunSession run) => run.DistanceMiles + run.Stunts.Coins;

    /// <inheritdoc/>
    public bool OpensDailyPanel(RunResult result)
        // A brand-new player sees the name entry alone; the challenges wait for the next run end.
        => (_session != null && _session.Plays > 0) || (saveLoad != null && saveLoad.nameSet);

    /// <summary>Fills and fades in the game-over card; posts the score, or asks for a name first.</summary>
    public void ShowEnd(RunResult result)
    {
        Log.Log("ActivateGameOverScreen");
        // The replay is made before the score goes out with it.
        replayRecorder?.RunEnded();
        if (personalBest != null && saveLoad != null)
            personalBest.Text = PersonalBestLine(result.NewPersonalBest, result.Distance, result.DistanceMiles, saveLoad.personalBest, saveLoad.unitsInMiles);
        WriteCoinLines(result);

        Show(gameOverScreen, true);
        fadeInGameOver = true;
        int rank = PlayerRank;
        if (finishPosText != null) finishPosText.Text = "#" + rank.ToString(CultureInfo.InvariantCulture);
        ChangeNextDistUnits();

        bool continueAvailable = _session != null && _session.CanContinue;
        if (saveLoad != null && saveLoad.nameSet)
        {
            Show(continueButton, continueAvailable);
            Show(continueRestartButton, continueAvailable);
            Show(restartButton, !continueAvailable);
            ShowEndButtons(true);
            sql_Highscore?.PostScores(saveLoad.username, Distance, replayRecorder?.LastRunReplay);
        }
        else
        {
            Show(inputTextBox, true);
            Show(inputTextEnterButton, true);
            ShowEndButtons(false);
        }
    }

    // The distance and rank lines of the card (what the whole run earned) and the balance.
    private void WriteCoinLines(RunResult result)
    {
        int rankCoins = RankCoins(PlayerRank);
        if (rankCoinText != null) rankCoinText.Text = "Rank: " + rankCoins.ToString(CultureInfo.InvariantCulture) + CoinSprite;
        if (distCoinText != null) distCoinText.Text = "Distance: " + result.DistanceMiles.ToString(CultureInfo.InvariantCulture) + CoinSprite;
        if (stuntCoinText != null) stuntCoinText.Text = StuntLine(result.Stunts);
        WriteBalance();
    }

    /// <summary>
    /// The run is given up before its end (the garage closed during play starts a new one): pays the coins
    /// its distance has earned so far, less what an earlier end of the same run paid, so leaving loses
    /// nothing. Rank coins need a finished run. Returns the coins paid.
    /// </summary>
    public int PayUnfinishedRun()
    {
        int paid = _session != null ? _session.PayUnfinished() : 0;
        if (paid > 0) WriteBalance();
        return paid;
    }

    /// <summary>The card's stunt line: "Stunts: 2 for 15" and the coin, or "Stunts: none".</summary>
    public static string StuntLine(StuntTally stunts)
    {
        if (stunts.None) return "Stunts: none";
        int n = stunts.Flips + stunts.BigAirs + stunts.NearWrecks;
        return "Stunts: " + n.ToString(CultureInfo.InvariantCulture) + " for " + stunts.Coins.ToString(CultureInfo.InvariantCulture) + CoinSprite;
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
        distToNextText.Text = GapText(PlayerRank, list, Distance, DistanceMiles, saveLoad != null && saveLoad.unitsInMiles);
    }

    /// <summary>
    /// The gap line: "Congratulations!" at ranks 1 and 2, otherwise "#" + the rank above + " in " +
    /// the gap to its result ("00.00") + "km" or "mi". <paramref name="distList"/> is in the unit shown.
    /// </summary>
    public static string GapText(int playerRank, int[]? distList, int distanceKm, int distanceMiles, bool inMiles)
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
        if (!InGameOver || personalBest == null || saveLoad == null) return;
        personalBest.Text = PersonalBestText(Distance, DistanceMiles, saveLoad.personalBest, saveLoad.unitsInMiles, out _);
    }

    /// <summary>
    /// The personal best line ("PB: 12.34km" or "PB: 07.67mi") for a run of <paramref name="distanceKm"/> against the stored
    /// <paramref name="storedBest"/> (hundredths of a km); <paramref name="newBest"/> when the run beat it strictly.
    /// </summary>
    public static string PersonalBestText(int distanceKm, int distanceMiles, int storedBest, bool inMiles, out bool newBest)
    {
        newBest = distanceKm > storedBest;
        return PersonalBestLine(newBest, distanceKm, distanceMiles, storedBest, inMiles);
    }

    // The run's own distance after a new best, else the stored best (kept in km, converted for miles).
    private static string PersonalBestLine(bool newBest, int distanceKm, int distanceMiles, int storedBest, bool inMiles)
    {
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
        if (saveLoad != null) sql_Highscore?.PostScores(saveLoad.username, Distance, replayRecorder?.LastRunReplay);
    }

    /// <summary>What the hint line says when OK is pressed with no name typed.</summary>
    public const string NameMissingText = "Type a name first, then OK";

    // OK with no name would otherwise do nothing at all: say what is missing and put the caret where it goes.
    internal static void AskForName(InputField? field, AskingHint? hint)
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
        vehicleController?.ContinueVehicle();
        if (dayNightCycle != null && dayNightCycle.darkModeOn) dayNightCycle.DestroyDarkMode(); // back to dawn too
        UprightView();
        Show(continueButton, false);
        Show(continueRestartButton, false);
        Show(gameOverScreen, false);
        _session?.Continue();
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

    // ---- restart and leaving the mode ----

    /// <summary>Rebuilds the run in place behind a fade to black (the run session's restart); a second press while one runs is ignored.</summary>
    public void Restart()
    {
        if (_session != null) _session.Restart();
        else Log.Log("GameOver: no run session beside it; nothing to restart");
    }

    /// <inheritdoc/>
    public CanvasGroup? Card => gameOverCG;

    /// <inheritdoc/>
    public int StartLevel => 0;

    /// <inheritdoc/>
    public void RestartAsked() => adNetworkBridge?.RequestRewarded();

    /// <inheritdoc/>
    public IEnumerator Rebuild()
    {
        vehicleController?.ReplaceVehicle();
        terrainDisplayer?.Cleanup();
        // The new road is its seed's alone (the kept best's while there is one, for its ghost); each try
        // at laying it starts from that seed again.
        int? road = replayRecorder?.NewRoad();
        void Lay()
        {
            if (road is int seed) Scene.Services.Reseed(seed);
            terrainDisplayer?.Setup();
        }
        yield return new WaitForSeconds(0.1f);

        // Fresh ground from the start. Clearing alone keeps the streamer where the old run ended,
        // and it would go on laying ground there, far ahead of the new car, which would fall.
        // The first new piece may take a pass or two to appear; the screen stays black meanwhile.
        Lay();
        yield return new WaitForSeconds(0.1f);
        while (terrainDisplayer != null && !terrainDisplayer.HasLaidGround)
        {
            Lay();
            yield return new WaitForSeconds(0.1f);
        }

        if (dayNightCycle != null)
        {
            dayNightCycle.SwapTextures(dayNightCycle.areas.Endless);
            dayNightCycle.StartOver();
        }
        if (cmVCam != null) cmVCam.OrthographicSize = LensSize;
        Scene.Physics.Gravity = NormalGravity;
        if (leaderboard != null) leaderboard.ResetToNew();
        sql_Highscore?.GetScores();
        if (cam != null)
        {
            var p = cam.Transform.Position;
            cam.Transform.Position = new Vector3(p.X, 0.5f, p.Z);
        }
    }

    /// <inheritdoc/>
    public void PutCardAway()
    {
        Show(restartButton, false);
        Show(gameOverScreen, false);
    }

    /// <inheritdoc/>
    public IEnumerator Leave() => LeaveSteps();

    private IEnumerator LeaveSteps()
    {
        terrainDisplayer?.Cleanup();
        yield return new WaitForSeconds(0.1f);
        terrainDisplayer?.Setup();
        dayNightCycle?.StartOver();
        UprightView();
        Scene.Physics.Gravity = NormalGravity;
        if (cmVCam != null) cmVCam.Enabled = true;
    }

    // Turns an upside-down view (a random effect's) the right way up. The follow camera hands its
    // lens to the main camera every frame, so the lens is turned there; the main camera too, for
    // the frame before that.
    private void UprightView()
    {
        if (cmVCam != null && cmVCam.OrthographicSize < 0) cmVCam.OrthographicSize = -cmVCam.OrthographicSize;
        if (cam != null && cam.OrthographicSize < 0) cam.OrthographicSize = -cam.OrthographicSize;
    }

    // ---- helpers ----

    private int Distance => _session?.Distance ?? 0;

    private int DistanceMiles => _session?.DistanceMiles ?? 0;

    private int PlayerRank => leaderboard?.playerRank ?? 100;

    private void ShowEndButtons(bool on)
    {
        Show(settingsButton, on);
        Show(dailyChallengesButton, on);
        Show(coinsInfo, on);
        Show(modeButton, on);
        Show(garageButton, on);
        Show(watchReplayButton, on && replayRecorder != null && replayRecorder.CanWatch);
    }

    /// <summary>"Watch replay": the run just ended, played back over the card, which waits for the way back.</summary>
    public void WatchReplay()
    {
        if (replayRecorder != null) replayRecorder.Watch();
        else Log.Log("GameOver: no replay recorder beside it; nothing to watch");
    }
}
