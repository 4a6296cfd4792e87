/*
 * Tests how a canvas maps its own units to screen pixels and where it falls in the drawing order.
 * The scale factor comes from the screen size and MatchWidthOrHeight; dividing the screen by it
 * gives the canvas size, and multiplying a canvas rectangle by it gives the screen rectangle. A
 * resize should therefore move screen rectangles while canvas units stay put.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class CanvasScalingTests
{
    // Reference 1920 × 1080. Scale = 2^lerp(log2(w/1920), log2(h/1080), match).
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 2160, 0f, 2f)]
    [InlineData(2560, 1080, 0f, 4f / 3f)]     // ultrawide, matching width
    [InlineData(2560, 1080, 1f, 1f)]          // ultrawide, matching height
    [InlineData(2560, 1080, 0.5f, 1.1547005f)] // geometric mean of the two
    [InlineData(1080, 1920, 0.5f, 1f)]        // portrait: the two logs cancel
    public void Scale_factor_blends_width_and_height_logarithmically(int w, int h, float match, float expected)
    {
        var ui = new UiFixture(w, h);
        ui.Canvas.MatchWidthOrHeight = match;

        // For 2560 × 1080 at match 0.5 the logs are about 0.415 and 0; their mean 0.2075 gives
        // 2^0.2075, about 1.1547, and a canvas about 2217 units wide.
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, ui.Canvas.Size.X, 2);
        Assert.Equal(h / expected, ui.Canvas.Size.Y, 2);
        // The canvas's own rectangle is the whole canvas; on screen, the whole screen.
        Assert.Equal(new Rect(0, 0, w, h), Round(ui.Root.GetScreenRect()));
    }

    [Fact]
    public void Rectangles_follow_a_change_of_screen_size()
    {
        var ui = new UiFixture(1920, 1080);
        var badge = ui.Box("Badge", 0, 0, 200, 80);
        // Anchored to the far corner with a 20-unit inset: x is 1920 - 20 - 200 = 1700 and y is
        // 1080 - 20 - 80 = 980.
        badge.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 80));
        Assert.Equal(new Rect(1700, 980, 200, 80), badge.GetScreenRect());

        // Half the reference size on both axes gives scale 0.5, so 1700 becomes 850 on screen.
        ui.Scene.Input.SetScreenSize(960, 540);
        Assert.Equal(new Rect(850, 490, 100, 40), badge.GetScreenRect());
        Assert.Equal(new Rect(1700, 980, 200, 80), badge.Rect); // canvas units unchanged
    }

    [Fact]
    public void Draw_order_is_sorting_order_then_enable_order()
    {
        var ui = new UiFixture();
        Canvas overlay = null, hud = null;
        ui.Scene.Build(s =>
        {
            overlay = s.CreateObject("Overlay").AddComponent<Canvas>();
            // Overlay is created before Hud yet must be drawn after it, which shows that sorting
            // order wins over enable order.
            overlay.SortingOrder = 10;
            hud = s.CreateObject("Hud").AddComponent<Canvas>();
        });
        var order = new List<Canvas>();
        Canvas.GetDrawOrder(ui.Scene, order);
        Assert.Equal(new[] { ui.Canvas, hud, overlay }, order);

        overlay.Enabled = false;
        // Reuses the filled list; the expected two entries hold only if GetDrawOrder replaces the
        // old contents.
        Canvas.GetDrawOrder(ui.Scene, order);
        Assert.Equal(new[] { ui.Canvas, hud }, order);
    }

    /// <summary>
    /// Rect equality is exact, so the float error left by scaling down and up again is rounded away
    /// first.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
