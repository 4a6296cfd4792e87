using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

/// <summary>The keyboard and pad side of the event system: focus, press, back, and which touches are the UI's.</summary>
public class MenuKeysTests
{
    // A 3 × 2 grid of buttons (row 0 on top), 200 × 100 each, 100 apart; each counts its presses.
    private static (UiFixture ui, Button[,] grid, int[,] presses) Grid()
    {
        var ui = new UiFixture();
        var grid = new Button[2, 3];
        var presses = new int[2, 3];
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
            {
                int r = row, c = col;
                grid[row, col] = ui.Button($"B{row}{col}", 300 + col * 300, 700 - row * 200, 200, 100, onClick: () => presses[r, c]++);
            }
        ui.Step(1);
        return (ui, grid, presses);
    }

    private static void Press(UiFixture ui, params MenuCommand[] commands)
    {
        foreach (var c in commands) ui.Scene.Input.AddCommand(c);
        ui.Step(1);
    }

    public static TheoryData<string, MenuCommand[], int, int> Moves => new()
    {
        { "the first key only shows the focus, on the top-left control", new[] { MenuCommand.Down }, 0, 0 },
        { "Tab steps in reading order", new[] { MenuCommand.Next, MenuCommand.Next, MenuCommand.Next }, 0, 2 },
        { "Tab runs on to the next row", new[] { MenuCommand.Next, MenuCommand.Next, MenuCommand.Next, MenuCommand.Next }, 1, 0 },
        { "Shift+Tab from the first wraps to the last", new[] { MenuCommand.Next, MenuCommand.Previous }, 1, 2 },
        { "Down goes to the row below, same column", new[] { MenuCommand.Next, MenuCommand.Next, MenuCommand.Down }, 1, 1 },
        { "Up at the top row stays", new[] { MenuCommand.Next, MenuCommand.Up }, 0, 0 },
        { "Up from below comes back", new[] { MenuCommand.Next, MenuCommand.Down, MenuCommand.Up }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Menu_keys_move_the_focus_between_the_controls_in_view(string what, MenuCommand[] keys, int row, int col)
    {
        var (ui, grid, _) = Grid();
        Press(ui, keys);
        Assert.True(ui.Events.Selected == grid[row, col], $"{what}: focus on {ui.Events.Selected?.Name}");
        Assert.Equal(SelectionState.Selected, grid[row, col].CurrentState);
    }

    [Fact]
    public void Left_and_right_move_the_focus_only_while_a_panel_is_open_and_drive_otherwise()
    {
        var (ui, grid, _) = Grid();
        Press(ui, MenuCommand.Next, MenuCommand.Right);
        Assert.Same(grid[0, 0], ui.Events.Selected); // the in-run display: Right is the throttle

        ui.Canvas.CoversGame = true;
        Assert.True(ui.Events.PanelOpen);
        Press(ui, MenuCommand.Right);
        Assert.Same(grid[0, 1], ui.Events.Selected);
        Press(ui, MenuCommand.Left);
        Assert.Same(grid[0, 0], ui.Events.Selected);
    }

    [Fact]
    public void Submit_presses_the_focused_control_once_and_a_pointer_press_hides_the_focus()
    {
        var (ui, grid, presses) = Grid();
        Press(ui, MenuCommand.Submit);
        Assert.Equal(0, presses[0, 0]); // with no focus yet, the first press only shows it
        Assert.Same(grid[0, 0], ui.Events.Selected);
        Press(ui, MenuCommand.Next, MenuCommand.Submit);
        Assert.Equal(1, presses[0, 1]);
        // Enter arrives with the typed text and does the same with no field focused.
        ui.Events.Submit();
        Assert.Equal(2, presses[0, 1]);

        ui.Tap(new Vector2(50, 50));
        Assert.Null(ui.Events.Selected);

        // Driving with the keys on the open road hides it too; a Space after that only shows it again.
        Press(ui, MenuCommand.Next);
        Assert.NotNull(ui.Events.Selected);
        ui.Scene.Input.SetDriveControls(true, false);
        ui.Step(1);
        ui.Scene.Input.SetDriveControls(false, false);
        Assert.Null(ui.Events.Selected);
        Press(ui, MenuCommand.Submit);
        Assert.Equal(0, presses[0, 0]);
    }

    [Fact]
    public void A_dialog_over_the_screen_takes_the_focus_and_back_presses_its_cancel_button()
    {
        var (ui, grid, presses) = Grid();
        Press(ui, MenuCommand.Next);
        Assert.Same(grid[0, 0], ui.Events.Selected);
        int backs = 0, closes = 0, oks = 0;
        ui.Events.OnBackUnhandled.AddListener(() => backs++);

        Canvas dialog = null;
        Button ok = null, close = null;
        ui.Scene.Build(s =>
        {
            var go = s.CreateObject("Dialog");
            dialog = go.AddComponent<Canvas>();
            dialog.SortingOrder = 10;
            dialog.CoversGame = true;
            var root = go.AddComponent<RectTransform>();
            // A dimmed backdrop over the whole screen that takes presses, as a modal one does.
            ui.Box("Dim", 0, 0, 1920, 1080, root).GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
            ok = ui.Button("Ok", 700, 400, 200, 100, root, () => oks++);
            close = ui.Button("Close", 1000, 400, 200, 100, root, () => closes++);
            close.IsCancel = true;
        });
        ui.Step(1);

        // The focus left under the dialog does not press through it: the key moves it to the dialog.
        Press(ui, MenuCommand.Submit);
        Assert.Equal(0, presses[0, 0]);
        Assert.Same(ok, ui.Events.Selected);
        var targets = new List<Selectable>();
        ui.Events.GetNavigationTargets(targets);
        Assert.Equal(new Selectable[] { ok, close }, targets);

        Press(ui, MenuCommand.Back);
        Assert.Equal((1, 0, 0), (closes, oks, backs));

        dialog.GameObject.SetActive(false);
        Press(ui, MenuCommand.Back);
        Assert.Equal(1, backs); // nothing to close: handed to the game
    }

    [Fact]
    public void Back_presses_a_cancel_button_however_it_became_one_and_never_a_hidden_or_gone_one()
    {
        var ui = new UiFixture();
        int closes = 0, backs = 0;
        var close = ui.Button("Close", 300, 300, 200, 100, onClick: () => closes++);
        ui.Events.OnBackUnhandled.AddListener(() => backs++);
        ui.Step(1);

        Press(ui, MenuCommand.Back); // not a cancel button yet: handed to the game
        Assert.Equal((0, 1), (closes, backs));
        close.IsCancel = true;       // marked while in view
        Press(ui, MenuCommand.Back);
        Assert.Equal((1, 1), (closes, backs));
        close.GameObject.SetActive(false);
        Press(ui, MenuCommand.Back);
        Assert.Equal((1, 2), (closes, backs));
        close.GameObject.SetActive(true);
        Press(ui, MenuCommand.Back);
        Assert.Equal((2, 2), (closes, backs));

        // One marked before it was in view, on a second screen that comes up over the first.
        Button later = null;
        ui.Scene.Build(s =>
        {
            var go = s.CreateObject("Card");
            var canvas = go.AddComponent<Canvas>();
            canvas.SortingOrder = 5;
            var root = go.AddComponent<RectTransform>();
            later = ui.Button("Not now", 900, 300, 200, 100, root, () => closes += 10);
            later.GameObject.SetActive(false);
            later.IsCancel = true;
            later.GameObject.SetActive(true);
        });
        ui.Step(1);
        Press(ui, MenuCommand.Back);
        Assert.Equal((12, 2), (closes, backs));

        ui.Scene.DestroyImmediate(later.GameObject);
        ui.Scene.DestroyImmediate(close.GameObject);
        Press(ui, MenuCommand.Back);
        Assert.Equal((12, 3), (closes, backs));
    }

    [Fact]
    public void While_a_field_has_focus_the_keys_are_its_own_except_back_and_tab()
    {
        var ui = new UiFixture();
        int presses = 0, pauses = 0;
        var button = ui.Button("Go", 300, 300, 200, 100, onClick: () => presses++);
        var box = ui.Panel("Field", 300, 600, 600, 100);
        var field = box.GameObject.AddComponent<InputField>();
        ui.Events.OnPause.AddListener(() => pauses++);
        ui.Step(1);

        field.ActivateInputField();
        ui.Events.Select(button);
        Press(ui, MenuCommand.Submit, MenuCommand.Pause, MenuCommand.Down, MenuCommand.Right);
        Assert.True(field.IsFocused);
        Assert.Equal((0, 0), (presses, pauses));
        ui.Events.TypeText("Sarah");
        Assert.Equal("Sarah", field.Text);

        Press(ui, MenuCommand.Back);
        Assert.False(field.IsFocused);
        Assert.Equal(0, presses);

        Press(ui, MenuCommand.Pause);
        Assert.Equal(1, pauses);
    }

    [Fact]
    public void A_press_that_starts_on_a_panel_stays_the_ui_s_and_one_on_the_road_stays_the_game_s()
    {
        var ui = new UiFixture();
        // A card of a covering screen that takes no presses itself, and a button on the in-run display.
        Canvas panelCanvas = null;
        ui.Scene.Build(s =>
        {
            var go = s.CreateObject("Panel Screen");
            panelCanvas = go.AddComponent<Canvas>();
            panelCanvas.SortingOrder = 5;
            panelCanvas.CoversGame = true;
            var card = ui.Panel("Card", 1200, 300, 500, 500, go.AddComponent<RectTransform>());
            card.RaycastTarget = false;
        });
        var button = ui.Button("Hud Button", 100, 900, 150, 100);
        ui.Step(1);

        var onCard = new Vector2(1400, 500);
        var onRoad = new Vector2(900, 500);
        ui.Down(onCard, finger: 3);
        Assert.True(ui.Events.IsTouchForUi(3));
        Assert.False(EventSystem.TryGetGameTouch(ui.Scene, out _));
        // Slid off the card onto the road: still the UI's until lifted, and its release too.
        ui.MoveTo(onRoad, finger: 3);
        Assert.True(ui.Events.IsTouchForUi(3));
        ui.Up();
        Assert.Equal(TouchPhase.Ended, ui.Scene.Input.GetTouch(0).Phase);
        Assert.True(ui.Events.IsTouchForUi(3));

        ui.Down(onRoad, finger: 4);
        Assert.True(EventSystem.TryGetGameTouch(ui.Scene, out var t) && t.FingerId == 4);
        ui.MoveTo(UiFixture.Center(button), finger: 4);
        Assert.False(ui.Events.IsTouchForUi(4));
        ui.Up();

        // A touch down on a button of the display is the UI's; with the covering screen hidden its card no longer counts.
        ui.Down(UiFixture.Center(button), finger: 5);
        Assert.True(ui.Events.IsTouchForUi(5));
        ui.Up();
        panelCanvas.GameObject.SetActive(false);
        Assert.False(ui.Events.PanelOpen);
        ui.Down(onCard, finger: 6);
        Assert.False(ui.Events.IsTouchForUi(6));
    }

    [Fact]
    public void A_touch_decided_before_the_event_system_ran_is_judged_by_where_it_went_down()
    {
        // The car reads its touch in the physics step, before the event system's update of that frame.
        var ui = new UiFixture();
        var button = ui.Button("B", 100, 100, 200, 100);
        ui.Step(1);
        ui.Scene.Input.SetPointers(new[] { new PointerState(9, UiFixture.Center(button)), new PointerState(10, new Vector2(1500, 500)) });
        Assert.True(ui.Events.IsTouchForUi(9));
        Assert.False(ui.Events.IsTouchForUi(10));
        Assert.True(EventSystem.TryGetGameTouch(ui.Scene, out var t) && t.FingerId == 10);
    }

    [Fact]
    public void Commands_last_one_frame()
    {
        var ui = new UiFixture();
        ui.Scene.Input.AddCommand(MenuCommand.Pause);
        Assert.True(ui.Scene.Input.HasCommand(MenuCommand.Pause));
        ui.Step(1);
        Assert.Equal(0, ui.Scene.Input.CommandCount);
    }
}
