/*
 * Draws the wind pump as two sprites, because the wheel has to turn while the tower stands still.
 * Props places the wheel as a child of the tower at Hub, measured from the tower's pivot, and
 * spins it about its own centre. Tower and Wheel share no drawing state; each lays outlines first
 * and then paints from back to front. Hub, the pivot and the ground line are the numbers that tie
 * the two together.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>
/// A farm wind pump: a braced steel tower with a red tail vane (one sprite), and its wheel of
/// galvanised blades (another, centred, turned by the game) that sits on the tower's hub.
/// </summary>
internal static class WindwheelArt
{
    /// <summary>
    /// The leg feet follow TowerHeight, but the brace levels, TowerGround and the parts at the top
    /// are fixed numbers, so a new height needs those reworked too.
    /// </summary>
    public const int TowerWidth = 300, TowerHeight = 600;
    /// <summary>
    /// Props subtracts these from Hub to place the wheel: 110 - 110 = 0 pixels across and 588 - 70
    /// = 518 up, with y flipped because canvas y runs down.
    /// </summary>
    public const float TowerPivotX = 110, TowerGround = 588;

    /// <summary>The hub, in tower pixels: where the wheel's centre goes.</summary>
    public static readonly Vector2 Hub = V(110, 70);

    /// <summary>
    /// Blade tips reach 124 pixels from the centre at 132, which leaves 8 pixels for their outline;
    /// the radii in Wheel don't scale with this size.
    /// </summary>
    public const int WheelSize = 264;

    public static Sprite Tower()
    {
        var p = new PropPainter(TowerWidth, TowerHeight);
        var leftLeg = Line(V(50, TowerHeight - 6), V(98, 100));
        var rightLeg = Line(V(170, TowerHeight - 6), V(122, 100));
        // Interpolates a leg's x from its height, so braces and struts meet the sloping legs: y
        // 350 gives 74 on the left and 146 on the right.
        float LegX(bool left, float y) => left ? 50 + (98 - 50) * (TowerHeight - y) / (TowerHeight - 100) : 170 - (170 - 122) * (TowerHeight - y) / (TowerHeight - 100);
        // Six levels make five bays, shrinking from 106 to 70 pixels towards the top; each bay
        // gets two crossed braces and each level one strut.
        float[] levels = { 556, 450, 352, 262, 180, 110 };
        var braces = new PathBuilder();
        for (int i = 0; i < levels.Length - 1; i++)
        {
            float a = levels[i], b = levels[i + 1];
            braces.MoveTo(LegX(true, a), a).LineTo(LegX(false, b), b);
            braces.MoveTo(LegX(false, a), a).LineTo(LegX(true, b), b);
        }
        var struts = new PathBuilder();
        foreach (var y in levels) struts.MoveTo(LegX(true, y), y).LineTo(LegX(false, y), y);
        var boom = PropShape.Tube(Line(V(110, 72), V(236, 64)), 7f);
        var vane = RoundedPolygon(5, V(206, 40), V(292, 26), V(292, 100), V(206, 86));
        var platform = VectorPath.RoundedRect(80, 94, 60, 12, 3);
        var housing = VectorPath.RoundedRect(94, 56, 40, 28, 7);

        var legs = new[] { PropShape.Tube(leftLeg, 9f, LineCap.Butt), PropShape.Tube(rightLeg, 9f, LineCap.Butt) };
        var braceShape = PropShape.Tube(braces.Build(), 3.4f, LineCap.Butt);
        var strutShape = PropShape.Tube(struts.Build(), 4.6f, LineCap.Butt);
        // All outlines are laid before any part is filled, so none cuts across a finished surface;
        // the thin braces and struts get a lighter one.
        p.Outline(2.2f, braceShape, strutShape);
        p.Outline(legs[0], legs[1], boom, vane, platform, housing);
        p.Draw(braceShape, Palette.Girder.Shade);
        p.Draw(strutShape, Palette.Girder.Base);
        // Legs go over the braces and struts, hiding their square ends, which stop near the legs'
        // centre lines. The coordinates repeat those of leftLeg and rightLeg and must match them.
        p.TonedSegment(V(50, TowerHeight - 6), V(98, 100), 9f, Palette.Girder, light: 2.5f, shade: 3f, cap: LineCap.Butt);
        p.TonedSegment(V(170, TowerHeight - 6), V(122, 100), 9f, Palette.Girder, light: 2.5f, shade: 3f, cap: LineCap.Butt);
        p.TonedSegment(V(110, 72), V(236, 64), 7f, Palette.Girder, light: 2f, shade: 2.5f);
        p.Toned(vane, Palette.Vane, light: 3f, shade: 7f, details: () =>
        {
            var stripe = new PathBuilder().MoveTo(206, 58).LineTo(292, 52).Build();
            p.Draw(PropShape.Tube(stripe, 9f, LineCap.Butt), Palette.Paint);
            var rivets = Dots(new[] { (V(214, 46), 1.8f), (V(214, 80), 1.8f), (V(284, 34), 1.8f), (V(284, 92), 1.8f) });
            p.Draw(rivets, Palette.Vane.Shade);
        });
        // Painted after the legs so that it covers their cut tops at y 100.
        p.Toned(platform, Palette.Wood, light: 2f, shade: 4f);
        p.Toned(housing, Palette.Housing, light: 2.5f, shade: 6f);
        return p.ToSprite("windwheel tower", TowerPivotX, TowerGround);
    }

    public static Sprite Wheel()
    {
        const float C = WheelSize / 2f;
        var p = new PropPainter(WheelSize, WheelSize);
        const int Blades = 18;
        var blades = new VectorPath[Blades];
        for (int i = 0; i < Blades; i++)
        {
            float a = i * MathF.PI * 2 / Blades;
            // Each blade is twisted a little, so alternate faces catch the sun.
            Vector2 At(float r, float da) => V(C + r * MathF.Cos(a + da), C + r * MathF.Sin(a + da));
            // Blades are 20 degrees (0.349 radians) apart and span 0.28 at the tip, leaving a gap
            // of about 0.07 between neighbours.
            blades[i] = VectorPath.Polygon(At(44, -0.09f), At(122, -0.15f), At(124, 0.13f), At(44, 0.07f));
        }
        var outer = PropShape.Tube(VectorPath.Circle(C, C, 112), 6f);
        var inner = PropShape.Tube(VectorPath.Circle(C, C, 62), 4.5f);
        var hub = VectorPath.Circle(C, C, 20);
        foreach (var b in blades) p.Outline(2.2f, b);
        p.Outline(2.2f, outer, inner);
        p.Outline(hub);
        var shades = new PathBuilder();
        for (int i = 0; i < Blades; i++)
        {
            var tones = Palette.Blade;
            // The three tones repeat evenly because 18 divides by 3; with 16 blades, two Light
            // ones would meet where the circle closes.
            var face = (i % 3) switch { 0 => tones.Light, 1 => tones.Base, _ => tones.Shade };
            p.Draw(blades[i], face);
            // A darker strip along each blade's trailing edge.
            float a = i * MathF.PI * 2 / Blades;
            // Angle and mapping repeat those of the first loop, so the strip's outer side, at 0.07
            // and 0.13, falls on the blade's own edge.
            Vector2 At(float r, float da) => V(C + r * MathF.Cos(a + da), C + r * MathF.Sin(a + da));
            shades.AddPolygon(new[] { At(44, 0.07f), At(124, 0.13f), At(123, 0.09f), At(44, 0.035f) });
        }
        p.Draw(shades.Build(), Palette.Blade.Shade);
        // The rings go over blades and strips, so they read as hoops in front of them.
        p.Draw(outer, Palette.Girder.Base);
        p.Draw(inner, Palette.Girder.Shade);
        p.Toned(hub, Palette.Housing, light: 2.5f, shade: 6f, details: () =>
        {
            p.Draw(VectorPath.Circle(C, C, 6), Palette.Housing.Shade);
            p.Draw(VectorPath.Circle(C - 1, C - 1, 4.5f), Palette.Steel.Base);
        });
        // The pivot is the point all radii are measured from, so the wheel turns without wobbling.
        return p.ToSprite("windwheel wheel", C, C);
    }
}
