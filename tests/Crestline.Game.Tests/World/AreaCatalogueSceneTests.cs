using Crestline.Bench.Backdrops;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Backgrounds;
using Crestline.Game.Content.Dust;
using Crestline.Game.Content.Levels;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Sound;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Tests.Scenes;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

/// <summary>
/// The area catalogue in the real main scene: the game's own areas agree between backgrounds and
/// dust, and an area the game does not have, given in the scene's catalogue (a purple marsh that
/// nothing else in the game is painted in, so what shows of it on screen can be told apart), goes
/// through a level and the endless road.
/// </summary>
public class AreaCatalogueSceneTests
{
    private const float Frame = 1f / 60f;

    private static readonly Color Far = Color.FromHex("#9a4fd0"), Near = Color.FromHex("#6a2aa0");

    /// <summary>Far and near layers as flat purple hills, seamless across the picture's width.</summary>
    private sealed class MarshPainter : AreaPainter
    {
        public override void PaintFar(LayerArt art) =>
            art.Surface.FillProfile(x => art.Height * 0.45f + 30f * MathF.Sin(x / art.Width * MathF.Tau * 3), art.Height, Far);

        public override void PaintNear(LayerArt art) =>
            art.Surface.FillProfile(x => art.Height * 0.4f + 40f * MathF.Sin(x / art.Width * MathF.Tau * 2), art.Height, Near);
    }

    private static Area Marsh() => new()
    {
        Key = "Marsh",
        Painter = new MarshPainter(),
        Dust = new DustLook(Color.FromHex("#d9b8ff"), Color.FromHex("#8a55c8")),
        Ground = new GroundLook("marsh", "#5a2f86", "#4a2470", "#7a4aa8", 12, 9, Color.FromHex("#b07ae0"), 0.45f, DeckKind.Wood, Color.FromHex("#e0c8f8")),
        Stage = new StageLook(Color.FromHex("#7a6ad0"), Color.FromHex("#e8d8ff"), Far, Near, Color.FromHex("#4a2470"), Color.FromHex("#b07ae0"), Color.FromHex("#2a1040"), null),
        Tyre = TyreSurface.Mud,
    };

    private static Scene Start(AreaCatalogue areas, bool endless, int? level = null)
    {
        var store = GameLaunch.Profile(endless: endless);
        var scene = new Scene(GameLaunch.Services(store, new DebugLog { WriteToConsole = false }, seed: 5));
        scene.Input.SetScreenSize(1280, 720);
        MainScene.Build(scene, new GameSetup { StartLevel = level, Areas = areas });
        scene.Tick(Frame);
        scene.Tick(Frame);
        return scene;
    }

    private static int _shots;
    private static readonly Color Backing = new(0f, 0f, 0f, 1f);

    private static bool IsPurple(Color c) => c.B > 0.05f && c.B > c.G * 1.3f && c.R > c.G * 1.1f;

    /// <summary>Share of the pixels drawn by the renderers <paramref name="include"/> takes that are the marsh's purple.</summary>
    private static (int drawn, float purple) Draw(Scene scene, Func<Renderer, bool> include)
    {
        var cam = scene.Find("Main Camera").GetComponent<Camera>();
        var view = new CameraView(320, 180);
        // What is still exactly the backing was not drawn; what was drawn shows its own colour over black.
        view.Clear(Backing);
        view.Draw(scene, cam, include);
        var canvas = view.ToCanvas();
        // To look at what was drawn: AREA_SHOTS=<folder> writes each picture there as a PNG.
        if (Environment.GetEnvironmentVariable("AREA_SHOTS") is string dir) { using var f = File.Create(Path.Combine(dir, $"shot{System.Threading.Interlocked.Increment(ref _shots)}.png")); PngWriter.Write(canvas.ToTexture("shot"), f); }
        int drawn = 0, purple = 0;
        for (int y = 0; y < 180; y++)
            for (int x = 0; x < 320; x++)
            {
                var c = canvas.GetPixel(x, y);
                if (MathF.Abs(c.R - Backing.R) + MathF.Abs(c.G - Backing.G) + MathF.Abs(c.B - Backing.B) < 0.01f) continue;
                drawn++;
                if (IsPurple(c)) purple++;
            }
        return (drawn, drawn == 0 ? 0f : purple / (float)drawn);
    }

    private static bool Under(Renderer r, GameObject root)
    {
        for (var t = r.Transform; t != null; t = t.Parent) if (t == root.Transform) return true;
        return false;
    }

    private static string StagePicture(Scene scene, int page) =>
        scene.Objects.Single(o => o.Name == $"Stage Page {page}").GetComponentsInChildren<Image>(includeInactive: true)[0].Sprite.Name;

    private static IEnumerable<DustController> Dust(Scene scene) =>
        scene.Find("Controller").GetComponent<VehicleController>().selectedVehicle.GetComponentsInChildren<DustController>(includeInactive: true);

