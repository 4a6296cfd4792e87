using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// Polylines in device pixels, reused from draw to draw so flattening and stroking allocate
/// nothing once the arrays have grown to fit.
/// </summary>
internal sealed class ContourBuffer
{
    public Vector2[] Points = new Vector2[256];
    public int Count;
    public int[] Starts = new int[16];
    public bool[] Closed = new bool[16];
    public int ContourCount;
    private bool _inContour;

    public void Clear() { Count = 0; ContourCount = 0; _inContour = false; }

    public int ContourEnd(int contour) => contour + 1 < ContourCount ? Starts[contour + 1] : Count;

    public void Begin()
    {
        if (_inContour) End(false);
        if (ContourCount == Starts.Length)
        {
            Array.Resize(ref Starts, Starts.Length * 2);
            Array.Resize(ref Closed, Closed.Length * 2);
        }
        Starts[ContourCount] = Count;
        Closed[ContourCount] = false;
        ContourCount++;
        _inContour = true;
    }

    public void Add(Vector2 p)
    {
        if (!_inContour) Begin();
        // Repeated points carry no edge and would give the stroker zero-length directions.
        if (Count > Starts[ContourCount - 1] && Vector2.DistanceSquared(Points[Count - 1], p) < 1e-12f) return;
        if (Count == Points.Length) Array.Resize(ref Points, Points.Length * 2);
        Points[Count++] = p;
    }

    public void End(bool closed)
    {
        if (!_inContour) return;
        int s = Starts[ContourCount - 1];
        // A closed contour that came back to its start keeps one copy of that point.
        if (closed && Count - s > 1 && Vector2.DistanceSquared(Points[Count - 1], Points[s]) < 1e-12f) Count--;
        Closed[ContourCount - 1] = closed;
        _inContour = false;
    }

    /// <summary>Smallest box holding every point (empty input gives an inverted box).</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < Count; i++) { min = Vector2.Min(min, Points[i]); max = Vector2.Max(max, Points[i]); }
        return (min, max);
    }
}
