using System.Numerics;
using Crestline.Desktop;
using Crestline.Desktop.UI.Shapes;

namespace Crestline.EndToEnd.Tests;

public class RoundedRectRingTests
{
    private const float L = 10, T = 20, R = 110, B = 80; // 100 x 60

    private static Vector2[] Ring(float radius, float offset, int segments = 8)
    {
        var points = new Vector2[RoundedRectRing.PointCount(segments)];
        RoundedRectRing.Write(points, L, T, R, B, radius, offset, segments);
        return points;
    }

    /// <summary>Signed distance from the rounded rectangle's edge (positive outside).</summary>
    private static float Distance(Vector2 p, float radius)
    {
        var centre = new Vector2((L + R) / 2, (T + B) / 2);
        var half = new Vector2((R - L) / 2, (B - T) / 2);
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(10f, 0.5f)]   // a feather's outer ring
    [InlineData(10f, -0.5f)]  // ...and its inner one
    [InlineData(10f, 12f)]    // a shadow's fade, far out
    [InlineData(0f, 0.5f)]    // square corners grow square
    [InlineData(30f, -20f)]   // a pill shrunk well inside
    public void Every_point_lies_at_the_offset_from_the_rounded_edge(float radius, float offset)
    {
        foreach (var p in Ring(radius, offset))
        {
            float d = Distance(p, radius);
            Assert.True(MathF.Abs(d - offset) < 1e-3f, $"({p.X}, {p.Y}) is {d} from the edge, not {offset}");
        }
    }

    [Fact]
    public void A_radius_too_big_for_the_sides_is_cut_to_half_the_shorter_side()
    {
        foreach (var p in Ring(500f, 0f)) Assert.True(MathF.Abs(Distance(p, 30f)) < 1e-3f);
    }

    [Theory]
    [InlineData(-15f)]
    [InlineData(-29f)]
    [InlineData(-45f)] // past the middle: the ring closes to a line, never turning inside out
    public void Shrunk_past_its_radius_a_ring_turns_square_and_closes_in(float offset)
    {
        var ring = Ring(10f, offset);
        float inset = -offset;
        float minX = ring.Min(p => p.X), maxX = ring.Max(p => p.X), minY = ring.Min(p => p.Y), maxY = ring.Max(p => p.Y);
        float cx = (L + R) / 2, cy = (T + B) / 2;
        Assert.Equal(MathF.Min(L + inset, cx), minX, 3);
        Assert.Equal(MathF.Max(R - inset, cx), maxX, 3);
        Assert.Equal(MathF.Min(T + inset, cy), minY, 3);
        Assert.Equal(MathF.Max(B - inset, cy), maxY, 3);
    }

    [Fact]
    public void Rings_run_clockwise_on_screen_from_the_top_left_arc()
    {
        var ring = Ring(10f, 0f, 4);
        Near(new Vector2(L, T + 10), ring[0]);   // left side, where the top-left arc starts
        Near(new Vector2(L + 10, T), ring[4]);   // top side, where it ends
        Near(new Vector2(R, T + 10), ring[9]);   // right side, end of the top-right arc
        Near(new Vector2(R, B - 10), ring[10]);  // down the right side into the bottom-right arc
        Near(new Vector2(L + 10, B), ring[15]);  // along the bottom into the bottom-left arc
        Near(new Vector2(L, B - 10), ring[^1]);  // and back up the left side
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    [InlineData(40f)]
    [InlineData(300f)]
    public void Corners_are_split_finely_enough_to_look_round(float radius)
    {
        int n = RoundedRectRing.SegmentsPerCorner(radius);
        float step = MathF.PI / 2 / n;
        float sagitta = radius * (1 - MathF.Cos(step / 2));
        Assert.True(sagitta <= 0.21f || n == RoundedRectRing.MaxSegments, $"radius {radius}: {n} segments stray {sagitta} px");
        Assert.True(n >= 2);
    }

    [Fact]
    public void Square_corners_need_no_segments()
    {
        Assert.Equal(0, RoundedRectRing.SegmentsPerCorner(0f));
        Assert.Equal(4, RoundedRectRing.PointCount(0));
    }
}
