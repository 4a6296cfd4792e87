/*
 * Strokes simple paths onto small canvases and measures the alpha left behind, at single pixels,
 * down one column, or summed over the canvas through CanvasProbe.Area. White paint makes alpha
 * stand for coverage, so a sum of it is an area in square pixels that can be compared with plain
 * geometry. Each test builds its own canvas and shares no state with the others. Tolerances are
 * tight for straight edges and looser where curves are involved.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Engine.Tests.Drawing;

public class StrokeTests
{
    [Theory]
    [InlineData(1f, 20.0f)]
    [InlineData(2f, 20.3f)]
    [InlineData(2.5f, 20.5f)]
    [InlineData(3f, 20.75f)]
    [InlineData(6f, 20.1f)]
    public void A_horizontal_line_is_as_thick_as_its_stroke_width(float width, float y)
    {
        // Summed coverage must equal the width wherever the edges fall. Width 2.5 at y 20.5 spans
        // 19.25 to 21.75, so rows 19, 20 and 21 hold 0.75, 1 and 0.75.
        var c = new PixelCanvas(60, 40);
        c.Stroke(VectorPath.Line(5, y, 55, y), Color.White, new StrokeStyle(width, Cap: LineCap.Butt));
        // The sampled columns run from 10 to 45, clear of the line's ends at 5 and 55, so the ends
        // cannot disturb the sum.
        for (int x = 10; x < 50; x += 7)
        {
            double column = 0;
            for (int py = 0; py < c.Height; py++) column += c.GetPixel(x, py).A;
            Assert.Equal(width, column, 1e-3);
        }
        // The stroke is centred on the line: the coverage-weighted mean row is the line's y.
        double sum = 0, moment = 0;
        // Rows are weighted by their centres, hence the 0.5. Width 1 at y 20 half-fills rows 19
        // and 20, and the mean of 19.5 and 20.5 is 20.
        for (int py = 0; py < c.Height; py++) { float a = c.GetPixel(30, py).A; sum += a; moment += a * (py + 0.5); }
        Assert.Equal(y, moment / sum, 1e-3);
    }

    [Theory]
    [InlineData(LineCap.Butt, 30 * 6)]
    [InlineData(LineCap.Square, 36 * 6)]
    [InlineData(LineCap.Round, 30 * 6 + Math.PI * 9)]
    public void Caps_add_their_shape_to_the_ends_of_a_line(LineCap cap, double expectedArea)
    {
        // The line is 30 long and 6 wide. A square cap adds 3 at each end, giving 36 * 6, and two
        // round caps add up to one disc of radius 3.
        var c = new PixelCanvas(60, 30);
        c.Stroke(VectorPath.Line(15.2f, 14.6f, 45.2f, 14.6f), Color.White, new StrokeStyle(6, Cap: cap));
        Assert.Equal(expectedArea, CanvasProbe.Area(c), expectedArea * 0.003);
    }

    // An L of two 30 px legs, 8 px wide with butt ends: two rectangles overlapping in a 4 x 4
    // square make 464 px²; the outer corner adds a 4 x 4 square (miter), half of it (bevel) or a
    // quarter disc of radius 4 (round).
    [Theory]
    [InlineData(LineJoin.Miter, 480)]
    [InlineData(LineJoin.Bevel, 472)]
    [InlineData(LineJoin.Round, 464 + 4 * Math.PI)]
    public void Joins_shape_the_outside_of_a_corner(LineJoin join, double expectedArea)
    {
        var c = new PixelCanvas(60, 60);
        var l = VectorPath.Polyline(new Vector2(10, 40), new Vector2(40, 40), new Vector2(40, 10));
        c.Stroke(l, Color.White, new StrokeStyle(8, join, LineCap.Butt));
        Assert.Equal(expectedArea, CanvasProbe.Area(c), 0.6);
    }

    [Fact]
    public void A_sharp_miter_past_its_limit_falls_back_to_a_bevel()
    {
        // The legs meet at a half angle whose tangent is 20/40, so the miter ratio is
        // 1/sin(26.6°), about 2.24, just over the limit of 2 set below.
        var spike = VectorPath.Polyline(new Vector2(10, 50), new Vector2(30, 10), new Vector2(50, 50));
        var miter = new PixelCanvas(60, 60);
        var bevel = new PixelCanvas(60, 60);
        miter.Stroke(spike, Color.White, new StrokeStyle(6, LineJoin.Miter, LineCap.Butt, MiterLimit: 2));
        bevel.Stroke(spike, Color.White, new StrokeStyle(6, LineJoin.Bevel, LineCap.Butt));
        Assert.Equal(CanvasProbe.Area(bevel), CanvasProbe.Area(miter), 1e-3);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(10f)]
    public void A_closed_outline_is_a_ring_with_an_empty_middle(float width)
    {
        var c = new PixelCanvas(80, 80);
        c.Stroke(VectorPath.Circle(40.3f, 39.8f, 25), Color.White, width);
        Assert.Equal(2 * Math.PI * 25 * width, CanvasProbe.Area(c), 2 * Math.PI * 25 * width * 0.01);
        Assert.Equal(0f, c.GetPixel(40, 40).A, 1e-4);
        // This pixel's centre lies about 25.3 from the circle's centre, so even the 2 px ring,
        // from radius 24 to 26, covers it fully.
        Assert.Equal(1f, c.GetPixel(40, 14).A, 1e-2); // on the ring, top
    }

    [Fact]
    public void Stroke_width_follows_the_canvas_scale()
    {
        var c = new PixelCanvas(60, 40);
        c.Scale(2);
        // Scaled by 2, the width of 1.5 becomes 3 pixels and the line runs from x 4 to 56, so
        // column 30 is mid-line.
        c.Stroke(VectorPath.Line(2, 10, 28, 10), Color.White, new StrokeStyle(1.5f, Cap: LineCap.Butt));
        double column = 0;
        for (int py = 0; py < c.Height; py++) column += c.GetPixel(30, py).A;
        Assert.Equal(3, column, 1e-3);
    }

    [Fact]
    public void A_single_point_with_a_round_cap_is_a_dot()
    {
        var c = new PixelCanvas(20, 20);
        // The path has a start point but no segment, and the style names no cap, so the disc of
        // radius 3 also pins round as the default cap.
        c.Stroke(new PathBuilder().MoveTo(10, 10).Build(), Color.White, new StrokeStyle(6));
        Assert.Equal(Math.PI * 9, CanvasProbe.Area(c), 0.3);
    }

    [Fact]
    public void A_bad_stroke_style_fails_with_a_clear_message()
    {
        var c = new PixelCanvas(10, 10);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => c.Stroke(VectorPath.Line(0, 0, 5, 5), Color.White, new StrokeStyle(0)));
        Assert.Contains("width", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Stroke(VectorPath.Line(0, 0, 5, 5), Color.White, new StrokeStyle(2, MiterLimit: 0.5f)));
    }
}
