/*
 * Rasterises a scene on the CPU into one array of premultiplied pixels that stays with the view.
 * Call Clear, then Draw, then ToCanvas; a further Draw blends over what is already there. Draw
 * filters and sorts the renderers, and DrawMesh and DrawSprite turn each one into pixel-space
 * triangles through ToPixel. Triangle then tests pixel centres, samples the texture and blends.
 * There is no depth buffer, so the drawing order alone decides what ends up in front.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;

namespace Crestline.Bench.Backdrops;

/// <summary>
/// Draws what a scene's camera sees of its mesh and sprite renderers into a picture, the way the
/// desktop host does: renderers sorted by sorting layer, sorting order, then depth (farther
/// first); each vertex's texture coordinate times the material's scale plus its offset; textures
/// sampled bilinearly, wrapping or clamped as the texture says; tinted by the material's or the
/// sprite's colour; blended over in premultiplied alpha.
/// </summary>
internal sealed class CameraView
{
    private readonly int _w, _h;
    /// <summary>
    /// Row by row from the top, indexed y * _w + x, with colour already multiplied by alpha.
    /// Triangle's blend and the division in ToCanvas both depend on that form.
    /// </summary>
    private readonly Vector4[] _px;

    public CameraView(int width, int height)
    {
        _w = width; _h = height;
        _px = new Vector4[width * height];
    }

    /// <summary>
    /// Alpha is forced to 1 and the colour's own alpha is ignored, so the RGB needs no
    /// premultiplying here. Without a Clear the array starts fully transparent.
    /// </summary>
    public void Clear(Color c) => Array.Fill(_px, new Vector4(c.R, c.G, c.B, 1));

    public void Draw(Scene scene, Camera cam, Func<Renderer, bool> include = null)
    {
        var layers = scene.Rendering.SortingLayers;
        // The list index travels along as the last sort key, so renderers equal in layer, order
        // and depth keep their list order. A null include lets every renderer through to the other
        // tests.
        var list = scene.Rendering.Renderers
            .Select((r, i) => (r, i))
            .Where(t => !t.r.IsDestroyed && t.r.IsActiveAndEnabled && cam.DrawsLayer(t.r.SortingLayerName) && (include == null || include(t.r)))
            .OrderBy(t => scene.Rendering.SortingLayerIndex(t.r.SortingLayerName))
            .ThenBy(t => t.r.SortingOrder)
            .ThenByDescending(t => t.r.Transform.Position.Z)
            .ThenBy(t => t.i)
            .Select(t => t.r)
            .ToList();
        foreach (var r in list)
        {
            // A renderer without a mesh or sprite, or of another kind, draws nothing.
            if (r is MeshRenderer mr && mr.Mesh != null) DrawMesh(cam, mr);
            else if (r is SpriteRenderer sr && sr.Sprite != null) DrawSprite(cam, sr);
        }
    }

    private Vector2 ToPixel(Camera cam, Vector3 world)
    {
        var v = cam.WorldToViewportPoint(world);
        // Viewport y grows upwards and picture rows grow downwards, hence the 1 - v.Y. In a 1920 x
        // 1080 picture, viewport (0.5, 0.75) lands on pixel (960, 270).
        return new Vector2(v.X * _w, (1 - v.Y) * _h);
    }

    private void DrawMesh(Camera cam, MeshRenderer mr)
    {
        var mesh = mr.Mesh;
        var mat = mr.Material;
        // With no material the mesh comes out as plain opaque white: white tint, no texture, unit
        // scale and zero offset.
        var tint = mat?.Color ?? Color.White;
        var tex = mat?.MainTexture;
        var scale = mat?.MainTextureScale ?? Vector2.One;
        var offset = mat?.MainTextureOffset ?? Vector2.Zero;
        var t = mr.Transform;
        var verts = mesh.Vertices;
        var p = new Vector2[verts.Length];
        var uv = new Vector2[verts.Length];
        // Each vertex is projected once and shared through the triangle indices. The mesh needs at
        // least as many Uv entries as vertices, or this loop throws.
        for (int i = 0; i < verts.Length; i++)
        {
            p[i] = ToPixel(cam, t.TransformPoint(verts[i]));
            uv[i] = mesh.Uv[i] * scale + offset;
        }
        var tris = mesh.Triangles;
        for (int k = 0; k < tris.Length; k += 3)
            Triangle(p[tris[k]], p[tris[k + 1]], p[tris[k + 2]], uv[tris[k]], uv[tris[k + 1]], uv[tris[k + 2]], tex, tint);
    }

    private void DrawSprite(Camera cam, SpriteRenderer sr)
    {
        var sp = sr.Sprite;
        var size = sp.Size;
        // The pivot is a fraction of the size and becomes the local origin. Size 2 x 1 with pivot
        // (0.5, 0.18) gives x from -1 to 1 and y from -0.18 to 0.82.
        float x0 = -sp.Pivot.X * size.X, x1 = x0 + size.X, y0 = -sp.Pivot.Y * size.Y, y1 = y0 + size.Y;
        // Negating both ends mirrors the quad about its pivot, not its centre. This can reverse
        // the winding, which Triangle accepts.
        if (sr.FlipX) (x0, x1) = (-x0, -x1);
        if (sr.FlipY) (y0, y1) = (-y0, -y1);
        var tex = sp.Texture;
        float u0 = sp.Rect.X / (float)tex.Width, u1 = (sp.Rect.X + sp.Rect.Width) / (float)tex.Width;
        // Rect counts rows from the top while v counts from the bottom. With a texture 100 high, Y
        // 20 and Height 30 give vb = 0.5 and vt = 0.8.
        float vb = 1 - (sp.Rect.Y + sp.Rect.Height) / (float)tex.Height, vt = 1 - sp.Rect.Y / (float)tex.Height;
        var t = sr.Transform;
        Vector2 P(float x, float y) => ToPixel(cam, t.TransformPoint(new Vector3(x, y, 0)));
        var a = P(x0, y0); var b = P(x1, y0); var c = P(x1, y1); var d = P(x0, y1);
        Triangle(a, b, c, new(u0, vb), new(u1, vb), new(u1, vt), tex, sr.Color);
        Triangle(c, d, a, new(u1, vt), new(u0, vt), new(u0, vb), tex, sr.Color);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc, Texture tex, Color tint)
    {
        // Twice the signed area; the sign tells the winding. Slivers near zero are dropped before
        // anything divides by it.
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        // The texture coordinates must swap with the corners, or the picture would be sheared
        // across the triangle.
        if (area < 0) { (b, c) = (c, b); (tb, tc) = (tc, tb); area = -area; }
        // The bounding box is cut to the picture, so a triangle wholly outside gives empty loops
        // and no index leaves _px.
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var tintP = new Vector4(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A);
        for (int y = minY; y <= maxY; y++)
        for (int x = minX; x <= maxX; x++)
        {
            var q = new Vector2(x + 0.5f, y + 0.5f);
            // Each weight belongs to the corner opposite its edge, and the three sum to area. For
            // (0,0), (4,0), (0,4) and the centre (0.5, 0.5) they are 12, 2 and 2 out of 16.
            float w0 = Edge(b, c, q), w1 = Edge(c, a, q), w2 = Edge(a, b, q);
            // Pixel centres exactly on a shared edge belong to one side only.
            if (!Inside(w0, b, c) || !Inside(w1, c, a) || !Inside(w2, a, b)) continue;
            var uv = (ta * w0 + tb * w1 + tc * w2) / area;
            var s = tex == null ? Vector4.One : Sample(tex, uv.X, 1 - uv.Y);
            s *= tintP;
            ref var d = ref _px[y * _w + x];
            // Half-transparent red over opaque white: (0.5, 0, 0, 0.5) + (1, 1, 1, 1) * 0.5 = (1,
            // 0.5, 0.5, 1).
            d = s + d * (1 - s.W);
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>
    /// Neighbouring triangles walk a shared edge in opposite directions, so for w == 0 exactly one
    /// of them accepts the pixel. Edge (0, 3) is in and (0, -3) is out. Otherwise the diagonal of a
    /// translucent sprite would be blended twice.
    /// </summary>
    private static bool Inside(float w, Vector2 a, Vector2 b)
    {
        if (w > 0) return true;
        if (w < 0) return false;
        var e = b - a;
        return e.Y > 0 || (e.Y == 0 && e.X < 0);
    }

    // Like the GPU's linear sampler: bilinear in premultiplied colour, wrapping in both directions or clamped.
    private static Vector4 Sample(Texture tex, float u, float v)
    {
        int w = tex.Width, h = tex.Height;
        // Texel centres lie at half positions. With w = 4, u = 0.5 gives fx = 1.5, an equal mix of
        // texels 1 and 2.
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        // The fractions must be taken before the indices are wrapped or clamped below.
        float wx = fx - x0, wy = fy - y0;
        int x1 = x0 + 1, y1 = y0 + 1;
        if (tex.Wrap == TextureWrap.Repeat) { x0 = Mod(x0, w); x1 = Mod(x1, w); y0 = Mod(y0, h); y1 = Mod(y1, h); }
        else { x0 = Math.Clamp(x0, 0, w - 1); x1 = Math.Clamp(x1, 0, w - 1); y0 = Math.Clamp(y0, 0, h - 1); y1 = Math.Clamp(y1, 0, h - 1); }
        var px = tex.Pixels;
        var top = Vector4.Lerp(Texel(px, (y0 * w + x0) * 4), Texel(px, (y0 * w + x1) * 4), wx);
        var bottom = Vector4.Lerp(Texel(px, (y1 * w + x0) * 4), Texel(px, (y1 * w + x1) * 4), wx);
        return Vector4.Lerp(top, bottom, wy);
    }

    /// <summary>
    /// C# keeps the sign of the dividend: -1 % 4 is -1, and adding n turns it into 3.
    /// </summary>
    private static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>
    /// Here i is a byte offset, four bytes per texel with alpha last. Premultiplying before the
    /// interpolation keeps the colour of transparent texels from bleeding into edges.
    /// </summary>
    private static Vector4 Texel(byte[] px, int i)
    {
        float a = px[i + 3] / 255f;
        return new Vector4(px[i] / 255f * a, px[i + 1] / 255f * a, px[i + 2] / 255f * a, a);
    }

    /// <summary>The picture as a canvas.</summary>
    public PixelCanvas ToCanvas()
    {
        var canvas = new PixelCanvas(_w, _h);
        for (int y = 0; y < _h; y++)
        for (int x = 0; x < _w; x++)
        {
            var p = _px[y * _w + x];
            // Dividing by alpha undoes the premultiplying; zero alpha is caught first because it
            // has no colour to recover.
            canvas.SetPixel(x, y, p.W <= 0 ? Color.Clear : new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W));
        }
        return canvas;
    }
}
