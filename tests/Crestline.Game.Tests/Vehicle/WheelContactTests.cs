/*
 * Checks what the wheels report about the surface they touch, what spikes and jump pads do to the
 * vehicle, and how Downforce pushes it. Most contact tests go through StandingOn, which lays one
 * named and tagged surface, lets the vehicle settle and returns the world and the car for reading
 * flags. Downforce is tested twice, as a plain calculation through ForceFor and then acting on a
 * moving vehicle in a weightless world.
 */
using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

namespace Crestline.Game.Tests.Vehicle;

public class WheelContactTests
{
    /// <summary>
    /// The box is centred at -0.5 and 1 high, so its top is at 0, just under the spawned wheels. A
    /// trigger carries no weight: the vehicle sinks through it onto Bedrock, whose top is at -1,
    /// and its wheels end up inside the area. The 40 frames, about 0.67 s, give it time to settle.
    /// </summary>
    private static (VehicleWorld, Car) StandingOn(string name, string tag, bool trigger = false)
    {
        var w = new VehicleWorld(s =>
        {
            VehicleWorld.Box(s, name, tag, new Vector2(0, -0.5f), new Vector2(40, 1), trigger);
            // Something to stand on below a trigger area.
            if (trigger) VehicleWorld.Box(s, "Bedrock", "Untagged", new Vector2(0, -1.5f), new Vector2(40, 1));
        });
        var car = w.Spawn(0);
        w.Hold(null, 40);
        return (w, car);
    }

    [Theory]
    [InlineData("MeshPiece", "Untagged", true, false, true)]
    [InlineData("Platform", "Untagged", true, true, false)]
    [InlineData("Rock", "Terrain", true, false, false)]
    [InlineData("Rock", "Ground", true, false, true)]
    [InlineData("Rock", "Untagged", false, false, false)]
    [InlineData("meshpiece", "Untagged", false, false, false)]
    public void The_wheels_know_ground_platforms_and_normal_ground_by_name_and_tag(string name, string tag, bool grounded, bool platform, bool normal)
    {
        // Either the name or the tag can make a surface count as ground. "Platform" is grounded
        // but not normal, the tag "Terrain" grounds without being normal, and "meshpiece" shows
        // that names are case-sensitive.
        var (_, car) = StandingOn(name, tag);
        foreach (var wheel in new[] { car.RearContact, car.FrontContact })
        {
            Assert.Equal(grounded, wheel.isGrounded);
            Assert.Equal(platform, wheel.isPlatform);
            Assert.Equal(normal, wheel.isNormalGround);
        }
    }

    [Theory]
    [InlineData("Water", false)]
    [InlineData("Water", true)]
    [InlineData("Mud", false)]
    [InlineData("Mud", true)]
    [InlineData("Ice", false)]
    public void Water_mud_and_ice_are_recognised_by_name(string name, bool trigger)
    {
        // Comparing all three flags with the name also proves that a surface does not set a flag
        // belonging to another.
        var (_, car) = StandingOn(name, "Terrain", trigger);
        Assert.Equal(name == "Water", car.RearContact.isUnderwater);
        Assert.Equal(name == "Mud", car.RearContact.isInMud);
        Assert.Equal(name == "Ice", car.RearContact.isOnIce);
    }

    [Fact]
    public void An_ice_trigger_does_nothing()
    {
        // The wheels pass into the ice area and rest on Bedrock, so the flag stays false although
        // they overlap the ice.
        var (_, car) = StandingOn("Ice", "Untagged", trigger: true);
        Assert.False(car.RearContact.isOnIce);
    }

    [Fact]
    public void Leaving_a_surface_clears_its_flags_but_normal_ground_stays_known()
    {
        // The two boxes meet at x = 5: normal ground spans -5 to 5 and ice 5 to 35. Starting at
        // -1, the vehicle crosses the joint without a gap.
        var w = new VehicleWorld(s =>
        {
            VehicleWorld.Box(s, "MeshPiece", "Untagged", new Vector2(0, -0.5f), new Vector2(10, 1));
            VehicleWorld.Box(s, "Ice", "Terrain", new Vector2(20, -0.5f), new Vector2(30, 1));
        });
        var car = w.Spawn(0, x: -1f);
        w.Hold(null, 40);
        Assert.True(car.RearContact.isNormalGround);
        Assert.False(car.RearContact.isOnIce);
        w.Hold(VehicleWorld.Throttle, 200);
        // Guards the checks that follow: a vehicle that had not driven well past the joint at 5
        // would say nothing about the ice.
        Assert.True(car.Body.Transform.Position.X > 8f, $"body at {car.Body.Transform.Position.X}");
        Assert.True(car.RearContact.isOnIce);
        Assert.True(car.RearContact.isGrounded);
        Assert.True(car.RearContact.isNormalGround);

        // Off the end of the ice and into the air: grounded and ice both clear.
        foreach (var rb in new[] { car.BodyRb, car.RearRb, car.FrontRb }) rb.Position += new Vector2(0, 20);
        // Body and wheels were lifted together, which leaves the joints unstrained, and three
        // frames are far too short to fall 20 units back.
        w.Hold(null, 3);
        Assert.False(car.RearContact.isGrounded);
        Assert.False(car.RearContact.isOnIce);
        Assert.True(car.RearContact.isNormalGround);
    }

