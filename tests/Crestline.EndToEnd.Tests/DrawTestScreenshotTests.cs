namespace Crestline.EndToEnd.Tests;

/// <summary>Takes one screenshot of the host's drawing test scene (<c>--draw-test</c>) for all the checks of a test class.</summary>
public sealed class DrawTestScreenshot : IDisposable
{
    private readonly TempDir _tmp = new();

    public DrawTestScreenshot()
    {
        var shot = _tmp.File("draw-test.png");
        Run = CrestlineExe.Run("--draw-test", "--screenshot", shot, "--frames", "30", "--profile-dir", _tmp.Path);
        if (Run.ExitCode == 0 && File.Exists(shot)) Picture = Png.Load(shot);
    }

    internal CrestlineExe.Result Run { get; }
    internal Png Picture { get; }

    public void Dispose() => _tmp.Dispose();
}

/// <summary>
/// Pixels of the drawing test at 1280×720: the main camera shows 7.4 world units of height (97.3 pixels a
/// unit, origin at the centre); the second camera covers the top-right corner, upside down.
/// </summary>
public class DrawTestScreenshotTests : IClassFixture<DrawTestScreenshot>
{
    private readonly DrawTestScreenshot _shot;

    public DrawTestScreenshotTests(DrawTestScreenshot shot) => _shot = shot;

    private Png Picture
    {
        get
        {
            Assert.True(_shot.Picture != null, _shot.Run.ToString());
            return _shot.Picture;
        }
    }

    /// <summary>Exact colours (within rounding and blending slack) at points where one thing is drawn.</summary>
    [Theory]
    [InlineData("sky: the main camera's background", 640, 30, 140, 191, 242)]
    [InlineData("sun: a tinted sprite on the background layer", 231, 146, 255, 230, 77)]
    [InlineData("second camera's background, in its own viewport only", 1245, 238, 38, 38, 51)]
    [InlineData("notch of the x-flipped arrow: on its top edge (texture rows run top down, v up) and on the right (flipped)", 999, 251, 255, 153, 51)]
    public void Flat_areas_have_their_colour(string what, int x, int y, int r, int g, int b)
    {
        var p = Picture[x, y];
        Assert.True(Math.Abs(p.R - r) <= 6 && Math.Abs(p.G - g) <= 6 && Math.Abs(p.B - b) <= 6,
            $"{what}: ({x}, {y}) is ({p.R}, {p.G}, {p.B}), expected about ({r}, {g}, {b}).");
    }

    /// <summary>Where things overlap, the one that sorts last must dominate the pixel.</summary>
    [Theory]
    [InlineData("blue disc (order 2) over red and green", 630, 233, 'B')]
    [InlineData("red disc (order 1) over green (order 0)", 630, 340, 'R')]
    [InlineData("ground mesh: green-tinted checker", 640, 480, 'G')]
    [InlineData("the blue disc seen by the upside-down camera (below its centre, not above)", 1078, 163, 'B')]
    public void Overlaps_show_the_renderer_that_sorts_last(string what, int x, int y, char dominant)
    {
        var p = Picture[x, y];
        int top = dominant switch { 'R' => p.R, 'G' => p.G, _ => p.B };
        int others = dominant switch { 'R' => Math.Max(p.G, p.B), 'G' => Math.Max(p.R, p.B), _ => Math.Max(p.R, p.G) };
        Assert.True(top > others + 40, $"{what}: ({x}, {y}) is ({p.R}, {p.G}, {p.B}); {dominant} should lead.");
    }

    [Fact]
    public void Soft_sprite_edges_blend_between_the_sprite_and_what_is_behind()
    {
        // Across the sun's right edge, from sprite to sky, every pixel must lie between the two colours:
        // straight-alpha pixels drawn as premultiplied leave a bright halo, the reverse a dark ring.
        var png = Picture;
        var inside = png[231 + 120, 146];
        var outside = png[231 + 160, 146];
        for (int x = 231 + 120; x <= 231 + 160; x++)
        {
            var p = png[x, 146];
            foreach (var (v, a, b, channel) in new[] { (p.R, inside.R, outside.R, "red"), (p.G, inside.G, outside.G, "green"), (p.B, inside.B, outside.B, "blue") })
                Assert.True(v >= Math.Min(a, b) - 6 && v <= Math.Max(a, b) + 6,
                    $"Pixel ({x}, 146) = ({p.R}, {p.G}, {p.B}): its {channel} is outside the sprite's {a} and the sky's {b}.");
        }
    }
}
