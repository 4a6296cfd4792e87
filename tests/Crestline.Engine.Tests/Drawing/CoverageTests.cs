using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Engine.Tests.Drawing;

public class CoverageTests
{
    [Theory]
    [InlineData(2.25, 1.5, 5.25, 3.25)]   // fractional on all four sides
    [InlineData(3.1, 3.2, 0.5, 0.4)]      // smaller than one pixel
    [InlineData(-3.4, 2.2, 6.1, 3.3)]     // hangs off the left edge
    [InlineData(6.6, -1.3, 10, 4)]        // off the right and top
    [InlineData(0, 0, 12, 9)]             // exactly the canvas
    public void A_rectangle_covers_each_pixel_by_its_exact_overlap(double x, double y, double w, double h)
    {
        var c = new PixelCanvas(12, 9);
        c.Fill(VectorPath.Rect((float)x, (float)y, (float)w, (float)h), Color.White);
        for (int py = 0; py < c.Height; py++)
        for (int px = 0; px < c.Width; px++)
            Assert.True(Math.Abs(c.GetPixel(px, py).A - CanvasProbe.Overlap(px, py, x, y, w, h)) < 1e-4,
                $"pixel ({px}, {py}): alpha {c.GetPixel(px, py).A}, overlap {CanvasProbe.Overlap(px, py, x, y, w, h)}");
    }

