/*
 * Tests how rigidbodies fall, take forces, get their mass and stay in step with their transforms.
 * Most tests build a scene, run a number of 0.02 s steps and compare the result with a value
 * worked out by hand. Data flows both ways: a transform changed by the test is taken into its body
 * at the next step, and the step writes the body's new pose back to the transform. Several tests
 * therefore step once after a change before they look at its effect. Vector2Comparer supplies the
 * tolerance for vector checks.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Tests.Physics;

public class RigidbodyTests
{
    private sealed class Pusher : Component
    {
        /// <summary>
        /// Body and Push have to be set before the first fixed step, since that is when Push is
        /// called.
        /// </summary>
        public Rigidbody2D Body;
        public Action<Rigidbody2D> Push;
        public int Steps;
        protected internal override void FixedUpdate()
        {
            // The counter rises at every step but the push happens at the first one only, so a
            // test can run on and see whether the effect wrongly repeats.
            if (Steps++ == 0) Push(Body);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(2f, -2f)]
    [InlineData(-0.5f, 0.5f)]
    public void Gravity_scale_multiplies_the_fall_and_zero_floats(float scale, float drops)
    {
        var scene = PhysicsKit.NewScene();
        scene.Physics.MinSubsteps = scene.Physics.Substeps; // a fixed count, for the closed form below
        GameObject ball = null;
        scene.Build(s =>
        {
            ball = s.CreateObject("Ball");
            ball.AddComponent<Rigidbody2D>().GravityScale = scale;
            ball.AddComponent<CircleCollider2D>();
        });
        scene.StepFixed(50); // one second

        // Semi-implicit Euler over 200 substeps of 5 ms: 0.5·g·t² plus half a substep's worth.
        float freeFall = 9.81f * 0.005f * 0.005f * 200 * 201 / 2;
        // Up is positive, so drops is the negated scale. At scale 1 the closed form gives 9.81 ×
        // 0.000025 × 20,100 ≈ 4.93, where the exact parabola would give 4.905.
        Assert.Equal(drops * freeFall, ball.Transform.Position.Y, 0.01f);
        Assert.Equal(drops * 9.81f, ball.GetComponent<Rigidbody2D>().Velocity.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 2)]      // at rest: the fewest
    [InlineData(40f, 0f, 2)]     // 0.4 units a world step at two: well inside the 2-unit limit
    [InlineData(120f, 0f, 3)]    // 1.2 units at two would pass half the limit
    [InlineData(400f, 0f, 4)]    // faster still: the most there are
    [InlineData(0f, 6000f, 3)]   // spinning like a fast wheel: 1.05 rad a world step at two, past half a quarter turn
    public void The_world_steps_per_fixed_step_follow_the_fastest_body(float speed, float spinDegrees, int steps)
    {
        var scene = PhysicsKit.NewScene();
        Assert.Equal(scene.Physics.Substeps, scene.Physics.MinSubsteps); // a fixed count unless asked
        // Lowering the minimum below Substeps lets the world choose a count between the two at
        // each fixed step.
        scene.Physics.MinSubsteps = 2;
        scene.Physics.Gravity = System.Numerics.Vector2.Zero;
        Rigidbody2D body = null;
        scene.Build(s =>
        {
            var go = s.CreateObject("Ball");
            body = go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>();
        });
        // One step at rest comes first, so that the step measured below differs by nothing but the
        // speed and spin set in between.
        scene.StepFixed(1);
        body.Velocity = new System.Numerics.Vector2(speed, 0f);
        body.AngularVelocity = spinDegrees;
        scene.StepFixed(1);
        // At 120 units per second, two world steps would move 1.2 units each and three move 0.8,
        // under the mark of 1. At 400 even four steps move 2 units each, but no more are allowed.
        // A spin of 6,000 degrees per second turns 60 degrees at two steps and 40 at three, under
        // the mark of 45.
        Assert.Equal(steps, scene.Physics.LastSubsteps);
    }

    /// <summary>
    /// The crate is 1 × 1 with density 2, so its mass is 2 and its inertia 2 × (1 + 1) / 12 = 1/3,
    /// hence the factor 3. Force and torque act for 0.02 s, impulses at once. Angular results are
    /// turned into degrees, so the torque gives about 3.44 and the angular impulse about 171.9
    /// degrees per second.
    /// </summary>
    public static TheoryData<string, ForceMode2D, float, float> Pushes => new()
    {
        // what, mode, amount, expected velocity change (mass 2 kg, inertia 1/3 kg·m²)
        { "force", ForceMode2D.Force, 100f, 100f / 2f * 0.02f },
        { "impulse", ForceMode2D.Impulse, 100f, 100f / 2f },
        { "torque", ForceMode2D.Force, 1f, 1f * 3f * 0.02f * 180f / MathF.PI },
        { "angular impulse", ForceMode2D.Impulse, 1f, 1f * 3f * 180f / MathF.PI },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_force_added_in_fixed_update_acts_over_the_whole_step_and_an_impulse_once(string what, ForceMode2D mode, float amount, float expected)
    {
        var scene = PhysicsKit.NewScene();
        scene.Physics.Gravity = Vector2.Zero;
        Rigidbody2D rb = null;
        scene.Build(s =>
        {
            var go = s.CreateObject("Crate");
            rb = go.AddComponent<Rigidbody2D>();
            // Drag would slow the spin during the three steps and spoil the comparison with the
            // undamped value.
            rb.AngularDrag = 0f;
            go.AddComponent<BoxCollider2D>().Density = 2f;
            var pusher = go.AddComponent<Pusher>();
            pusher.Body = rb;
            // The row's name chooses between AddTorque and AddForce, so a new row about turning
            // must contain "torque" or "angular".
            pusher.Push = what.Contains("torque") || what.Contains("angular") ? b => b.AddTorque(amount, mode) : b => b.AddForce(new Vector2(amount, 0f), mode);
        });
        // The push comes in the first step and two more follow. A force that was not cleared after
        // its step would show up as three times the expected speed.
        scene.StepFixed(3);

        Assert.Equal(2f, rb.Mass, 4);
        if (what.Contains("torque") || what.Contains("angular"))
        {
            Assert.Equal(expected, rb.AngularVelocity, expected * 1e-3f);
            Assert.Equal(0f, rb.Velocity.X);
        }
        else
        {
            Assert.Equal(expected, rb.Velocity.X, expected * 1e-4f);
            // The force acts through the centre of mass, so it must cause no spin at all.
            Assert.Equal(0f, rb.AngularVelocity);
        }
    }

    [Fact]
    public void Mass_set_by_game_code_overrides_density_keeps_the_shape_of_inertia_and_survives_collider_changes()
    {
        var scene = PhysicsKit.NewScene();
        Rigidbody2D rb = null;
        BoxCollider2D box = null;
        scene.Build(s =>
        {
            var go = s.CreateObject("Body");
            rb = go.AddComponent<Rigidbody2D>();
            box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2f, 1f);
        });
        scene.StepFixed();
        // With no mass set, it is area times density: 2 × 1 at a density of 1.
        Assert.Equal(2f, rb.Mass, 4);
        Assert.Equal(2f * (4f + 1f) / 12f, rb.Inertia, 4);

        rb.Mass = 8f;
        Assert.Equal(8f, rb.Mass, 4);
        // Setting the mass scales the inertia by the same factor: 2 to 8 is four times, so 0.833
        // becomes 3.333.
        Assert.Equal(8f * (4f + 1f) / 12f, rb.Inertia, 3);

        box.Size = new Vector2(4f, 1f); // rebuilt fixtures must not bring back the density mass
        scene.StepFixed();
        Assert.Equal(8f, rb.Mass, 4);
        // The inertia follows the new 4 × 1 shape but uses the mass that was set: 8 × 17 / 12 ≈
        // 11.33.
        Assert.Equal(8f * (16f + 1f) / 12f, rb.Inertia, 3);

        rb.CenterOfMass = new Vector2(0f, -0.25f);
        // Switching the rotation lock on and off touches the body's inertia, and a mass and centre
        // set by code must come through that unchanged.
        rb.FreezeRotation = true;
        rb.FreezeRotation = false;
        Assert.Equal(new Vector2(0f, -0.25f), rb.CenterOfMass);
        Assert.Equal(8f, rb.Mass, 4);

        // Returns to mass from density: the box is now 4 × 1, so 4 replaces the 8 set earlier.
        rb.UseAutoMass = true;
        Assert.Equal(4f, rb.Mass, 4);
    }

    [Fact]
    public void Moving_a_transform_teleports_its_body_and_keeps_velocity_and_depth()
    {
        var scene = PhysicsKit.NewScene();
        scene.Physics.Gravity = Vector2.Zero;
        GameObject go = null;
        scene.Build(s =>
        {
            go = s.CreateObject("Car");
            go.Transform.Position = new Vector3(0f, 0f, 5f);
            go.AddComponent<Rigidbody2D>().Velocity = new Vector2(1f, 0f);
            go.AddComponent<CircleCollider2D>();
        });
        scene.StepFixed(10);
        Assert.Equal(0.2f, go.Transform.Position.X, 4);
        // Physics works in x and y, so writing the pose back must leave the transform's depth
        // alone.
        Assert.Equal(5f, go.Transform.Position.Z);

        go.Transform.Position = new Vector3(100f, 3f, 5f);
        go.Transform.Rotation = 30f;
        scene.StepFixed();
        var rb = go.GetComponent<Rigidbody2D>();
        // The teleport is taken in before the world steps, so the body then moves on from 100 by
        // one step of 1 × 0.02.
        Assert.Equal(100.02f, rb.Position.X, 4);
        Assert.Equal(3f, rb.Position.Y, 4);
        Assert.Equal(30f, rb.Rotation, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);
        Assert.Equal(100.02f, go.Transform.Position.X, 4);
        Assert.Equal(5f, go.Transform.Position.Z);

        rb.Position = new Vector2(-5f, 0f); // the body moves now, the transform after the step
        // Until a step runs, the transform still shows the old pose, so code that sets the body's
        // position must not expect to read it from the transform straight away.
        Assert.Equal(100.02f, go.Transform.Position.X, 4);
        scene.StepFixed();
        Assert.Equal(-4.98f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void A_kinematic_body_moved_with_move_position_arrives_exactly_and_carries_what_rests_on_it()
    {
        var scene = PhysicsKit.NewScene();
        GameObject platform = null, crate = null;
        scene.Build(s =>
        {
            platform = s.CreateObject("Platform");
            var rb = platform.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            platform.AddComponent<BoxCollider2D>().Size = new Vector2(6f, 0.5f);
            // The platform's top is at 0.25 and the crate's underside at 0.26, so it drops only
            // 0.01 and settles quickly.
            crate = s.Crate("Crate", new Vector2(0f, 0.76f));
            crate.GetComponent<BoxCollider2D>().SharedMaterial = new PhysicsMaterial2D("Rubber", 1f, 0f);
        });
        scene.StepFixed(25); // the crate settles
        var body = platform.GetComponent<Rigidbody2D>();
        for (int i = 1; i <= 50; i++)
        {
            // The target is absolute and must be given anew before each step. The platform covers
            // the distance in that one step.
            body.MovePosition(new Vector2(i * 0.02f, 0f)); // 1 unit per second
            scene.StepFixed();
            Assert.Equal(i * 0.02f, platform.Transform.Position.X, 5);
        }
        // The speed used to reach the target does not stay on the body, so the platform would
        // stand still without another call.
        Assert.Equal(Vector2.Zero, body.Velocity);
        // Friction took the crate up to the platform's speed after a short slip.
        Assert.Equal(1f, crate.GetComponent<Rigidbody2D>().Velocity.X, 0.01f);
        // The platform has travelled 1 unit. The crate may lag by up to 0.15, the ground it lost
        // while slipping at the start.
        Assert.InRange(crate.Transform.Position.X, 0.85f, 1.0f);
    }

    [Fact]
    public void Colliders_on_children_follow_the_child_transform_relative_to_the_body_and_rebuild_when_it_moves()
    {
        var scene = PhysicsKit.NewScene();
        scene.Physics.Gravity = Vector2.Zero;
        GameObject car = null, roof = null;
        BoxCollider2D roofBox = null;
        scene.Build(s =>
        {
            car = s.CreateObject("Car");
            car.Transform.Position = new Vector3(10f, 0f, 0f);
            car.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            car.AddComponent<Rigidbody2D>();
            roof = s.CreateObject("Roof", car.Transform);
            roof.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            roof.Transform.LocalRotation = 90f;
            roofBox = roof.AddComponent<BoxCollider2D>();
            roofBox.Size = new Vector2(1f, 0.5f); // turned a quarter: 0.5 wide, 1 tall, then doubled
        });
        scene.StepFixed();

        Assert.Same(car.GetComponent<Rigidbody2D>(), roofBox.AttachedRigidbody);
        var b = roofBox.Bounds;
        // The parent's scale applies to the offset too: 1 up becomes 2, so the centre is at (10,
        // 2).
        Assert.Equal(new Vector2(10f, 2f), b.Center, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(1f, 2f), b.Size, new Vector2Comparer(1e-3f));
        Assert.Equal(0.5f * 4f, car.GetComponent<Rigidbody2D>().Mass, 3); // area 0.5, scaled by 2 × 2

        roof.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        scene.StepFixed();
        // The local offset (1, 1) doubles to (2, 2), and added to the car at (10, 0) it gives (12,
        // 2).
        Assert.Equal(new Vector2(12f, 2f), roofBox.Bounds.Center, new Vector2Comparer(1e-3f));

        // Without its body the roof becomes a static collider of its own, where it stands.
        scene.DestroyImmediate(car.GetComponent<Rigidbody2D>());
        scene.StepFixed();
        Assert.Null(roofBox.AttachedRigidbody);
        Assert.Equal(new Vector2(12f, 2f), roofBox.Bounds.Center, new Vector2Comparer(1e-3f));
        // The one body left is the roof's static one, since the car has neither a rigidbody nor a
        // collider now.
        Assert.Equal(1, scene.Physics.BodyCount);

        // Put under another body, it joins that body where it stands and adds to its mass.
        var trailer = scene.CreateObject("Trailer");
        trailer.Transform.Position = new Vector3(12f, 0f, 0f);
        var trailerRb = trailer.AddComponent<Rigidbody2D>();
        trailer.AddComponent<CircleCollider2D>().Radius = 0.5f;
        // Keeping the world pose also keeps the doubled size, so the roof still measures 1 × 2 and
        // brings a mass of 2 to the unscaled trailer.
        roof.Transform.SetParent(trailer.Transform, worldPositionStays: true);
        scene.StepFixed();
        Assert.Same(trailerRb, roofBox.AttachedRigidbody);
        // The circle of radius 0.5 has an area of about 0.785, which makes 2.785 with the roof.
        Assert.Equal(MathF.PI * 0.25f + 2f, trailerRb.Mass, 3);
        Assert.Equal(new Vector2(12f, 2f), roofBox.Bounds.Center, new Vector2Comparer(1e-3f));
        // The roof's static body has to go when the collider joins the trailer, or the count would
        // be 2.
        Assert.Equal(1, scene.Physics.BodyCount);

        // Given a body of its own, it leaves the trailer's body and takes its mass along.
        var roofRb = roof.AddComponent<Rigidbody2D>();
        scene.StepFixed();
        Assert.Same(roofRb, roofBox.AttachedRigidbody);
        Assert.Equal(2f, roofRb.Mass, 3);
        // The trailer falls back to the mass of its own circle, so the roof's share is not counted
        // twice.
        Assert.Equal(MathF.PI * 0.25f, trailerRb.Mass, 3);
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    [Fact]
    public void Bodies_under_bodies_are_written_after_their_parents_whatever_order_they_were_made_in()
    {
        // The innermost body is made first and its parents after it, the outer one last: written in
        // the order made, each parent's move would carry its children off their own bodies' poses.
        var scene = PhysicsKit.NewScene();
        GameObject cart = null, axle = null, wheel = null;
        scene.Build(s =>
        {
            cart = s.CreateObject("Cart");
            axle = s.CreateObject("Axle", cart.Transform);
            axle.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            wheel = s.CreateObject("Wheel", axle.Transform);
            wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            wheel.AddComponent<Rigidbody2D>().GravityScale = 3f;
            wheel.AddComponent<CircleCollider2D>().Radius = 0.2f;
            axle.AddComponent<Rigidbody2D>().GravityScale = 2f;
            axle.AddComponent<CircleCollider2D>().Radius = 0.2f;
            cart.AddComponent<Rigidbody2D>();
            cart.AddComponent<CircleCollider2D>().Radius = 0.2f;
        });
        // Layer 0 no longer collides with itself, so that gravity alone sets the three bodies
        // apart.
        scene.Physics.SetLayerCollision(0, 0, false);
        // In half a second a body falls about 1.2 units times its gravity scale: roughly 1.2 for
        // the cart, 2.5 for the axle and 3.7 for the wheel. Each child thus has to move against
        // its parent.
        scene.StepFixed(25);

        foreach (var go in new[] { cart, axle, wheel })
        {
            var rb = go.GetComponent<Rigidbody2D>();
            // A parent written after its child would drag the child's transform away from its
            // body, and the two positions would differ here.
            Assert.Equal(rb.Position, new Vector2(go.Transform.Position.X, go.Transform.Position.Y), new Vector2Comparer(1e-4f));
        }
        Assert.True(wheel.Transform.Position.Y < axle.Transform.Position.Y - 0.5f, "the wheel falls faster than its axle");
    }

    [Fact]
    public void A_static_collider_follows_its_moving_transform_before_the_next_step()
    {
        var scene = PhysicsKit.NewScene();
        GameObject camera = null, crate = null;
        ContactLog zone = null;
        scene.Build(s =>
        {
            camera = s.CreateObject("Camera");
            var sensor = s.CreateObject("Zone", camera.Transform);
            var box = sensor.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1f, 1f);
            box.IsTrigger = true;
            zone = sensor.AddComponent<ContactLog>();
            crate = s.Crate("Body", new Vector2(20f, 0f));
            crate.GetComponent<Rigidbody2D>().GravityScale = 0f;
        });
        scene.StepFixed(3);
        // The crate floats 20 units away from the zone, so any event up to now would be a false
        // contact.
        Assert.Empty(zone.Events);

        camera.Transform.Position = new Vector3(20f, 0f, -10f); // the parent moves, the zone with it
        scene.StepFixed(2);
        // The first step after the move reports the enter and the second the stay, so the zone was
        // in its new place before the first of them ran.
        Assert.Equal(new[] { "TriggerEnter:Body:Untagged", "TriggerStay:Body:Untagged" }, zone.Events);
        Assert.True(scene.Physics.OverlapPoint(new Vector2(20.4f, 0.4f)) != null);
    }
}

/// <summary>Compares vectors within a tolerance, for Assert.Equal.</summary>
internal sealed class Vector2Comparer : IEqualityComparer<Vector2>
{
    private readonly float _tolerance;
    public Vector2Comparer(float tolerance) => _tolerance = tolerance;
    /// <summary>
    /// Each axis is checked by itself, so the allowed area is a square and not a circle. A NaN in
    /// either vector makes the comparison false.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= _tolerance && MathF.Abs(a.Y - b.Y) <= _tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal although their bits differ, so they must share a
    /// hash code. A constant is the simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
