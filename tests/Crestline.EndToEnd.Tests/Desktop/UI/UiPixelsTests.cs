using Crestline.Desktop;
using Crestline.Desktop.UI;
using Crestline.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Crestline.EndToEnd.Tests;

/// <summary>Small pure pieces of the UI drawing: scissor rectangles, mipmap levels.</summary>
public class UiPixelsTests
{
    [Theory]
    [InlineData(100, 200, 300, 50, 100, 470, 300, 50)]        // y up to y down
    [InlineData(10.4f, 20.6f, 30.2f, 40.1f, 10, 659, 31, 40)]  // edges round to the nearest pixel
    [InlineData(-50, -50, 100, 100, 0, 670, 50, 50)]          // kept on the target
    [InlineData(2000, 0, 10, 10, 1280, 710, 0, 10)]           // off it: nothing
    public void Screen_rectangles_become_scissor_rectangles(float x, float y, float w, float h, int rx, int ry, int rw, int rh)
    {
        Assert.Equal(new Rectangle(rx, ry, rw, rh), UiClip.ToTarget(new Rect(x, y, w, h), 1280, 720));
    }

    [Fact]
    public void A_mip_level_averages_each_two_by_two_block()
    {
        // 4 x 2 → 2 x 1: the blocks average (with rounding), alpha included.
        byte[] source =
        {
            255, 0, 0, 255,   0, 0, 0, 0,     10, 20, 30, 40,   10, 20, 30, 40,
            255, 0, 0, 255,   0, 0, 0, 0,     11, 21, 31, 41,   11, 21, 31, 41,
        };
        var level = new byte[8];
        UiTextureCache.Downsample(source, 4, 2, level, 2, 1);
        Assert.Equal(new byte[] { 128, 0, 0, 128, 11, 21, 31, 41 }, level);
    }

    [Fact]
    public void A_single_row_counts_twice_and_a_last_odd_column_is_left_out()
    {
        byte[] source = { 0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200 }; // 3 x 1
        var level = new byte[4];
        UiTextureCache.Downsample(source, 3, 1, level, 1, 1);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, level);
    }
}
