/*
 * Paints three cacti as sprites, each built from a few large green shapes with ribs or spines laid
 * over them. The methods share one order: outline the parts, fill them from back to front with
 * their details, then finish. Flowers go on top of the filled body, while fruit goes beneath the
 * pads. Ribs serves the column and Blossom serves the column and the barrel; the paddles place
 * their spines themselves.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>
/// Three cacti of the desert road: a tall ribbed column with two raised arms and cream
/// blossoms (A), a squat barrel with a crown of pink flowers (B) and a clump of paddle pads
/// with red fruit (C). Each stands on its pivot with a little of its foot below it, so it sits
/// into the ground on a slope.
/// </summary>
internal static class CactusArt
{
    public static Sprite Column()
    {
        const int W = 200, H = 400;
        // The pivot's height. The trunk runs on to y 394, 6 below it.
        const float Ground = 388;
        var p = new PropPainter(W, H);
        var trunkLine = Line(V(100, H - 6), V(100, 72));
        // Starts at x 86, inside the trunk that spans 71 to 129, so the trunk's later fill hides
        // the joint.
        var leftLine = new PathBuilder().MoveTo(86, 254).LineTo(58, 254).QuadTo(42, 254, 42, 238).LineTo(42, 158).Build();
        var rightLine = new PathBuilder().MoveTo(114, 204).LineTo(142, 204).QuadTo(158, 204, 158, 188).LineTo(158, 122).Build();
        // A round top, and a flat foot a little below the ground line.
        var trunk = (PropShape)VectorPath.RoundedRect(71, 43, 58, H - 6 - 43, 29, 29, 0, 0);
        var left = PropShape.Tube(leftLine, 36f);
        var right = PropShape.Tube(rightLine, 34f);
        var blossoms = new[] { V(88, 50), V(108, 46), V(150, 108) };

        p.Outline(left, right, trunk);
        foreach (var b in blossoms) p.Outline(VectorPath.Star(b.X, b.Y, 9.5f, 6f, 6));
        // Ribs get a separate straight line instead of leftLine, since copies shifted sideways
        // would not run parallel along the bend.
        p.Toned(left, Palette.Cactus, light: 4f, shade: 9f, details: () => Ribs(p, Line(V(42, 240), V(42, 150)), 36f, 2));
        p.Toned(right, Palette.Cactus, light: 4f, shade: 9f, details: () => Ribs(p, Line(V(158, 190), V(158, 114)), 34f, 2));
        p.Toned(trunk, Palette.Cactus, light: 6f, shade: 15f, details: () => Ribs(p, trunkLine, 58f, 3), sun: V(-1f, -0.3f));
        foreach (var b in blossoms) Blossom(p, b, 9.5f, Palette.Chest.Light, Palette.Chest.Shade);
        return p.ToSprite("cactus column", 100, Ground);
    }

    public static Sprite Barrel()
    {
        const int W = 150, H = 140;
        const float Ground = 128;
        var p = new PropPainter(W, H);
        var body = RoundedPolygon(26, V(28, 136), V(20, 86), V(40, 40), V(75, 30), V(110, 40), V(130, 86), V(122, 136));
        var flowers = new[] { V(58, 34), V(76, 27), V(94, 34) };
        p.Outline(body);
        foreach (var f in flowers) p.Outline(VectorPath.Star(f.X, f.Y, 8.5f, 5.5f, 5));
        p.Toned(body, Palette.Cactus, light: 4f, shade: 12f, details: () =>
        {
            var ribs = new PathBuilder();
            var spines = new List<(Vector2, float)>();
            for (int i = -3; i <= 3; i++)
            {
                // Ribs stand 9 apart at the top, 17 at the middle and 14 at the foot, which makes
                // the barrel look round. The middle one, i = 0, stays straight at x 75.
                float top = 75 + i * 9, mid = 75 + i * 17, foot = 75 + i * 14;
                // Times 1.02 less 1.5 widens the control points by 2% about x 75: 75 stays 75, and
                // 126 becomes 127.02.
                ribs.MoveTo(top, 34).QuadTo(mid * 1.02f - 1.5f, 86, foot, 140);
                for (int k = 0; k < 5; k++)
                {
                    float t = (k + 0.6f) / 5.5f;
                    // The x of the rib's own quadratic curve at t, so spines follow the rib;
                    // change both formulas together. The height below is taken as a straight 34 +
                    // t * 106, which is close because the control height 86 is nearly midway
                    // between 34 and 140.
                    float x = (1 - t) * (1 - t) * top + 2 * t * (1 - t) * (mid * 1.02f - 1.5f) + t * t * foot;
                    spines.Add((V(x + 3.5f, 34 + t * 106), 1.5f));
                }
            }
            p.Draw(PropShape.Tube(ribs.Build(), 2.4f), Palette.Cactus.Shade.WithAlpha(0.85f));
            p.Draw(Dots(spines), Palette.Spine);
        });
        foreach (var f in flowers) Blossom(p, f, 8.5f, Palette.Bloom, Color.FromHex("#c24873"));
        return p.ToSprite("cactus barrel", 75, Ground);
    }

    public static Sprite Paddles()
    {
        const int W = 230, H = 220;
        const float Ground = 208;
        var p = new PropPainter(W, H);
        // Back to front: the large bottom pad comes last and covers the feet of the others. It
        // reaches about y 216, 8 below the ground line.
        var pads = new[]
        {
            (c: V(118, 72), rx: 26f, ry: 34f, a: 0.12f),
            (c: V(62, 108), rx: 30f, ry: 40f, a: -0.5f),
            (c: V(160, 100), rx: 31f, ry: 41f, a: 0.45f),
            (c: V(110, 166), rx: 42f, ry: 50f, a: 0.04f),
        };
        var fruit = new[] { V(104, 40), V(124, 37), V(40, 76), V(182, 66), V(196, 80) };
        foreach (var f in fruit) p.Outline(Ellipse(f.X, f.Y, 6.5f, 8.5f));
        foreach (var pad in pads) p.Outline(Ellipse(pad.c.X, pad.c.Y, pad.rx, pad.ry, pad.a));
        // Filled before the pads so that the pads cover the fruit's lower ends and the fruit seems
        // to grow from behind the rim.
        foreach (var f in fruit) p.TonedEllipse(f.X, f.Y, 6.5f, 8.5f, 0f, new Tones(Palette.Fruit, Color.FromHex("#8e1f3e"), Color.FromHex("#ee6a8a")), light: 1.6f, shade: 3f);
        int seed = 0;
        foreach (var pad in pads)
        {
            int s = seed++;
            p.TonedEllipse(pad.c.X, pad.c.Y, pad.rx, pad.ry, pad.a, Palette.Cactus, light: 4f, shade: 9f);
            // Tufts of spines in a loose grid over the pad, all well inside it.
            var m = Matrix3x2.CreateRotation(pad.a) * Matrix3x2.CreateTranslation(pad.c);
            var light = new List<(Vector2, float)>();
            var dark = new List<(Vector2, float)>();
            for (int gy = -3; gy <= 3; gy++)
            for (int gx = -2; gx <= 2; gx++)
            {
                // Odd rows shift by half a column. The test uses & 1 because it gives 1 for
                // negative odd rows too, where % 2 would give -1 and shift them the other way.
                var local = V(gx * pad.rx * 0.38f + (gy & 1) * pad.rx * 0.19f, gy * pad.ry * 0.27f);
                // Measured before the turn, where the pad is an upright ellipse with its edge at
                // 1. In the middle row gx = 2 gives 0.76² = 0.58 and stays; one row down it gives
                // 0.95² + 0.27² = 0.98 and is dropped.
                if ((local.X * local.X) / (pad.rx * pad.rx) + (local.Y * local.Y) / (pad.ry * pad.ry) > 0.7f) continue;
                // gx * 7 + gy is different for each grid cell, because gy has seven values, and s
                // changes it per pad. The nudge is at most 1.5 sideways for a hash of 0 to 1.
                var at = Vector2.Transform(local, m) + V((Hash(gx * 7 + gy, s) - 0.5f) * 3, 0);
                dark.Add((at + V(0.8f, 0.9f), 1.9f));
                light.Add((at, 1.6f));
            }
            // Kept in two lists so that the dark dots lie under the light ones, as small shadows.
            p.Draw(Dots(dark), Palette.Cactus.Shade);
            p.Draw(Dots(light), Palette.Spine);
        }
        return p.ToSprite("cactus paddles", 110, Ground);
    }

    // Ribs along the upright part of a limb: thin darker lines either side of its middle.
    private static void Ribs(PropPainter p, VectorPath centre, float width, int each)
    {
        var ribs = new PathBuilder();
        for (int i = -each; i <= each; i++)
        {
            if (i == 0) continue;
            // The extra 1.2 keeps the outer ribs inside the edge: for width 36 and two a side they
            // fall 6.9 and 13.8 from the middle, with the edge at 18. The shift is purely
            // sideways, so centre must be an upright line.
            float off = i * width / (2 * each + 1.2f);
            ribs.AddPath(centre, Matrix3x2.CreateTranslation(off, 0));
        }
        p.Draw(PropShape.Tube(ribs.Build(), 2.2f, LineCap.Round), Palette.Cactus.Shade.WithAlpha(0.75f));
    }


    /// <summary>
    /// Sizes scale with r: for 9.5 the notches between petals lie at 5.9 and the core has radius 3.
    /// The core is drawn last, over the petals.
    /// </summary>
    private static void Blossom(PropPainter p, Vector2 at, float r, Color petal, Color shade)
    {
        var star = VectorPath.Star(at.X, at.Y, r, r * 0.62f, 6);
        p.TwoTone(star, petal, shade, shade: 2f);
        p.Draw(VectorPath.Circle(at.X, at.Y, r * 0.32f), Palette.BloomCore);
    }
}
