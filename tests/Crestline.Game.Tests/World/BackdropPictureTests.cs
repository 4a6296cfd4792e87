/*
 * Checks the painted background pictures by measuring their pixels: that they tile sideways, end
 * in a plain bottom row and a clear top, and differ in colour by distance and time of day. The
 * tests share one BackdropPictures through the class fixture, because painting is the costly part.
 * Those about keeping areas or about parallel painting make their own, so that the shared pictures
 * cannot affect the result. ColumnGaps and Average turn a texture into the few numbers that the
 * assertions compare.
 */
using Crestline.Engine.Rendering;
using Crestline.Game.Content.Backgrounds;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

/// <summary>Every area painted once for the class.</summary>
public sealed class AllPictures
{
    /// <summary>
    /// Room for all five areas means that none is dropped and painted again as the theories go
    /// through them.
    /// </summary>
    public BackdropPictures Pictures { get; } = new(keptAreas: 5);
}

public class BackdropPictureTests : IClassFixture<AllPictures>
{
    private readonly BackdropPictures _pictures;

    public BackdropPictureTests(AllPictures all) => _pictures = all.Pictures;

    public static TheoryData<string> AreaNames() => new() { "Desert", "Snow", "Dirt", "Gravel", "Asphalt" };

    /// <summary>
    /// Pixels lie row by row from the top, four values each: red, green, blue, alpha. The result
    /// runs from 0 to 255.
    /// </summary>
    private static float Channel(Texture t, int x, int y, int c) => t.Pixels[(y * t.Width + x) * 4 + c];

