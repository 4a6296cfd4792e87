/*
 * Checks a toggle by tapping it on a headless canvas and watching its state, its checkmark and the
 * events it raises. Make places a checkmark inside the box and hands it to the toggle as its
 * Graphic, so visibility follows IsOn.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class ToggleTests
{
    private static (UiFixture ui, Toggle toggle, Image check, List<bool> changes) Make()
    {
        var ui = new UiFixture();
        var box = ui.Panel("Sound", 100, 100, 60, 60);
        var toggle = box.GameObject.AddComponent<Toggle>();
        // Inset by 10 in a box of 60, so both centres fall on (130, 130). The two taps therefore
        // hit the same point, first with the checkmark hidden and then with it shown.
        var check = ui.Panel("Checkmark", 10, 10, 40, 40, box.RectTransform);
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        return (ui, toggle, check, changes);
    }

    [Fact]
    public void A_tap_flips_it_and_the_checkmark_shows_only_while_on()
    {
        var (ui, toggle, check, changes) = Make();
        var drawn = new List<Graphic>();
        ui.Canvas.CollectGraphics(drawn);
        Assert.DoesNotContain(check, drawn);

        ui.Tap(UiFixture.Center(toggle));
        Assert.True(toggle.IsOn);
        drawn.Clear();
        ui.Canvas.CollectGraphics(drawn);
        Assert.Contains(check, drawn);

        ui.Tap(UiFixture.Center(check)); // a tap on the checkmark reaches the toggle
        Assert.False(toggle.IsOn);
        Assert.False(check.IsVisible);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void Without_notify_and_when_not_interactable_nothing_is_raised()
    {
        var (ui, toggle, check, changes) = Make();
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.IsVisible);
        // Already on from the silent call, so this assignment is no change and must raise nothing.
        toggle.IsOn = true;
        toggle.Interactable = false;
        ui.Tap(UiFixture.Center(toggle));
        Assert.True(toggle.IsOn);
        Assert.Empty(changes);
    }
}
