/*
 * Drives a ScrollRect with fingers, the mouse wheel, a set velocity and normalised positions, and
 * checks where its content ends up. Make builds the same vertical list for each test, varying only
 * the movement type and screen size, and ViewPoint turns a place in the view into the screen
 * pixels that the input calls take. Content position is read as AnchoredPosition.Y, which is 0 at
 * the top of the list and 800 at its end. Time moves only through the fixture, at 60 frames a
 * second.
 */
using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 400 × 400 view at (100, 100) over a 400 × 1200 list pinned to its top: it scrolls up by 800 at most.
    private sealed class List
    {
        public UiFixture Ui;
        public ScrollRect Scroll;
        public RectTransform Content;
        public Button Item;
        /// <summary>
        /// Holds "begin", "end" and "click" in the order they happen, so a click that a drag should
        /// have swallowed shows up as an extra entry.
        /// </summary>
        public readonly List<string> Events = new();
    }

    private static List Make(ScrollMovementType movement = ScrollMovementType.Clamped, int screenW = 1920, int screenH = 1080)
    {
        var l = new List { Ui = new UiFixture(screenW, screenH) };
        var view = l.Ui.Panel("Scroll View", 100, 100, 400, 400);
        l.Scroll = view.GameObject.AddComponent<ScrollRect>();
        l.Content = l.Ui.Box("Content", 0, 0, 1, 1, view.RectTransform);
        // Anchored to the view's top edge with the pivot on the content's own top edge: the width
        // follows the view, SizeDelta.Y is the full height, and a growing AnchoredPosition.Y lifts
        // the list. The range is 1200 − 400 = 800.
        l.Content.AnchorMin = new Vector2(0, 1);
        l.Content.AnchorMax = new Vector2(1, 1);
        l.Content.Pivot = new Vector2(0.5f, 1);
        l.Content.AnchoredPosition = Vector2.Zero;
        l.Content.SizeDelta = new Vector2(0, 1200);
        // The top 100 units of the 1200-high content. With the list at its top, the item covers
        // 300 to 400 of the view's height, so (200, 350) in the view is its centre.
        l.Item = l.Ui.Button("Item", 0, 1100, 400, 100, l.Content, () => l.Events.Add("click"));
        l.Scroll.Content = l.Content;
        l.Scroll.Horizontal = false;
        l.Scroll.MovementType = movement;
        l.Scroll.OnBeginDrag.AddListener(() => l.Events.Add("begin"));
        l.Scroll.OnEndDrag.AddListener(() => l.Events.Add("end"));
        return l;
    }

    /// <summary>
    /// x and y are canvas units from the view's lower-left corner, and the result is in pixels. At
    /// 960 × 540 the scale is 0.5, so (200, 350) becomes (150, 225). Points outside the view are
    /// allowed.
    /// </summary>
    private static Vector2 ViewPoint(List l, float x, float y)
    {
        var k = l.Ui.Canvas.ScaleFactor;
        return new Vector2((100 + x) * k, (100 + y) * k);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    public void Dragging_moves_the_content_with_the_finger_from_where_the_drag_began(int w, int h)
    {
        var l = Make(screenW: w, screenH: h);
        var k = l.Ui.Canvas.ScaleFactor;
        var start = ViewPoint(l, 200, 350); // on the list's first item
        l.Ui.Down(start);
        // Distances are multiplied by the scale because the threshold is in canvas units: the same
        // 5 units are 5 pixels on the large screen and 2.5 on the small one.
        l.Ui.MoveTo(start + new Vector2(0, 5 * k)); // under the 10-unit threshold: nothing yet
        Assert.False(l.Scroll.IsDragging);
        Assert.True(l.Item.IsPressed);
        Assert.Equal(0, l.Content.AnchoredPosition.Y);

        l.Ui.MoveTo(start + new Vector2(0, 10 * k)); // the drag begins here and takes the press from the item
        Assert.True(l.Scroll.IsDragging);
        Assert.False(l.Item.IsPressed);
        // The content follows from where the drag began, not from where the finger went down: 110
        // − 10 = 100, so it does not jump by the threshold.
        l.Ui.MoveTo(start + new Vector2(30 * k, 110 * k)); // sideways movement is ignored: vertical only
        Assert.Equal(new Vector2(0, 100), Round(l.Content.AnchoredPosition));

        l.Ui.Up();
        Assert.Equal(new[] { "begin", "end" }, l.Events); // and no click on the item the drag started on
    }

    [Fact]
    public void A_fling_glides_on_after_release_slows_down_and_stops_at_the_end_the_same_way_every_run()
    {
        // Builds a fresh list on each call, so the two runs compared at the end share nothing.
        float[] Run()
        {
            var l = Make();
            var start = ViewPoint(l, 200, 50);
            l.Ui.DragTo(start, start + new Vector2(0, 300), 6); // 50 px a frame: 3000 units/s
            float atRelease = l.Content.AnchoredPosition.Y;
            l.Ui.Up();
            Assert.False(l.Scroll.IsDragging);
            Assert.True(l.Scroll.Velocity.Y > 1000, $"velocity {l.Scroll.Velocity.Y}");
            l.Ui.Step(10);
            float gliding = l.Content.AnchoredPosition.Y;
            Assert.True(gliding > atRelease + 100, $"{gliding} after {atRelease}");
            // Ten seconds, ample for the glide to reach the end of the list, where the velocity
            // must be exactly zero and not merely small.
            l.Ui.Step(600);
            Assert.Equal(Vector2.Zero, l.Scroll.Velocity);
            Assert.Equal(800, l.Content.AnchoredPosition.Y, 3); // clamped at the bottom of the list
            Assert.Equal(0, l.Scroll.VerticalNormalizedPosition, 4);
            return new[] { atRelease, gliding };
        }

        // Compared without a tolerance: the same input must give the same floats.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_slow_fling_decays_by_the_deceleration_rate_and_stop_movement_halts_it()
    {
        // Unrestricted, so that neither a clamp nor a spring can alter the decay being measured.
        var l = Make(ScrollMovementType.Unrestricted);
        l.Scroll.Velocity = new Vector2(0, 100);
        l.Ui.Step(60); // one second: 100 → 13.5
        Assert.Equal(13.5f, l.Scroll.Velocity.Y, 1);
        float y = l.Content.AnchoredPosition.Y;
        Assert.InRange(y, 40, 50); // ∫ 100·0.135^t dt over a second ≈ 43.2
        l.Scroll.StopMovement();
        // Without the stop, the remaining speed of about 13.5 units a second would move the list
        // by about one unit in these five frames, enough to fail the exact comparison.
        l.Ui.Step(5);
        Assert.Equal(y, l.Content.AnchoredPosition.Y);

        l.Scroll.Velocity = new Vector2(0, 500);
        l.Ui.Down(ViewPoint(l, 200, 200)); // a finger on a gliding list stops it
        Assert.Equal(Vector2.Zero, l.Scroll.Velocity);
    }

    [Fact]
    public void An_elastic_list_pulled_past_its_end_gives_less_than_the_finger_and_springs_back()
    {
        var l = Make(ScrollMovementType.Elastic);
        var start = ViewPoint(l, 200, 300);
        l.Ui.DragTo(start, start - new Vector2(0, 210), 3); // pull the top of the list down by 200 past the drag start
        float pulled = l.Content.AnchoredPosition.Y;
        // Negative means pulled below its resting place. Above −199 shows that the list resists
        // the finger, and below −50 that it still gives way.
        Assert.InRange(pulled, -199, -50);
        l.Ui.Up();
        l.Ui.Step(120);
        Assert.Equal(0, l.Content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, l.Scroll.Velocity);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.5f, 400f)]
    [InlineData(0.25f, 600f)]
    public void Normalised_position_reads_and_moves_the_content(float normalised, float anchoredY)
    {
        var l = Make();
        var changes = new List<Vector2>();
        l.Scroll.OnValueChanged.AddListener(changes.Add);
        l.Ui.Step(1);

        // 1 is the top and 0 the bottom, so the position is (1 − value) × 800: 0.25 gives 600.
        l.Scroll.VerticalNormalizedPosition = normalised;
        Assert.Equal(anchoredY, l.Content.AnchoredPosition.Y, 3);
        Assert.Equal(normalised, l.Scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0, l.Scroll.HorizontalNormalizedPosition); // content as wide as the view
        l.Ui.Step(2);
        // The list already rests at the top, so setting 1 changes nothing and raises no event. The
        // other values raise one, which the second frame must not repeat.
        Assert.Equal(normalised == 1f ? 0 : 1, changes.Count);

        l.Content.AnchoredPosition = new Vector2(0, 200);
        // Reads back content that was moved directly: 1 − 200 / 800 = 0.75.
        Assert.Equal(0.75f, l.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Items_in_the_list_click_on_a_tap_and_are_clipped_by_the_view()
    {
        var l = Make();
        var itemCenter = ViewPoint(l, 200, 350);
        l.Ui.Tap(itemCenter);
        Assert.Equal(new[] { "click" }, l.Events);

        // Scrolled up by 300, the item sits above the view: drawn clipped away, and touches there miss it.
        l.Scroll.VerticalNormalizedPosition = 0.625f;
        Assert.False(l.Item.TargetGraphic.IsVisible);
        // The item now covers 600 to 700 of the view's height and the view ends at 400, so this is
        // the item's own centre; only the clipping keeps the tap from reaching it.
        l.Ui.Tap(ViewPoint(l, 200, 650));
        Assert.Equal(new[] { "click" }, l.Events);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_it()
    {
        var l = Make();
        // Two wheel steps move the list 120 units, 60 each. The five steps back below would be
        // 300, more than the 120 available, so the list stops at 0.
        l.Ui.Events.Scroll(ViewPoint(l, 200, 200), new Vector2(0, -2)); // towards the player: further down the list
        Assert.Equal(120, l.Content.AnchoredPosition.Y, 3);
        l.Ui.Events.Scroll(ViewPoint(l, 200, 200), new Vector2(0, 5)); // past the top: clamped
        Assert.Equal(0, l.Content.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Three decimals remove the float error left by scaling to pixels and back, which would
    /// otherwise break an exact vector comparison.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
