/*
 * Assembles the MuscleCar CarDesign from the blueprint's size and colours. Outline, stripes, wells
 * and glass come first, then details on the body, then attachments such as the scoop and side
 * pipes that stand proud of it. Many details use fixed coordinates while the tail and nose follow
 * the blueprint's length, so a change of length needs a look at the parts between them. The
 * finished design is returned after DefaultPanels has run.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A black muscle car: long bonnet with a big scoop, short fastback ending in a ducktail,
    // side pipes, orange pinstripes, fat rear wheels under flared arches, chrome dish wheels.
    private static CarDesign MuscleCar(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.14f, ShadeY = yb + 0.14f, RoofY = h,
            RearCut = -0.44f, FrontCut = 0.5f, Helmet = s.Accent,
            Rim = Color.FromHex("#e3e7ec"), RimShade = Color.FromHex("#8d96a1"), DishRim = true, Spokes = 5,
        };
        d.Silhouette = Outline(d, true,
            V(-l + 0.02f, yb, 0.05f), V(-l, -0.03f, 0.06f), V(-l + 0.01f, 0.15f, 0.02f), V(-l + 0.12f, 0.16f, 0.04f),
            V(-0.3f, h, 0.16f), V(0.06f, h, 0.12f), V(0.42f, 0.14f, 0.06f), V(l - 0.06f, 0.1f, 0.08f), V(l, 0.0f, 0.05f), V(l - 0.01f, yb, 0.05f));
        ShadeBand(d);
        Stripe(d, 0.02f, 0.035f, d.Accent);
        // Both pinstripes are 0.015 tall and the gap between them, 0.005 to 0.02, is 0.015 as
        // well, so keep the spacing when moving either.
        Stripe(d, -0.01f, 0.005f, d.Accent);
        Wells(d, d.Paint, 0.05f);
        Glasshouse(d, new Vector2(-0.5f, d.BeltY), new Vector2(-0.3f, h), new Vector2(0.06f, h), new Vector2(0.42f, 0.14f),
            roof: 0.07f, pillar: 0.11f, corner: 0.04f, driver: new Vector2(0.0f, 0.29f), driverRadius: 0.11f);
        // A long quarter light under the fastback.
        d.AddWindow(CarPart.Rear, Poly.Rounded(V(-0.84f, 0.18f, 0.02f), V(-0.45f, 0.18f, 0.03f), V(-0.45f, 0.36f, 0.02f), V(-0.52f, 0.365f, 0.02f), V(-0.84f, 0.272f, 0.02f)));
        // Slats down the fastback behind the glass.
        for (int i = 0; i < 4; i++)
        {
            float x = -1.2f + i * 0.1f;
            // Finds the height of the fastback at x on the straight line from (-1.33, 0.16) to
            // (-0.3, h), which spans 1.03. For i = 0, x is -1.2 and the slat sits 0.13 / 1.03,
            // about 13%, of the way up; for i = 3, x is -0.9 and it is about 42%. The outline's
            // lower point is -l + 0.12, so -1.33 fits a half-length of 1.45 and does not follow
            // other lengths.
            float y = 0.16f + (x + 1.33f) / 1.03f * (h - 0.16f);
            d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Line(x, y - 0.07f, x + 0.06f, y - 0.025f), Color.FromHex("#101014"), 2.6f);
        }
        DoorHandle(d, -0.3f, 0.09f);
        Mirror(d, 0.3f, 0.17f);
        d.Line(ShapeLayer.Detail, CarPart.Front, Poly.Polyline(new Vector2(0.5f, 0.12f), new Vector2(l - 0.1f, 0.075f)), d.Ink.WithAlpha(0.8f), 1.5f);
        Lamp(d, true, Poly.Rect(l - 0.05f, -0.07f, l - 0.003f, 0.03f, 0.015f), Color.FromHex("#ffe3a6"));
        Lamp(d, false, Poly.Rect(-l + 0.003f, -0.05f, -l + 0.06f, 0.08f, 0.015f));
        Bumper(d, true, l, yb - 0.01f, yb + 0.11f, 0.05f, 0.22f, d.Second, 0.03f);
        Bumper(d, false, -l, yb - 0.01f, yb + 0.11f, 0.05f, 0.22f, d.Second, 0.03f);
        // The bonnet scoop.
        var scoop = Poly.Rounded(V(0.6f, 0.12f, 0), V(1.05f, 0.095f, 0), V(1.02f, 0.22f, 0.02f), V(0.7f, 0.21f, 0.08f));
        d.Add(ShapeLayer.Attachment, CarPart.Front, scoop, d.Second, d.Ink, 2.6f);
        // The dark mouth sits at the scoop's front end and is added after it, so the opening faces
        // the nose.
        d.Add(ShapeLayer.Attachment, CarPart.Front, Poly.Rect(0.99f, 0.12f, 1.025f, 0.2f, 0.008f), Color.FromHex("#17161c"));
        d.Line(ShapeLayer.Attachment, CarPart.Front, Poly.Polyline(new Vector2(0.72f, 0.19f), new Vector2(0.96f, 0.195f)), Tones.Light(d.Second), 2f);
        // Side pipes under the doors.
        d.Add(ShapeLayer.Attachment, CarPart.Body, Poly.Rect(-0.36f, yb - 0.05f, 0.36f, yb + 0.005f, 0.027f), Color.FromHex("#c9ced5"), d.Ink, 2.2f);
        // The highlight runs a little above the pipe's middle, yb - 0.012 against yb - 0.0225, and
        // stops short of both ends, which makes the flat rectangle look round.
        d.Line(ShapeLayer.Attachment, CarPart.Body, Poly.Line(-0.32f, yb - 0.012f, 0.3f, yb - 0.012f), Color.White.WithAlpha(0.8f), 1.6f);
        // The exhaust point is set directly, where the other cars call the Exhaust helper, because
        // this car's pipes are already drawn under the doors.
        d.Exhaust = new Vector2(-l + 0.1f, yb);
        DefaultPanels(d);
        return d;
    }
}