    [Fact]
    public void A_wheel_on_spikes_sets_all_three_damages_to_100_in_that_step()
    {
        // Damage of 100 alone does not make a wreck: the values are in place after 40 frames while
        // IsWrecked is still false.
        var (_, car) = StandingOn("Bed of nails", "Spikes");
        Assert.Equal((100f, 100f, 100f), (car.Damage.frontDamage, car.Damage.rearDamage, car.Damage.topDamage));
        // Untouched since spawning, the vehicle is not wrecked yet.
        Assert.False(car.Damage.IsWrecked);
    }

    [Fact]
    public void A_jump_pad_area_throws_the_vehicle_body()
    {
        JumpPad pad = null;
        var w = new VehicleWorld(s =>
        {
            VehicleWorld.Flat(s);
            // The area reaches from the ground at 0 up to 0.4 and from x = -2 to 2, so the vehicle
            // spawned at 0 has its wheels in it from the first step.
            pad = VehicleWorld.Box(s, "Jump Pad Platform", "Untagged", new Vector2(0, 0.2f), new Vector2(4, 0.4f), trigger: true).AddComponent<JumpPad>();
        });
        var car = w.Spawn(0);
        w.Steps(null, 3);
        Assert.True(pad.hasActivated);
        // The pad has to hold the rigidbody of the vehicle's body, not that of the wheel that
        // touched it.
        Assert.Same(car.BodyRb, pad.carRB);
        Assert.True(car.BodyRb.Velocity.Y > 5f, $"thrown at {car.BodyRb.Velocity.Y} units/s");
    }

    [Fact]
    public void A_jump_pad_area_without_a_pad_throws_nobody_and_says_so_once()
    {
        var (w, car) = StandingOn("Jump Pad Platform", "Untagged", trigger: true);
        // Both wheels enter the area, yet the message may appear once, and it must not be logged
        // as an error.
        Assert.Equal(1, w.Scene.Log.Count("WheelCollisions: 'Jump Pad Platform' has no jump pad on it (or the wheel no body); no jump"));
        Assert.Equal(0, w.Scene.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]         // at rest: nothing
    [InlineData(0f, 10f, 0f, -10000f)]   // 10 units/s level: 10000 straight down
    [InlineData(0f, -10f, 0f, -10000f)]  // rolling back counts the same
    [InlineData(45f, 10f, 7071.07f, -7071.07f)]
    [InlineData(-30f, 10f, -5000f, -8660.25f)]
    [InlineData(330f, 10f, -5000f, -8660.25f)]
    [InlineData(50f, 10f, 0f, 0f)]       // tilted past 45 degrees: nothing
    [InlineData(180f, 10f, 0f, 0f)]
    public void Downforce_presses_along_the_body_down_direction_in_proportion_to_speed(float rotation, float vx, float fx, float fy)
    {
        // The expected force is -up × 1000 × |vx|. At 45 degrees up is (-0.7071, 0.7071), so 10
        // units/s give (7071.07, -7071.07). A rotation of 330 must act like -30, and 45 itself
        // still presses while 50 does not.
        float r = rotation * MathF.PI / 180f;
        var up = new Vector2(-MathF.Sin(r), MathF.Cos(r));
        var f = Downforce.ForceFor(rotation, up, new Vector2(vx, 0), 1000f);
        Assert.Equal(fx, f.X, 0.05);
        Assert.Equal(fy, f.Y, 0.05);
    }

    [Fact]
    public void Downforce_acts_on_the_body_in_the_physics_step()
    {
        var w = VehicleWorld.Weightless();
        var car = w.Spawn(0, groundTop: 10f);
        w.Steps(null, 1);
        var df = car.Body.GetComponent<Downforce>();
        // The wheels get the same speed as the body; otherwise the joints would pull on it and
        // disturb the measured fall.
        foreach (var rb in new[] { car.BodyRb, car.RearRb, car.FrontRb }) rb.Velocity = new Vector2(20f, 0);
        // The bound below is the downward speed this force would give body and both wheels
        // together in 0.1 s, since the joints drag the wheels along.
        w.Steps(null, 10);
        // Pressed down at power × |v| on a body that has nothing else pulling it.
        Assert.True(car.BodyRb.Velocity.Y < -0.1f * df.power * 20f / (car.BodyRb.Mass + 2 * car.RearRb.Mass), $"vy {car.BodyRb.Velocity.Y}");
    }
}
