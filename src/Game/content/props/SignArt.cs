/*
 * Paints the sign from back to front: the outline of all parts, the two posts, then the board over
 * them with its marks as a details callback. The post positions recur in the outline, the fills
 * and the nails, so they have to be changed together. The sprite's pivot lies on the ground line
 * at x 108, midway between the posts.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>A weathered wooden road sign on two posts, an arrow-shaped board pointing the way with painted chevrons.</summary>
internal static class SignArt
{
    public static Sprite RoadSign()
    {
        const int W = 220, H = 230;
        const float Ground = 218;
        var p = new PropPainter(W, H);
        // Butt caps matter here: round ones would add 7 pixels at each end, taking the feet to y
        // 231 on a canvas 230 high and the tops to 69, just above the board's edge at 70.
        var posts = new[] { PropShape.Tube(Line(V(70, H - 6), V(70, 76)), 14f, LineCap.Butt), PropShape.Tube(Line(V(146, H - 6), V(146, 76)), 14f, LineCap.Butt) };
        var board = RoundedPolygon(6, V(22, 70), V(164, 70), V(200, 108), V(164, 146), V(22, 146));
        p.Outline(posts[0], posts[1], board);
        p.TonedSegment(V(70, H - 6), V(70, 76), 14f, Palette.Wood, light: 3f, shade: 4f, cap: LineCap.Butt);
        p.TonedSegment(V(146, H - 6), V(146, 76), 14f, Palette.Wood, light: 3f, shade: 4f, cap: LineCap.Butt);
        p.Toned(board, Palette.Wood, light: 4f, shade: 8f, details: () =>
        {
            // Planks, their grain, nails and the paint of the chevrons.
            var seams = new PathBuilder().MoveTo(16, 95).LineTo(190, 95).MoveTo(16, 121).LineTo(190, 121).Build();
            // The seams at y 95 and 121 split the board into planks 25, 26 and 25 pixels high.
            p.Draw(PropShape.Tube(seams, 2.4f, LineCap.Butt), Palette.Wood.Shade);
            var grain = new PathBuilder();
            for (int i = 0; i < 7; i++)
            {
                // Rows 10.5 apart start at 78 and end at 141 before the Hash offset, within the
                // board's 70 to 146.
                float y = 78 + i * 10.5f + Hash(i, 3) * 3;
                float x = 30 + Hash(i, 4) * 50;
                grain.MoveTo(x, y).QuadTo(x + 30, y - 3, x + 60 + Hash(i, 5) * 40, y + 1);
            }
            p.Draw(PropShape.Tube(grain.Build(), 1.3f), Palette.Wood.Shade.WithAlpha(0.6f));
            foreach (var c in new[] { V(62, 84), V(98, 92), V(134, 88) })
            {
                var chevron = new PathBuilder().MoveTo(c.X - 12, c.Y).LineTo(c.X + 6, c.Y + 24).LineTo(c.X - 12, c.Y + 48).Build();
                // The offset copy goes first, so the painted chevron leaves just a dark edge at
                // its lower right.
                p.Draw(PropShape.Tube(chevron.Transformed(Matrix3x2.CreateTranslation(1.5f, 1.5f)), 11f, LineCap.Butt), Palette.Wood.Shade);
                p.Draw(PropShape.Tube(chevron, 11f, LineCap.Butt), Palette.Paint);
            }
            var nails = Dots(new[] { (V(70, 82), 2.4f), (V(70, 134), 2.4f), (V(146, 82), 2.4f), (V(146, 134), 2.4f) });
            p.Draw(nails, Palette.Housing.Shade);
            p.Draw(nails.Transformed(Matrix3x2.CreateTranslation(-0.7f, -0.7f)), Palette.Steel.Base);
        });
        return p.ToSprite("sign", 108, Ground);
    }
}
