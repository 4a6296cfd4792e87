using System.Numerics;
using Crestline.Engine;
using Crestline.Engine.Drawing;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Ground to drive on until the endless terrain arrives: a desert strip from x = −40 to 440 with
/// flat start, gentle bumps, a wooden kicker ramp and long rolling hills, walled at both ends.
/// Its flat top is at <see cref="GroundY"/>, just under the vehicles' spawn point.
/// Pieces of 40 units, each an edge collider tagged "Ground" under a textured mesh: earth with
/// strata, topped by a band of sand.
/// </summary>
internal static class ProvisionalGround
{
    /// <summary>Height of the flat ground's top in the world; the shapes below are relative to it.</summary>
    public const float GroundY = 0f;

    public const float Start = -40f, End = 440f, PieceLength = 40f, Step = 0.5f, Depth = -14f;
    public const float RampStart = 118f, RampTop = 126f, RampEnd = 129f, RampHeight = 1.4f;

    private const float TextureUnits = 8f; // world units one repeat of the ground textures covers
    private const float BandAbove = 0.06f, BandBelow = 0.36f;

    /// <summary>The surface height at <paramref name="x"/> above <see cref="GroundY"/> (the ramp not included).</summary>
    public static float Height(float x)
    {
        // Every section starts and ends flat, so pieces and sections meet without a kink.
        if (x < 12f || x > 400f) return 0f;
        if (x < 100f)
        {
            float a = MathF.Sin(MathF.PI * (x - 12f) / 22f);
            return 0.7f * a * a;
        }
        if (x < 140f) return 0f;
        float t = MathF.Sin(MathF.PI * (x - 140f) / 65f);
        float ripple = MathF.Sin(MathF.PI * (x - 140f) / 13f);
        return 1.6f * t * t + 0.25f * ripple * ripple;
    }

    public static void Build(Scene s)
    {
        var earth = new Material("provisional-earth", EarthTexture());
        var band = new Material("provisional-sand", BandTexture());
        var wood = new Material("provisional-ramp", PlankTexture());
        var root = s.CreateObject("Provisional Ground");
        root.Transform.LocalPosition = new Vector3(0, GroundY, 0);

        for (float x0 = Start; x0 < End; x0 += PieceLength) Piece(s, root.Transform, x0, earth, band);
        Ramp(s, root.Transform, wood);
        Wall(s, root.Transform, Start - 1.5f, earth);
        Wall(s, root.Transform, End, earth);
    }

    private static void Piece(Scene s, Transform parent, float x0, Material earth, Material band)
    {
        int n = (int)(PieceLength / Step) + 1;
        var surface = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float x = x0 + i * Step;
            surface[i] = new Vector2(x, Height(x));
        }

        var piece = s.CreateObject("Ground", parent);
        piece.Tag = "Ground";
        piece.AddComponent<EdgeCollider2D>().Points = surface;
        var mr = piece.AddComponent<MeshRenderer>();
        mr.Mesh = Strip("ground-earth", surface, p => p.Y, _ => Depth);
        mr.Material = earth;
        mr.SortingLayerName = "Foreground";

