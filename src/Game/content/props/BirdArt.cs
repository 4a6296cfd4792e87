/*
 * Paints a small bird as sprites in code, one perched and four in flight. Perched and Flying
 * follow the same steps: build the shapes, outline them together, then fill them from back to
 * front so that later parts cover the joints of earlier ones. Tail, Breast and Head are shared by
 * both poses and take their positions from the caller, so a shape and the details laid on it must
 * be moved together. Both poses use one canvas size and one pivot, which keeps the frames
 * interchangeable.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>
/// The desert wren that sits along the road: a round brown bird with a cream, speckled breast,
/// a white brow, a long down-curved bill and a barred tail cocked up. It faces left (it flies
/// off backwards unless flipped). One perched picture and four wingbeat frames, all with the
/// feet at the pivot so taking off does not jump.
/// </summary>
internal static class BirdArt
{
    public const int Width = 112, Height = 96;
    /// <summary>
    /// The perched toes are centred near x 60 and their strokes end at about y 88, so this point is
    /// where the bird touches the ground. Flying draws no legs but keeps the same pivot.
    /// </summary>
    private const float PivotX = 60, PivotY = 88;

    private static readonly Color Bill = Color.FromHex("#3d2e25");
    private static readonly Color Legs = Color.FromHex("#5e4a3a");
    private static readonly Color Speckle = Color.FromHex("#4a2f1f");
    private static readonly Tones Cap = Tones.Hex("#7a4c2c", "#5a371f", "#94643e");
    /// <summary>
    /// Also colours the folded wing of the perched bird, which sets it apart from the body's Wren
    /// tones.
    /// </summary>
    private static readonly Tones FarWing = Tones.Hex("#7b5434", "#5a3b22", "#936744");

    // Wing angles of the beat, from straight up (0) turning back to straight down (π).
    private static readonly float[] Beat = { 0.25f, 1.3f, 2.35f, 1.05f };

    public static Sprite Perched()
    {
        var p = new PropPainter(Width, Height);
        // These two end points are given again to Tail below, which places the bars and the pale
        // tip from them; change both places together.
        var tail = PropShape.Tube(Line(V(78, 57), V(99, 29)), 11f);
        var legs = PropShape.Tube(new PathBuilder().MoveTo(55, 70).LineTo(53, 86).MoveTo(65, 70).LineTo(67, 86).Build(), 3.2f);
        var toes = PropShape.Tube(new PathBuilder().MoveTo(47, 87).LineTo(58, 87).MoveTo(61, 87).LineTo(72, 87).Build(), 2.6f);
        var body = (PropShape)Ellipse(60, 58, 25, 16, 0.22f);
        var head = (PropShape)VectorPath.Circle(37, 41, 13);
        var bill = (PropShape)BillPath(27, 38);

        // Outlines go down before the fills, so the fills then cover the lines that fall inside
        // the bird where parts overlap.
        p.Outline(tail, legs, toes, body, head, bill);
        Tail(p, tail, V(78, 57), V(99, 29));
        p.Draw(legs, Legs);
        p.Draw(toes, Legs);
        p.Toned(body, Palette.Wren, light: 2.5f, shade: 5f, details: () =>
        {
            Breast(p, V(45, 62));
            FoldedWing(p, V(66, 53));
        });
        Head(p, head, V(37, 41));
        p.Toned(bill, new Tones(Bill, Palette.Ink, Color.FromHex("#6a5646")), light: 1.2f, shade: 1.5f);
        return p.ToSprite("bird perched", PivotX, PivotY);
    }

    /// <summary>
    /// Must equal the length of Beat: Flap indexes that array directly, and an index outside 0 to 3
    /// throws.
    /// </summary>
    public const int FlapFrames = 4;

    /// <summary>Frame <paramref name="index"/> of the wingbeat.</summary>
    public static Sprite Flap(int index) => Flying(index, Beat[index]);

    private static Sprite Flying(int index, float wingAngle)
    {
        var p = new PropPainter(Width, Height);
        var shoulder = V(60, 50);
        var tail = PropShape.Tube(Line(V(80, 55), V(99, 50)), 10f);
        var body = (PropShape)Ellipse(60, 55, 25, 14, 0.06f);
        var head = (PropShape)VectorPath.Circle(36, 45, 12.5f);
        var bill = (PropShape)BillPath(26, 43);
        // The far wing sits 5 right and 3 up from the near one, at nine tenths of its size and
        // 0.25 radians behind it, so it shows past the near wing. In frame 0 that makes it 0.25 -
        // 0.25 = 0, straight up.
        var far = (PropShape)WingPath(shoulder + V(5, -3), wingAngle - 0.25f, 0.9f);
        var near = (PropShape)WingPath(shoulder, wingAngle, 1f);

        p.Outline(far, tail, body, head, bill, near);
        p.Toned(far, FarWing, light: 1.5f, shade: 3f);
        Tail(p, tail, V(80, 55), V(99, 50));
        p.Toned(body, Palette.Wren, light: 2.5f, shade: 5f, details: () => Breast(p, V(44, 60)));
        Head(p, head, V(36, 45));
        p.Toned(bill, new Tones(Bill, Palette.Ink, Color.FromHex("#6a5646")), light: 1.2f, shade: 1.5f);
        // Filled last because the near wing passes in front of the body, head and tail.
        p.Toned(near, Palette.Wren, light: 2f, shade: 4f, details: () => WingBars(p, shoulder, wingAngle));
        return p.ToSprite($"bird flap {index}", PivotX, PivotY);
    }

    private static void Tail(PropPainter p, PropShape tail, Vector2 from, Vector2 to)
    {
        p.Toned(tail, Palette.Wren, light: 2f, shade: 3.5f, details: () =>
        {
            // Dark bars across the tail, with a pale tip.
            var dir = Vector2.Normalize(to - from);
            // A right angle to the tail, 8 long on either side. The tail is at most 11 wide, so
            // the bars reach past both of its edges. Perched, the direction is (0.6, -0.8) and
            // this is (6.4, 4.8).
            var across = new Vector2(-dir.Y, dir.X) * 8f;
            var bars = new PathBuilder();
            for (int i = 1; i <= 4; i++)
            {
                // Dividing by 5.2 keeps the last bar at 4 / 5.2 = 0.77 of the length, short of the
                // pale tip. On the perched tail, 35 long, that is 27 along, while the tip's circle
                // begins at 32.5.
                var c = Vector2.Lerp(from, to, i / 5.2f);
                bars.MoveTo(c - across).LineTo(c + across);
            }
            p.Draw(PropShape.Tube(bars.Build(), 2.2f, LineCap.Butt), Palette.Wren.Shade);
            p.Draw(VectorPath.Circle(to.X + dir.X * 3, to.Y + dir.Y * 3, 5.5f), Palette.Chest.Base);
        });
    }

    private static void Breast(PropPainter p, Vector2 at)
    {
        var breast = Ellipse(at.X, at.Y, 16, 11.5f, -0.2f);
        p.Draw(breast, Palette.Chest.Base);
        var dots = new List<(Vector2, float)>();
        // The second argument of Hash differs for x, y and size so that the three vary
        // independently. For a hash from 0 to 1 the dots spread 12 to either side and from 8.8
        // above to 7.2 below the centre.
        for (int i = 0; i < 16; i++)
            dots.Add((at + V((Hash(i, 1) - 0.5f) * 24, (Hash(i, 2) - 0.55f) * 16), 1.1f + Hash(i, 3) * 0.9f));
        p.Draw(Dots(dots), Speckle);
    }

    private static void FoldedWing(PropPainter p, Vector2 at)
    {
        var wing = (PropShape)Ellipse(at.X, at.Y, 17, 8.5f, 0.32f);
        p.Toned(wing, FarWing, light: 1.5f, shade: 3f, details: () =>
        {
            var spots = new PathBuilder();
            for (int i = 0; i < 4; i++)
            {
                // Each mark steps 6 right and 1.9 down, a slope of about 0.31 radians, which
                // follows the wing's own tilt of 0.32.
                var c = at + V(-9 + i * 6, -1 + i * 1.9f);
                spots.MoveTo(c).LineTo(c + V(2.6f, 0.9f));
            }
            p.Draw(PropShape.Tube(spots.Build(), 1.8f), Palette.Chest.Light);
        });
        p.Draw(PropShape.Tube(new PathBuilder().AddArc(at.X, at.Y, 17, 8.5f, 0.32f + 0.3f, 2.2f).Build(), 1.2f), Palette.Ink.WithAlpha(0.45f));
    }

    /// <summary>
    /// The markings are offsets from c for a face looking left, so c must be the centre the head
    /// shape was built with. The order matters: the brow lies over the crown, the eye over the
    /// stripe, and the white glint goes on last.
    /// </summary>
    private static void Head(PropPainter p, PropShape head, Vector2 c)
    {
        p.Toned(head, Palette.Wren, light: 2f, shade: 4f, details: () =>
        {
            p.Draw(VectorPath.Circle(c.X + 3, c.Y - 6, 11), Cap.Base);              // russet crown
            p.Draw(Ellipse(c.X - 1, c.Y + 10, 11, 6), Palette.Chest.Base);           // pale throat
            var brow = new PathBuilder().MoveTo(c.X - 10, c.Y - 3).QuadTo(c.X - 2, c.Y - 7, c.X + 11, c.Y - 4).Build();
            p.Draw(PropShape.Tube(brow, 3.4f), Palette.Chest.Light);
            var stripe = new PathBuilder().MoveTo(c.X - 6, c.Y + 2).QuadTo(c.X + 2, c.Y + 1, c.X + 12, c.Y + 4).Build();
            p.Draw(PropShape.Tube(stripe, 2.2f), Palette.Wren.Shade);
            p.Draw(VectorPath.Circle(c.X - 4, c.Y - 0.5f, 2.9f), Palette.Ink);
            p.Draw(VectorPath.Circle(c.X - 4.9f, c.Y - 1.4f, 1f), Color.White);
        });
    }

    // A long bill curving down to the left from the face at (x, y).
    private static VectorPath BillPath(float x, float y) => new PathBuilder()
        .MoveTo(x + 1, y - 2.5f)
        .QuadTo(x - 9, y - 2, x - 18, y + 8)
        .QuadTo(x - 9, y + 3, x + 1, y + 4)
        .Close().Build();

    // A wing with three feather tips, hung from the shoulder and turned from straight up by the angle.
    private static VectorPath WingPath(Vector2 shoulder, float angle, float scale)
    {
        // Drawn pointing up with its root near (0, 0), because the rotation below turns about that
        // point.
        var wing = new PathBuilder()
            .MoveTo(-7, 3)
            .CubicTo(-11, -14, -5, -30, 2, -38)
            .QuadTo(8, -33, 6, -27)
            .QuadTo(13, -24, 10, -17)
            .QuadTo(17, -12, 12, -5)
            .LineTo(9, 4)
            .Close().Build();
        // Scale, then turn, then move: moving first would swing the wing about the canvas corner
        // instead of the shoulder. With y down a positive angle carries the tip right, towards the
        // tail; at 1.3 the tip (2, -38) lands about 37 right of the shoulder and 8 above it.
        return wing.Transformed(Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(shoulder));
    }

    /// <summary>
    /// Repeats WingPath's turn and move but not its scale, so the bars fit only a wing drawn at
    /// scale 1, as the near one is.
    /// </summary>
    private static void WingBars(PropPainter p, Vector2 shoulder, float angle)
    {
        var m = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(shoulder);
        var bars = new PathBuilder();
        for (int i = 0; i < 4; i++)
        {
            float y = -9 - i * 7;
            bars.MoveTo(Vector2.Transform(V(-3, y), m)).LineTo(Vector2.Transform(V(5, y + 1.5f), m));
        }
        p.Draw(PropShape.Tube(bars.Build(), 1.8f), Palette.Chest.Light);
    }
}
