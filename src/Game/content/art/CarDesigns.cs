using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

/// <summary>
/// Builds each vehicle's <see cref="CarDesign"/> from its table entry: one builder per body
/// style (in the CarDesigns.*.cs files) on top of the shared pieces here: outlines with wheel
/// arches, glasshouses, bumpers, lamps, flares and the like.
/// </summary>
internal static partial class CarDesigns
{
    private const float ArchGap = 0.032f;

    public static CarDesign Create(VehicleBlueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        var d = blueprint.Style switch
        {
            BodyStyle.Hatchback => Hatchback(blueprint),
            BodyStyle.OpenWheelRacer => OpenWheelRacer(blueprint),
            BodyStyle.CityCar => CityCar(blueprint),
            BodyStyle.Pickup => Pickup(blueprint),
            BodyStyle.RallyCoupe => RallyCoupe(blueprint),
            BodyStyle.WedgeCoupe => WedgeCoupe(blueprint),
            BodyStyle.MuscleCar => MuscleCar(blueprint),
            BodyStyle.RallySedan => RallySedan(blueprint),
            BodyStyle.SportsCoupe => SportsCoupe(blueprint),
            BodyStyle.ClassicMuscle => ClassicMuscle(blueprint),
            _ => throw new ArgumentOutOfRangeException(nameof(blueprint), $"No drawing for body style {blueprint.Style}."),
        };
        d.RearCut = Snap(d.RearCut);
        d.FrontCut = Snap(d.FrontCut);
        if (!(d.RearCut < d.FrontCut)) throw new InvalidOperationException($"{blueprint.DisplayName}: the rear cut must lie behind the front cut.");
        CheckPiecesStayInTheirSection(d);
        d.Finish();
        return d;
    }

    // Pieces that damage removes or breaks must sit wholly in one section, or the sprite of the
    // next section would show half of a piece that is gone.
    private static void CheckPiecesStayInTheirSection(CarDesign d)
    {
        foreach (var s in d.Shapes)
        {
            if (s.Role == ShapeRole.Plain) continue;
            var (min, max) = Poly.Bounds(s.Points);
            var a = d.PartAt(min.X - 0.02f);
            var b = d.PartAt(max.X + 0.02f);
            bool ok = s.Role switch
            {
                ShapeRole.FrontBumper or ShapeRole.Headlight => a == CarPart.Front,
                ShapeRole.RearBumper or ShapeRole.Taillight or ShapeRole.RearWing => b == CarPart.Rear,
                _ => a == b,
            };
            if (!ok) throw new InvalidOperationException($"{d.Blueprint.DisplayName}: the {s.Role} spans x {min.X:0.00} to {max.X:0.00}, across a section cut (rear {d.RearCut}, front {d.FrontCut}).");
        }
    }

    // Cuts fall on whole texture pixels so the three sprites meet exactly.
    private static float Snap(float x) => MathF.Round(x * VehicleArt.PixelsPerUnit) / VehicleArt.PixelsPerUnit;

    private static Vector3 V(float x, float y, float r = 0) => new(x, y, r);

    /// <summary>
    /// The body outline: <paramref name="upper"/> runs from the rear bottom corner over the roof to
    /// the front bottom corner; the sill closes it with the two wheel arches cut in.
    /// </summary>
    private static List<Vector2> Outline(CarDesign d, bool arches, params Vector3[] upper)
    {
        var s = d.Blueprint;
        var verts = new List<Vector3>(upper);
        d.RearArchRadius = d.FrontArchRadius = 0;
        if (arches)
        {
            d.FrontArch = new Vector2(s.FrontAxleX, s.AxleY + 0.012f);
            d.FrontArchRadius = s.FrontWheelRadius + ArchGap;
            d.RearArch = new Vector2(s.RearAxleX, s.AxleY + 0.012f);
            d.RearArchRadius = s.RearWheelRadius + ArchGap;
            foreach (var (c, r) in new[] { (d.FrontArch, d.FrontArchRadius), (d.RearArch, d.RearArchRadius) })
            {
                float dy = d.SillY - c.Y;
                if (MathF.Abs(dy) >= r) continue;
                float dx = MathF.Sqrt(r * r - dy * dy);
                float a0 = MathF.Atan2(dy, dx);
                var arc = new List<Vector2>();
                Poly.AppendArc(arc, c, r, r, a0, MathF.PI - 2 * a0);
                foreach (var p in arc) verts.Add(new Vector3(p, 0));
            }
        }
        return Poly.Rounded(verts.ToArray());
    }

