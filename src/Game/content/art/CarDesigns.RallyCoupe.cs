/*
 * Produces the RallyCoupe CarDesign from a blueprint, using its axle and wheel measurements as
 * well as its overall size. Livery bands go on before the wells and glass, and the number roundel
 * is placed over them. Lamps, bumpers, the nose pod, ducktail, roof scoop and mud flaps then build
 * outwards from the body. DefaultPanels runs last, before the design is returned.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A boxy rally coupé: crisp corners, blue band and red pinstripe on white, number roundel,
    // lamp pod on the nose, ducktail, roof vent, flares and mud flaps.
    private static CarDesign RallyCoupe(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.1f, ShadeY = yb + 0.13f, RoofY = h,
            RearCut = -0.37f, FrontCut = 0.37f, Helmet = s.Accent,
            Rim = Color.FromHex("#f2f1ec"), RimShade = Color.FromHex("#a9adb5"), Spokes = 6,
        };
        d.Silhouette = Outline(d, true,
            V(-l + 0.02f, yb, 0.04f), V(-l, -0.06f, 0.05f), V(-l + 0.03f, 0.1f, 0.04f), V(-0.74f, 0.12f, 0.05f),
            V(-0.46f, h, 0.07f), V(0.18f, h, 0.07f), V(0.58f, 0.1f, 0.05f), V(l - 0.05f, 0.03f, 0.06f), V(l, -0.08f, 0.04f), V(l - 0.01f, yb, 0.04f));
        ShadeBand(d);
        Stripe(d, -0.22f, -0.06f, d.Second);
        // The shaded edge meets the blue band at -0.22 without a gap, while the pinstripe next in
        // line stays 0.015 clear of the band's top.
        Stripe(d, -0.24f, -0.22f, Tones.Shade(d.Second));
        Stripe(d, -0.045f, -0.025f, d.Accent);
        Wells(d, d.Trim, 0.05f);
        Glasshouse(d, new Vector2(-0.74f, d.BeltY), new Vector2(-0.46f, h), new Vector2(0.18f, h), new Vector2(0.58f, 0.1f),
            roof: 0.07f, pillar: 0.07f, bPillarX: -0.14f, bPillar: 0.07f, corner: 0.03f, driver: new Vector2(0.1f, 0.26f));
        // The centre height -0.14 is the middle of the band from -0.22 to -0.06. A radius of 0.1
        // overlaps the band by 0.02 above and below, so moving the band means moving the roundel.
        Roundel(d, CarPart.Body, new Vector2(-0.05f, -0.14f), 0.1f, 4, Color.FromHex("#fbfaf6"), d.Ink, d.Ink);
        DoorHandle(d, -0.24f, 0.05f);
        Mirror(d, 0.46f, 0.13f);
        d.Line(ShapeLayer.Detail, CarPart.Front, Poly.Polyline(new Vector2(0.64f, 0.07f), new Vector2(l - 0.08f, 0.0f)), d.Ink.WithAlpha(0.5f), 1.5f);
        d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Polyline(new Vector2(-0.8f, 0.085f), new Vector2(-l + 0.06f, 0.07f)), d.Ink.WithAlpha(0.5f), 1.5f);
        Lamp(d, true, Poly.Rect(l - 0.07f, -0.07f, l - 0.005f, 0.01f, 0.012f));
        Lamp(d, false, Poly.Rect(-l + 0.005f, -0.04f, -l + 0.07f, 0.07f, 0.012f));
        Bumper(d, true, l, yb - 0.01f, yb + 0.13f, 0.05f, 0.22f, d.Trim, 0.025f);
        Bumper(d, false, -l, yb - 0.01f, yb + 0.13f, 0.05f, 0.22f, d.Trim, 0.025f);
        Exhaust(d, -l - 0.02f, yb - 0.015f);
        // Lamp pod on the nose.
        d.Add(ShapeLayer.Attachment, CarPart.Front, Poly.Rect(l - 0.26f, 0.02f, l - 0.02f, 0.07f, 0.015f), d.Trim, d.Ink, 2.2f, ShapeRole.Headlight);
        // With a radius of 0.055 both lamps stay within the pod, from l - 0.255 to l - 0.025
        // against its l - 0.26 to l - 0.02, and sink 0.015 into its top.
        foreach (float x in new[] { l - 0.2f, l - 0.08f })
        {
            d.Add(ShapeLayer.Attachment, CarPart.Front, Poly.Circle(x, 0.11f, 0.055f), d.Accent, d.Ink, 2.4f, ShapeRole.Headlight);
            // Shifting the lens 0.012 forward leaves a rim of 0.008 in front and 0.032 behind, so
            // the lamp seems to face ahead.
            d.Add(ShapeLayer.Attachment, CarPart.Front, Poly.Circle(x + 0.012f, 0.11f, 0.035f), Color.FromHex("#fff3c4"), null, 0, ShapeRole.Headlight);
        }
        // Ducktail and roof vent.
        var tail = Poly.Rounded(V(-l - 0.05f, 0.2f, 0.02f), V(-l + 0.02f, 0.09f, 0.01f), V(-l + 0.34f, 0.105f, 0.02f), V(-l + 0.3f, 0.14f, 0.02f));
        d.Add(ShapeLayer.Attachment, CarPart.Rear, tail, d.Second, d.Ink, 2.4f, ShapeRole.RearWing);
        Scoop(d, CarPart.Body, -0.2f, 0.05f, h, 0.04f, d.Paint);
        // The front is +x, so subtracting the wheel radius and 0.1 from the axle puts the flap
        // behind the tyre. The height is half a radius below the axle. Front and rear use their
        // own radii because the wheels may differ in size.
        MudFlap(d, CarPart.Rear, s.RearAxleX - s.RearWheelRadius - 0.1f, 0.08f, s.AxleY - s.RearWheelRadius * 0.5f, d.Accent);
        MudFlap(d, CarPart.Front, s.FrontAxleX - s.FrontWheelRadius - 0.1f, 0.08f, s.AxleY - s.FrontWheelRadius * 0.5f, d.Accent);
        DefaultPanels(d);
        return d;
    }
}
