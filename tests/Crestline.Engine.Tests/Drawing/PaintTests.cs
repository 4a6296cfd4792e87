/*
 * Pins down how paints colour a PixelCanvas: linear and radial gradients, spread modes, blend
 * modes, and the opacity and transform kept by Save and Restore. Nearly every test fills a small
 * canvas and samples pixels with GetPixel, and AssertColor compares them within a tolerance.
 * Colours are evaluated at pixel centres, so gradient end points often sit at half coordinates to
 * make a sampled pixel hit an exact position. The last test checks that unusable gradients are
 * refused when the paint is created.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Tests.Drawing;

public class PaintTests
{
    /// <summary>
    /// Compares channel by channel, so one channel out of tolerance fails even when the others
    /// match exactly.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData("none")]
    [InlineData("translated")]
    [InlineData("scaled")]
    public void A_linear_gradient_hits_its_end_colours_at_its_end_points_in_user_space(string transform)
    {
        var c = new PixelCanvas(101, 4);
        float k = 1;
        if (transform == "translated") c.Translate(20, 0);
        if (transform == "scaled") { c.Scale(2, 1); k = 2; }
        // Works back from the device centres 0.5 and 100.5 to user space: a shift of 20 gives
        // -19.5 and 80.5, a scale of 2 gives 0.25 and 50.25. All three cases must then colour the
        // same pixels alike.
        float start = transform == "translated" ? -19.5f : 0.5f / k, end = transform == "translated" ? 80.5f : 100.5f / k;
        var paint = Paint.LinearGradient(new Vector2(start, 0), new Vector2(end, 0), Color.Red, Color.Blue);
        // Wide enough to cover all 101 columns under each transform: x runs from -80 to 320 when
        // translated and from -200 to 600 when scaled.
        c.Fill(VectorPath.Rect(-100, 0, 400, 4), paint);
        AssertColor(Color.Red, c.GetPixel(0, 1));
        AssertColor(Color.Blue, c.GetPixel(100, 1));
        AssertColor(new Color(0.5f, 0, 0.5f), c.GetPixel(50, 1));
    }

    [Theory]
    [InlineData(GradientSpread.Pad, 1f)]      // past the end: end colour held
    [InlineData(GradientSpread.Repeat, 0.245f)] // t 1.245 wraps to 0.245
    [InlineData(GradientSpread.Reflect, 0.755f)] // t 1.245 mirrors to 0.755
    public void Spread_decides_the_colour_past_the_gradient_end(GradientSpread spread, float expectedT)
    {
        var c = new PixelCanvas(140, 1);
        c.Fill(VectorPath.Rect(0, 0, 140, 1), Paint.LinearGradient(new Vector2(0, 0), new Vector2(100, 0), Color.Black, Color.White, spread));
        // Black to white makes the red channel equal to the gradient position, so it can be
        // compared with expectedT directly.
        Assert.Equal(expectedT, c.GetPixel(124, 0).R, 0.01); // pixel centre 124.5 → t = 1.245
    }

    [Fact]
    public void Three_stops_pass_through_the_middle_colour_at_its_offset()
    {
        var c = new PixelCanvas(101, 1);
        var stops = new[] { new GradientStop(0, Color.Red), new GradientStop(0.3f, Color.Green), new GradientStop(1, Color.Blue) };
        c.Fill(VectorPath.Rect(0, 0, 101, 1), Paint.LinearGradient(new Vector2(0.5f, 0), new Vector2(100.5f, 0), stops));
        AssertColor(Color.Green, c.GetPixel(30, 0));
        // Pixel 65 lies at t = 0.65, which is 0.35 of the 0.7 between the second and third stops:
        // exactly halfway from green to blue.
        AssertColor(new Color(0, 0.5f, 0.5f), c.GetPixel(65, 0));
    }

    [Fact]
    public void A_radial_gradient_runs_from_centre_to_rim()
    {
        var c = new PixelCanvas(41, 41);
        c.Fill(VectorPath.Rect(0, 0, 41, 41), Paint.RadialGradient(new Vector2(20.5f, 20.5f), 20, Color.White, Color.Black));
        AssertColor(Color.White, c.GetPixel(20, 20));
        // Ten pixels from the centre with a radius of 20 gives t = 0.5; pixel 40 below is 20 away,
        // right on the rim.
        AssertColor(new Color(0.5f, 0.5f, 0.5f), c.GetPixel(30, 20));
        AssertColor(Color.Black, c.GetPixel(40, 20), 0.03f);
    }

    [Fact]
    public void A_gradient_to_transparent_fades_alpha_without_darkening()
    {
        var c = new PixelCanvas(101, 1);
        // The far end is transparent black, so interpolating straight colours would give a red of
        // 0.5 in the middle. Premultiplied, red and alpha are both 0.5 there and divide back to 1.
        c.Fill(VectorPath.Rect(0, 0, 101, 1), Paint.LinearGradient(new Vector2(0.5f, 0), new Vector2(100.5f, 0), Color.White, Color.Black.WithAlpha(0)));
        var mid = c.GetPixel(50, 0);
        Assert.Equal(0.5f, mid.A, 1e-2);
        Assert.Equal(1f, mid.R, 1e-2); // premultiplied interpolation keeps the visible colour white
    }

    /// <summary>
    /// Each row lists destination, source and expected colour as RGBA. For red: Normal gives 0.5 *
    /// 0.5 + 0.2 * 0.5 = 0.35, Multiply 0.2 * 0.5 = 0.1, Screen 1 - 0.8 * 0.5 = 0.6 and Add 0.7,
    /// with Add's blue of 1.3 clamped to 1. Erase leaves the colour alone and scales alpha by 1 -
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Normal, 0.2f, 0.4f, 0.8f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0.35f, 0.45f, 0.65f, 1f)]
    [InlineData(BlendMode.Multiply, 0.2f, 0.4f, 0.8f, 1f, 0.5f, 0.5f, 0.5f, 1f, 0.1f, 0.2f, 0.4f, 1f)]
    [InlineData(BlendMode.Screen, 0.2f, 0.4f, 0.8f, 1f, 0.5f, 0.5f, 0.5f, 1f, 0.6f, 0.7f, 0.9f, 1f)]
    [InlineData(BlendMode.Add, 0.2f, 0.4f, 0.8f, 1f, 0.5f, 0.5f, 0.5f, 1f, 0.7f, 0.9f, 1f, 1f)]
    [InlineData(BlendMode.Erase, 0.2f, 0.4f, 0.8f, 1f, 0f, 0f, 0f, 0.25f, 0.2f, 0.4f, 0.8f, 0.75f)]
    public void Blend_modes_combine_source_and_destination(BlendMode mode, float dr, float dg, float db, float da,
        float sr, float sg, float sb, float sa, float er, float eg, float eb, float ea)
    {
        var c = new PixelCanvas(4, 4);
        c.Clear(new Color(dr, dg, db, da));
        c.Fill(VectorPath.Rect(0, 0, 4, 4), new Color(sr, sg, sb, sa), blend: mode);
        AssertColor(new Color(er, eg, eb, ea), c.GetPixel(1, 1), 0.002f);
    }

    [Fact]
    public void Opacity_and_transform_come_back_on_restore_and_an_unmatched_restore_fails()
    {
        var c = new PixelCanvas(10, 10);
        c.Save();
        c.Opacity = 0.5f;
        c.Translate(5, 0);
        c.Fill(VectorPath.Rect(0, 0, 2, 2), Color.White);
        c.Restore();
        // The same rectangle as before the restore: it lands at the origin with full alpha only if
        // both the shift and the opacity were undone.
        c.Fill(VectorPath.Rect(0, 0, 2, 2), Color.White);
        Assert.Equal(0.5f, c.GetPixel(5, 0).A, 1e-3);
        Assert.Equal(1f, c.GetPixel(0, 0).A, 1e-3);
        Assert.Equal(Matrix3x2.Identity, c.Transform);
        // The single Save has been used up by now, so this Restore has nothing to return to.
        var e = Assert.Throws<InvalidOperationException>(() => c.Restore());
        Assert.Contains("Save", e.Message);
    }

    [Fact]
    public void Bad_gradients_fail_loudly()
    {
        // Assert.Throws wants the exact exception type, so coinciding end points and a lone stop
        // must give a plain ArgumentException, and a zero radius the out-of-range one.
        Assert.Throws<ArgumentException>(() => Paint.LinearGradient(Vector2.Zero, Vector2.Zero, Color.Red, Color.Blue));
        Assert.Throws<ArgumentException>(() => Paint.LinearGradient(Vector2.Zero, Vector2.One, new[] { new GradientStop(0, Color.Red) }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Paint.RadialGradient(Vector2.Zero, 0, Color.Red, Color.Blue));
    }
}
