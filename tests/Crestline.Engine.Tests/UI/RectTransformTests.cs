/*
 * Checks how anchors, pivot, position, size and scale turn into rectangles, in canvas units and in
 * screen pixels. The anchors mark out a box in the parent, SizeDelta is added to that box's size,
 * and the pivot point is placed AnchoredPosition away from the matching point of the box. The
 * tests set these values and read Rect back, sometimes before a change as well, so that a stale
 * cached rectangle would show up.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class RectTransformTests
{
    // The parent is a 1000 × 500 panel whose lower-left corner sits at (100, 100) of the canvas.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in canvas units
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(550, 325, 100, 50) },
        { "centre anchor, corner pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 50), new Rect(600, 350, 100, 50) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(200, 80), new Rect(880, 500, 200, 80) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(50, 50), new Rect(110, 110, 50, 50) },
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 100, 1000, 500) },
        { "stretch less 40 wide, moved up 5", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, 5), new(-40, -40), new Rect(120, 125, 960, 460) },
        { "bottom strip", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 60), new Rect(120, 110, 960, 60) },
        { "right half", new(0.5f, 0), Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(600, 100, 500, 500) },
    };

    /// <summary>
    /// Worked example, "stretch less 40 wide, moved up 5": the anchors span the whole 1000 × 500
    /// parent, so the size is 960 × 460. The centre pivot goes to the parent's centre (600, 350)
    /// plus (0, 5), which is (600, 355). Half the size back from there gives the corner (120, 125).
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        // The name only labels the row in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        var ui = new UiFixture();
        var parent = ui.Box("Parent", 100, 100, 1000, 500);
        var child = ui.Box("Child", 0, 0, 1, 1, parent);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = anchoredPosition;
        child.SizeDelta = sizeDelta;

        Assert.Equal(expected, child.Rect);
    }

    [Fact]
    public void Scale_shrinks_or_grows_the_subtree_about_the_pivot_and_screen_rects_follow_the_canvas()
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 200, 100);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)); // centred at (960, 540)
        var inner = ui.Box("Inner", 0, 0, 1, 1, panel);
        // A margin of 10 on each side: the panel spans (860, 490) to (1060, 590), so the inner box
        // starts at (870, 500) and is 180 × 80.
        inner.StretchToParent(10);
        Assert.Equal(new Rect(870, 500, 180, 80), inner.Rect);

        // The panel grows about its centre pivot, so its corner moves out to (760, 440). The
        // child's margin doubles as well, from 10 to 20, which puts it at (780, 460).
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(760, 440, 400, 200), panel.Rect);
        Assert.Equal(new Rect(780, 460, 360, 160), inner.Rect);
        Assert.Equal(new Vector2(2, 2), inner.CanvasScale);

        ui.Scene.Input.SetScreenSize(960, 540); // half the reference: half the pixels
        Assert.Equal(new Rect(390, 230, 180, 80), inner.GetScreenRect());
    }

    [Fact]
    public void Changes_up_the_tree_reach_cached_children()
    {
        var ui = new UiFixture();
        var a = ui.Box("A", 0, 0, 400, 400);
        var b = ui.Box("B", 0, 0, 400, 400);
        var child = ui.Box("Child", 0, 0, 1, 1, a);
        child.StretchToParent();
        // This read matters: it gives the child a computed rectangle that the changes below must
        // invalidate.
        Assert.Equal(new Rect(0, 0, 400, 400), child.Rect);

        a.SizeDelta = new Vector2(300, 200);
        Assert.Equal(new Rect(0, 0, 300, 200), child.Rect);

        b.AnchoredPosition = new Vector2(500, 100);
        // The child still stretches over its parent, so it must now fill B, including the move B
        // made just before.
        child.Transform.SetParent(b.Transform, false);
        Assert.Same(b, child.Parent);
        Assert.Equal(new Rect(500, 100, 400, 400), child.Rect);
    }

    [Fact]
    public void Size_with_current_anchors_and_offsets_round_trip()
    {
        var ui = new UiFixture();
        var parent = ui.Box("Parent", 0, 0, 1000, 500);
        var bar = ui.Box("Bar", 0, 0, 1, 1, parent);
        bar.AnchorMin = new Vector2(0.25f, 0);
        bar.AnchorMax = new Vector2(0.75f, 1);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors span half of the 1000-wide parent, 500 units, so a width of 300 needs a
        // SizeDelta of 300 − 500 = −200.
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(-200, bar.SizeDelta.X);
        Assert.Equal(300, bar.Rect.Width);
        Assert.Equal(350, bar.Rect.X); // the pivot (centre) stays at the anchors' centre

        // Offsets are measured from the corners of the anchor box, (250, 0) and (750, 500). The
        // rectangle therefore runs from (260, 20) to (720, 460). Both are read back after both are
        // set, so setting one must not disturb the other.
        bar.OffsetMin = new Vector2(10, 20);
        bar.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), bar.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), bar.OffsetMax);
        Assert.Equal(new Rect(260, 20, 460, 440), bar.Rect);
    }

    [Fact]
    public void Non_finite_values_fail_loudly()
    {
        var ui = new UiFixture();
        var box = ui.Box("Box", 0, 0, 10, 10);
        // One bad component is enough to be refused, and the message has to name the object so
        // that the faulty one can be found.
        var e = Assert.Throws<ArgumentException>(() => box.SizeDelta = new Vector2(float.NaN, 1));
        Assert.Contains("Box", e.Message);
    }
}
