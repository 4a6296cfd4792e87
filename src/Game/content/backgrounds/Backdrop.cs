#nullable enable
using System.Numerics;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Areas;
using Crestline.Game.World;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// Builds the backgrounds into a scene: the object "Parallax" (with the <see cref="DayNightCycle"/>)
/// under the camera, so it moves and turns with it, and under it the six layer objects, back copy
/// and front copy of the sky, the far hills and the near hills, all in the "Background" sorting
/// layer behind everything else. The far and near layers carry a <see cref="ParallaxScroll"/>
/// each; give them the vehicle body with <see cref="FollowVehicle"/> (the roster does so at each
/// spawn). The pictures start as the endless road's area at dawn.
/// </summary>
public static class Backdrop
{
    /// <summary>Name of the object that holds the day-night cycle.</summary>
    public const string ObjectName = "Parallax";

    /// <summary>Name of the template of the dark mode's light mask.</summary>
    public const string LightMaskName = "Dark Mode Light Mask";

    /// <summary>Builds the backgrounds in front of <paramref name="camera"/> and returns their cycle.</summary>
    /// <param name="pictures">Where the pictures come from; <see cref="BackdropPictures.Shared"/> when null.</param>
    /// <param name="areas">The areas the backgrounds can show; <see cref="AreaCatalogue.Standard"/> when null.</param>
    public static DayNightCycle Build(Scene scene, Camera camera, BackdropPictures? pictures = null, AreaCatalogue? areas = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.Scene != scene) throw new ArgumentException("The camera belongs to another scene.", nameof(camera));
        pictures ??= BackdropPictures.Shared;
        areas ??= AreaCatalogue.Standard;
        // The pictures are made when first drawn (a window's start makes the first ones ahead, see StartupWarmUp).
        var first = areas.Endless;
        var eight = pictures.LoadArea(first);

