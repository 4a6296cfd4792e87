/*
 * Turns a VehicleBlueprint into the Hatchback CarDesign, working from the outline through paint
 * and glass to parts that stick out of the body. Half-length l and half-height h place the tail,
 * nose and roof, while the windscreen uses fixed x values. Stripes are added before the wheel
 * wells and glasshouse, and the roof spoiler comes near the end as an attachment. DefaultPanels
 * runs once the shapes are in place.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A tall, friendly two-box hatch: short bonnet, upright tailgate, roof spoiler, cream side stripe.
    private static CarDesign Hatchback(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.02f, ShadeY = yb + 0.17f, RoofY = h,
            RearCut = -0.32f, FrontCut = 0.32f, Helmet = s.Accent,
        };
        // The rear roof corner is tied to -l and the front one to x = 0.2, so extra length goes
        // into the cabin behind the driver as well as into the bonnet.
        d.Silhouette = Outline(d, true,
            V(-l + 0.03f, yb, 0.07f), V(-l, -0.1f, 0.1f), V(-l + 0.05f, 0.17f, 0.08f), V(-l + 0.2f, h, 0.17f),
            V(0.2f, h, 0.15f), V(0.66f, 0.02f, 0.12f), V(l - 0.14f, -0.05f, 0.2f), V(l, -0.22f, 0.12f), V(l - 0.03f, yb, 0.07f));
        ShadeBand(d);
        Stripe(d, -0.2f, -0.13f, d.Second);
        // This darker band ends at -0.2, exactly where the stripe above begins, so the two read as
        // one stripe with a shaded lower edge.
        Stripe(d, -0.22f, -0.2f, Tones.Shade(d.Second, 0.8f));
        Wells(d);
        // The upper corners and the windscreen foot at (0.66, 0.02) match the silhouette, and
        // BeltY is also 0.02; change them together.
        Glasshouse(d, new Vector2(-l + 0.06f, d.BeltY), new Vector2(-l + 0.2f, h), new Vector2(0.2f, h), new Vector2(0.66f, 0.02f),
            roof: 0.08f, pillar: 0.085f, bPillarX: -0.2f, bPillar: 0.075f, driver: new Vector2(0.1f, 0.2f));
        DoorHandle(d, -0.06f, -0.05f);
        Mirror(d, 0.5f, 0.07f);
        // Bonnet shut line and the tailgate line.
        d.Line(ShapeLayer.Detail, CarPart.Front, Poly.Polyline(new Vector2(0.72f, -0.005f), new Vector2(l - 0.16f, -0.075f)), d.Ink.WithAlpha(0.6f), 1.5f);
        d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Polyline(new Vector2(-l + 0.1f, 0.19f), new Vector2(-l + 0.04f, -0.12f)), d.Ink.WithAlpha(0.6f), 1.5f);
        Lamp(d, true, Poly.Rounded(V(l - 0.16f, -0.16f, 0.03f), V(l - 0.015f, -0.17f, 0.03f), V(l - 0.04f, -0.08f, 0.04f), V(l - 0.17f, -0.095f, 0.03f)));
        Lamp(d, false, Poly.Rect(-l + 0.005f, -0.02f, -l + 0.08f, 0.12f, 0.025f));
        d.Add(ShapeLayer.Detail, CarPart.Front, Poly.Rect(l - 0.1f, -0.3f, l - 0.01f, -0.24f, 0.015f), d.Accent, d.Ink, 1.6f);
        Bumper(d, true, l, yb - 0.01f, yb + 0.13f, 0.05f, 0.25f);
        Bumper(d, false, -l, yb - 0.01f, yb + 0.13f, 0.05f, 0.25f);
        Exhaust(d, -l - 0.02f, yb - 0.015f);
        // Roof spoiler over the tailgate.
        var spoiler = Poly.Rounded(V(-l + 0.3f, h + 0.005f, 0.03f), V(-l - 0.06f, h + 0.02f, 0.02f), V(-l - 0.04f, h - 0.08f, 0.02f), V(-l + 0.12f, h - 0.05f, 0.03f));
        d.Add(ShapeLayer.Attachment, CarPart.Rear, spoiler, d.Paint, d.Ink, 2.6f, ShapeRole.RearWing);
        // Passing a null fill and closed: false to d.Add gives an open highlight stroke that can
        // still carry the RearWing role of the spoiler beneath it.
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Line(-l + 0.24f, h + 0.0f, -l - 0.03f, h + 0.01f), null, d.PaintLight, 2f, ShapeRole.RearWing, closed: false);
        DefaultPanels(d);
        return d;
    }
}