    [Fact]
    public void A_rotated_square_keeps_its_area_and_edges_stay_soft()
    {
        var c = new PixelCanvas(64, 64);
        c.Translate(32.3f, 31.7f);
        c.Rotate(0.4f);
        c.Fill(VectorPath.Rect(-15, -15, 30, 30), Color.White);
        Assert.Equal(900, CanvasProbe.Area(c), 0.05);
        int partial = 0;
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++) { float a = c.GetPixel(x, y).A; if (a > 0.02f && a < 0.98f) partial++; }
        Assert.True(partial > 80, $"a slanted edge should be antialiased, only {partial} partial pixels");
    }

    public static TheoryData<string, float> Shapes => new()
    {
        { "circle r3.5", MathF.PI * 3.5f * 3.5f },
        { "circle r10", MathF.PI * 100 },
        { "circle r37.3", MathF.PI * 37.3f * 37.3f },
        { "ellipse 20x7", MathF.PI * 20 * 7 },
        { "rounded rect 50x30 r8", 50 * 30 - (4 - MathF.PI) * 64 },
        { "rounded rect r too big", MathF.PI * 15 * 15 }, // a 30 x 30 with r 40 becomes a circle
    };

    private static (VectorPath Path, float Perimeter) Shape(string name) => name switch
    {
        "circle r3.5" => (VectorPath.Circle(40.3f, 40.6f, 3.5f), 2 * MathF.PI * 3.5f),
        "circle r10" => (VectorPath.Circle(40.5f, 39.2f, 10), 2 * MathF.PI * 10),
        "circle r37.3" => (VectorPath.Circle(40.1f, 40.7f, 37.3f), 2 * MathF.PI * 37.3f),
        "ellipse 20x7" => (VectorPath.Ellipse(40.2f, 40.4f, 20, 7), 95),
        "rounded rect 50x30 r8" => (VectorPath.RoundedRect(15.5f, 25.25f, 50, 30, 8), 160),
        "rounded rect r too big" => (VectorPath.RoundedRect(25.5f, 25.5f, 30, 30, 40), 2 * MathF.PI * 15),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_curved_shape_covers_its_true_area(string name, float expectedArea)
    {
        var c = new PixelCanvas(81, 81);
        var (path, perimeter) = Shape(name);
        c.Fill(path, Color.White);
        // Flattening may shave at most the tolerance off the boundary; the cubic arcs add a trace.
        double allowed = perimeter * c.FlattenTolerance + expectedArea * 0.001;
        Assert.True(Math.Abs(CanvasProbe.Area(c) - expectedArea) <= allowed, $"{name}: area {CanvasProbe.Area(c):0.000}, expected {expectedArea:0.000} ± {allowed:0.000}");
    }

    private static VectorPath Pentagram(float cx, float cy, float r)
    {
        var b = new PathBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * 4 * MathF.PI / 5; // every second point of a pentagon: the edges cross
            var p = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) b.MoveTo(p); else b.LineTo(p);
        }
        return b.Close().Build();
    }

    [Fact]
    public void Non_zero_fills_the_centre_of_a_self_crossing_star_and_even_odd_leaves_it_empty()
    {
        const float R = 30;
        var nonZero = new PixelCanvas(64, 64);
        var evenOdd = new PixelCanvas(64, 64);
        nonZero.Fill(Pentagram(32, 32, R), Color.White, FillRule.NonZero);
        evenOdd.Fill(Pentagram(32, 32, R), Color.White, FillRule.EvenOdd);

        Assert.Equal(1f, nonZero.GetPixel(32, 32).A, 1e-3);
        Assert.Equal(0f, evenOdd.GetPixel(32, 32).A, 1e-3);
        Assert.Equal(1f, nonZero.GetPixel(32, 6).A, 1e-3); // inside the top tip, winding 1 under both rules
        Assert.Equal(1f, evenOdd.GetPixel(32, 6).A, 1e-3);

        // Non-zero covers the whole star; even-odd leaves out the inner pentagon, whose corners
        // sit at R cos72°/cos36°. Area coverage is exact wherever the winding is constant across
        // a pixel, so only the five pixels where edges cross may be off, by a fraction each.
        double inner = R * Math.Cos(2 * Math.PI / 5) / Math.Cos(Math.PI / 5);
        double pentagon = 2.5 * inner * inner * Math.Sin(2 * Math.PI / 5);
        double star = 5 * R * inner * Math.Sin(Math.PI / 5);
        Assert.Equal(star, CanvasProbe.Area(nonZero), 5 * 0.4);
        Assert.Equal(star - pentagon, CanvasProbe.Area(evenOdd), 5 * 0.4);
    }

    [Theory]
    [InlineData(true, FillRule.NonZero, 1f)]    // same direction twice: still filled once
    [InlineData(true, FillRule.EvenOdd, 0f)]    // same direction twice: the overlap toggles off
    [InlineData(false, FillRule.NonZero, 0f)]   // reversed inner contour: a hole
    [InlineData(false, FillRule.EvenOdd, 0f)]
    public void Overlapping_contours_follow_the_fill_rule(bool innerClockwise, FillRule rule, float centreAlpha)
    {
        var c = new PixelCanvas(40, 40);
        var path = new PathBuilder().AddRect(5, 5, 30, 30).AddRect(15, 15, 10, 10, innerClockwise).Build();
        c.Fill(path, Color.White, rule);
        Assert.Equal(centreAlpha, c.GetPixel(20, 20).A, 1e-3);
        Assert.Equal(1f, c.GetPixel(8, 8).A, 1e-3);
    }

    [Fact]
    public void A_gear_hole_stays_empty_under_both_rules_and_teeth_reach_the_outer_radius()
    {
        var gear = VectorPath.Gear(40, 40, 30, 22, 8, holeRadius: 8);
        foreach (var rule in new[] { FillRule.NonZero, FillRule.EvenOdd })
        {
            var c = new PixelCanvas(80, 80);
            c.Fill(gear, Color.White, rule);
            Assert.Equal(0f, c.GetPixel(40, 40).A, 1e-3);
            Assert.Equal(1f, c.GetPixel(40, 28).A, 1e-3);  // on the rim between hole and root
            Assert.Equal(1f, c.GetPixel(40, 12).A, 1e-3);  // inside the top tooth
            Assert.False(gear.Contains(new Vector2(40, 40), rule));
            Assert.True(gear.Contains(new Vector2(40, 11), rule));
        }
    }

    [Fact]
    public void Shapes_off_the_canvas_or_collapsed_draw_nothing()
    {
        var c = new PixelCanvas(20, 20);
        c.Fill(VectorPath.Circle(-50, 10, 8), Color.White);
        c.Fill(VectorPath.Rect(5, 5, 0, 10), Color.White);
        c.Save(); c.Scale(0); c.Fill(VectorPath.Rect(0, 0, 20, 20), Paint.LinearGradient(Vector2.Zero, Vector2.One, Color.White, Color.Black)); c.Restore();
        c.Fill(VectorPath.Empty, Color.White);
        Assert.Equal(0, CanvasProbe.Area(c), 1e-6);
    }
}