        scene.BeginBatch();
        try
        {
            var root = scene.CreateObject(ObjectName, camera.Transform);
            root.Transform.LocalPosition = Vector3.Zero;
            var framing = root.AddComponent<BackdropFraming>();
            framing.camera = camera;
            framing.referenceSize = BackdropLayout.ReferenceSize;

            var skyMesh = LayerMesh("sky", BackdropLayout.SkyBottom, BackdropLayout.SkyTop, BackdropLayout.SkyHeight,
                BackdropLayout.SkyWidth / BackdropLayout.SkyPixelsPerUnit, 0.5f, skirtBottom: null);
            var farMesh = LayerMesh("far hills", BackdropLayout.FarBottom, BackdropLayout.FarTop, BackdropLayout.FarHeight,
                BackdropLayout.FarWorldWidth, 0f, BackdropLayout.SkirtBottom);
            var nearMesh = LayerMesh("near hills", BackdropLayout.NearBottom, BackdropLayout.NearTop, BackdropLayout.NearHeight,
                BackdropLayout.NearWorldWidth, 0f, BackdropLayout.SkirtBottom);

            var cycle = root.AddComponent<DayNightCycle>();
            cycle.bg0Clone = Layer(scene, root, "bg0Clone", skyMesh, BackdropLayout.SkyDepth, -600);
            cycle.bg0 = Layer(scene, root, "bg0", skyMesh, BackdropLayout.SkyDepth, -500);
            cycle.bg1Clone = Layer(scene, root, "bg1Clone", farMesh, BackdropLayout.FarDepth, -400, BackdropLayout.FarScrollSpeed);
            cycle.bg1 = Layer(scene, root, "bg1", farMesh, BackdropLayout.FarDepth, -300, BackdropLayout.FarScrollSpeed);
            cycle.bg2Clone = Layer(scene, root, "bg2Clone", nearMesh, BackdropLayout.NearDepth, -200, BackdropLayout.NearScrollSpeed);
            cycle.bg2 = Layer(scene, root, "bg2", nearMesh, BackdropLayout.NearDepth, -100, BackdropLayout.NearScrollSpeed);

            cycle.bg0Dawn = pictures.Sky(TimeOfDay.Dawn);
            cycle.bg0Day = pictures.Sky(TimeOfDay.Day);
            cycle.bg0Dusk = pictures.Sky(TimeOfDay.Dusk);
            cycle.bg0Night = pictures.Sky(TimeOfDay.Night);
            cycle.areas = areas;
            cycle.SetAreaPictures(first, eight);
            (cycle.bg1Dawn, cycle.bg1Day, cycle.bg1Dusk, cycle.bg1Night, cycle.bg2Dawn, cycle.bg2Day, cycle.bg2Dusk, cycle.bg2Night)
                = (eight[0], eight[1], eight[2], eight[3], eight[4], eight[5], eight[6], eight[7]);
            cycle.currentArea = first;
            cycle.areaPictures = pictures;

            cycle.vehicleMat = new Material("Vehicle Light");
            cycle.groundMat = new Material("Ground Light");
            cycle.darkModeLightMaskPrefab = LightMaskTemplate();
            return cycle;
        }
        finally
        {
            scene.EndBatch();
        }
    }

    /// <summary>
    /// Switches the layer 1 and 2 pictures to <paramref name="area"/> and restarts the cycle at
    /// dawn; see <see cref="DayNightCycle.SwapTextures"/>.
    /// </summary>
    public static void SetGroundType(Scene scene, Area area)
    {
        var cycle = Cycle(scene, nameof(SetGroundType));
        cycle?.SwapTextures(area);
    }

    /// <summary>Points the four scrolling layers at <paramref name="body"/> (the vehicle's "Body").</summary>
    public static void FollowVehicle(Scene scene, GameObject body)
    {
        var cycle = Cycle(scene, nameof(FollowVehicle));
        if (cycle == null) return;
        foreach (var scroll in cycle.GameObject.GetComponentsInChildren<ParallaxScroll>(includeInactive: true)) scroll.vehicle = body;
    }

    /// <summary>The cycle on the scene's "Parallax" object, or null (logged) when there is none.</summary>
    public static DayNightCycle? Cycle(Scene scene, string? caller = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cycle = scene.Find(ObjectName)?.GetComponent<DayNightCycle>();
        if (cycle == null) scene.Log.Log($"{caller ?? "Backdrop"}: no {ObjectName} object with a DayNightCycle in the scene");
        return cycle;
    }

    private static GameObject Layer(Scene scene, GameObject root, string name, Mesh mesh, float depth, int order, float? scrollSpeed = null)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, depth);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name + "Mat");
        renderer.SortingLayerName = "Background";
        renderer.SortingOrder = order;
        if (scrollSpeed is float speed) go.AddComponent<ParallaxScroll>().scrollSpeed = speed;
        return go;
    }

    /// <summary>
    /// A quad from <paramref name="bottom"/> to <paramref name="top"/> across the layer's width with the
    /// picture repeating every <paramref name="pictureWidth"/> units, and below it, down to
    /// <paramref name="skirtBottom"/>, a skirt in the colour of the picture's bottom row.
    /// </summary>
    private static Mesh LayerMesh(string name, float bottom, float top, int pictureHeight, float pictureWidth, float uAtCentre, float? skirtBottom)
    {
        float hw = BackdropLayout.HalfWidth;
        float u0 = uAtCentre - hw / pictureWidth, u1 = uAtCentre + hw / pictureWidth;
        // Half a texel in from the top and bottom rows: the sampler wraps in v too, and must not blend the two edges.
        float v0 = 0.5f / pictureHeight, v1 = 1f - 0.5f / pictureHeight;
        var vertices = new List<Vector3> { new(-hw, bottom, 0), new(-hw, top, 0), new(hw, top, 0), new(hw, bottom, 0) };
        var uv = new List<Vector2> { new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0) };
        var triangles = new List<int> { 0, 1, 2, 2, 3, 0 };
        if (skirtBottom is float sb)
        {
            vertices.AddRange(new Vector3[] { new(-hw, sb, 0), new(-hw, bottom, 0), new(hw, bottom, 0), new(hw, sb, 0) });
            uv.AddRange(new Vector2[] { new(u0, v0), new(u0, v0), new(u1, v0), new(u1, v0) });
            triangles.AddRange(new[] { 4, 5, 6, 6, 7, 4 });
        }
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Uv = uv.ToArray() };
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    private static Template LightMaskTemplate()
    {
        var sprite = PictureCache.Shared.GetSprite("backdrop/light-mask", LightMaskPicture.Create);
        return new Template(LightMaskName, root =>
        {
            var sr = root.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingLayerName = "Effects";
            sr.SortingOrder = 1000;
        });
    }
}
