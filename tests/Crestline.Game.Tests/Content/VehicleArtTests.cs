/*
 * Checks the painted vehicle pictures by comparing pixels, mostly once for each vehicle in the
 * standard table. Some tests look at the finished set from VehicleArt: stage sizes, patchwork
 * variants, wheels, icon and garage picture. Others paint a design straight through CarPainter and
 * use that as the reference for joined sections and for the reach of damage. The rest cover
 * sharing of sets and pictures between callers, and refusal of a body without size. The helpers at
 * the end hold the pixel thresholds that decide what counts as changed or opaque.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Tests.Content;

public class VehicleArtTests
{
    /// <summary>
    /// The tests use this number as a position in VehicleTable.Standard, so each entry's Index must
    /// equal its place in the table.
    /// </summary>
    public static TheoryData<int> Vehicles()
    {
        var data = new TheoryData<int>();
        foreach (var v in VehicleTable.Standard) data.Add(v.Index);
        return data;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_section_has_its_stages_at_one_size_and_pivot(int index)
    {
        var set = VehicleArt.Get(VehicleTable.Standard[index]);
        Assert.Equal(3, set.BodySprites.Count);
        Assert.Equal(6, set.FrontSprites.Count);
        Assert.Equal(5, set.RearSprites.Count);
        // Stages of a section replace one another at the same spot, so a different size or pivot
        // would make the part shift or stretch as damage grows.
        foreach (var stages in new[] { set.BodySprites, set.FrontSprites, set.RearSprites })
        {
            var first = stages[0];
            Assert.All(stages, s =>
            {
                Assert.Equal(first.Rect.Width, s.Rect.Width);
                Assert.Equal(first.Rect.Height, s.Rect.Height);
                Assert.Equal(first.Pivot, s.Pivot);
                Assert.Equal(VehicleArt.PixelsPerUnit, s.PixelsPerUnit);
            });
        }
        Assert.NotNull(set.NormalWheel);
        Assert.NotNull(set.SemiBlurWheel);
        Assert.NotNull(set.BlurWheel);
        Assert.Equal(set.NormalWheel.Rect.Width, set.BlurWheel.Rect.Width);
        Assert.NotNull(set.GaragePicture);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Only_the_patchwork_vehicle_has_patchwork_and_its_first_variant_is_plain(int index)
    {
        var set = VehicleArt.Get(VehicleTable.Standard[index]);
        // Without random effects the three lists must be null, not empty, and there is nothing
        // further to compare.
        if (!VehicleTable.Standard[index].HasRandomEffects)
        {
            Assert.Null(set.PatchworkBody);
            Assert.Null(set.PatchworkFront);
            Assert.Null(set.PatchworkRear);
            return;
        }
        foreach (var (patch, intact) in new[] { (set.PatchworkBody, set.BodySprites[0]), (set.PatchworkFront, set.FrontSprites[0]), (set.PatchworkRear, set.RearSprites[0]) })
        {
            Assert.Equal(6, patch.Count);
            // Variant 0 must be the very same sprite object as the undamaged stage, not an equal
            // copy.
            Assert.Same(intact, patch[0]);
            for (int k = 1; k < patch.Count; k++)
            {
                Assert.Equal(intact.Rect, patch[k].Rect);
                Assert.Equal(intact.Pivot, patch[k].Pivot);
                Assert.True(ChangedPixels(intact.Texture, patch[k].Texture) > 500, $"patchwork {patch[k].Name} looks like the plain one");
                // Starts at 1 because the comparison with the plain variant 0 is made just above.
                // Two patched variants share most of their picture, so they need fewer differing
                // pixels, 200 instead of 500.
                for (int j = 1; j < k; j++) Assert.True(ChangedPixels(patch[j].Texture, patch[k].Texture) > 200, $"{patch[j].Name} and {patch[k].Name} look alike");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Parts_are_painted_and_every_stage_looks_worse_than_the_one_before(int index)
    {
        var set = VehicleArt.Get(VehicleTable.Standard[index]);
        foreach (var stages in new[] { set.BodySprites, set.FrontSprites, set.RearSprites })
        {
            // A wrecked end may lose a bumper or a wing, but never most of itself.
            float intact = OpaqueFraction(stages[0].Texture);
            Assert.True(intact > 0.1f, $"{stages[0].Name} is nearly blank");
            Assert.All(stages, s => Assert.True(OpaqueFraction(s.Texture) > intact * 0.6f, $"{s.Name} lost most of its paint"));
            for (int k = 1; k < stages.Count; k++)
            {
                // Damage is measured from the intact stage, so it must grow strictly. For k = 1
                // the right side compares stage 0 with itself and is 0.
                Assert.True(ChangedPixels(stages[0].Texture, stages[k].Texture) > ChangedPixels(stages[0].Texture, stages[k - 1].Texture),
                    $"{stages[k].Name} is not more damaged than {stages[k - 1].Name}");
                // Growth in total could come from a handful of pixels, so neighbouring stages must
                // also differ from each other by a visible amount.
                Assert.True(ChangedPixels(stages[k - 1].Texture, stages[k].Texture) > 150, $"{stages[k].Name} barely differs from the stage before");
            }
        }
        foreach (var w in new[] { set.NormalWheel, set.SemiBlurWheel, set.BlurWheel })
            Assert.True(OpaqueFraction(w.Texture) > 0.6f, $"{w.Name} is not a full disc");
        Assert.True(ChangedPixels(set.NormalWheel.Texture, set.BlurWheel.Texture) > 1000);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_three_sections_put_together_at_their_offsets_match_the_whole_car(int index)
    {
        var blueprint = VehicleTable.Standard[index];
        var set = VehicleArt.Get(blueprint);
        var design = CarDesigns.Create(blueprint);
        // One frame serves both the whole car and the rebuilt one, so a pixel index means the same
        // place in both.
        var frame = VehicleArt.Frame.For(design.Extent(), 0.07f, 0.12f);
        var whole = new PixelCanvas(frame.Width, frame.Height);
        CarPainter.Paint(whole, design, CarLook.Intact, frame.ToPixels(0, 0));
        var expected = VehicleArt.Clean(whole.ToTexture("whole"));

        var built = new PixelCanvas(frame.Width, frame.Height);
        // The body sits at the origin and the other two offsets are measured from it. Rear and
        // front are drawn over the body, so this order matters wherever sprites overlap.
        Place(built, set.BodySprites[0], Vector2.Zero, frame);
        Place(built, set.RearSprites[0], set.RearPartOffset, frame);
        Place(built, set.FrontSprites[0], set.FrontPartOffset, frame);
        var actual = built.ToTexture("built");

        int worst = 0, wx = 0, wy = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                int i = (y * frame.Width + x) * 4;
                int d = Math.Abs(expected.Pixels[i + 3] - actual.Pixels[i + 3]);
                // Alpha counts at every pixel, but colour only where the whole car's alpha is
                // above 25, because the colour of a nearly transparent pixel can't be seen. With
                // alpha 10 against 12 the difference is 2, whatever the colours are.
                if (expected.Pixels[i + 3] > 25)
                    for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(expected.Pixels[i + c] - actual.Pixels[i + c]));
                // Keeps the position of the first pixel with the largest difference, for the
                // failure message.
                if (d > worst) { worst = d; wx = x; wy = y; }
            }
        Assert.True(worst <= 3, $"{blueprint.DisplayName}: the joined sections differ from the whole car by {worst}/255 at pixel ({wx}, {wy})");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Damage_never_reaches_past_its_own_section(int index)
    {
        var blueprint = VehicleTable.Standard[index];
        var design = CarDesigns.Create(blueprint);
        var frame = VehicleArt.Frame.For(design.Extent(), 0.07f, 0.12f);
        var intact = Render(design, frame, CarLook.Intact);
        // The cuts as pixel columns split the frame into half-open ranges: rear from 0 to rearCut,
        // body from rearCut to frontCut, front from frontCut to the width.
        int rearCut = frame.X(design.RearCut), frontCut = frame.X(design.FrontCut);
        // CarLook takes rear, body and front in that order. The values 4, 2 and 5 are the last
        // stages of lists with 5, 3 and 6 sprites, so each section is tried at its worst while the
        // others stay intact.
        var looks = new List<(CarLook Look, int From, int To)>
        {
            (new CarLook(0, 0, 5), frontCut, frame.Width),
            (new CarLook(4, 0, 0), 0, rearCut),
            (new CarLook(0, 2, 0), rearCut, frontCut),
        };
        // Patchwork is painted per section too, so each variant is held to the same column range
        // as the damage. Variant 0 is the plain look and is left out.
        if (VehicleTable.Standard[index].HasRandomEffects)
            for (int k = 1; k < VehicleArt.PatchworkVariants; k++)
            {
                looks.Add((new CarLook(0, 0, 0, PatchFront: k), frontCut, frame.Width));
                looks.Add((new CarLook(0, 0, 0, PatchRear: k), 0, rearCut));
                looks.Add((new CarLook(0, 0, 0, PatchBody: k), rearCut, frontCut));
            }
        foreach (var (look, from, to) in looks)
        {
            var damaged = Render(design, frame, look);
            var (lo, hi) = ChangedColumns(intact, damaged);
            Assert.True(lo >= from && hi < to, $"{blueprint.DisplayName} {look}: changes span columns {lo} to {hi}, outside its section {from} to {to - 1}");
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_damage_icon_is_a_white_silhouette_shaped_like_its_frame_in_the_display(int index)
    {
        var set = VehicleArt.Get(VehicleTable.Standard[index]);
        var tex = set.DamageIcon.Texture;
        var frame = VehicleTable.Standard[index].DamageIconSize;
        // Compares proportions, not sizes: the icon may have any resolution, but a different ratio
        // would look stretched in its display frame.
        Assert.Equal(frame.X / frame.Y, tex.Width / (float)tex.Height, 0.02f);
        Assert.True(OpaqueFraction(tex) > 0.15f, "the icon is nearly empty");
        // Pixels with alpha of 8 or less are skipped, since their colour hardly shows.
        for (int i = 0; i < tex.Pixels.Length; i += 4)
            if (tex.Pixels[i + 3] > 8) Assert.True(tex.Pixels[i] >= 250 && tex.Pixels[i + 1] >= 250 && tex.Pixels[i + 2] >= 250, "the icon has a pixel that is not white");
    }

    [Fact]
    public void Sets_are_made_once_per_vehicle_even_when_asked_for_at_the_same_time()
    {
        var blueprint = VehicleTable.Standard[2];
        var seen = new VehicleSprites[8];
        // Eight concurrent requests must all end up with one object, even if several of them find
        // no set yet.
        Parallel.For(0, seen.Length, i => seen[i] = VehicleArt.Get(blueprint));
        Assert.All(seen, s => Assert.Same(seen[0], s));
        // Same vehicle, different paint: the set must follow the blueprint's contents, so a
        // recoloured copy gets its own set, which is then reused in turn.
        var changed = blueprint with { Primary = Color.FromHex("#3355ff") };
        var fresh = VehicleArt.Get(changed);
        Assert.NotSame(seen[0], fresh);
        Assert.Same(fresh, VehicleArt.Get(changed));
        VehicleArt.Get(blueprint); // put the table's own entry back for the other tests
    }

    [Fact]
    public void The_garage_picture_has_both_wheels_on()
    {
        var blueprint = VehicleTable.Standard[0];
        var pic = VehicleArt.Get(blueprint).GaragePicture;
        // The pivot is a fraction measured from the bottom, while pixel rows count down from the
        // top, hence 1 - Y. A pivot of 0.25 in a picture 200 high lies at row 150.
        float ox = pic.Pivot.X * pic.Rect.Width, oy = (1 - pic.Pivot.Y) * pic.Rect.Height;
        foreach (float axle in new[] { blueprint.RearAxleX, blueprint.FrontAxleX })
        {
            // Just below the hub: tyre or rim, never the background.
            int x = (int)(ox + axle * VehicleArt.PixelsPerUnit), y = (int)(oy - blueprint.AxleY * VehicleArt.PixelsPerUnit + blueprint.RearWheelRadius * 0.8f * VehicleArt.PixelsPerUnit);
            Assert.Equal(1f, pic.Texture.GetPixel(x, y).A, 0.01f);
        }
    }

    /// <summary>The garage and the roster may take a picture painted alone, before the whole set is made: it is the set's picture, pixel for pixel.</summary>
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_garage_picture_or_damage_icon_painted_alone_matches_the_whole_sets(int index)
    {
        var blueprint = VehicleTable.Standard[index];
        var set = VehicleArt.Create(blueprint);
        // The pictures come from separate calls, so they are compared by name, geometry and pixels
        // and not by reference.
        foreach (var (mine, theirs) in new[] { (VehicleArt.PaintPiece(blueprint, garage: true).Picture, set.GaragePicture), (VehicleArt.PaintPiece(blueprint, garage: false).Picture, set.DamageIcon) })
        {
            Assert.Equal(theirs.Texture.Name, mine.Texture.Name);
            Assert.Equal((theirs.Rect, theirs.Pivot, theirs.PixelsPerUnit), (mine.Rect, mine.Pivot, mine.PixelsPerUnit));
            Assert.Equal(theirs.Texture.Pixels, mine.Texture.Pixels);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_shared_set_holds_the_very_garage_picture_and_damage_icon_painted_alone(int index)
    {
        // 5 is the vehicle with patchwork sprites.
        // Whichever is asked for first, the two pictures are painted once and the set shares them.
        var blueprint = VehicleTable.Standard[index];
        // The garage picture is requested before the set and the icon after it, so sharing is
        // checked in both directions.
        var garage = VehicleArt.GaragePicture(blueprint);
        var set = VehicleArt.Get(blueprint);
        Assert.Same(garage, set.GaragePicture);
        Assert.Same(set.DamageIcon, VehicleArt.DamageIcon(blueprint));
    }

    [Fact]
    public void A_body_without_size_is_refused()
    {
        // The with expression makes a copy, so the shared table entry keeps its length.
        var bad = VehicleTable.Standard[0] with { Length = 0 };
        Assert.Throws<ArgumentException>(() => VehicleArt.Create(bad));
    }

    private static Texture Render(CarDesign design, VehicleArt.Frame frame, CarLook look)
    {
        var c = new PixelCanvas(frame.Width, frame.Height);
        CarPainter.Paint(c, design, look, frame.ToPixels(0, 0));
        return VehicleArt.Clean(c.ToTexture(look.ToString()));
    }

    // The first and last columns where two same-sized pictures differ noticeably.
    private static (int Lo, int Hi) ChangedColumns(Texture a, Texture b)
    {
        // Identical pictures leave these starting values, and that pair satisfies the caller's
        // range check: a look that changes nothing counts as staying inside its section.
        int lo = int.MaxValue, hi = int.MinValue;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                int i = (y * a.Width + x) * 4;
                // A difference of up to 3 in a channel is ignored, the same tolerance as for the
                // joined sections. One differing channel is enough to mark the column.
                for (int c = 0; c < 4; c++)
                    if (Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]) > 3) { lo = Math.Min(lo, x); hi = Math.Max(hi, x); break; }
            }
        return (lo, hi);
    }

    private static int ChangedPixels(Texture a, Texture b)
    {
        // Counts pixels, not channels: the break stops at the first channel that differs by more
        // than 12. Both textures must have the same size, since one index walks both arrays.
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            for (int c = 0; c < 4; c++)
                if (Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]) > 12) { n++; break; }
        return n;
    }

    private static float OpaqueFraction(Texture t)
    {
        int n = 0;
        // Starts at 3 and steps by 4 to read only the alpha bytes.
        for (int i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 128) n++;
        return n / (float)(t.Width * t.Height);
    }

    // Draws a sprite the way a renderer places it: its pivot at the local position, y up.
    private static void Place(PixelCanvas c, Sprite s, Vector2 local, VehicleArt.Frame frame)
    {
        // Finds the sprite's top-left corner. With a width of 100 and a pivot X of 0.5, the left
        // edge lies 50 pixels left of the target. Y is subtracted because local Y points up and
        // rows run down.
        float x = frame.OriginX + local.X * VehicleArt.PixelsPerUnit - s.Pivot.X * s.Rect.Width;
        float y = frame.OriginY - local.Y * VehicleArt.PixelsPerUnit - (1 - s.Pivot.Y) * s.Rect.Height;
        // Rounding puts the sprite on whole pixels, so the rebuilt car can be compared with the
        // whole one pixel by pixel.
        c.DrawImage(s.Texture, s.Rect, MathF.Round(x), MathF.Round(y));
    }
}
