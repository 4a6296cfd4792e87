/*
 * Shapes the WedgeCoupe CarDesign, whose look rests on straight lines layered as paint over a
 * sharp outline. Grain comes first, then the sill band, then the light strip, so the later ones
 * cover the grain where they meet. Wells, glass, louvres, lamps and bumpers follow. Louvre heights
 * are computed from the same two points that define the fastback in the outline. One extra front
 * panel is added after DefaultPanels.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A wedge-shaped experimental coupé in brushed steel: knife-edge nose, one long rising line,
    // louvred fastback, slit lamps and a cyan light strip down the flank.
    private static CarDesign WedgeCoupe(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.06f, ShadeY = yb + 0.1f, RoofY = h, LipDepth = 0.03f,
            RearCut = -0.49f, FrontCut = 0.49f, Helmet = Color.FromHex("#f3f4f6"),
            Rim = Color.FromHex("#d3d8de"), RimShade = Color.FromHex("#7c858f"), Spokes = 9, Hub = Color.FromHex("#3a4048"),
        };
        // The lowest point of the nose is at l + 0.01, so the tip reaches slightly past the
        // blueprint's half-length.
        d.Silhouette = Outline(d, true,
            V(-l + 0.02f, yb, 0.03f), V(-l, 0.04f, 0.03f), V(-l + 0.04f, 0.17f, 0.03f), V(-0.72f, 0.2f, 0.04f),
            V(-0.42f, h, 0.05f), V(0.02f, h, 0.05f), V(0.66f, 0.04f, 0.03f), V(l, -0.14f, 0.025f), V(l + 0.01f, -0.23f, 0.02f), V(l - 0.03f, yb, 0.03f));
        ShadeBand(d);
        // Brushed grain and a darker sill.
        for (int i = 0; i < 9; i++)
        {
            // The lines climb from yb + 0.12 to yb + 0.56 in steps of 0.055. The first is 0.02
            // above the sill band, which ends at yb + 0.1.
            float y = yb + 0.12f + i * 0.055f;
            d.Line(ShapeLayer.Paint, CarPart.Body, Poly.Line(-l - 0.1f, y, l + 0.1f, y), (i % 2 == 0 ? Color.White : d.Second).WithAlpha(0.16f), 1.2f);
        }
        // The lower bound lies a full unit under the body, so just the upper edge matters; it
        // equals ShadeY and should move with it.
        Stripe(d, yb - 1, yb + 0.1f, d.Second);
        d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Rect(-5, -0.11f, 5, -0.08f), d.Accent);
        // A pale core 0.008 tall inside the 0.03 tall accent strip makes the strip look lit. It
        // must come after the strip or it would be covered.
        d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Rect(-5, -0.1f, 5, -0.092f), Color.FromHex("#d9fbff"));
        Wells(d);
        Glasshouse(d, new Vector2(-0.68f, d.BeltY), new Vector2(-0.42f, h), new Vector2(0.02f, h), new Vector2(0.66f, 0.04f),
            roof: 0.06f, pillar: 0.07f, belt: 0.03f, corner: 0.025f, driver: new Vector2(-0.04f, 0.21f), driverRadius: 0.11f);
        // Louvres on the fastback, a side vent ahead of the rear wheel.
        for (int i = 0; i < 5; i++)
        {
            float x = -0.7f + i * 0.05f;
            // Gives the fastback's height at x on the line from (-0.72, 0.2) to (-0.42, h). For i
            // = 0, x is -0.7 and the share of the rise is 0.02 / 0.3, about 7%; for i = 4, x is
            // -0.5 and it is about 73%. If those outline points move, these constants must too.
            float y = 0.2f + (x + 0.72f) / 0.3f * (h - 0.2f);
            d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Line(x, y - 0.075f, x + 0.035f, y - 0.015f), d.Ink.WithAlpha(0.8f), 2.6f);
        }
        d.Add(ShapeLayer.Detail, CarPart.Rear, Poly.Polygon(new Vector2(-0.66f, -0.05f), new Vector2(-0.5f, -0.02f), new Vector2(-0.5f, -0.06f)), Color.FromHex("#1d1f25"), d.Ink, 1.5f);
        DoorHandle(d, -0.3f, 0.0f);
        d.Line(ShapeLayer.Detail, CarPart.Front, Poly.Polyline(new Vector2(0.74f, 0.0f), new Vector2(l - 0.08f, -0.12f)), d.Ink.WithAlpha(0.5f), 1.5f);
        Lamp(d, true, Poly.Polygon(new Vector2(l - 0.26f, -0.125f), new Vector2(l - 0.02f, -0.165f), new Vector2(l - 0.01f, -0.19f), new Vector2(l - 0.24f, -0.15f)), Color.FromHex("#e9fdff"));
        Lamp(d, false, Poly.Rect(-l + 0.003f, 0.05f, -l + 0.05f, 0.15f, 0.008f));
        Bumper(d, true, l, yb - 0.005f, yb + 0.09f, 0.03f, 0.25f, d.Trim, 0.02f);
        Bumper(d, false, -l, yb - 0.005f, yb + 0.1f, 0.03f, 0.25f, d.Trim, 0.02f);
        Exhaust(d, -l - 0.01f, yb - 0.01f, 0.025f);
        DefaultPanels(d);
        // A second front area over the bonnet, from x = 0.7 to just past the nose, added to the
        // panel list after DefaultPanels has run.
        d.Panels.Add((CarPart.Front, Poly.Rect(0.7f, -0.05f, l + 0.1f, 0.3f)));
        return d;
    }
}
