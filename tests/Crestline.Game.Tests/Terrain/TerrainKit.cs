/*
 * Builds the rules, settings and scenes that the terrain tests start from, and holds their
 * geometry checks. Rule makes one terrain rule and Record wraps rules into full settings, which go
 * to one of two entry points. Manager gives a bare TerrainManager that generates only when the
 * test calls it; Streaming gives a displayer that runs its own passes in front of a camera. The
 * class keeps no state, so tests share nothing through it, but Manager does write the displayer
 * into the settings it is handed.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Hillweave;

namespace Crestline.Game.Tests.Terrain;

/// <summary>Small rule lists, records and scenes for the ground's tests.</summary>
internal static class TerrainKit
{
    public const float Depth = 5f;

    /// <summary>
    /// The defaults describe a level line: both heights are 0 and the key spacing is exactly 5. A
    /// caller that asks for TerrainLength.Fixed must pass ruleLength too, since it defaults to 0.
    /// </summary>
    public static TerrainRule Rule(TerrainStyle style = TerrainStyle.Repeated, TerrainLength length = TerrainLength.Infinite,
        float minH = 0, float maxH = 0, float minS = 5, float maxS = 5, float spacing = 1, float ruleLength = 0, float mesh = 20,
        float angle = 0, bool allowAll = true, int prefabRules = 8)
    {
        var rule = new TerrainRule
        {
            SelectedTerrainStyle = style, SelectedTerrainLength = length,
            MinimumKeyVertexHeight = minH, MaximumKeyVertexHeight = maxH,
            MinimumKeyVertexSpacing = minS, MaximumKeyVertexSpacing = maxS,
            CalculatedVertexSpacing = spacing, RuleLength = ruleLength, MeshLength = mesh, Angle = angle,
        };
        // Entries run from index 0 to prefabRules - 1, so up to eight placement rules are allowed
        // without the caller listing them. With allowAll false the list stays as TerrainRule
        // created it.
        if (allowAll)
            for (int i = 0; i < prefabRules; i++) rule.AllowedPrefabs.Add(new AllowedPrefabRule { Name = $"rule {i}", Index = i, Allowed = true });
        return rule;
    }

    /// <summary>A flat line from the start, vertices one unit apart, pieces of 20.</summary>
    public static TerrainRule Flat(float angle = 0) => Rule(minS: 5, maxS: 5, spacing: 1, mesh: 20, angle: angle);

    /// <summary>A record with every plane drawn and a textured material for each.</summary>
    public static Settings Record(params TerrainRule[] rules) => new()
    {
        Rules = rules.ToList(),
        MainMaterial = new Material("front", new Texture("front", 64, 32)), MainMaterialXTiling = 2, MainMaterialYTiling = 4,
        TopMaterial = new Material("top", new Texture("top", 32, 16)), TopMaterialXTiling = 1, TopMaterialYTiling = 2,
        DetailMaterial = new Material("detail", new Texture("detail", 16, 8)), DetailMaterialXTiling = 1, DetailMaterialYTiling = 1,
        MainPlaneHeight = Depth, TopPlaneHeight = 0.5f, DetailPlaneHeight = 1f,
        MainPlaneFollowTerrainCurve = true, DetailPlaneFollowTerrainCurve = false,
        DrawTopMeshCollider = true, DrawTopMeshRenderer = true, DrawDetailMeshRenderer = true, Use2DCollider = true,
        CornerMeshWidth = 1f, DetailPlaneOffset = TerrainDisplayer.DetailOffset,
        physicsMaterial2D = new PhysicsMaterial2D("ground", 1f, 0f),
    };

    /// <summary>A scene with a main camera and an idle displayer object "Hillweave" (no rules, so it streams nothing).</summary>
    public static (Scene scene, TerrainDisplayer displayer) IdleScene(int seed = 3)
    {
        var scene = new Scene(EngineServices.CreateDefault(seed));
        MainCamera(scene, 0);
        var go = scene.CreateObject(TerrainDisplayer.ObjectName);
        // Added without Configure, so its rules are unset and it starts no passes that could mix
        // with a test's own Generate calls.
        var d = go.AddComponent<TerrainDisplayer>();
        return (scene, d);
    }

    /// <summary>A terrain manager over <paramref name="s"/> in an idle scene.</summary>
    public static (Scene scene, TerrainManager manager) Manager(Settings s, int seed = 3)
    {
        var (scene, d) = IdleScene(seed);
        // The manager hangs its root under this displayer's object, so the settings must name it
        // before anything is generated.
        s.terrainDisplayer = d;
        // The fixed seed keeps random heights and spacings the same from run to run.
        return (scene, new TerrainManager(s, new RandomSource(seed)));
    }

    /// <summary>A scene with a main camera at x and a displayer streaming <paramref name="s"/>'s authored values from <paramref name="start"/>.</summary>
    public static (Scene scene, TerrainDisplayer displayer, Camera camera) Streaming(Settings s, Vector3 start = default, float cameraX = 0, int seed = 3)
    {
        var scene = new Scene(EngineServices.CreateDefault(seed));
        var cam = MainCamera(scene, cameraX);
        var d = new TerrainDisplayer();
        // Settings must be in place before the component joins the scene, because creation already
        // runs the setup, which reads the rules.
        d.Configure(s);
        scene.Build(b =>
        {
            var go = b.CreateObject(TerrainDisplayer.ObjectName);
            // Set before the component is added, since the ground begins at this position.
            go.Transform.Position = start;
            go.AddComponent(d);
        });
        return (scene, d, cam);
    }

    public static Camera MainCamera(Scene scene, float x)
    {
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(x, 1, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 3.7f;
        return cam;
    }

    /// <summary>
    /// The camera stands at z = -10, so a depth of 10 measures the edge on the plane z = 0, where
    /// the ground line starts.
    /// </summary>
    public static float RightEdge(Camera cam) => cam.ViewportToWorldPoint(new Vector3(1, 0, 10)).X;
    public static float LeftEdge(Camera cam) => cam.ViewportToWorldPoint(new Vector3(0, 0, 10)).X;

    /// <summary>The ground line's y at x, between its vertices.</summary>
    public static float GroundY(IReadOnlyList<Vector3> line, float x)
    {
        // Expects vertices in ascending x. Starting at 1 gives each vertex looked at a
        // predecessor.
        for (int i = 1; i < line.Count; i++)
        {
            // Stops at the first vertex at or right of x, which closes the segment containing it.
            if (line[i].X < x) continue;
            var a = line[i - 1]; var b = line[i];
            // Linear interpolation: between (0, 0) and (5, 2), x = 3 gives 2 × 3 ÷ 5 = 1.2. The
            // equality test avoids dividing by zero on a vertical step.
            return b.X == a.X ? b.Y : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        }
        // Reached when x lies beyond the last vertex or the line has fewer than two.
        throw new ArgumentOutOfRangeException(nameof(x), $"No ground at x = {x}.");
    }

    /// <summary>
    /// The tolerance bounds the distance between the points, not each coordinate. A NaN coordinate
    /// fails too, as its comparison is false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f, string what = null) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what ?? "vertex"}: {actual} instead of {expected}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f, string what = null) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"{what ?? "point"}: {actual} instead of {expected}");

    /// <summary>Signed area of a triangle: negative when wound clockwise (x right, y up).</summary>
    public static float SignedArea(Vector3 a, Vector3 b, Vector3 c) => ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
}
