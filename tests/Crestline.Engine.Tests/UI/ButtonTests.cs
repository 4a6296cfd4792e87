/*
 * Drives buttons with simulated touches and checks clicks, visual state and which object receives
 * a press. UiFixture supplies the scene, canvas, event system and pointer gestures, and listeners
 * count clicks or write names to a log so that order shows too. A click needs a press and a
 * release over the same button, and hit testing picks the topmost graphic that accepts raycasts.
 * Interactable flags, canvas groups and canvas sorting order change that outcome, so the tests
 * alter them between taps at a fixed point.
 */
using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_tap_clicks_once_on_release_and_the_button_shows_pressed_while_held()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var button = ui.Button("Restart", 100, 100, 200, 80, onClick: () => clicks++);
        var at = UiFixture.Center(button);

        // The press alone changes state and tint; the click waits for the release, so a player can
        // still slide away.
        ui.Down(at);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(ColorBlock.Default.Pressed, button.TargetGraphic.EffectiveColor);
        Assert.True(ui.Events.IsPointerOverUi(0));

        ui.Hold(5, at);
        ui.Up();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        // Further frames without a touch must not repeat the click.
        ui.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_button_tints_the_graphic_on_its_object_whichever_was_added_first()
    {
        var ui = new UiFixture();
        var go = ui.Box("Garage", 100, 100, 200, 80).GameObject;
        // No graphic exists on the object yet when the button is added, so the button has to pick
        // up the image afterwards. Looking just once, on being added, would leave nothing to tint.
        var button = go.AddComponent<Button>();
        var image = go.AddComponent<Image>();
        Assert.Same(image, button.TargetGraphic);
        ui.Down(UiFixture.Center(button));
        Assert.Equal(ColorBlock.Default.Pressed, image.EffectiveColor);
    }

    [Fact]
    public void Sliding_off_before_release_does_not_click_but_coming_back_does()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var button = ui.Button("Restart", 100, 100, 200, 80, onClick: () => clicks++);
        var at = UiFixture.Center(button);

        // The button covers x 100 to 300 and y 100 to 180, so this point is well clear of it.
        ui.DragTo(at, new Vector2(800, 800), 5);
        Assert.Equal(SelectionState.Normal, button.CurrentState); // held, but not over it
        Assert.True(ui.Events.IsPointerOverUi(0));                // the finger still belongs to the UI
        ui.Up();
        Assert.Equal(0, clicks);

        ui.DragTo(at, new Vector2(800, 800), 5);
        // Still the same touch as the line above, with no release in between; the button remembers
        // the press and counts the release once the finger is back over it.
        ui.DragTo(new Vector2(800, 800), at, 5);
        ui.Up();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Ways to stop a button: two set on the component itself, one inherited from a group on its
    /// parent, and one that switches off the whole object.
    /// </summary>
    public enum Block { NotInteractable, ComponentDisabled, GroupNotInteractable, ObjectInactive }

    [Theory]
    [InlineData(Block.NotInteractable)]
    [InlineData(Block.ComponentDisabled)]
    [InlineData(Block.GroupNotInteractable)]
    [InlineData(Block.ObjectInactive)]
    public void A_blocked_button_ignores_taps_and_code_clicks(Block block)
    {
        var ui = new UiFixture();
        int clicks = 0;
        // The group sits on this parent rather than on the button, so that case proves the setting
        // reaches descendants.
        var screen = ui.Box("Screen", 0, 0, 1920, 1080);
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        var button = ui.Button("Restart", 100, 100, 200, 80, screen, () => clicks++);
        // Taken before the block is applied, so the same spot is tapped while blocked and after.
        var at = UiFixture.Center(button);
        switch (block)
        {
            case Block.NotInteractable: button.Interactable = false; break;
            case Block.ComponentDisabled: button.Enabled = false; break;
            case Block.GroupNotInteractable: group.Interactable = false; break;
            case Block.ObjectInactive: button.GameObject.SetActive(false); break;
        }

        ui.Tap(at);
        // A click from code must respect the same blocks as a touch, or scripts could trigger a
        // button the player cannot use.
        button.Click();
        Assert.Equal(0, clicks);
        // The Disabled look is checked just for the two interactable flags; for a disabled
        // component or inactive object no state is asserted.
        if (block is Block.NotInteractable or Block.GroupNotInteractable)
            Assert.Equal(SelectionState.Disabled, button.CurrentState);

        // Lifting the block makes it work again.
        button.Interactable = true; button.Enabled = true; group.Interactable = true; button.GameObject.SetActive(true);
        ui.Tap(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_of_overlapping_buttons_takes_the_tap()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        // Under spans 100 to 400 on both axes, Over 200 to 500 and the popup 350 to 450, so the
        // points tapped below separate them.
        ui.Button("Under", 100, 100, 300, 300, onClick: () => log.Add("under"));
        ui.Button("Over", 200, 200, 300, 300, onClick: () => log.Add("over")); // later sibling: drawn on top
        Canvas popupCanvas = null;
        ui.Scene.Build(s =>
        {
            var go = s.CreateObject("Popup");
            popupCanvas = go.AddComponent<Canvas>();
            // Canvas order outranks position within a canvas: at 5 the popup beats both scene
            // buttons, and at -1 the same tap goes to Over.
            popupCanvas.SortingOrder = 5;
        });
        // The popup button needs a RectTransform on the new canvas object as its parent.
        var popupRoot = popupCanvas.GameObject.AddComponent<RectTransform>();
        var popup = ui.Button("PopupButton", 350, 350, 100, 100, popupRoot, () => log.Add("popup"));

        ui.Tap(new Vector2(250, 250)); // both scene buttons
        ui.Tap(new Vector2(150, 150)); // only the lower one
        ui.Tap(new Vector2(400, 400)); // the popup canvas sorts above
        popupCanvas.SortingOrder = -1;
        ui.Tap(new Vector2(400, 400));
        Assert.Equal(new[] { "over", "under", "popup", "over" }, log);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_tap_through_to_what_lies_below()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.Button("Under", 100, 100, 300, 300, onClick: () => log.Add("under"));
        // A plain panel has no click handler but still stops raycasts, so it hides the button
        // below from touches.
        var overlay = ui.Panel("Overlay", 0, 0, 1920, 1080);
        var overlayGroup = overlay.GameObject.AddComponent<CanvasGroup>();
        ui.Button("OverlayButton", 1000, 100, 100, 100, overlay.RectTransform, () => log.Add("overlay"));

        ui.Tap(new Vector2(200, 200));
        Assert.Empty(log); // the full-screen overlay swallows it
        Assert.True(ui.Events.IsPointerOverUi(new Vector2(200, 200)));

        // The flag covers the group's descendants too: the tap at (1050, 150) lands on
        // OverlayButton, yet nothing is added to the log.
        overlayGroup.BlocksRaycasts = false;
        ui.Tap(new Vector2(200, 200));
        ui.Tap(new Vector2(1050, 150));
        Assert.Equal(new[] { "under" }, log);
        Assert.False(ui.Events.IsPointerOverUi(new Vector2(1500, 900)));
    }

    [Fact]
    public void A_label_does_not_take_touches_unless_asked_and_a_click_reaches_its_button()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var button = ui.Button("Play", 100, 100, 200, 80, onClick: () => clicks++);
        // Created as a 1 × 1 box and then stretched, so the caption covers the whole button and
        // lies above its graphic.
        var caption = ui.Box("Caption", 0, 0, 1, 1, button.RectTransform).GameObject.AddComponent<Label>();
        caption.RectTransform.StretchToParent();
        caption.Text = "Play";
        var hud = ui.Box("Distance", 800, 900, 300, 100).GameObject.AddComponent<Label>();
        hud.Text = "120 m";

        Assert.False(ui.Events.IsPointerOverUi(UiFixture.Center(hud)));
        caption.RaycastTarget = true; // now the caption is hit, and the press walks up to the button
        ui.Tap(UiFixture.Center(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var ui = new UiFixture();
        int after = 0;
        // Registered first, so the counting listener runs only if the exception does not end the
        // loop.
        var button = ui.Button("Restart", 100, 100, 200, 80, onClick: () => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);

        ui.Tap(UiFixture.Center(button));
        Assert.Equal(1, after);
        Assert.Equal(1, ui.Scene.Log.ErrorCount);
        // The count still rises to 2 below, so the exception reaches the caller without costing
        // the other listener its turn.
        Assert.Throws<InvalidOperationException>(() => button.Click()); // a direct call surfaces it
        Assert.Equal(2, after);
    }
}
