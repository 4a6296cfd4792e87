using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>Turns a path's curves into polylines in device space, with as many segments as the curvature needs.</summary>
internal static class Flattener
{
    private const int MaxSegments = 1024;

    /// <summary>
    /// Maps every point through <paramref name="m"/> first (an affine map keeps Béziers Béziers),
    /// then splits each curve evenly into n pieces, n chosen so the chord strays at most
    /// <paramref name="tolerance"/> from the curve (the bound from the curve's second difference).
    /// </summary>
    public static void Flatten(VectorPath path, in Matrix3x2 m, float tolerance, ContourBuffer dst)
    {
        dst.Clear();
        var verbs = path.Verbs;
        var pts = path.Points;
        int pi = 0;
        Vector2 current = default;
        foreach (var verb in verbs)
        {
            switch (verb)
            {
                case PathVerb.Move:
                    dst.Begin();
                    current = Vector2.Transform(pts[pi++], m);
                    dst.Add(current);
                    break;
                case PathVerb.Line:
                    current = Vector2.Transform(pts[pi++], m);
                    dst.Add(current);
                    break;
                case PathVerb.Quad:
                {
                    var p0 = current;
                    var p1 = Vector2.Transform(pts[pi], m);
                    var p2 = Vector2.Transform(pts[pi + 1], m);
                    pi += 2;
                    float dd = (p0 - 2 * p1 + p2).Length();
                    int n = Segments(MathF.Sqrt(dd / (4 * tolerance)));
                    float step = 1f / n;
                    for (int i = 1; i < n; i++)
                    {
                        float t = i * step, u = 1 - t;
                        dst.Add(u * u * p0 + 2 * u * t * p1 + t * t * p2);
                    }
                    dst.Add(p2);
                    current = p2;
                    break;
                }
                case PathVerb.Cubic:
                {
                    var p0 = current;
                    var p1 = Vector2.Transform(pts[pi], m);
                    var p2 = Vector2.Transform(pts[pi + 1], m);
                    var p3 = Vector2.Transform(pts[pi + 2], m);
                    pi += 3;
                    float dd = MathF.Max((p0 - 2 * p1 + p2).Length(), (p1 - 2 * p2 + p3).Length());
                    int n = Segments(MathF.Sqrt(0.75f * dd / tolerance));
                    float step = 1f / n;
                    for (int i = 1; i < n; i++)
                    {
                        float t = i * step, u = 1 - t;
                        dst.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
                    }
                    dst.Add(p3);
                    current = p3;
                    break;
                }
                case PathVerb.Close:
                    dst.End(true);
                    break;
            }
        }
        dst.End(false);
    }

    private static int Segments(float estimate)
    {
        if (!(estimate >= 1)) return 1; // also catches NaN from a degenerate curve
        return estimate >= MaxSegments ? MaxSegments : (int)MathF.Ceiling(estimate);
    }
}
