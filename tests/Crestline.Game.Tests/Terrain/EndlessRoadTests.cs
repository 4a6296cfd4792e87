/*
 * Streams the endless road past a camera and checks what a driver would meet: the order and length
 * of the areas, their ground materials, friction and decorations, and how later laps get harder.
 * Drive does the streaming. It moves the camera in steps, ticks the scene and folds the samples
 * into one Stretch for each run of the same area. One test reads those stretches afterwards, while
 * another hooks into each frame to inspect the live pieces and copies. The remaining tests need no
 * scene and compare rule lists or ask the road directly for the area of a lap.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Endless;
using Crestline.Game.Content.Props;
using Crestline.Game.World;
using Hillweave;

namespace Crestline.Game.Tests.Terrain;

/// <summary>The endless road through its areas: where each begins, how long it lasts, what it wears and what stands along it.</summary>
public class EndlessRoadTests
{
    /// <summary>
    /// The factor turns units into hundredths of a km, so a hundred of those divided by it gives
    /// the units in one km.
    /// </summary>
    private const float UnitsPerKm = 100f / Crestline.Game.Run.RaceStats.UnitsToHundredthsKm;

    /// <summary>
    /// To is the last sample seen in the area, so a stretch can measure up to one camera step
    /// shorter than the ground really is. Rise is the larger height change found 5 and 20 units
    /// after From.
    /// </summary>
    private sealed record Stretch(string Area, float From, float To, string RuleThere, float Rise);

    // The real road streamed past a camera that jumps ahead faster than any car, noting the area under it.
    private static (List<Stretch> Stretches, Scene Scene, RoadAreas Road) Drive(int seed, float km, Action<Scene, TerrainDisplayer> everyFrame = null)
    {
        var scene = new Scene(EngineServices.CreateDefault(seed));
        scene.Log.WriteToConsole = false;
        // The templates are registered before the ground is built and streamed, so that the
        // placement rules find something to copy under each name.
        foreach (var name in EndlessPrefabRules.Names)
            scene.Templates[name] = new Template(name, go => go.Scene.CreateObject("Art", go.Transform));
        Camera cam = null;
        scene.Build(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            cam = camObj.AddComponent<Camera>();
            camObj.Transform.Position = new Vector3(0, 2, -10);
        });
        var (ground, road) = EndlessGround.BuildRoad(scene);
        var stretches = new List<Stretch>();
        // A step of 20 units every quarter second is 80 units a second.
        for (float x = 0; x < km * UnitsPerKm; x += 20f)
        {
            cam.Transform.Position = new Vector3(x, 2, -10);
            scene.Tick(0.25f);
            everyFrame?.Invoke(scene, ground);
            var here = road.Current?.Key;
            Assert.NotNull(here);
            // Samples at 0, 20 and 40 in one area leave a single stretch with To = 40; only a
            // change of area, or the very first sample, goes on to the code below.
            if (stretches.Count > 0 && stretches[^1].Area == here) { stretches[^1] = stretches[^1] with { To = x }; continue; }
            // Where the area changed: the stretch under the first point of the new area's ground.
            float start = FirstOf(road, road.Current, x - 20f, x);
            var rule = ground.TerrainManager.RuleAt(start + 1f);
            // Two distances are measured so that a short bump just after the change shows as well
            // as a longer climb.
            float rise = MathF.Max(MathF.Abs(Height(ground, start + 20f) - Height(ground, start)), MathF.Abs(Height(ground, start + 5f) - Height(ground, start)));
            stretches.Add(new Stretch(here, start, x, rule?.Name, rise));
        }
        return (stretches, scene, road);
    }

    // The first x between a and b (a unit at a time) that lies on the area's ground.
    private static float FirstOf(RoadAreas road, Area area, float a, float b)
    {
        // If no point matches, the answer is b, the sample at which the change was noticed.
        for (float x = a; x <= b; x += 1f)
            if (road.AreaAt(x) == area) return x;
        return b;
    }

    /// <summary>
    /// Missing ground becomes NaN, which carries through MathF.Max and fails the Rise &lt; 0.01
    /// check, so a gap can't pass for level ground.
    /// </summary>
    private static float Height(TerrainDisplayer ground, float x) =>
        Crestline.Game.Content.Testing.GroundLine.HeightAt(ground, x) ?? float.NaN;

    [Fact]
    public void The_road_runs_through_every_area_in_order_a_few_km_each_and_changes_only_on_a_flat_runway()
    {
        var (stretches, scene, _) = Drive(seed: 4, km: 19f);

        var order = stretches.Select(s => s.Area).ToList();
        // The sixth entry is the first area again, which shows that the road goes round.
        Assert.Equal(new[] { "Desert", "Snow", "Dirt", "Gravel", "Asphalt", "Desert" }, order.Take(6));
        // Every area lasts several km (the last one is cut off by the end of the drive).
        foreach (var s in stretches.Take(stretches.Count - 1))
        {
            float km = (s.To - s.From) / UnitsPerKm;
            Assert.True(km is >= 2.8f and <= 4.5f, $"{s.Area} from {s.From / UnitsPerKm:0.00} km lasts {km:0.00} km");
        }
        // Each change is where a lap begins, on the level runway: the car meets the new ground with its wheels down.
        foreach (var s in stretches.Skip(1))
        {
            Assert.Equal("runway", s.RuleThere);
            Assert.True(s.Rise < 0.01f, $"the ground at the start of {s.Area} ({s.From / UnitsPerKm:0.00} km) rises {s.Rise:0.00} around the change");
        }
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Each_area_wears_its_own_ground_and_grip_and_only_its_own_decorations_stand_along_it()
    {
        var areas = AreaCatalogue.Standard;
        var wrongProps = new List<string>();
        var frictions = new Dictionary<string, float>();
        // The callback runs after each tick, while the pieces and copies around the camera still
        // exist; the asserts on the collected results wait until the drive is over.
        Drive(seed: 9, km: 15f, (scene, ground) =>
        {
            var road = scene.FindComponent<RoadAreas>();
            foreach (var piece in ground.TerrainManager.Pool.TerrainPieces)
            {
                // Half a unit inside the piece, so that one starting exactly on a border is looked
                // up in the area it covers and not the one before.
                var area = road.AreaAt(piece.FrontMesh.TopLeftCorner.X + 0.5f);
                var top = piece.TopMesh;
                if (area == null || top?.polygonCollider == null || piece.IsCorner) continue;
                frictions[area.Key] = top.polygonCollider.SharedMaterial.Friction;
                Assert.Same(road.Road.SkinOf(area).Top, top.meshRenderer.Material);
            }
            // Every decoration standing on the road belongs to the area it stands in.
            var root = ground.PrefabManager.PrefabManagerObject.Transform;
            for (int i = 0; i < root.ChildCount; i++)
            {
                var prop = root.GetChild(i).GameObject;
                // Inactive children are copies waiting for reuse, still at their old positions,
                // and would be reported in the wrong area.
                if (!prop.ActiveSelf || !EndlessPrefabRules.Decorations.Contains(prop.Name)) continue;
                var area = road.AreaAt(prop.Transform.Position.X);
                if (area != null && !area.Road.Decorations.Contains(prop.Name)) wrongProps.Add($"{prop.Name} in {area.Key} at {prop.Transform.Position.X / UnitsPerKm:0.00} km");
            }
        });

        Assert.Empty(wrongProps.Distinct());
        // This also proves coverage: an area the drive never reached would have no friction entry,
        // and the key lists would differ.
        Assert.Equal(areas.EndlessRoad.Select(a => a.Key).Order(), frictions.Keys.Order());
        foreach (var area in areas.EndlessRoad) Assert.Equal(area.Road.Friction, frictions[area.Key]);
        // Snow slides, asphalt bites, the desert is the ground the cars were tuned on.
        Assert.True(frictions["Snow"] < frictions["Desert"] && frictions["Desert"] < frictions["Asphalt"]);
        Assert.DoesNotContain(PropNames.CactusA, areas.Find("Snow").Road.Decorations);
    }

    [Fact]
    public void Later_laps_are_laid_harder_up_to_the_hardest()
    {
        // Takes the largest height range among the rules of that name, since a lap may hold
        // several.
        float Relief(List<TerrainRule> rules, string name) => rules.Where(r => r.Name == name).Max(r => r.MaximumKeyVertexHeight - r.MinimumKeyVertexHeight);
        // Inside this test the local function hides the class's Drive; it adds up the length of
        // the gentle "swells" rules, which must shrink as laps get harder.
        float Drive(List<TerrainRule> rules) => rules.Where(r => r.Name == "swells").Sum(r => r.RuleLength);
        var first = EndlessRules.Create(EndlessRoad.DifficultyOfLap(0));
        var hardest = EndlessRules.Create(EndlessRoad.DifficultyOfLap(EndlessRoad.HardestLap));
        // Three times the hardest lap must give the same sequence of rule names, so difficulty
        // stops rising instead of running on.
        Assert.Equal(hardest.Select(r => r.Name), EndlessRules.Create(EndlessRoad.DifficultyOfLap(EndlessRoad.HardestLap * 3)).Select(r => r.Name));
        foreach (string jump in new[] { "dunes", "wild hills", "rollers", "waves" })
            Assert.True(Relief(hardest, jump) > 1.4f * Relief(first, jump), jump);
        Assert.True(Drive(hardest) < Drive(first));
        Assert.True(hardest.Single(r => r.Name == "ramp").Angle > first.Single(r => r.Name == "ramp").Angle);
        Assert.Equal(0f, EndlessRoad.DifficultyOfLap(0));
        Assert.Equal(1f, EndlessRoad.DifficultyOfLap(EndlessRoad.HardestLap + 5));

        // (Every rule's grades, at each difficulty: EndlessContentTests.)
    }

    [Fact]
    public void A_road_whose_catalogue_names_one_area_stays_in_it()
    {
        var desert = AreaCatalogue.Standard.Endless;
        // With no road argument the endless area alone makes up the road, so every lap asked for
        // below returns the same object.
        var one = new AreaCatalogue(AreaCatalogue.Standard.All, AreaCatalogue.Standard.Stages, desert);
        var road = new EndlessRoad(one, new GroundSkin { Name = "own" });
        Assert.All(Enumerable.Range(0, 40), lap => Assert.Same(desert, road.AreaOfLap(lap)));
        // The first list leaves out the endless area itself and the second adds an area that is
        // not in the catalogue; both are refused in the constructor.
        Assert.Throws<ArgumentException>(() => new AreaCatalogue(AreaCatalogue.Standard.All, AreaCatalogue.Standard.Stages, desert, road: new[] { AreaCatalogue.Standard.Find("Snow") }));
        Assert.Throws<ArgumentException>(() => new AreaCatalogue(AreaCatalogue.Standard.All, AreaCatalogue.Standard.Stages, desert, road: new[] { desert, Crestline.Game.Tests.World.TestAreas.Stray("Moon") }));
    }
}
