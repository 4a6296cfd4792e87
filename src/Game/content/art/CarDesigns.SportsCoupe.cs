/*
 * Draws the SportsCoupe as a CarDesign scaled to the blueprint's length and height. The outline
 * comes first because later details are fitted to it, some by repeated coordinates and the
 * engine-lid slats by asking the design for its top edge. Stripes, wells and the single side
 * window follow, then the intake, lamps, bumpers and lip spoiler. The result is returned once
 * DefaultPanels has been called.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A mid-engined sports coupé: low pointed nose, cab forward, one teardrop window, a big side
    // intake ahead of the rear wheel, cream stripe and a lip spoiler.
    private static CarDesign SportsCoupe(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.05f, ShadeY = yb + 0.12f, RoofY = h,
            RearCut = -0.32f, FrontCut = 0.46f, Helmet = s.Accent,
            Rim = Color.FromHex("#dfe3e8"), RimShade = Color.FromHex("#858e99"), Spokes = 5,
        };
        d.Silhouette = Outline(d, true,
            V(-l + 0.02f, yb, 0.05f), V(-l, -0.04f, 0.08f), V(-l + 0.06f, 0.14f, 0.07f), V(-0.62f, 0.2f, 0.22f),
            V(-0.24f, h, 0.2f), V(0.12f, h, 0.16f), V(0.55f, 0.04f, 0.12f), V(l - 0.1f, -0.08f, 0.16f), V(l, -0.22f, 0.07f), V(l - 0.02f, yb, 0.05f));
        ShadeBand(d);
        Stripe(d, -0.19f, -0.12f, d.Second);
        // A gap of 0.01 separates this thin line from the stripe above, letting the body colour
        // show between them.
        Stripe(d, -0.215f, -0.2f, d.Accent);
        Wells(d);
        // The windscreen corners match the silhouette, but the rear ones sit slightly inside it,
        // leaving bodywork behind the glass. No B-pillar is passed, so the side window is not
        // divided.
        Glasshouse(d, new Vector2(-0.56f, d.BeltY), new Vector2(-0.26f, h), new Vector2(0.12f, h), new Vector2(0.55f, 0.04f),
            roof: 0.07f, pillar: 0.075f, belt: 0.03f, corner: 0.06f, driver: new Vector2(-0.02f, 0.22f), driverRadius: 0.115f);
        // Side intake ahead of the rear wheel and the engine-lid slats.
        d.Add(ShapeLayer.Detail, CarPart.Rear, Poly.Rounded(V(-0.5f, -0.13f, 0.03f), V(-0.34f, -0.02f, 0.04f), V(-0.34f, 0.04f, 0.02f), V(-0.5f, -0.04f, 0.03f)), Color.FromHex("#1a1b20"), d.Ink, 1.8f);
        d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Line(-0.48f, -0.075f, -0.36f, 0.0f), Color.FromHex("#3a3d45"), 2f);
        // The slats read d.TopAt at both of their ends, so they tilt with the rear deck and stay
        // 0.04 under it. For x = -0.95 the heights are taken at -0.95 and -0.89. A new outline
        // therefore needs no new slat heights, though the x values are fixed.
        foreach (float x in new[] { -1.05f, -0.95f, -0.85f })
            d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Line(x, d.TopAt(x) - 0.04f, x + 0.06f, d.TopAt(x + 0.06f) - 0.04f), Color.FromHex("#17161c"), 2.6f);
        DoorHandle(d, -0.18f, -0.02f);
        Mirror(d, 0.3f, 0.1f);
        Lamp(d, true, Poly.Polygon(new Vector2(l - 0.3f, -0.1f), new Vector2(l - 0.07f, -0.15f), new Vector2(l - 0.04f, -0.2f), new Vector2(l - 0.28f, -0.14f)), Color.FromHex("#fff3c4"));
        Lamp(d, false, Poly.Rect(-l + 0.004f, -0.02f, -l + 0.07f, 0.08f, 0.03f));
        Bumper(d, true, l, yb - 0.005f, yb + 0.1f, 0.04f, 0.22f, d.Trim, 0.03f);
        Bumper(d, false, -l, yb - 0.005f, yb + 0.11f, 0.04f, 0.22f, d.Trim, 0.03f);
        Exhaust(d, -l - 0.01f, yb - 0.005f, 0.026f);
        var lip = Poly.Rounded(V(-l - 0.04f, 0.19f, 0.015f), V(-l + 0.04f, 0.12f, 0.01f), V(-l + 0.28f, 0.165f, 0.02f), V(-l + 0.22f, 0.19f, 0.02f));
        // The lip's rear end stands 0.04 beyond the tail, and the RearWing role marks it as the
        // wing of this car.
        d.Add(ShapeLayer.Attachment, CarPart.Rear, lip, d.Paint, d.Ink, 2.4f, ShapeRole.RearWing);
        DefaultPanels(d);
        return d;
    }
}
