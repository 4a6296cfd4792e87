#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;

using static Crestline.Game.Flow.Screens;

namespace Crestline.Game.Flow;

// The level-over screen of the challenge mode: the result, the level's place in its stage, the
// coins of the attempt, the unlock of the next level, the two video offers (double the coins after
// a win, skip the level once a day after a loss) and the level select panel it hosts.
public sealed partial class LevelController
{
    /// <summary>Inline coin picture of the coin lines: the face-on frame of the turning coin.</summary>
    public const string CoinSprite = GameOver.CoinSprite;

    /// <summary>The result line after a win.</summary>
    public const string WonText = "Stage complete!";

    /// <summary>The result line after a loss.</summary>
    public const string LostText = "Try again!";

    /// <summary>Levels per stage; a stage shares one ground type and one name.</summary>
    public const int StageLength = LevelThemes.LevelsPerStage;

    /// <summary>Local x of the stage marker for each place in the stage, first to fifth.</summary>
    public static readonly float[] MarkerPositions = { -250f, -125f, 0f, 124.5f, 249f };

    /// <summary>The result line ("Stage complete!" or "Try again!").</summary>
    public Label? levelCompleteText;
    /// <summary>The stage line, naming the stage the next level belongs to.</summary>
    public Label? nextLevelText;
    public GameObject? nextLevelButton;
    public GameObject? retryLevelButton;
    /// <summary>Shown after the last level.</summary>
    public GameObject? gameCompleteText;
    /// <summary>After the last level, leads to the endless mode.</summary>
    public GameObject? gameCompleteEndlessButton;
    /// <summary>The bar of the five places of a stage.</summary>
    public GameObject? levelProgressHolder;
    /// <summary>The marker on that bar; its local x tells the place.</summary>
    public GameObject? levelProgressDot;
    /// <summary>Switches to the endless mode.</summary>
    public GameObject? modeSwitchButton;
    /// <summary>Plays the attempt back in the window (<see cref="WatchReplay"/>); shown when it left a replay.</summary>
    public GameObject? watchReplayButton;

    /// <summary>Keeps the card's bottom row centred on the buttons a result shows; laid out as soon as they change, so a press on the card's first frame lands where it is drawn.</summary>
    public ButtonRowFit? buttonRow;

    // Records each attempt; its replay can be watched from the card.
    private Replay.ReplayRecorder? replayRecorder;

    /// <summary>"Watch replay": the attempt just ended, played back over the card, which waits for the way back.</summary>
    public void WatchReplay()
    {
        if (replayRecorder != null) replayRecorder.Watch();
        else Log.Log("LevelController: no replay recorder beside it; nothing to watch");
    }
    /// <summary>Opens the level select.</summary>
    public GameObject? levelSelectButton;
    public Label? coinsCollected;
    public Label? coinBonus;
    public Label? coinTotal;
    /// <summary>The time panel's caption ("TIME", or "BEST" after a loss), its figure and the line under it (the best, or "New best!").</summary>
    public Label? timeCaption, timeText, bestTimeText;
    /// <summary>The stunts of the attempt, one line each with its coins.</summary>
    public Label? stuntsText;
    /// <summary>The panels beside the coin panel: the time and the stunts.</summary>
    public GameObject? timeInfo, stuntsInfo;
    public GameObject? settingsButton;
    public GameObject? dailyChallengesButton;
    /// <summary>The coin panel that holds the coin lines.</summary>
    public GameObject? coinsInfo;
    public GameObject? settingsScreen;
    public GameObject? garageScreen;
    /// <summary>The offer pop-up over the screen.</summary>
    public GameObject? offerWindow;
    public Label? offerTitle;
    public Label? offerText;
    public Label? offerButtonText;
    /// <summary>Coins the coin doubler's video adds: those of the won attempt (already paid); 0 once added, and after a loss.</summary>
    public int doublerBonus;
    /// <summary>Which offer is open: the coin doubler (true) or the level skip (false).</summary>
    public bool offerIsCoinDoubler = true;
    public GameObject? bonusImage;
    public GameObject? skipImage;
    /// <summary>The level select panel inside this screen.</summary>
    public GameObject? levelSelectObject;

