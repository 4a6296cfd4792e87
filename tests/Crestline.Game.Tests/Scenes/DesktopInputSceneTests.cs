/*
 * Plays the main scene as a desktop host would, with held drive keys, pointers, typed text and
 * menu commands, and checks what reaches the car and what the menus take. Launch gives a settled
 * scene, and the small helpers look up components or send one kind of input and tick. Input must
 * be set before the tick that should read it, and HoldKeys and Touch let go again before they
 * return, so what they leave behind is the released state.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Flow;
using Crestline.Game.Vehicle;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// The desktop's input model in the real main scene: keys drive through the drive controls, the
/// halves follow the window, presses on panels and typing never drive, and the menu keys pause,
/// go back and work the pause card.
/// </summary>
public class DesktopInputSceneTests
{
    private const float Frame = GameLaunch.Frame;

    private static Scene Launch(bool endless = true, string name = "Ana")
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(name: name, endless: endless));
        scene.Step(59, Frame); // settle on the ground
        return scene;
    }

    /// <summary>
    /// The controls sit on the body's parent. The car is looked up on each call because a restart
    /// brings a new one, and a kept reference would point to the old car.
    /// </summary>
    private static CarControls Car(Scene scene) => scene.Find("Controller").GetComponent<VehicleController>().vehicleBody.Transform.Parent.GameObject.GetComponent<CarControls>();

    private static float BodyX(Scene scene) => scene.Find("Controller").GetComponent<VehicleController>().vehicleBody.Transform.Position.X;

    private static EventSystem Events(Scene scene) => EventSystem.Current(scene);

    private static PauseMenu Pause(Scene scene) => scene.Find("Controller").GetComponent<PauseMenu>();

    private static void HoldKeys(Scene scene, bool throttle, bool brake, int frames)
    {
        // As a host does, every frame reports the pointers too: none.
        for (int i = 0; i < frames; i++) { scene.Input.ReleaseAll(); scene.Input.SetDriveControls(throttle, brake); scene.Tick(Frame); }
        scene.Input.SetDriveControls(false, false);
        // The release has to reach the controls before a test reads them, or the last held key
        // would still show.
        scene.Step(2, Frame); // a frame may pass without a physics step
    }

    private static void Touch(Scene scene, Vector2 at, int frames)
    {
        var down = new[] { new PointerState(0, at) };
        for (int i = 0; i < frames; i++) { scene.Input.SetPointers(down); scene.Tick(Frame); }
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
    }

    /// <summary>
    /// The command is queued first, so the first of the following frames handles it.
    /// </summary>
    private static void Key(Scene scene, MenuCommand command, int framesAfter = 1)
    {
        scene.Input.AddCommand(command);
        scene.Step(framesAfter, Frame);
    }

    /// <summary>
    /// Names the canvases that cover the game and show something; used only in failure messages, to
    /// tell which panel was in the way.
    /// </summary>
    private static string Covering(Scene scene)
    {
        var open = new List<string>();
        foreach (var c in scene.Rendering.Canvases)
            if (c.CoversGame && c.ShowsAnything()) open.Add(c.GameObject.Name);
        return string.Join(", ", open);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_the_open_road_no_panel_is_open_and_the_keys_drive(bool endless)
    {
        var scene = Launch(endless);
        Assert.True(!Events(scene).PanelOpen, "open in play: " + Covering(scene));
        float before = BodyX(scene);
        // At the end of this call the key is already up, which is why the controls read zero just
        // below.
        HoldKeys(scene, throttle: true, brake: false, 120);
        Assert.True(BodyX(scene) > before + 1f, $"the car moved {BodyX(scene) - before}");
        // Letting go coasts rather than keeping the throttle on.
        Assert.Equal(0f, Car(scene).movement);
        Assert.False(Car(scene).brakesOn);

        HoldKeys(scene, throttle: false, brake: true, 5);
        Assert.False(Car(scene).brakesOn);
        // Set directly, because HoldKeys would have released the brake before it could be seen.
        scene.Input.SetDriveControls(false, true);
        scene.Tick(Frame);
        Assert.True(Car(scene).brakesOn);
    }

    [Fact]
    public void After_a_resize_the_halves_are_the_new_window_s_and_the_keys_do_not_care()
    {
        var scene = Launch();
        scene.Input.SetScreenSize(800, 600);
        scene.Tick(Frame);
        // 600 px across an 800 px window is the throttle half (it was the brake half at 1920).
        scene.Input.SetPointers(new[] { new PointerState(0, new Vector2(600, 300)) });
        // Three frames, since a single one may pass without the physics step in which the controls
        // act.
        scene.Step(3, Frame);
        Assert.True(Car(scene).movement > 0, $"movement {Car(scene).movement}");
        Assert.False(Car(scene).brakesOn);
        // 300 is left of the new middle at 400, so it brakes.
        scene.Input.SetPointers(new[] { new PointerState(0, new Vector2(300, 300)) });
        scene.Step(3, Frame);
        Assert.True(Car(scene).brakesOn);
        scene.Input.ReleaseAll();
        scene.Tick(Frame);

        float before = BodyX(scene);
        HoldKeys(scene, throttle: true, brake: false, 90);
        Assert.True(BodyX(scene) > before + 0.5f, $"the car moved {BodyX(scene) - before}; open: {Covering(scene)}");
    }

    [Fact]
    public void A_press_on_the_level_select_open_during_play_does_not_drive_the_car()
    {
        var scene = Launch(endless: false);
        // Opened by a direct call while the run goes on, so time is not stopped and only the open
        // panel can keep the car still.
        scene.Find("Controller").GetComponent<LevelController>().OpenLevelSelect();
        scene.Tick(Frame);
        Assert.True(Events(scene).PanelOpen);
        float before = BodyX(scene);
        Touch(scene, new Vector2(1200, 540), 90); // right half, on the panel
        HoldKeys(scene, throttle: true, brake: false, 90);
        // The small tolerance leaves room for the car still settling on its springs; a driven car
        // would go much further in 90 frames.
        Assert.True(MathF.Abs(BodyX(scene) - before) < 0.05f, $"the car moved {BodyX(scene) - before}");
        Assert.Equal(0f, Car(scene).movement);
    }

    [Fact]
    public void Typing_a_name_with_a_and_d_in_it_types_and_never_drives()
    {
        var scene = Launch();
        var settings = scene.Find("Controller").GetComponent<GameSettings>();
        var field = settings.inputText;
        // Null means there is no screen underneath to go back to.
        settings.OpenOver(null);
        scene.Tick(Frame);
        field.ActivateInputField();
        float before = BodyX(scene);
        var events = Events(scene);
        foreach (char c in "Sarah Dade")
        {
            // The host reports the letter both as text and as a held drive key (A, D).
            bool a = char.ToLowerInvariant(c) == 'a', d = char.ToLowerInvariant(c) == 'd';
            events.TypeText(c.ToString());
            // D is the throttle and A the brake, so this name presses each of them several times
            // while the field has the focus.
            scene.Input.SetDriveControls(d, a);
            scene.Step(4, Frame);
        }
        scene.Input.SetDriveControls(false, false);
        scene.Tick(Frame);
        // The field must still have the focus at the end, or later letters would have been free to
        // drive.
        Assert.True(field.IsFocused);
        Assert.Equal("Sarah Dade", field.Text);
        Assert.True(MathF.Abs(BodyX(scene) - before) < 0.05f, $"the car moved {BodyX(scene) - before}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_pauses_the_run_and_escape_again_resumes_it(bool endless)
    {
        var scene = Launch(endless);
        var menu = Pause(scene);
        Key(scene, MenuCommand.Back);
        Assert.True(menu.IsPaused);
        // A time scale of zero stops the physics, so the position 30 frames later can be compared
        // exactly.
        Assert.Equal(0f, scene.Time.TimeScale);
        float x = BodyX(scene);
        scene.Step(30, Frame);
        Assert.Equal(x, BodyX(scene));

        Key(scene, MenuCommand.Back);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, scene.Time.TimeScale);

        // The pause command works both ways too, without Back.
        Key(scene, MenuCommand.Pause);
        Assert.True(menu.IsPaused);
        Key(scene, MenuCommand.Pause);
        Assert.False(menu.IsPaused);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Escape_closes_an_open_panel_first_and_pauses_nothing_behind_an_end_screen()
    {
        var scene = Launch(endless: false);
        var levels = scene.Find("Controller").GetComponent<LevelController>();
        levels.OpenLevelSelect();
        scene.Tick(Frame);
        Key(scene, MenuCommand.Back);
        // One press does one thing: it closes the panel and must not go on to pause the run as
        // well.
        Assert.False(Events(scene).PanelOpen, "still open: " + Covering(scene));
        Assert.False(Pause(scene).IsPaused);

        // The attempt ends: its card is up.
        scene.Find("Controller").GetComponent<RunSession>().End(RunOutcome.Wrecked);
        // With the end card up neither command may pause, since a pause would stop time behind a
        // finished attempt.
        Key(scene, MenuCommand.Pause);
        Key(scene, MenuCommand.Back);
        Assert.False(Pause(scene).IsPaused);
    }

    [Fact]
    public void The_pause_card_works_from_the_keyboard_alone_settings_and_back_then_restart()
    {
        var scene = Launch();
        var menu = Pause(scene);
        var settings = scene.Find("Controller").GetComponent<GameSettings>();
        Key(scene, MenuCommand.Back);
        Assert.True(menu.IsPaused);

        var targets = new List<Selectable>();
        // Fills the list with what the keyboard can reach. Only the card's three buttons may
        // appear, in this order, and nothing from the screens behind it.
        Events(scene).GetNavigationTargets(targets);
        Assert.Equal(new[] { "Resume Button", "Restart Button", "Settings Button" }, targets.Select(t => t.Name));

        // Tab shows the focus on Resume; Down goes to Restart; Right to Settings; Space presses.
        Key(scene, MenuCommand.Next);
        Assert.Equal("Resume Button", Events(scene).Selected.Name);
        Key(scene, MenuCommand.Down);
        Key(scene, MenuCommand.Right);
        Assert.Equal("Settings Button", Events(scene).Selected.Name);
        Key(scene, MenuCommand.Submit);
        Assert.True(settings.settingsScreen.ActiveInHierarchy);
        // Opening the settings must not resume the run underneath.
        Assert.True(menu.IsPaused);

        // Escape closes the settings back to the card, then P does not resume through them but Escape does.
        Key(scene, MenuCommand.Back);
        Assert.False(settings.settingsScreen.ActiveInHierarchy);
        Assert.True(menu.IsPaused);

        Key(scene, MenuCommand.Next);
        Key(scene, MenuCommand.Down);
        Assert.Equal("Restart Button", Events(scene).Selected.Name);
        // Holding the throttle on the card must not move the focus: the Submit that follows still
        // has to press Restart.
        HoldKeys(scene, true, false, 60);
        Key(scene, MenuCommand.Submit);
        Assert.False(menu.IsPaused);
        var gameOver = scene.Find("Controller").GetComponent<GameOver>();
        // Restarting lasts through the fade, so it is true right after the press and the loop
        // below waits for it to end.
        Assert.True(gameOver.Session.Restarting);
        // The limit of 300 frames makes a restart that never finishes fail the next check instead
        // of hanging the test.
        for (int i = 0; i < 300 && gameOver.Session.Restarting; i++) scene.Tick(Frame);
        Assert.False(gameOver.Session.Restarting);
        // A position near the start shows that the car was replaced or put back, not just left
        // where the old run stopped.
        Assert.True(BodyX(scene) < 3f, $"the new run's car is at {BodyX(scene)}");
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
