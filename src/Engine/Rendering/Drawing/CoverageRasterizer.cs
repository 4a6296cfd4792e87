using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// Exact-area antialiasing. Every edge adds, to each pixel cell it passes through, the signed
/// change in covered area that it causes to its right; a running sum along a row then gives each
/// pixel's winding-weighted coverage. Works on a window of the canvas (the shape's bounds), whose
/// cells are cleared again as rows are read, so the buffer is reused without a full wipe.
/// </summary>
internal sealed class CoverageRasterizer
{
    private float[] _cells = new float[4096];
    private int _width, _height, _stride;
    private float _originX, _originY;

    public int Width => _width;
    public int Height => _height;

    /// <summary>Starts a shape whose visible part lies in the w × h window at (x0, y0).</summary>
    public void Reset(int x0, int y0, int width, int height)
    {
        _originX = x0; _originY = y0;
        _width = width; _height = height;
        _stride = width + 2; // edges clamped to the right border write up to two cells past it
        int need = _stride * height;
        if (_cells.Length < need) _cells = new float[Math.Max(need, _cells.Length * 2)];
    }

    /// <summary>Adds every contour, each closed by an edge from its last point back to its first.</summary>
    public void AddContours(ContourBuffer contours)
    {
        var pts = contours.Points;
        for (int c = 0; c < contours.ContourCount; c++)
        {
            int s = contours.Starts[c], e = contours.ContourEnd(c);
            if (e - s < 2) continue;
            for (int i = s + 1; i < e; i++) AddEdge(pts[i - 1], pts[i]);
            AddEdge(pts[e - 1], pts[s]);
        }
    }

    /// <summary>Adds one edge given in canvas pixels.</summary>
    public void AddEdge(Vector2 a, Vector2 b)
    {
        float x0 = a.X - _originX, y0 = a.Y - _originY, x1 = b.X - _originX, y1 = b.Y - _originY;
        if (y0 == y1) return; // horizontal edges change no coverage
        float h = _height;
        if ((y0 <= 0 && y1 <= 0) || (y0 >= h && y1 >= h)) return;
        // Cut to the window's rows; only the part inside changes coverage there.
        if (y0 < 0 || y1 < 0 || y0 > h || y1 > h)
        {
            float dxdy = (x1 - x0) / (y1 - y0);
            if (y0 < 0) { x0 += (0 - y0) * dxdy; y0 = 0; } else if (y0 > h) { x0 += (h - y0) * dxdy; y0 = h; }
            if (y1 < 0) { x1 += (0 - y1) * dxdy; y1 = 0; } else if (y1 > h) { x1 += (h - y1) * dxdy; y1 = h; }
            if (y0 == y1) return;
        }
        float w = _width;
        bool inside = x0 >= 0 && x1 >= 0 && x0 <= w && x1 <= w;
        if (inside) { Line(x0, y0, x1, y1); return; }
        // Left of the window an edge still covers the whole row to its right, so it is laid along
        // x = 0; right of the window it covers nothing visible and is dropped.
        float tA = Crossing(x0, x1, 0), tB = Crossing(x0, x1, w);
        if (tA > tB) (tA, tB) = (tB, tA);
        float px = x0, py = y0, pt = 0;
        for (int k = 0; k < 3; k++)
        {
            float t = k == 0 ? tA : k == 1 ? tB : 1f;
            if (t <= pt || t > 1f) continue;
            float qx = k == 2 ? x1 : x0 + (x1 - x0) * t;
            float qy = k == 2 ? y1 : y0 + (y1 - y0) * t;
            float mid = x0 + (x1 - x0) * ((pt + t) * 0.5f);
            if (mid < w) Line(Math.Clamp(px, 0, w), py, Math.Clamp(qx, 0, w), qy);
            px = qx; py = qy; pt = t;
        }
    }

    private static float Crossing(float x0, float x1, float x)
    {
        if ((x0 < x && x1 > x) || (x0 > x && x1 < x)) return (x - x0) / (x1 - x0);
        return 2f; // no crossing
    }

    // One edge wholly inside the window.
    private void Line(float ax, float ay, float bx, float by)
    {
        if (ay == by) return;
        float dir = 1f;
        if (ay > by) { (ax, bx) = (bx, ax); (ay, by) = (by, ay); dir = -1f; }
        float dxdy = (bx - ax) / (by - ay);
        float x = ax;
        int yStart = (int)ay;
        int yEnd = Math.Min(_height, (int)MathF.Ceiling(by));
        var cells = _cells;
        for (int y = yStart; y < yEnd; y++)
        {
            int row = y * _stride;
            float dy = MathF.Min(y + 1, by) - MathF.Max(y, ay);
            // Measured from the start rather than summed row by row, and held to the window: summed
            // rounding on a long steep edge laid along a window border could step one cell outside it.
            float xNext = Math.Clamp(ax + dxdy * (MathF.Min(y + 1, by) - ay), 0f, _width);
            float d = dy * dir;
            float lo = x < xNext ? x : xNext, hi = x < xNext ? xNext : x;
            float loFloor = MathF.Floor(lo);
            int loI = (int)loFloor;
            float hiCeil = MathF.Ceiling(hi);
            int hiI = (int)hiCeil;
            if (hiI <= loI + 1)
            {
                // Within one pixel: split by where the edge's mean x falls.
                float xmf = 0.5f * (x + xNext) - loFloor;
                cells[row + loI] += d - d * xmf;
                cells[row + loI + 1] += d * xmf;
            }
            else
            {
                // Across pixels: a triangle in the first, a trapezoid strip through the middle, a triangle in the last.
                float s = 1f / (hi - lo);
                float lof = lo - loFloor;
                float a0 = 0.5f * s * (1 - lof) * (1 - lof);
                float hif = hi - hiCeil + 1;
                float am = 0.5f * s * hif * hif;
                cells[row + loI] += d * a0;
                if (hiI == loI + 2)
                {
                    cells[row + loI + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - lof);
                    cells[row + loI + 1] += d * (a1 - a0);
                    float ds = d * s;
                    for (int xi = loI + 2; xi < hiI - 1; xi++) cells[row + xi] += ds;
                    float a2 = a1 + (hiI - loI - 3) * s;
                    cells[row + hiI - 1] += d * (1 - a2 - am);
                }
                cells[row + hiI] += d * am;
            }
            x = xNext;
        }
    }

    /// <summary>
    /// Writes the coverage of window row <paramref name="y"/> (0 to 1 per pixel) under the fill
    /// rule and clears the row's cells for the next shape. Returns false when the row is empty.
    /// </summary>
    public bool ResolveRow(int y, Span<float> coverage, FillRule rule)
    {
        var row = _cells.AsSpan(y * _stride, _stride);
        float acc = 0;
        bool any = false;
        int w = _width;
        if (rule == FillRule.NonZero)
        {
            for (int i = 0; i < w; i++)
            {
                acc += row[i];
                float a = MathF.Abs(acc);
                float c = a >= 1f ? 1f : a < 1e-5f ? 0f : a;
                coverage[i] = c;
                any |= c != 0;
            }
        }
        else
        {
            for (int i = 0; i < w; i++)
            {
                acc += row[i];
                // Fold the winding onto a 0..1..0 triangle wave: odd windings in, even out.
                float a = MathF.Abs(acc);
                a -= 2f * MathF.Floor(a * 0.5f);
                float c = a > 1f ? 2f - a : a;
                if (c < 1e-5f) c = 0;
                coverage[i] = c;
                any |= c != 0;
            }
        }
        row.Clear();
        return any;
    }
}
