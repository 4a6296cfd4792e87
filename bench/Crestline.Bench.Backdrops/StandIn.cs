using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Areas;
using Crestline.Game.World;

namespace Crestline.Bench.Backdrops;

/// <summary>
/// A stand-in ground and car in front of the backgrounds, only so the pictures can be judged
/// behind a play layer: a band of hilly ground in the colours of the area's level ground, its rim
/// over its fill (drawn with the cycle's ground material), and a plain car body with two wheels
/// (tinted by its vehicle material).
/// </summary>
internal static class StandIn
{
    public static GameObject Build(Scene s, Area area, DayNightCycle cycle)
    {
        var top = area.Ground.Rim;
        var earth = Color.FromHex(area.Ground.BaseHex);
        var ground = s.CreateObject("Stand-in Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.SortingLayerName = "Foreground";
        r.Mesh = GroundMesh(top, earth, out var tex);
        cycle.groundMat.MainTexture = tex;
        r.Material = cycle.groundMat;

        var car = s.CreateObject("Stand-in Car");
        var body = s.CreateObject("Body", car.Transform);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.Sprite = CarSprite();
        sr.SortingLayerName = "Vehicle";
        var tint = car.AddComponent<MaterialTint>();
        tint.material = cycle.vehicleMat;
        return body;
    }

    // Ground top y at x, around the car (the car stands at 0 on a gentle crest).
    private static float GroundY(float x) => -0.42f + 0.35f * MathF.Sin((x - 37f) * 0.35f + 1.57f) - 0.35f + 0.12f * MathF.Sin(x * 1.3f);

    private static Mesh GroundMesh(Color top, Color earth, out Texture tex)
    {
        // A 1 x 2 texture: the surface colour on top, the earth below.
        tex = new Texture("stand-in ground", 1, 2);
        tex.SetPixel(0, 0, top);
        tex.SetPixel(0, 1, earth);
        tex.Filter = TextureFilter.Point;
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        for (float x = 20; x <= 56; x += 0.25f)
        {
            float y = GroundY(x);
            v.Add(new Vector3(x, y, 0)); uv.Add(new Vector2(0.5f, 0.9f));
            v.Add(new Vector3(x, y - 0.22f, 0)); uv.Add(new Vector2(0.5f, 0.9f));
            v.Add(new Vector3(x, y - 0.22f, 0)); uv.Add(new Vector2(0.5f, 0.1f));
            v.Add(new Vector3(x, -8, 0)); uv.Add(new Vector2(0.5f, 0.1f));
            int n = v.Count;
            if (n > 4)
            {
                int a = n - 8;
                tris.AddRange(new[] { a, a + 4, a + 5, a + 5, a + 1, a, a + 2, a + 6, a + 7, a + 7, a + 3, a + 2 });
            }
        }
        var mesh = new Mesh("stand-in ground") { Vertices = v.ToArray(), Uv = uv.ToArray() };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    private static Sprite CarSprite()
    {
        const float ppu = 160;
        var c = new PixelCanvas(360, 170);
        var outline = Color.FromHex("#1d1f26");
        var cab = new PathBuilder().MoveTo(95, 60).LineTo(130, 18).LineTo(230, 18).LineTo(268, 60).Close().Build();
        c.Fill(cab, Color.FromHex("#c63c32"));
        c.Fill(new PathBuilder().MoveTo(112, 58).LineTo(138, 28).LineTo(178, 28).LineTo(178, 58).Close().Build(), Color.FromHex("#a9d6ef"));
        c.Fill(new PathBuilder().MoveTo(188, 58).LineTo(188, 28).LineTo(224, 28).LineTo(250, 58).Close().Build(), Color.FromHex("#a9d6ef"));
        c.Stroke(cab, outline, 5);
        var shell = VectorPath.RoundedRect(20, 58, 320, 62, 24);
        c.Fill(shell, Color.FromHex("#e0463a"));
        c.Fill(VectorPath.RoundedRect(20, 98, 320, 22, 11), Color.FromHex("#b5352c"));
        c.Stroke(shell, outline, 5);
        foreach (float wx in new[] { 85f, 275f })
        {
            c.Fill(VectorPath.Circle(wx, 122, 42), outline);
            c.Fill(VectorPath.Circle(wx, 122, 34), Color.FromHex("#2b2d35"));
            c.Fill(VectorPath.Circle(wx, 122, 17), Color.FromHex("#c9ced6"));
        }
        return new Sprite("stand-in car", c.ToTexture("stand-in car"), ppu, new Vector2(0.5f, 0.18f));
    }
}
