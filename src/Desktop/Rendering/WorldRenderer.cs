using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Crestline.Engine.Rendering.Color;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;
using XVector4 = Microsoft.Xna.Framework.Vector4;

namespace Crestline.Desktop.Rendering;

/// <summary>
/// Draws the world: every enabled camera in depth order into its viewport, each showing the sprite,
/// mesh and line renderers of the sorting layers it draws, culled against its view and sorted by
/// (sorting layer, sorting order, larger z first, the order they were enabled in). Vertices are built
/// relative to the camera, so far from the origin the picture keeps the precision the transforms have.
/// Nothing is allocated per frame once the buffers have grown to the scene.
/// </summary>
public sealed class WorldRenderer
{
    private enum Kind : byte { Sprite, Mesh, Line }

    private struct DrawItem
    {
        public Renderer Renderer;
        public Kind Kind;
        public int Layer, Order, Registration;
        public float Z;
        // Object pose relative to the camera: offset, rotation as cos/sin, lossy scale.
        public float X, Y, Cos, Sin, ScaleX, ScaleY;
    }

    // Sorting through a cached delegate: Span.Sort with a Comparison allocates nothing per call.
    private static readonly Comparison<DrawItem> DrawOrder = static (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z); // farther (larger z) first
        if (c != 0) return c;
        return a.Registration.CompareTo(b.Registration);
    };

    private readonly GraphicsDevice _device;
    private readonly TextureCache _textures;
    private readonly PrimitiveBatch _batch;
    private readonly DebugLog _log;
    private DrawItem[] _items = new DrawItem[256];
    private Camera[] _cameras = new Camera[8];
    private NVector2[] _linePoints = new NVector2[64];
    private NVector2[] _lineDirs = new NVector2[64];
    private float[] _lineLengths = new float[64];

    public WorldRenderer(GraphicsDevice device, TextureCache textures, PrimitiveBatch batch, DebugLog log)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _textures = textures ?? throw new ArgumentNullException(nameof(textures));
        _batch = batch ?? throw new ArgumentNullException(nameof(batch));
        _log = log;
    }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Renderers left out by culling in the last frame, over all cameras.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Cameras drawn in the last frame.</summary>
    public int CameraCount { get; private set; }

    /// <summary>Draws every enabled camera of <paramref name="scene"/> into the back buffer.</summary>
    public void Draw(Scene scene)
    {
        var pp = _device.PresentationParameters;
        Draw(scene, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>Draws every enabled camera into the bound target of <paramref name="screenW"/>×<paramref name="screenH"/> pixels.</summary>
    public void Draw(Scene scene, int screenW, int screenH)
    {
        ArgumentNullException.ThrowIfNull(scene);
        DrawnCount = 0;
        CulledCount = 0;
        CameraCount = 0;
        if (screenW <= 0 || screenH <= 0) return;

        int count = SortedCameras(scene.Rendering.Cameras);
        for (int i = 0; i < count; i++)
        {
            var cam = _cameras[i];
            _cameras[i] = null;
            if (cam.IsDestroyed) continue;
            DrawCamera(scene, cam, screenW, screenH);
            CameraCount++;
        }
        var full = new Viewport(0, 0, screenW, screenH);
        _device.Viewport = full;
        _device.ScissorRectangle = full.Bounds;
    }

    private int SortedCameras(List<Camera> cameras)
    {
        int n = cameras.Count;
        if (_cameras.Length < n) _cameras = new Camera[Math.Max(n, _cameras.Length * 2)];
        // Insertion sort: a handful of cameras, and equal depths keep the order they were enabled in.
        for (int i = 0; i < n; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
        return n;
    }

    private void DrawCamera(Scene scene, Camera cam, int screenW, int screenH)
    {
        var vr = cam.ViewportRect;
        // Viewport rects are normalised with the origin at the bottom left; the device counts from the top.
        int x0 = Math.Clamp((int)MathF.Round(vr.X * screenW), 0, screenW);
        int x1 = Math.Clamp((int)MathF.Round((vr.X + vr.Width) * screenW), 0, screenW);
        int y0 = Math.Clamp((int)MathF.Round((1f - vr.Y - vr.Height) * screenH), 0, screenH);
        int y1 = Math.Clamp((int)MathF.Round((1f - vr.Y) * screenH), 0, screenH);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;

        var viewport = new Viewport(x0, y0, w, h);
        _device.Viewport = viewport;
        _device.ScissorRectangle = viewport.Bounds;
        _device.RasterizerState = PrimitiveBatch.Rasterizer; // the clear obeys the scissor only while it is on
        if (cam.ClearsBackground) ClearViewport(cam.BackgroundColor, w == screenW && h == screenH);

        float halfH = cam.OrthographicSize;
        if (halfH == 0 || !float.IsFinite(halfH)) return;
        float halfW = halfH * (w / (float)h);

        var camPos = cam.Transform.Position;
        float camRot = cam.Transform.Rotation * (MathF.PI / 180f);
        float cc = MathF.Cos(camRot), cs = MathF.Sin(camRot);
        // The view's bounding box in world axes around the camera (a rotated camera sees a rotated rectangle).
        float viewEx = MathF.Abs(halfW * cc) + MathF.Abs(halfH * cs);
        float viewEy = MathF.Abs(halfW * cs) + MathF.Abs(halfH * cc);

        int n = Gather(scene, cam, camPos, viewEx, viewEy);
        if (n == 0) return;
        _items.AsSpan(0, n).Sort(DrawOrder);

        // World (relative to the camera) to clip: undo the camera's rotation, then scale by the half sizes.
        // A negative size flips both axes, as the camera's own screen-to-world conversion does.
        var projection = XMatrix.CreateRotationZ(-camRot) * XMatrix.CreateScale(1f / halfW, 1f / halfH, 1f);
        _batch.Begin(projection);
        for (int i = 0; i < n; i++)
        {
            ref var item = ref _items[i];
            switch (item.Kind)
            {
                case Kind.Sprite: EmitSprite(ref item); break;
                case Kind.Mesh: EmitMesh(ref item); break;
                case Kind.Line: EmitLine(ref item, camPos); break;
            }
            item.Renderer = null;
        }
        _batch.End();
        DrawnCount += n;
    }

    private void ClearViewport(EngineColor background, bool wholeTarget)
    {
        var opaque = new EngineColor(Clamp01(background.R), Clamp01(background.G), Clamp01(background.B), 1f);
        if (wholeTarget)
        {
            _device.Clear(ClearOptions.Target, new XVector4(opaque.R, opaque.G, opaque.B, 1f), 0f, 0);
            return;
        }
        // MonoGame's OpenGL clear fills the whole target whatever the viewport and scissor say, so a
        // camera that covers part of the screen paints its background as a quad over its viewport.
        var c = ColorMath.Premultiplied(opaque);
        _batch.Begin(XMatrix.Identity);
        _batch.AddQuad(_textures.White, SamplerState.PointClamp,
            new VertexPositionColorTexture(new XVector3(-1, -1, 0), c, XVector2.Zero),
            new VertexPositionColorTexture(new XVector3(1, -1, 0), c, XVector2.Zero),
            new VertexPositionColorTexture(new XVector3(1, 1, 0), c, XVector2.Zero),
            new VertexPositionColorTexture(new XVector3(-1, 1, 0), c, XVector2.Zero));
        _batch.End();
    }

    private int Gather(Scene scene, Camera cam, NVector3 camPos, float viewEx, float viewEy)
    {
        var registry = scene.Rendering;
        var renderers = registry.Renderers;
        var layers = registry.SortingLayers;
        int n = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed || !cam.DrawsLayer(r.SortingLayerName)) continue;

            Kind kind;
            if (r is SpriteRenderer sr) { if (sr.Sprite == null) continue; kind = Kind.Sprite; }
            else if (r is MeshRenderer mr) { if (mr.Mesh == null || mr.Mesh.IndexCount == 0) continue; kind = Kind.Mesh; }
            else if (r is LineRenderer lr) { if (lr.PositionCount < 2) continue; kind = Kind.Line; }
            else continue;

            var t = r.Transform;
            var p = t.Position;
            float rot = t.Rotation * (MathF.PI / 180f);
            var s = t.LossyScale;
            var item = new DrawItem
            {
                Renderer = r, Kind = kind, Order = r.SortingOrder, Registration = r.RegistrationOrder, Z = p.Z,
                X = p.X - camPos.X, Y = p.Y - camPos.Y, Cos = MathF.Cos(rot), Sin = MathF.Sin(rot), ScaleX = s.X, ScaleY = s.Y,
            };
            if (!InView(ref item, camPos, viewEx, viewEy)) { CulledCount++; continue; }

            // The renderer keeps its layer index; look again only when the name no longer matches the list.
            int layer = r.SortingLayerIndex;
            if ((uint)layer >= (uint)layers.Count || !string.Equals(layers[layer], r.SortingLayerName, StringComparison.Ordinal))
            {
                layer = registry.SortingLayerIndex(r.SortingLayerName);
                if (layers.IndexOf(r.SortingLayerName) >= 0) r.SortingLayerIndex = layer;
            }
            item.Layer = layer;

            if (n == _items.Length) Array.Resize(ref _items, n * 2);
            _items[n++] = item;
        }
        return n;
    }

    private bool InView(ref DrawItem item, NVector3 camPos, float viewEx, float viewEy)
    {
        float minX, maxX, minY, maxY;
        switch (item.Kind)
        {
            case Kind.Sprite:
            {
                var sp = ((SpriteRenderer)item.Renderer).Sprite;
                var size = sp.Size;
                float ax = MathF.Max(MathF.Abs(sp.Pivot.X), MathF.Abs(1f - sp.Pivot.X)) * size.X * MathF.Abs(item.ScaleX);
                float ay = MathF.Max(MathF.Abs(sp.Pivot.Y), MathF.Abs(1f - sp.Pivot.Y)) * size.Y * MathF.Abs(item.ScaleY);
                float radius = MathF.Sqrt(ax * ax + ay * ay);
                minX = item.X - radius; maxX = item.X + radius; minY = item.Y - radius; maxY = item.Y + radius;
                break;
            }
            case Kind.Mesh:
            {
                var (bmin, bmax) = ((MeshRenderer)item.Renderer).Mesh.Bounds;
                minX = minY = float.MaxValue; maxX = maxY = float.MinValue;
                Corner(ref item, bmin.X, bmin.Y, ref minX, ref maxX, ref minY, ref maxY);
                Corner(ref item, bmax.X, bmin.Y, ref minX, ref maxX, ref minY, ref maxY);
                Corner(ref item, bmax.X, bmax.Y, ref minX, ref maxX, ref minY, ref maxY);
                Corner(ref item, bmin.X, bmax.Y, ref minX, ref maxX, ref minY, ref maxY);
                break;
            }
            default:
            {
                var lr = (LineRenderer)item.Renderer;
                var pts = lr.Positions;
                minX = minY = float.MaxValue; maxX = maxY = float.MinValue;
                for (int i = 0; i < pts.Length; i++)
                {
                    var q = LinePoint(lr, ref item, pts[i], camPos);
                    if (q.X < minX) minX = q.X;
                    if (q.X > maxX) maxX = q.X;
                    if (q.Y < minY) minY = q.Y;
                    if (q.Y > maxY) maxY = q.Y;
                }
                float pad = MathF.Max(MathF.Abs(lr.StartWidth), MathF.Abs(lr.EndWidth)); // covers half-width plus mitred corners
                minX -= pad; maxX += pad; minY -= pad; maxY += pad;
                break;
            }
        }
        return minX <= viewEx && maxX >= -viewEx && minY <= viewEy && maxY >= -viewEy;
    }

    private static void Corner(ref DrawItem item, float lx, float ly, ref float minX, ref float maxX, ref float minY, ref float maxY)
    {
        var q = Place(ref item, lx, ly);
        if (q.X < minX) minX = q.X;
        if (q.X > maxX) maxX = q.X;
        if (q.Y < minY) minY = q.Y;
        if (q.Y > maxY) maxY = q.Y;
    }

    /// <summary>Local point of the item's object to a position relative to the camera.</summary>
    private static XVector3 Place(ref DrawItem item, float lx, float ly)
    {
        float x = lx * item.ScaleX, y = ly * item.ScaleY;
        return new XVector3(x * item.Cos - y * item.Sin + item.X, x * item.Sin + y * item.Cos + item.Y, 0f);
    }

    private static NVector2 LinePoint(LineRenderer lr, ref DrawItem item, NVector3 p, NVector3 camPos)
    {
        if (lr.UseWorldSpace) return new NVector2(p.X - camPos.X, p.Y - camPos.Y);
        var q = Place(ref item, p.X, p.Y);
        return new NVector2(q.X, q.Y);
    }

    private void EmitSprite(ref DrawItem item)
    {
        var sr = (SpriteRenderer)item.Renderer;
        var sp = sr.Sprite;
        var tex = sp.Texture;
        var gpu = _textures.Get(tex);
        var size = sp.Size;
        float x0 = -sp.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sp.Pivot.Y * size.Y, y1 = y0 + size.Y;
        // Flipping mirrors the picture about the pivot, like a negative scale on that axis.
        if (sr.FlipX) { x0 = -x0; x1 = -x1; }
        if (sr.FlipY) { y0 = -y0; y1 = -y1; }
        var rect = sp.Rect;
        float u0 = rect.X / (float)tex.Width, u1 = (rect.X + rect.Width) / (float)tex.Width;
        float vTop = rect.Y / (float)tex.Height, vBottom = (rect.Y + rect.Height) / (float)tex.Height;
        var color = ColorMath.Premultiplied(sr.Color);
        _batch.AddQuad(gpu, TextureCache.SamplerFor(tex),
            new VertexPositionColorTexture(Place(ref item, x0, y0), color, new XVector2(u0, vBottom)),
            new VertexPositionColorTexture(Place(ref item, x1, y0), color, new XVector2(u1, vBottom)),
            new VertexPositionColorTexture(Place(ref item, x1, y1), color, new XVector2(u1, vTop)),
            new VertexPositionColorTexture(Place(ref item, x0, y1), color, new XVector2(u0, vTop)));
    }

    private void EmitMesh(ref DrawItem item)
    {
        var mr = (MeshRenderer)item.Renderer;
        var data = MeshData.For(mr.Mesh, _log);
        if (data.IndexCount == 0) return;
        var mat = mr.Material;
        var tint = mat?.Color ?? EngineColor.White;
        var tex = mat?.MainTexture;
        var uvScale = mat?.MainTextureScale ?? NVector2.One;
        var uvOffset = mat?.MainTextureOffset ?? NVector2.Zero;

        var verts = _batch.Add(data.VertexCount, data.IndexCount, _textures.Get(tex), TextureCache.SamplerFor(tex), out var indices, out int baseVertex);
        var plain = ColorMath.Premultiplied(tint);
        var positions = data.Positions;
        var uv = data.Uv;
        var colors = data.Colors;
        for (int i = 0; i < verts.Length; i++)
        {
            var q = uv[i] * uvScale + uvOffset;
            verts[i] = new VertexPositionColorTexture(
                Place(ref item, positions[i].X, positions[i].Y),
                colors == null ? plain : ColorMath.PremultipliedProduct(tint, colors[i]),
                new XVector2(q.X, 1f - q.Y)); // engine v = 0 is the bottom edge
        }
        var tris = data.Triangles;
        for (int i = 0; i < indices.Length; i++) indices[i] = baseVertex + tris[i];
    }

    private void EmitLine(ref DrawItem item, NVector3 camPos)
    {
        var lr = (LineRenderer)item.Renderer;
        var src = lr.Positions;
        int n = src.Length;
        bool loop = lr.Loop && n > 2;
        int m = loop ? n + 1 : n; // a loop repeats its first point at the end
        if (_linePoints.Length < m) { _linePoints = new NVector2[m * 2]; _lineDirs = new NVector2[m * 2]; _lineLengths = new float[m * 2]; }
        var pts = _linePoints;
        var dirs = _lineDirs;
        var lengths = _lineLengths;
        for (int i = 0; i < n; i++) pts[i] = LinePoint(lr, ref item, src[i], camPos);
        if (loop) pts[n] = pts[0];

        // Segment directions; a zero-length segment borrows its neighbour's so joins stay defined.
        int segments = m - 1;
        lengths[0] = 0;
        int firstValid = -1;
        for (int s = 0; s < segments; s++)
        {
            var d = pts[s + 1] - pts[s];
            float len = d.Length();
            lengths[s + 1] = lengths[s] + len;
            if (len > 1e-6f) { dirs[s] = d / len; if (firstValid < 0) firstValid = s; }
            else dirs[s] = new NVector2(float.NaN);
        }
        if (firstValid < 0) return; // every point in one place
        for (int s = 0; s < segments; s++)
        {
            if (!float.IsNaN(dirs[s].X)) continue;
            dirs[s] = s == 0 ? dirs[firstValid] : dirs[s - 1];
        }
        float total = lengths[segments];

        var mat = lr.Material;
        var tint = mat?.Color ?? EngineColor.White;
        var tex = mat?.MainTexture;
        var uvScale = mat?.MainTextureScale ?? NVector2.One;
        var uvOffset = mat?.MainTextureOffset ?? NVector2.Zero;
        var verts = _batch.Add(m * 2, segments * 6, _textures.Get(tex), TextureCache.SamplerFor(tex), out var indices, out int baseVertex);

        for (int i = 0; i < m; i++)
        {
            NVector2 dIn = i > 0 ? dirs[i - 1] : (loop ? dirs[segments - 1] : dirs[0]);
            NVector2 dOut = i < segments ? dirs[i] : (loop ? dirs[0] : dirs[segments - 1]);
            var normalIn = new NVector2(-dIn.Y, dIn.X);
            var sum = dIn + dOut;
            NVector2 miter;
            float miterScale;
            float sumLen = sum.Length();
            if (sumLen < 1e-4f) { miter = normalIn; miterScale = 1f; } // the line turns back on itself
            else
            {
                var tangent = sum / sumLen;
                miter = new NVector2(-tangent.Y, tangent.X);
                float cosHalf = NVector2.Dot(miter, normalIn);
                // Sharp corners would spike far out; cap the mitre at four half-widths.
                miterScale = cosHalf > 0.25f ? 1f / cosHalf : 4f;
            }
            float f = total > 0 ? lengths[i] / total : 0f;
            float half = 0.5f * (lr.StartWidth + (lr.EndWidth - lr.StartWidth) * f) * miterScale;
            var color = ColorMath.PremultipliedProduct(EngineColor.Lerp(lr.StartColor, lr.EndColor, f), tint);
            var off = miter * half;
            float u = f * uvScale.X + uvOffset.X;
            float vLeft = 1f - (1f * uvScale.Y + uvOffset.Y), vRight = 1f - uvOffset.Y;
            verts[2 * i] = new VertexPositionColorTexture(new XVector3(pts[i].X + off.X, pts[i].Y + off.Y, 0f), color, new XVector2(u, vLeft));
            verts[2 * i + 1] = new VertexPositionColorTexture(new XVector3(pts[i].X - off.X, pts[i].Y - off.Y, 0f), color, new XVector2(u, vRight));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = baseVertex + 2 * s;
            int k = 6 * s;
            indices[k] = a; indices[k + 1] = a + 1; indices[k + 2] = a + 2;
            indices[k + 3] = a + 1; indices[k + 4] = a + 3; indices[k + 5] = a + 2;
        }
    }

    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
