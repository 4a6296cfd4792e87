/*
 * Checks PixelCanvas by painting on small canvases and reading the pixels back, either one at a
 * time through GetPixel or as bytes from an exported Texture. The tests cover image drawing,
 * export to a texture, seeded noise, speckles and grain, and debug text. The two image tests draw
 * the pattern made by Checker. Each test builds its own canvas, so none depends on another having
 * run.
 */
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Engine.Tests.Drawing;

public class ImageAndTextureTests
{
    /// <summary>
    /// Squares where x + y is even are opaque orange and the others half-transparent blue. The
    /// unequal alphas make an average taken without premultiplying come out visibly different.
    /// </summary>
    private static Texture Checker(int w, int h)
    {
        var t = new Texture("checker", w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            t.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1, 0.5f, 0, 1) : new Color(0, 0, 1, 0.5f));
        return t;
    }

    [Fact]
    public void Drawing_an_image_at_scale_one_on_whole_pixels_copies_it_exactly()
    {
        var src = Checker(7, 5);
        var c = new PixelCanvas(20, 20);
        c.DrawImage(src, 3, 4);
        var result = c.ToTexture("out");
        // Source pixel (x, y) must land at (x + 3, y + 4) on the 20-wide canvas: source (0, 0) is
        // compared with the four bytes starting at (4 * 20 + 3) * 4 = 332.
        for (int y = 0; y < 5; y++)
        for (int x = 0; x < 7; x++)
            for (int k = 0; k < 4; k++)
                Assert.Equal(src.Pixels[(y * 7 + x) * 4 + k], result.Pixels[((y + 4) * 20 + x + 3) * 4 + k]);
        Assert.Equal(0, result.Pixels[(2 * 20 + 2) * 4 + 3]); // nothing outside the image
    }

    [Fact]
    public void A_shrunk_image_averages_its_pixels_instead_of_picking_some()
    {
        var src = Checker(64, 64);
        var c = new PixelCanvas(8, 8);
        c.DrawImage(src, 0, 0, 0.125f);
        // Mean of the checker in premultiplied terms: half opaque orange, half half-alpha blue.
        var p = c.GetPixel(4, 4);
        // Each canvas pixel covers 8 x 8 source pixels, half of each colour: alpha is (1 + 0.5) /
        // 2 = 0.75, premultiplied red 0.5 and premultiplied blue 0.5 * 0.5 = 0.25. GetPixel gives
        // straight colour, hence the divisions by alpha.
        Assert.Equal(0.75f, p.A, 0.02);
        Assert.Equal(0.5f / 0.75f, p.R, 0.03);
        Assert.Equal(0.25f / 0.75f, p.B, 0.03);
    }

    [Fact]
    public void Canvas_to_texture_unpremultiplies_and_copy_checks_the_size()
    {
        var c = new PixelCanvas(3, 2);
        c.Clear(new Color(1, 0.5f, 0.25f, 0.5f));
        var t = c.ToTexture("t");
        // Had the colour stayed premultiplied, red would be about 128 here, not 255.
        Assert.Equal(new byte[] { 255, 128, 64, 128 }, t.Pixels[..4]);
        int version = t.Version;
        c.CopyTo(t);
        Assert.Equal(version + 1, t.Version);
        var e = Assert.Throws<ArgumentException>(() => c.CopyTo(new Texture("small", 2, 2)));
        Assert.Contains("small", e.Message);
    }

    [Fact]
    public void Noise_speckle_and_grain_repeat_for_a_seed_and_differ_between_seeds()
    {
        byte[] Make(int seed)
        {
            var c = new PixelCanvas(48, 48);
            var region = VectorPath.Rect(0, 0, 24, 48);
            c.Fill(VectorPath.Rect(0, 0, 48, 48), Paint.Noise(Color.Black, Color.White, 6, seed));
            c.Speckle(region, Color.Red, 60, 0.8f, 1.6f, seed);
            c.Grain(0.2f, seed);
            return c.ToTexture("n").Pixels;
        }
        Assert.Equal(Make(1), Make(1));
        Assert.NotEqual(Make(1), Make(2));
    }

    [Fact]
    public void Speckles_land_only_inside_their_region()
    {
        var c = new PixelCanvas(60, 40);
        c.Speckle(VectorPath.Rect(0, 0, 30, 40), Color.White, 200, 1, 2, seed: 5);
        double left = 0, right = 0;
        for (int y = 0; y < 40; y++)
        for (int x = 0; x < 60; x++)
        {
            float a = c.GetPixel(x, y).A;
            // The largest radius is 2, so columns 30 and 31 are left out of both sums and
            // everything from 32 on must be exactly zero.
            if (x < 30) left += a; else if (x >= 32) right += a; // a dot near the edge may poke out by its radius
        }
        Assert.True(left > 100, $"expected dots on the left, coverage {left}");
        Assert.Equal(0, right);
    }

    [Fact]
    public void Debug_text_inks_inside_its_measured_box()
    {
        var c = new PixelCanvas(120, 30);
        c.DrawDebugText("CAR 42!", 5, 5, 12, Color.White);
        var size = PixelCanvas.MeasureDebugText("CAR 42!", 12);
        // The limits start inverted so that the first inked pixel sets all four; if nothing is
        // inked, minX stays at int.MaxValue and the range check fails.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < 30; y++)
        for (int x = 0; x < 120; x++)
            if (c.GetPixel(x, y).A > 0.05f) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y); }
        Assert.InRange(minX, 4, 6);
        Assert.InRange(minY, 4, 6);
        // Adding one turns the last inked column into the box's far edge, comparable with origin
        // plus measured width.
        Assert.InRange(maxX + 1, 5 + size.X - 2, 5 + size.X + 1);
        Assert.InRange(maxY + 1, 5 + size.Y - 1, 5 + size.Y + 1);
    }
}
