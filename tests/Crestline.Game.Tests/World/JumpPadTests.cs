/*
 * Drives a jump pad through its cycle of rest, quick rise, slow sinking and rest again, and checks
 * the push it gives a car. Stage builds the pad and a car far from it, and the tests call Activate
 * themselves instead of relying on a collision. Force is checked through the car's velocity after
 * single physics steps, and movement by counting frames.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class JumpPadTests
{
    /// <summary>
    /// The car waits at x = -20 and the pad stands at x = 5, so they do not touch. With gravity
    /// off, the car's vertical speed changes only through the pad's force.
    /// </summary>
    private static (ActorStage stage, JumpPad pad, Rigidbody2D car) Stage()
    {
        var stage = new ActorStage(withVehicle: false);
        var root = stage.Make("Jump Pad", new Vector3(5, 0, 0), _ => { });
        JumpPad pad = null;
        stage.Scene.Build(s =>
        {
            var plate = s.CreateObject("Jump Pad Platform", root.Transform);
            plate.Transform.LocalPosition = new Vector3(0, JumpPad.RestHeight, 0);
            plate.AddComponent<BoxCollider2D>().IsTrigger = true;
            pad = plate.AddComponent<JumpPad>();
        });
        var car = stage.Make("Body", new Vector3(-20, 0, 0), g =>
        {
            var rb = g.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            rb.Mass = 1000f;
            g.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
        }).GetComponent<Rigidbody2D>();
        stage.Tick(2);
        return (stage, pad, car);
    }

    [Fact]
    public void One_throw_applies_one_upward_force_and_a_second_touch_while_moving_adds_nothing()
    {
        var (stage, pad, car) = Stage();
        pad.Activate(car);
        stage.Scene.Tick(0.02f); // exactly one physics step
        // 5,000,000 N over one 0.02 s step on 1000 kg.
        Assert.Equal(100f, car.Velocity.Y, 2);
        Assert.Same(car, pad.carRB);

        // Activate must be ignored from the first throw until the plate is back at rest, so the
        // speed stays at 100 during both the rise and the sinking.
        pad.Activate(car);                       // still raising
        stage.Scene.Tick(0.02f);
        Assert.Equal(100f, car.Velocity.Y, 2);
        // Ten frames outlast the rise of 3 to 5 frames but end well before the sinking of about
        // 60, so the next call meets a plate on its way down.
        stage.Tick(10);
        Assert.True(pad.reachedTop);
        pad.Activate(car);                       // lowering
        stage.Scene.Tick(0.02f);
        Assert.Equal(100f, car.Velocity.Y, 2);
    }

    [Fact]
    public void The_plate_shoots_up_in_a_few_frames_sinks_back_in_a_second_and_can_fire_again()
    {
        var (stage, pad, car) = Stage();
        var plate = pad.Transform;
        pad.Activate(car);

        int up = stage.FramesUntil(() => pad.reachedTop, 30);
        Assert.InRange(up, 3, 5);
        Assert.Equal(JumpPad.TopHeight, plate.LocalPosition.Y, 4);
        Assert.Equal(0f, plate.LocalPosition.X);

        float last = plate.LocalPosition.Y;
        // The condition runs on each check, so it also compares the plate's height with the
        // previous one. The wait ends when hasActivated clears, which is what lets the pad fire
        // again.
        int down = stage.FramesUntil(() =>
        {
            Assert.True(plate.LocalPosition.Y <= last + 1e-6f, "the plate only sinks on the way down");
            last = plate.LocalPosition.Y;
            return !pad.hasActivated;
        }, 200);
        Assert.InRange(down, 60, 62);
        Assert.Equal(JumpPad.RestHeight, plate.LocalPosition.Y, 4);
        Assert.False(pad.reachedTop);
        Assert.Equal(0f, pad.t);

        // The car still carries the speed of the first throw, so the second is measured as a gain.
        // A full throw adds 100, and 50 leaves a wide margin.
        var before = car.Velocity.Y;
        pad.Activate(car);
        stage.Scene.Tick(0.02f);
        Assert.True(car.Velocity.Y > before + 50f);
    }

    [Fact]
    public void Activating_without_a_body_is_refused_loudly()
    {
        var (_, pad, _) = Stage();
        Assert.Throws<ArgumentNullException>(() => pad.Activate(null));
        Assert.False(pad.hasActivated);
    }
}