    /// <summary>
    /// For each column x, the mean difference (0..255, over premultiplied colour and alpha) from
    /// the column to its left; column 0's is across the seam, from the last column.
    /// </summary>
    private static float[] ColumnGaps(Texture t)
    {
        int w = t.Width, h = t.Height;
        var px = t.Pixels;
        var sums = new double[w];
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                int i = row + x * 4, j = row + (x == 0 ? w - 1 : x - 1) * 4;
                int ai = px[i + 3], aj = px[j + 3];
                // Colours are multiplied by alpha below, so the alpha difference is scaled by 255
                // to weigh the same. Colour hidden in a fully transparent pixel then counts for
                // nothing.
                int d = Math.Abs(ai - aj) * 255;
                for (int c = 0; c < 3; c++) d += Math.Abs(px[i + c] * ai - px[j + c] * aj);
                sums[x] += d;
            }
        }
        // Dividing by 255 undoes that scaling, and h * 4 averages over rows and channels. Opaque
        // white beside clear in every row sums to 4 * 65025 a row, which comes out as 255.
        return sums.Select(v => (float)(v / (255.0 * h * 4))).ToArray();
    }

    [Theory]
    [MemberData(nameof(AreaNames))]
    public void Every_picture_of_an_area_tiles_across_without_a_seam(string area)
    {
        var eight = _pictures.LoadArea(TestAreas.Of(area));
        Assert.Equal(8, eight.Length);
        foreach (var t in eight)
        {
            Assert.Equal(TextureWrap.Repeat, t.Wrap);
            // Across the seam the picture changes no more than between neighbouring columns inside
            // it (a shape cut off at one edge, or a ridge that does not meet itself, shows up here).
            var gaps = ColumnGaps(t);
            float seam = gaps[0];
            var inside = gaps.Skip(1).OrderBy(g => g).ToArray();
            // The 99th percentile, not the maximum, so that a few hard vertical edges inside the
            // picture cannot excuse a visible seam. The floor of 0.75 below keeps nearly flat
            // pictures from failing over tiny differences.
            float typical = inside[(int)(inside.Length * 0.99)];
            Assert.True(seam <= Math.Max(0.75f, typical), $"{t.Name}: seam {seam:0.00} against {typical:0.00} for all but the sharpest 1% of neighbouring columns");
        }
    }

    [Theory]
    [MemberData(nameof(AreaNames))]
    public void The_bottom_row_is_one_plain_colour_for_the_skirt_below_it_and_the_top_is_clear(string area)
    {
        foreach (var t in _pictures.LoadArea(TestAreas.Of(area)))
        {
            int y = t.Height - 1;
            for (int c = 0; c < 4; c++)
            {
                float min = 255, max = 0;
                for (int x = 0; x < t.Width; x++) { float v = Channel(t, x, y, c); min = Math.Min(min, v); max = Math.Max(max, v); }
                Assert.True(max - min <= 2, $"{t.Name}: channel {c} of the bottom row runs from {min} to {max}");
            }
            // Column 0 can speak for the whole row, since the loop above held every column within
            // 2 of the others.
            Assert.Equal(255f, Channel(t, 0, y, 3));
            // And the top rows are open sky: nothing pokes out of the picture and gets cut flat.
            for (int x = 0; x < t.Width; x++)
                for (int row = 0; row < 3; row++)
                    Assert.True(Channel(t, x, row, 3) == 0, $"{t.Name}: something at ({x}, {row}) reaches the top");
        }
    }

    /// <summary>
    /// Averages only the fully opaque pixels, so soft edges and clear sky do not shift the colour.
    /// With no opaque pixel the means are NaN, and the comparisons made with them fail.
    /// </summary>
    private static (float light, float blue, float coverage, float haze) Average(Texture t)
    {
        double r = 0, g = 0, b = 0, n = 0;
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i + 3] < 255) continue;
            r += t.Pixels[i]; g += t.Pixels[i + 1]; b += t.Pixels[i + 2]; n++;
        }
        r /= n; g /= n; b /= n;
        // How far the mean colour is from the pale blue of the daytime horizon.
        double haze = Math.Sqrt((r - 0xb7) * (r - 0xb7) + (g - 0xdc) * (g - 0xdc) + (b - 0xf3) * (b - 0xf3));
        // Light is a weighted brightness, and blue is how far blue exceeds red, negative for warm
        // colours. A mean of (100, 150, 200) gives light 140.5 and blue 100. Coverage is the
        // opaque share of the picture, 1 when nothing is see-through.
        return ((float)(0.3 * r + 0.59 * g + 0.11 * b), (float)(b - r), (float)(n / (t.Pixels.Length / 4)), (float)haze);
    }

    [Theory]
    [MemberData(nameof(AreaNames))]
    public void Far_hills_are_nearer_the_sky_and_bluer_than_near_ones_and_night_is_darkest(string area)
    {
        var eight = _pictures.LoadArea(TestAreas.Of(area));
        // Index 1 is the far layer's day and 5 the near layer's; below, layer * 4 + 3 is the night
        // of either.
        var farDay = Average(eight[1]);
        var nearDay = Average(eight[5]);
        Assert.True(farDay.haze < nearDay.haze, $"{area}: far {farDay.haze:0} is not nearer the sky than near {nearDay.haze:0}");
        Assert.True(farDay.blue > nearDay.blue, $"{area}: far {farDay.blue:0} is not bluer than near {nearDay.blue:0}");
        for (int layer = 0; layer < 2; layer++)
        {
            float night = Average(eight[layer * 4 + 3]).light;
            for (int time = 0; time < 3; time++)
                Assert.True(night < Average(eight[layer * 4 + time]).light, $"{eight[layer * 4 + time].Name} is darker than the night");
        }
    }

    [Fact]
    public void The_four_skies_fill_their_picture_and_the_night_has_stars()
    {
        // The indexes used further down rely on the enum's order, dawn, day, dusk, night, which
        // the check of the names confirms.
        var skies = Enum.GetValues<TimeOfDay>().Select(_pictures.Sky).ToArray();
        Assert.Equal(new[] { "bg0Dawn", "bg0Day", "bg0Dusk", "bg0Night" }, skies.Select(s => s.Name));
        foreach (var sky in skies)
        {
            Assert.Equal(TextureWrap.Repeat, sky.Wrap);
            Assert.True(Average(sky).coverage == 1f, $"{sky.Name} has see-through pixels");
        }
        // Stars: small bright points on the dark upper night sky.
        var night = skies[3];
        int bright = 0;
        for (int y = 0; y < night.Height / 4; y++)
            for (int x = 0; x < night.Width; x++)
                if (Channel(night, x, y, 0) > 160 && Channel(night, x, y, 2) > 160) bright++;
        // At least 100 bright pixels, but no more than one in fifty of the top quarter: enough for
        // stars, too few for a pale sky.
        Assert.InRange(bright, 100, night.Width * night.Height / 4 / 50);
        Assert.True(Average(skies[3]).light < Average(skies[1]).light / 3);
    }

    [Fact]
    public void Pictures_need_an_area_and_areas_are_kept_up_to_the_limit()
    {
        Assert.Throws<ArgumentNullException>(() => _pictures.LoadArea(null));
        // A limit of one makes the next area loaded push out the one before.
        var two = new BackdropPictures(keptAreas: 1, parallel: false);
        var first = two.LoadArea(TestAreas.Of("Gravel"));
        Assert.Same(first[0], two.LoadArea(TestAreas.Of("Gravel"))[0]);
        two.LoadArea(TestAreas.Of("Snow"));
        Assert.False(two.IsKept(TestAreas.Of("Gravel")));
        // Gravel was dropped for Snow, so it is painted again into new textures.
        Assert.NotSame(first[0], two.LoadArea(TestAreas.Of("Gravel"))[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new BackdropPictures(keptAreas: 0));
    }

    [Fact]
    public void Painting_is_repeatable_on_one_core_or_many()
    {
        // Two separate instances, so the second set is really painted and not handed back from the
        // first one's store.
        var serial = new BackdropPictures(1, parallel: false).LoadArea(TestAreas.Of("Dirt"));
        var parallel = new BackdropPictures(1, parallel: true).LoadArea(TestAreas.Of("Dirt"));
        for (int i = 0; i < 8; i++) Assert.Equal(serial[i].Pixels, parallel[i].Pixels);
    }
}