    [Fact]
    public void A_sixth_area_in_the_catalogue_sets_its_levels_backgrounds_ground_dust_tyres_and_stage_page()
    {
        var marsh = Marsh();
        var scene = Start(AreaCatalogue.Standard.With(marsh, 0), endless: false, level: 1);
        var levels = scene.Find("Controller").GetComponent<LevelController>();
        var cycle = Backdrop.Cycle(scene);

        Assert.Equal("Level 01", levels.levelData.Name);
        Assert.Same(marsh, cycle.currentArea);
        Assert.Equal("bg1DayMarsh bg2DayMarsh", $"{cycle.bg1Mat.MainTexture.Name} {cycle.bg2Mat.MainTexture.Name}");
        Assert.Equal("bg1DawnMarsh bg2DawnMarsh", $"{cycle.bg1MatClone.MainTexture.Name} {cycle.bg2MatClone.MainTexture.Name}");
        Assert.Contains(levels.levelData.GetComponentsInChildren<MeshRenderer>(), r => r.Material?.MainTexture?.Name == "level-marsh");
        Assert.All(Dust(scene), d => Assert.Same(DustArt.Frames(marsh), d.frames));
        // The level select's first page shows the marsh, the second stage is still the snow.
        Assert.Equal("stage-marsh", StagePicture(scene, 1));
        Assert.Equal("stage-snow", StagePicture(scene, 2));

        // Driven fast over the level's ground: its tyres roll on the marsh's sound and its wheels throw up the marsh's dust.
        var driver = new ScriptedDriver(scene);
        var stats = scene.Find("Controller").GetComponent<RaceStats>();
        bool dustShown = false;
        for (int i = 0; i < 900 && !dustShown; i++)
        {
            driver.Step();
            scene.Tick(Frame);
            dustShown = stats.velocityToKm >= 45f && Dust(scene).Any(d => d.isWheel && d.sr.Enabled);
        }
        Assert.True(dustShown, $"no wheel dust showed (speed {stats.velocityToKm:0} km/h)");
        Assert.Equal(TyreSurface.Mud, scene.FindComponent<VehicleSounds>().Surface);

        // As drawn: the backgrounds, the level's ground and the dust are the marsh's purple.
        var backdrop = cycle.GameObject;
        var (sky, skyPurple) = Draw(scene, r => Under(r, backdrop));
        Assert.True(sky > 0 && skyPurple > 0.2f, $"backgrounds: {skyPurple:P0} of {sky} pixels purple");
        var earth = LevelLook.For(marsh).Earth;
        var (ground, groundPurple) = Draw(scene, r => r is MeshRenderer m && m.Material?.MainTexture == earth && Under(r, levels.levelData));
        Assert.True(ground > 0 && groundPurple > 0.5f, $"ground: {groundPurple:P0} of {ground} pixels purple");
        var (dust, dustPurple) = Draw(scene, r => r.GetComponent<DustController>() != null);
        Assert.True(dust > 0 && dustPurple > 0.5f, $"dust: {dustPurple:P0} of {dust} pixels purple");
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void An_endless_road_through_a_sixth_area_shows_it_and_comes_back_to_it_from_the_levels()
    {
        var marsh = Marsh();
        var standard = AreaCatalogue.Standard;
        var areas = new AreaCatalogue(standard.All.Append(marsh), standard.Stages, endless: marsh);
        var scene = Start(areas, endless: true);
        var cycle = Backdrop.Cycle(scene);
        var modes = scene.Find("Controller").GetComponent<GameModeSetter>();

        Assert.Same(marsh, cycle.currentArea);
        Assert.Equal("bg1DayMarsh", cycle.bg1Mat.MainTexture.Name);
        Assert.All(Dust(scene), d => Assert.Same(DustArt.Frames(marsh), d.frames));

        modes.ChangeMode();
        for (int i = 0; i < 240; i++) scene.Tick(Frame);
        Assert.Same(standard.OfLevel(1), cycle.currentArea);
        modes.ChangeMode();
        for (int i = 0; i < 240; i++) scene.Tick(Frame);
        Assert.Same(marsh, cycle.currentArea);
        Assert.Equal("bg2DawnMarsh", cycle.bg2MatClone.MainTexture.Name);
        Assert.All(Dust(scene), d => Assert.Same(DustArt.Frames(marsh), d.frames));
    }

    [Theory]
    [InlineData(null)]   // the endless road
    [InlineData(3)]
    [InlineData(23)]     // the asphalt stages once threw the gravel's dust under their own backgrounds
    [InlineData(48)]
    public void The_dust_of_a_run_is_the_dust_of_the_area_its_backgrounds_show(int? level)
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(endless: level == null), setup: new GameSetup { StartLevel = level });
        scene.Tick(Frame);
        var shown = Backdrop.Cycle(scene).currentArea;
        Assert.Equal(level == null ? "Desert" : AreaCatalogue.Standard.OfLevel(level.Value).Key, shown.Key);
        Assert.All(Dust(scene), d => Assert.Same(DustArt.Frames(shown), d.frames));
    }

    [Fact]
    public void A_catalogue_refuses_rows_it_cannot_use()
    {
        var standard = AreaCatalogue.Standard;
        var desert = standard.Endless;
        Assert.Throws<ArgumentException>(() => new AreaCatalogue(standard.All.Append(TestAreas.Stray("Desert")), standard.Stages, desert)); // two keys alike
        Assert.Throws<ArgumentException>(() => new AreaCatalogue(standard.All, standard.Stages.Skip(1), desert));                          // a stage without an area
        Assert.Throws<ArgumentException>(() => new AreaCatalogue(standard.All, standard.Stages, Marsh()));                                 // the endless road elsewhere
        Assert.Throws<ArgumentException>(() => new AreaCatalogue(standard.All.Skip(1), standard.Stages, standard.All[1]));                 // a stage in an area not listed
        Assert.Throws<ArgumentException>(() => new AreaCatalogue(new[] { new Area { Key = "Bare", Dust = default, Ground = desert.Ground, Tyre = TyreSurface.Sand } }, Enumerable.Repeat(desert, 10), desert));
    }
}
