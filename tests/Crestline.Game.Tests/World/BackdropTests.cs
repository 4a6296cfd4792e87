/*
 * Checks the parallax backdrop that Backdrop.Build hangs under the camera: its draw order, its
 * cover of the view, its scrolling with the vehicle, its change of area, the light mask picture
 * and its memory use per frame. Most tests start from Build, which makes a scene with one camera
 * and steps it once, so the start steps have run before anything is read. A test that then moves
 * the vehicle or changes the lens steps the scene again before it looks at the layers. WorldBounds
 * gives the world rectangle of a layer for the coverage test.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Backgrounds;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class BackdropTests
{
    /// <summary>
    /// The camera stands at (40, 3) and not at the world's origin, so the layers can cover the view
    /// only if they follow it. The screen size is set before the scene is built, so the first frame
    /// already has the shape under test.
    /// </summary>
    private static (Scene scene, Camera camera, DayNightCycle cycle) Build(int screenW = 1920, int screenH = 1080)
    {
        var scene = new Scene();
        scene.Log.WriteToConsole = false;
        scene.Input.SetScreenSize(screenW, screenH);
        // Both are assigned inside the build callback; the null start is needed because the
        // compiler cannot tell that the callback runs before they are returned.
        Camera camera = null;
        DayNightCycle cycle = null;
        scene.Build(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            camObj.Transform.Position = new Vector3(40, 3, -10);
            camera = camObj.AddComponent<Camera>();
            camera.OrthographicSize = 3.7f;
            cycle = Backdrop.Build(s, camera, BackdropPictures.Shared);
        });
        scene.Step(1);
        return (scene, camera, cycle);
    }

    [Fact]
    public void The_backdrop_hangs_under_the_camera_in_six_layers_drawn_back_to_front_behind_everything()
    {
        var (scene, camera, cycle) = Build();
        var root = scene.Find("Parallax");
        Assert.Same(camera.Transform, root.Transform.Parent);
        Assert.Same(cycle, root.GetComponent<DayNightCycle>());
        // In each pair the clone comes first: it is the back copy, and the copy with the plain
        // name is blended over it.
        string[] order = { "bg0Clone", "bg0", "bg1Clone", "bg1", "bg2Clone", "bg2" };
        var renderers = order.Select(n => scene.Find(n).GetComponent<MeshRenderer>()).ToArray();
        Assert.All(renderers, r => Assert.Equal("Background", r.SortingLayerName));
        Assert.All(renderers, r => Assert.Same(root.Transform, r.Transform.Parent));
        // The comparison is strict, so two layers with the same order fail, and neighbours in
        // order prove the whole row.
        for (int i = 1; i < renderers.Length; i++) Assert.True(renderers[i - 1].SortingOrder < renderers[i].SortingOrder, $"{order[i - 1]} must draw before {order[i]}");
        // Opacity and texture offset are written to the material, so a material shared by two
        // layers would fade or scroll both together.
        Assert.Equal(6, renderers.Select(r => r.Material).Distinct().Count());
        Assert.Equal(new[] { cycle.bg0Clone, cycle.bg0, cycle.bg1Clone, cycle.bg1, cycle.bg2Clone, cycle.bg2 }, renderers.Select(r => r.GameObject));

        // Started at dawn in the Desert.
        Assert.Same(TestAreas.Of("Desert"), cycle.currentArea);
        // Index 3 is bg1, a front copy with the day picture; 4 and 0 are the back copies bg2Clone
        // and bg0Clone with dawn. Sky pictures carry no area in their name.
        Assert.Equal("bg1DayDesert", renderers[3].Material.MainTexture.Name);
        Assert.Equal("bg2DawnDesert", renderers[4].Material.MainTexture.Name);
        Assert.Equal("bg0Dawn", renderers[0].Material.MainTexture.Name);
        Assert.Same(BackdropPictures.Shared, cycle.areaPictures);
        Assert.NotNull(cycle.vehicleMat);
        Assert.NotNull(cycle.groundMat);
        Assert.NotNull(cycle.darkModeLightMaskPrefab);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Theory]
    [InlineData(3.7f, 1920, 1080)]
    [InlineData(5.3f, 1920, 1080)]   // the challenge mode's zoom at speed
    [InlineData(-3.7f, 1920, 1080)]  // the upside-down view
    [InlineData(3.7f, 2560, 1080)]   // 21:9
    [InlineData(4.5f, 1024, 768)]    // 4:3
    public void The_sky_and_the_hills_fill_the_view_at_every_lens_and_screen_shape(float size, int w, int h)
    {
        var (scene, camera, _) = Build(w, h);
        camera.OrthographicSize = size;
        // The lens changed after the first frame, so one more frame is needed for the layers to be
        // fitted to it before they are measured.
        scene.Step(1);
        var view = (min: camera.ViewportToWorldPoint(new Vector3(0, 0, 0)), max: camera.ViewportToWorldPoint(new Vector3(1, 1, 0)));
        // A negative lens size turns the view over, so viewport corner (0, 0) need not be the
        // lowest in the world. Taking the minimum and maximum per axis gives a proper rectangle
        // either way.
        var lo = Vector2.Min(new Vector2(view.min.X, view.min.Y), new Vector2(view.max.X, view.max.Y));
        var hi = Vector2.Max(new Vector2(view.min.X, view.min.Y), new Vector2(view.max.X, view.max.Y));
        foreach (var name in new[] { "bg0", "bg0Clone" })
        {
            var (min, max) = WorldBounds(scene.Find(name));
            Assert.True(min.X <= lo.X && min.Y <= lo.Y && max.X >= hi.X && max.Y >= hi.Y, $"{name} covers {min}..{max}, the view is {lo}..{hi}");
        }
        // The hills must reach both sides and the bottom of the view, but not its top, where the
        // sky shows above them.
        foreach (var name in new[] { "bg1", "bg2" })
        {
            var (min, max) = WorldBounds(scene.Find(name));
            Assert.True(min.X <= lo.X && max.X >= hi.X && min.Y <= lo.Y, $"{name} spans {min}..{max}, the view is {lo}..{hi}");
        }
        // Wherever the lens is, the hills sit at the same height on screen (upside down, mirrored).
        float nearTop = camera.WorldToViewportPoint(new Vector3(0, WorldBounds(scene.Find("bg2")).max.Y, 0)).Y;
        // Viewport y is 0 at the bottom, 1 at the top and 0.5 at the camera's centre, so a height
        // h above the centre lands at 0.5 * (1 + h / size). A ratio of -0.2, for example, gives
        // 0.4, and 1 - 0.4 = 0.6 when upside down.
        float expected = 0.5f * (1 + BackdropLayout.NearTop / BackdropLayout.ReferenceSize);
        Assert.Equal(size < 0 ? 1 - expected : expected, nearTop, 1e-3f);
    }

    // World rectangle covered by a layer's mesh (the layers are never turned).
    private static (Vector2 min, Vector2 max) WorldBounds(GameObject layer)
    {
        var mesh = layer.GetComponent<MeshRenderer>().Mesh;
        // Two opposite corners are enough for an unturned rectangle; they are sorted per axis
        // below, as a mirrored layer would swap them.
        var a = layer.Transform.TransformPoint(new Vector3(mesh.Bounds.min, 0));
        var b = layer.Transform.TransformPoint(new Vector3(mesh.Bounds.max, 0));
        return (Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }

    [Fact]
    public void Driving_slides_the_far_hills_a_tenth_and_the_near_hills_a_quarter_of_the_way()
    {
        var (scene, _, cycle) = Build();
        var body = scene.CreateObject("Body");
        // The body is still at x = 0 here, so the move to x = 2 below is the whole distance
        // driven.
        Backdrop.FollowVehicle(scene, body);
        var scrolls = scene.Find("Parallax").GetComponentsInChildren<ParallaxScroll>();
        Assert.Equal(4, scrolls.Count);
        Assert.All(scrolls, s => Assert.Same(body, s.vehicle));

        body.Transform.Position = new Vector3(2f, 0, 0);
        scene.Step(1);
        // Offset (picture widths) times the picture's width in world units: how far it moved.
        Assert.Equal(0.1f * 2f, cycle.bg1Mat.MainTextureOffset.X * BackdropLayout.FarWorldWidth, 1e-4f);
        // The far hills are read from their front copy and the near hills from their back copy:
        // 0.1 * 2 = 0.2 units and 0.25 * 2 = 0.5 units.
        Assert.Equal(0.25f * 2f, cycle.bg2MatClone.MainTextureOffset.X * BackdropLayout.NearWorldWidth, 1e-4f);
        Assert.Equal(Vector2.Zero, cycle.bg0Mat.MainTextureOffset); // the sky stays put
    }

    [Fact]
    public void Setting_the_ground_type_paints_that_area_and_shows_it_from_dawn()
    {
        var (scene, _, cycle) = Build();
        // No frame is stepped after this call, so area, pictures and opacity must all change
        // within it.
        Backdrop.SetGroundType(scene, TestAreas.Of("Snow"));
        Assert.Same(TestAreas.Of("Snow"), cycle.currentArea);
        Assert.Equal("bg2DaySnow", cycle.bg2Mat.MainTexture.Name);
        Assert.Equal("bg1DawnSnow", cycle.bg1MatClone.MainTexture.Name);
        // With the front copy at opacity 0 the day picture is hidden, and the dawn picture on the
        // clone is what shows.
        Assert.Equal(0f, cycle.bg2Mat.Color.A);
    }

    [Fact]
    public void Without_a_backdrop_the_helpers_say_so_in_the_log()
    {
        var scene = new Scene();
        scene.Log.WriteToConsole = false;
        // Neither helper may throw here. The log lines are compared whole, so a change of wording
        // in Backdrop has to be made here too.
        Backdrop.SetGroundType(scene, TestAreas.Of("Snow"));
        Backdrop.FollowVehicle(scene, scene.CreateObject("Body"));
        Assert.Contains("SetGroundType: no Parallax object with a DayNightCycle in the scene", scene.Log.Lines);
        Assert.Contains("FollowVehicle: no Parallax object with a DayNightCycle in the scene", scene.Log.Lines);
    }

    [Fact]
    public void The_light_mask_leaves_a_pool_of_light_in_the_middle_and_darkens_the_rest()
    {
        var sprite = LightMaskPicture.Create();
        var t = sprite.Texture;
        Assert.Equal(LightMaskPicture.Size, sprite.Size);
        // Turns fractions of the picture into a pixel. Using Width - 1 keeps a fraction of 1 on
        // the last pixel, and the cast drops the rest: 0.56 across 100 pixels is 55.44, so pixel
        // 55.
        float AlphaAt(float fx, float fy) => t.GetPixel((int)(fx * (t.Width - 1)), (int)(fy * (t.Height - 1))).A;
        Assert.Equal(0f, AlphaAt(0.5f, 0.5f), 2);
        Assert.True(AlphaAt(0.02f, 0.5f) > 0.85f);
        Assert.True(AlphaAt(0.5f, 0.02f) > 0.85f);
        Assert.True(AlphaAt(0.56f, 0.5f) < AlphaAt(0.6f, 0.5f)); // a soft edge, darker outwards
    }

    [Fact]
    public void A_frame_of_the_cycle_scroll_and_framing_allocates_nothing()
    {
        var (scene, camera, cycle) = Build();
        cycle.maxTime = 30; // phase changes and picture swaps inside the measured frames
        var car = scene.CreateObject("Car");
        var body = scene.CreateObject("Body", car.Transform);
        body.AddComponent<SpriteRenderer>();
        car.AddComponent<MaterialTint>().material = cycle.vehicleMat;
        Backdrop.FollowVehicle(scene, body);
        // At 30 frames a phase, 130 frames pass through all four phases, so work done only on a
        // first swap is over before measuring. The 120 measured frames cross four phase boundaries
        // again.
        scene.Step(130);

        // The counter belongs to this thread, so tests running on other threads do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Body and lens both change in each measured frame, which gives the scrolling and the
            // framing real work to do.
            body.Transform.Position = new Vector3(i * 0.3f, 0, 0);
            camera.OrthographicSize = 3.7f + 0.01f * i;
            scene.Tick(1f / 60f);
        }
        // The difference is taken before the assertion, so nothing the assertion allocates is
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
