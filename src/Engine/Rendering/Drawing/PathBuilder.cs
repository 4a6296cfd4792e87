using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// Builds a <see cref="VectorPath"/> command by command. Coordinates are user units with y down;
/// angles are radians and a positive sweep turns clockwise on screen. Every method returns the
/// builder so calls chain; <see cref="Build"/> takes a snapshot and the builder can go on.
/// </summary>
public sealed class PathBuilder
{
    // 4/3 (sqrt2 - 1): the cubic handle length that best fits a quarter circle
    private const float QuarterKappa = 0.5522847498f;

    private readonly List<PathVerb> _verbs = new();
    private readonly List<Vector2> _points = new();
    private Vector2 _start, _current;
    private bool _hasCurrent, _contourOpen;

    /// <summary>The pen position: where the next segment starts.</summary>
    public Vector2 CurrentPoint => _current;

    /// <summary>Starts a new contour at (x, y).</summary>
    public PathBuilder MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public PathBuilder MoveTo(Vector2 p)
    {
        Check(p);
        _verbs.Add(PathVerb.Move);
        _points.Add(p);
        _start = _current = p;
        _hasCurrent = true;
        _contourOpen = true;
        return this;
    }

    public PathBuilder LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public PathBuilder LineTo(Vector2 p)
    {
        Check(p);
        EnsureContour(nameof(LineTo));
        _verbs.Add(PathVerb.Line);
        _points.Add(p);
        _current = p;
        return this;
    }

