/*
 * Builds two bushes from overlapping clumps listed as centre and radius, where list order is also
 * paint order. Both methods outline the whole bush first and then fill clump by clump, so nearer
 * fills hide the lines inside the bush. The clump's index feeds Hash, which scatters its leaves or
 * flowers differently from its neighbours'.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>Desert scrub: a round olive bush of leafy puffs (A) and a wide, spiky grey-green sage with small yellow flowers (B).</summary>
internal static class BushArt
{
    private static readonly Color Twig = Color.FromHex("#6b4a2e");

    public static Sprite Scrub()
    {
        const int W = 190, H = 138;
        // The twigs end on this line, but the lowest puffs reach y 128, 6 below it.
        const float Ground = 122;
        var p = new PropPainter(W, H);
        // Back puffs first, the low front ones last.
        var puffs = new[] { (V(86, 58), 34f), (V(126, 66), 30f), (V(52, 78), 28f), (V(150, 94), 22f), (V(34, 104), 18f), (V(100, 96), 32f), (V(66, 108), 20f), (V(132, 110), 18f) };
        var twigs = PropShape.Tube(new PathBuilder().MoveTo(80, 122).LineTo(74, 106).MoveTo(96, 122).LineTo(104, 104).MoveTo(112, 122).LineTo(122, 110).Build(), 4f);
        foreach (var (c, r) in puffs) p.Outline(VectorPath.Circle(c.X, c.Y, r));
        p.Outline(twigs);
        // Filled before the puffs, which then hide the twigs' upper ends.
        p.Draw(twigs, Twig);
        int i = 0;
        foreach (var (c, r) in puffs)
        {
            int k = i++;
            p.TonedEllipse(c.X, c.Y, r, r, 0f, Palette.Scrub, light: 3.5f, shade: 9f);
            var leaves = new List<(Vector2, float)>();
            for (int j = 0; j < 5; j++)
            {
                // From -2.4 to -0.8 radians for a hash of 0 to 1, which is the upper side as y
                // runs down, so the light leaves sit where the puff is lit.
                float a = -2.4f + Hash(j, k) * 1.6f;
                // The offsets of 20 and 40 exceed the eight puffs, so no two draws share a Hash
                // input. A puff of radius 34 gets leaves 15 to 26 from its centre.
                leaves.Add((c + V(MathF.Cos(a), MathF.Sin(a)) * r * (0.45f + Hash(j, k + 20) * 0.3f), 2f + Hash(j, k + 40) * 1.5f));
            }
            p.Draw(Dots(leaves), Palette.Scrub.Light);
        }
        return p.ToSprite("bush scrub", 92, Ground);
    }

    public static Sprite Sage()
    {
        const int W = 210, H = 122;
        const float Ground = 106;
        var p = new PropPainter(W, H);
        var tufts = new[] { (V(70, 60), 30f), (V(120, 54), 32f), (V(160, 70), 26f), (V(36, 78), 24f), (V(98, 80), 30f), (V(178, 90), 18f), (V(60, 92), 20f), (V(136, 92), 22f) };
        // The turn depends on k, so outline and fill must pass the same k to get the same star;
        // that is why n restarts at 0 between the loops.
        VectorPath Tuft(Vector2 c, float r, int k) => VectorPath.Star(c.X, c.Y, r, r * 0.86f, 19, Hash(k, 9) * 0.5f);
        int n = 0;
        foreach (var (c, r) in tufts) p.Outline(Tuft(c, r, n++));
        n = 0;
        foreach (var (c, r) in tufts)
        {
            // The lambda needs this copy, as n has already moved on to the next tuft when it runs.
            int k = n++;
            p.Toned(Tuft(c, r, k), Palette.Sage, light: 3f, shade: 8f, details: () =>
            {
                var flowers = new List<(Vector2, float)>();
                for (int j = 0; j < 3; j++)
                {
                    float a = -2.6f + Hash(j, k + 60) * 2.2f;
                    flowers.Add((c + V(MathF.Cos(a), MathF.Sin(a)) * r * (0.5f + Hash(j, k + 70) * 0.3f), 2.4f));
                }
                var f = Dots(flowers);
                // A darker copy, 0.8 right and down, goes under the flowers to give them a shaded
                // edge.
                p.Draw(f.Transformed(Matrix3x2.CreateTranslation(0.8f, 0.8f)), Color.FromHex("#b58a1e"));
                p.Draw(f, Palette.BloomCore);
            });
        }
        return p.ToSprite("bush sage", 104, Ground);
    }
}
