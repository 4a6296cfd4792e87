/*
 * Checks what a canvas hands over for drawing: which graphics, in what order, and with what
 * colour, clip rectangle, fill area and corner radius. The tests build small trees with UiFixture
 * and read values computed from the graphic and its ancestors, such as multiplied group alphas and
 * intersected masks. Clipping is also tested through taps, because touches must respect the same
 * masks as the picture. Expected rectangles are worked out by hand from the positions given to the
 * fixture.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Graphics_are_collected_depth_first_parents_before_children_skipping_what_is_not_drawn()
    {
        var ui = new UiFixture();
        var panel = ui.Panel("Panel", 0, 0, 800, 600);
        var icon = ui.Panel("Icon", 10, 10, 50, 50, panel.RectTransform);
        var title = ui.Box("Title", 100, 10, 300, 50, panel.RectTransform).GameObject.AddComponent<Label>();
        title.Text = "Garage";
        // Left without text, so there is nothing to draw and it must not appear in the list.
        var emptyLabel = ui.Box("Empty", 100, 100, 300, 50, panel.RectTransform).GameObject.AddComponent<Label>();
        var hidden = ui.Panel("Hidden", 0, 0, 10, 10, panel.RectTransform);
        hidden.GameObject.SetActive(false);
        var faded = ui.Panel("Faded", 0, 0, 10, 10, panel.RectTransform);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        var off = ui.Panel("Off", 0, 0, 10, 10, panel.RectTransform);
        off.Enabled = false;
        var mask = ui.Box("Viewport", 0, 200, 100, 100, panel.RectTransform);
        mask.GameObject.AddComponent<RectMask>();
        // Lies partly outside the 100 × 100 viewport, so it is drawn but clipped. OutOfView starts
        // at x 200, past the viewport's edge at 100, and is dropped.
        var inView = ui.Panel("InView", 50, 50, 100, 100, mask);
        var outOfView = ui.Panel("OutOfView", 200, 0, 50, 50, mask);
        var nested = ui.Box("Nested", 0, 0, 10, 10, panel.RectTransform);
        // A nested canvas collects its own graphics; listing them here as well would draw them
        // twice.
        nested.GameObject.AddComponent<Canvas>();
        ui.Panel("InNested", 0, 0, 10, 10, nested);
        // A sibling of Panel, so it follows Panel's whole subtree.
        var last = ui.Panel("Last", 700, 500, 50, 50);

        var drawn = new List<Graphic>();
        ui.Canvas.CollectGraphics(drawn);
        Assert.Equal(new Graphic[] { panel, icon, title, inView, last }, drawn);
        Assert.False(emptyLabel.IsVisible);
        Assert.Equal(new Rect(0, 200, 100, 100), inView.ScreenClipRect);
        Assert.True(inView.IsClipped);
        Assert.False(panel.IsClipped);
        // With no mask above it, the clip rectangle is the full screen.
        Assert.Equal(new Rect(0, 0, 1920, 1080), panel.ScreenClipRect);
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var ui = new UiFixture();
        var screen = ui.Box("Game Over", 0, 0, 1000, 1000);
        var outer = screen.GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var box = ui.Box("Box", 0, 0, 500, 500, screen);
        var inner = box.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var image = ui.Panel("Coin", 0, 0, 10, 10, box);
        image.Color = new Color(1, 0.5f, 0, 0.8f);

        // Alpha is 0.8 × 0.5 × 0.5 = 0.2, while red, green and blue pass through unchanged.
        Assert.Equal(new Color(1, 0.5f, 0, 0.2f), image.EffectiveColor);
        Assert.Equal(0.25f, image.AlphaMultiplier);

        // Now the inner group alone counts: 0.8 × 0.5 = 0.4. Disabling it below gives the same
        // number by the other route, with just the outer group counting.
        inner.IgnoreParentGroups = true;
        Assert.Equal(0.4f, image.EffectiveColor.A, 5);
        inner.IgnoreParentGroups = false;
        inner.Enabled = false;
        Assert.Equal(0.4f, image.EffectiveColor.A, 5);
        // The inner group is disabled and no longer ignores its parents, so zero on the outer one
        // reaches the image.
        outer.Alpha = 0;
        Assert.False(image.IsVisible);
    }

    [Fact]
    public void A_mask_clips_touches_and_nested_masks_intersect()
    {
        var ui = new UiFixture();
        int clicks = 0;
        var outer = ui.Box("Outer", 100, 100, 400, 400);
        outer.GameObject.AddComponent<RectMask>();
        // On screen this spans 300 to 700 and the outer mask 100 to 500, so they share 300 to 500,
        // the 200 × 200 rectangle expected below.
        var inner = ui.Box("Inner", 200, 200, 400, 400, outer); // reaches past the outer mask
        inner.GameObject.AddComponent<RectMask>();
        // Spans 0 to 1000 on screen, larger than both masks, so the masks alone decide which taps
        // land.
        var button = ui.Button("Wide", -300, -300, 1000, 1000, inner, () => clicks++);

        Assert.Equal(new Rect(300, 300, 200, 200), button.TargetGraphic.ScreenClipRect);
        ui.Tap(new Vector2(250, 250)); // inside the outer mask only
        ui.Tap(new Vector2(550, 550)); // inside the inner mask only
        Assert.Equal(0, clicks);
        ui.Tap(new Vector2(400, 400));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Origin 0 fills from the low coordinate and 1 from the high one: a quarter of 200 is 50,
    /// starting at 0 or at 150. Simple images ignore the amount. With aspect kept, the 2:1 sprite
    /// shrinks to 200 × 100 at y 50, and the fill is then taken from that fitted rectangle.
    /// </summary>
    public static TheoryData<ImageType, FillMethod, int, float, bool, Rect> Images => new()
    {
        // type, method, origin, amount, preserve aspect (a 2:1 sprite in a 200 × 200 box at 0,0, pivot centred) → visible screen rect
        { ImageType.Simple, FillMethod.Horizontal, 0, 0.3f, false, new Rect(0, 0, 200, 200) },
        { ImageType.Filled, FillMethod.Horizontal, 0, 0.25f, false, new Rect(0, 0, 50, 200) },
        { ImageType.Filled, FillMethod.Horizontal, 1, 0.25f, false, new Rect(150, 0, 50, 200) },
        { ImageType.Filled, FillMethod.Vertical, 0, 0.5f, false, new Rect(0, 0, 200, 100) },
        { ImageType.Filled, FillMethod.Vertical, 1, 0.5f, false, new Rect(0, 100, 200, 100) },
        { ImageType.Simple, FillMethod.Horizontal, 0, 1f, true, new Rect(0, 50, 200, 100) },
        { ImageType.Filled, FillMethod.Horizontal, 0, 0.5f, true, new Rect(0, 50, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void Fill_and_preserve_aspect_give_the_part_the_host_draws(ImageType type, FillMethod method, int origin, float amount, bool preserve, Rect expected)
    {
        var ui = new UiFixture();
        var image = ui.Panel("Gauge", 0, 0, 200, 200);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the box, so its position moves to (100, 100)
        // to keep it at 0 to 200.
        image.RectTransform.AnchoredPosition = new Vector2(100, 100);
        image.Sprite = new Sprite("bar", new Texture("bar", 64, 32));
        image.Type = type;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.PreserveAspect = preserve;
        Assert.Equal(expected, image.FillScreenRect);
    }

    [Fact]
    public void Rounded_panels_report_their_radius_in_pixels()
    {
        var ui = new UiFixture(960, 540);
        var panel = ui.Panel("Panel", 0, 0, 400, 100);
        panel.CornerRadius = 24;
        Assert.True(panel.IsRoundedRect);
        // The screen is half the reference size, so the scale is 0.5 and 24 units become 12
        // pixels.
        Assert.Equal(12, panel.ScreenCornerRadius);
        panel.CornerRadius = 500; // never more than half the short side
        // The short side is 100 units or 50 pixels, which caps the radius at 25.
        Assert.Equal(25, panel.ScreenCornerRadius);
    }
}
