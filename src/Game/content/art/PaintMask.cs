using System.Numerics;

namespace Crestline.Game.Content.Art;

/// <summary>
/// A coarse map of where a car has bare paint (inside the body, off the glass and the lamps) and
/// how far each spot is from the nearest edge of it, so damage marks land on panels that can
/// take them whatever the body style.
/// </summary>
internal sealed class PaintMask
{
    private const float Cell = 0.02f;
    private readonly float _x0, _y0;
    private readonly int _w, _h;
    private readonly float[] _clear; // distance to the nearest non-paint cell, in car units

    public PaintMask(List<Vector2> body, IEnumerable<List<Vector2>> holes)
    {
        var (min, max) = Poly.Bounds(body);
        _x0 = min.X; _y0 = min.Y;
        _w = (int)MathF.Ceiling((max.X - min.X) / Cell) + 1;
        _h = (int)MathF.Ceiling((max.Y - min.Y) / Cell) + 1;
        var paint = new bool[_w * _h];
        var xs = new List<float>();
        var holeList = holes.ToList();
        for (int j = 0; j < _h; j++)
        {
            float y = _y0 + (j + 0.5f) * Cell;
            Spans(body, y, xs);
            for (int k = 0; k + 1 < xs.Count; k += 2) Set(paint, j, xs[k], xs[k + 1], true);
            foreach (var hole in holeList)
            {
                Spans(hole, y, xs);
                for (int k = 0; k + 1 < xs.Count; k += 2) Set(paint, j, xs[k] - Cell, xs[k + 1] + Cell, false);
            }
        }
        // Two-pass chamfer distance to the nearest cell that is not paint.
        _clear = new float[_w * _h];
        const float Inf = 1e9f, D = 1f, Diag = 1.4142f;
        for (int i = 0; i < _clear.Length; i++) _clear[i] = paint[i] ? Inf : 0;
        for (int j = 0; j < _h; j++)
            for (int i = 0; i < _w; i++)
            {
                float v = _clear[j * _w + i];
                if (v == 0) continue;
                v = MathF.Min(v, Get(i - 1, j) + D);
                v = MathF.Min(v, Get(i, j - 1) + D);
                v = MathF.Min(v, Get(i - 1, j - 1) + Diag);
                v = MathF.Min(v, Get(i + 1, j - 1) + Diag);
                _clear[j * _w + i] = v;
            }
        for (int j = _h - 1; j >= 0; j--)
            for (int i = _w - 1; i >= 0; i--)
            {
                float v = _clear[j * _w + i];
                if (v == 0) continue;
                v = MathF.Min(v, Get(i + 1, j) + D);
                v = MathF.Min(v, Get(i, j + 1) + D);
                v = MathF.Min(v, Get(i + 1, j + 1) + Diag);
                v = MathF.Min(v, Get(i - 1, j + 1) + Diag);
                _clear[j * _w + i] = v;
            }
        for (int i = 0; i < _clear.Length; i++) _clear[i] *= Cell;
    }

    // Outside the grid counts as not paint.
    private float Get(int i, int j) => i < 0 || j < 0 || i >= _w || j >= _h ? 0 : _clear[j * _w + i];

    private void Set(bool[] cells, int j, float xa, float xb, bool value)
    {
        int a = Math.Max(0, (int)MathF.Floor((xa - _x0) / Cell + 0.5f));
        int b = Math.Min(_w - 1, (int)MathF.Ceiling((xb - _x0) / Cell - 0.5f) - 1);
        for (int i = a; i <= b; i++) cells[j * _w + i] = value;
    }

    // Where a horizontal line crosses a closed polygon, sorted (inside between pairs).
    private static void Spans(List<Vector2> poly, float y, List<float> xs)
    {
        xs.Clear();
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > y) != (b.Y > y)) xs.Add(a.X + (y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
        }
        xs.Sort();
    }

    /// <summary>How much bare paint (square car units) lies inside the bounding box of <paramref name="region"/>.</summary>
    public float PaintArea(List<Vector2> region)
    {
        var (min, max) = Poly.Bounds(region);
        int n = 0;
        for (int j = 0; j < _h; j++)
            for (int i = 0; i < _w; i++)
            {
                var p = new Vector2(_x0 + (i + 0.5f) * Cell, _y0 + (j + 0.5f) * Cell);
                if (_clear[j * _w + i] > 0 && p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) n++;
            }
        return n * Cell * Cell;
    }

    /// <summary>How far the point is from the nearest edge of bare paint (0 off the paint).</summary>
    public float Clearance(Vector2 p)
    {
        int i = (int)((p.X - _x0) / Cell), j = (int)((p.Y - _y0) / Cell);
        return Get(i, j);
    }

    /// <summary>
    /// The painted spot nearest <paramref name="wanted"/> with at least <paramref name="radius"/> of
    /// paint round it and x between x0 and x1; failing that, the roomiest spot there.
    /// </summary>
    public Vector2 Find(Vector2 wanted, float radius, float x0, float x1)
    {
        Vector2 best = wanted, roomy = wanted;
        float bestD = float.MaxValue, roomiest = -1;
        for (int j = 0; j < _h; j++)
            for (int i = 0; i < _w; i++)
            {
                var p = new Vector2(_x0 + (i + 0.5f) * Cell, _y0 + (j + 0.5f) * Cell);
                if (p.X < x0 || p.X > x1) continue;
                float c = _clear[j * _w + i];
                if (c > roomiest) { roomiest = c; roomy = p; }
                if (c < radius) continue;
                float d = Vector2.DistanceSquared(p, wanted);
                if (d < bestD) { bestD = d; best = p; }
            }
        if (bestD < float.MaxValue) return best;
        // Nothing of the grid between x0 and x1 (a very narrow range): stay on the line asked for.
        return roomiest >= 0 ? roomy : new Vector2(Math.Clamp(wanted.X, x0, x1), wanted.Y);
    }
}
