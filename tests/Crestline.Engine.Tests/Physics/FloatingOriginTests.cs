/*
 * Checks that moving the world's origin changes coordinates but not the simulation. ShiftOrigin
 * takes an offset away from the positions in the scene and adds it to scene.Origin, so local
 * position plus origin stays the same world place. The tests shift by hand or let an anchor
 * trigger it, then compare poses, speeds, contacts and component data with their values before the
 * shift or with an unshifted twin. DrivingCar supplies the rolling car for two of them, and
 * HeldPoint stands for a component with a world position of its own.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.Physics;

public class FloatingOriginTests
{
    // A car driving on long flat ground near x = 5,000, where a shift of 4,096 rounds nothing.
    private static (Scene Scene, TestCar Car, ContactCounter Wheels) DrivingCar()
    {
        var scene = PhysicsKit.NewScene();
        TestCar car = null;
        ContactCounter wheels = null;
        scene.Build(s =>
        {
            var ground = s.Ground(width: 20000f);
            ground.Transform.Position = new Vector3(5000f, -0.5f, 0f);
            car = TestCar.Build(s, new Vector2(5000f, 0f));
            wheels = car.RearWheel.AddComponent<ContactCounter>();
        });
        // Half a second lets the car settle on its springs before the motors start. The 40 steps
        // after that get it rolling, so a shift meets live contacts and turning wheels.
        scene.StepFixed(25);
        car.Drive(-720f);
        scene.StepFixed(40);
        return (scene, car, wheels);
    }

    /// <summary>
    /// The car's body comes first, so index 0 has a relative position of zero, and two cars can be
    /// compared index by index.
    /// </summary>
    private static Rigidbody2D[] Bodies(TestCar car) => [car.BodyRb, car.RearRb, car.FrontRb];

    [Fact]
    public void A_shift_keeps_every_bodys_relative_pose_speed_and_contacts_exactly()
    {
        var (scene, car, wheels) = DrivingCar();
        var bodies = Bodies(car);
        // Everything is copied out before the shift. At is relative to the car's body and must not
        // change, while World is the plain position and must drop by exactly 4,096 in x.
        var before = bodies.Select(b => (At: b.Position - car.BodyRb.Position, b.Rotation, b.Velocity, b.AngularVelocity, World: b.Position)).ToArray();
        var transforms = bodies.Select(b => b.Transform.Position).ToArray();
        Assert.True(wheels.Stays > 0, "the rear wheel should be rolling on the ground before the shift");

        scene.ShiftOrigin(new Vector2(4096f, 0f));

        Assert.Equal(4096.0, scene.Origin.X);
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            Assert.Equal(before[i].At, b.Position - car.BodyRb.Position);
            Assert.Equal(before[i].Rotation, b.Rotation);
            Assert.Equal(before[i].Velocity, b.Velocity);
            Assert.Equal(before[i].AngularVelocity, b.AngularVelocity);
            // Equality without a tolerance works because floats between 4,096 and 8,192 are
            // 1/2,048 apart. Taking 4,096 away leaves a value near 904, where the spacing is
            // finer, so nothing is rounded.
            Assert.Equal(before[i].World.X - 4096f, b.Position.X);
            Assert.Equal(before[i].World.Y, b.Position.Y);
            // The transforms moved with their bodies, children under their parents.
            Assert.Equal(transforms[i].X - 4096f, b.Transform.Position.X, 1e-3f);
        }

        // If the shift made the solver lose and find its contacts again, the wheel would report an
        // exit during the next steps. An unchanged count shows that the contact lived on.
        int exits = wheels.Exits;
        scene.StepFixed(20);
        Assert.Equal(exits, wheels.Exits);
        Assert.True(car.BodyRb.Velocity.X > 2f, "the car keeps driving after the shift");
    }

    [Fact]
    public void A_shifted_run_goes_on_as_the_unshifted_one_does()
    {
        var (plain, plainCar, _) = DrivingCar();
        var (shifted, shiftedCar, _) = DrivingCar();
        // One start value serves both cars, because both come from the same builder and the same
        // steps. It is read before the shift, so the shifted car's run needs 4,096 added back.
        float startX = plainCar.BodyRb.Position.X;
        shifted.ShiftOrigin(new Vector2(4096f, 0f));
        plain.StepFixed(100);
        shifted.StepFixed(100);
        // The unshifted car rounds to 1/2,048 of a unit out at x = 5,000 and the shifted one to finer
        // steps, so the two part by a centimetre or so over two seconds, and by no more.
        float plainRun = plainCar.BodyRb.Position.X - startX, shiftedRun = shiftedCar.BodyRb.Position.X + 4096f - startX;
        Assert.True(plainRun > 8f, $"the car should have driven on, not {plainRun}");
        // The tolerance is half a percent of the distance, for example 0.04 after 8 units.
        Assert.Equal(plainRun, shiftedRun, plainRun * 0.005f);
        var a = Bodies(plainCar);
        var b = Bodies(shiftedCar);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].Position.Y, b[i].Position.Y, 0.02f);
            Assert.Equal(a[i].Velocity.X, b[i].Velocity.X, 0.02f * MathF.Abs(a[i].Velocity.X));
            Assert.Equal(a[i].Rotation, b[i].Rotation, 1f);
        }
    }

    [Fact]
    public void The_anchor_past_the_threshold_shifts_the_world_back_by_whole_steps_at_the_next_fixed_step()
    {
        var scene = PhysicsKit.NewScene();
        GameObject ball = null;
        scene.Build(s =>
        {
            s.CreateObject("Gravity off");
            ball = s.Crate("Ball", new Vector2(8100f, 50f));
        });
        scene.Physics.Gravity = Vector2.Zero;
        var rb = ball.GetComponent<Rigidbody2D>();
        // At 300 units per second a fixed step of 0.02 s covers 6 units. Twenty steps take the
        // ball from world x = 8,100 to 8,220, which lies 28 past the expected origin of 8,192.
        rb.Velocity = new Vector2(300f, 0f);
        // With an anchor set, the scene shifts by itself while stepping, so this test never calls
        // ShiftOrigin.
        scene.Origin.Anchor = ball.Transform;

        // World positions are kept as doubles with the origin included, so the difference between
        // two steps stays meaningful across a shift.
        double lastWorld = scene.Origin.WorldX(rb.Position.X);
        for (int i = 0; i < 20; i++)
        {
            scene.StepFixed();
            double world = scene.Origin.WorldX(rb.Position.X);
            // Six units a step, whether or not the world was shifted in between.
            Assert.Equal(6.0, world - lastWorld, 0.01);
            lastWorld = world;
            // The anchor can overrun the threshold by one step's travel, 6 units here, because the
            // shift waits for the next fixed step.
            Assert.True(Math.Abs(rb.Position.X) <= FloatingOrigin.DefaultThreshold + 6f);
        }
        Assert.Equal(1, scene.Origin.Shifts);
        Assert.Equal(8192.0, scene.Origin.X);
        Assert.Equal(300f, rb.Velocity.X);
    }

    [Fact]
    public void Roots_move_and_components_keep_their_own_positions_in_step_but_screen_space_ui_stays()
    {
        var scene = PhysicsKit.NewScene();
        GameObject root = null, child = null, ui = null;
        HeldPoint held = null, sleeping = null;
        LineRenderer world = null, local = null;
        scene.Build(s =>
        {
            root = s.CreateObject("Prop");
            root.Transform.Position = new Vector3(100f, 2f, 3f);
            child = s.CreateObject("Part", root.Transform);
            child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            held = root.AddComponent<HeldPoint>();
            held.Point = new Vector3(110f, 5f, 1f);
            sleeping = child.AddComponent<HeldPoint>();
            sleeping.Point = new Vector3(-7f, 0f, 0f);
            // A disabled component still holds a world position, so it has to be told of the shift
            // like an enabled one.
            sleeping.Enabled = false;
            var lines = s.CreateObject("Lines");
            world = lines.AddComponent<LineRenderer>();
            world.Positions = [new Vector3(100f, 0f, 0f), new Vector3(110f, 1f, 2f)];
            local = s.CreateObject("Rim", lines.Transform).AddComponent<LineRenderer>();
            // Local-space points follow their transform. Shifting them as well would move the line
            // twice.
            local.UseWorldSpace = false;
            local.Positions = [new Vector3(1f, 0f, 0f)];
            ui = s.CreateObject("Canvas");
            ui.AddComponent<RectTransform>();
            ui.Transform.LocalPosition = new Vector3(640f, 360f, 0f);
        });
        var seen = new List<WorldShift>();
        scene.WorldShifted += seen.Add;

        scene.ShiftOrigin(new Vector2(64f, -8f));

        // The offset is subtracted: (100, 2) less (64, -8) gives (36, 10), and depth stays 3. The
        // child's local position is untouched because its root already carries it along.
        Assert.Equal(new Vector3(36f, 10f, 3f), root.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(46f, 13f, 1f), held.Point);
        Assert.Equal(new Vector3(-71f, 8f, 0f), sleeping.Point);
        Assert.Equal(new Vector3(640f, 360f, 0f), ui.Transform.LocalPosition);
        Assert.Equal([new Vector3(36f, 8f, 0f), new Vector3(46f, 9f, 2f)], world.Positions);
        Assert.Equal([new Vector3(1f, 0f, 0f)], local.Positions);
        // The event reports the movement applied to the objects, (-64, 8), which is the negative
        // of the offset passed to ShiftOrigin, and it is raised once.
        Assert.Equal([new WorldShift(new Vector2(-64f, 8f))], seen);
        Assert.Equal((64.0, -8.0), (scene.Origin.X, scene.Origin.Y));

        // Resetting moves everything back by the accumulated origin, so the root returns to its
        // first position exactly.
        scene.ResetOrigin();
        Assert.Equal(new Vector3(100f, 2f, 3f), root.Transform.Position);
        Assert.Equal((0.0, 0.0), (scene.Origin.X, scene.Origin.Y));
    }

    [Fact]
    public void A_body_moved_by_game_code_just_before_a_shift_still_gets_there()
    {
        var scene = PhysicsKit.NewScene();
        GameObject crate = null;
        scene.Build(s => crate = s.Crate("Crate", new Vector2(10f, 10f)));
        scene.Physics.Gravity = Vector2.Zero;
        scene.StepFixed();
        crate.Transform.Position = new Vector3(20f, 10f, 0f); // not yet in the body
        scene.ShiftOrigin(new Vector2(16f, 0f));
        scene.StepFixed();
        // The pending move to x = 20 must win: 20 - 16 = 4. Had the shift used the body's old
        // pose, the crate would end at 10 - 16 = -6.
        Assert.Equal(new Vector2(4f, 10f), crate.GetComponent<Rigidbody2D>().Position);
    }

    [Fact]
    public void The_world_cannot_move_from_inside_a_contact_callback()
    {
        var scene = PhysicsKit.NewScene();
        ContactLog log = null;
        scene.Build(s =>
        {
            s.Ground();
            log = s.Crate("Crate", new Vector2(0f, 2f)).AddComponent<ContactLog>();
        });
        Exception thrown = null;
        // The handler tries the shift at the first contact only, since either outcome fills
        // thrown. The plain Exception marks a shift that went through, and the exact type check
        // below then fails.
        log.OnCollision = (kind, _) =>
        {
            if (thrown != null) return;
            try { scene.ShiftOrigin(new Vector2(8f, 0f)); thrown = new Exception("no error"); }
            catch (InvalidOperationException e) { thrown = e; }
        };
        // The crate's underside starts 1.5 above the ground and lands after about 28 steps, so 60
        // leave ample time for a contact.
        scene.StepFixed(60);
        Assert.IsType<InvalidOperationException>(thrown);
        Assert.Equal(0.0, scene.Origin.X);
    }

    [Theory]
    [InlineData(3000f)]   // not a power of two
    [InlineData(16384f)]  // beyond the threshold
    [InlineData(0f)]
    public void The_step_must_be_a_power_of_two_within_the_threshold(float step)
    {
        var origin = new FloatingOrigin();
        // 16,384 is itself a power of two, so that case can fail on the threshold alone, while
        // 3,000 and 0 fail as no powers of two. The setter throws, so a bad step is refused before
        // any shift uses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => origin.Step = step);
    }
}

/// <summary>Keeps one world point of its own, as a bird keeps where it sat.</summary>
internal sealed class HeldPoint : Component
{
    /// <summary>
    /// No transform carries this value, so it would go stale at a shift if the component did not
    /// move it.
    /// </summary>
    public Vector3 Point;
    /// <summary>
    /// Move applies the same movement as the roots get: (110, 5, 1) becomes (46, 13, 1) for a
    /// movement of (-64, 8).
    /// </summary>
    protected internal override void OnWorldShifted(WorldShift shift) => Point = shift.Move(Point);
}
