/*
 * Checks that a material's colour reaches the sprites below an object, and that a backdrop's scale
 * follows the camera's lens. The tests build a scene or a day-cycle rig, advance it so that the
 * components run, then read the result from a sprite or a transform.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class ForegroundTests
{
    [Fact]
    public void Sprites_under_a_material_tint_follow_its_colour_over_their_own()
    {
        var scene = new Scene();
        scene.Log.WriteToConsole = false;
        var material = new Material("vehicle");
        var car = scene.CreateObject("Car");
        var body = scene.CreateObject("Body", car.Transform).AddComponent<SpriteRenderer>();
        body.Color = new Color(1f, 0.5f, 0.2f);
        var wheel = scene.CreateObject("Wheel", car.Transform).AddComponent<SpriteRenderer>();
        car.AddComponent<MaterialTint>().material = material;

        // The material's colour has not been set yet, so this step must leave the body's own
        // colour as it is.
        scene.Step(1);
        Assert.Equal(new Color(1f, 0.5f, 0.2f), body.Color);
        material.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        scene.Step(1);
        // Tint and own colour multiply per channel: 1, 0.5 and 0.2 times 0.5 give 0.5, 0.25 and
        // 0.1. The wheel was given no colour and shows the tint itself.
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f), body.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), wheel.Color);
        material.Color = Color.White;
        scene.Step(1);
        Assert.Equal(new Color(1f, 0.5f, 0.2f), body.Color); // its own colour comes back, not a darkened one
    }

    [Fact]
    public void The_vehicle_darkens_with_the_ground_through_the_night()
    {
        var rig = new CycleRig(maxTime: 100);
        var car = rig.Scene.Find("Car");
        var sprite = rig.Scene.Find("Body").AddComponent<SpriteRenderer>();
        car.AddComponent<MaterialTint>().material = rig.Cycle.vehicleMat;
        rig.Frames(250);
        Assert.Equal(rig.Cycle.foregroundCol, sprite.Color.R, 1e-4f);
        Assert.Equal(0.696f, sprite.Color.G, 1e-3f);
    }

    [Theory]
    [InlineData(3.7f, 1f)]
    [InlineData(5.3f, 5.3f / 3.7f)]
    [InlineData(-3.7f, 1f)]
    public void The_framing_scales_the_backgrounds_with_the_lens(float size, float scale)
    {
        var scene = new Scene();
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = size;
        var root = scene.CreateObject("Parallax", cam.Transform);
        root.AddComponent<BackdropFraming>().camera = cam;
        scene.Step(1);
        // A size of 3.7 is scale 1, and -3.7 gives 1 as well, so the sign of the size must not
        // mirror the backdrop. Z stays 1.
        Assert.Equal(new Vector3(scale, scale, 1), root.Transform.LocalScale);
    }
}
