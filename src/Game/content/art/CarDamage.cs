/*
 * Turns a car's damage stages into drawing data. Build makes one CarDamage, then AddEnd handles
 * the front and the rear and AddBody the middle, each writing to the shared Warp, Marks, Lost,
 * Lamps and Glass. Most wanted positions go through Spot, which looks for bare paint away from the
 * section's cuts and returns a shrink factor; the shape helpers then append to Marks. Random
 * numbers come from generators seeded by the blueprint index, so the same car at the same stages
 * gets the same damage. CarDesign.Finish must have run on the design first, because Mask and
 * TopProfile depend on it.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Art;

/// <summary>How badly a pane is broken and where it was hit.</summary>
internal sealed class GlassDamage
{
    /// <summary>1 cracked, 2 shattered (a hole with shards round the edge).</summary>
    public int Level;
    /// <summary>
    /// Hit points in car units. NewGlass leaves this empty when too little of the pane lies inside
    /// its section, so a reader must cope with a broken pane that has no impact.
    /// </summary>
    public readonly List<Vector2> Impacts = new();
    /// <summary>Cracks stay between these x so they never cross into another section.</summary>
    public float X0, X1;
    public int Seed;
}

/// <summary>
/// Everything one damage state adds to a car: the displacement field, the marks (dents, scuffs,
/// soot, creases), the pieces that fell off, and the broken lamps and glass. Each section's marks
/// stay inside that section, and later stages keep what earlier ones showed and add to it.
/// </summary>
internal sealed class CarDamage
{
    private static readonly Color Metal = Color.FromHex("#c3c7cd");
    private static readonly Color Rust = Color.FromHex("#9a4f2c");
    private static readonly Color Soot = Color.FromHex("#17161b");

    private readonly CarDesign _d;

    private CarDamage(CarDesign d)
    {
        _d = d;
        Warp = new Warp(d);
    }

    public Warp Warp { get; }
    public readonly List<Shape> Marks = new();
    /// <summary>
    /// Roles that are gone from the car. LoseBumper adds its role even when the design has no such
    /// shape, so an entry does not prove there was a piece.
    /// </summary>
    public readonly HashSet<ShapeRole> Lost = new();
    /// <summary>Broken lamps by role: 1 cracked, 2 smashed.</summary>
    public readonly Dictionary<ShapeRole, int> Lamps = new();
    /// <summary>
    /// A window without an entry is undamaged.
    /// </summary>
    public readonly Dictionary<Window, GlassDamage> Glass = new();

    public static CarDamage Build(CarDesign d, CarLook look)
    {
        var dmg = new CarDamage(d);
        // Front counts in fifths and rear in quarters, so the thresholds in AddEnd fall on
        // different stages. Glass breaks from 0.5, which is front stage 3 (0.6) but rear stage 2
        // (0.5), and rear stage 4 (1.0) passes both the 0.8 and the 0.99 steps at once. Stage 0
        // leaves the section untouched.
        if (look.Front > 0) dmg.AddEnd(CarPart.Front, look.Front / 5f);
        if (look.Rear > 0) dmg.AddEnd(CarPart.Rear, look.Rear / 4f);
        if (look.Body > 0) dmg.AddBody(look.Body);
        return dmg;
    }

    // The nearest bare-paint spot to where a mark is wanted, kept clear of the section's cuts.
    /// <summary>
    /// A bare-paint spot near <paramref name="wanted"/> with <paramref name="radius"/> of room, far
    /// enough from the section's cuts that a mark reaching <paramref name="reach"/> from it stays inside.
    /// </summary>
    /// <remarks>Where the section is too narrow for the mark, it goes in the middle and Fit says how much to shrink it.</remarks>
    private (Vector2 At, float Room, float Fit) Spot(CarPart part, Vector2 wanted, float radius, float reach)
    {
        var (x0, x1) = _d.Range(part);
        // Only a cut side gets the margin: x1 for the rear, x0 for the front, both for the body.
        // The car's outer ends are left open, as there is no neighbouring section to run into.
        float margin = reach + 0.03f, fit = 1;
        float lo = part != CarPart.Rear ? x0 + margin : x0;
        float hi = part != CarPart.Front ? x1 - margin : x1;
        if (lo > hi)
        {
            // The margins have crossed, so the mark must shrink. On a body from -0.2 to 0.2, a
            // reach of 0.175 gives a margin of 0.205, so lo = 0.005 passes hi = -0.005; free is
            // 0.17, fit is about 0.97 and the mark sits at x = 0. The body halves its width
            // because a centred mark reaches both ways. The floor of 0.2 keeps the mark from
            // shrinking to nothing.
            float free = (part == CarPart.Body ? (x1 - x0) / 2 : x1 - x0) - 0.03f;
            fit = Math.Clamp(free / reach, 0.2f, 1f);
            lo = hi = part switch { CarPart.Rear => x1 - 0.03f - reach * fit, CarPart.Front => x0 + 0.03f + reach * fit, _ => (x0 + x1) / 2 };
        }
        var p = _d.Mask.Find(wanted, radius * fit, lo, hi);
        return (p, _d.Mask.Clearance(p), fit);
    }

    /// <summary>
    /// The reach is 1.3 times rx because PanelDent's outer blob wobbles by up to 0.25, so it can
    /// stretch to 1.25 times rx. Raise both together.
    /// </summary>
    private void DentAt(CarPart part, Vector2 wanted, float rx, float ry, Random rng)
    {
        var (p, room, fit) = Spot(part, wanted, MathF.Min(rx, ry), rx * 1.3f);
        // Shrinks the dent where the paint around the spot is tight, but to no less than half
        // before fit is applied. With rx = 0.1 and room = 0.06, k is 0.66 times fit.
        float k = Math.Clamp(room / MathF.Max(rx, ry) * 1.1f, 0.5f, 1f) * fit;
        PanelDent(p, rx * k, ry * k, rng);
    }

    private void ScuffsAt(CarPart part, Vector2 wanted, int count, Random rng)
    {
        // A stroke in Scuffs is at most 0.16 long and its centre shifts by up to 0.05, so it ends
        // within 0.13 of the spot; 0.14 covers that.
        var (p, _, fit) = Spot(part, wanted, 0.05f, 0.14f);
        Scuffs(p.X, p.Y, fit, count, rng);
    }

    private void SootAt(CarPart part, Vector2 wanted, float r, float strength, Random rng)
    {
        // The widest blob in SootCloud is 1.25 r with a wobble of 0.3, about 1.63 r, which the
        // reach of 1.75 r covers.
        var (p, _, fit) = Spot(part, wanted, r * 0.5f, r * 1.75f);
        SootCloud(p, r * fit, strength, rng);
    }

    // Front and rear wear the same way, mirrored; severity runs 0.2 (a scuff) to 1 (crumpled).
    private void AddEnd(CarPart part, float severity)
    {
        bool front = part == CarPart.Front;
        // Sign points from the cut towards the car's outer end, so -sign pushes inwards. With it,
        // one set of offsets serves both ends.
        float sign = front ? 1 : -1;
        var (rx0, rx1) = _d.Range(part);
        float xCut = front ? rx0 : rx1, xEnd = front ? rx1 : rx0;
        // Position along the section: 0 is the cut, 1 is the bumper end. For the rear, x falls as
        // t grows, so code that needs ordered x values must sort them.
        float At(float t) => xCut + (xEnd - xCut) * t;
        // Each end has its own seed, so damage at one end never changes the marks at the other.
        // Stages draw from rng in order, and a new draw placed in an early stage shifts the marks
        // of all later ones; add new draws after the existing ones to keep the stages matching.
        var rng = new Random(_d.Blueprint.Index * 97 + (front ? 11 : 5));
        var lampRole = front ? ShapeRole.Headlight : ShapeRole.Taillight;
        var bumperRole = front ? ShapeRole.FrontBumper : ShapeRole.RearBumper;
        float midY = (_d.SillY + _d.TopProfile(At(0.6f))) / 2;

        // Stage 1: the corner knocked in, scuffs low on the panel and a dent.
        float cx = xEnd - sign * 0.07f;
        Warp.Dent(part, new Vector2(cx, _d.TopProfile(cx)), 0.15f, new Vector2(-sign * 0.03f, -0.025f));
        ScuffsAt(part, new Vector2(At(0.75f), _d.SillY + 0.12f), 5, rng);
        DentAt(part, new Vector2(At(0.45f), midY + 0.05f), 0.1f, 0.055f, rng);

        if (severity >= 0.4f)
        {
            Lamps[lampRole] = 1;
            Warp.Dent(part, new Vector2(cx, _d.TopProfile(cx)), 0.17f, new Vector2(-sign * 0.025f, -0.02f));
            ScuffsAt(part, new Vector2(At(0.9f), midY), 4, rng);
            DentAt(part, new Vector2(At(0.25f), _d.SillY + 0.12f), 0.08f, 0.045f, rng);
        }
        if (severity >= 0.6f)
        {
            LoseBumper(bumperRole, xEnd, sign);
            float tx = At(0.5f);
            Warp.Dent(part, new Vector2(tx, _d.TopProfile(tx)), 0.13f, new Vector2(0, -0.04f));
            // The crease ends lie 0.06 either side of the spot, inside the requested reach of
            // 0.08, and are scaled by cf so they still fit in a narrow section.
            var (cp, _, cf) = Spot(part, new Vector2(tx, _d.TopProfile(tx) - 0.08f), 0.04f, 0.08f);
            Crease(cp + new Vector2(-0.06f, 0.03f) * cf, cp + new Vector2(0.06f, -0.03f) * cf, 4, 0.012f);
            var sootAt = front ? new Vector2(xEnd - 0.1f, _d.SillY + 0.14f) : _d.Exhaust + new Vector2(0.12f, 0.06f);
            SootAt(part, sootAt, 0.11f, 0.5f, rng);
            ScuffsAt(part, new Vector2(At(0.45f), _d.SillY + 0.2f), 4, rng);
        }
        if (severity >= 0.8f)
        {
            // Replaces the 1 set by the 0.4 step, so this must stay after it.
            Lamps[lampRole] = 2;
            if (MirrorPart() == part) Lost.Add(ShapeRole.Mirror);
            // Tent and ShutGap take the same three x values and the same lift of 0.075, so the
            // dark gap follows the bend; change them together. Min and Max are needed because a is
            // greater than b at the rear.
            float a = At(0.12f), b = At(0.96f), peak = At(0.58f);
            Warp.Tent(part, MathF.Min(a, b), peak, MathF.Max(a, b), 0.075f, 0.11f);
            ShutGap(MathF.Min(a, b), peak, MathF.Max(a, b), 0.075f);
            var (bm, room, bf) = Spot(part, new Vector2(At(0.8f), midY - 0.04f), 0.05f, 0.1f);
            BareMetal(bm, MathF.Min(0.07f, room) * bf, rng);
            var (cr, _, rf) = Spot(part, new Vector2(At(0.35f), midY), 0.05f, 0.08f);
            Crease(cr + new Vector2(-0.05f, -0.07f) * rf, cr + new Vector2(0.05f, 0.07f) * rf, 5, 0.014f);
        }
        if (severity >= 0.99f)
        {
            // Fold lines start three quarters of a fold past start and stop within 0.06 of the
            // end. On a front section from 0.2 to 1.0, start is 0.52 and lines fall at 0.625,
            // 0.765 and 0.905; the next, 1.045, is past the end. Crumple and the loop must share
            // the same fold length to stay in step.
            float start = At(0.4f), fold = 0.14f;
            Warp.Crumple(part, start, xEnd, 0.1f, fold, 0.022f, midY);
            // A fold line where each wrinkle peaks.
            for (float x = start + sign * fold * 0.75f; sign * (xEnd - x) > 0.06f; x += sign * fold)
            {
                // Spot is only a test here: if the nearest bare paint is 0.05 or more away in x,
                // the line is skipped. The crease itself is drawn at x, not at the spot found.
                var (fp, _, _) = Spot(part, new Vector2(x, midY), 0.02f, 0.05f);
                if (MathF.Abs(fp.X - x) < 0.05f) Crease(new Vector2(x, _d.SillY + 0.03f), new Vector2(x + sign * 0.02f, _d.TopProfile(x) - 0.02f), 5, 0.015f);
            }
            SootAt(part, new Vector2(At(0.55f), _d.TopProfile(At(0.55f)) - 0.06f), 0.14f, 0.6f, rng);
            SootAt(part, new Vector2(At(0.8f), midY), 0.11f, 0.45f, rng);
            var (bm, room, bf) = Spot(part, new Vector2(At(0.3f), midY + 0.03f), 0.05f, 0.1f);
            BareMetal(bm, MathF.Min(0.06f, room) * bf, rng);
        }
        foreach (var w in _d.Windows)
        {
            // A window belongs to one section, so the front, rear and body passes never overwrite
            // each other's entry in Glass.
            if (w.Part != part || severity < 0.5f) continue;
            Glass[w] = NewGlass(w, part, severity >= 0.99f ? 2 : 1, rng);
        }
    }

    private void AddBody(int stage)
    {
        var rng = new Random(_d.Blueprint.Index * 131 + 3);
        var (x0, x1) = _d.Range(CarPart.Body);
        float mid = (x0 + x1) / 2, half = (x1 - x0) / 2;
        // Roof dents: small presses on the top edge.
        foreach (float t in new[] { -0.35f, 0.25f })
        {
            float x = mid + half * t;
            Warp.Dent(CarPart.Body, new Vector2(x, _d.TopProfile(x)), 0.12f, new Vector2(0, -0.028f));
        }
        float doorY = (_d.SillY + _d.BeltY) / 2;
        DentAt(CarPart.Body, new Vector2(mid + half * 0.3f, doorY), 0.09f, 0.05f, rng);
        ScuffsAt(CarPart.Body, new Vector2(mid - half * 0.2f, _d.SillY + 0.1f), 5, rng);
        var body = _d.Windows.Where(w => w.Part == CarPart.Body).ToList();
        // Null when the body has no windows, which does no harm because the loops over body are
        // then empty too.
        Window biggest = body.OrderByDescending(w => MathF.Abs(Poly.SignedArea(w.Outline))).FirstOrDefault();
        // Runs before the stage 2 draws, so a pane keeps its seed and first impact when the body
        // goes from stage 1 to stage 2.
        foreach (var w in body) Glass[w] = NewGlass(w, CarPart.Body, stage >= 2 && w == biggest ? 2 : 1, rng);

        if (stage >= 2)
        {
            Warp.RoofCrush(0.085f, mid, half * 1.05f);
            if (MirrorPart() == CarPart.Body) Lost.Add(ShapeRole.Mirror);
            // Panes that are only cracked get a second hit near the middle. It uses no random
            // draw, so the marks below are not shifted by the number of windows.
            foreach (var w in body)
                if (Glass.TryGetValue(w, out var g) && g.Level == 1) g.Impacts.Add(Centroid(w.Outline) + new Vector2(0.05f, -0.04f));
            SootAt(CarPart.Body, new Vector2(mid - half * 0.35f, doorY + 0.02f), 0.1f, 0.4f, rng);
            DentAt(CarPart.Body, new Vector2(mid - half * 0.45f, doorY - 0.04f), 0.1f, 0.06f, rng);
            var (cp, _, cf) = Spot(CarPart.Body, new Vector2(mid + half * 0.1f, doorY), 0.04f, 0.09f);
            Crease(cp + new Vector2(-0.02f, -0.08f) * cf, cp + new Vector2(0.02f, 0.08f) * cf, 5, 0.013f);
            ScuffsAt(CarPart.Body, new Vector2(mid + half * 0.45f, doorY), 4, rng);
        }
    }

    // The mirror falls off with whichever section it is bolted to.
    private CarPart? MirrorPart()
    {
        // Null when there is no mirror; it then equals no section and nothing is added to Lost.
        var mirror = _d.Shapes.FirstOrDefault(s => s.Role == ShapeRole.Mirror);
        if (mirror == null) return null;
        var (min, max) = Poly.Bounds(mirror.Points);
        return _d.PartAt((min.X + max.X) / 2);
    }

    private GlassDamage NewGlass(Window w, CarPart part, int level, Random rng)
    {
        var (rx0, rx1) = _d.Range(part);
        var (min, max) = Poly.Bounds(w.Outline);
        // Limits the hit to the part of the pane at least 0.05 inside the section, which is 0.01
        // inside the X0 to X1 crack limits. The hit then lands 35 to 65 percent along that span:
        // from 0 to 0.4, x is between 0.14 and 0.26.
        float lo = MathF.Max(min.X, rx0 + 0.05f), hi = MathF.Min(max.X, rx1 - 0.05f);
        var g = new GlassDamage { Level = level, X0 = rx0 + 0.04f, X1 = rx1 - 0.04f, Seed = rng.Next() };
        if (hi > lo)
        {
            float x = lo + (hi - lo) * (0.35f + 0.3f * (float)rng.NextDouble());
            float y = min.Y + (max.Y - min.Y) * (0.45f + 0.25f * (float)rng.NextDouble());
            g.Impacts.Add(new Vector2(x, y));
        }
        return g;
    }

    private static Vector2 Centroid(List<Vector2> pts)
    {
        // The plain average of the outline's points, so it leans towards edges with more points.
        // The list must not be empty.
        var s = Vector2.Zero;
        foreach (var p in pts) s += p;
        return s / pts.Count;
    }

    private void Mark(ShapeLayer layer, List<Vector2> pts, Paint fill, Color? stroke = null, float px = 1.5f, bool closed = true)
        => Marks.Add(new Shape { Points = pts, Fill = fill, Stroke = stroke, StrokePx = px, Layer = layer, Closed = closed });

    // A pressed-in patch: a darker blob with a light rim on the lower side and a fold line.
    private void PanelDent(Vector2 c, float rx, float ry, Random rng)
    {
        var blob = Blob(c, rx, ry, 0.25f, rng.Next());
        Mark(ShapeLayer.Paint, blob, _d.PaintShade);
        var inner = Blob(c + new Vector2(rx * 0.12f, ry * 0.22f), rx * 0.6f, ry * 0.52f, 0.2f, rng.Next());
        Mark(ShapeLayer.Paint, inner, Tones.Shade(_d.PaintShade, 0.7f));
        var rim = new List<Vector2>();
        Poly.AppendArc(rim, c, rx * 0.95f, ry * 0.9f, -MathF.PI * 0.95f, MathF.PI * 0.85f);
        Mark(ShapeLayer.Paint, rim, null, Color.Lerp(_d.PaintLight, Color.White, 0.35f), 2.4f, closed: false);
        Mark(ShapeLayer.Paint, Poly.Polyline(c + new Vector2(-rx * 0.6f, ry * 0.25f), c + new Vector2(-rx * 0.1f, -ry * 0.05f), c + new Vector2(rx * 0.55f, ry * 0.15f)), null, _d.Ink.WithAlpha(0.7f), 1.6f, closed: false);
    }

    // Scratches: a few light, parallel strokes of bare metal through the paint.
    private void Scuffs(float x, float y, float scale, int count, Random rng)
    {
        float tilt = (float)(rng.NextDouble() - 0.5) * 0.25f;
        for (int i = 0; i < count; i++)
        {
            float len = (0.06f + 0.1f * (float)rng.NextDouble()) * scale;
            float ox = x + (float)(rng.NextDouble() - 0.5) * 0.1f * scale;
            // Spaces the strokes 0.018 apart: five strokes run from 0.045 below y to 0.027 above
            // it. Fit does not scale this spacing.
            float oy = y + (i - count / 2f) * 0.018f;
            var dir = new Vector2(1, tilt);
            var a = new Vector2(ox, oy) - dir * (len / 2);
            var b = new Vector2(ox, oy) + dir * (len / 2);
            var col = i % 2 == 0 ? Color.Lerp(_d.PaintLight, Color.White, 0.55f) : Metal;
            Crease(a, b, 0, 0, col, 1.4f);
        }
    }

    private void SootCloud(Vector2 c, float r, float strength, Random rng)
    {
        // Strength is relative to 0.5, where the alpha is exactly 0.25; at 0.6 it is 0.3. The
        // small core added last keeps its alpha of 0.45 at every strength.
        Mark(ShapeLayer.Paint, Blob(c, r * 1.25f, r, 0.3f, rng.Next()), Soot.WithAlpha(0.25f * strength / 0.5f));
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 0.4 rather than 0.5 makes the puffs drift upwards: the y offset runs
            // from -0.32 r to 0.48 r.
            var o = c + new Vector2((float)(rng.NextDouble() - 0.5) * r, (float)(rng.NextDouble() - 0.4) * r * 0.8f);
            Mark(ShapeLayer.Paint, Blob(o, r * 0.5f, r * 0.42f, 0.35f, rng.Next()), Soot.WithAlpha(0.3f * strength / 0.5f));
        }
        Mark(ShapeLayer.Paint, Blob(c, r * 0.35f, r * 0.3f, 0.3f, rng.Next()), Soot.WithAlpha(0.45f));
    }

    // A fold in crumpled metal: a dark zigzag with a light edge beside it, only over bare paint.
    private void Crease(Vector2 a, Vector2 b, int zigs, float amp)
    {
        var dir = b - a;
        // The normal points to the left of the way from a to b, so swapping the ends moves the
        // light edge to the other side. The ends must differ, or normalising gives NaN.
        var n = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
        var pts = new List<Vector2>();
        for (int i = 0; i <= Math.Max(1, zigs); i++)
            pts.Add(a + dir * (i / (float)Math.Max(1, zigs)) + n * (i % 2 == 0 ? -amp : amp));
        // PaintRuns tests points, not segments, so without the added points a long segment could
        // cross a window unnoticed.
        var line = Poly.Densify(pts, false);
        foreach (var run in PaintRuns(line))
        {
            Mark(ShapeLayer.Paint, Poly.Translated(run, n.X * 0.012f, n.Y * 0.012f), null, _d.PaintLight.WithAlpha(0.9f), 1.6f, false);
            Mark(ShapeLayer.Paint, run, null, _d.Ink.WithAlpha(0.8f), 1.8f, false);
        }
    }

    private void Crease(Vector2 a, Vector2 b, int zigs, float amp, Color colour, float px)
    {
        foreach (var run in PaintRuns(Poly.Line(a.X, a.Y, b.X, b.Y))) Mark(ShapeLayer.Paint, run, null, colour, px, false);
    }

    // The pieces of a line that lie on bare paint (not over glass or lamps).
    private IEnumerable<List<Vector2>> PaintRuns(List<Vector2> line)
    {
        var run = new List<Vector2>();
        foreach (var p in line)
        {
            if (_d.Mask.Clearance(p) > 0.001f) { run.Add(p); continue; }
            // A single point cannot be drawn as a line, so it is dropped. Each run gets a new list
            // instead of a cleared one because Marks keeps the list it is given.
            if (run.Count > 1) yield return run;
            run = new List<Vector2>();
        }
        if (run.Count > 1) yield return run;
    }

    private void BareMetal(Vector2 c, float r, Random rng)
    {
        Mark(ShapeLayer.Paint, Blob(c, r * 1.2f, r * 0.7f, 0.4f, rng.Next()), Metal.Shade(0.85f), _d.Ink.WithAlpha(0.5f), 1.2f);
        Mark(ShapeLayer.Paint, Blob(c + new Vector2(-r * 0.2f, r * 0.15f), r * 0.6f, r * 0.3f, 0.3f, rng.Next()), Metal);
        for (int i = 0; i < 3; i++)
        {
            var o = c + new Vector2((float)(rng.NextDouble() - 0.5) * r * 1.2f, (float)(rng.NextDouble() - 0.6) * r * 0.6f);
            Mark(ShapeLayer.Paint, Blob(o, r * 0.22f, r * 0.16f, 0.3f, rng.Next()), Rust.WithAlpha(0.9f));
        }
    }

    // The opened shut line under a bent bonnet: a dark wedge, widest at the kink.
    private void ShutGap(float x0, float peak, float x1, float lift)
    {
        var upper = new List<Vector2>();
        var lower = new List<Vector2>();
        for (float x = x0; x <= x1; x += Poly.Step)
        {
            // Rises from 0 at x0 to 1 at the peak and falls back to 0 at x1. With a lift of 0.075
            // the gap at the peak is 0.035, times the weight w.
            float t = x < peak ? (x - x0) / (peak - x0) : (x1 - x) / (x1 - peak);
            float top = _d.TopProfile(x);
            float y = top - 0.075f;
            float w = Warp.Weight(_d.PartAt(x), x);
            lower.Add(new Vector2(x, y));
            upper.Add(new Vector2(x, y + (0.005f + lift * t * 0.4f) * w));
        }
        // The lower edge is reversed so that the joined points go once round the wedge; otherwise
        // the outline would cross itself.
        lower.Reverse();
        upper.AddRange(lower);
        var s = new Shape { Points = upper, Fill = _d.Ink, Layer = ShapeLayer.Paint, Warped = false };
        Marks.Add(s);
    }

    private void LoseBumper(ShapeRole role, float xEnd, float sign)
    {
        Lost.Add(role);
        var bumper = _d.Shapes.FirstOrDefault(s => s.Role == role);
        // Without a bumper shape there is no height to place the brackets and the strip at, so
        // only the role is recorded.
        if (bumper == null) return;
        var (min, max) = Poly.Bounds(bumper.Points);
        float y = (min.Y + max.Y) / 2;
        foreach (float dy in new[] { -0.025f, 0.03f })
        {
            // Each bracket runs from 0.04 inside the body's end to 0.035 beyond it. The x order
            // flips with sign, hence Min and Max below.
            float xa = xEnd - sign * 0.04f, xb = xEnd + sign * 0.035f;
            var bracket = Poly.Rect(MathF.Min(xa, xb), y + dy - 0.014f, MathF.Max(xa, xb), y + dy + 0.014f, 0.006f);
            Marks.Add(new Shape { Points = bracket, Fill = Color.FromHex("#6d737c"), Stroke = _d.Ink, StrokePx = 2f, Layer = ShapeLayer.Attachment });
        }
        // The bare strip the bumper used to cover.
        float x0 = xEnd - sign * 0.05f;
        var strip = Poly.Rect(MathF.Min(x0, xEnd + sign * 0.05f), min.Y + 0.01f, MathF.Max(x0, xEnd + sign * 0.05f), max.Y - 0.01f);
        Mark(ShapeLayer.Paint, strip, Color.FromHex("#3a3c44"));
    }

    /// <summary>A lumpy ellipse: radius wobbles by up to <paramref name="wobble"/>.</summary>
    public static List<Vector2> Blob(Vector2 c, float rx, float ry, float wobble, int seed)
    {
        var pts = new List<Vector2>();
        // About one point per Poly.Step round a circle of the larger radius, with at least 12 so
        // that tiny blobs still look round.
        int n = Math.Max(12, (int)(MathF.Max(rx, ry) * 2 * MathF.PI / Poly.Step));
        for (int i = 0; i < n; i++)
        {
            float a = i * 2 * MathF.PI / n;
            // The noise is sampled round a circle, so the last point meets the first without a
            // jump in the outline.
            float k = 1 + wobble * (ValueNoise.Sample(MathF.Cos(a) * 1.6f + 5, MathF.Sin(a) * 1.6f + 5, seed) * 2 - 1);
            pts.Add(c + new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k));
        }
        return pts;
    }
}
