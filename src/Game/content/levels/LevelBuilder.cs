using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Areas;
using Crestline.Game.Flow;
using Crestline.Game.Vehicle;
using Crestline.Game.World;
using Hillweave;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// Builds a level's object tree from its <see cref="LevelDefinition"/>: the surfaces as polygon
/// colliders that <see cref="ColliderToMesh"/> fills and outlines, water and spikes, boost and jump
/// pads, coins, decorations and the finish flag with its <see cref="EndFlagHitDetection"/>. Every
/// surface carries the name and tag the wheels and the damage model know.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// Upward force of a jump pad unless the level gives one. The pad's own default throws a car
    /// about seventy units high; this gives the first car (2,700 kg) about 9 units/s upwards in its
    /// one physics step, a hop of some four units that clears a car-length gap at speed.
    /// </summary>
    public const float DefaultJumpForce = 1_200_000f;

    /// <summary>Name of the flag's object.</summary>
    public const string FinishFlagName = "Finish Flag";

    /// <summary>Height of the flag's trigger: a car flying over the flag still finishes.</summary>
    public const float FlagTriggerHeight = 30f;

    /// <summary>
    /// One sorting layer holds surfaces, spikes (30), pads (32, arrows 33) and water (40), so these
    /// numbers alone decide what covers what among them.
    /// </summary>
    private const string Layer = "Foreground";

    /// <summary>A template named "Level 07" (for level 7) that builds <paramref name="level"/> in the look of <paramref name="area"/>.</summary>
    public static Template Template(LevelDefinition level, Area area)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(area);
        return new Template("Level " + level.Number.ToString("00", System.Globalization.CultureInfo.InvariantCulture), root => Build(root, level, area));
    }

    /// <summary>Fills <paramref name="root"/> with the level's objects.</summary>
    public static void Build(GameObject root, LevelDefinition level, Area area)
    {
        var scene = root.Scene;
        // The level's surface line, for what reads the ground's height without a physics query (the camera).
        root.AddComponent<LevelGround>().Definition = level;
        var look = LevelLook.For(area);
        var materials = new List<Material>();
        Material Mat(string name, Texture tex)
        {
            var m = new Material(name, tex) { MainTextureScale = new Vector2(1f / LevelLook.TextureSpan) };
            materials.Add(m);
            return m;
        }
        var earth = Mat("Level Earth", look.Earth);
        var ice = Mat("Level Ice", look.Ice);
        var mud = Mat("Level Mud", look.Mud);
        var deck = Mat("Level Deck", look.Deck);
        var rim = Mat("Level Rim", null);

        int order = 0;
        foreach (var s in level.Surfaces)
        {
            var (name, tag, fill, rimColor, width) = s.Kind switch
            {
                LevelDefinition.SurfaceKind.Ice => (Surfaces.Ice, Surfaces.TerrainTag, ice, LevelLook.IceRim, 0.14f),
                LevelDefinition.SurfaceKind.Mud => (Surfaces.Mud, Surfaces.TerrainTag, mud, LevelLook.MudRim, 0.14f),
                LevelDefinition.SurfaceKind.Platform => (Surfaces.Platform, "Untagged", deck, look.DeckRim, 0.16f),
                _ => ("Ground", Surfaces.GroundTag, earth, look.Rim, look.RimWidth),
            };
            Surface(scene, root, name, tag, s.Polygon(), fill, rim, rimColor, width, order++);
        }

        foreach (var a in level.Areas)
        {
            if (a.Kind == LevelDefinition.AreaKind.Water) Water(scene, root, level, a);
            else Spikes(scene, root, a);
        }

        foreach (var item in level.Items)
        {
            switch (item.Kind)
            {
                case LevelDefinition.ItemKind.Coin: Place(scene, root, Props.PropNames.LevelCoin, item.Position); break;
                case LevelDefinition.ItemKind.Decoration: Place(scene, root, item.Name, item.Position); break;
                case LevelDefinition.ItemKind.BoostPad: BoostPad(scene, root, item.Position); break;
                case LevelDefinition.ItemKind.JumpPad:
                {
                    var pad = Place(scene, root, Props.PropNames.JumpPad, item.Position);
                    var spring = pad?.GetComponentInChildren<JumpPad>(includeInactive: true);
                    if (spring != null) spring.jumpForce = item.Force > 0 ? item.Force : DefaultJumpForce;
                    break;
                }
            }
        }

        if (level.Finish is Vector2 flagAt) FinishFlag(scene, root, flagAt);

        // Night darkens the level's ground with the rest of the world.
        var mirror = root.AddComponent<MaterialMirror>();
        mirror.followGround = true;
        mirror.targets.AddRange(materials);
    }

    private static void Surface(Scene scene, GameObject root, string name, string tag, Vector2[] polygon, Material fill, Material rim, Color rimColor, float rimWidth, int order)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Tag = tag;
        go.AddComponent<PolygonCollider2D>().Points = polygon;
        // Left empty on purpose: ColliderToMesh fills it from the polygon, and LevelCheck later
        // reads it to compare triangles with points.
        go.AddComponent<MeshFilter>();
        var mr = go.AddComponent<MeshRenderer>();
        mr.Material = fill;
        mr.SortingLayerName = Layer;
        // Each surface takes two numbers, fill then rim: surface 0 gets 0 and 1, surface 1 gets 2
        // and 3. A rim therefore lies over its own fill but under the next surface.
        mr.SortingOrder = order * 2;
        var line = go.AddComponent<LineRenderer>();
        line.Material = rim;
        line.StartColor = line.EndColor = rimColor;
        line.StartWidth = line.EndWidth = rimWidth;
        line.SortingLayerName = Layer;
        line.SortingOrder = order * 2 + 1;
        var toMesh = go.AddComponent<ColliderToMesh>();
        toMesh.isWorldSpaceUV = true;
        toMesh.outline = ColliderToMesh.Outline.Closed;
        // The rim sits mostly inside the ground, so wheels roll on its upper edge.
        toMesh.lineYOffset = -rimWidth * 0.35f;
    }

    private static void Water(Scene scene, GameObject root, LevelDefinition level, LevelDefinition.Area a)
    {
        // Down to the lowest ground under the pool, so the whole dip is wet.
        float bottom = a.Y - 1f;
        // Samples the highest surface every half unit and skips gaps, where the height is null.
        // With the water level at 5 and a dip down to 2, bottom goes from 4 to 1.8, giving a box
        // 3.2 high centred at 3.4.
        for (float x = a.X0; x <= a.X1; x += 0.5f)
        {
            var h = level.SurfaceAt(x);
            if (h != null) bottom = MathF.Min(bottom, h.Value - 0.2f);
        }
        var size = new Vector2(a.X1 - a.X0, a.Y - bottom);
        var go = Box(scene, root, Surfaces.Water, new Vector2((a.X0 + a.X1) / 2, (a.Y + bottom) / 2), size, LevelLook.WaterColor, trigger: true, order: 40);
        go.Tag = "Untagged";
    }

    private static void Spikes(Scene scene, GameObject root, LevelDefinition.Area a)
    {
        const float height = 0.45f, tooth = 0.5f;
        var go = scene.CreateObject("Spikes", root.Transform);
        go.Tag = Surfaces.SpikesTag;
        float width = a.X1 - a.X0;
        // The object sits at the left end of the bed, so the teeth run from 0 to width in local
        // space and the collider needs an offset of half its size.
        go.Transform.LocalPosition = new Vector3(a.X0, a.Y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        box.Offset = new Vector2(width / 2, height / 2);

        // Rounds to whole teeth and stretches them to fit: a width of 2.2 gives 4 teeth of 0.55.
        // The minimum of one keeps a very narrow bed from dividing by zero.
        int teeth = Math.Max(1, (int)MathF.Round(width / tooth));
        float step = width / teeth;
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var tris = new List<int>();
        // A dark footing strip, then the teeth, lit on their left faces.
        AddQuad(verts, colors, tris, new Vector2(0, -0.3f), new Vector2(width, 0.12f), LevelLook.SpikeShade);
        for (int i = 0; i < teeth; i++)
        {
            float x0 = i * step, x1 = x0 + step, xm = (x0 + x1) / 2;
            int b = verts.Count;
            // The middle vertices are doubled so each half of a tooth keeps its own flat colour.
            // The tips end at 0.55, a little above the collider's top at 0.45.
            verts.Add(new Vector3(x0, 0.05f, 0)); verts.Add(new Vector3(xm, height + 0.1f, 0)); verts.Add(new Vector3(xm, 0.05f, 0));
            verts.Add(new Vector3(xm, 0.05f, 0)); verts.Add(new Vector3(xm, height + 0.1f, 0)); verts.Add(new Vector3(x1, 0.05f, 0));
            colors.AddRange(new[] { LevelLook.SpikeColor, LevelLook.SpikeColor, LevelLook.SpikeColor, LevelLook.SpikeShade, LevelLook.SpikeShade, LevelLook.SpikeShade });
            tris.AddRange(new[] { b, b + 1, b + 2, b + 3, b + 4, b + 5 });
        }
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = new Mesh("Spikes") { Vertices = verts.ToArray(), Uv = new Vector2[verts.Count], Colors = colors.ToArray(), Triangles = tris.ToArray() };
        mr.Material = new Material("Spikes");
        mr.SortingLayerName = Layer;
        mr.SortingOrder = 30;
    }

    private static void BoostPad(Scene scene, GameObject root, Vector2 foot)
    {
        var size = new Vector2(3f, 0.12f);
        // Box wants a centre, so half the thickness is added to stand the plate on its foot. It is
        // solid, not a trigger, so wheels roll on it.
        var go = Box(scene, root, Surfaces.BoostPad, foot + new Vector2(0, size.Y / 2), size, LevelLook.BoostColor, trigger: false, order: 32);
        // Three arrows pointing the way, drawn just in front of the plate.
        var arrows = scene.CreateObject("Arrows", go.Transform);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Positions are relative to the plate's centre: the arrows start at -0.9, -0.2 and
            // 0.5, and the last tip at 0.95 stays within the plate's half-length of 1.5.
            float x = -0.9f + i * 0.7f;
            int b = verts.Count;
            verts.Add(new Vector3(x, 0.1f, 0)); verts.Add(new Vector3(x + 0.45f, 0.2f, 0)); verts.Add(new Vector3(x, 0.3f, 0));
            // The order runs clockwise, as in AddQuad and the spikes; keep it the same when adding
            // shapes.
            tris.AddRange(new[] { b, b + 2, b + 1 });
        }
        var mr = arrows.AddComponent<MeshRenderer>();
        mr.Mesh = new Mesh("Boost Arrows") { Vertices = verts.ToArray(), Uv = new Vector2[verts.Count], Triangles = tris.ToArray() };
        mr.Material = new Material("Boost Arrows", null, LevelLook.BoostArrow);
        mr.SortingLayerName = Layer;
        mr.SortingOrder = 33;
    }

    private static void FinishFlag(Scene scene, GameObject root, Vector2 foot)
    {
        var go = scene.CreateObject(FinishFlagName, root.Transform);
        // The sprite's pivot is at the foot of the pole, so the object goes exactly on the finish
        // point.
        go.Transform.LocalPosition = new Vector3(foot, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = FinishFlagArt.Sprite;
        sr.SortingLayerName = "Default";
        sr.SortingOrder = 5;
        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(1f, FlagTriggerHeight);
        // Shifts the box up by 14, so it spans from 1 below the foot to 29 above it.
        trigger.Offset = new Vector2(0, FlagTriggerHeight / 2 - 1f);
        go.AddComponent<EndFlagHitDetection>();
    }

    private static GameObject Place(Scene scene, GameObject root, string template, Vector2 at)
    {
        // An unknown name is logged and skipped so the rest of the level still builds; callers
        // must accept null.
        if (!scene.Templates.TryGetValue(template, out var t))
        {
            scene.Log.Log($"Level: no template named '{template}'; nothing placed at {at}");
            return null;
        }
        return scene.Instantiate(t, new Vector3(at, 0), 0f, root.Transform);
    }

    private static GameObject Box(Scene scene, GameObject root, string name, Vector2 centre, Vector2 size, Color color, bool trigger, int order)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Transform.LocalPosition = new Vector3(centre, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var tris = new List<int>();
        // Starting at minus half the size centres the quad on the object, which makes it match the
        // collider exactly.
        AddQuad(verts, colors, tris, -size / 2, size, color);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = new Mesh(name) { Vertices = verts.ToArray(), Uv = new Vector2[4], Triangles = tris.ToArray() };
        mr.Material = new Material(name, null, color);
        mr.SortingLayerName = Layer;
        mr.SortingOrder = order;
        return go;
    }

    private static void AddQuad(List<Vector3> verts, List<Color> colors, List<int> tris, Vector2 min, Vector2 size, Color color)
    {
        // Indices count from the vertices already in the list, so quads can be appended to a
        // larger mesh: with 4 present, the triangles are 4, 5, 6 and 6, 7, 4.
        int b = verts.Count;
        verts.Add(new Vector3(min.X, min.Y, 0));
        verts.Add(new Vector3(min.X, min.Y + size.Y, 0));
        verts.Add(new Vector3(min.X + size.X, min.Y + size.Y, 0));
        verts.Add(new Vector3(min.X + size.X, min.Y, 0));
        for (int i = 0; i < 4; i++) colors.Add(color);
        tris.AddRange(new[] { b, b + 1, b + 2, b + 2, b + 3, b + 0 });
    }
}
