using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

/// <summary>
/// A day-night cycle on its own: the six layer objects with their own materials, named one-pixel
/// pictures for every field (so a test can say which picture shows where), the two foreground
/// materials and a light-mask template. Nothing is drawn.
/// </summary>
internal sealed class CycleRig
{
    public static readonly string[] Times = { "Dawn", "Day", "Dusk", "Night" };

    public Scene Scene { get; }
    public DayNightCycle Cycle { get; }
    /// <summary>The vehicle body the light mask rides on; null for a rig without one.</summary>
    public GameObject Body { get; }
    public Dictionary<string, Texture> Pictures { get; } = new();

    public CycleRig(float maxTime = 10000f, bool withBody = true)
    {
        Scene = new Scene();
        Scene.Log.WriteToConsole = false;
        DayNightCycle cycle = null;
        GameObject body = null;
        Scene.Build(s =>
        {
            var root = s.CreateObject("Parallax");
            cycle = root.AddComponent<DayNightCycle>();
            cycle.maxTime = maxTime;
            cycle.bg0 = Layer(s, root, "bg0"); cycle.bg1 = Layer(s, root, "bg1"); cycle.bg2 = Layer(s, root, "bg2");
            cycle.bg0Clone = Layer(s, root, "bg0Clone"); cycle.bg1Clone = Layer(s, root, "bg1Clone"); cycle.bg2Clone = Layer(s, root, "bg2Clone");
            (cycle.bg0Dawn, cycle.bg0Day, cycle.bg0Dusk, cycle.bg0Night) = (P("bg0Dawn"), P("bg0Day"), P("bg0Dusk"), P("bg0Night"));
            foreach (var area in cycle.areas.All) cycle.SetAreaPictures(area, AreaSet(area.Key));
            var desert = AreaSet("Desert");
            (cycle.bg1Dawn, cycle.bg1Day, cycle.bg1Dusk, cycle.bg1Night, cycle.bg2Dawn, cycle.bg2Day, cycle.bg2Dusk, cycle.bg2Night)
                = (desert[0], desert[1], desert[2], desert[3], desert[4], desert[5], desert[6], desert[7]);
            cycle.currentArea = TestAreas.Of("Desert");
            cycle.vehicleMat = new Material("vehicle");
            cycle.groundMat = new Material("ground");
            cycle.darkModeLightMaskPrefab = new Template("Light Mask", m => m.AddComponent<SpriteRenderer>());
            if (withBody)
            {
                var car = s.CreateObject("Car");
                car.Transform.Position = new Vector3(10, 2, 0);
                body = s.CreateObject("Body", car.Transform);
            }
        });
        Cycle = cycle;
        Body = body;
    }

    /// <summary>The named picture (made on first use): "bg0Day", "bg1NightSnow" and so on.</summary>
    public Texture P(string name)
    {
        if (!Pictures.TryGetValue(name, out var t)) Pictures[name] = t = new Texture(name, 1, 1);
        return t;
    }

    /// <summary>The eight pictures of an area in field order.</summary>
    public Texture[] AreaSet(string area)
    {
        var list = new List<Texture>();
        foreach (var layer in new[] { 1, 2 })
            foreach (var time in Times) list.Add(P($"bg{layer}{time}{area}"));
        return list.ToArray();
    }

    public Material Front(int layer) => Renderer(layer, clone: false).Material;
    public Material Back(int layer) => Renderer(layer, clone: true).Material;

    /// <summary>Names of the pictures on the front and back copies of all three layers, e.g. "bg0Day bg1DayDesert bg2DayDesert".</summary>
    public string FrontPictures => string.Join(" ", Enumerable.Range(0, 3).Select(l => Front(l).MainTexture?.Name));
    public string BackPictures => string.Join(" ", Enumerable.Range(0, 3).Select(l => Back(l).MainTexture?.Name));

    private MeshRenderer Renderer(int layer, bool clone) => Scene.Find($"bg{layer}{(clone ? "Clone" : "")}").GetComponent<MeshRenderer>();

    private static GameObject Layer(Scene s, GameObject root, string name)
    {
        var go = s.CreateObject(name, root.Transform);
        go.AddComponent<MeshRenderer>().Material = new Material(name + "Mat");
        return go;
    }

    /// <summary>Runs <paramref name="frames"/> frames (the first one also runs the start steps).</summary>
    public void Frames(int frames) => Scene.Step(frames);
}
