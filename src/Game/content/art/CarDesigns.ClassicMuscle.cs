/*
 * Builds the ClassicMuscle drawing from a VehicleBlueprint: size and palette go in, a filled
 * CarDesign comes out. The body outline is set first, then paint bands, wheel wells, glass, trim,
 * lamps and bumpers are layered on, and DefaultPanels closes the build. All parts share one frame
 * with the origin at the middle of the body, x growing towards the nose and y upwards. The helpers
 * add their shapes to the same CarDesign, so the method holds no state of its own.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

internal static partial class CarDesigns
{
    // A classic hardtop muscle car: long bonnet and long boot, chrome bumpers and trim, twin red
    // stripes on cream, gold pinstripe, round lamps and whitewall tyres on chrome dishes.
    private static CarDesign ClassicMuscle(VehicleBlueprint s)
    {
        float l = s.Length / 2, h = s.Height / 2, yb = -h;
        var chrome = Color.FromHex("#dde2e8");
        var d = new CarDesign(s)
        {
            SillY = yb, BeltY = 0.1f, ShadeY = yb + 0.14f, RoofY = h,
            RearCut = -0.49f, FrontCut = 0.51f, Helmet = s.Secondary,
            Rim = chrome, RimShade = Color.FromHex("#8e97a3"), DishRim = true, Spokes = 5, Whitewall = true,
        };
        // Both ends hang on l but the cabin corners are fixed numbers, so a longer blueprint
        // stretches the bonnet and boot and leaves the cabin alone.
        d.Silhouette = Outline(d, true,
            V(-l + 0.02f, yb, 0.05f), V(-l, -0.03f, 0.05f), V(-l + 0.02f, 0.08f, 0.03f), V(-0.7f, 0.1f, 0.04f),
            V(-0.44f, h, 0.1f), V(0.16f, h, 0.1f), V(0.5f, 0.1f, 0.05f), V(l - 0.04f, 0.06f, 0.05f), V(l, -0.05f, 0.04f), V(l - 0.01f, yb, 0.05f));
        ShadeBand(d);
        Stripe(d, -0.14f, -0.09f, d.Second);
        Stripe(d, -0.065f, -0.035f, d.Second);
        Stripe(d, 0.05f, 0.062f, d.Accent);
        Wells(d);
        // The four corners repeat the cabin points of the silhouette, (-0.7, 0.1), (-0.44, h),
        // (0.16, h) and (0.5, 0.1); move one set and the other must follow, or the glass leaves
        // the roofline.
        Glasshouse(d, new Vector2(-0.7f, d.BeltY), new Vector2(-0.44f, h), new Vector2(0.16f, h), new Vector2(0.5f, 0.1f),
            roof: 0.075f, pillar: 0.07f, bPillarX: -0.16f, bPillar: 0.045f, corner: 0.035f, driver: new Vector2(0.07f, 0.26f));
        // Chrome: window trim, sill strip, door handle.
        d.Line(ShapeLayer.Detail, CarPart.Body, Poly.Line(-0.68f, d.BeltY + 0.01f, 0.47f, d.BeltY + 0.01f), chrome, 2.6f);
        d.Line(ShapeLayer.Detail, CarPart.Body, Poly.Line(-l + 0.1f, yb + 0.07f, l - 0.1f, yb + 0.07f), chrome, 2.6f);
        DoorHandle(d, -0.08f, 0.04f);
        Mirror(d, 0.37f, 0.13f);
        d.Line(ShapeLayer.Detail, CarPart.Front, Poly.Polyline(new Vector2(0.56f, 0.085f), new Vector2(l - 0.08f, 0.045f)), d.Ink.WithAlpha(0.5f), 1.5f);
        d.Line(ShapeLayer.Detail, CarPart.Rear, Poly.Polyline(new Vector2(-0.76f, 0.085f), new Vector2(-l + 0.08f, 0.065f)), d.Ink.WithAlpha(0.5f), 1.5f);
        Lamp(d, true, Poly.Ellipse(l - 0.03f, -0.005f, 0.028f, 0.055f));
        // A null fill leaves an open chrome ring around the lamp. Its radii exceed the lamp's by
        // 0.012 and 0.015, and it reaches 0.01 past the nose.
        d.Add(ShapeLayer.Detail, CarPart.Front, Poly.Ellipse(l - 0.03f, -0.005f, 0.04f, 0.07f), null, chrome, 2.4f);
        Lamp(d, false, Poly.Rect(-l + 0.004f, -0.04f, -l + 0.06f, 0.06f, 0.01f));
        Bumper(d, true, l, yb + 0.0f, yb + 0.12f, 0.06f, 0.25f, chrome, 0.04f);
        Bumper(d, false, -l, yb + 0.0f, yb + 0.12f, 0.06f, 0.25f, chrome, 0.04f);
        Exhaust(d, -l - 0.01f, yb - 0.02f, 0.03f);
        DefaultPanels(d);
        return d;
    }
}
