using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Engine.Tests.Drawing;

public class WindowEdgeTests
{
    // A long, steep stroke that pokes past the left edge of a narrow canvas: its left edge is laid
    // along x = 0, and rounding summed over hundreds of rows used to step into the cell before row 0.
    [Theory]
    [InlineData(9f, 166.5f, 590.5f, 118.5f, 96.5f)]
    [InlineData(3.4f, 130f, 600f, 112.2f, 10f)]
    public void A_steep_edge_along_the_left_border_fills_exactly_what_lies_inside(float width, float x0, float y0, float x1, float y1)
    {
        var style = new StrokeStyle(width, LineJoin.Round, LineCap.Butt);
        var clipped = new PixelCanvas(60, 506);
        clipped.Translate(-116, -94);
        clipped.Stroke(VectorPath.Line(x0, y0, x1, y1), Color.Red, style);

        // The same stroke on a wider canvas, moved right so nothing is cut, read over the same pixels.
        var whole = new PixelCanvas(80, 506);
        whole.Translate(-106, -94);
        whole.Stroke(VectorPath.Line(x0, y0, x1, y1), Color.Red, style);
        double inside = 0, reference = 0;
        for (int y = 0; y < 506; y++)
        for (int x = 0; x < 60; x++)
        {
            inside += clipped.GetPixel(x, y).A;
            reference += whole.GetPixel(x + 10, y).A;
        }
        Assert.Equal(reference, inside, 0);
        Assert.True(inside > 100);
    }
}