    /// <summary>Dark wheel wells in the arches and a shadow ring round each arch on the paint.</summary>
    private static void Wells(CarDesign d, Color? flare = null, float flareWidth = 0.055f)
    {
        foreach (var (c, r, part) in new[] { (d.RearArch, d.RearArchRadius, CarPart.Rear), (d.FrontArch, d.FrontArchRadius, CarPart.Front) })
        {
            if (r <= 0) continue;
            float dy = d.SillY - c.Y;
            float dx = MathF.Sqrt(r * r - dy * dy);
            float a0 = MathF.Atan2(dy, dx);
            var well = new List<Vector2>();
            Poly.AppendArc(well, c, r, r, a0, MathF.PI - 2 * a0);
            d.Add(ShapeLayer.Well, part, Poly.Densify(well, true), Color.FromHex("#17161c"));
            var inner = new List<Vector2>();
            Poly.AppendArc(inner, c, r * 0.86f, r * 0.86f, a0 + 0.1f, MathF.PI - 2 * a0 - 0.2f);
            d.Line(ShapeLayer.Well, part, inner, Color.FromHex("#2a2931"), 4f, LineCap.Butt);
            var ring = new List<Vector2>();
            Poly.AppendArc(ring, c, r + 0.035f, r + 0.035f, a0 - 0.2f, MathF.PI - 2 * a0 + 0.4f);
            d.Line(ShapeLayer.Paint, part, ring, d.PaintShade, 0.07f * VehicleArt.PixelsPerUnit, LineCap.Butt);
            if (flare is { } fc)
            {
                // A flared lip round the arch: a band from just above the sill over the top.
                var band = new List<Vector2>();
                float b0 = a0 + 0.02f, sweep = MathF.PI - 2 * b0;
                Poly.AppendArc(band, c, r + flareWidth, r + flareWidth, b0, sweep);
                var back = new List<Vector2>();
                Poly.AppendArc(back, c, r - 0.005f, r - 0.005f, b0 + sweep, -sweep);
                band.AddRange(back);
                d.Add(ShapeLayer.Attachment, part, Poly.Densify(band, true), fc, d.Ink, 2.6f);
                var hl = new List<Vector2>();
                Poly.AppendArc(hl, c, r + flareWidth * 0.62f, r + flareWidth * 0.62f, MathF.PI * 0.32f, MathF.PI * 0.36f);
                d.Line(ShapeLayer.Attachment, part, hl, Tones.Light(fc), 2f);
            }
        }
    }

