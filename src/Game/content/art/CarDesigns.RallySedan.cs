/*
 * Creates the RallySedan CarDesign, with a livery drawn as free polygons where a level stripe
 * would not do. The polygons go in as paint before the wells and glass, and the door seam, handles
 * and roundel are then set over them. The rear wing is stacked from struts, plane, endplate and
 * highlight, in that order. Wheel and axle values from the blueprint place the mud flaps, and
 * DefaultPanels ends the build.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A four-door rally sedan: blue with a yellow swoosh, big rear wing on struts, bonnet vents,
    // roof scoop, gold wheels and yellow mud flaps.
    private static CarDesign RallySedan(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.1f, ShadeY = yb + 0.14f, RoofY = h,
            RearCut = -0.39f, FrontCut = 0.39f, Helmet = s.Accent,
            Rim = Color.FromHex("#e0b84e"), RimShade = Color.FromHex("#9c7a26"), Spokes = 6, Hub = Color.FromHex("#6b5a30"),
        };
        d.Silhouette = Outline(d, true,
            V(-l + 0.02f, yb, 0.05f), V(-l, -0.05f, 0.06f), V(-l + 0.04f, 0.1f, 0.05f), V(-0.8f, 0.12f, 0.06f),
            V(-0.5f, h, 0.12f), V(0.22f, h, 0.12f), V(0.62f, 0.1f, 0.06f), V(l - 0.06f, 0.04f, 0.08f), V(l, -0.08f, 0.05f), V(l - 0.01f, yb, 0.05f));
        ShadeBand(d);
        // The first four points trace the upper edge from tail to nose and the last four come back
        // along the lower edge, so their order must be kept or the shape crosses itself. The ends
        // at -1.6 and 1.6 need to lie beyond the body to avoid a visible cut.
        var swoosh = new List<Vector2>
        {
            new(-1.6f, 0.0f), new(-0.3f, 0.02f), new(0.5f, -0.2f), new(1.6f, -0.26f),
            new(1.6f, -0.36f), new(0.45f, -0.3f), new(-0.35f, -0.08f), new(-1.6f, -0.1f),
        };
        d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Densify(swoosh, true), d.Second);
        // This line follows the swoosh's lower edge 0.02 beneath it and is 0.03 thick: at the tail
        // the swoosh ends at -0.1 and this runs from -0.12 to -0.15. Reshape both together.
        d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Densify(new List<Vector2> { new(-1.6f, -0.12f), new(-0.36f, -0.1f), new(0.44f, -0.32f), new(1.6f, -0.38f), new(1.6f, -0.41f), new(0.43f, -0.35f), new(-0.37f, -0.13f), new(-1.6f, -0.15f) }, true), d.Accent);
        Wells(d, d.Trim, 0.05f);
        Glasshouse(d, new Vector2(-0.8f, d.BeltY), new Vector2(-0.5f, h), new Vector2(0.22f, h), new Vector2(0.62f, 0.1f),
            roof: 0.08f, pillar: 0.075f, bPillarX: -0.12f, bPillar: 0.075f, corner: 0.04f, driver: new Vector2(0.14f, 0.27f));
        // The seam uses the same x as bPillarX, -0.12, so the gap between the doors continues
        // straight down from the pillar.
        d.Line(ShapeLayer.Detail, CarPart.Body, Poly.Line(-0.12f, yb + 0.04f, -0.12f, d.BeltY - 0.01f), d.Ink.WithAlpha(0.75f), 1.7f);
        DoorHandle(d, -0.27f, 0.04f);
        // The second handle belongs to the front door, ahead of the seam; the one at -0.27 is on
        // the rear door.
        DoorHandle(d, 0.25f, 0.04f);
        // The disc spans x from 0.005 to 0.195, which keeps it clear of the seam at -0.12 and the
        // handle at 0.25.
        Roundel(d, CarPart.Body, new Vector2(0.1f, -0.05f), 0.095f, 7, Color.FromHex("#fbfaf6"), d.Ink, d.Ink);
        Mirror(d, 0.5f, 0.13f);
        // Bonnet vents and the boot line.
        foreach (float x in new[] { 0.82f, 0.92f, 1.02f })
            d.Line(ShapeLayer.Detail, CarPart.Front, Poly.Line(x, 0.04f, x + 0.06f, 0.03f), Color.FromHex("#17161c"), 3f);
        d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Polyline(new Vector2(-0.86f, 0.09f), new Vector2(-l + 0.06f, 0.075f)), d.Ink.WithAlpha(0.55f), 1.5f);
        Lamp(d, true, Poly.Rect(l - 0.06f, -0.07f, l - 0.004f, 0.01f, 0.015f));
        Lamp(d, false, Poly.Rect(-l + 0.004f, -0.05f, -l + 0.07f, 0.07f, 0.015f));
        Bumper(d, true, l, yb - 0.01f, yb + 0.13f, 0.05f, 0.22f);
        Bumper(d, false, -l, yb - 0.01f, yb + 0.13f, 0.05f, 0.22f);
        Exhaust(d, -l - 0.02f, yb - 0.02f, 0.032f);
        // The rear wing.
        foreach (float x in new[] { -1.18f, -0.98f })
            d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Polygon(new Vector2(x, 0.1f), new Vector2(x + 0.04f, 0.1f), new Vector2(x + 0.02f, 0.33f), new Vector2(x - 0.02f, 0.33f)), Color.FromHex("#2b2c33"), d.Ink, 2f, ShapeRole.RearWing);
        var wing = Poly.Rounded(V(-l - 0.06f, 0.33f, 0.02f), V(-0.9f, 0.35f, 0.03f), V(-0.93f, 0.4f, 0.03f), V(-l - 0.06f, 0.39f, 0.02f));
        // The wing's rear end follows -l while its front end is fixed near -0.9, so a longer car
        // gets a deeper wing over struts that do not move.
        d.Add(ShapeLayer.Attachment, CarPart.Rear, wing, d.Paint, d.Ink, 2.6f, ShapeRole.RearWing);
        // Added after the wing to cover its rear end; the highlight below starts at -l + 0.02,
        // where this plate stops.
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Rect(-l - 0.08f, 0.27f, -l + 0.02f, 0.45f, 0.02f), d.Second, d.Ink, 2.4f, ShapeRole.RearWing);
        d.Line(ShapeLayer.Attachment, CarPart.Rear, Poly.Line(-l + 0.02f, 0.385f, -0.95f, 0.392f), d.PaintLight, 2f);
        Scoop(d, CarPart.Body, -0.1f, 0.12f, h, 0.045f, d.Paint);
        MudFlap(d, CarPart.Rear, s.RearAxleX - s.RearWheelRadius - 0.1f, 0.08f, s.AxleY - s.RearWheelRadius * 0.5f, d.Second);
        MudFlap(d, CarPart.Front, s.FrontAxleX - s.FrontWheelRadius - 0.1f, 0.08f, s.AxleY - s.FrontWheelRadius * 0.5f, d.Second);
        DefaultPanels(d);
        return d;
    }
}
