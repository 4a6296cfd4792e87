/*
 * Renders the bench's terrain to textures on the CPU, with no camera involved: the caller names
 * the world window and gets a finished picture back. Draw builds one world-to-canvas function and
 * hands it to the mesh and car helpers, so everything in the picture shares one scale. It paints
 * back to front on a single canvas, so the order of its calls decides what covers what. Profile is
 * independent of the scene and charts a list of ground points the caller has collected. Nothing is
 * kept between calls.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Hillweave;

namespace Crestline.Bench.Terrain;

/// <summary>
/// A quick software picture of the live ground, to look at without a window: every enabled mesh renderer
/// of the scene drawn with its material's texture (in the host's order: sorting layer, order, depth), placed
/// copies as markers, a car-sized silhouette for scale and, if asked, the collider outlines.
/// </summary>
internal static class GroundPicture
{
    private static readonly Color Sky = Color.FromHex("#9fd6f2");
    private static readonly Color SkyLow = Color.FromHex("#f6e2b8");

    /// <summary>Draws the world window centred on (<paramref name="cx"/>, <paramref name="cy"/>), <paramref name="unitsHigh"/> tall.</summary>
    public static Texture Draw(Scene scene, float cx, float cy, float unitsHigh, int width, int height, bool colliders, float? carAtX = null)
    {
        var canvas = new PixelCanvas(width, height);
        // Pixels per world unit, set by the height alone; the width only decides how much is seen.
        // At 1280 x 720 and 7.4 units high that is about 97.3 pixels a unit and 13.2 units across.
        float scale = height / unitsHigh;
        float left = cx - width / scale / 2, top = cy + unitsHigh / 2;
        // World Y grows upwards and canvas Y downwards, hence top minus Y; Z is dropped and only
        // matters for the sort below.
        Vector2 ToCanvas(Vector3 w) => new((w.X - left) * scale, (top - w.Y) * scale);

        canvas.Fill(VectorPath.Rect(0, 0, width, height), Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, height), Sky, SkyLow));

        var layers = scene.Rendering.SortingLayers;
        // The largest Z comes first, so nearer meshes are painted over it; equal keys keep the
        // scene's order because LINQ's sort is stable.
        var renderers = scene.Rendering.Renderers.OfType<MeshRenderer>()
            .Where(r => r.Mesh != null && r.Mesh.IndexCount > 0)
            .OrderBy(r => scene.Rendering.SortingLayerIndex(r.SortingLayerName)).ThenBy(r => r.SortingOrder).ThenByDescending(r => r.Transform.Position.Z)
            .ToList();
        foreach (var r in renderers) DrawMesh(canvas, r, ToCanvas);

        // Placed copies (decorations, coins) as small markers where they stand.
        var prefabRoot = scene.Find(PrefabManager.ManagerName);
        if (prefabRoot != null)
        {
            foreach (Transform child in Children(prefabRoot.Transform))
            {
                if (!child.GameObject.ActiveInHierarchy) continue;
                var p = ToCanvas(child.Position);
                var color = child.GameObject.Name switch
                {
                    "Cactus" => Color.FromHex("#3f8f4a"),
                    "Desert Rock" => Color.FromHex("#7d6a5a"),
                    "Endless Coin" => Color.FromHex("#ffd23a"),
                    _ => Color.FromHex("#3050c0"),
                };
                // The marker's radius in pixels, from 0.22 or 0.35 world units, so markers grow
                // with the zoom.
                float s = scale * (child.GameObject.Name == "Endless Coin" ? 0.22f : 0.35f);
                // Canvas Y points down, so subtracting the height stands the shape on its
                // position: a cactus spans 3s upwards from p.Y, and a circle's lowest point
                // touches it.
                if (child.GameObject.Name == "Cactus") canvas.Fill(VectorPath.RoundedRect(p.X - s * 0.3f, p.Y - s * 3, s * 0.6f, s * 3, s * 0.3f), color);
                else canvas.Fill(VectorPath.Circle(p.X, p.Y - s, s), color);
            }
        }

        if (carAtX is float carX) DrawCar(canvas, scene, carX, ToCanvas, scale);

        if (colliders)
        {
            foreach (var go in scene.FindAll(MeshPiece.ObjectName))
            {
                if (!go.ActiveInHierarchy) continue;
                var col = go.GetComponent<PolygonCollider2D>();
                if (col == null) continue;
                var path = col.GetPath(0);
                var pts = path.Select(q => ToCanvas(new Vector3(q, 0))).ToArray();
                canvas.Stroke(VectorPath.Polygon(pts), Color.FromHex("#ff00aa").WithAlpha(0.8f), 1.5f);
            }
        }
        return canvas.ToTexture("ground-picture");
    }

    /// <summary>The live ground line as a chart: true proportions, <paramref name="unitsPerRow"/> units a row, several rows.</summary>
    public static Texture Profile(IReadOnlyList<Vector3> ground, float x0, float unitsPerRow, int rows, float pixelsPerUnit, float rowUnitsHigh)
    {
        // Both sizes are cut to whole pixels; 450 units at 3 pixels a unit give a canvas 1350
        // wide, and 80 units give rows of 240.
        int width = (int)(unitsPerRow * pixelsPerUnit), rowH = (int)(rowUnitsHigh * pixelsPerUnit);
        var canvas = new PixelCanvas(width, rowH * rows);
        canvas.Clear(Color.White);
        for (int row = 0; row < rows; row++)
        {
            float a = x0 + row * unitsPerRow, b = a + unitsPerRow;
            // Both ends are inclusive, so a vertex exactly on a boundary appears in two rows.
            var pts = ground.Where(v => v.X >= a && v.X <= b).ToList();
            if (pts.Count < 2) continue;
            // Each row is centred on the middle of its own height range, so slopes compare between
            // rows but absolute heights do not.
            float mid = (pts.Min(v => v.Y) + pts.Max(v => v.Y)) / 2;
            float oy = row * rowH + rowH / 2f;
            var line = pts.Select(v => new Vector2((v.X - a) * pixelsPerUnit, oy - (v.Y - mid) * pixelsPerUnit)).ToList();
            // Closes the line into an area by going down to the row's bottom edge at the right
            // end, then back along it to the left end.
            var fill = new List<Vector2>(line) { new(line[^1].X, (row + 1) * rowH), new(line[0].X, (row + 1) * rowH) };
            canvas.Fill(VectorPath.Polygon(fill.ToArray()), Color.FromHex("#e3a866"));
            canvas.Stroke(VectorPath.Polyline(line.ToArray()), Color.FromHex("#6a3518"), 1.5f);
            // Half a pixel up, the one-pixel stroke covers exactly the row's last pixel line.
            canvas.Stroke(VectorPath.Line(0, (row + 1) * rowH - 0.5f, width, (row + 1) * rowH - 0.5f), Color.Gray, 1f);
            canvas.DrawDebugText($"x {a:0} .. {b:0}", 6, row * rowH + 6, 12, Color.Black);
        }
        return canvas.ToTexture("ground-profile");
    }

    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }

    /// <summary>
    /// Maps the texture separately for each triangle: three image points and their three canvas
    /// points fix one affine transform. Vertices are moved by the transform's position only.
    /// </summary>
    private static void DrawMesh(PixelCanvas canvas, MeshRenderer r, Func<Vector3, Vector2> toCanvas)
    {
        var mesh = r.Mesh;
        var verts = mesh.Vertices;
        var uv = mesh.Uv;
        var tris = mesh.Triangles;
        var mat = r.Material;
        var tex = mat?.MainTexture;
        var origin = r.Transform.Position;
        for (int i = 0; i < mesh.IndexCount; i += 3)
        {
            var p0 = toCanvas(verts[tris[i]] + origin); var p1 = toCanvas(verts[tris[i + 1]] + origin); var p2 = toCanvas(verts[tris[i + 2]] + origin);
            var path = VectorPath.Polygon(Grown(p0, p1, p2));
            if (tex == null) { canvas.Fill(path, mat?.Color ?? Color.Gray); continue; }
            var scale = mat.MainTextureScale; var offset = mat.MainTextureOffset;
            // Texture V runs upwards and image rows downwards, hence 1 - q.Y: with scale 1 and
            // offset 0, UV (0.25, 0.75) on a 256-pixel square lands on (64, 64).
            Vector2 Img(int k) { var q = uv[k] * scale + offset; return new Vector2(q.X * tex.Width, (1 - q.Y) * tex.Height); }
            var i0 = Img(tris[i]); var i1 = Img(tris[i + 1]); var i2 = Img(tris[i + 2]);
            var e1 = i1 - i0; var e2 = i2 - i0; var f1 = p1 - p0; var f2 = p2 - p0;
            float det = e1.X * e2.Y - e2.X * e1.Y;
            // Image points on one line leave the matrix without an inverse, so the triangle is
            // skipped before the division.
            if (MathF.Abs(det) < 1e-9f) continue;
            // A maps image offsets to canvas offsets: A [e1 e2] = [f1 f2].
            float inv00 = e2.Y / det, inv01 = -e2.X / det, inv10 = -e1.Y / det, inv11 = e1.X / det;
            // A is [f1 f2] times the inverse of [e1 e2]. With e1 (10, 0), e2 (0, 10), f1 (20, 0)
            // and f2 (0, 20), det is 100 and A doubles both axes.
            float a00 = f1.X * inv00 + f2.X * inv10, a01 = f1.X * inv01 + f2.X * inv11;
            float a10 = f1.Y * inv00 + f2.Y * inv10, a11 = f1.Y * inv01 + f2.Y * inv11;
            // The translation that puts image point i0 exactly on p0.
            var b = p0 - new Vector2(a00 * i0.X + a01 * i0.Y, a10 * i0.X + a11 * i0.Y);
            // Matrix3x2 multiplies row vectors, so A goes in transposed: a10 comes before a01.
            var m = new Matrix3x2(a00, a10, a01, a11, b.X, b.Y);
            // The matrix comes from the ungrown corners, so growing the outline does not shift or
            // stretch the texture.
            canvas.Fill(path, Paint.Image(tex, m));
        }
    }

    // The triangle with each edge pushed half a pixel outwards (mitres capped at one pixel), so neighbouring
    // triangles leave no antialiased seam between them and thin slivers do not grow spikes.
    private static Vector2[] Grown(Vector2 a, Vector2 b, Vector2 c)
    {
        var p = new[] { a, b, c };
        float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        // The winding's sign turns the normals outwards for either vertex order; mirrored
        // triangles would otherwise shrink.
        float sign = area >= 0 ? 1 : -1;
        var result = new Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            var prev = p[(i + 2) % 3]; var cur = p[i]; var next = p[(i + 1) % 3];
            Vector2 Out(Vector2 from, Vector2 to) { var d = Vector2.Normalize(to - from); return new Vector2(d.Y, -d.X) * sign; }
            var n1 = Out(prev, cur); var n2 = Out(cur, next);
            var m = n1 + n2;
            float dot = Vector2.Dot(Vector2.Normalize(m), n1);
            // Moving both edges out by 0.5 takes 0.5 / dot along the mitre: about 0.71 at a right
            // angle, and 1 at 60 degrees, below which the cap holds. The floor on dot prevents
            // division by zero.
            float len = MathF.Min(0.5f / MathF.Max(dot, 1e-3f), 1f);
            result[i] = cur + Vector2.Normalize(m) * len;
        }
        return result;
    }

    // A car-sized silhouette (a 2.2 × 0.6 body on wheels of radius 0.3, 1.6 apart) resting on the ground line.
    private static void DrawCar(PixelCanvas canvas, Scene scene, float x, Func<Vector3, Vector2> toCanvas, float scale)
    {
        var displayer = scene.FindComponent<TerrainDisplayer>();
        var ground = displayer?.TerrainManager?.AllFrontTopVerticies;
        if (ground == null || ground.Count < 2) return;
        // Ground height by linear interpolation, for vertices in ascending X: between (10, 2) and
        // (12, 3), X 11 gives 2.5. Left of the first vertex the first segment is extended; past
        // the last one its height is held.
        float Y(float at)
        {
            for (int i = 1; i < ground.Count; i++)
                if (ground[i].X >= at) { var a = ground[i - 1]; var b = ground[i]; float t = b.X == a.X ? 0 : (at - a.X) / (b.X - a.X); return a.Y + (b.Y - a.Y) * t; }
            return ground[^1].Y;
        }
        var rear = new Vector3(x - 0.8f, Y(x - 0.8f) + 0.3f, 0); var front = new Vector3(x + 0.8f, Y(x + 0.8f) + 0.3f, 0);
        var rc = toCanvas(rear); var fc = toCanvas(front);
        // The Y difference is negated because canvas Y points down, so a positive angle means the
        // front wheel is higher.
        float angle = MathF.Atan2(-(fc.Y - rc.Y), fc.X - rc.X);
        var mid = (rc + fc) / 2;
        canvas.Save();
        // Turns the body about the midpoint between the wheels. The wheel centres already follow
        // the slope, so they are drawn after Restore; under this rotation they would be tilted
        // twice.
        canvas.Rotate(-angle, mid.X, mid.Y);
        // The body's top is 0.75 units above the axle line and its height 0.6, so its underside
        // clears that line by 0.15.
        canvas.Fill(VectorPath.RoundedRect(mid.X - 1.1f * scale, mid.Y - 0.75f * scale, 2.2f * scale, 0.6f * scale, 0.15f * scale), Color.FromHex("#d9412f"));
        canvas.Restore();
        foreach (var w in new[] { rc, fc })
        {
            canvas.Fill(VectorPath.Circle(w.X, w.Y, 0.3f * scale), Color.FromHex("#1f1f24"));
            canvas.Fill(VectorPath.Circle(w.X, w.Y, 0.15f * scale), Color.FromHex("#c9ced6"));
        }
    }
}
