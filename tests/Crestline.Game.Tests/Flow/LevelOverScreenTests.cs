/*
 * Checks the screen shown when a campaign level ends: its buttons and lines, the coins paid, the
 * video offers and the unlocking of levels. The shared rig starts a scene, and its EndAttempt
 * finishes a level as won or lost; tests then press buttons or call the level controller's
 * callbacks, as a watched video would. Coins are paid when the screen opens, and an offer can only
 * add to them or turn a loss into a win. The skip offer comes by chance after a loss, so tests
 * that need a fixed outcome use up the day's skip or open the offer themselves.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;
using static Crestline.Game.Tests.Flow.ChallengeScreensRig;

namespace Crestline.Game.Tests.Flow;

public class LevelOverScreenTests
{
    /// <summary>
    /// The sprite tag that follows amounts of coins in the texts, spelled out so the tests compare
    /// the full line.
    /// </summary>
    private const string Coin = "<sprite=\"coin-spin\" index=2>";

    // The shown elements of each end: next, stage line, retry, mode switch, game complete (line and endless button), stage bar and marker.
    [Theory]
    [InlineData("won", 7, "Stage complete!", true, true, false, true, false, true)]
    [InlineData("won", 49, "Stage complete!", true, true, false, true, false, true)]
    [InlineData("won", 50, "Stage complete!", false, false, false, false, true, false)]
    [InlineData("lost", 12, "Try again!", false, true, true, true, false, true)]
    [InlineData("lost", 50, "Try again!", false, true, true, true, false, true)]
    [InlineData("skipped", 9, "Stage complete!", true, true, false, true, false, true)]
    public void Each_end_of_an_attempt_shows_its_own_buttons_and_lines(string end, int level, string result,
        bool next, bool stageLine, bool retry, bool mode, bool complete, bool bar)
    {
        var rig = Start();
        rig.Profile.UsedRewardedLevelSkip(); // no chance draw of the skip offer here
        // A skipped level is first lost and then turned into a win by the callback, so this row
        // needs the day's skip unused again.
        if (end == "skipped") rig.Profile.rewardedLevelSkipUsedToday = false;
        rig.EndAttempt(level, won: end == "won");
        if (end == "skipped") rig.Levels.LevelSkipCallback();
        var l = rig.Levels;

        Assert.True(l.InLevelOver);
        Assert.True(Shown(l.levelOverScreen));
        Assert.True(l.fadeInLevelOver);
        Assert.Equal(result, l.levelCompleteText.Text);
        // The values for "complete" and "bar" appear twice because each governs a pair: the final
        // line with its endless button, and the stage bar with its marker.
        Assert.Equal(
            (next, stageLine, retry, mode, complete, complete, bar, bar),
            (Shown(l.nextLevelButton), Shown(l.nextLevelText.GameObject), Shown(l.retryLevelButton), Shown(l.modeSwitchButton),
             Shown(l.gameCompleteText), Shown(l.gameCompleteEndlessButton), Shown(l.levelProgressHolder), Shown(l.levelProgressDot)));
        // These belong to the screen whatever the result, so they are checked outside the table of
        // rows.
        Assert.True(Shown(l.levelSelectButton));
        Assert.True(Shown(l.settingsButton) && Shown(l.dailyChallengesButton) && Shown(l.coinsInfo));
        Assert.False(Shown(l.levelSelectObject));
        // A win opens the coin doubler; the skip closes its own offer; a loss with the day's skip used offers nothing.
        Assert.Equal(end == "won", Shown(l.offerWindow));
    }

    /// <summary>
    /// Stages are five levels long. The marker's place is (level - 1) % 5, from -250 at the first
    /// to 249 at the last: level 12 gives 1 and stands at -125. The line looks one level ahead, so
    /// level 5 names Finland 1, where level 6 lies, while its marker is still on the fifth place.
    /// </summary>
    [Theory]
    [InlineData(1, "Next: Sahara 1", -250f)]
    [InlineData(4, "Next: Sahara 1", 124.5f)]
    [InlineData(5, "Next: Finland 1", 249f)]
    [InlineData(6, "Next: Finland 1", -250f)]
    [InlineData(12, "Next: Wales 1", -125f)]
    [InlineData(18, "Next: Monaco 1", 0f)]
    [InlineData(20, "Next: USA 1", 249f)]
    [InlineData(25, "Next: Sahara 2", 249f)]
    [InlineData(33, "Next: Finland 2", 0f)]
    [InlineData(36, "Next: Wales 2", -250f)]
    [InlineData(44, "Next: Monaco 2", 124.5f)]
    [InlineData(49, "Next: USA 2", 124.5f)]
    [InlineData(50, "Final level", 249f)]
    public void The_stage_line_names_the_next_levels_stage_and_the_marker_stands_on_the_levels_place(int level, string line, float x)
    {
        var rig = Start();
        var dot = rig.Levels.levelProgressDot.GetComponent<RectTransform>();
        // Kept so the test can show that the marker moves sideways only.
        float y = dot.AnchoredPosition.Y;
        rig.Levels.currentLevel = level;
        rig.Levels.SetStageLine();
        Assert.Equal(line, rig.Levels.nextLevelText.Text);
        Assert.Equal(x, dot.AnchoredPosition.X);
        Assert.Equal(y, dot.AnchoredPosition.Y);
    }

    /// <summary>
    /// Levels run from 1 to 50; the numbers next to either end give an empty text and no exception.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(51, "")]
    public void A_level_outside_the_campaign_has_no_stage_line(int level, string line) => Assert.Equal(line, LevelController.NextStageText(level));

    [Theory]
    [InlineData(false, 120, 0)]   // closed: the coins collected
    [InlineData(true, 240, 120)]  // video watched: twice that, the bonus line shows the extra
    public void A_won_level_pays_its_coins_at_once_and_the_coin_doubler_adds_the_bonus(bool watched, int paid, int bonus)
    {
        var rig = Start();
        // The 1000 coins held beforehand make the total of 1120 differ from the 120 collected, so
        // a mix-up of the two lines would show.
        rig.Profile.SetCoins(1000);
        rig.EndAttempt(7, won: true, coins: 120);
        var l = rig.Levels;

        Assert.Equal("Collected: 120" + Coin, l.coinsCollected.Text);
        Assert.Equal("Bonus: 0 " + Coin, l.coinBonus.Text);
        Assert.Equal("Total: 1120" + Coin, l.coinTotal.Text);
        Assert.Equal("Bonus Reward!", l.offerTitle.Text);
        Assert.Equal("Great job!\nClaim your bonus reward by watching a short video!\n\nBONUS COINS: 120", l.offerText.Text);
        Assert.Equal("Claim Bonus", l.offerButtonText.Text);
        Assert.True(l.offerIsCoinDoubler && Shown(l.bonusImage) && !Shown(l.skipImage));
        // Paid and saved while the offer is still open: closing the game now loses nothing.
        Assert.Equal(1120, rig.Profile.coins);
        Assert.Equal(1120, rig.Scene.Services.Preferences.GetInt("coins"));

        if (watched) l.CoinDoublerCallback();
        else rig.Press(rig.Scene.Find("Offer Close Button"));

        Assert.False(Shown(l.offerWindow));
        Assert.Equal(1000 + paid, rig.Profile.coins);
        Assert.Equal(1000 + paid, rig.Scene.Services.Preferences.GetInt("coins"));
        // Nothing may stay owed once the offer is settled, or a later payment could hand out the
        // same coins again.
        Assert.Equal(0, l.Session.CoinsOwed);
        // The untouched line has a space before the coin sprite and the one written after the
        // video has none, hence two formats.
        Assert.Equal(watched ? $"Bonus: {bonus}{Coin}" : "Bonus: 0 " + Coin, l.coinBonus.Text);
        if (watched) Assert.Equal($"Total: {1000 + paid}{Coin}", l.coinTotal.Text);

        // Closing again, or a late second reward, pays nothing more.
        l.CloseOfferWindow();
        // In the closed row this is a reward arriving after the offer was turned down; in the
        // watched row it is a second one. Neither may change the balance.
        l.CoinDoublerCallback();
        Assert.Equal(1000 + paid, rig.Profile.coins);
    }

    [Fact]
    public void The_coin_doubler_opens_on_a_win_without_coins_too()
    {
        var rig = Start();
        // No coins are passed, so the offer opens with a bonus of 0; a win is enough to open it.
        rig.EndAttempt(3, won: true);
        Assert.True(Shown(rig.Levels.offerWindow));
        Assert.EndsWith("BONUS COINS: 0", rig.Levels.offerText.Text);
    }

    [Theory]
    [InlineData("no offer")]
    [InlineData("offer closed")]
    [InlineData("offer closed twice")]
    [InlineData("skip watched")]
    public void A_lost_level_pays_its_coins_exactly_once_however_the_skip_offer_goes(string how)
    {
        var rig = Start();
        rig.Profile.SetCoins(500);
        rig.Profile.SetLevelReached(9);
        // Using up the skip beforehand rules out a chance offer in the row that wants none.
        if (how == "no offer") rig.Profile.UsedRewardedLevelSkip();
        rig.EndAttempt(9, won: false, coins: 35);
        var l = rig.Levels;
        Assert.Equal(535, rig.Profile.coins); // paid as the screen opens
        Assert.Equal("Total: 535" + Coin, l.coinTotal.Text);
        Assert.Equal(0, l.Session.CoinsOwed);

        // Opens the skip offer directly, so the test doesn't depend on the draw; the argument
        // false selects the skip and not the coin doubler.
        if (how != "no offer") l.OpenOfferWindow(false);
        if (how.StartsWith("offer closed")) rig.Press(rig.Scene.Find("Offer Close Button"));
        if (how == "offer closed twice") l.CloseOfferWindow();
        if (how == "skip watched") l.LevelSkipCallback();

        Assert.Equal(535, rig.Profile.coins);
        Assert.False(Shown(l.offerWindow));
        // Watching the skip counts as winning level 9 and unlocks 10, while the coins stay at 535
        // because the loss has already paid them.
        Assert.Equal(how == "skip watched" ? 10 : 9, rig.Profile.levelReached);
        Assert.Equal(how == "skip watched", l.isWin);
        // Closing the offer leaves the day's skip available. It is spent in the "skip watched" row
        // by the callback and in the "no offer" row by the setup.
        Assert.Equal(how != "offer closed" && how != "offer closed twice", rig.Profile.rewardedLevelSkipUsedToday);
    }

    [Fact]
    public void The_skip_offer_reads_as_the_skip_and_shows_its_own_picture()
    {
        var rig = Start();
        rig.EndAttempt(4, won: false);
        rig.Levels.OpenOfferWindow(false);
        var l = rig.Levels;
        Assert.Equal("Skip Level!", l.offerTitle.Text);
        Assert.Equal("Having trouble?\nOnce per day you can skip a stage by watching a short video!", l.offerText.Text);
        Assert.Equal("Use Skip", l.offerButtonText.Text);
        Assert.True(!l.offerIsCoinDoubler && Shown(l.skipImage) && !Shown(l.bonusImage));
    }

    [Theory]
    [InlineData(12, false, 100)] // the draw comes up about one loss in three
    [InlineData(12, true, 0)]    // never once the day's skip is used
    [InlineData(50, false, 0)]   // never on the last level
    public void The_skip_offer_comes_by_chance_only_while_the_days_skip_is_unused_and_not_on_the_last_level(int level, bool usedToday, int percentOfferedAbout)
    {
        // A fixed seed makes the draws the same on each run, so the count below can't fail by bad
        // luck.
        var rig = Start(seed: 42);
        if (usedToday) rig.Profile.UsedRewardedLevelSkip();
        int offered = 0;
        const int attempts = 300;
        for (int i = 0; i < attempts; i++)
        {
            // Closes an offer left from the previous attempt, which would otherwise be counted
            // again.
            rig.Levels.CloseOfferWindow();
            rig.EndAttempt(level, won: false);
            if (Shown(rig.Levels.offerWindow)) offered++;
        }
        // The accepted range is 60 to 150 of 300, wide enough for a change in the order of draws
        // but not for an offer that comes always or never.
        if (percentOfferedAbout == 0) Assert.Equal(0, offered);
        else Assert.InRange(offered, attempts / 5, attempts / 2); // one in three is 100 of 300
    }

    /// <summary>
    /// The level reached becomes the higher of its old value and level + 1, capped at 50: winning
    /// 12 with 20 reached compares 13 with 20 and keeps 20.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 8)]    // first win of a level unlocks the next
    [InlineData(12, 20, 20)] // a replay of an earlier level leaves the level reached alone
    [InlineData(49, 49, 50)]
    [InlineData(50, 50, 50)] // the last level: nothing after it
    public void A_win_unlocks_the_next_level_and_never_lowers_the_level_reached(int level, int reached, int after)
    {
        var rig = Start();
        rig.Profile.SetLevelReached(reached);
        rig.EndAttempt(level, won: true);
        Assert.Equal(after, rig.Profile.levelReached);
        Assert.Equal(after, rig.Scene.Services.Preferences.GetInt("levelReached"));
    }

    [Fact]
    public void A_loss_unlocks_nothing()
    {
        var rig = Start();
        // Level 7 is the highest one reached, so a win here would unlock 8 and a wrong unlock
        // would be seen.
        rig.Profile.SetLevelReached(7);
        rig.EndAttempt(7, won: false);
        Assert.Equal(7, rig.Profile.levelReached);
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 7)]
    [InlineData(true, 50)]
    public void The_level_select_empties_the_screen_and_closing_it_puts_the_same_screen_back(bool won, int level)
    {
        var rig = Start();
        // Keeps the skip offer from appearing by chance after the loss; the coin doubler of the
        // won rows is closed below.
        rig.Profile.UsedRewardedLevelSkip();
        rig.EndAttempt(level, won);
        var l = rig.Levels;
        l.CloseOfferWindow();
        GameObject[] elements =
        {
            l.levelCompleteText.GameObject, l.nextLevelText.GameObject, l.nextLevelButton, l.retryLevelButton, l.modeSwitchButton,
            l.gameCompleteText, l.gameCompleteEndlessButton, l.levelProgressHolder, l.levelProgressDot, l.levelSelectButton,
            l.settingsButton, l.dailyChallengesButton, l.coinsInfo,
        };
        // Which elements show depends on the result and the level, so the state is recorded and
        // compared later, element by element in the same order.
        var before = elements.Select(Shown).ToArray();

        rig.Press(l.levelSelectButton);
        Assert.True(Shown(l.levelSelectObject));
        // The end of the attempt starts a fade-in; opening the level select must leave the group
        // fully opaque.
        Assert.Equal(1f, l.levelOverCG.Alpha);
        Assert.All(elements, e => Assert.False(Shown(e), e.Name + " is still shown under the level select"));

        rig.Press(rig.Scene.Find("Close Level Select Button"));
        Assert.False(Shown(l.levelSelectObject));
        Assert.True(Shown(l.levelOverScreen));
        Assert.Equal(before, elements.Select(Shown).ToArray());
    }

    [Fact]
    public void Settings_and_garage_without_their_screens_leave_the_level_over_screen_up()
    {
        var rig = Start();
        rig.EndAttempt(3, won: false);
        // With no settings screen assigned the call is logged but must not hide this screen, or
        // the player would be left with nothing to press.
        rig.Levels.OpenGameSettings();
        rig.Levels.OpenGarage();
        Assert.True(Shown(rig.Levels.levelOverScreen));
        Assert.Contains("OpenGameSettings", rig.Scene.Log.Lines);
        Assert.Contains("OpenGarage", rig.Scene.Log.Lines);

        var settings = rig.Scene.CreateObject("Settings Screen");
        settings.SetActive(false);
        // Once a screen is assigned, the same call makes the switch, which shows that the missing
        // screen was what held it back.
        rig.Levels.settingsScreen = settings;
        rig.Levels.OpenGameSettings();
        Assert.False(Shown(rig.Levels.levelOverScreen));
        Assert.True(Shown(settings));
    }
}
