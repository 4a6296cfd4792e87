using System.Numerics;
using Crestline.Engine.Audio;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;
using Crestline.Game.Services;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Flow;

public class GameOverTests
{
    /// <summary>
    /// Taken from GameOver itself, so the expected coin lines follow the constant if the sprite
    /// mark changes.
    /// </summary>
    private const string Coin = GameOver.CoinSprite;

    /// <summary>
    /// The rows pin both sides of several band edges, where an off-by-one would show: rank 10 still
    /// pays 2250 and rank 11 drops to 1800, while rank 99 pays 250 and rank 100 nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 4500)]
    [InlineData(2, 3750)]
    [InlineData(3, 3000)]
    [InlineData(4, 2250)]
    [InlineData(10, 2250)]
    [InlineData(11, 1800)]
    [InlineData(30, 1500)]
    [InlineData(31, 1300)]
    [InlineData(50, 1200)]
    [InlineData(51, 1000)]
    [InlineData(70, 900)]
    [InlineData(71, 750)]
    [InlineData(90, 500)]
    [InlineData(91, 250)]
    [InlineData(99, 250)]
    [InlineData(100, 0)]
    public void Rank_coins_follow_the_table(int rank, int coins) => Assert.Equal(coins, GameOver.RankCoins(rank));

    /// <summary>
    /// The rank above sits at index rank - 2, because ranks start at 1 and the list at 0. Rank 100
    /// therefore reads index 98, and 61 - 24 leaves 37, shown as 00.37. Ranks 1 and 2 get the
    /// congratulation instead of a gap.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, false, "Congratulations!")]
    [InlineData(2, 0, 0, false, "Congratulations!")]
    [InlineData(100, 0, 0, false, "#99 in 00.61km")]      // the last built-in result is 61
    [InlineData(100, 24, 15, false, "#99 in 00.37km")]    // exact hundredths: 37 reads 00.37
    [InlineData(3, 0, 0, false, "#2 in 99.99km")]         // a gap of two digits and more
    public void The_gap_line_names_the_rank_above_and_the_distance_to_it(int rank, int km, int miles, bool inMiles, string expected)
    {
        // Entry 1 is the result at rank 2, so rank 3 with no distance run gives the widest gap the
        // two-digit format holds.
        var list = BuiltInResults.Distances();
        list[1] = 9999;
        Assert.Equal(expected, GameOver.GapText(rank, list, km, miles, inMiles));
    }

    [Fact]
    public void With_miles_the_gap_uses_the_mile_distance_and_ends_in_mi()
    {
        // GapText is handed a list already in miles and does not convert it. The run's 16 km
        // hundredths must be ignored: 38 - 10 gives 28, whereas mixing units would give 22.
        var list = BuiltInResults.Distances().Select(Leaderboard.ToMiles).ToArray();
        // The last result, 61 hundredths of a km, is 38 hundredths of a mile.
        Assert.Equal("#99 in 00.28mi", GameOver.GapText(100, list, 16, 10, inMiles: true));
    }

    [Theory]
    [InlineData(1500, 932, 1200, false, "PB: 15.00km", true)]   // a better run is stored and shown
    [InlineData(1200, 746, 1200, false, "PB: 12.00km", false)]  // equal is not a new best
    [InlineData(500, 311, 1200, false, "PB: 12.00km", false)]   // the stored best is shown
    [InlineData(1500, 932, 1200, true, "PB: 09.32mi", true)]    // a new best in miles shows the mile distance
    [InlineData(500, 311, 1609, true, "PB: 10.00mi", false)]    // the stored km best converted for show
    public void The_personal_best_line_names_its_unit(int km, int miles, int stored, bool inMiles, string expected, bool newBest)
    {
        Assert.Equal(expected, GameOver.PersonalBestText(km, miles, stored, inMiles, out bool isNew));
        Assert.Equal(newBest, isNew);
    }

    // A crash right after the run end must not lose the best while keeping the coins.
    [Theory]
    [InlineData(1500, 1500)]
    [InlineData(300, 1200)]
    public void A_new_best_reaches_the_disk_together_with_the_coins(int km, int bestAfter)
    {
        var run = RunEndScene.Start(name: "Ridge", coins: 10, personalBest: 1200);
        var store = run.Scene.Services.Preferences;
        store.Flush();
        run.EndRun(rank: 90, km: km);
        Assert.False(store.IsDirty, "the run end left profile changes unwritten");
        Assert.Equal(bestAfter, store.GetInt(Crestline.Game.Profile.ProfileKeys.PersonalBest));
        Assert.Equal(run.SaveLoad.coins, store.GetInt(Crestline.Game.Profile.ProfileKeys.Coins));
    }

