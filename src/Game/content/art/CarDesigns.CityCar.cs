/*
 * Builds the undamaged drawing of the small round car from its blueprint. The outline and the
 * section cuts are set first, then paint, glass and fittings are added to the same CarDesign
 * through shared helpers. Coordinates are measured from the body centre, with l and h as half the
 * length and height. CarDesign.Finish must follow the last addition before Mask or TopProfile can
 * be used.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A round little city car: bubble cabin, stub bonnet, white roof, big round headlamp, cream steel wheels.
    private static CarDesign CityCar(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.06f, ShadeY = yb + 0.15f, RoofY = h,
            RearCut = -0.2f, FrontCut = 0.2f, Helmet = s.Accent,
            Rim = s.Secondary, RimShade = Tones.Shade(s.Secondary), DishRim = true, Spokes = 4, Hub = Color.FromHex("#c9c3b4"),
        };
        d.Silhouette = Outline(d, true,
            V(-l + 0.04f, yb, 0.08f), V(-l, -0.05f, 0.16f), V(-l + 0.07f, 0.3f, 0.22f), V(-l + 0.3f, h, 0.32f),
            V(0.24f, h, 0.3f), V(0.58f, 0.06f, 0.14f), V(l - 0.06f, -0.02f, 0.2f), V(l, -0.25f, 0.14f), V(l - 0.04f, yb, 0.08f));
        ShadeBand(d);
        // White roof with its own light lip.
        d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Rect(-5, h - 0.1f, 5, 5), Tones.Light(d.Second, 0.6f));
        // Covers the lighter rectangle except its top 0.028, which stays visible as the lip, so it
        // must come second.
        d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Rect(-5, h - 0.1f, 5, h - 0.028f), d.Second);
        Stripe(d, -0.13f, -0.1f, d.Accent);
        Wells(d);
        // These four corners repeat outline points, and the pillar at -0.2 sits on RearCut; change
        // them together.
        Glasshouse(d, new Vector2(-l + 0.07f, d.BeltY), new Vector2(-l + 0.3f, h), new Vector2(0.24f, h), new Vector2(0.58f, 0.06f),
            roof: 0.1f, pillar: 0.08f, bPillarX: -0.2f, bPillar: 0.07f, driver: new Vector2(0.1f, 0.25f), driverRadius: 0.12f, corner: 0.07f);
        DoorHandle(d, -0.1f, -0.02f);
        Mirror(d, 0.42f, 0.1f);
        Lamp(d, true, Poly.Circle(l - 0.12f, -0.1f, 0.075f));
        // Shares the lamp's centre and is 0.02 wider.
        d.Add(ShapeLayer.Detail, CarPart.Front, Poly.Circle(l - 0.12f, -0.1f, 0.095f), null, d.TrimLight, 2.6f);
        Lamp(d, false, Poly.Rect(-l + 0.005f, -0.04f, -l + 0.07f, 0.08f, 0.03f));
        d.Line(ShapeLayer.Detail, CarPart.Front, Poly.Polyline(new Vector2(0.64f, 0.035f), new Vector2(0.85f, -0.01f)), d.Ink.WithAlpha(0.55f), 1.5f);
        Bumper(d, true, l, yb - 0.01f, yb + 0.12f, 0.045f, 0.2f, d.Second);
        Bumper(d, false, -l, yb - 0.01f, yb + 0.12f, 0.045f, 0.2f, d.Second);
        Exhaust(d, -l - 0.01f, yb - 0.02f, 0.024f);
        DefaultPanels(d);
        return d;
    }
}
