/*
 * Covers the event system as the link between raw pointers and widgets: separate fingers, a
 * duplicate system, a missing one and hover. Pointers are set on the scene's input as a complete
 * list and take effect on the next Tick, so a finger is lifted by leaving it out. The
 * IsPointerOver queries are checked between those steps, since game code uses them to tell a touch
 * on a widget from one meant for play.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void Each_finger_is_followed_on_its_own_so_a_drive_touch_and_a_button_tap_do_not_mix()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var pause = ui.Button("Pause", 100, 900, 120, 120, onClick: () => clicks++);
        var drive = new PointerState(1, new Vector2(1600, 300)); // holding the right half: the gas
        var onPause = new PointerState(0, UiFixture.Center(pause));

        // The drive finger lands first and stays in the list throughout, so the tap begins and
        // ends while another touch is held.
        ui.Scene.Input.SetPointers(new[] { drive });
        ui.Scene.Tick(UiFixture.Frame);
        ui.Scene.Input.SetPointers(new[] { drive, onPause });
        ui.Scene.Tick(UiFixture.Frame);
        Assert.True(ui.Events.IsPointerOverGameObject(0));
        Assert.False(ui.Events.IsPointerOverUi(1));
        // Leaving out pointer 0 is its release, and the following Tick turns it into the click.
        ui.Scene.Input.SetPointers(new[] { drive });
        ui.Scene.Tick(UiFixture.Frame);
        Assert.Equal(1, clicks);
        Assert.True(ui.Events.IsPointerOverUi(0)); // the lift itself still happens over the button
        Assert.False(ui.Events.IsPointerOverUi(1));
        ui.Scene.Input.SetPointers(new[] { drive });
        ui.Scene.Tick(UiFixture.Frame);
        Assert.False(ui.Events.IsPointerOverUi(0)); // gone

        // Pressed straight on the button, the finger reads as the UI's even before the system's update has run.
        ui.Scene.Input.SetPointers(new[] { drive, onPause });
        // No Tick has run since SetPointers, so the answer must come from the pointer's current
        // position rather than from the last update.
        Assert.True(ui.Events.IsPointerOverUi(0));
    }

    [Fact]
    public void A_second_event_system_stays_idle_and_says_so()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var button = ui.Button("Restart", 100, 100, 200, 80, onClick: () => clicks++);
        var extra = ui.Scene.CreateObject("Extra").AddComponent<EventSystem>();
        Assert.Contains(ui.Scene.Log.Lines, l => l.Contains("already has one"));
        // The first system stays the current one; a later arrival does not replace it.
        Assert.Same(ui.Events, EventSystem.Current(ui.Scene));

        ui.Tap(UiFixture.Center(button));
        // If both systems handled the touch, the count would be 2.
        Assert.Equal(1, clicks); // not twice
        Assert.NotNull(extra);
    }

    [Fact]
    public void Focusing_a_field_without_an_event_system_fails_loudly()
    {
        // Uses a bare Scene because UiFixture would bring its own event system.
        var scene = new Scene();
        InputField field = null;
        scene.Build(s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            field = s.CreateObject("Name", canvas.Transform).AddComponent<InputField>();
        });
        // Without an event system nothing can track the focused field, so the call must throw
        // rather than appear to succeed.
        var e = Assert.Throws<InvalidOperationException>(() => field.ActivateInputField());
        Assert.Contains("EventSystem", e.Message);
    }

    [Fact]
    public void The_hover_pointer_highlights_the_widget_under_it()
    {
        var ui = new UiFixture();
        var button = ui.Button("Garage", 100, 100, 200, 80);
        ui.Events.HoverPosition = UiFixture.Center(button);
        // The new hover position shows in the button's state after a step, and the same goes for
        // clearing it with null below.
        ui.Step(1);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(ColorBlock.Default.Highlighted, button.TargetGraphic.EffectiveColor);
        ui.Events.HoverPosition = null;
        ui.Step(1);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }
}
