/*
 * Checks that a layer's texture offset is the fractional part of the vehicle's x times the scroll
 * speed, and what happens when the vehicle or the renderer is absent. The tests put ParallaxScroll
 * on a layer, step the scene and read the offset from the material they handed to the renderer.
 * Console output is off, but the log still counts entries for the assertions.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class ParallaxScrollTests
{
    // x of the vehicle, scroll speed, offset (x times speed; the picture repeats every whole offset).
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(3f, 0.5f, 0.5f)]
    [InlineData(2f, 0.5f, 0f)]
    [InlineData(-1f, 0.25f, 0.75f)]
    [InlineData(12.8f, 0.01953125f, 0.25f)]
    [InlineData(100000f, 0.0078125f, 0.25f)]   // a long run: still exact
    public void The_offset_follows_the_vehicle_x_times_the_speed(float x, float speed, float offset)
    {
        var scene = new Scene();
        scene.Log.WriteToConsole = false;
        // The offset starts at non-zero values to prove that the scroll overwrites both parts
        // instead of adding to them: Y must end at 0.
        var material = new Material("layer") { MainTextureOffset = new Vector2(0.3f, 0.7f) };
        var layer = scene.CreateObject("bg1");
        layer.AddComponent<MeshRenderer>().Material = material;
        var scroll = layer.AddComponent<ParallaxScroll>();
        scroll.scrollSpeed = speed;
        scroll.vehicle = scene.CreateObject("Body");
        scroll.vehicle.Transform.Position = new Vector3(x, 5, 0);
        scene.Step(1);
        Assert.Equal(offset, material.MainTextureOffset.X, 1e-5f);
        Assert.Equal(0f, material.MainTextureOffset.Y);
        // The static function must agree with the component. For example, 3 × 0.5 = 1.5 wraps to
        // 0.5, and -1 × 0.25 = -0.25 wraps upwards to 0.75, so the result is not negative.
        Assert.Equal(offset, ParallaxScroll.OffsetFor(x, speed), 1e-5f);
    }

    [Fact]
    public void Without_a_live_vehicle_the_layer_holds_still()
    {
        var scene = new Scene();
        scene.Log.WriteToConsole = false;
        var material = new Material("layer");
        var layer = scene.CreateObject("bg2");
        layer.AddComponent<MeshRenderer>().Material = material;
        var scroll = layer.AddComponent<ParallaxScroll>();
        scene.Step(1);
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);

        scroll.vehicle = scene.CreateObject("Body");
        scroll.vehicle.Transform.Position = new Vector3(1, 0, 0);
        scene.Step(1);
        Assert.Equal(0.5f, material.MainTextureOffset.X, 1e-6f);
        // The field still refers to the destroyed object here. The layer must notice that, keep
        // its last offset of 0.5 and log no error.
        scene.Destroy(scroll.vehicle);
        scene.Step(2);
        Assert.Equal(0.5f, material.MainTextureOffset.X, 1e-6f);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void A_layer_without_a_renderer_says_so_once_and_does_nothing()
    {
        var scene = new Scene();
        scene.Log.WriteToConsole = false;
        var scroll = scene.CreateObject("bg1").AddComponent<ParallaxScroll>();
        scroll.vehicle = scene.CreateObject("Body");
        // Three steps and one logged line show that the message is not repeated on each frame.
        scene.Step(3);
        Assert.Equal(1, scene.Log.Count("ParallaxScroll: bg1 has no mesh renderer; it will not scroll"));
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