    // A restart or the mode switch hides the next and retry buttons with the card.
    private void HideLevelOverControls()
    {
        Show(nextLevelButton, false);
        Show(retryLevelButton, false);
        Show(watchReplayButton, false);
    }

    /// <summary>The stage line for <paramref name="level"/>: "Next: " and the stage of the level after it, "Final level" on the last, empty past it.</summary>
    public static string NextStageText(int level)
    {
        if (level == LevelCount) return "Final level";
        if (level < 1 || level > LevelCount) return "";
        return "Next: " + LevelThemes.StageNameOf(level + 1);
    }

    /// <summary>The stage marker's local x for <paramref name="level"/>: its place in its stage of five.</summary>
    public static float MarkerX(int level) => MarkerPositions[((level - 1) % StageLength + StageLength) % StageLength];

    /// <summary>The name of the stage <paramref name="level"/> belongs to ("Sahara 1" for 1–5), or empty outside 1–50.</summary>
    public static string StageNameOf(int level) => level < 1 || level > LevelCount ? "" : LevelThemes.StageNameOf(level);

    /// <inheritdoc/>
    public int CoinsEarned(RunSession run) => run.CoinsCollected + run.Stunts.Coins;

    /// <inheritdoc/>
    // An attempt given up before its end (a restart from the pause or the garage) earns nothing.
    public int CoinsEarnedUnfinished(RunSession run) => 0;

    /// <inheritdoc/>
    public bool OpensDailyPanel(RunResult result) => false;

    /// <summary>
    /// The attempt is over (finish flag or wreck), paid and counted for the day by the run session:
    /// shows the screen in the layout of the result, unlocks the next level on a win, opens the coin
    /// doubler after a win or, now and then, the level skip after a loss, and writes the coin lines.
    /// </summary>
    public void ShowEnd(RunResult result)
    {
        isWin = result.Won;
        var profile = Profile();
        // The attempt's replay is made now, so the card can offer it.
        replayRecorder?.RunEnded();

        SetStageLine();
        Show(levelOverScreen, true);
        fadeInLevelOver = true;

        if (isWin)
        {
            OpenOfferWindow(true);
            SetText(levelCompleteText, WonText);
            if (currentLevel < LevelCount)
            {
                ApplyLayout(LevelOverLayout.Won);
                if (profile != null && profile.levelReached < currentLevel + 1) profile.SetLevelReached(currentLevel + 1);
            }
            else
            {
                ApplyLayout(LevelOverLayout.WonLastLevel);
                if (profile != null && currentLevel == LevelCount) profile.SetLevelReached(currentLevel);
            }
        }
        else
        {
            SetText(levelCompleteText, LostText);
            ApplyLayout(LevelOverLayout.Lost);
            bool skipUsed = profile == null || profile.rewardedLevelSkipUsedToday;
            // One loss in three, on average, offers the day's skip.
            if (!skipUsed && currentLevel <= LevelCount - 1 && Scene.Services.Stream("menus").Range(1, 4) == 1) OpenOfferWindow(false);
        }

        Show(settingsButton, true);
        Show(dailyChallengesButton, true);
        ShowResultPanels(true);

        WriteTime(result);
        SetText(stuntsText, result.Stunts.Lines());

        int balance = profile != null ? profile.coins : 0;
        SetText(coinsCollected, "Collected: " + result.CoinsCollected + CoinSprite);
        SetText(coinBonus, "Bonus: 0 " + CoinSprite);
        SetText(coinTotal, "Total: " + balance + CoinSprite);

        // What was won is paid already, whatever becomes of the offer (a player may close the game
        // with the offer or its video up); the coin doubler adds only its bonus.
        doublerBonus = isWin ? result.CoinsCollected : 0;
    }

    private static readonly Crestline.Engine.Rendering.Color GoldInk = Crestline.Engine.Rendering.Color.FromHex("#ffc83d");
    private static readonly Crestline.Engine.Rendering.Color SoftInk = Crestline.Engine.Rendering.Color.FromHex("#dfe7f1");

    /// <summary>The new best line of the time panel.</summary>
    public const string NewBestText = "New best!";

