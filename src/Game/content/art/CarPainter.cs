/*
 * Draws a whole car as one fixed back-to-front sequence of fills and strokes, with no state of its
 * own. Paint asks CarDamage for the warp, lost pieces, broken glass, lamp damage and marks of the
 * given look, sets the canvas transform, and passes these to the helpers. Points stay in undented
 * car units for measuring and clipping, and mostly go through the warp just before they are drawn.
 * The erase step in the middle of Paint splits the work: what comes before it is cut to the body,
 * what comes after may stick out. Random details use seeds taken from the damage or the shape, so
 * painting the same look again repeats them.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;

namespace Crestline.Game.Content.Art;

/// <summary>
/// Paints a <see cref="CarDesign"/> in a given <see cref="CarLook"/>: the body in three tones, its
/// details and glass, the damage, the dark outline and the bolt-on pieces. Wheels are separate
/// sprites. Drawing a crop of the car paints the whole car through a shifted transform; the canvas
/// simply drops what falls outside, so every crop of one look lines up pixel for pixel.
/// </summary>
internal static class CarPainter
{
    /// <summary>
    /// Width in canvas pixels, not car units; Paint multiplies it by the size of one pixel before
    /// stroking.
    /// </summary>
    public const float OutlinePx = 3.2f;

    /// <summary>
    /// Fills the broken part of a pane, where the glass no longer tints the cabin.
    /// </summary>
    private static readonly Color Interior = Color.FromHex("#262a35");
    private static readonly Color CrackWhite = Color.FromHex("#f4fbff");

    /// <summary>Paints the car with <paramref name="toPixels"/> mapping car units to canvas pixels (at <see cref="VehicleArt.PixelsPerUnit"/>).</summary>
    public static void Paint(PixelCanvas c, CarDesign d, CarLook look, Matrix3x2 toPixels)
    {
        var dmg = CarDamage.Build(d, look);
        var warp = dmg.Warp;
        // One canvas pixel in car units. Stroke widths are written in pixels but drawn under the
        // transform, so each is multiplied by this; it only holds while the transform scales by
        // PixelsPerUnit.
        float px = 1f / VehicleArt.PixelsPerUnit;
        c.Transform = toPixels;

        // The same warped outline serves the base fill, the erase and the ink line, so a dented
        // body keeps its paint and its edge together.
        var s = warp.Apply(d.Silhouette, outline: true);
        var body = Poly.ToPath(s, true);
        // Light lip along every upward-facing edge, then the base paint.
        c.Fill(body, d.PaintLight);
        // The same body moved down by LipDepth leaves the lighter colour showing as a strip along
        // the top edges. The part that hangs out below is erased later.
        c.Fill(Poly.ToPath(Poly.Translated(s, 0, -d.LipDepth), true), d.Paint);

        // Patches go over the paint and stripes but under the details, so a riveted panel does not
        // hide door handles or race numbers.
        DrawLayer(c, d, d.Shapes, warp, ShapeLayer.Paint, dmg);
        Patches(c, d, look, warp);
        DrawLayer(c, d, d.Shapes, warp, ShapeLayer.Detail, dmg);
        if (d.SeamLines)
        {
            foreach (float x in new[] { d.RearCut, d.FrontCut })
            {
                var seam = warp.Apply(Poly.Line(x, d.SillY - 0.05f, x, d.BeltY - 0.01f));
                c.Stroke(Poly.ToPath(seam, false), d.Ink.WithAlpha(0.75f), new StrokeStyle(1.7f * px, LineJoin.Round, LineCap.Butt));
                c.Stroke(Poly.ToPath(Poly.Translated(seam, 1.6f * px, 0), false), d.PaintLight.WithAlpha(0.5f), new StrokeStyle(1.1f * px, LineJoin.Round, LineCap.Butt));
            }
        }
        // A window without damage yields null here, which DrawWindow takes as intact.
        foreach (var w in d.Windows) DrawWindow(c, d, w, warp, dmg.Glass.GetValueOrDefault(w));
        DrawLamps(c, d, warp, dmg, ShapeLayer.Detail);
        // These marks must follow the windows and lamps to lie over them, and must precede the
        // erase to be cut off at the body edge.
        DrawLayer(c, d, dmg.Marks, warp, ShapeLayer.Paint, dmg);

        // Trim everything painted so far to the body outline.
        var outside = new PathBuilder().AddRect(-50, -50, 100, 100).AddPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s)).Build();
        // Under the even-odd rule the body polygon is a hole in the big rectangle, so only pixels
        // outside the body are erased.
        c.Fill(outside, Color.Black, FillRule.EvenOdd, BlendMode.Erase);

        // The wheel arches are cut out of the body outline, so wells drawn before the erase would
        // vanish.
        DrawLayer(c, d, d.Shapes, warp, ShapeLayer.Well, dmg);
        // The line is centred on the body edge, so half its 3.2 pixels lies outside the body.
        // Stroked before the erase, it would lose that half.
        c.Stroke(body, d.Ink, new StrokeStyle(OutlinePx * px));
        DrawLayer(c, d, d.Shapes, warp, ShapeLayer.Attachment, dmg);
        DrawLayer(c, d, dmg.Marks, warp, ShapeLayer.Attachment, dmg);
        // Lamp damage is drawn once per layer, right after the shapes it belongs to; in the first
        // pass it would be covered by lamps of this layer.
        DrawLamps(c, d, warp, dmg, ShapeLayer.Attachment);
        DrawLayer(c, d, d.Shapes, warp, ShapeLayer.Top, dmg);
        DrawLayer(c, d, dmg.Marks, warp, ShapeLayer.Top, dmg);
    }

    /// <summary>
    /// Draws the shapes of one layer in list order, so later entries cover earlier ones. A piece
    /// whose role is in Lost is skipped with everything else that shares the role, such as a
    /// bumper's highlight line.
    /// </summary>
    private static void DrawLayer(PixelCanvas c, CarDesign d, List<Shape> shapes, Warp warp, ShapeLayer layer, CarDamage dmg)
    {
        float px = 1f / VehicleArt.PixelsPerUnit;
        foreach (var sh in shapes)
        {
            if (sh.Layer != layer || dmg.Lost.Contains(sh.Role)) continue;
            // Wells are warped with the same outline flag as the body silhouette, so that the two
            // are bent alike where they meet.
            var pts = sh.Warped ? warp.Apply(sh.Points, outline: layer == ShapeLayer.Well) : sh.Points;
            var path = Poly.ToPath(pts, sh.Closed);
            if (sh.Fill != null && sh.Closed) c.Fill(path, sh.Fill);
            if (sh.Stroke is { } ink) c.Stroke(path, ink, new StrokeStyle(sh.StrokePx * px, LineJoin.Round, sh.Cap));
        }
    }

    /// <summary>
    /// Works from intact to broken: the full pane first, then the shattered part over it, then
    /// cracks, and the frame line last to cover the cut edges. Level 1 damage gives cracks only;
    /// level 2 and up also breaks the glass.
    /// </summary>
    private static void DrawWindow(PixelCanvas c, CarDesign d, Window w, Warp warp, GlassDamage g)
    {
        DrawGlass(c, d, w, w.Outline, warp, shattered: false);
        if (g is { Level: >= 2 })
        {
            // Broken out only within the section that took the hit; the rest of the pane stays.
            var (min, max) = Poly.Bounds(w.Outline);
            // The box overshoots the pane by 1 above and below, so only X0 and X1 cut it.
            var part = Poly.ClipConvex(w.Outline, Poly.Box(g.X0, min.Y - 1, g.X1, max.Y + 1));
            if (part.Count > 2) DrawGlass(c, d, w, part, warp, shattered: true, seed: g.Seed);
        }
        if (g != null) DrawCracks(c, w, warp, g);
        c.Stroke(Poly.ToPath(warp.Apply(w.Outline), true), d.Ink, new StrokeStyle(2.2f / VehicleArt.PixelsPerUnit));
    }

    /// <summary>
    /// Paints either a full pane or the broken part of one. The outline parameter limits what is
    /// painted, while the shading height is measured on the whole window, so it does not depend on
    /// which part is drawn.
    /// </summary>
    private static void DrawGlass(PixelCanvas c, CarDesign d, Window w, List<Vector2> outline, Warp warp, bool shattered, int seed = 0)
    {
        float px = 1f / VehicleArt.PixelsPerUnit;
        var (min, max) = Poly.Bounds(outline);
        var glassPath = Poly.ToPath(warp.Apply(outline), true);
        var glassShade = Tones.Shade(d.Glass, 0.8f);

        // Through the glass: the cabin, darker low down, and the driver.
        c.Fill(glassPath, shattered ? Interior : d.Glass);
        var (wmin, wmax) = Poly.Bounds(w.Outline);
        // The darker zone covers the lowest 42% of the window: for a pane from y 0.5 to 1.0 it
        // ends at 0.71.
        var low = Poly.ClipConvex(Poly.Box(min.X - 1, min.Y - 1, max.X + 1, wmin.Y + (wmax.Y - wmin.Y) * 0.42f), outline);
        // Points are added along the straight edges before warping, because the warp moves only
        // points and a long edge would otherwise stay straight across a dent.
        if (low.Count > 2) c.Fill(Poly.ToPath(warp.Apply(Poly.Densify(low, true)), true), shattered ? Interior : glassShade);
        if (w.Driver is { } head) DrawDriver(c, d, outline, w.DriverRadius, head, warp, shattered);

        if (!shattered)
        {
            // Two reflections slanting across the pane.
            float h = wmax.Y - wmin.Y;
            // Both bands lean forward by 0.55 of the pane height. In a pane from x 0 to 1 and 0.4
            // high, the first starts at x 0.28 and is shifted by 0.22 at its top.
            float x0 = wmin.X + (wmax.X - wmin.X) * 0.28f;
            foreach (var (off, width, alpha) in new[] { (0f, 0.085f, 0.55f), (0.13f, 0.035f, 0.4f) })
            {
                var band = Poly.Polygon(new Vector2(x0 + off, wmin.Y - 0.05f), new Vector2(x0 + off + width, wmin.Y - 0.05f),
                    new Vector2(x0 + off + width + h * 0.55f, wmax.Y + 0.05f), new Vector2(x0 + off + h * 0.55f, wmax.Y + 0.05f));
                var clipped = Poly.ClipConvex(band, outline);
                if (clipped.Count > 2) c.Fill(Poly.ToPath(warp.Apply(Poly.Densify(clipped, true)), true), Color.White.WithAlpha(alpha));
            }
            return;
        }
        // Shards left round the frame, the middle gone.
        var rng = new Random(seed);
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        var hole = new List<Vector2>();
        // Every third outline point is pulled towards the centre to between 0.55 and 0.9 of its
        // distance. The uneven factors give jagged shards, and staying below 1 keeps a rim of
        // glass.
        for (int i = 0; i < outline.Count; i += 3)
        {
            float k = 0.55f + 0.35f * (float)rng.NextDouble();
            hole.Add(centre + (outline[i] - centre) * k);
        }
        var ring = new PathBuilder().AddPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(warp.Apply(outline)))
            .AddPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(warp.Apply(hole))).Build();
        // Even-odd filling colours only the rim between the pane edge and the hole, leaving the
        // interior and driver visible in the middle.
        c.Fill(ring, d.Glass, FillRule.EvenOdd);
        c.Stroke(Poly.ToPath(warp.Apply(hole), true), CrackWhite.WithAlpha(0.85f), new StrokeStyle(1.2f * px));
    }

    /// <summary>
    /// Each piece is clipped to the given pane part, so the second, untinted driver drawn for
    /// broken glass replaces only what lies in the broken area.
    /// </summary>
    private static void DrawDriver(PixelCanvas c, CarDesign d, List<Vector2> pane, float r, Vector2 head, Warp warp, bool open)
    {
        var shoulders = Poly.Rect(head.X - r * 1.25f, head.Y - r * 2.6f, head.X + r * 1.05f, head.Y - r * 0.75f, r * 0.6f);
        var helmet = Poly.Circle(head.X, head.Y, r);
        var visor = Poly.Rect(head.X + r * 0.05f, head.Y - r * 0.35f, head.X + r * 1.02f, head.Y + r * 0.35f, r * 0.3f);
        var shine = Poly.Ellipse(head.X - r * 0.35f, head.Y + r * 0.45f, r * 0.32f, r * 0.2f);
        void Part(List<Vector2> pts, Color col)
        {
            var clipped = Poly.ClipConvex(pts, pane);
            if (clipped.Count > 2) c.Fill(Poly.ToPath(warp.Apply(Poly.Densify(clipped, true)), true), col);
        }
        Part(shoulders, Color.FromHex("#3a3f4f"));
        Part(helmet, d.Helmet);
        Part(Poly.ClipConvex(helmet, Poly.Box(head.X - 2 * r, head.Y - 2 * r, head.X + 2 * r, head.Y - r * 0.15f)), Tones.Shade(d.Helmet));
        Part(visor, Color.FromHex("#1e2230"));
        Part(shine, Color.White.WithAlpha(0.7f));
        // The glass tints what is behind it.
        if (!open)
        {
            // The box reaches at least 0.1 r beyond the shoulders and helmet on each side, so the
            // whole figure is tinted.
            var tint = Poly.ClipConvex(Poly.Densify(Poly.Box(head.X - r * 1.4f, head.Y - r * 2.7f, head.X + r * 1.2f, head.Y + r * 1.1f), true), pane);
            if (tint.Count > 2) c.Fill(Poly.ToPath(warp.Apply(tint), true), d.Glass.WithAlpha(0.25f));
        }
    }

    private static void DrawCracks(PixelCanvas c, Window w, Warp warp, GlassDamage g)
    {
        float px = 1f / VehicleArt.PixelsPerUnit;
        // Changing the seed gives the cracks another random sequence than the shards, which start
        // from the plain seed.
        var rng = new Random(g.Seed ^ 0x5bd1);
        var (min, max) = Poly.Bounds(w.Outline);
        var region = Poly.ClipConvex(w.Outline, Poly.Box(g.X0, min.Y - 1, g.X1, max.Y + 1));
        if (region.Count < 3) return;
        var style = new StrokeStyle(1.25f * px, LineJoin.Round, LineCap.Round);
        foreach (var p in g.Impacts)
        {
            // A hit outside the damaged strip of this pane leaves no cracks.
            if (!Poly.Contains(region, p)) continue;
            int rays = g.Level >= 2 ? 6 : 8;
            var ends = new List<Vector2>();
            for (int i = 0; i < rays; i++)
            {
                // The jitter is at most 0.6 of a ray's sector, so rays stay in order and never
                // coincide. With 8 rays, ray 2 and a draw of 0.5 give 2.3 × 45 = 103.5 degrees.
                float a = (i + (float)rng.NextDouble() * 0.6f) * 2 * MathF.PI / rays;
                float len = 0.12f + 0.16f * (float)rng.NextDouble();
                var pts = new List<Vector2> { p };
                var q = p;
                for (int k = 1; k <= 3; k++)
                {
                    // Each of the three steps bends up to 0.25 radians either way from the ray's
                    // base angle, not from the previous step, so the crack zigzags without curling
                    // away.
                    float aa = a + (float)(rng.NextDouble() - 0.5) * 0.5f;
                    q += new Vector2(MathF.Cos(aa), MathF.Sin(aa)) * (len / 3);
                    pts.Add(q);
                }
                var ray = Poly.TrimTo(Poly.Densify(pts, false), region);
                if (ray.Count > 1) c.Stroke(Poly.ToPath(warp.Apply(ray), false), CrackWhite.WithAlpha(0.9f), style);
                ends.Add(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.045f);
            }
            // The ring of the spider web round the hit.
            for (int i = 0; i < ends.Count; i++)
            {
                // Leaving out every third link keeps the ring broken: of 8 links, 2 and 5 are
                // dropped and six remain.
                if (i % 3 == 2) continue;
                var seg = Poly.TrimTo(Poly.Line(ends[i].X, ends[i].Y, ends[(i + 1) % ends.Count].X, ends[(i + 1) % ends.Count].Y), region);
                if (seg.Count > 1) c.Stroke(Poly.ToPath(warp.Apply(seg), false), CrackWhite.WithAlpha(0.75f), style);
            }
            var star = Poly.Circle(p.X, p.Y, 0.012f);
            if (Poly.Contains(region, p)) c.Fill(Poly.ToPath(warp.Apply(star), true), CrackWhite);
        }
    }

    /// <summary>
    /// Draws lamp damage over the closed, filled shapes of a layer whose role has an entry in
    /// Lamps, unless the piece is lost. An entry brings cracks; level 2 and up first adds a dark
    /// hole.
    /// </summary>
    private static void DrawLamps(PixelCanvas c, CarDesign d, Warp warp, CarDamage dmg, ShapeLayer layer)
    {
        float px = 1f / VehicleArt.PixelsPerUnit;
        foreach (var sh in d.Shapes)
        {
            if (sh.Layer != layer || !sh.Closed || sh.Fill == null || !dmg.Lamps.TryGetValue(sh.Role, out int level) || dmg.Lost.Contains(sh.Role)) continue;
            var (min, max) = Poly.Bounds(sh.Points);
            var centre = (min + max) / 2;
            var size = max - min;
            var rng = new Random(sh.Points.Count * 31 + level);
            if (level >= 2)
            {
                var hole = new List<Vector2>();
                int n = 14;
                for (int i = 0; i < n; i++)
                {
                    float a = i * 2 * MathF.PI / n;
                    // Even corners sit at 0.8 of the half size and odd ones between 0.5 and 0.7,
                    // which makes a ragged star stretched to the lamp's proportions.
                    float k = i % 2 == 0 ? 0.8f : 0.5f + 0.2f * (float)rng.NextDouble();
                    hole.Add(centre + new Vector2(MathF.Cos(a) * size.X * 0.5f * k, MathF.Sin(a) * size.Y * 0.5f * k));
                }
                var clipped = Poly.ClipConvex(Poly.Densify(hole, true), sh.Points);
                if (clipped.Count > 2) c.Fill(Poly.ToPath(warp.Apply(clipped), true), Color.FromHex("#202128"));
            }
            var lines = new StrokeStyle(1.2f * px);
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.PI / 2 + (float)rng.NextDouble();
                // Along an axis the crack runs to 0.6 of the lamp's size, past the edge at 0.5,
                // and is then trimmed to the lamp.
                var end = centre + new Vector2(MathF.Cos(a) * size.X, MathF.Sin(a) * size.Y) * 0.6f;
                var ray = Poly.TrimTo(Poly.Line(centre.X, centre.Y, end.X, end.Y), sh.Points);
                if (ray.Count > 1) c.Stroke(Poly.ToPath(warp.Apply(ray), false), CrackWhite.WithAlpha(0.9f), lines);
            }
        }
    }

    /// <summary>
    /// Patches picks from this table by a sum modulo its length, so adding, removing or reordering
    /// entries changes the colours of existing variants.
    /// </summary>
    private static readonly Color[] PatchColours =
    {
        Color.FromHex("#8c9197"), // primer grey
        Color.FromHex("#a9572f"), // rust
        Color.FromHex("#5d7fae"), // faded blue
        Color.FromHex("#3a3b42"), // matte black
        Color.FromHex("#86c3a2"), // mint
        Color.FromHex("#d6a93a"), // mustard
        Color.FromHex("#e6dbc0"), // cream
        Color.FromHex("#b6425a"), // raspberry
    };

    // Patchwork: panels from other cars, riveted on.
    private static void Patches(PixelCanvas c, CarDesign d, CarLook look, Warp warp)
    {
        float px = 1f / VehicleArt.PixelsPerUnit;
        foreach (CarPart part in new[] { CarPart.Rear, CarPart.Body, CarPart.Front })
        {
            int variant = look.Patch(part);
            if (variant <= 0) continue;
            // Only panels with real paint on them; each variant recolours a different one or two.
            var regions = d.Panels.Where((p, i) => p.Part == part && d.PanelPaint[i] > 0.05f).Select(p => p.Region).ToList();
            // The picks below index this filtered list, not d.Panels, so a design's unpainted
            // panels do not use up variants.
            if (regions.Count == 0) continue;
            // Variant k: panel k-1 (and, for even k, the next one too) in its own colour.
            var picks = new List<int> { (variant - 1) % regions.Count };
            // With 4 regions, variant 6 picks index 5 % 4 = 1 and then 6 % 4 = 2. The count check
            // stops a single region from being picked twice.
            if (variant % 2 == 0 && regions.Count > 1) picks.Add(variant % regions.Count);
            for (int i = 0; i < picks.Count; i++)
            {
                int idx = picks[i];
                // The second pick is 5 entries further on in a table of 8, so two patches on one
                // section never share a colour.
                var col = PatchColours[(variant * 3 + i * 5 + (int)part + d.Blueprint.Index) % PatchColours.Length];
                // Kept a pixel and a bit inside the cuts, so a patch's edge line never crosses into the next section.
                float inset = 1.3f * px;
                // The inset applies only at the section cuts. At the car's two ends the box is
                // widened by 5 instead, and the body outline trims the patch there.
                var cutSafe = Poly.ClipConvex(regions[idx], Poly.Box(d.Range(part).X0 + (part == CarPart.Rear ? -5 : inset), -5, d.Range(part).X1 - (part == CarPart.Front ? -5 : inset), 5));
                if (cutSafe.Count < 3) continue;
                cutSafe = Poly.Densify(cutSafe, true);
                var region = warp.Apply(cutSafe);
                var path = Poly.ToPath(region, true);
                c.Fill(path, col);
                var (min, max) = Poly.Bounds(region);
                var lower = Poly.Box(min.X - 0.05f, min.Y - 0.05f, max.X + 0.05f, min.Y + (max.Y - min.Y) * 0.35f);
                var shade = Poly.ClipConvex(lower, cutSafe);
                if (shade.Count > 2) c.Fill(Poly.ToPath(warp.Apply(shade), true), Tones.Shade(col, 0.7f));
                c.Stroke(path, d.Ink.WithAlpha(0.8f), new StrokeStyle(1.6f * px));
                // Rivets along the top and bottom edges.
                for (float x = min.X + 0.05f; x < max.X - 0.03f; x += 0.09f)
                {
                    foreach (float y in new[] { max.Y - 0.03f, min.Y + 0.03f })
                    {
                        // Rivets are placed from the bounds of the warped patch and drawn without
                        // warping, so they stay round. A patch 0.5 wide gets five per row, at
                        // 0.05, 0.14, 0.23, 0.32 and 0.41 from its rear edge.
                        var rivet = Poly.Circle(x, y, 0.011f);
                        c.Fill(Poly.ToPath(rivet, true), Tones.Light(col));
                        c.Stroke(Poly.ToPath(rivet, true), d.Ink.WithAlpha(0.6f), new StrokeStyle(0.9f * px));
                    }
                }
            }
        }
    }
}
