using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Content.TestTrack;

/// <summary>
/// A straight course to drive and tune on: flat ground, a jump ramp, a pool of water, a mud
/// patch, a sheet of ice, a boost pad, a 25° climb with a 2 m drop at its far end, and a bed of
/// spikes at the finish. Every surface carries the name or tag the wheels and the damage model
/// recognise. Starts at x = 0; the flat ground's top is at <see cref="GroundY"/>, where every
/// ground of the game starts, so vehicles spawn onto it.
/// </summary>
public static class TestTrack
{
    /// <summary>Where each feature starts, in world units along x.</summary>
    public static class Marks
    {
        public const float RampStart = 40f;
        public const float WaterStart = 80f;
        public const float MudStart = 110f;
        public const float IceStart = 135f;
        public const float BoostPad = 165f;
        public const float SlopeStart = 190f;
        public const float SlopeDegrees = 25f;
        public const float SlopeLength = 20f;
        public const float DropX = 230f;
        public const float SpikesStart = 290f;
        public const float End = 320f;
    }

    /// <summary>Height of the flat ground's top.</summary>
    public const float GroundY = 0f;

    private const float Depth = 6f;

    public static GameObject Build(Scene scene, Transform parent = null)
    {
        var root = scene.CreateObject("Test Track", parent);
        root.Transform.LocalPosition = new Vector3(0, GroundY, 0);
        var earth = Mat("earth", "#7b5a3c", "#6a4c31");
        var grass = Mat("grass", "#69b34c", "#5a9c40");

        // Flat run-up and the ramp.
        Ground(scene, root, "Ground", Surfaces.GroundTag, grass, (-60, 0), (Marks.RampStart, 0), (Marks.RampStart + 8, 2.2f), (Marks.RampStart + 9, 2.2f), (Marks.RampStart + 9, 0), (Marks.WaterStart, 0));

        // Water: a dip with a trigger area filling it.
        float w0 = Marks.WaterStart, w1 = Marks.MudStart - 10;
        Ground(scene, root, "Ground", Surfaces.GroundTag, earth, (w0, 0), (w0 + 3, -1.2f), (w1 - 3, -1.2f), (w1, 0), (Marks.MudStart, 0));
        Area(scene, root, Surfaces.Water, new Vector2((w0 + w1) / 2, -0.55f), new Vector2(w1 - w0, 1.3f), Color.FromHex("#3a8fd8").WithAlpha(0.55f), trigger: true);

        // Mud and ice are ground pieces of their own, recognised by name.
        Ground(scene, root, Surfaces.Mud, Surfaces.TerrainTag, Mat("mud", "#5b3f2a", "#4a3322"), (Marks.MudStart, 0), (Marks.IceStart, 0));
        Ground(scene, root, Surfaces.Ice, Surfaces.TerrainTag, Mat("ice", "#cfeeff", "#a9dcf5"), (Marks.IceStart, 0), (Marks.BoostPad - 5, 0));
        Ground(scene, root, "Ground", Surfaces.GroundTag, grass, (Marks.BoostPad - 5, 0), (Marks.SlopeStart, 0));

        // The boost pad sits on the ground as a thin plate.
        Area(scene, root, Surfaces.BoostPad, new Vector2(Marks.BoostPad + 1.5f, 0.05f), new Vector2(3f, 0.1f), Color.FromHex("#ffb52e"), trigger: false);

        // The 25° climb, a plateau, then a 2 m (2.63 unit) drop back to a lower flat.
        float rise = Marks.SlopeLength * MathF.Tan(Marks.SlopeDegrees * MathF.PI / 180f);
        float top = Marks.SlopeStart + Marks.SlopeLength;
        Ground(scene, root, "Ground", Surfaces.GroundTag, grass, (Marks.SlopeStart, 0), (top, rise), (Marks.DropX, rise), (Marks.DropX, rise - 2.63f), (Marks.SpikesStart, rise - 2.63f));

        // Spikes at the end: anything that touches them is wrecked.
        float sy = rise - 2.63f;
        Area(scene, root, "Spikes", new Vector2(Marks.SpikesStart + 4, sy + 0.2f), new Vector2(8, 0.4f), Color.FromHex("#9aa3ad"), trigger: false, tag: Surfaces.SpikesTag);
        Ground(scene, root, "Ground", Surfaces.GroundTag, earth, (Marks.SpikesStart, sy), (Marks.End, sy), (Marks.End, sy + 6));
        return root;
    }

    private static void Ground(Scene scene, GameObject root, string name, string tag, Material mat, params (float x, float y)[] line)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Tag = tag;
        var pts = new Vector2[line.Length];
        for (int i = 0; i < line.Length; i++) pts[i] = new Vector2(line[i].x, line[i].y);
        go.AddComponent<EdgeCollider2D>().Points = pts;

        // A band from the top line down to a fixed depth, textured along its length.
        var verts = new Vector3[pts.Length * 2];
        var uv = new Vector2[pts.Length * 2];
        var tris = new List<int>();
        for (int i = 0; i < pts.Length; i++)
        {
            verts[2 * i] = new Vector3(pts[i].X, -Depth, 0);
            verts[2 * i + 1] = new Vector3(pts[i].X, pts[i].Y, 0);
            uv[2 * i] = new Vector2(pts[i].X / 4f, 0);
            uv[2 * i + 1] = new Vector2(pts[i].X / 4f, (pts[i].Y + Depth) / 4f);
            if (i > 0) tris.AddRange(new[] { 2 * i - 2, 2 * i - 1, 2 * i + 1, 2 * i + 1, 2 * i, 2 * i - 2 });
        }
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = new Mesh(name) { Vertices = verts, Uv = uv, Triangles = tris.ToArray() };
        mr.Material = mat;
        mr.SortingLayerName = "Foreground";
    }

    private static void Area(Scene scene, GameObject root, string name, Vector2 centre, Vector2 size, Color color, bool trigger, string tag = "Untagged")
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Tag = tag;
        go.Transform.LocalPosition = new Vector3(centre, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = new Mesh(name)
        {
            Vertices = new[] { new Vector3(-size.X / 2, -size.Y / 2, 0), new Vector3(-size.X / 2, size.Y / 2, 0), new Vector3(size.X / 2, size.Y / 2, 0), new Vector3(size.X / 2, -size.Y / 2, 0) },
            Uv = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
            Triangles = new[] { 0, 1, 2, 2, 3, 0 },
        };
        mr.Material = new Material(name, null, color);
        mr.SortingLayerName = "Foreground";
        mr.SortingOrder = trigger ? 5 : 1;
    }

    /// <summary>A small tileable texture: two tones in soft horizontal strata with grain.</summary>
    private static Material Mat(string name, string baseHex, string shadeHex)
    {
        const int size = 128;
        var canvas = new PixelCanvas(size, size);
        canvas.Clear(Color.FromHex(baseHex));
        for (int i = 0; i < 4; i++)
            canvas.Fill(VectorPath.Rect(0, i * 32 + 12, size, 6), Color.FromHex(shadeHex));
        canvas.Grain(0.05f, seed: name.Length);
        var tex = canvas.ToTexture("track-" + name);
        tex.Wrap = TextureWrap.Repeat;
        return new Material(name, tex);
    }
}
