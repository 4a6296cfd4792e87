using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// Turns flattened polylines into the polygons that cover their strokes, to be filled with the
/// non-zero rule. An open polyline becomes one loop: its left side forward, the end cap, its
/// right side back, the start cap. A closed one becomes two loops running opposite ways, so the
/// middle stays empty. Keeping each side one continuous edge keeps the antialiased outer border
/// exact; overlaps on the inner side of turns are absorbed by the non-zero rule.
/// </summary>
internal sealed class Stroker
{
    private Vector2[] _pts = new Vector2[256];

    public void Stroke(ContourBuffer src, float halfWidth, in StrokeStyle style, float tolerance, ContourBuffer dst)
    {
        dst.Clear();
        float arcStep = ArcStep(halfWidth, tolerance);
        for (int c = 0; c < src.ContourCount; c++)
        {
            int n = Gather(src, c);
            bool closed = src.Closed[c] && n >= 3;
            if (n == 1)
            {
                Dot(_pts[0], halfWidth, style.Cap, arcStep, dst);
                continue;
            }
            if (closed)
            {
                dst.Begin(); Side(n, reverse: false, closed: true, halfWidth, style, arcStep, dst); dst.End(true);
                dst.Begin(); Side(n, reverse: true, closed: true, halfWidth, style, arcStep, dst); dst.End(true);
            }
            else
            {
                dst.Begin();
                Side(n, reverse: false, closed: false, halfWidth, style, arcStep, dst);
                Cap(_pts[n - 1], Direction(n - 2, n - 1), halfWidth, style.Cap, arcStep, dst);
                Side(n, reverse: true, closed: false, halfWidth, style, arcStep, dst);
                Cap(_pts[0], Direction(1, 0), halfWidth, style.Cap, arcStep, dst);
                dst.End(true);
            }
        }
    }

    // Copies a contour, dropping points too close to their neighbour to give a steady direction.
    private int Gather(ContourBuffer src, int c)
    {
        int s = src.Starts[c], e = src.ContourEnd(c);
        if (_pts.Length < e - s) _pts = new Vector2[Math.Max(e - s, _pts.Length * 2)];
        int n = 0;
        for (int i = s; i < e; i++)
        {
            var p = src.Points[i];
            if (n > 0 && Vector2.DistanceSquared(_pts[n - 1], p) < 1e-6f) continue;
            _pts[n++] = p;
        }
        if (src.Closed[c]) while (n > 1 && Vector2.DistanceSquared(_pts[n - 1], _pts[0]) < 1e-6f) n--;
        return n;
    }

    private Vector2 Direction(int from, int to) => Vector2.Normalize(_pts[to] - _pts[from]);

    private static Vector2 Left(Vector2 d) => new(-d.Y, d.X);

    // Angle per arc segment so the chord strays at most the tolerance from a circle of this radius.
    private static float ArcStep(float radius, float tolerance)
    {
        if (tolerance >= radius) return MathF.PI / 2;
        return MathF.Max(2 * MathF.Acos(1 - tolerance / radius), 0.05f);
    }

    // The offset line on the left of the walk (forward, or backward for the right side).
    private void Side(int n, bool reverse, bool closed, float hw, in StrokeStyle style, float arcStep, ContourBuffer dst)
    {
        Vector2 P(int i) => _pts[reverse ? n - 1 - i : i];
        if (!closed)
        {
            var d0 = Vector2.Normalize(P(1) - P(0));
            dst.Add(P(0) + Left(d0) * hw);
            for (int i = 1; i < n - 1; i++) Join(P(i - 1), P(i), P(i + 1), hw, style, arcStep, dst);
            var dl = Vector2.Normalize(P(n - 1) - P(n - 2));
            dst.Add(P(n - 1) + Left(dl) * hw);
        }
        else
        {
            for (int i = 0; i < n; i++) Join(P((i + n - 1) % n), P(i), P((i + 1) % n), hw, style, arcStep, dst);
        }
    }

