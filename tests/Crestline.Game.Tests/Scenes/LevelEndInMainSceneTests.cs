/*
 * Plays the composed game frame by frame and checks what the player is left with when a level
 * ends, restarts or gives way to the other mode. Most tests begin in FinishLevelOne, which returns
 * with the level won and the bonus offer still up, so they close that offer before going on. They
 * then click buttons or call the controllers directly and tick until fades and respawns have
 * settled. The rest launch and drive a scene of their own. Each test owns its scene, and most end
 * by requiring that no error was logged.
 */
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Tests.Scenes;

/// <summary>The end of a challenge level in the whole game: the car, the counters, the coins, and every way off the level-over card.</summary>
public class LevelEndInMainSceneTests
{
    /// <summary>
    /// Run counts 60 frames to the second, so its durations hold only while this step is a sixtieth
    /// of a second.
    /// </summary>
    private const float Frame = GameLaunch.Frame;

    /// <summary>
    /// CoinsBefore is the balance the profile was launched with, not one read back after the win,
    /// so a payout can be measured against it.
    /// </summary>
    private sealed record Finished(Scene Scene, LevelController Levels, SaveLoad Profile, RaceStats Stats, int CoinsBefore);

    /// <summary>Level 1 driven by the scripted driver to its flag, the driver's finger lifted there.</summary>
    private static Finished FinishLevelOne(int coins = 300)
    {
        // The seed is fixed so that the drive does not depend on a random one, and the endless
        // mode is off so that the launch goes into the campaign.
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Ada", endless: false, coins: coins), seed: 5);
        var controller = scene.Find("Controller");
        var levels = controller.GetComponent<LevelController>();
        var driver = new ScriptedDriver(scene);
        // At most 5400 frames, 90 seconds of play. The loop stops at any level end, won or not.
        for (int f = 0; f < 60 * 90 && !levels.InLevelOver; f++)
        {
            driver.Drive();
            scene.Tick(Frame);
        }
        // InLevelOver is also true after a wreck, so isWin is needed to know that the flag was
        // reached.
        Assert.True(levels.InLevelOver && levels.isWin, "the scripted driver did not reach the flag of level 1");
        // A finger left down would go on driving, or disturb later presses. The extra tick lets
        // the scene see the release.
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
        return new Finished(scene, levels, controller.GetComponent<SaveLoad>(), controller.GetComponent<RaceStats>(), coins);
    }

    private static void Run(Scene scene, float seconds)
    {
        // 4 seconds give 240 ticks. The product is not rounded, so any part of a frame costs one
        // whole tick more.
        for (int f = 0; f < seconds * 60; f++) scene.Tick(Frame);
    }

    private static Button ButtonOf(GameObject go) => go.GetComponent<Button>();

