using Crestline.Desktop;
using Crestline.Desktop.UI.Text;

namespace Crestline.EndToEnd.Tests;

public class GlyphDilationTests
{
    private const int W = 30, H = 5;

    /// <summary>Full left of column 10, half covered at column 10 (its edge through the column's middle), empty to the right.</summary>
    private static byte[] HalfPlane()
    {
        var c = new byte[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                c[y * W + x] = x < 10 ? (byte)255 : x == 10 ? (byte)128 : (byte)0;
        return c;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.25f)]
    [InlineData(4f)]
    public void A_straight_edge_moves_out_by_the_radius_and_stays_antialiased(float radius)
    {
        var output = new byte[W * H];
        GlyphDilation.Dilate(HalfPlane(), output, W, H, radius);
        float edge = 10.5f + radius; // continuous x of the grown edge
        for (int x = 0; x < W; x++)
        {
            float expected = Math.Clamp(edge - x, 0f, 1f) * 255f;
            Assert.True(Math.Abs(output[2 * W + x] - expected) <= 2, $"r={radius}: column {x} is {output[2 * W + x]}, expected {expected:0}");
        }
    }

    [Fact]
    public void A_dot_grows_into_a_round_disc()
    {
        const int n = 15, c = 7;
        var dot = new byte[n * n];
        dot[c * n + c] = 255;
        var output = new byte[n * n];
        GlyphDilation.Dilate(dot, output, n, n, 2.5f);
        byte At(int dx, int dy) => output[(c + dy) * n + c + dx];
        // The same at equal distances in all eight directions...
        foreach (var (dx, dy) in new[] { (3, 0), (2, 2), (3, 1), (1, 1) })
        {
            var ring = new[] { (dx, dy), (-dx, dy), (dx, -dy), (-dx, -dy), (dy, dx), (-dy, dx), (dy, -dx), (-dy, -dx) }.Select(d => At(d.Item1, d.Item2));
            Assert.Single(ring.Distinct());
        }
        // ...a disc of radius 3 (the pixel's own half plus 2.5): full inside, half on the rim, fading past it.
        Assert.Equal(255, At(0, 2));
        Assert.InRange(At(3, 0), 126, 130);
        Assert.InRange(At(2, 2), 168, 174); // 2.83 px out: a third of a pixel inside the rim
        Assert.Equal(0, At(4, 0));
        Assert.Equal(0, At(3, 3));
    }

    [Theory]
    [InlineData(0f, 1, 0.25f)]
    [InlineData(0.3f, 1, 0.25f)]
    [InlineData(1.1f, 4, 1f)]
    [InlineData(2.6f, 10, 2.5f)]
    [InlineData(99f, 64, 16f)]
    public void Radii_travel_as_quarter_pixel_effect_amounts(float radius, int amount, float back)
    {
        Assert.Equal(amount, GlyphDilation.EffectAmountFor(radius));
        Assert.Equal(back, GlyphDilation.RadiusOf(amount));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_radius_is_refused(float radius)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GlyphDilation.EffectAmountFor(radius));
        Assert.Throws<ArgumentOutOfRangeException>(() => GlyphDilation.Dilate(new byte[4], new byte[4], 2, 2, radius));
    }
}
