/*
 * Checks the conversion to premultiplied RGBA bytes, once for byte pixels written into a caller's
 * buffer and once for a float colour returned as bytes.
 */
using Crestline.Desktop;
using Crestline.Desktop.Rendering;
using EngineColor = Crestline.Engine.Rendering.Color;

namespace Crestline.EndToEnd.Tests;

public class ColorMathTests
{
    /// <summary>
    /// Colour channels become channel * alpha / 255 and alpha stays as it is: 200 at alpha 128
    /// gives 100.4, stored as 100.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 50, 128, 100, 50, 25)]
    [InlineData(255, 255, 255, 255, 255, 255, 255)]
    [InlineData(10, 20, 30, 255, 10, 20, 30)]
    [InlineData(255, 128, 1, 0, 0, 0, 0)]
    [InlineData(255, 255, 255, 1, 1, 1, 1)]
    public void Pixels_are_premultiplied_with_rounding(byte r, byte g, byte b, byte a, byte pr, byte pg, byte pb)
    {
        var dst = new byte[4];
        ColorMath.PremultiplyRgba(new[] { r, g, b, a }, dst);
        Assert.Equal(new[] { pr, pg, pb, a }, dst);
    }

    [Fact]
    public void Colours_are_clamped_and_premultiplied()
    {
        // Blue 2 is clamped to 1 before the multiply, so it ends at 0.5 * 255 = 127.5, rounded to
        // 128; green is 0.25 * 255 = 63.75, rounded to 64.
        var c = ColorMath.Premultiplied(new EngineColor(1f, 0.5f, 2f, 0.5f));
        Assert.Equal((128, 64, 128, 128), (c.R, c.G, c.B, c.A));
        // NaN must come out as 0 and leave the other channels alone.
        var nan = ColorMath.Premultiplied(new EngineColor(float.NaN, 1f, 1f, 1f));
        Assert.Equal((0, 255, 255, 255), (nan.R, nan.G, nan.B, nan.A));
    }
}
