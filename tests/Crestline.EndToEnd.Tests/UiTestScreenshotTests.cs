/*
 * Runs the UI test scene once in a child process, saves one screenshot and checks its pixels
 * against the scene's own layout and colours. xUnit builds the fixture once for the class and
 * passes it to a fresh test object for each test, so the tests share a single picture and only
 * read it. A test takes a rectangle or point in canvas units and converts it through Pixels or At.
 * It then compares a colour by Distance or gathers matching pixels with Find and judges their
 * extent. If the run failed there is no picture, and the Picture property fails the test with the
 * child's output.
 */
using Crestline.Desktop;
using Crestline.Desktop.UI.TestScene;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using L = Crestline.Desktop.UI.TestScene.UiTestScene.Layout;

namespace Crestline.EndToEnd.Tests;

/// <summary>Takes one screenshot of the UI test scene (<c>--ui-test</c>) for all the checks of a test class.</summary>
public sealed class UiTestScreenshot : IDisposable
{
    private readonly TempDir _tmp = new();

    public UiTestScreenshot()
    {
        var shot = _tmp.File("ui-test.png");
        Run = CrestlineExe.Run("--ui-test", "--screenshot", shot, "--frames", "30", "--profile-dir", _tmp.Path);
        // A failed run leaves Picture null instead of throwing here, so a test that asks for the
        // picture can report the exit code and both output streams.
        if (Run.ExitCode == 0 && File.Exists(shot)) Picture = Png.Load(shot);
    }

    internal CrestlineExe.Result Run { get; }
    internal Png Picture { get; }

    public void Dispose() => _tmp.Dispose();
}

/// <summary>
/// Pixels of the UI test scene at 1280 × 720: the canvas (reference 1920 × 1080) is drawn at 2/3 scale,
/// so a canvas point (x, y) lands on pixel (x · 2/3, 720 − y · 2/3). Where things are comes from
/// <see cref="UiTestScene.Layout"/>.
/// </summary>
public class UiTestScreenshotTests : IClassFixture<UiTestScreenshot>
{
    /// <summary>
    /// One factor serves both axes, because 1280 / 1920 is also 2/3.
    /// </summary>
    private const float K = 720f / 1080f;
    private readonly UiTestScreenshot _shot;

    public UiTestScreenshotTests(UiTestScreenshot shot) => _shot = shot;

    private Png Picture
    {
        get
        {
            Assert.True(_shot.Picture != null, _shot.Run.ToString());
            return _shot.Picture;
        }
    }

    /// <summary>
    /// The casts truncate to the pixel that holds the point: canvas (1650, 780) reads pixel (1100,
    /// 200). Canvas y must be above 0, since 0 itself maps to row 720, one past the last.
    /// </summary>
    private (byte R, byte G, byte B) At(float cx, float cy)
    {
        var p = Picture[(int)(cx * K), (int)(720 - cy * K)];
        return (p.R, p.G, p.B);
    }

    /// <summary>A canvas rectangle as pixel bounds: left, top inclusive; right, bottom exclusive.</summary>
    private static (int X0, int Y0, int X1, int Y1) Pixels(Rect r)
        => ((int)MathF.Round(r.X * K), (int)MathF.Round(720 - r.YMax * K), (int)MathF.Round(r.XMax * K), (int)MathF.Round(720 - r.Y * K));

    private static (int R, int G, int B) Byte(Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    /// <summary>
    /// The largest difference in a single channel, not a sum: a limit of 4 lets each channel be off
    /// by 4 at once.
    /// </summary>
    private static int Distance((byte R, byte G, byte B) p, (int R, int G, int B) c)
        => Math.Max(Math.Abs(p.R - c.R), Math.Max(Math.Abs(p.G - c.G), Math.Abs(p.B - c.B)));

    /// <summary>Pixels in <paramref name="area"/> (less <paramref name="except"/>) that <paramref name="ink"/> picks.</summary>
    private List<(int X, int Y)> Find(Rect area, Func<(byte R, byte G, byte B), bool> ink, Rect? except = null)
    {
        var (x0, y0, x1, y1) = Pixels(area);
        // With no exception the box is empty: no x is both at least 0 and below 0, so nothing is
        // skipped.
        var skip = except is Rect e ? Pixels(e) : (0, 0, 0, 0);
        var found = new List<(int, int)>();
        // Rows are scanned from the top and each row from the left, so the first entry, which
        // failure messages quote, is the topmost stray pixel.
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (x >= skip.Item1 && x < skip.Item3 && y >= skip.Item2 && y < skip.Item4) continue;
                var p = Picture[x, y];
                if (ink((p.R, p.G, p.B))) found.Add((x, y));
            }
        return found;
    }

