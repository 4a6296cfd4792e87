/*
 * Builds the Pickup CarDesign: a square cab ahead of a low bed, with cargo, roof lamps and a bull
 * bar as attachments. The local bed height ties the body outline, the rail and the hay bale
 * together, so raising it moves them as one. Body paint, wells and glass are laid down first and
 * the load is stacked on afterwards in back-to-front order. Cargo positions along x are fixed, so
 * the bed must stay long enough to hold them.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A farm pickup: square cab, long open bed with a hay bale, bull bar, roof lamps, black flares.
    private static CarDesign Pickup(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        // Height of the bed's top edge above the body's centre line, not its depth.
        float bed = 0.08f;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.12f, ShadeY = yb + 0.16f, RoofY = h,
            RearCut = -0.36f, FrontCut = 0.38f, Helmet = Color.FromHex("#c8402f"),
            Rim = Color.FromHex("#ece6d6"), RimShade = Color.FromHex("#b0a58c"), DishRim = true, Spokes = 6,
        };
        d.Silhouette = Outline(d, true,
            V(-l + 0.02f, yb, 0.04f), V(-l, bed, 0.04f), V(-0.37f, bed, 0.02f), V(-0.34f, h, 0.1f),
            V(0.2f, h, 0.12f), V(0.55f, 0.12f, 0.06f), V(l - 0.1f, 0.08f, 0.08f), V(l, -0.05f, 0.05f), V(l, -0.35f, 0.04f), V(l - 0.02f, yb, 0.04f));
        ShadeBand(d);
        Stripe(d, -0.16f, -0.07f, d.Second);
        Stripe(d, -0.18f, -0.16f, Tones.Shade(d.Second, 0.7f));
        Wells(d, d.Trim, 0.065f);
        // The rear glass foot shares x = -0.37 with the cab's back wall, but starts at BeltY 0.12,
        // which is 0.04 above the bed edge.
        Glasshouse(d, new Vector2(-0.37f, d.BeltY), new Vector2(-0.34f, h), new Vector2(0.2f, h), new Vector2(0.55f, 0.12f),
            roof: 0.08f, pillar: 0.08f, driver: new Vector2(0.14f, 0.27f));
        DoorHandle(d, -0.15f, 0.06f);
        Mirror(d, 0.46f, 0.15f);
        // Tailgate line and the bed's rail.
        d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Line(-l + 0.08f, yb + 0.05f, -l + 0.08f, bed - 0.02f), d.Ink.WithAlpha(0.6f), 1.5f);
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Rect(-l - 0.005f, bed - 0.025f, -0.37f, bed + 0.02f, 0.015f), d.Trim, d.Ink, 2.2f);
        // The hay bale in the bed.
        var bale = Poly.Rect(-1.25f, bed + 0.02f, -0.55f, bed + 0.3f, 0.05f);
        d.Add(ShapeLayer.Attachment, CarPart.Rear, bale, Color.FromHex("#e6c35c"), d.Ink, 2.6f);
        // Intersecting a plain box with the bale gives a darker lower strip, from bed + 0.02 to
        // bed + 0.1, that keeps the bale's rounded bottom corners.
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.ClipConvex(Poly.Box(-1.3f, bed, -0.5f, bed + 0.1f), bale), Color.FromHex("#c9a544"));
        var straw = Color.FromHex("#a8852f");
        for (int i = 0; i < 7; i++)
        {
            // The remainder i % 3 scatters the straws over three rows, 0.08, 0.14 and 0.20 above
            // the bed. For i = 4, x is -0.82 and the row is 0.14. The last straw ends at -0.56,
            // just inside the bale's edge at -0.55.
            float x = -1.2f + i * 0.095f, y = bed + 0.08f + (i % 3) * 0.06f;
            d.Line(ShapeLayer.Attachment, CarPart.Rear, Poly.Line(x, y, x + 0.07f, y + 0.015f), straw, 1.6f);
        }
        // The straps lie 0.15 either side of the bale's centre at -0.9, and follow the straw so
        // that they cross over it.
        foreach (float x in new[] { -1.05f, -0.75f })
            d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Rect(x - 0.02f, bed + 0.02f, x + 0.02f, bed + 0.3f), d.Accent, d.Ink, 1.4f);
        d.Line(ShapeLayer.Attachment, CarPart.Rear, Poly.Line(-1.3f, bed + 0.34f, -1.18f, bed + 0.31f), straw, 1.8f);
        // Roof lamps.
        d.Add(ShapeLayer.Attachment, CarPart.Body, Poly.Rect(-0.2f, h - 0.01f, 0.12f, h + 0.045f, 0.015f), d.Trim, d.Ink, 2.2f);
        // Lamps of radius 0.04 spaced 0.09 apart leave gaps of 0.01. Their lowest points are 0.01
        // below the bar's top, so they appear mounted on it.
        foreach (float x in new[] { -0.13f, -0.04f, 0.05f })
            d.Add(ShapeLayer.Attachment, CarPart.Body, Poly.Circle(x, h + 0.075f, 0.04f), Color.FromHex("#ffd257"), d.Ink, 2f);
        Lamp(d, true, Poly.Rect(l - 0.07f, -0.06f, l - 0.005f, 0.03f, 0.015f));
        Lamp(d, false, Poly.Rect(-l + 0.005f, -0.1f, -l + 0.06f, 0.04f, 0.015f));
        // Bull bar over the front bumper, step bumper at the back.
        Bumper(d, true, l, yb - 0.02f, yb + 0.13f, 0.06f, 0.2f);
        var bar = Poly.Rounded(V(l + 0.01f, yb + 0.1f, 0.01f), V(l + 0.07f, yb + 0.1f, 0.01f), V(l + 0.07f, 0.06f, 0.04f), V(l - 0.12f, 0.06f, 0.01f), V(l - 0.12f, 0.02f, 0.01f), V(l + 0.01f, 0.02f, 0.02f));
        // The bar starts 0.03 below the bumper's top edge and is added after it, so the two join;
        // it shares the FrontBumper role.
        d.Add(ShapeLayer.Attachment, CarPart.Front, bar, Color.FromHex("#b9bfc6"), d.Ink, 2.4f, ShapeRole.FrontBumper);
        Bumper(d, false, -l, yb - 0.02f, yb + 0.11f, 0.07f, 0.15f, Color.FromHex("#b9bfc6"));
        Exhaust(d, -l + 0.04f, yb - 0.03f);
        DefaultPanels(d);
        return d;
    }
}