    [Fact]
    public void At_the_flag_the_car_comes_to_rest_the_counters_stand_and_the_coins_are_paid_at_once()
    {
        var (scene, levels, profile, stats, before) = FinishLevelOne();
        // Takes the second word of the text and cuts it at the first markup bracket: a text shaped
        // like "x 12<y" gives 12. A change to the wording's order breaks this parse.
        int collected = int.Parse(levels.coinsCollected.Text.Split(' ')[1].Split('<')[0]);
        Assert.True(collected > 0, levels.coinsCollected.Text);
        // Paid and saved with the bonus offer still up: closing the game now loses nothing.
        Assert.True(levels.offerWindow.ActiveInHierarchy);
        // With the default 300 coins and, say, 12 collected, the live profile here and the stored
        // value below must both read 312.
        Assert.Equal(before + collected, profile.coins);
        Assert.Equal(before + collected, scene.Services.Preferences.GetInt(ProfileKeys.Coins));

        // Kept from the moment of the win, so that any distance counted while the car rolls on
        // shows up as a different text afterwards.
        string distance = stats.distanceText.Text;
        Run(scene, 4f);
        var body = PlayerView.CarBody(scene).GetComponent<Rigidbody2D>();
        // The body is simulated, so a small speed is tolerated instead of asking for exactly zero.
        Assert.True(body.Velocity.Length() < 0.5f, $"the car still moves at {body.Velocity} behind the result");
        // The pattern is false for null and for NaN as well, so only a measured gap under 3
        // passes.
        Assert.True(PlayerView.GroundGap(scene) is < 3f, $"the car left the level's ground: gap {PlayerView.GroundGap(scene)}");
        Assert.Equal(distance, stats.distanceText.Text);
        Assert.Equal("000", stats.speedText.Text);

        // Turning the bonus down pays nothing more; nor does a late reward.
        ButtonOf(scene.Find("Offer Close Button")).Click();
        // Called directly with the offer already closed, so the balance below shows whether a
        // refused bonus can still be added.
        levels.CoinDoublerCallback();
        Assert.Equal(before + collected, profile.coins);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    /// <summary>
    /// Each row pairs a button's object name with the name of the screen it must open. Both are
    /// looked up by name in the scene, so renaming either object means changing its row.
    /// </summary>
    public static TheoryData<string, string> CardButtons => new()
    {
        { "Settings Button", "Settings Screen" },
        { "Level Over Garage Button", "Garage Screen" },
    };

    [Theory]
    [MemberData(nameof(CardButtons))]
    public void The_cards_gear_and_garage_buttons_open_their_screens_and_closing_comes_back(string button, string screen)
    {
        var (scene, levels, _, _, _) = FinishLevelOne();
        ButtonOf(scene.Find("Offer Close Button")).Click();
        scene.Tick(Frame);

        // Searched from the card's own transform, so that a button of the same name elsewhere in
        // the scene cannot be picked instead.
        ButtonOf(levels.levelOverScreen.Transform.FindDeep(button).GameObject).Click();
        scene.Tick(Frame);
        var opened = scene.Find(screen);
        Assert.True(opened != null && opened.ActiveInHierarchy, $"{button} opened nothing");
        // The card has to give way while the screen is open. Closing must then bring it back with
        // the level still over, not start a new attempt.
        Assert.False(levels.levelOverScreen.ActiveInHierarchy);

        ButtonOf(opened.Transform.FindDeep("Close Button").GameObject).Click();
        scene.Tick(Frame);
        Assert.False(opened.ActiveInHierarchy);
        Assert.True(levels.levelOverScreen.ActiveInHierarchy && levels.InLevelOver);
        Assert.DoesNotContain(scene.Log.Lines, l => l.Contains("in this scene", StringComparison.Ordinal));
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Endless_from_the_card_starts_a_run_on_endless_ground()
    {
        var (scene, levels, _, _, _) = FinishLevelOne();
        ButtonOf(scene.Find("Offer Close Button")).Click();
        scene.Tick(Frame);
        ButtonOf(levels.modeSwitchButton).Click();
        // Three seconds leave time for the new car and ground to be in place before anything is
        // measured.
        Run(scene, 3f);

        var modes = scene.Find("Controller").GetComponent<GameModeSetter>();
        Assert.True(modes.GetComponent<Crestline.Game.Run.RunSession>().IsEndless);
        Assert.False(levels.InLevelOver || levels.levelOverScreen.ActiveInHierarchy);
        Assert.True(PlayerView.GroundGap(scene) is < 3f, $"no ground under the new car: gap {PlayerView.GroundGap(scene)}");

        // The first driver finished with the level. A new one drives 480 frames, eight seconds, so
        // the car has to cross ground laid ahead of it and not just stand on the first piece.
        var driver = new ScriptedDriver(scene);
        float startX = PlayerView.CarBody(scene).Transform.Position.X;
        for (int f = 0; f < 60 * 8; f++)
        {
            driver.Drive();
            scene.Tick(Frame);
        }
        // Looked up again instead of kept from before the drive, so the car measured is the one
        // the player has now.
        var body = PlayerView.CarBody(scene);
        Assert.True(body.Transform.Position.X > startX + 30, $"the car drove from {startX} to {body.Transform.Position.X} only");
        Assert.True(PlayerView.GroundGap(scene) is < 3f, $"the car left the endless ground: gap {PlayerView.GroundGap(scene)}");
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Endless_from_the_in_run_mode_button_after_the_level_restarts_starts_on_endless_ground()
    {
        // Played on from the flag, the endless ground stands where the level's camera last was; the
        // restarted level puts the car back at the start, where the in-run mode button shows again.
        var (scene, levels, _, _, _) = FinishLevelOne();
        ButtonOf(scene.Find("Offer Close Button")).Click();
        scene.Tick(Frame);
        levels.RetryLevelButton();
        // The wait covers the restart's fades, so the mode button is pressed in a level already
        // under way.
        Run(scene, 3f);
        Assert.False(levels.InLevelOver);
        var modeButton = scene.Find("In Game UI").Transform.FindDeep("Mode Button").GameObject;
        Assert.True(modeButton.ActiveInHierarchy, "the in-run mode button is not offered at the level's start");

        ButtonOf(modeButton).Click();
        Run(scene, 3f);
        Assert.True(scene.Find("Controller").GetComponent<GameModeSetter>().GetComponent<Crestline.Game.Run.RunSession>().IsEndless);
        Assert.True(PlayerView.GroundGap(scene) is < 3f, $"no ground under the new car: gap {PlayerView.GroundGap(scene)}");
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void A_level_restart_asked_for_while_the_last_one_still_fades_in_goes_through()
    {
        var (scene, levels, _, _, _) = FinishLevelOne();
        ButtonOf(scene.Find("Offer Close Button")).Click();
        scene.Tick(Frame);
        levels.RetryLevelButton();
        // Restarting drops before the picture is fully back. Waiting for that, at most 300 frames,
        // and then 8 more lands inside the fade from black.
        for (int f = 0; f < 300 && levels.Session.Restarting; f++) scene.Tick(Frame);
        Run(scene, 8f / 60f);
        // Guards the setup: if the fade's length changes and 8 frames no longer land part-way, the
        // test fails here instead of passing without trying the overlap.
        Assert.True(levels.Session.FadingFromBlack && levels.Session.BlackOverlay.Alpha is > 0f and < 1f, "the case needs the first restart's black half clear");

        // The pause card's restart, say, while the picture is still coming back.
        levels.Restart();
        Run(scene, 3f);
        // Any one of these flags left true would mean the second request got stuck between the two
        // fades.
        Assert.False(levels.Session.Restarting || levels.Session.FadingToBlack || levels.Session.FadingFromBlack,
            $"wedged: restart {levels.Session.Restarting}, fades {levels.Session.FadingToBlack}/{levels.Session.FadingFromBlack}, overlay {levels.Session.BlackOverlay.Alpha}");
        // Compared exactly, because the fade has to finish on zero and not merely come near it.
        Assert.Equal(0f, levels.Session.BlackOverlay.Alpha);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void A_locked_level_and_a_vehicle_too_dear_say_why_nothing_happens()
    {
        // Starting from no coins leaves only what level 1 paid, which must not be enough for
        // vehicle 1.
        var (scene, levels, profile, _, _) = FinishLevelOne(coins: 0);
        var notice = scene.Find(Notice.ObjectName).GetComponent<Notice>();
        ButtonOf(scene.Find("Offer Close Button")).Click();
        scene.Tick(Frame);

        // Level 2 is open now, level 3 is not.
        levels.OpenLevelSelect();
        scene.Tick(Frame);
        var third = scene.Find("Level Button 3");
        Assert.False(ButtonOf(third).Interactable);
        // Goes through a real pointer press, since the point is what a touch on a button that is
        // not interactable does.
        Press(scene, third);
        Assert.Equal("Level 3 is locked: finish level 2 first", notice.Shown);
        // The showing time and the fade, plus a fifth of a second of slack, after which the notice
        // must be gone.
        Run(scene, Notice.ShowSeconds + Notice.FadeSeconds + 0.2f);
        Assert.Null(notice.Shown);

        var garage = scene.Find("Controller").GetComponent<Garage>();
        // Read after the level's payout, because the notice names the shortfall: a price of 500
        // with 40 coins held would give 460.
        int coins = profile.coins;
        garage.SelectVehicle(1);
        Assert.Equal(Garage.CannotAffordText(garage.Vehicles[1].Price - coins, parts: false), notice.Shown);
        Assert.Equal(coins, profile.coins);
        garage.SelectVehicle(7);
        // This vehicle is paid for in parts. Nothing is subtracted, so the whole price is expected
        // as the shortfall.
        Assert.Equal(Garage.CannotAffordText(garage.Vehicles[7].Price, parts: true), notice.Shown);
    }

    [Fact]
    public void Closing_the_garage_opened_during_an_endless_run_pays_the_distance_driven_first()
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Ada", endless: true, coins: 50), seed: 5);
        var controller = scene.Find("Controller");
        var profile = controller.GetComponent<SaveLoad>();
        var stats = controller.GetComponent<RaceStats>();
        var driver = new ScriptedDriver(scene);
        for (int f = 0; f < 60 * 10; f++)
        {
            driver.Drive();
            scene.Tick(Frame);
        }
        scene.Input.ReleaseAll();
        // Read before the garage closes, since closing starts a fresh run and sets the distance
        // back to zero.
        int earned = stats.DistanceMiles;
        Assert.True(earned > 0);

        var garage = controller.GetComponent<Garage>();
        Crestline.Game.Content.Scenes.GarageScreen.Open(garage);
        scene.Tick(Frame);
        garage.CloseGarageScreen();
        // Checked with no tick in between: the payment belongs to the closing call itself. The
        // same sum two seconds later shows it is not paid twice.
        Assert.Equal(50 + earned, profile.coins);
        Run(scene, 2f);
        Assert.Equal(50 + earned, profile.coins); // the fresh run starts from nothing
        Assert.Equal(0, stats.Distance);
    }

    [Fact]
    public void The_mode_switched_during_restarts_leaves_no_fade_waiting_and_endless_always_gets_ground()
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Ada", endless: false), seed: 5);
        var controller = scene.Find("Controller");
        var levels = controller.GetComponent<LevelController>();
        var gameOver = controller.GetComponent<GameOver>();
        var modes = controller.GetComponent<GameModeSetter>();
        var overlay = scene.Find("Black Overlay").GetComponent<CanvasGroup>();
        // Far enough into the level that the ground streamer, following the camera, has left the start.
        var driver = new ScriptedDriver(scene);
        // Ends at x 200 or after 1800 frames, whichever comes first.
        for (int f = 0; f < 60 * 30 && PlayerView.CarBody(scene).Transform.Position.X < 200; f++)
        {
            driver.Drive();
            scene.Tick(Frame);
        }
        scene.Input.ReleaseAll();
        Assert.False(levels.InLevelOver);

        // Out of a level restart half-way through its fade, and back while the endless one fades in.
        levels.Restart();
        // Five frames leave each fade unfinished, so both mode changes arrive while a restart is
        // still in progress.
        scene.Step(5);
        modes.ChangeMode();
        scene.Step(5);
        modes.ChangeMode();
        Run(scene, 3f);
        Assert.False(modes.GetComponent<Crestline.Game.Run.RunSession>().IsEndless);
        // Asked through both controllers, since either mode's restart could be the one left
        // hanging. The overlay must also stop blocking touches, not just turn clear.
        Assert.False(levels.Session.Restarting || gameOver.Session.Restarting || overlay.Alpha > 0f || overlay.BlocksRaycasts);
        // A fresh restart shows that the interrupted ones left nothing behind that would hold up
        // the next request.
        levels.Restart();
        Run(scene, 3f);
        Assert.False(levels.Session.Restarting, "a level restart after the switches never finished");
        Assert.True(PlayerView.GroundGap(scene) is < 3f, $"no level ground under the car: gap {PlayerView.GroundGap(scene)}");

        // A level was driven and restarted: the endless ground stood wherever the level's camera took it.
        modes.ChangeMode();
        Run(scene, 3f);
        Assert.True(modes.GetComponent<Crestline.Game.Run.RunSession>().IsEndless);
        Assert.True(PlayerView.GroundGap(scene) is < 3f, $"no endless ground under the car: gap {PlayerView.GroundGap(scene)}");
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    // The next attempt stands at the start line as the launch's did: the in-run display offers the
    // garage (the player has a name) and the level select again until the car moves off.
    [Theory]
    [InlineData("the card's NEXT")]
    [InlineData("the pause's RESTART")]
    public void The_next_attempt_offers_the_garage_and_the_level_select_again(string way)
    {
        Scene scene;
        LevelController levels;
        RaceStats stats;
        // Both ways end with a restart just asked for after a drive, so the checks below serve for
        // both.
        if (way == "the card's NEXT")
        {
            (scene, levels, _, stats, _) = FinishLevelOne();
            ButtonOf(scene.Find("Offer Close Button")).Click();
            scene.Tick(Frame);
            Assert.True(levels.nextLevelButton.ActiveInHierarchy, "NEXT is not on the card");
            ButtonOf(levels.nextLevelButton).Click();
        }
        else
        {
            scene = GameLaunch.Start(GameLaunch.Profile(name: "Ada", endless: false), seed: 5);
            var controller = scene.Find("Controller");
            (levels, stats) = (controller.GetComponent<LevelController>(), controller.GetComponent<RaceStats>());
            var driver = new ScriptedDriver(scene);
            for (int f = 0; f < 60 * 3; f++)
            {
                driver.Drive();
                scene.Tick(Frame);
            }
            scene.Input.ReleaseAll();
            scene.Tick(Frame);
            var pause = controller.GetComponent<PauseMenu>();
            pause.Pause();
            scene.Tick(Frame);
            pause.Restart();
        }
        // Checked before the next tick, while the buttons are still hidden from the drive. Finding
        // them shown later is then the restart's doing.
        Assert.False(stats.garageButton.ActiveSelf || stats.levelSelectButton.ActiveSelf, "the buttons still showed after driving");
        for (int f = 0; f < 300 && levels.Session.Restarting; f++) scene.Tick(Frame);
        Run(scene, 1f);

        // NEXT moves on to level 2, while RESTART repeats level 1.
        Assert.Equal(way == "the card's NEXT" ? 2 : 1, levels.currentLevel);
        Assert.Equal((true, true, true), (stats.garageButton.ActiveSelf, stats.levelSelectButton.ActiveSelf, stats.modeButton.ActiveSelf));
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    /// <summary>
    /// Holds a finger on the object's centre for one frame and lifts it in the next, so that the
    /// press and the release are seen in separate ticks.
    /// </summary>
    private static void Press(Scene scene, GameObject go)
    {
        scene.Input.SetPointers(new[] { new PointerState(0, go.GetComponent<RectTransform>().GetScreenRect().Center) });
        scene.Tick(Frame);
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
    }
}