    private static void Join(Vector2 prev, Vector2 p, Vector2 next, float hw, in StrokeStyle style, float arcStep, ContourBuffer dst)
    {
        Vector2 e0 = p - prev, e1 = next - p;
        float len0 = e0.Length(), len1 = e1.Length();
        Vector2 d0 = e0 / len0, d1 = e1 / len1;
        Vector2 n0 = Left(d0), n1 = Left(d1);
        float cross = d0.X * d1.Y - d0.Y * d1.X;
        float dot = Vector2.Dot(d0, d1);
        if (dot > 0.99999f && MathF.Abs(cross) < 1e-4f) { dst.Add(p + n0 * hw); return; } // straight on
        float cosHalf = MathF.Sqrt(MathF.Max(0, (1 + dot) * 0.5f));
        bool outer = cross < 0 || (cross == 0 && dot < 0);
        if (!outer)
        {
            // Inside of the turn: the two offset lines cross; use that point when it lies on both
            // segments, else go through the centre point so the short segment's cover is kept.
            float sinHalf = MathF.Sqrt(MathF.Max(0, (1 - dot) * 0.5f));
            if (cosHalf > 1e-3f && hw * sinHalf / cosHalf <= MathF.Min(len0, len1))
            {
                dst.Add(p + Vector2.Normalize(n0 + n1) * (hw / cosHalf));
            }
            else
            {
                dst.Add(p + n0 * hw);
                dst.Add(p);
                dst.Add(p + n1 * hw);
            }
            return;
        }
        switch (style.Join)
        {
            case LineJoin.Miter when cosHalf > 1e-4f && 1f / cosHalf <= style.MiterLimit:
                dst.Add(p + Vector2.Normalize(n0 + n1) * (hw / cosHalf));
                break;
            case LineJoin.Round:
            {
                float sweep = MathF.Atan2(cross, dot);
                if (cross == 0) sweep = -MathF.PI; // a full U-turn goes round the front
                Arc(p, n0, sweep, hw, arcStep, dst);
                break;
            }
            default: // bevel, or a miter past its limit
                dst.Add(p + n0 * hw);
                dst.Add(p + n1 * hw);
                break;
        }
    }

    // Points from centre + from * r turning by sweep, both ends included. The inner points sit a
    // hair outside the circle so the polygon has the circle's area: round caps and joins then
    // keep the stroke's true width instead of shrinking by the flattening error.
    private static void Arc(Vector2 centre, Vector2 from, float sweep, float r, float arcStep, ContourBuffer dst)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / arcStep));
        float step = sweep / steps;
        float cs = MathF.Cos(step), sn = MathF.Sin(step);
        float a = MathF.Abs(step);
        float outer = a > 1e-3f ? r * MathF.Sqrt(a / MathF.Sin(a)) : r;
        var v = from;
        dst.Add(centre + v * r);
        for (int i = 1; i <= steps; i++)
        {
            v = new Vector2(v.X * cs - v.Y * sn, v.X * sn + v.Y * cs);
            dst.Add(centre + v * (i == steps ? r : outer));
        }
    }

    // From the left offset at the end round to the right offset (the next side adds that point).
    private static void Cap(Vector2 p, Vector2 d, float hw, LineCap cap, float arcStep, ContourBuffer dst)
    {
        var n = Left(d);
        switch (cap)
        {
            case LineCap.Square:
                dst.Add(p + (n + d) * hw);
                dst.Add(p + (d - n) * hw);
                break;
            case LineCap.Round:
                Arc(p, n, -MathF.PI, hw, arcStep, dst);
                break;
        }
    }

    // A single point: a round cap makes a disc, a square one a square, a butt one nothing.
    private static void Dot(Vector2 p, float hw, LineCap cap, float arcStep, ContourBuffer dst)
    {
        if (cap == LineCap.Butt) return;
        dst.Begin();
        if (cap == LineCap.Round) Arc(p, new Vector2(1, 0), 2 * MathF.PI, hw, arcStep, dst);
        else
        {
            dst.Add(p + new Vector2(-hw, -hw)); dst.Add(p + new Vector2(hw, -hw));
            dst.Add(p + new Vector2(hw, hw)); dst.Add(p + new Vector2(-hw, hw));
        }
        dst.End(true);
    }
}
