using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Engine.Tests.Drawing;

/// <summary>Readings off a canvas for the drawing tests.</summary>
internal static class CanvasProbe
{
    /// <summary>Sum of alpha over the canvas: the painted area in pixels.</summary>
    public static double Area(PixelCanvas c)
    {
        double sum = 0;
        for (int y = 0; y < c.Height; y++)
        for (int x = 0; x < c.Width; x++) sum += c.GetPixel(x, y).A;
        return sum;
    }

    /// <summary>Area of the unit pixel (px, py) inside the rectangle.</summary>
    public static double Overlap(int px, int py, double x, double y, double w, double h)
    {
        double ox = Math.Max(0, Math.Min(px + 1, x + w) - Math.Max(px, x));
        double oy = Math.Max(0, Math.Min(py + 1, y + h) - Math.Max(py, y));
        return ox * oy;
    }
}