    /// <summary>A quadratic curve pulled toward (cx, cy), ending at (x, y).</summary>
    public PathBuilder QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));

    public PathBuilder QuadTo(Vector2 control, Vector2 end)
    {
        Check(control); Check(end);
        EnsureContour(nameof(QuadTo));
        _verbs.Add(PathVerb.Quad);
        _points.Add(control); _points.Add(end);
        _current = end;
        return this;
    }

    /// <summary>A cubic curve with two control points, ending at (x, y).</summary>
    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
        => CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public PathBuilder CubicTo(Vector2 c1, Vector2 c2, Vector2 end)
    {
        Check(c1); Check(c2); Check(end);
        EnsureContour(nameof(CubicTo));
        _verbs.Add(PathVerb.Cubic);
        _points.Add(c1); _points.Add(c2); _points.Add(end);
        _current = end;
        return this;
    }

    /// <summary>
    /// Rounds the corner at (x1, y1) between the pen and (x2, y2): a line to where a circle of
    /// <paramref name="radius"/> touches the first leg, then the arc to where it touches the second.
    /// The pen ends on the second leg, so the next segment usually heads for (x2, y2).
    /// </summary>
    public PathBuilder ArcTo(float x1, float y1, float x2, float y2, float radius)
    {
        if (!(radius >= 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"ArcTo needs a finite radius of zero or more, got {radius}.");
        var corner = new Vector2(x1, y1);
        var next = new Vector2(x2, y2);
        Check(corner); Check(next);
        EnsureContour(nameof(ArcTo));
        Vector2 v1 = _current - corner, v2 = next - corner;
        float l1 = v1.Length(), l2 = v2.Length();
        if (radius == 0 || l1 < 1e-6f || l2 < 1e-6f) return LineTo(corner);
        v1 /= l1; v2 /= l2;
        float cos = Math.Clamp(Vector2.Dot(v1, v2), -1f, 1f);
        float angle = MathF.Acos(cos); // between the legs
        if (angle < 1e-4f || angle > MathF.PI - 1e-4f) return LineTo(corner); // straight or folded back: nothing to round
        float tangentDistance = radius / MathF.Tan(angle / 2);
        Vector2 t1 = corner + v1 * tangentDistance, t2 = corner + v2 * tangentDistance;
        Vector2 centre = corner + Vector2.Normalize(v1 + v2) * (radius / MathF.Sin(angle / 2));
        float a0 = MathF.Atan2(t1.Y - centre.Y, t1.X - centre.X);
        float a1 = MathF.Atan2(t2.Y - centre.Y, t2.X - centre.X);
        float sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
        while (sweep < -MathF.PI) sweep += 2 * MathF.PI;
        return AddArc(centre.X, centre.Y, radius, radius, a0, sweep);
    }

    /// <summary>
    /// An elliptical arc around (cx, cy) from <paramref name="startAngle"/> turning by
    /// <paramref name="sweepAngle"/>. With a contour open a line joins the pen to the arc's start;
    /// otherwise the arc starts a new contour.
    /// </summary>
    public PathBuilder AddArc(float cx, float cy, float rx, float ry, float startAngle, float sweepAngle)
    {
        if (!float.IsFinite(cx) || !float.IsFinite(cy) || !float.IsFinite(rx) || !float.IsFinite(ry) || !float.IsFinite(startAngle) || !float.IsFinite(sweepAngle))
            throw new ArgumentException("AddArc needs finite centre, radii and angles.");
        if (rx < 0 || ry < 0) throw new ArgumentOutOfRangeException(nameof(rx), $"Arc radii must not be negative, got {rx}, {ry}.");
        var c = new Vector2(cx, cy);
        Vector2 At(float a) => c + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a));
        var first = At(startAngle);
        if (_contourOpen) { if (Vector2.DistanceSquared(first, _current) > 1e-10f) LineTo(first); }
        else MoveTo(first);
        if (sweepAngle == 0 || (rx == 0 && ry == 0)) return this;
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweepAngle) / (MathF.PI / 2) - 1e-4f));
        float step = sweepAngle / n;
        float k = 4f / 3f * MathF.Tan(step / 4);
        float a = startAngle;
        for (int i = 0; i < n; i++)
        {
            float b = i == n - 1 ? startAngle + sweepAngle : a + step;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
            var p0 = c + new Vector2(rx * ca, ry * sa);
            var p3 = c + new Vector2(rx * cb, ry * sb);
            var c1 = p0 + k * new Vector2(-rx * sa, ry * ca);
            var c2 = p3 - k * new Vector2(-rx * sb, ry * cb);
            _verbs.Add(PathVerb.Cubic);
            _points.Add(c1); _points.Add(c2); _points.Add(p3);
            _current = p3;
            a = b;
        }
        return this;
    }

    /// <summary>Closes the open contour with a line back to its start. Does nothing without one.</summary>
    public PathBuilder Close()
    {
        if (!_contourOpen) return this;
        _verbs.Add(PathVerb.Close);
        _current = _start;
        _contourOpen = false;
        return this;
    }

    /// <summary>A closed rectangle from its top-left corner.</summary>
    public PathBuilder AddRect(float x, float y, float width, float height, bool clockwise = true)
    {
        CheckSize(width, height);
        MoveTo(x, y);
        if (clockwise) LineTo(x + width, y).LineTo(x + width, y + height).LineTo(x, y + height);
        else LineTo(x, y + height).LineTo(x + width, y + height).LineTo(x + width, y);
        return Close();
    }

    public PathBuilder AddRoundedRect(float x, float y, float width, float height, float radius)
        => AddRoundedRect(x, y, width, height, radius, radius, radius, radius);

    /// <summary>
    /// A rectangle with a radius per corner (top-left, top-right, bottom-right, bottom-left). Radii
    /// too big for the sides are scaled down together so neighbouring corners meet.
    /// </summary>
    public PathBuilder AddRoundedRect(float x, float y, float width, float height, float topLeft, float topRight, float bottomRight, float bottomLeft)
    {
        CheckSize(width, height);
        if (topLeft < 0 || topRight < 0 || bottomRight < 0 || bottomLeft < 0 || !float.IsFinite(topLeft + topRight + bottomRight + bottomLeft))
            throw new ArgumentOutOfRangeException(nameof(topLeft), "Corner radii must be finite and not negative.");
        float scale = 1f;
        void Fit(float sum, float side) { if (sum > side && sum > 0) scale = MathF.Min(scale, side / sum); }
        Fit(topLeft + topRight, width); Fit(bottomLeft + bottomRight, width);
        Fit(topLeft + bottomLeft, height); Fit(topRight + bottomRight, height);
        float tl = topLeft * scale, tr = topRight * scale, br = bottomRight * scale, bl = bottomLeft * scale;
        float r = x + width, b = y + height;
        const float Half = MathF.PI / 2;
        MoveTo(x + tl, y);
        LineTo(r - tr, y);
        Corner(r - tr, y + tr, tr, -Half, r, y);
        LineTo(r, b - br);
        Corner(r - br, b - br, br, 0, r, b);
        LineTo(x + bl, b);
        Corner(x + bl, b - bl, bl, Half, x, b);
        LineTo(x, y + tl);
        Corner(x + tl, y + tl, tl, MathF.PI, x, y);
        return Close();
    }

    private void Corner(float cx, float cy, float radius, float startAngle, float cornerX, float cornerY)
    {
        if (radius > 0) AddArc(cx, cy, radius, radius, startAngle, MathF.PI / 2);
        else if (Vector2.DistanceSquared(_current, new Vector2(cornerX, cornerY)) > 0) LineTo(cornerX, cornerY);
    }

    public PathBuilder AddCircle(float cx, float cy, float radius, bool clockwise = true) => AddEllipse(cx, cy, radius, radius, clockwise);

    public PathBuilder AddEllipse(float cx, float cy, float rx, float ry, bool clockwise = true)
    {
        if (!(rx >= 0) || !(ry >= 0)) throw new ArgumentOutOfRangeException(nameof(rx), $"Ellipse radii must not be negative, got {rx}, {ry}.");
        EndContour();
        MoveTo(cx + rx, cy);
        // Four quarter cubics written out: exact end points, and a circle stays symmetric.
        float kx = rx * QuarterKappa, ky = ry * QuarterKappa;
        float s = clockwise ? 1 : -1;
        CubicTo(cx + rx, cy + s * ky, cx + kx, cy + s * ry, cx, cy + s * ry);
        CubicTo(cx - kx, cy + s * ry, cx - rx, cy + s * ky, cx - rx, cy);
        CubicTo(cx - rx, cy - s * ky, cx - kx, cy - s * ry, cx, cy - s * ry);
        CubicTo(cx + kx, cy - s * ry, cx + rx, cy - s * ky, cx + rx, cy);
        return Close();
    }

    /// <summary>A polygon through the points, closed unless <paramref name="close"/> is false (a polyline).</summary>
    public PathBuilder AddPolygon(ReadOnlySpan<Vector2> points, bool close = true)
    {
        if (points.Length == 0) return this;
        MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++) LineTo(points[i]);
        return close ? Close() : this;
    }

    /// <summary>
    /// A star: <paramref name="points"/> tips on <paramref name="outerRadius"/> with valleys on
    /// <paramref name="innerRadius"/>, the first tip straight up, turned by <paramref name="rotation"/>.
    /// </summary>
    public PathBuilder AddStar(float cx, float cy, float outerRadius, float innerRadius, int points, float rotation = 0f)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), $"A star needs at least 2 tips, got {points}.");
        if (!(outerRadius > 0) || !(innerRadius >= 0)) throw new ArgumentOutOfRangeException(nameof(outerRadius), "A star needs a positive outer radius and a non-negative inner one.");
        EndContour();
        float step = MathF.PI / points;
        float a = rotation - MathF.PI / 2;
        for (int i = 0; i < points * 2; i++, a += step)
        {
            float r = (i & 1) == 0 ? outerRadius : innerRadius;
            var p = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) MoveTo(p); else LineTo(p);
        }
        return Close();
    }

    /// <summary>
    /// A gear: <paramref name="teeth"/> flat-topped teeth reaching <paramref name="outerRadius"/> from
    /// a rim at <paramref name="rootRadius"/>; each tooth's top spans <paramref name="toothFraction"/>
    /// of the pitch and its flanks slope in. A <paramref name="holeRadius"/> above zero adds a
    /// counter-clockwise hole, so the gear fills with a hole under either fill rule.
    /// </summary>
    public PathBuilder AddGear(float cx, float cy, float outerRadius, float rootRadius, int teeth, float holeRadius = 0f, float toothFraction = 0.45f, float rotation = 0f)
    {
        if (teeth < 3) throw new ArgumentOutOfRangeException(nameof(teeth), $"A gear needs at least 3 teeth, got {teeth}.");
        if (!(rootRadius > 0) || !(outerRadius > rootRadius)) throw new ArgumentOutOfRangeException(nameof(outerRadius), $"A gear needs 0 < root radius < outer radius, got {rootRadius} and {outerRadius}.");
        if (!(holeRadius >= 0) || holeRadius >= rootRadius) throw new ArgumentOutOfRangeException(nameof(holeRadius), $"The hole must be smaller than the root radius, got {holeRadius}.");
        if (!(toothFraction > 0) || toothFraction >= 1) throw new ArgumentOutOfRangeException(nameof(toothFraction), $"The tooth fraction must be between 0 and 1, got {toothFraction}.");
        EndContour();
        float pitch = 2 * MathF.PI / teeth;
        float top = pitch * toothFraction / 2;
        float bottom = MathF.Min(pitch / 2 * 0.95f, top + pitch * 0.12f);
        for (int i = 0; i < teeth; i++)
        {
            float a = rotation - MathF.PI / 2 + i * pitch;
            AddArc(cx, cy, rootRadius, rootRadius, a - pitch / 2, pitch / 2 - bottom);
            LineTo(cx + outerRadius * MathF.Cos(a - top), cy + outerRadius * MathF.Sin(a - top));
            AddArc(cx, cy, outerRadius, outerRadius, a - top, 2 * top);
            LineTo(cx + rootRadius * MathF.Cos(a + bottom), cy + rootRadius * MathF.Sin(a + bottom));
            AddArc(cx, cy, rootRadius, rootRadius, a + bottom, pitch / 2 - bottom);
        }
        Close();
        if (holeRadius > 0) AddCircle(cx, cy, holeRadius, clockwise: false);
        return this;
    }

    /// <summary>Appends every contour of <paramref name="path"/>, mapped through <paramref name="transform"/> when given.</summary>
    public PathBuilder AddPath(VectorPath path, Matrix3x2? transform = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        EndContour();
        var m = transform ?? Matrix3x2.Identity;
        var pts = path.Points;
        int pi = 0;
        foreach (var verb in path.Verbs)
        {
            switch (verb)
            {
                case PathVerb.Move: MoveTo(Vector2.Transform(pts[pi++], m)); break;
                case PathVerb.Line: LineTo(Vector2.Transform(pts[pi++], m)); break;
                case PathVerb.Quad: QuadTo(Vector2.Transform(pts[pi], m), Vector2.Transform(pts[pi + 1], m)); pi += 2; break;
                case PathVerb.Cubic: CubicTo(Vector2.Transform(pts[pi], m), Vector2.Transform(pts[pi + 1], m), Vector2.Transform(pts[pi + 2], m)); pi += 3; break;
                case PathVerb.Close: Close(); break;
            }
        }
        return this;
    }

    /// <summary>A snapshot of everything added so far.</summary>
    public VectorPath Build() => _verbs.Count == 0 ? VectorPath.Empty : new VectorPath(_verbs.ToArray(), _points.ToArray());

    /// <summary>Forgets everything, ready for a new path.</summary>
    public PathBuilder Clear()
    {
        _verbs.Clear(); _points.Clear();
        _hasCurrent = _contourOpen = false;
        _start = _current = Vector2.Zero;
        return this;
    }

    // Leaves an open contour open (not closed) so the next shape starts its own.
    private void EndContour() => _contourOpen = false;

    private void EnsureContour(string method)
    {
        if (_contourOpen) return;
        if (!_hasCurrent) throw new InvalidOperationException($"{method} needs a current point: call MoveTo first.");
        // After Close the pen sits at the closed contour's start; carry on from there as a new contour.
        MoveTo(_current);
    }

    private static void Check(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"Path points must be finite, got {p}.");
    }

    private static void CheckSize(float width, float height)
    {
        if (!(width >= 0) || !(height >= 0) || !float.IsFinite(width) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(width), $"A rectangle needs a finite non-negative size, got {width} x {height}.");
    }
}