    // A win shows its time and the best (or that it is the new best); a loss shows the best there is to beat.
    private void WriteTime(RunResult result)
    {
        if (result.Won)
        {
            SetText(timeCaption, "TIME");
            SetText(timeText, RunLabels.Time(result.Time));
            SetText(bestTimeText, result.NewBestTime ? NewBestText : "Best: " + RunLabels.Time(result.BestTime));
            if (bestTimeText != null) bestTimeText.Color = result.NewBestTime ? GoldInk : SoftInk;
        }
        else
        {
            SetText(timeCaption, "BEST");
            SetText(timeText, RunLabels.Time(result.BestTime));
            SetText(bestTimeText, result.BestTime > 0 ? "Beat it!" : "No best yet");
            if (bestTimeText != null) bestTimeText.Color = SoftInk;
        }
    }

    /// <summary>Writes the stage line and moves the marker to the current level's place in its stage.</summary>
    public void SetStageLine()
    {
        SetText(nextLevelText, NextStageText(currentLevel));
        var dot = levelProgressDot != null ? levelProgressDot.GetComponent<RectTransform>() : null;
        if (dot == null) return;
        // Only x moves: the bar sets the marker's height.
        dot.AnchoredPosition = new Vector2(MarkerX(currentLevel), dot.AnchoredPosition.Y);
    }

    /// <summary>Shows and hides the screen's elements for <paramref name="layout"/>.</summary>
    public void ApplyLayout(LevelOverLayout layout)
    {
        // next button, stage line, retry, mode switch, game complete (line and endless button), stage bar; null keeps the state.
        (bool next, bool? stage, bool retry, bool mode, bool complete, bool bar) = layout switch
        {
            LevelOverLayout.Won => (true, true, false, true, false, true),
            LevelOverLayout.WonLastLevel => (false, false, false, false, true, false),
            LevelOverLayout.Lost => (false, true, true, true, false, true),
            LevelOverLayout.WonBySkip => (true, (bool?)null, false, true, false, true),
            _ => throw new ArgumentOutOfRangeException(nameof(layout), layout, "No such level-over layout."),
        };
        Show(nextLevelButton, next);
        if (stage.HasValue) Show(nextLevelText?.GameObject, stage.Value);
        Show(retryLevelButton, retry);
        Show(modeSwitchButton, mode);
        Show(gameCompleteText, complete);
        Show(gameCompleteEndlessButton, complete);
        Show(levelProgressHolder, bar);
        Show(levelProgressDot, bar);
        Show(levelSelectButton, true);
        Show(watchReplayButton, replayRecorder != null && replayRecorder.CanWatch);
        buttonRow?.Fit();
    }

    /// <summary>Opens the offer pop-up: the coin doubler (<paramref name="isCoinDoubler"/>) or the level skip.</summary>
    public void OpenOfferWindow(bool isCoinDoubler)
    {
        Show(offerWindow, true);
        offerIsCoinDoubler = isCoinDoubler;
        if (isCoinDoubler)
        {
            SetText(offerTitle, "Bonus Reward!");
            SetText(offerText, "Great job!\nClaim your bonus reward by watching a short video!\n\nBONUS COINS: " + (_session?.CoinsCollected ?? 0));
            SetText(offerButtonText, "Claim Bonus");
        }
        else
        {
            SetText(offerTitle, "Skip Level!");
            SetText(offerText, "Having trouble?\nOnce per day you can skip a stage by watching a short video!");
            SetText(offerButtonText, "Use Skip");
        }
        Show(bonusImage, isCoinDoubler);
        Show(skipImage, !isCoinDoubler);
    }

    /// <summary>The offer button: asks for a rewarded video that doubles the coins (kind 2) or skips the level (kind 3).</summary>
    public void OfferWindowPlayAd()
    {
        // Kind 2 pays through CoinDoublerCallback, kind 3 through LevelSkipCallback.
        if (adController == null) { Log.Log("LevelController: no rewarded videos in this scene; the offer stays open"); return; }
        adController.ShowRewardedAd(offerIsCoinDoubler ? Crestline.Game.Ads.AdController.CoinDoublerReward : Crestline.Game.Ads.AdController.LevelSkipReward);
    }

