/*
 * Drives the demo scene's car with a held touch and checks its direction, the camera that follows
 * it and that a run can be repeated exactly. The tests get their scene from Drive, which builds
 * it, lets the car settle and then holds the touch for a number of frames.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Demo;

namespace Crestline.Game.Tests.Scenes;

public class DemoSceneTests
{
    /// <summary>
    /// The touch is placed as a fraction of the screen's width, so 0.75 is in the right half at any
    /// size. With zero frames no touch is sent and the settled scene comes back.
    /// </summary>
    private static Scene Drive(float touchX01, int frames)
    {
        var scene = new Scene();
        DemoScene.Build(scene);
        scene.Step(30); // settle on the ground
        var touch = new[] { new PointerState(0, new Vector2(scene.Input.ScreenWidth * touchX01, 300)) };
        for (int i = 0; i < frames; i++) { scene.Input.SetPointers(touch); scene.Tick(1f / 60f); }
        return scene;
    }

    [Theory]
    [InlineData(0.75f, 1)]   // right half: forward
    [InlineData(0.25f, -1)]  // left half: backwards
    public void A_touch_drives_the_car_on_its_wheels(float x, int direction)
    {
        var scene = Drive(x, 180);
        var body = scene.Find("Body");
        Assert.True(Math.Sign(body.Transform.Position.X) == direction, $"body at {body.Transform.Position.X}");
        Assert.True(MathF.Abs(body.Transform.Position.X) > 2f);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Without_a_touch_the_car_stays_put_and_the_camera_follows_it()
    {
        var scene = Drive(0.75f, 0);
        scene.Step(120);
        var body = scene.Find("Body").Transform.Position;
        Assert.InRange(body.X, -0.2f, 0.2f);
        var cam = scene.Rendering.MainCamera.Transform.Position;
        // The camera keeps about two units ahead of the car, not centred on it.
        Assert.InRange(cam.X - body.X, 1.5f, 2.5f);
    }

    [Fact]
    public void Two_runs_with_the_same_input_end_in_exactly_the_same_place()
    {
        // Compared without a tolerance: any randomness or real clock time in the simulation would
        // make the two positions differ.
        var a = Drive(0.75f, 240).Find("Body").Transform.Position;
        var b = Drive(0.75f, 240).Find("Body").Transform.Position;
        Assert.Equal(a, b);
    }
}
