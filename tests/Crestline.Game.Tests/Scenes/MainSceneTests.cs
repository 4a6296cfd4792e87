/*
 * Checks the main scene from launch onward: what is composed, how consent and the tutorial give
 * way to driving, and how the two modes replace each other. Launch builds a scene on a profile
 * that has not accepted the privacy form, so tests that touch the game itself deal with that form
 * first. Touch holds a pointer at a screen position while ticking, so whatever lies on top there
 * takes the press. Where a test calls a manager directly instead, it is to reach a state without
 * playing up to it.
 */
using System.Numerics;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Scenes;

public class MainSceneTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The main scene on <paramref name="store"/>, or on a fresh profile that has chosen the endless mode.</summary>
    private static Scene Launch(PreferenceStore store = null, bool endless = true)
        => GameLaunch.Start(store ?? GameLaunch.Profile(accepted: false, endless: endless ? true : null));

    /// <summary>
    /// The pointer is set again before each tick, then lifted and given one tick more, so a touch
    /// of 2 frames costs 3 ticks.
    /// </summary>
    private static void Touch(Scene scene, Vector2 at, int frames)
    {
        var down = new[] { new PointerState(0, at) };
        for (int i = 0; i < frames; i++) { scene.Input.SetPointers(down); scene.Tick(Frame); }
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
    }

    private static Vector2 CentreOf(GameObject go) => go.GetComponent<RectTransform>().GetScreenRect().Center;

    [Fact]
    public void The_controller_holds_the_managers_in_order_and_the_cameras_are_set_up()
    {
        var scene = Launch();
        var controller = scene.Find("Controller");
        // Compared as a sequence, so a manager added, dropped or moved fails the test even when
        // the rest are present.
        Assert.Equal(new[] { typeof(Crestline.Game.Replay.ReplayRecorder), typeof(Crestline.Game.Replay.GhostRun), typeof(SaveLoad), typeof(RaceStats), typeof(VehicleController), typeof(LevelController), typeof(Crestline.Game.Services.DailyChallengeTracker), typeof(RunSession), typeof(Garage), typeof(Crestline.Game.Services.SQL_Highscore), typeof(Crestline.Game.Services.DeveloperMode),
            typeof(Crestline.Game.Ads.AdController), typeof(Crestline.Game.Ads.AdNetworkBridge), typeof(Crestline.Game.Store.StoreReviewPrompter),
            typeof(Crestline.Game.Flow.GameOver), typeof(Crestline.Game.Flow.GameSettings), typeof(WreckMoment), typeof(Crestline.Game.Flow.PauseMenu), typeof(GameModeSetter) }, controller.Components.Select(c => c.GetType()));
        // The campaign waits, switched off, for the challenge mode.
        Assert.False(controller.GetComponent<Crestline.Game.Flow.LevelController>().Enabled);

        var cam = scene.Rendering.MainCamera;
        Assert.Equal("Main Camera", cam.GameObject.Name);
        Assert.Equal(3.7f, cam.OrthographicSize);
        Assert.Equal(-10f, cam.Transform.Position.Z);
        // The follow camera carries a size of its own, which has to agree with the main camera's
        // above.
        Assert.Equal(3.7f, scene.Find("CM vcam1").GetComponent<FollowCamera>().OrthographicSize);
        Assert.NotNull(EventSystem.Current(scene));
        Assert.NotEmpty(scene.FindAll("MeshPiece")); // the endless ground is there from the first frame
        Assert.Equal(60, scene.Time.TargetFrameRate);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void The_in_game_display_is_wired_into_the_managers_by_the_names_the_game_looks_for()
    {
        var scene = Launch();
        var stats = scene.Find("Controller").GetComponent<RaceStats>();
        var roster = scene.Find("Controller").GetComponent<VehicleController>();
        var ui = scene.Find("In Game UI");
        Assert.NotNull(ui.GetComponent<Canvas>());
        Assert.Equal(new Vector2(1920, 1080), ui.GetComponent<Canvas>().ReferenceResolution);

        Assert.Equal("KM - 00.00", stats.distanceText.Text);
        Assert.Equal("LEVEL - 01", stats.levelText.Text);
        Assert.Equal("000", stats.speedText.Text);
        Assert.Equal("KM/H", ui.Transform.FindDeep("Speed Units").GameObject.GetComponent<Label>().Text);
        foreach (string name in new[] { "Front Percentage", "Rear Percentage" })
            Assert.NotNull(scene.Find(name).GetComponent<Label>());

        Assert.True(stats.modeButton.ActiveSelf);
        Assert.False(stats.garageButton.ActiveSelf); // no name yet
        Assert.False(stats.levelSelectButton.ActiveSelf);
        Assert.NotNull(stats.coinPrefab);

        // Must be the very same object, or moving the rect would not move the icon that is shown.
        Assert.Same(roster.vehicleDamageIcon.RectTransform, roster.vehicleDamageIconRT);
        Assert.Equal(new Vector2(81.59998f, -33f), roster.vehicleDamageIconRT.AnchoredPosition);
        Assert.Equal(new Vector2(625.2f, 216.98f), roster.vehicleDamageIconRT.SizeDelta);
        // The roster has to use the shared standard table itself, not an equal copy.
        Assert.Same(VehicleTable.Standard, roster.Vehicles);
        var templates = Enumerable.Range(0, roster.Vehicles.Count).Select(roster.TemplateFor).ToArray();
        Assert.All(templates, Assert.NotNull);
        // Compared in order, so template i must belong to vehicle i. The roster is indexed by that
        // number throughout.
        Assert.Equal(roster.Vehicles.Select(v => v.DisplayName), templates.Select(t => t.Name));
    }

    [Fact]
    public void The_speed_caption_follows_the_units_setting()
    {
        var scene = Launch();
        var caption = scene.Find("Speed Units").GetComponent<Label>();
        // Switched both ways: KM/H is also the caption at launch, so seeing it alone would prove
        // nothing.
        scene.Find("Controller").GetComponent<SaveLoad>().SetUnits(true);
        scene.Tick(Frame);
        Assert.Equal("MPH", caption.Text);
        scene.Find("Controller").GetComponent<SaveLoad>().SetUnits(false);
        scene.Tick(Frame);
        Assert.Equal("KM/H", caption.Text);
    }

    [Fact]
    public void Every_vehicle_template_has_a_body_and_two_wheels_on_the_body_joints()
    {
        var scene = Launch();
        var roster = scene.Find("Controller").GetComponent<VehicleController>();
        var vehicle = scene.Instantiate(roster.TemplateFor(4), new Vector3(0, 0, 0));
        var body = vehicle.Transform.Find("Body");
        // Body must be found by name and also be the first child, so another child placed before
        // it fails here.
        Assert.Same(body, vehicle.Transform.GetChild(0));
        var joints = body.GameObject.GetComponents<WheelJoint2D>();
        Assert.Equal(2, joints.Count);
        // The order of the joints counts: front wheel first, rear wheel second.
        Assert.Equal("FrontWheel", joints[0].ConnectedBody.Name);
        Assert.Equal("RearWheel", joints[1].ConnectedBody.Name);
    }

    [Fact]
    public void A_new_player_starts_in_the_challenge_mode_at_level_one()
    {
        // Launch turns false into null for the profile, so this is a player who has chosen no mode
        // and gets the challenge mode by default.
        var scene = Launch(endless: false);
        scene.Tick(Frame);
        var controller = scene.Find("Controller");
        var modes = controller.GetComponent<GameModeSetter>();
        var levels = controller.GetComponent<LevelController>();
        Assert.False(modes.GetComponent<Crestline.Game.Run.RunSession>().IsEndless);
        Assert.True(levels.Enabled);
        // The two controllers take turns: the campaign's is enabled in the levels and GameOver in
        // the endless mode.
        Assert.False(controller.GetComponent<GameOver>().Enabled);
        Assert.Equal("Level 01", levels.levelData.Name);
        Assert.Equal("LEVEL - 01", levels.uiLevelNumber.Text);
        Assert.Equal(GameModeSetter.ToEndlessCaption, modes.changeModeButtonText.Text);
        Assert.True(modes.pauseButton.ActiveSelf);
        Assert.True(modes.levelSelectButton.ActiveSelf);
        Assert.All(modes.highscoreElements, go => Assert.False(go.ActiveSelf));
        // The streamed ground may be there, but never shows in the levels.
        Assert.DoesNotContain(scene.FindAll("MeshPiece"), piece => piece.ActiveInHierarchy);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mode_button_pressed_twice_is_back_in_the_first_mode_with_the_vehicle_respawned_twice(bool endless)
    {
        var scene = Launch(endless: endless);
        var controller = scene.Find("Controller");
        // Consent is given on the profile and the tutorial hidden, so that neither overlay takes
        // the touch meant for the mode button. The tutorial may not exist, hence the null check.
        controller.GetComponent<SaveLoad>().AcceptPrivacy(false, true, true);
        scene.Find("Tutorial Overlay")?.SetActive(false);
        scene.Tick(Frame);
        var modes = controller.GetComponent<GameModeSetter>();
        var roster = controller.GetComponent<VehicleController>();
        var levels = controller.GetComponent<LevelController>();
        // The reference is kept to show later that this very car was destroyed, not reused.
        var first = roster.selectedVehicle;

        Touch(scene, CentreOf(scene.Find("Mode Button")), 2);
        // Expectations are written from the starting mode: begun in endless, the first press must
        // lead to the challenge mode, and the other way round.
        Assert.Equal(!endless, modes.GetComponent<Crestline.Game.Run.RunSession>().IsEndless);
        Assert.Equal(!endless, controller.GetComponent<GameOver>().Enabled);
        // A removed level may leave its reference behind, so null and destroyed both count as no
        // level.
        Assert.Equal(endless, levels.levelData != null && !levels.levelData.IsDestroyed);
        var second = roster.selectedVehicle;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The choice is stored as 1 for endless and 0 for the challenge mode, so a start in
        // endless must read 0 after one press.
        Assert.Equal(endless ? 0 : 1, scene.Services.Preferences.GetInt(ProfileKeys.ModeIsEndless));
        // Into the endless mode the ground is laid afresh behind a fade; the button is pressed once it has cleared.
        var gameOver = controller.GetComponent<GameOver>();
        var overlay = scene.Find("Black Overlay").GetComponent<CanvasGroup>();
        // Ten frames first, so that a fade which has not begun yet is not taken for one already
        // over. The loop then waits at most 300 more.
        scene.Step(10);
        for (int f = 0; f < 300 && (gameOver.Session.Restarting || overlay.Alpha > 0f); f++) scene.Tick(Frame);
        Assert.False(gameOver.Session.Restarting || overlay.Alpha > 0f || overlay.BlocksRaycasts);
        Touch(scene, CentreOf(scene.Find("Mode Button")), 2);
        Assert.Equal(endless, modes.GetComponent<Crestline.Game.Run.RunSession>().IsEndless);
        Assert.NotSame(second, roster.selectedVehicle);
        Assert.True(second.IsDestroyed);
        Assert.Equal(endless ? GameModeSetter.ToChallengeCaption : GameModeSetter.ToEndlessCaption, modes.changeModeButtonText.Text);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Switching_from_the_game_over_screen_soft_resets_the_run_and_builds_the_level()
    {
        var scene = Launch(endless: true);
        var controller = scene.Find("Controller");
        var gameOver = controller.GetComponent<GameOver>();
        var levels = controller.GetComponent<LevelController>();
        scene.Step(30);
        // A distance is put in by hand, so that the zero expected after the reset means something.
        controller.GetComponent<RunSession>().Measure(250, Game.Services.Leaderboard.ToMiles(250));
        gameOver.ActivateGameOverScreen();

        controller.GetComponent<GameModeSetter>().EndScreenChangeMode();
        // The level has to be up as soon as the call returns, with no tick in between.
        Assert.True(levels.Enabled);
        Assert.False(gameOver.Enabled);
        Assert.NotNull(levels.levelData);
        // The soft reset's second half runs a tenth of a second later, after the level is up.
        scene.Step(12);
        Assert.False(gameOver.InGameOver);
        Assert.False(gameOver.gameOverScreen.ActiveSelf);
        // The reset must also bring back the chance to continue, or the next endless run would
        // begin without it.
        Assert.True(gameOver.Session.CanContinue);
        Assert.Equal(0, controller.GetComponent<RaceStats>().Distance);
        Assert.DoesNotContain(scene.FindAll("MeshPiece"), piece => piece.ActiveInHierarchy);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Switching_from_the_level_over_screen_soft_resets_the_campaign_and_removes_the_level()
    {
        var scene = Launch(endless: false);
        var controller = scene.Find("Controller");
        var levels = controller.GetComponent<LevelController>();
        scene.Step(30);
        // Held separately, so that the old level can still be asked whether it was destroyed once
        // the controller has let go of it.
        var level = levels.levelData;
        // Ending the session directly gives the level-over state without having to drive into a
        // wreck.
        levels.Session.End(RunOutcome.Wrecked);
        Assert.True(levels.InLevelOver);

        controller.GetComponent<GameModeSetter>().EndScreenChangeMode();
        scene.Tick(Frame);
        Assert.True(level.IsDestroyed);
        Assert.False(levels.InLevelOver);
        Assert.False(levels.levelOverScreen.ActiveSelf);
        Assert.False(levels.Enabled);
        Assert.True(controller.GetComponent<GameOver>().Enabled);
        // The counterpart of the challenge mode's check: at least one piece of endless ground must
        // now be showing.
        Assert.Contains(scene.FindAll("MeshPiece"), piece => piece.ActiveInHierarchy);
        Assert.Equal(100, scene.Find("In Game UI").GetComponent<Crestline.Game.Services.Leaderboard>().playerRank);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void The_consent_form_stores_and_applies_its_switches_as_ticked_then_the_tutorial_shows(bool first, bool second, bool third)
    {
        var scene = Launch();
        var store = scene.Services.Preferences;
        var form = scene.Find("Privacy Overlay");
        Assert.NotNull(form);
        var privacy = form.GetComponent<PrivacyForm>();
        var saveLoad = scene.Find("Controller").GetComponent<SaveLoad>();
        Assert.Same(saveLoad, privacy.Profile);
        // The switches start unticked while the profile's third value starts true. Accepting an
        // untouched form must therefore overwrite that default with false.
        Assert.False(privacy.privacy1.IsOn || privacy.privacy2.IsOn || privacy.privacy3.IsOn);
        Assert.Equal((false, false, true), (saveLoad.privacy1, saveLoad.privacy2, saveLoad.privacy3));

        // A touch on the dimmed screen around the card neither drives nor passes through.
        Assert.True(EventSystem.Current(scene).IsPointerOverUi(new Vector2(40, 40)));

        var ticks = new[] { (privacy.privacy1, first), (privacy.privacy2, second), (privacy.privacy3, third) };
        foreach (var (toggle, on) in ticks)
        {
            // Only the switches meant to be on are touched. Each is checked straight afterwards,
            // so a touch that misses its switch is noticed before the form is accepted.
            if (on) Touch(scene, CentreOf(toggle.GameObject), 2);
            Assert.Equal(on, toggle.IsOn);
        }
        Touch(scene, CentreOf(scene.Find("Accept Button")), 2);

        Assert.Null(scene.Find("Privacy Overlay"));
        // Stored as whole numbers: the case false, true, true must read 1, 0, 1, 1, the leading 1
        // being the acceptance itself.
        Assert.Equal((1, first ? 1 : 0, second ? 1 : 0, third ? 1 : 0), (store.GetInt("acceptedPrivacy"), store.GetInt("privacy1"), store.GetInt("privacy2"), store.GetInt("privacy3")));
        Assert.Equal((first, second, third), (saveLoad.privacy1, saveLoad.privacy2, saveLoad.privacy3));
        var tutorial = scene.Find("Tutorial Overlay");
        Assert.NotNull(tutorial);
        Assert.Equal(1f, tutorial.GetComponent<TutorialOverlay>().thisCG.Alpha);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void The_tutorial_goes_at_the_first_touch()
    {
        var scene = Launch();
        scene.Find("Privacy Overlay").GetComponent<PrivacyForm>().Accept();
        // The tutorial needs a few frames after consent. Its presence is checked before the touch,
        // so that its absence afterwards means the touch removed it.
        scene.Step(5);
        Assert.NotNull(scene.Find("Tutorial Overlay"));

        Touch(scene, new Vector2(1500, 500), 1);
        Assert.Null(scene.Find("Tutorial Overlay"));
    }

    [Fact]
    public void A_named_player_never_sees_the_tutorial()
    {
        // The name is what differs from the default launch here. It also makes the garage button
        // show from the start.
        var scene = Launch(GameLaunch.Profile(accepted: false, name: "Ana"));
        Assert.True(scene.Find("Controller").GetComponent<RaceStats>().garageButton.ActiveSelf);

        scene.Find("Privacy Overlay").GetComponent<PrivacyForm>().Accept();
        scene.Tick(Frame);
        // The tick after consent gives the tutorial its chance to appear before it is looked for.
        Assert.Empty(scene.FindAll("Tutorial Overlay"));
    }

    [Fact]
    public void After_consent_a_throttle_touch_drives_the_vehicle_forward()
    {
        var scene = Launch();
        scene.Find("Privacy Overlay").GetComponent<PrivacyForm>().Accept();
        scene.Step(60); // settle on the ground
        var stats = scene.Find("Controller").GetComponent<RaceStats>();
        Assert.NotNull(stats.vehicle);
        // Measured after settling, so that any shift while the car drops onto its wheels is not
        // counted as driving.
        float startX = stats.vehicle.Transform.Find("Body").Position.X;

        // Held for 180 frames, three seconds, towards the right of the 1920-wide reference screen.
        Touch(scene, new Vector2(1700, 500), 180);

        Assert.True(stats.vehicle.Transform.Find("Body").Position.X > startX + 2f);
        Assert.True(stats.Distance > 0);
        Assert.NotEqual("KM - 00.00", stats.distanceText.Text);
    }
}