    /// <summary>
    /// Characters are dropped, not replaced, so the neighbours close up. The accented letter in the
    /// third row goes too, which shows that only plain Latin letters pass.
    /// </summary>
    [Theory]
    [InlineData("Dune-Rider!", "DuneRider")]
    [InlineData("Max 2000", "Max 2000")]
    [InlineData("Zoë_@#", "Zo")]
    [InlineData("", "")]
    public void Only_letters_digits_and_spaces_stay_in_a_name(string typed, string kept) => Assert.Equal(kept, GameOver.FilterName(typed));

    [Fact]
    public void A_continued_run_is_paid_once_in_all_for_its_final_result()
    {
        var run = RunEndScene.Start(name: "Ridge", coins: 100);
        run.EndRun(rank: 57, km: 483, miles: 300);
        Assert.Equal(100 + 1000 + 300, run.SaveLoad.coins);
        Assert.Equal("Rank: 1000" + Coin, run.GameOver.rankCoinText.Text);
        Assert.Equal("Distance: 300" + Coin, run.GameOver.distCoinText.Text);
        Assert.Equal("Total: 1400" + Coin, run.GameOver.totalCoinText.Text);
        Assert.Equal(new[] { "continue", "continueRestart", "coins", "settings", "daily", "mode", "garage" }, run.Showing());

        run.GameOver.RequestContinue();
        run.Frames(1);
        Assert.False(run.GameOver.InGameOver);
        Assert.False(run.GameOver.Session.CanContinue);
        Assert.False(run.GameOver.gameOverScreen.ActiveSelf);

        run.EndRun(rank: 40, km: 805, miles: 500);
        // Rank 40 pays 1300 and 500 for distance; 1300 was already paid.
        Assert.Equal(100 + 1300 + 500, run.SaveLoad.coins);
        Assert.Equal(new[] { "restart", "coins", "settings", "daily", "mode", "garage" }, run.Showing());
    }

    /// <summary>
    /// Rank 100 is the place below the whole list. The rank line must read 0 while distance still
    /// pays its 12 coins, and the gap is 61 - 20 = 41.
    /// </summary>
    [Fact]
    public void A_run_that_passes_nobody_pays_no_rank_coins()
    {
        var run = RunEndScene.Start(name: "Ridge");
        run.EndRun(rank: 100, km: 20, miles: 12);
        Assert.Equal("Rank: 0" + Coin, run.GameOver.rankCoinText.Text);
        Assert.Equal("#100", run.GameOver.finishPosText.Text);
        Assert.Equal("#99 in 00.41km", run.GameOver.distToNextText.Text);
        Assert.Equal(12, run.SaveLoad.coins);
    }

    [Fact]
    public void A_new_player_names_themself_first_and_then_gets_the_end_buttons()
    {
        var run = RunEndScene.Start();
        run.EndRun(rank: 98, km: 70);
        Assert.Equal(new[] { "name", "nameEnter" }, run.Showing());

        var field = run.GameOver.inputTextBox.GetComponentInChildren<InputField>();
        var hintLabel = run.GameOver.nameHint.GetComponent<Label>();
        string hint = hintLabel.Text;
        // A name of spaces would be blank on every client's table once trimmed.
        foreach (var refused in new[] { GameOver.NamePlaceholder, "", "   ", " " + GameOver.NamePlaceholder + " " })
        {
            field.SetTextWithoutNotify(refused);
            run.GameOver.SendName(field);
            Assert.False(run.SaveLoad.nameSet);
            // OK without a name says what is missing and puts the caret in the field.
            Assert.Equal(GameOver.NameMissingText, hintLabel.Text);
            Assert.True(field.IsFocused);
            // Each press lights the request up again, so a repeated press is seen to be answered.
            Assert.Equal(AskingHint.FlashColor, hintLabel.Color);
            run.Frames((int)(AskingHint.FlashSeconds * 60) + 2);
            Assert.Equal(AskingHint.AskColor, hintLabel.Color);
        }

        field.SetTextWithoutNotify("  Dune Rider ");
        run.GameOver.SendName(field);
        Assert.True(run.SaveLoad.nameSet);
        Assert.Equal("Dune Rider", run.SaveLoad.username);
        Assert.Equal(new[] { "restart", "coins", "settings", "daily", "mode", "garage" }, run.Showing());
        Assert.Contains("Name set: Dune Rider", run.Log.Lines);
        // The score goes out at once (here there is no web client to take it).
        Assert.Contains("Score not sent: no web client", run.Log.Lines);
        Assert.Equal("Dune Rider", run.Leaderboard.playerName);
        Assert.Equal(hint, hintLabel.Text);
    }

