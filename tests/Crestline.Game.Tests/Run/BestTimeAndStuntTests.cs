using Crestline.Engine.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Tests.Scenes;

namespace Crestline.Game.Tests.Run;

/// <summary>
/// A run's game time and its stunts in the real main scene: the time is the run's fixed steps, a finished
/// level keeps its best and shows it on the level-over card and its level button; stunts are tallied, paid
/// once with the run's coins and listed on both modes' cards.
/// </summary>
public class BestTimeAndStuntTests
{
    private const float Frame = GameLaunch.Frame;

    private static (Scene scene, RunSession run, LevelController levels, SaveLoad profile) Launch(bool endless, int coins = 0)
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Ana", endless: endless, coins: coins), seed: 3);
        var c = scene.Find("Controller");
        return (scene, c.GetComponent<RunSession>(), c.GetComponent<LevelController>(), c.GetComponent<SaveLoad>());
    }

    private static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++) scene.Tick(Frame);
    }

    private static void Retry(Scene scene, RunSession run, LevelController levels)
    {
        levels.offerWindow?.SetActive(false);
        levels.RetryLevelButton();
        for (int i = 0; i < 600 && (run.Restarting || !run.IsLive); i++) scene.Tick(Frame);
        Assert.True(run.IsLive, "the retried level did not begin");
    }

    [Fact]
    public void A_finished_level_keeps_its_best_time_from_the_fixed_steps_and_shows_it_on_the_card_and_its_button()
    {
        var (scene, run, levels, profile) = Launch(endless: false);
        Assert.Equal(RunMode.Challenge, run.Mode);
        int level = run.Level;
        // Waiting at the start line is not timed: the clock starts when the car moves.
        Frames(scene, 120);
        Assert.Equal(0, run.Steps);
        var driver = new Crestline.Game.Content.Testing.ScriptedDriver(scene);
        int moving = -1;
        for (int f = 0; f < 240; f++)
        {
            driver.Drive();
            scene.Tick(Frame);
            if (moving < 0 && run.Steps > 0) moving = f;
        }
        Assert.InRange(moving, 0, 60);
        // Frames of 1/60 s are fixed steps of 0.02 s: the time comes from the steps, not the wall clock.
        Assert.InRange(run.Steps, (240 - moving) * 5 / 6 - 2, (240 - moving) * 5 / 6 + 2);
        int steps = run.Steps;
        var first = run.End(RunOutcome.Finished);
        Assert.Equal(RunSession.StepsToHundredths(steps, 0.02f), first.Time);
        Assert.Equal(steps * 2, first.Time);
        Assert.True(first.NewBestTime);
        Assert.Equal(first.Time, first.BestTime);
        Assert.Equal(first.Time, profile.LevelBest(level));
        Assert.Equal(first.Time, scene.Services.Preferences.GetInt(ProfileKeys.LevelBest(level)));
        Assert.Equal(("TIME", RunLabels.Time(first.Time), LevelController.NewBestText), (levels.timeCaption.Text, levels.timeText.Text, levels.bestTimeText.Text));

        // Slower: the best stays, and the card says what it is.
        Retry(scene, run, levels);
        for (int f = 0; f < 400; f++) { driver.Drive(); scene.Tick(Frame); }
        var slower = run.End(RunOutcome.Finished);
        Assert.True(slower.Time > first.Time);
        Assert.False(slower.NewBestTime);
        Assert.Equal(first.Time, slower.BestTime);
        Assert.Equal("Best: " + RunLabels.Time(first.Time), levels.bestTimeText.Text);

        // A wreck keeps no time, however quick; its card shows the best to beat.
        Retry(scene, run, levels);
        for (int f = 0; f < 60; f++) { driver.Drive(); scene.Tick(Frame); }
        var lost = run.End(RunOutcome.Wrecked);
        Assert.False(lost.NewBestTime);
        Assert.Equal(first.Time, profile.LevelBest(level));
        Assert.Equal(("BEST", RunLabels.Time(first.Time)), (levels.timeCaption.Text, levels.timeText.Text));

        // The level select's button for the level shows its best.
        levels.OpenLevelSelect();
        Frames(scene, 2);
        var select = levels.levelSelectObject.GetComponent<LevelSelectController>();
        var button = select.GetType().GetField($"button{(level - 1) % 5 + 1}").GetValue(select) as Crestline.Engine.UI.Button;
        var best = button.GameObject.Transform.Find("Best Time").GameObject.GetComponent<Crestline.Engine.UI.Label>();
        Assert.Equal(RunLabels.Time(first.Time), best.Text);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Stunts_are_tallied_while_the_run_is_live_paid_once_with_its_end_and_listed_on_the_game_over_card()
    {
        var (scene, run, _, profile) = Launch(endless: true);
        var gameOver = scene.Find("Controller").GetComponent<GameOver>();
        var called = new List<Stunt>();
        run.StuntDone += (_, s) => called.Add(s);
        Frames(scene, 30);
        run.Perform(Stunt.Flip);
        run.Perform(Stunt.BigAir);
        run.Perform(Stunt.Flip);
        Assert.Equal(new StuntTally(2, 1, 0), run.Stunts);
        Assert.Equal(new[] { Stunt.Flip, Stunt.BigAir, Stunt.Flip }, called);
        int expectedStuntCoins = 2 * Stunts.Bonus(Stunt.Flip) + Stunts.Bonus(Stunt.BigAir);
        Assert.Equal(expectedStuntCoins, run.Stunts.Coins);

        int before = profile.coins;
        var result = run.End(RunOutcome.Wrecked);
        int rank = int.Parse(gameOver.finishPosText.Text.TrimStart('#'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(GameOver.RankCoins(rank) + result.DistanceMiles + expectedStuntCoins, result.CoinsPaid);
        Assert.Equal(before + result.CoinsPaid, profile.coins);
        Assert.Equal(run.Stunts, result.Stunts);
        Assert.Equal("Stunts: 3 for " + expectedStuntCoins + GameOver.CoinSprite, gameOver.stuntCoinText.Text);

        // A car tumbling behind the card does no stunts, and nothing more is owed.
        run.Perform(Stunt.NearWreck);
        Assert.Equal(new StuntTally(2, 1, 0), run.Stunts);
        Assert.Equal(0, run.CoinsOwed);
        Assert.Equal(3, called.Count);
    }

    [Fact]
    public void A_levels_stunts_are_paid_with_its_coins_and_listed_on_its_card()
    {
        var (scene, run, levels, profile) = Launch(endless: false);
        Frames(scene, 30);
        run.Perform(Stunt.NearWreck);
        run.Perform(Stunt.NearWreck);
        int before = profile.coins;
        var result = run.End(RunOutcome.Finished);
        Assert.Equal(result.CoinsCollected + 2 * Stunts.Bonus(Stunt.NearWreck), result.CoinsPaid);
        Assert.Equal(before + result.CoinsPaid, profile.coins);
        Assert.Equal("Close call x2  +" + 2 * Stunts.Bonus(Stunt.NearWreck), levels.stuntsText.Text);
        // The coin doubler doubles the coins picked up, not the stunts.
        Assert.Equal(result.CoinsCollected, levels.doublerBonus);
    }

    [Theory]
    [InlineData(0, 0, 0, "No stunts", "Stunts: none")]
    [InlineData(1, 0, 0, "Flip  +10", "Stunts: 1 for 10")]
    [InlineData(2, 1, 1, "Flip x2  +20\nBig air  +5\nClose call  +10", "Stunts: 4 for 35")]
    public void The_cards_list_what_was_done(int flips, int airs, int saves, string levelCard, string gameOverLine)
    {
        var tally = new StuntTally(flips, airs, saves);
        Assert.Equal(levelCard, tally.Lines());
        Assert.Equal(gameOverLine, GameOver.StuntLine(tally).Replace(GameOver.CoinSprite, ""));
    }

    [Theory]
    [InlineData(0, "--")]
    [InlineData(7, "0:00.07")]
    [InlineData(4_231, "0:42.31")]
    [InlineData(6_000, "1:00.00")]
    [InlineData(123_456, "20:34.56")]
    public void Times_read_like_a_stopwatch(int hundredths, string text) => Assert.Equal(text, RunLabels.Time(hundredths));
}