    /// <summary>The darker lower band of the paint.</summary>
    private static void ShadeBand(CarDesign d)
        => d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Rect(-5, d.SillY - 1, 5, d.ShadeY), d.PaintShade);

    /// <summary>A band of colour along the side between two heights (stripes), optionally only between x0 and x1.</summary>
    private static void Stripe(CarDesign d, float y0, float y1, Color c, float x0 = -5, float x1 = 5)
        => d.Add(ShapeLayer.Paint, CarPart.Body, Poly.Rect(x0, y0, x1, y1), c);

    /// <summary>
    /// Side windows inside the cabin outline (rear pillar base, rear pillar top, front pillar top,
    /// front pillar base), split by a B pillar at <paramref name="bPillarX"/> if given. The driver sits
    /// in the front pane.
    /// </summary>
    private static void Glasshouse(CarDesign d, Vector2 cb, Vector2 ct, Vector2 at, Vector2 ab,
        float roof = 0.075f, float pillar = 0.07f, float belt = 0.035f, float? bPillarX = null, float bPillar = 0.065f,
        Vector2? driver = null, float driverRadius = 0.13f, float corner = 0.05f)
    {
        float yTop = ct.Y - roof, yBot = MathF.Max(cb.Y, ab.Y) + belt;
        float RearX(float y) => Lerp(cb.X, ct.X, (y - cb.Y) / (ct.Y - cb.Y)) + pillar;
        float FrontX(float y) => Lerp(ab.X, at.X, (y - ab.Y) / (at.Y - ab.Y)) - pillar;
        var rb = new Vector2(RearX(yBot), yBot);
        var rt = new Vector2(RearX(yTop), yTop);
        var ft = new Vector2(FrontX(yTop), yTop);
        var fb = new Vector2(FrontX(yBot), yBot);
        var drv = driver ?? new Vector2(Lerp(rt.X, ft.X, 0.62f), yBot + (yTop - yBot) * 0.45f);
        if (bPillarX is { } bx)
        {
            float h = bPillar / 2;
            d.AddWindow(CarPart.Body, Poly.Rounded(V(rb.X, rb.Y, corner), V(bx - h, yBot, corner * 0.6f), V(bx - h, yTop, corner * 0.6f), V(rt.X, rt.Y, corner)));
            var front = d.AddWindow(CarPart.Body, Poly.Rounded(V(bx + h, yBot, corner * 0.6f), V(fb.X, fb.Y, corner), V(ft.X, ft.Y, corner), V(bx + h, yTop, corner * 0.6f)), drv, driverRadius);
        }
        else
        {
            d.AddWindow(CarPart.Body, Poly.Rounded(V(rb.X, rb.Y, corner), V(fb.X, fb.Y, corner), V(ft.X, ft.Y, corner), V(rt.X, rt.Y, corner)), drv, driverRadius);
        }
        // A thin rubber seal line round the glasshouse reads as the door frame.
        d.Line(ShapeLayer.Detail, CarPart.Body, Poly.Polyline(new Vector2(rb.X - 0.03f, yBot - 0.028f), new Vector2(fb.X + 0.03f, yBot - 0.028f)), d.Ink.WithAlpha(0.55f), 1.4f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A bumper: a rounded bar at the end of the car, half tucked under the body.</summary>
    private static void Bumper(CarDesign d, bool front, float xEnd, float y0, float y1, float reach, float tuck, Color? colour = null, float radius = 0.04f)
    {
        float sign = front ? 1 : -1;
        float xa = xEnd + sign * reach, xb = xEnd - sign * tuck;
        var col = colour ?? d.Trim;
        var pts = Poly.Rect(MathF.Min(xa, xb), y0, MathF.Max(xa, xb), y1, radius);
        var role = front ? ShapeRole.FrontBumper : ShapeRole.RearBumper;
        var part = front ? CarPart.Front : CarPart.Rear;
        d.Add(ShapeLayer.Attachment, part, pts, col, d.Ink, 2.6f, role);
        float hy = y1 - (y1 - y0) * 0.3f;
        d.Add(ShapeLayer.Attachment, part, Poly.Line(MathF.Min(xa, xb) + 0.04f, hy, MathF.Max(xa, xb) - 0.04f, hy), null, Tones.Light(col, 1.3f), 2f, role, closed: false);
    }

    private static void Lamp(CarDesign d, bool front, List<Vector2> pts, Color? colour = null)
    {
        var col = colour ?? (front ? Color.FromHex("#fff3c4") : Color.FromHex("#e2383b"));
        var part = front ? CarPart.Front : CarPart.Rear;
        var role = front ? ShapeRole.Headlight : ShapeRole.Taillight;
        d.Add(ShapeLayer.Detail, part, pts, col, d.Ink, 2f, role);
        var (min, max) = Poly.Bounds(pts);
        var glint = Poly.ClipConvex(Poly.Box(min.X, min.Y + (max.Y - min.Y) * 0.55f, min.X + (max.X - min.X) * 0.55f, max.Y), pts);
        if (glint.Count > 2) d.Add(ShapeLayer.Detail, part, glint, Color.White.WithAlpha(front ? 0.8f : 0.45f), role: role);
    }

    private static void DoorHandle(CarDesign d, float x, float y)
        => d.Add(ShapeLayer.Detail, CarPart.Body, Poly.Rect(x - 0.05f, y - 0.014f, x + 0.05f, y + 0.014f, 0.012f), d.TrimLight, d.Ink, 1.5f);

    private static void Mirror(CarDesign d, float x, float y)
    {
        var pts = Poly.Rounded(V(x - 0.03f, y - 0.03f, 0.02f), V(x + 0.08f, y - 0.03f, 0.02f), V(x + 0.09f, y + 0.05f, 0.03f), V(x - 0.02f, y + 0.05f, 0.03f));
        d.Add(ShapeLayer.Attachment, CarPart.Body, pts, d.Paint, d.Ink, 2.4f, ShapeRole.Mirror);
        d.Add(ShapeLayer.Attachment, CarPart.Body, Poly.Line(x - 0.005f, y + 0.03f, x + 0.06f, y + 0.03f), null, d.PaintLight, 1.6f, ShapeRole.Mirror, closed: false);
    }

    /// <summary>The exhaust pipe poking out under the rear.</summary>
    private static void Exhaust(CarDesign d, float xEnd, float y, float r = 0.028f)
    {
        d.Exhaust = new Vector2(xEnd, y);
        var pipe = Poly.Rect(xEnd - 0.05f, y - r, xEnd + 0.12f, y + r, r * 0.6f);
        d.Add(ShapeLayer.Attachment, CarPart.Rear, pipe, Color.FromHex("#aeb4bc"), d.Ink, 2f);
        d.Add(ShapeLayer.Attachment, CarPart.Rear, Poly.Ellipse(xEnd - 0.05f, y, r * 0.45f, r * 0.85f), Color.FromHex("#2a2a30"));
    }

    /// <summary>A driver's helmet sticking up out of an open cockpit (drawn over the body).</summary>
    private static void OpenCockpitDriver(CarDesign d, Vector2 head, float r)
    {
        var helmet = Poly.Circle(head.X, head.Y, r);
        d.Add(ShapeLayer.Attachment, CarPart.Body, helmet, d.Helmet, d.Ink, 2.6f);
        var lower = Poly.ClipConvex(helmet, Poly.Box(head.X - 2 * r, head.Y - 2 * r, head.X + 2 * r, head.Y - r * 0.2f));
        d.Add(ShapeLayer.Attachment, CarPart.Body, lower, Tones.Shade(d.Helmet));
        d.Add(ShapeLayer.Attachment, CarPart.Body, Poly.Rect(head.X + r * 0.05f, head.Y - r * 0.3f, head.X + r * 1.05f, head.Y + r * 0.38f, r * 0.3f), Color.FromHex("#1e2230"), d.Ink, 2f);
        d.Add(ShapeLayer.Attachment, CarPart.Body, Poly.Ellipse(head.X - r * 0.35f, head.Y + r * 0.45f, r * 0.3f, r * 0.18f), Color.White.WithAlpha(0.75f));
        d.Add(ShapeLayer.Attachment, CarPart.Body, Poly.Circle(head.X, head.Y, r), null, d.Ink, 2.6f);
    }

    // Seven-segment strokes for race numbers: segments a-g as pairs of points on a 0..1 x 0..2 box.
    private static readonly (Vector2, Vector2)[] Segments =
    {
        (new(0, 2), new(1, 2)), (new(1, 2), new(1, 1)), (new(1, 1), new(1, 0)), (new(1, 0), new(0, 0)),
        (new(0, 0), new(0, 1)), (new(0, 1), new(0, 2)), (new(0, 1), new(1, 1)),
    };
    private static readonly string[] DigitSegments = { "abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg" };

    /// <summary>A race-number roundel: a disc with a ring and a bold digit.</summary>
    private static void Roundel(CarDesign d, CarPart part, Vector2 c, float r, int digit, Color disc, Color ring, Color ink)
    {
        d.Add(ShapeLayer.Detail, part, Poly.Circle(c.X, c.Y, r), disc, ring, 3.2f);
        float w = r * 0.55f, hgt = r * 1.1f;
        var o = c + new Vector2(-w / 2, -hgt / 2);
        foreach (char seg in DigitSegments[digit % 10])
        {
            var (a, b) = Segments[seg - 'a'];
            d.Line(ShapeLayer.Detail, part, Poly.Polyline(o + new Vector2(a.X * w, a.Y * hgt / 2), o + new Vector2(b.X * w, b.Y * hgt / 2)), ink, r * 0.3f * VehicleArt.PixelsPerUnit);
        }
    }

    /// <summary>A mud flap hanging behind a wheel from the sill.</summary>
    private static void MudFlap(CarDesign d, CarPart part, float x, float width, float bottom, Color colour)
    {
        var flap = Poly.Rounded(V(x, d.SillY + 0.03f, 0), V(x + width, d.SillY + 0.03f, 0), V(x + width * 1.05f, bottom, 0.012f), V(x - width * 0.05f, bottom, 0.012f));
        d.Add(ShapeLayer.Attachment, part, flap, d.Trim, d.Ink, 2.2f);
        d.Add(ShapeLayer.Attachment, part, Poly.Rect(x + width * 0.15f, bottom + 0.02f, x + width * 0.85f, bottom + 0.06f, 0.008f), colour);
    }

    /// <summary>A small scoop on the roof or bonnet: a rounded hump with a dark mouth facing forward.</summary>
    private static void Scoop(CarDesign d, CarPart part, float x0, float x1, float y, float height, Color colour)
    {
        var hump = Poly.Rounded(V(x0, y - 0.01f, 0), V(x1, y - 0.01f, 0), V(x1, y + height, 0.012f), V(x0 + (x1 - x0) * 0.3f, y + height, 0.02f));
        d.Add(ShapeLayer.Attachment, part, hump, colour, d.Ink, 2.4f);
        d.Add(ShapeLayer.Attachment, part, Poly.Rect(x1 - 0.02f, y + height * 0.2f, x1 - 0.005f, y + height * 0.8f, 0.004f), d.Ink);
    }

    /// <summary>Patchwork can recolour the lower panels of each section and the roof.</summary>
    private static void DefaultPanels(CarDesign d)
    {
        var (min, max) = Poly.Bounds(d.Silhouette);
        float belt = d.BeltY;
        float lo = d.SillY + 0.035f, hi = belt - 0.035f;
        d.Panels.Add((CarPart.Rear, Poly.Rect(min.X - 0.1f, lo, d.RearCut, hi)));
        d.Panels.Add((CarPart.Rear, Poly.Rect(min.X - 0.1f, hi, d.RearCut, max.Y + 0.1f)));
        d.Panels.Add((CarPart.Front, Poly.Rect(d.FrontCut, lo, max.X + 0.1f, hi)));
        d.Panels.Add((CarPart.Front, Poly.Rect(d.FrontCut, hi, max.X + 0.1f, max.Y + 0.1f)));
        d.Panels.Add((CarPart.Body, Poly.Rect(d.RearCut, lo, d.FrontCut, hi)));
        d.Panels.Add((CarPart.Body, Poly.Rect(d.RearCut, lo, (d.RearCut + d.FrontCut) / 2, hi)));
        d.Panels.Add((CarPart.Body, Poly.Rect(d.RearCut, hi, d.FrontCut, max.Y + 0.1f)));
    }
}