    [Fact]
    public void The_name_field_empties_on_focus_filters_typing_and_gets_its_placeholder_back()
    {
        var run = RunEndScene.Start();
        run.EndRun(rank: 100, km: 10);
        var field = run.GameOver.inputTextBox.GetComponentInChildren<InputField>();
        Assert.Equal(GameOver.NamePlaceholder, field.Text);
        // Focus clears the placeholder so that typing starts from an empty field, and losing focus
        // while empty brings it back.
        field.ActivateInputField();
        Assert.Equal("", field.Text);
        // Assigning Text notifies the listeners as typing would, and that is what runs the filter.
        field.Text = "Red-Fox!";
        Assert.Equal("RedFox", field.Text);
        field.Text = "";
        field.DeactivateInputField();
        Assert.Equal(GameOver.NamePlaceholder, field.Text);
    }

    [Fact]
    public void A_restart_asked_for_while_the_last_one_still_fades_in_goes_through()
    {
        // The run is up (presses go through) while the black still clears: a restart then (the pause
        // card's, a mode switch's) must not leave the overlay pulled both ways for ever.
        var run = RunEndScene.Start(name: "Ridge");
        run.Frames(30);
        run.EndRun(rank: 60, km: 300);
        run.GameOver.Restart();
        for (int f = 0; f < 300 && run.GameOver.Session.Restarting; f++) run.Frames(1);
        Assert.False(run.GameOver.Session.Restarting);
        run.Frames(8);
        Assert.True(run.GameOver.Session.FadingFromBlack && run.GameOver.Session.BlackOverlay.Alpha is > 0f and < 1f,
            "the first restart's black had cleared already; the case needs it half clear");

        run.GameOver.Restart();
        run.Frames(180);
        Assert.False(run.GameOver.Session.Restarting || run.GameOver.Session.FadingToBlack || run.GameOver.Session.FadingFromBlack,
            $"wedged: restart {run.GameOver.Session.Restarting}, fades {run.GameOver.Session.FadingToBlack}/{run.GameOver.Session.FadingFromBlack}, overlay {run.GameOver.Session.BlackOverlay.Alpha}");
        Assert.Equal(0f, run.GameOver.Session.BlackOverlay.Alpha);
        Assert.Equal(0, run.Log.ErrorCount);
    }