        var top = s.CreateObject("Sand", piece.Transform);
        var tr = top.AddComponent<MeshRenderer>();
        tr.Mesh = Strip("ground-sand", surface, p => p.Y + BandAbove, p => p.Y - BandBelow);
        tr.Material = band;
        tr.SortingLayerName = "Foreground";
        tr.SortingOrder = 1;
    }

    // A band between two heights along the surface; u follows x, v runs from 0 at the lower edge
    // to 1 at the upper one, so the strata follow the lie of the land.
    private static Mesh Strip(string name, Vector2[] surface, Func<Vector2, float> upper, Func<Vector2, float> lower)
    {
        int n = surface.Length;
        var vertices = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var triangles = new int[(n - 1) * 6];
        for (int i = 0; i < n; i++)
        {
            var p = surface[i];
            float yTop = upper(p), yBottom = lower(p);
            vertices[2 * i] = new Vector3(p.X, yTop, 0);
            vertices[2 * i + 1] = new Vector3(p.X, yBottom, 0);
            float u = p.X / TextureUnits;
            uv[2 * i] = new Vector2(u, 1f);
            uv[2 * i + 1] = new Vector2(u, 0f);
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = 2 * i, t = 6 * i;
            triangles[t] = a; triangles[t + 1] = a + 2; triangles[t + 2] = a + 1;
            triangles[t + 3] = a + 1; triangles[t + 4] = a + 2; triangles[t + 5] = a + 3;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Uv = uv, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Ramp(Scene s, Transform parent, Material wood)
    {
        var outline = new[]
        {
            new Vector2(RampStart, 0f), new Vector2(RampTop, RampHeight), new Vector2(RampTop + 0.8f, RampHeight), new Vector2(RampEnd, 0f),
        };
        var ramp = s.CreateObject("Ramp", parent);
        ramp.Tag = "Ground";
        ramp.AddComponent<PolygonCollider2D>().Points = outline;
        var mr = ramp.AddComponent<MeshRenderer>();
        mr.Mesh = Polygon("ramp", outline, 2f, RampHeight);
        mr.Material = wood;
        mr.SortingLayerName = "Foreground";
        mr.SortingOrder = 2;
    }

    private static void Wall(Scene s, Transform parent, float x, Material earth)
    {
        var outline = new[] { new Vector2(x, Depth), new Vector2(x, 6f), new Vector2(x + 1.5f, 6f), new Vector2(x + 1.5f, Depth) };
        var wall = s.CreateObject("Ground", parent);
        wall.Tag = "Ground";
        wall.AddComponent<PolygonCollider2D>().Points = outline;
        var mr = wall.AddComponent<MeshRenderer>();
        mr.Mesh = Polygon("wall", outline, TextureUnits, 0f - Depth);
        mr.Material = earth;
        mr.SortingLayerName = "Foreground";
    }

    // A convex outline as a fan, its texture mapped by world position.
    private static Mesh Polygon(string name, Vector2[] outline, float uUnits, float vUnits)
    {
        var vertices = new Vector3[outline.Length];
        var uv = new Vector2[outline.Length];
        float minY = outline.Min(p => p.Y);
        for (int i = 0; i < outline.Length; i++)
        {
            vertices[i] = new Vector3(outline[i], 0);
            uv[i] = new Vector2(outline[i].X / uUnits, (outline[i].Y - minY) / vUnits);
        }
        var triangles = new List<int>();
        for (int i = 1; i < outline.Length - 1; i++) triangles.AddRange(new[] { 0, i, i + 1 });
        var mesh = new Mesh(name) { Vertices = vertices, Uv = uv, Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    // Warm desert earth, darker with depth, with wavy strata and pebbles that wrap around the
    // left and right edges so the texture tiles along x.
    private static Texture EarthTexture()
    {
        const int w = 512, h = 1024;
        var c = new PixelCanvas(w, h);
        c.Fill(VectorPath.Rect(0, 0, w, h), Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, h),
            new GradientStop[] { new(0f, Color.FromHex("#e39a52")), new(0.35f, Color.FromHex("#c8743b")), new(1f, Color.FromHex("#7d4427")) }));
        var rng = new Random(11);
        for (int band = 0; band < 9; band++)
        {
            float y = 60 + band * 110 + rng.Next(-20, 20);
            float amp = 6 + rng.Next(0, 10), thick = 10 + rng.Next(0, 18);
            int waves = 1 + rng.Next(0, 3);
            var pb = new PathBuilder().MoveTo(0, y);
            for (int x = 0; x <= w; x += 16) pb.LineTo(x, y + amp * MathF.Sin(MathF.Tau * waves * x / w));
            for (int x = w; x >= 0; x -= 16) pb.LineTo(x, y + thick + amp * MathF.Sin(MathF.Tau * waves * x / w + 0.6f));
            c.Fill(pb.Close().Build(), Color.FromHex("#5a2e18").WithAlpha(0.16f + 0.02f * band));
        }
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Next(0, w), y = rng.Next(40, h), r = 3 + rng.Next(0, 9);
            var tone = (i % 3 == 0 ? Color.FromHex("#f2c08a") : Color.FromHex("#6b3a22")).WithAlpha(0.55f);
            foreach (float dx in new[] { -w, 0f, w }) c.Fill(VectorPath.Ellipse(x + dx, y, r * 1.3f, r), tone);
        }
        var texture = c.ToTexture("provisional-earth");
        texture.Wrap = TextureWrap.Repeat;
        return texture;
    }

    private static Texture BandTexture()
    {
        const int w = 512, h = 64;
        var c = new PixelCanvas(w, h);
        c.Fill(VectorPath.Rect(0, 0, w, h), Paint.LinearGradient(new Vector2(0, 0), new Vector2(0, h), Color.FromHex("#ffe0a0"), Color.FromHex("#e8ad5e")));
        c.Fill(VectorPath.Rect(0, 0, w, 6), Color.FromHex("#fff3d2"));
        c.Fill(VectorPath.Rect(0, h - 10, w, 10), Paint.LinearGradient(new Vector2(0, h - 10), new Vector2(0, h), Color.FromHex("#b86f36").WithAlpha(0f), Color.FromHex("#b86f36")));
        var rng = new Random(5);
        for (int i = 0; i < 90; i++)
        {
            float x = rng.Next(0, w), y = rng.Next(10, h - 12);
            foreach (float dx in new[] { -w, 0f, w }) c.Fill(VectorPath.Circle(x + dx, y, 1.5f + rng.Next(0, 2)), Color.FromHex("#c9853f").WithAlpha(0.5f));
        }
        var texture = c.ToTexture("provisional-sand");
        texture.Wrap = TextureWrap.Repeat;
        return texture;
    }

    private static Texture PlankTexture()
    {
        const int w = 256, h = 256;
        var c = new PixelCanvas(w, h);
        c.Fill(VectorPath.Rect(0, 0, w, h), Color.FromHex("#b87a43"));
        for (int i = 0; i < 4; i++)
        {
            float y = i * 64;
            c.Fill(VectorPath.Rect(0, y, w, 58), Paint.LinearGradient(new Vector2(0, y), new Vector2(0, y + 58), Color.FromHex("#d69a5c"), Color.FromHex("#a86a38")));
            c.Fill(VectorPath.Rect(0, y + 58, w, 6), Color.FromHex("#5e3519"));
            float nail = (i % 2 == 0) ? 40 : 168;
            c.Fill(VectorPath.Circle(nail, y + 29, 5), Color.FromHex("#4a4f57"));
        }
        var texture = c.ToTexture("provisional-ramp");
        texture.Wrap = TextureWrap.Repeat;
        return texture;
    }
}
