/*
 * Drives the slider with a simulated finger and checks its value, its events and the rectangles
 * that follow it. Make builds the widget on a fresh UiFixture and returns a list that records what
 * OnValueChanged passes on. Down and MoveTo each set the pointer and then run one frame, so the
 * slider has reacted by the time the next assertion reads it. With the track running from x = 100
 * to x = 500, a screen position becomes a value as (x - 100) / 400.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class SliderTests
{
    // A 400 × 40 slider at (100, 100): the fill area and the handle area both stretch over it.
    private static (UiFixture ui, Slider slider, List<float> changes) Make(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var ui = new UiFixture();
        var background = ui.Panel("Units", 100, 100, 400, 40);
        var slider = background.GameObject.AddComponent<Slider>();
        var fillArea = ui.Box("Fill Area", 0, 0, 1, 1, background.RectTransform);
        fillArea.StretchToParent();
        var fill = ui.Panel("Fill", 0, 0, 1, 1, fillArea);
        // The slider positions the fill through its anchors, so any size left over from Panel
        // would be added on top and the exact rectangle check would be off by a unit.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = ui.Box("Handle Area", 0, 0, 1, 1, background.RectTransform);
        handleArea.StretchToParent();
        var handle = ui.Panel("Handle", 0, 0, 1, 1, handleArea);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(20, 0);
        slider.Direction = direction;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        var changes = new List<float>();
        // Attached after the setup, so the list holds only what a test itself causes.
        slider.OnValueChanged.AddListener(changes.Add);
        return (ui, slider, changes);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_and_the_fill_and_handle_follow()
    {
        var (ui, slider, changes) = Make();
        ui.Down(new Vector2(200, 120)); // a quarter along
        Assert.Equal(0.25f, slider.Value, 4);

        ui.MoveTo(new Vector2(203, 120)); // follows from the first move, no threshold
        Assert.Equal(0.2575f, slider.Value, 4);
        ui.MoveTo(new Vector2(400, 120));
        ui.MoveTo(new Vector2(900, 120)); // past the end: clamped
        ui.Up();
        Assert.Equal(1f, slider.Value);
        // One event for each frame that changed the value; the clamped end counts once and the
        // release adds nothing. Rounding hides float error in values such as 103 / 400.
        Assert.Equal(new[] { 0.25f, 0.2575f, 0.75f, 1f }, changes.Select(v => MathF.Round(v, 4)));

        slider.Value = 0.5f;
        var fill = slider.FillRect.GetScreenRect();
        Assert.Equal(new Rect(100, 100, 200, 40), fill);
        Assert.Equal(300, slider.HandleRect.GetScreenRect().Center.X, 3);
    }

    [Fact]
    public void Grabbing_the_handle_keeps_the_finger_offset_so_the_value_does_not_jump()
    {
        var (ui, slider, changes) = Make();
        slider.Value = 0.5f; // handle centred at x = 300, 20 wide
        changes.Clear();
        // Five pixels right of the handle's centre but within its half width of 10, so this counts
        // as a grab and not as a jump to 0.5125.
        ui.Down(new Vector2(305, 120));
        Assert.Empty(changes);
        // The offset of 5 is kept: the handle centre goes to 340, and (340 - 100) / 400 = 0.6.
        // Without it the value would be 0.6125.
        ui.MoveTo(new Vector2(345, 120));
        ui.Up();
        Assert.Equal(0.6f, slider.Value, 4);
    }

    /// <summary>
    /// The vertical cases measure along the 40 pixel height: y = 130 is 30 / 40 = 0.75 from the
    /// bottom and 0.25 from the top. Right to left, x = 200 gives 1 - 0.25.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.RightToLeft, 200f, 120f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 300f, 130f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 300f, 130f, 0.25f)]
    public void Direction_decides_which_end_is_the_minimum(SliderDirection direction, float x, float y, float expected)
    {
        var (ui, slider, _) = Make(direction);
        ui.Tap(new Vector2(x, y));
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Whole_numbers_round_and_events_only_fire_on_change()
    {
        var (ui, slider, changes) = Make();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.WholeNumbers = true; // the units switch: 0 = km, 1 = miles
        ui.Down(new Vector2(210, 120)); // 0.275 → 0: no change
        ui.MoveTo(new Vector2(390, 120)); // 0.725 → 1
        ui.MoveTo(new Vector2(420, 120)); // still 1
        ui.Up();
        Assert.Equal(new[] { 1f }, changes);

        slider.MaxValue = 10;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        // Rounds to the 3 already held, so no event follows; 42 is then clamped to the maximum of
        // 10.
        slider.Value = 3.2f;
        slider.Value = 42f;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 1f, 3f, 10f }, changes);
    }

    [Fact]
    public void Set_value_without_notify_moves_the_slider_silently()
    {
        var (_, slider, changes) = Make();
        slider.SetValueWithoutNotify(0.8f);
        Assert.Equal(0.8f, slider.Value);
        Assert.Empty(changes);
        // The fill's anchor has moved although no listener was told, so silent means without an
        // event and not without a redraw.
        Assert.Equal(0.8f, slider.FillRect.AnchorMax.X);
        slider.Value = 0.8f; // unchanged: silent too
        Assert.Empty(changes);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_finger()
    {
        var (ui, slider, changes) = Make();
        slider.Interactable = false;
        // Covers 200 pixels in four frames, which would raise the value to 0.75 if the press were
        // accepted.
        ui.DragTo(new Vector2(200, 120), new Vector2(400, 120), 4);
        ui.Up();
        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }
}