    /// <summary>The coin-doubler video paid out: the bonus, equal to the coins collected (paid when the level was won), is paid once.</summary>
    public void CoinDoublerCallback()
    {
        int bonus = doublerBonus;
        doublerBonus = 0;
        SetText(coinBonus, "Bonus: " + bonus + CoinSprite);
        var profile = Profile();
        if (bonus > 0)
        {
            if (profile != null) profile.SetCoins(bonus);
            else Log.Error($"LevelController: no SaveLoad on \"{GameObject.Name}\"; the bonus of {bonus} coins is not paid");
        }
        CloseOfferWindow();
        SetText(coinTotal, "Total: " + (profile != null ? profile.coins : 0) + CoinSprite);
    }

    /// <summary>The level-skip video paid out: the day's skip is used, the level counts as won and the next one unlocks.</summary>
    public void LevelSkipCallback()
    {
        var profile = Profile();
        profile?.UsedRewardedLevelSkip();
        isWin = true;
        SetStageLine();
        SetText(levelCompleteText, WonText);
        ApplyLayout(LevelOverLayout.WonBySkip);
        int next = Math.Min(currentLevel + 1, LevelCount);
        if (profile != null && profile.levelReached < next) profile.SetLevelReached(next);
        CloseOfferWindow();
    }

    /// <summary>Closes the offer pop-up and pays any coins not paid yet (normally none: the attempt's coins are paid when the screen opens).</summary>
    public void CloseOfferWindow()
    {
        Show(offerWindow, false);
        doublerBonus = 0; // turned down (or paid): a late reward adds nothing
        _session?.PayOutstanding();
    }

    /// <summary>Shows the level select panel over an emptied level-over screen (also during play, from the in-run button).</summary>
    public void OpenLevelSelect()
    {
        Show(levelSelectObject, true);
        Show(levelOverScreen, true);
        if (levelOverCG != null) levelOverCG.Alpha = 1f;
        Show(levelCompleteText?.GameObject, false);
        Show(nextLevelButton, false);
        Show(retryLevelButton, false);
        Show(modeSwitchButton, false);
        Show(gameCompleteText, false);
        Show(gameCompleteEndlessButton, false);
        Show(levelProgressHolder, false);
        Show(levelProgressDot, false);
        Show(levelSelectButton, false);
        Show(watchReplayButton, false);
        Show(nextLevelText?.GameObject, false);
        Show(settingsButton, false);
        Show(dailyChallengesButton, false);
        ShowResultPanels(false);
    }

    /// <summary>Hides the level select: back to the level-over screen as it was, or, opened during play, back to the run.</summary>
    public void CloseLevelSelect()
    {
        Show(levelSelectObject, false);
        if (!InLevelOver)
        {
            Show(levelOverScreen, false);
            return;
        }
        SetText(levelCompleteText, isWin ? WonText : LostText);
        ApplyLayout(!isWin ? LevelOverLayout.Lost : currentLevel < LevelCount ? LevelOverLayout.Won : LevelOverLayout.WonLastLevel);
        Show(settingsButton, true);
        Show(dailyChallengesButton, true);
        ShowResultPanels(true);
        Show(levelCompleteText?.GameObject, true);
    }

    /// <summary>The settings button: the settings screen in place of this one.</summary>
    public void OpenGameSettings()
    {
        Log.Log("OpenGameSettings");
        if (settingsScreen == null)
        {
            // Hiding this screen with nothing to show instead would strand the player.
            Log.Log("LevelController: no settings screen in this scene");
            return;
        }
        Show(levelOverScreen, false);
        Show(settingsScreen, true);
    }

    /// <summary>The garage button: the garage screen in place of this one.</summary>
    public void OpenGarage()
    {
        Log.Log("OpenGarage");
        if (garage == null || garageScreen == null)
        {
            // Hiding this screen with nothing to show instead would strand the player.
            Log.Log("LevelController: no garage in this scene");
            return;
        }
        garage.OnOpenScreen();
        Show(levelOverScreen, false);
        Show(garageScreen, true);
    }

    // The coins, the time and the stunts of the attempt: up with the result, away under the level select.
    private void ShowResultPanels(bool on)
    {
        Show(coinsInfo, on);
        Show(timeInfo, on);
        Show(stuntsInfo, on);
    }

    // The profile the campaign was given, while it is there.
    private SaveLoad? Profile() => saveLoad != null && !saveLoad.IsDestroyed ? saveLoad : null;

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
