using System.Numerics;

namespace Crestline.Desktop.UI.Shapes;

/// <summary>
/// The outline of a rounded rectangle grown (or shrunk) by an offset, as a closed ring of points
/// clockwise on screen (y down), from the top-left corner's arc. Rings of the same rectangle with the
/// same <see cref="SegmentsPerCorner"/> have the same number of points, each one straight out from its
/// neighbour in the next ring, so bands between rings are strips of quads: that is how the UI draws
/// antialiased edges (a one-pixel feather), outlines and soft shadows at any radius.
/// </summary>
public static class RoundedRectRing
{
    /// <summary>Most segments per quarter circle.</summary>
    public const int MaxSegments = 48;

    /// <summary>Segments per quarter circle so a corner of <paramref name="radius"/> pixels strays under a fifth of a pixel from the true arc.</summary>
    public static int SegmentsPerCorner(float radius)
    {
        if (!(radius > 0.25f)) return 0;
        const float Tolerance = 0.2f;
        float step = radius <= Tolerance ? MathF.PI / 2 : 2f * MathF.Acos(1f - Tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 2, MaxSegments);
    }

    /// <summary>Points in a ring of <paramref name="segmentsPerCorner"/> segments a corner.</summary>
    public static int PointCount(int segmentsPerCorner) => 4 * (segmentsPerCorner + 1);

    /// <summary>
    /// Writes the ring of the rectangle <paramref name="left"/>..<paramref name="right"/> ×
    /// <paramref name="top"/>..<paramref name="bottom"/> (pixels, y down) with corner
    /// <paramref name="radius"/> (at most half the shorter side), moved out by <paramref name="offset"/>
    /// (in when negative). Grown, the corners' radius grows by the offset; shrunk past the radius, the
    /// corners turn square and the ring closes in, never turning inside out.
    /// </summary>
    public static void Write(Span<Vector2> points, float left, float top, float right, float bottom, float radius, float offset, int segmentsPerCorner)
    {
        if (segmentsPerCorner < 0) throw new ArgumentOutOfRangeException(nameof(segmentsPerCorner));
        if (points.Length < PointCount(segmentsPerCorner)) throw new ArgumentException($"A ring of {segmentsPerCorner} segments a corner needs {PointCount(segmentsPerCorner)} points.", nameof(points));
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(right - left, bottom - top) / 2f));
        float r = radius + offset;
        float inset = 0;
        if (r < 0) { inset = -r; r = 0; }
        // Corner centres: fixed while the corners stay round, pushed in (and met in the middle) beyond.
        float cxL = left + radius + inset, cxR = right - radius - inset;
        float cyT = top + radius + inset, cyB = bottom - radius - inset;
        if (cxL > cxR) cxL = cxR = (left + right) / 2f;
        if (cyT > cyB) cyT = cyB = (top + bottom) / 2f;

        int n = segmentsPerCorner;
        int k = 0;
        Corner(points, ref k, cxL, cyT, r, MathF.PI, n);           // top left: from the left side up
        Corner(points, ref k, cxR, cyT, r, MathF.PI * 1.5f, n);    // top right
        Corner(points, ref k, cxR, cyB, r, 0f, n);                 // bottom right
        Corner(points, ref k, cxL, cyB, r, MathF.PI * 0.5f, n);    // bottom left
    }

    private static void Corner(Span<Vector2> points, ref int k, float cx, float cy, float r, float start, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            float a = n == 0 ? start + MathF.PI / 4 : start + MathF.PI / 2 * i / n;
            // A square corner (n == 0) has its one point on the diagonal: the corner itself.
            float dx = n == 0 ? (MathF.Cos(a) < 0 ? -1 : 1) : MathF.Cos(a);
            float dy = n == 0 ? (MathF.Sin(a) < 0 ? -1 : 1) : MathF.Sin(a);
            points[k++] = new Vector2(cx + r * dx, cy + r * dy);
        }
    }
}
