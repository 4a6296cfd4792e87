/*
 * Draws two desert rocks as sprites, in canvas pixels with y running down. Each public method lays
 * the outline first, fills the stones in their tones with the surface marks as a details callback,
 * and ends by making a sprite whose pivot lies on the ground line. Marks are placed by fixed
 * numbers or by Hash, and Grit speckles the boulders.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>Orange desert stone: a flat-topped, layered sandstone block (A) and a pair of rounded boulders (B).</summary>
internal static class RockArt
{
    public static Sprite Block()
    {
        const int W = 250, H = 150;
        // Ten pixels above the stone's lowest points at y 146, so the foot reaches below the
        // pivot, where the ground's front edge can cover it.
        const float Ground = 136;
        var p = new PropPainter(W, H);
        var rock = RoundedPolygon(14, V(14, 146), V(22, 84), V(46, 46), V(104, 28), V(172, 32), V(214, 56), V(234, 104), V(238, 146));
        p.Outline(rock);
        p.Toned(rock, Palette.Sandstone, light: 5f, shade: 14f, details: () =>
        {
            // The sunlit top face and the layers of the stone.
            var top = RoundedPolygon(10, V(40, 56), V(104, 34), V(172, 38), V(206, 58), V(150, 64), V(90, 66));
            p.Draw(top, Palette.Sandstone.Light);
            var layers = new PathBuilder()
                .MoveTo(18, 86).QuadTo(80, 74, 140, 84).QuadTo(190, 92, 236, 84)
                .MoveTo(16, 112).QuadTo(70, 104, 120, 112).QuadTo(180, 120, 238, 110)
                .MoveTo(60, 132).QuadTo(120, 126, 180, 134);
            p.Draw(PropShape.Tube(layers.Build(), 3f), Palette.Sandstone.Shade);
            var crack = new PathBuilder().MoveTo(150, 66).LineTo(144, 82).LineTo(152, 96).LineTo(146, 110).Build();
            p.Draw(PropShape.Tube(crack, 2.2f), Palette.Ink.WithAlpha(0.55f));
            var pits = new List<(Vector2, float)>();
            // Hash takes a different second argument for x, y and radius so the three don't vary
            // together; 0.5 from each gives a pit at (125, 103) with radius 2.
            for (int i = 0; i < 14; i++) pits.Add((V(30 + Hash(i, 5) * 190, 70 + Hash(i, 6) * 66), 1.2f + Hash(i, 7) * 1.6f));
            p.Draw(Dots(pits), Palette.Sandstone.Shade.WithAlpha(0.8f));
        });
        return p.ToSprite("rock block", 126, Ground);
    }

    public static Sprite Boulders()
    {
        const int W = 170, H = 110;
        const float Ground = 98;
        var p = new PropPainter(W, H);
        var big = RoundedPolygon(22, V(12, 106), V(18, 50), V(52, 20), V(96, 24), V(118, 62), V(116, 106));
        var small = RoundedPolygon(14, V(96, 106), V(102, 72), V(128, 56), V(156, 66), V(162, 106));
        // Both outlines go down before either fill. The stones overlap from x 96 to 118, and there
        // the big one's fill covers the small one's outline before the small one is painted in
        // front.
        p.Outline(big, small);
        p.Toned(big, Palette.Pebble, light: 4f, shade: 11f, details: () =>
        {
            // A flat, sunlit facet and a chipped edge break up the round stone.
            p.Draw(RoundedPolygon(8, V(30, 44), V(56, 26), V(92, 30), V(80, 52), V(46, 60)), Palette.Pebble.Light);
            p.Draw(PropShape.Tube(new PathBuilder().MoveTo(80, 52).LineTo(92, 74).LineTo(86, 94).Build(), 2.2f), Palette.Pebble.Shade);
            Grit(p, big, 1);
        });
        p.Toned(small, Palette.Sandstone, light: 3f, shade: 8f, details: () => Grit(p, small, 2));
        return p.ToSprite("rock boulders", 86, Ground);
    }

    private static void Grit(PropPainter p, VectorPath stone, int seed)
    {
        var (min, max) = stone.Bounds;
        var dots = new List<(Vector2, float)>();
        // Dots spread over the stone's bounding box, not its rounded outline. Multiplying the seed
        // by ten keeps the Hash arguments apart: 10 to 12 for seed 1, 20 to 22 for seed 2.
        for (int i = 0; i < 12; i++)
            dots.Add((V(min.X + (max.X - min.X) * Hash(i, seed * 10), min.Y + (max.Y - min.Y) * Hash(i, seed * 10 + 1)), 1.1f + Hash(i, seed * 10 + 2) * 1.4f));
        p.Draw(Dots(dots), Palette.Ink.WithAlpha(0.28f));
    }
}