    [Fact]
    public void Restart_pressed_twice_runs_once_behind_a_twenty_frame_fade()
    {
        var run = RunEndScene.Start(name: "Ridge");
        run.Frames(30);
        // Carry the car far down the road, so the ground streams on out there.
        var roster = run.Scene.Find("Controller").GetComponent<Crestline.Game.Vehicle.VehicleController>();
        foreach (var rb in roster.selectedVehicle.GetComponentsInChildren<Rigidbody2D>())
        {
            rb.Position += new Vector2(5000f, 60f);
            rb.Velocity = Vector2.Zero;
        }
        run.Frames(120);
        Assert.True(run.Scene.Rendering.MainCamera.Transform.Position.X > 4000f, $"camera at {run.Scene.Rendering.MainCamera.Transform.Position.X}");
        run.EndRun(rank: 60, km: 300);
        run.Scene.Physics.Gravity = new Vector2(0, -3f);
        int plays = run.GameOver.Session.Plays;
        var oldCar = run.Scene.Find("Controller").GetComponent<Crestline.Game.Vehicle.VehicleController>().selectedVehicle;

        run.GameOver.Restart();
        run.GameOver.Restart();
        Assert.True(run.GameOver.Session.Restarting);
        run.Frames(19);
        Assert.True(run.GameOver.Session.FadingToBlack);
        run.Frames(1);
        Assert.False(run.GameOver.Session.FadingToBlack);
        Assert.Equal(1f, run.GameOver.Session.BlackOverlay.Alpha);

        // The new car is on the road behind the black, its engine silent until the run is up.
        run.Frames(2);
        Assert.True(run.GameOver.Session.Restarting);
        var engine = roster.selectedVehicle.Transform.FindDeep("CarSound").GameObject.GetComponents<AudioSource>();
        Assert.All(engine, source => Assert.Equal(0f, source.Volume));
        for (int i = 0; i < 120 && run.GameOver.Session.Restarting; i++) run.Frames(1);
        run.Frames(1);
        Assert.Contains(engine, source => source.Volume > 0f);
        Assert.False(run.GameOver.Session.Restarting);
        Assert.Equal(plays + 1, run.GameOver.Session.Plays);
        Assert.True(oldCar.IsDestroyed);
        Assert.False(run.GameOver.InGameOver);
        Assert.True(run.GameOver.Session.CanContinue);
        Assert.False(run.GameOver.gameOverScreen.ActiveSelf);
        Assert.Equal(100, run.Leaderboard.playerRank);
        Assert.Equal(new Vector2(0, -9.81f), run.Scene.Physics.Gravity);
        Assert.NotNull(run.Scene.Find("MeshPiece"));

        run.Frames(25);
        Assert.Equal(0f, run.GameOver.Session.BlackOverlay.Alpha);
        Assert.False(run.GameOver.Session.FadingFromBlack);

        // The new car stands on new ground at the start, not on nothing.
        run.Frames(60);
        var body = run.Scene.Find("Controller").GetComponent<Crestline.Game.Vehicle.VehicleController>().vehicleBody.Transform.Position;
        Assert.InRange(body.X, -2f, 5f);
        Assert.InRange(body.Y, -0.5f, 3f);
    }

    [Fact]
    public void The_game_over_card_fades_in_over_twenty_frames_and_the_board_stands_still_meanwhile()
    {
        var run = RunEndScene.Start(name: "Ridge");
        run.EndRun(rank: 100, km: 0);
        run.GameOver.Session.Measure(5000, Leaderboard.ToMiles(5000));
        run.Frames(19);
        Assert.True(run.GameOver.fadeInGameOver);
        run.Frames(1);
        Assert.False(run.GameOver.fadeInGameOver);
        Assert.Equal(1f, run.GameOver.gameOverCG.Alpha);
        Assert.Equal(100, run.Leaderboard.playerRank);
    }

    /// <summary>
    /// This ending pays nothing, so the line must be 10 + 2000. It shows the live balance, not a
    /// sum fixed when the card opened.
    /// </summary>
    [Fact]
    public void Coins_earned_elsewhere_reach_the_balance_line_on_the_next_frame()
    {
        var run = RunEndScene.Start(name: "Ridge", coins: 10);
        run.EndRun(rank: 100, km: 0, miles: 0);
        run.SaveLoad.coins += 2000;
        run.Frames(1);
        Assert.Equal("Total: 2010" + Coin, run.GameOver.totalCoinText.Text);
    }

    [Theory]
    [InlineData(false)]   // the continue
    [InlineData(true)]    // the soft reset of the mode switch
    public void A_view_turned_upside_down_is_the_right_way_up_again_after_a_continue_or_a_soft_reset(bool softReset)
    {
        var run = RunEndScene.Start(name: "Ridge");
        var lens = run.Scene.Find("CM vcam1").GetComponent<FollowCamera>();
        lens.OrthographicSize = -GameOver.LensSize;
        run.Frames(2);
        Assert.Equal(-GameOver.LensSize, run.Scene.Rendering.MainCamera.OrthographicSize);

        run.EndRun(rank: 50, km: 1000);
        if (softReset) run.GameOver.Session.Leave();
        else run.GameOver.Continue();
        // The soft reset waits a tenth of a second for the ground to clear; the follow camera
        // hands the main camera its lens on every frame of it.
        run.Frames(12);
        Assert.False(run.GameOver.Session.Restarting);
        Assert.Equal(GameOver.LensSize, lens.OrthographicSize);
        Assert.Equal(GameOver.LensSize, run.Scene.Rendering.MainCamera.OrthographicSize);
    }
}