    private static bool Yellow((byte R, byte G, byte B) p) => p.R > 180 && p.G > 130 && p.B < 120;
    private static bool White((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;
    /// <summary>
    /// Stricter than White, so it drops the softer edge pixels that White still accepts.
    /// </summary>
    private static bool PureWhite((byte R, byte G, byte B) p) => p.R > 240 && p.G > 240 && p.B > 240;
    /// <summary>
    /// Overlaps Yellow: (230, 180, 80) passes both. The area searched, not the colour alone,
    /// decides what was found.
    /// </summary>
    private static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 110 && p.G < 225 && p.B < 100;
    private static bool DarkInk((byte R, byte G, byte B) p) => p.R < 150 && p.G < 150 && p.B < 170;

    public static TheoryData<string, float, float, float, float, float> OpaquePanels => new()
    {
        // name, rectangle in canvas units, corner radius
        { "Card", L.Card.X, L.Card.Y, L.Card.Width, L.Card.Height, 40 },
        { "Ghost Backing", L.GhostBacking.X, L.GhostBacking.Y, L.GhostBacking.Width, L.GhostBacking.Height, 32 },
    };

    [Theory]
    [MemberData(nameof(OpaquePanels))]
    public void Rounded_panels_fill_their_rectangle_and_cut_their_corners(string name, float x, float y, float w, float h, float radius)
    {
        // The expected colour hangs on the name: a row called anything but "Card" is checked
        // against white.
        var colour = name == "Card" ? Byte(UiTestScene.CardColor) : (255, 255, 255);
        // Points 3 canvas units (2 pixels) inside the top, right, bottom and left edges. The top
        // one starts at x + radius, where the corner's curve has ended; y + h is the top because
        // canvas y points up.
        var inside = new[] { (x + radius, y + h - 3), (x + w - 3, y + h / 2), (x + w / 2, y + 3), (x + 3, y + h / 2) };
        foreach (var (px, py) in inside)
            Assert.True(Distance(At(px, py), colour) <= 4, $"{name}: ({px}, {py}) inside its edge is {At(px, py)}, expected {colour}");
        // The first two sit 3 units in from both sides of a corner. For radius 40 that is 37·√2 ≈
        // 52 from the arc's centre, so outside the curve; for 32 it is 29·√2 ≈ 41. The other two
        // lie 5 units past the right and top edges.
        var outside = new[] { (x + 3, y + h - 3), (x + w - 3, y + 3), (x + w + 5, y + h / 2), (x + w / 2, y + h + 5) };
        foreach (var (px, py) in outside)
            Assert.True(Distance(At(px, py), colour) > 12, $"{name}: ({px}, {py}) past its edge or in a rounded-off corner is its colour {At(px, py)}");
    }

    [Fact]
    public void Centred_numerals_stay_inside_their_label_and_are_centred_in_it()
    {
        var inside = Find(L.SpeedLabel, Yellow);
        var (x0, y0, x1, y1) = Pixels(L.SpeedLabel);
        // This must come before the centring below, as Min and Max throw on an empty list.
        Assert.True(inside.Count > 0.15 * (x1 - x0) * (y1 - y0), $"Only {inside.Count} yellow pixels of '088' in its label.");
        var strays = Find(L.SpeedBadge, Yellow, except: L.SpeedLabel);
        Assert.True(strays.Count == 0, $"{strays.Count} yellow pixels outside the label, first at {strays.FirstOrDefault()}.");
        // Middle-centre: the ink's box is centred both ways (y flipped correctly, offsets not doubled).
        double cx = (inside.Min(p => p.X) + inside.Max(p => p.X) + 1) / 2.0, cy = (inside.Min(p => p.Y) + inside.Max(p => p.Y) + 1) / 2.0;
        // The + 1 above turns inclusive pixel indices into an exclusive end, to match Pixels: ink
        // in columns 10 to 19 has its middle at 15.
        Assert.InRange(cx, (x0 + x1) / 2.0 - 3, (x0 + x1) / 2.0 + 3);
        Assert.InRange(cy, (y0 + y1) / 2.0 - 4, (y0 + y1) / 2.0 + 4);
    }

    [Fact]
    public void Left_and_right_aligned_labels_start_and_end_at_their_edges()
    {
        var km = Find(L.DistanceLabel, White);
        int left = Pixels(L.DistanceLabel).X0;
        Assert.InRange(km.Min(p => p.X), left, left + 6);
        var money = Find(L.CurrencyLabel, White);
        int right = Pixels(L.CurrencyLabel).X1;
        // X1 is exclusive, so right − 1 is the label's last column. Both labels may leave a gap of
        // up to 6 pixels at their edge.
        Assert.InRange(money.Max(p => p.X), right - 7, right - 1);
    }

    [Fact]
    public void Inline_sprites_show_in_the_line_at_the_height_of_the_text()
    {
        var coin = Find(L.CurrencyLabel, Gold);
        Assert.True(coin.Count > 150, $"Only {coin.Count} gold pixels of the coin in the currency label.");
        var digits = Find(L.CurrencyLabel, PureWhite); // the glyphs' solid cores: not the coin's glint or the gear's sheen
        // Centred on the digits, about an em tall (the coin fills most of its one-em box), and opening the line.
        double coinMid = (coin.Min(p => p.Y) + coin.Max(p => p.Y)) / 2.0;
        // The median row, which a few bright pixels elsewhere in the label hardly move, unlike the
        // middle of the extremes.
        double digitsMid = digits.Select(p => p.Y).OrderBy(y => y).ElementAt(digits.Count / 2);
        Assert.InRange(coinMid, digitsMid - 3, digitsMid + 3);
        // 60 canvas units are 40 pixels, so the coin must be 32 to 44 rows tall.
        float em = 60 * K;
        Assert.InRange(coin.Max(p => p.Y) - coin.Min(p => p.Y) + 1, 0.8f * em, 1.1f * em);
        Assert.True(coin.Max(p => p.X) < digits.Min(p => p.X), "The coin does not open the line.");
        Assert.True(coin.Min(p => p.X) >= Pixels(L.CurrencyLabel).X0);
    }

    [Fact]
    public void Rich_body_text_wraps_into_three_lines_inside_its_rectangle()
    {
        var ink = Find(L.Body, DarkInk);
        // Rows through the letters' bodies (a lone i-dot above them does not make a line).
        var rows = ink.GroupBy(p => p.Y).Where(g => g.Count() >= 8).Select(g => g.Key).OrderBy(y => y).ToList();
        int bands = 1;
        // A jump of more than 3 rows opens a new band: rows 10, 11, 12, 20, 21 make two. With no
        // rows the count stays 1, so the check fails before rows[0] is read.
        for (int i = 1; i < rows.Count; i++) if (rows[i] > rows[i - 1] + 3) bands++; // lines are several rows apart
        Assert.True(bands == 3, $"{bands} lines of text; rows with ink: {string.Join(",", rows)}");
        // A strip as tall as the body text, reaching to 20 units from the card's sides, with the
        // body cut out: ink here has run out sideways.
        var outside = Find(new Rect(L.Card.X + 20, L.Body.Y, L.Card.Width - 40, L.Body.Height), DarkInk, except: L.Body);
        Assert.True(outside.Count == 0, $"{outside.Count} ink pixels beside the body text, first at {outside.FirstOrDefault()}.");
        Assert.Contains(Find(L.Body, Gold), p => p.Y < rows[0] + 30); // the coin in the first line
    }

    [Theory]
    [InlineData("first row, inside the viewport", 1650, 780, true)]
    [InlineData("first row, above the viewport", 1650, 810, false)]
    [InlineData("seventh row, its visible top", 1650, 160, true)]
    [InlineData("seventh row, below the viewport but on the panel", 1650, 130, false)]
    [InlineData("eighth row, wholly outside", 1650, 40, false)]
    public void Scroll_rows_show_only_inside_the_viewport(string what, float x, float y, bool shown)
    {
        // The points straddle the viewport's edges: y 780 and 810 read pixel rows 200 and 180
        // around its top, 160 and 130 read rows 613 and 633 around its bottom.
        var p = At(x, y);
        int d = Distance(p, Byte(UiTestScene.RowColor));
        // A distance between 12 and 60 fails either kind of case, so a half-clipped or tinted row
        // cannot count as shown or as hidden.
        if (shown) Assert.True(d <= 12, $"{what}: ({x}, {y}) is {p}, expected the row's orange.");
        else Assert.True(d > 60, $"{what}: ({x}, {y}) is {p}: a clipped row shows through.");
    }

    [Fact]
    public void A_half_alpha_group_blends_its_graphics_half_over_what_is_behind()
    {
        // Red at half alpha over the white backing: halfway between them.
        var red = Byte(UiTestScene.GhostRedColor);
        // This also pins blending to the stored channel values: a channel of 55 over 255 must give
        // 155, where blending in linear light would give about 190.
        var expected = ((red.R + 255) / 2, (red.G + 255) / 2, (red.B + 255) / 2);
        var p = At(L.GhostRed.X + 40, L.GhostRed.Y + L.GhostRed.Height / 2);
        Assert.True(Distance(p, expected) <= 5, $"Half-alpha red is {p}, expected {expected}.");
        // Its label too: the darkest ink is half ink, half white.
        var (x0, y0, x1, y1) = Pixels(L.GhostLabel);
        int darkest = 255;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) darkest = Math.Min(darkest, (int)Picture[x, y].R);
        // Ink with a red of 30 would give 142 and allow 134 to 150. A label drawn without the
        // group's alpha would come out near 30 and fail.
        int half = (Byte(UiTestScene.Ink).R + 255) / 2;
        Assert.InRange(darkest, half - 8, half + 8);
    }
}
