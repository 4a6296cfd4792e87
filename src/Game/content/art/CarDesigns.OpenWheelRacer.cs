/*
 * Composes the OpenWheelRacer CarDesign, a body with no wheel wells and no glasshouse. In their
 * place come a helmet in an open cockpit, a small screen and wings built from several overlapping
 * attachments. The order of the d.Add calls matters: backing shapes go in first, then the coloured
 * parts on them, then outlines. This design lists its three panels by hand at the end instead of
 * calling DefaultPanels, since its wings reach well outside the body.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A single-seater: long low nose with a front wing, the driver's helmet in an open cockpit,
    // an airbox behind the head and a tall rear wing. The wheels stand free of the body.
    private static CarDesign OpenWheelRacer(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.1f, ShadeY = yb + 0.09f, RoofY = h,
            RearCut = -0.6f, FrontCut = 0.46f, Helmet = Color.FromHex("#f6f1e4"), SeamLines = false,
            Rim = Color.FromHex("#3b3e48"), RimShade = Color.FromHex("#25272e"), Hub = Color.FromHex("#d93a32"), Spokes = 8,
        };
        // The points run along the top from tail to nose and return underneath. The rise to h
        // between -0.3 and -0.09 is the airbox, and the drop to 0.12 just ahead of it opens the
        // cockpit.
        d.Silhouette = Outline(d, false,
            V(-l + 0.25f, yb, 0.03f), V(-l + 0.09f, -0.2f, 0.04f), V(-l + 0.07f, -0.07f, 0.05f), V(-l + 0.35f, 0.0f, 0.1f),
            V(-0.45f, 0.17f, 0.15f), V(-0.3f, h, 0.06f), V(-0.09f, h, 0.05f), V(-0.06f, 0.12f, 0.03f), V(0.3f, 0.12f, 0.08f),
            V(0.62f, 0.05f, 0.3f), V(l - 0.1f, -0.1f, 0.06f), V(l - 0.02f, -0.16f, 0.03f), V(l - 0.14f, -0.21f, 0.04f),
            V(0.62f, -0.22f, 0.1f), V(0.48f, yb, 0.03f));
        ShadeBand(d);
        // Sidepod and floor in dark carbon, a white flash down the nose.
        d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Rect(-5, yb - 1, 5, yb + 0.06f), Color.FromHex("#24252c"));
        // The flash narrows from 0.06 tall at the rear to 0.04 at the nose, and it runs to l +
        // 0.1, past the nose tip at l - 0.02, so that no blunt end shows on the bodywork.
        d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Polygon(new Vector2(-1.1f, -0.04f), new Vector2(0.5f, -0.02f), new Vector2(l + 0.1f, -0.15f), new Vector2(l + 0.1f, -0.19f), new Vector2(0.5f, -0.09f), new Vector2(-1.1f, -0.1f)), d.Second);
        d.Add(ShapeLayer.Detail, CarPart.Body, Poly.Rect(0.3f, -0.2f, 0.44f, -0.02f, 0.04f), Color.FromHex("#1c1c22"), d.Ink, 1.8f);
        d.Line(ShapeLayer.Detail, CarPart.Body, Poly.Polyline(new Vector2(0.32f, -0.05f), new Vector2(0.42f, -0.05f)), Color.FromHex("#3a3b44"), 2f);
        Roundel(d, CarPart.Body, new Vector2(-0.32f, 0.07f), 0.085f, 1, d.Second, d.Accent, d.Accent);
        // Cockpit rim, screen and driver.
        d.Add(ShapeLayer.Detail, CarPart.Body, Poly.Rect(-0.07f, 0.07f, 0.3f, 0.14f, 0.03f), Color.FromHex("#1c1c22"));
        // The helmet's lowest point is 0.2 - 0.105 = 0.095, inside the dark rim's range of 0.07 to
        // 0.14, so the head looks sunk into the cockpit. It is added after the rim for that
        // reason.
        OpenCockpitDriver(d, new Vector2(0.1f, 0.2f), 0.105f);
        d.Add(ShapeLayer.Attachment, CarPart.Body, Poly.Polygon(new Vector2(0.24f, 0.11f), new Vector2(0.36f, 0.11f), new Vector2(0.3f, 0.21f), new Vector2(0.25f, 0.2f)), d.Glass.WithAlpha(0.8f), d.Ink, 2f);
        Mirror(d, 0.3f, 0.14f);
        // Rear wing: a pylon from the gearbox, the endplate and two wing elements.
        var wingCol = d.Accent;
        // The pylon goes in before the endplate and rises to 0.22, which is 0.06 above the
        // endplate's lower edge, so its top end is hidden and no gap opens between them.
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Rect(-l + 0.1f, -0.06f, -l + 0.16f, 0.22f, 0.01f), Color.FromHex("#2b2c33"), d.Ink, 2f, ShapeRole.RearWing);
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Rounded(V(-l - 0.06f, 0.16f, 0.03f), V(-l + 0.3f, 0.16f, 0.03f), V(-l + 0.3f, 0.5f, 0.05f), V(-l - 0.06f, 0.5f, 0.05f)), d.Paint, d.Ink, 2.6f, ShapeRole.RearWing);
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Rect(-l - 0.03f, 0.4f, -l + 0.27f, 0.47f, 0.02f), d.Second, null, 0, ShapeRole.RearWing);
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Polygon(new Vector2(-l - 0.02f, 0.3f), new Vector2(-l + 0.26f, 0.36f), new Vector2(-l + 0.26f, 0.39f), new Vector2(-l - 0.02f, 0.35f)), wingCol, null, 0, ShapeRole.RearWing);
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Polygon(new Vector2(-l - 0.02f, 0.2f), new Vector2(-l + 0.26f, 0.25f), new Vector2(-l + 0.26f, 0.28f), new Vector2(-l - 0.02f, 0.25f)), wingCol, null, 0, ShapeRole.RearWing);
        // Draws the endplate's outline a second time with no fill, so the ink edge lies over the
        // band and wing elements added since. The points must stay equal to those of the filled
        // endplate above.
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Rounded(V(-l - 0.06f, 0.16f, 0.03f), V(-l + 0.3f, 0.16f, 0.03f), V(-l + 0.3f, 0.5f, 0.05f), V(-l - 0.06f, 0.5f, 0.05f)), null, d.Ink, 2.6f, ShapeRole.RearWing);
        // Crash box with the rain light, and the front wing on the nose.
        Bumper(d, false, -l + 0.1f, -0.24f, -0.12f, 0.06f, 0.1f, Color.FromHex("#2b2c33"), 0.02f);
        Lamp(d, false, Poly.Rect(-l + 0.08f, -0.11f, -l + 0.14f, -0.07f, 0.01f));
        Exhaust(d, -l + 0.02f, -0.02f, 0.022f);
        // The front wing reaches out ahead of the front wheel: a low plane with a tall endplate.
        var fw = Poly.Rounded(V(l - 0.3f, -0.36f, 0.02f), V(l + 0.17f, -0.36f, 0.02f), V(l + 0.17f, -0.3f, 0.02f), V(l - 0.3f, -0.27f, 0.02f));
        // There is no front Bumper call on this car; the wing plane, its endplate and the strip
        // take the FrontBumper role instead.
        d.Add(ShapeLayer.Attachment, CarPart.Front, fw, d.Accent, d.Ink, 2.4f, ShapeRole.FrontBumper);
        var plate = Poly.Rounded(V(l + 0.02f, -0.38f, 0.02f), V(l + 0.19f, -0.38f, 0.02f), V(l + 0.17f, -0.18f, 0.04f), V(l + 0.06f, -0.2f, 0.03f));
        // Added after the plane so that it covers the plane's front end, from l + 0.02 onwards.
        d.Add(ShapeLayer.Attachment, CarPart.Front, plate, d.Paint, d.Ink, 2.6f, ShapeRole.FrontBumper);
        d.Add(ShapeLayer.Attachment, CarPart.Front, Poly.Rect(l + 0.05f, -0.36f, l + 0.16f, -0.32f, 0.01f), d.Second, null, 0, ShapeRole.FrontBumper);
        // The three panels meet exactly at FrontCut and RearCut, leaving neither gap nor overlap
        // along the car. This one runs to l + 0.2 to take in the front wing, whose endplate ends
        // at l + 0.19.
        d.Panels.Add((CarPart.Front, Poly.Rect(d.FrontCut, yb - 0.1f, l + 0.2f, 0.2f)));
        d.Panels.Add((CarPart.Body, Poly.Rect(d.RearCut, yb - 0.1f, d.FrontCut, 0.4f)));
        d.Panels.Add((CarPart.Rear, Poly.Rect(-l - 0.2f, yb - 0.1f, d.RearCut, 0.4f)));
        return d;
    }
}
