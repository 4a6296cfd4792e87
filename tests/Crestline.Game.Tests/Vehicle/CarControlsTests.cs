/*
 * Checks how CarControls turns a finger on the screen into drive, brake drag, wheel torque and
 * motor holds, and how surfaces, boosts, flips and air time are handled. Most tests take a car
 * from OnFlat, where real contacts count, or from Floating, where nothing touches and the test
 * writes contact flags and velocities itself. They then advance the world step by step with the
 * throttle, the brake or no finger and read the public fields. The ramp value `speed` lives on
 * between steps and presses, so the order of the presses is part of each case.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Vehicle;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Vehicle;

public class CarControlsTests
{
    private static (VehicleWorld world, Car car) OnFlat(int index = 0)
    {
        var w = new VehicleWorld(s => VehicleWorld.Flat(s));
        var car = w.Spawn(index);
        w.Steps(null, 25); // settle on the ground
        return (w, car);
    }

    /// <summary>
    /// Without gravity or ground no outside force turns the wheels or slows the car, so what
    /// changes comes from the controls. The one step lets the components start before a test writes
    /// to them.
    /// </summary>
    private static (VehicleWorld world, Car car) Floating(int index = 0)
    {
        var w = VehicleWorld.Weightless();
        var car = w.Spawn(index, groundTop: 10f);
        w.Steps(null, 1);
        return (w, car);
    }

    // The daily challenges and the run that feeds them, added to "Controller" after the vehicle has found its managers.
    private static Game.Services.DailyChallengeTracker Track(VehicleWorld w, Car car)
    {
        var tracker = w.Controller.AddComponent<Game.Services.DailyChallengeTracker>();
        var run = w.Controller.AddComponent<RunSession>();
        // Just the tracker is passed in. The links are then copied with this run in place and
        // given to the controls alone, so the world's own links stay as they were.
        run.Bind(null, tracker, null, null, null, null);
        ((Game.World.IWorldPart)car.Controls).Link(w.Links with { Run = run });
        return tracker;
    }

    // The drive takes the ramp's value before the cap: min((n − 1) · rate, cap) + rate.
    [Theory]
    [InlineData(0, 1, 100f)]
    [InlineData(0, 2, 200f)]
    [InlineData(0, 260, 26000f)]
    [InlineData(0, 261, 26100f)]
    [InlineData(0, 400, 26100f)]
    [InlineData(1, 231, 30030f)]
    [InlineData(1, 232, 30130f)]
    [InlineData(2, 1, 90f)]
    [InlineData(2, 300, 24090f)]
    public void Holding_the_throttle_ramps_the_drive_to_its_cap_plus_one_step(int index, int steps, float movement)
    {
        // For vehicle 0, with rate 100 and cap 26000, step 260 gives 25900 + 100 = 26000, and from
        // step 261 on the drive stays at 26000 + 100. Vehicle 1 gains 130 a step up to 30000: step
        // 231 gives 29900 + 130 = 30030, step 232 gives 30000 + 130.
        var (w, car) = OnFlat(index);
        w.Steps(VehicleWorld.Throttle, steps);
        Assert.Equal(movement, car.Controls.movement);
        Assert.False(car.Controls.brakesOn);
        // The extra step is in the drive alone; the stored ramp value itself stays within the cap.
        Assert.True(car.Controls.speed <= VehicleTable.Standard[index].MaxSpeed);
    }

    [Fact]
    public void Pressing_the_same_side_again_continues_the_ramp_and_changing_sides_restarts_it()
    {
        var (w, car) = OnFlat();
        w.Steps(VehicleWorld.Throttle, 10);
        Assert.Equal(1000f, car.Controls.movement);
        // Lifting the finger clears the drive but leaves the ramp value at 1000, which is why the
        // next press gives 1100 and not 100.
        w.Steps(null, 1);
        Assert.Equal(0f, car.Controls.movement);
        w.Steps(VehicleWorld.Throttle, 1);
        Assert.Equal(1100f, car.Controls.movement);

        w.Steps(null, 1);
        w.Steps(VehicleWorld.Brake, 3);
        Assert.True(car.Controls.brakesOn);
        // The ramp is read here and not the drive, because the drive depends on how fast the car
        // is still rolling: at walking pace the hold sets it to 0.
        Assert.Equal(300f, car.Controls.speed);
        w.Steps(null, 1);
        w.Steps(VehicleWorld.Throttle, 1);
        // Going from brake to throttle drops the 300 built up by the brake, even with a step
        // without a finger in between.
        Assert.Equal(100f, car.Controls.movement);
    }

    [Fact]
    public void A_touch_on_the_middle_line_is_neither_throttle_nor_brake_and_keeps_the_ramp()
    {
        var (w, car) = OnFlat();
        w.Steps(VehicleWorld.Throttle, 5);
        // 0.5 is exactly between the two halves. Drive and brake are off, but the ramp rests at
        // 500 instead of being reset, so one more throttle step gives 600.
        w.Steps(0.5f, 3);
        Assert.Equal(0f, car.Controls.movement);
        Assert.False(car.Controls.brakesOn);
        Assert.Equal(500f, car.Controls.speed);
        w.Steps(VehicleWorld.Throttle, 1);
        Assert.Equal(600f, car.Controls.movement);
    }

    [Theory]
    [InlineData(1, 1f, 1.2f, 0.8f)]
    [InlineData(10, 10f, 12f, 8f)]
    [InlineData(100, 100f, 120f, 80f)]
    [InlineData(150, 100f, 120f, 80f)]
    public void Braking_raises_the_wheel_drag_step_by_step_to_120_rear_and_80_front(int steps, float brakeDrag, float rear, float front)
    {
        var (w, car) = OnFlat();
        // The drag grows by the brake power of 1 a step up to its limit of 100. The rear wheel
        // gets 1.2 times that value and the front 0.8 times, so 10 steps give 12 and 8, and 150
        // steps give no more than 100 steps do.
        w.Steps(VehicleWorld.Brake, steps);
        Assert.Equal(brakeDrag, car.Controls.brakeDrag, 3);
        Assert.Equal(rear, car.RearRb.Drag, 3);
        Assert.Equal(front, car.FrontRb.Drag, 3);

        // One step without a finger clears the drag at once; it does not ramp down, so the wheels
        // roll freely again.
        w.Steps(null, 1);
        Assert.Equal(0f, car.Controls.brakeDrag);
        Assert.Equal(0f, car.RearRb.Drag);
        Assert.Equal(0f, car.FrontRb.Drag);
    }

    // At 1 world unit per second or slower, also rolling backwards, the brake holds the car with the motors.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(-4f, true)]
    [InlineData(1.5f, false)]
    public void Braking_at_a_standstill_holds_the_wheels_with_the_motors(float vx, bool held)
    {
        var (w, car) = Floating();
        for (int i = 0; i < 3; i++)
        {
            // Written before each step to the body and both wheels alike, so the brake cannot
            // change the speed under test and the joints have no difference to pull on.
            foreach (var rb in new[] { car.BodyRb, car.RearRb, car.FrontRb }) rb.Velocity = new Vector2(vx, 0);
            w.Steps(VehicleWorld.Brake, 1);
        }
        Assert.Equal(held, car.FrontJoint.UseMotor);
        Assert.Equal(held, car.RearJoint.UseMotor);
        if (held)
        {
            Assert.Equal(0f, car.Controls.movement);
            // A motor with target speed 0 and a high torque limit resists turning, which is what
            // holds the car; the drive must be 0 or it would work against the motor.
            Assert.Equal(0f, car.RearJoint.Motor.MotorSpeed);
            Assert.Equal(10000f, car.RearJoint.Motor.MaxMotorTorque);
            Assert.Equal(10000f, car.FrontJoint.Motor.MaxMotorTorque);
        }
        else Assert.Equal(-300f, car.Controls.movement);

        // Letting go switches the motors off at the next step.
        w.Steps(null, 2);
        // Two steps are needed: the first notices that the finger is gone, the second applies it.
        Assert.False(car.FrontJoint.UseMotor);
        Assert.False(car.RearJoint.UseMotor);
    }

    [Fact]
    public void Sliding_the_finger_from_brake_to_throttle_at_a_standstill_lets_go_of_the_hold()
    {
        var (w, car) = Floating();
        for (int i = 0; i < 3; i++)
        {
            foreach (var rb in new[] { car.BodyRb, car.RearRb, car.FrontRb }) rb.Velocity = Vector2.Zero;
            w.Steps(VehicleWorld.Brake, 1);
        }
        // The hold has to be on at this point, or the checks after the slide would pass without
        // showing anything.
        Assert.True(car.FrontJoint.UseMotor);
        // No frame without a touch in between: the same finger is now on the throttle half. The drive
        // is applied at the start of the next step, from what the step before read.
        w.Steps(VehicleWorld.Throttle, 2);
        Assert.True(car.Controls.movement > 0);
        Assert.False(car.FrontJoint.UseMotor);
        Assert.False(car.RearJoint.UseMotor);
    }

    // Torque reaches only the driven wheels that are on the ground; a wheel that gets it spins forward (clockwise).
    [Theory]
    [InlineData(0, true, true, true, false)]
    [InlineData(0, false, true, false, false)]
    [InlineData(2, true, false, false, false)]
    [InlineData(2, true, true, false, true)]
    [InlineData(3, true, true, true, true)]
    [InlineData(3, false, true, false, true)]
    public void Throttle_torque_goes_to_the_grounded_driven_wheels(int index, bool rearGrounded, bool frontGrounded, bool rearSpins, bool frontSpins)
    {
        // The rows show vehicle 0 driven at the rear, 2 at the front and 3 at both. A grounded
        // wheel that is not driven gets nothing, and neither does a driven wheel in the air.
        var (w, car) = Floating(index);
        for (int i = 0; i < 6; i++)
        {
            // Set again before each step, so it does not matter what a step itself does to the
            // flags.
            car.RearContact.isGrounded = rearGrounded;
            car.FrontContact.isGrounded = frontGrounded;
            w.Steps(VehicleWorld.Throttle, 1);
        }
        // Clockwise is negative, so forward spin lies below -10. A wheel without torque may still
        // turn a little, which the bounds of -1 to 1 allow for.
        Assert.Equal(rearSpins, car.RearRb.AngularVelocity < -10f);
        Assert.Equal(frontSpins, car.FrontRb.AngularVelocity < -10f);
        if (!rearSpins) Assert.InRange(car.RearRb.AngularVelocity, -1f, 1f);
        if (!frontSpins) Assert.InRange(car.FrontRb.AngularVelocity, -1f, 1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Braking_torque_goes_to_every_grounded_wheel_whatever_the_drive(int index)
    {
        var (w, car) = Floating(index);
        for (int i = 0; i < 6; i++)
        {
            // 8 units per second is well above the 1 at which the motors take over, so the brake
            // works through torque here.
            foreach (var rb in new[] { car.BodyRb, car.RearRb, car.FrontRb }) rb.Velocity = new Vector2(8f, 0);
            car.RearContact.isGrounded = true;
            car.FrontContact.isGrounded = true;
            w.Steps(VehicleWorld.Brake, 1);
        }
        // Braking torque turns the wheels the other way from the throttle, so the spin is
        // positive.
        Assert.True(car.RearRb.AngularVelocity > 10f, $"rear {car.RearRb.AngularVelocity}");
        Assert.True(car.FrontRb.AngularVelocity > 10f, $"front {car.FrontRb.AngularVelocity}");
    }

    /// <summary>
    /// Water beats mud and mud beats ice, and one wheel is enough. Water divides top speed and
    /// acceleration by 4 (26000 to 6500, 100 to 25) and mud by 2, while both raise the braking
    /// values to 400, 800 and 10. Ice also halves speed and acceleration, but weakens the brakes.
    /// </summary>
    public static TheoryData<string, bool[], float[]> Surfaces => new()
    {
        // flags: rear water, front water, rear mud, front mud, rear ice, front ice
        // limits: maxSpeed, accelerationRate, decelerationRate, maxBrakeDrag, brakePower (base 26000, 100, 100, 100, 1)
        { "dry", new[] { false, false, false, false, false, false }, new[] { 26000f, 100f, 100f, 100f, 1f } },
        { "rear in water", new[] { true, false, false, false, false, false }, new[] { 6500f, 25f, 400f, 800f, 10f } },
        { "water beats ice", new[] { false, true, false, false, true, false }, new[] { 6500f, 25f, 400f, 800f, 10f } },
        { "water beats mud", new[] { true, false, false, true, false, false }, new[] { 6500f, 25f, 400f, 800f, 10f } },
        { "front in mud", new[] { false, false, false, true, false, false }, new[] { 13000f, 50f, 400f, 800f, 10f } },
        { "mud beats ice", new[] { false, false, true, false, false, true }, new[] { 13000f, 50f, 400f, 800f, 10f } },
        { "on ice", new[] { false, false, false, false, true, false }, new[] { 13000f, 50f, 50f, 25f, 0.2f } },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void The_surface_under_either_wheel_sets_the_five_limits(string what, bool[] flags, float[] limits)
    {
        var (w, car) = Floating();
        // Set directly above the lowered caps, so the clamp shows: 20000 stays as it is when dry,
        // falls to 6500 in water and to 13000 in mud or on ice.
        car.Controls.speed = 20000f;
        SetSurface(car, flags);
        w.Steps(null, 1);
        var c = car.Controls;
        Assert.True(new[] { c.maxSpeed, c.accelerationRate, c.decelerationRate, c.maxBrakeDrag, c.brakePower }.SequenceEqual(limits),
            $"{what}: {c.maxSpeed}, {c.accelerationRate}, {c.decelerationRate}, {c.maxBrakeDrag}, {c.brakePower}");
        // The ramp never stays above a lowered cap.
        Assert.Equal(MathF.Min(20000f, limits[0]), c.speed);
    }

    [Fact]
    public void Leaving_the_ice_restores_all_five_limits_at_the_next_step_but_not_during_a_boost()
    {
        var (w, car) = Floating();
        var c = car.Controls;
        SetSurface(car, new[] { false, false, false, false, true, true });
        w.Steps(null, 1);
        Assert.Equal(13000f, c.maxSpeed);

        // The boost flag has to be set before the ice is left, since the very next dry step would
        // restore the limits.
        c.inBoost = true;
        SetSurface(car, new bool[6]);
        w.Steps(null, 1);
        Assert.Equal(13000f, c.maxSpeed);

        // The wheels are still dry, so the restore that was held back happens at the first step
        // after the boost.
        c.inBoost = false;
        w.Steps(null, 1);
        Assert.Equal((26000f, 100f, 100f, 100f, 1f), (c.maxSpeed, c.accelerationRate, c.decelerationRate, c.maxBrakeDrag, c.brakePower));
    }

    /// <summary>
    /// The flags come in pairs, rear before front: water, mud, ice. Each call writes all six, so it
    /// also clears what an earlier call set.
    /// </summary>
    private static void SetSurface(Car car, bool[] f)
    {
        car.RearContact.isUnderwater = f[0];
        car.FrontContact.isUnderwater = f[1];
        car.RearContact.isInMud = f[2];
        car.FrontContact.isInMud = f[3];
        car.RearContact.isOnIce = f[4];
        car.FrontContact.isOnIce = f[5];
    }

    // The body's angle, one value per physics step; a flip is upside down (175 … 185) then upright (0 … 10).
    [Theory]
    [InlineData("0 90 180 90 5", 1)]
    [InlineData("0 90 170 90 5", 0)]
    [InlineData("0 -90 -180 -270 -355", 1)]
    [InlineData("175 10", 1)]
    [InlineData("185 11", 0)]
    [InlineData("180 355 359", 0)]
    [InlineData("180 355 359 362", 1)]
    [InlineData("180 5 180 5", 2)]
    [InlineData("180 5 5 5", 1)]
    public void A_flip_counts_once_the_body_has_been_upside_down_and_is_upright_again(string angles, int flips)
    {
        // Angles are taken round the full turn, so -180 counts as 180, -355 as 5 and 362 as 2.
        // That is why 180, 355, 359 gives no flip until 362 follows: 359 is still outside 0 to 10.
        // Once counted, a flip needs the upside-down range again, so 180, 5, 5, 5 stays at one.
        var (w, car) = Floating();
        var tracker = Track(w, car);
        var c = car.Controls;
        c.Enabled = false; // the test turns the body itself
        foreach (var a in angles.Split(' '))
        {
            car.Body.Transform.Rotation = float.Parse(a, System.Globalization.CultureInfo.InvariantCulture);
            c.CheckFlips();
        }
        Assert.Equal(flips, c.reportedFlips);
        // The same count has to arrive at the daily challenges through the run, not just in the
        // field of the controls.
        Assert.Equal(flips, tracker.Today(RunStat.Flips));
    }

    [Theory]
    [InlineData("airborne", 0.4f)]
    [InlineData("rear wheel down", 0f)]
    [InlineData("roof down", 0f)]
    [InlineData("front worn out", 0f)]
    [InlineData("roof worn out", 0f)]
    public void Each_physics_step_in_the_air_counts_its_length_as_air_time(string state, float seconds)
    {
        var (w, car) = Floating();
        var tracker = Track(w, car);
        // The step inside Floating may already have counted as air time, so the difference is
        // measured. The tracker joined later and starts from nothing.
        float before = car.Controls.reportedAirtime;
        for (int i = 0; i < 20; i++)
        {
            // Air time needs wheels and roof clear of the ground and neither the front nor the
            // roof at 100 damage. Each state breaks one of these, while the airborne case runs 20
            // steps of 0.02 s, or 0.4 s.
            car.RearContact.isGrounded = state == "rear wheel down";
            car.Damage.topIsGrounded = state == "roof down";
            if (state == "front worn out") car.Damage.frontDamage = 100f;
            if (state == "roof worn out") car.Damage.topDamage = 100f;
            w.Steps(null, 1);
        }
        Assert.Equal(seconds, car.Controls.reportedAirtime - before, 4);
        // The daily challenges count whole hundredths: 2 per step of 0.02 s.
        Assert.Equal((int)MathF.Round(seconds * 100f), tracker.Today(RunStat.Airtime));
    }

    [Fact]
    public void A_boost_pad_pushes_once_per_two_seconds()
    {
        // The whole floor is a boost pad, so a wheel touches one on every step.
        var w = new VehicleWorld(s => VehicleWorld.Box(s, "Boost Pad", "Untagged", new Vector2(900, -0.5f), new Vector2(2000, 1)));
        var car = w.Spawn(0);
        // The joints tie body and wheels together, so the push has to move all three masses.
        float mass = car.BodyRb.Mass + car.RearRb.Mass + car.FrontRb.Mass;
        w.Hold(null, 20);
        // Each push leaves one Boost entry in the scene's log, so the entries count the pushes
        // although the wheels touch the pad throughout.
        Assert.Equal(1, w.Scene.Log.Count("Boost"));
        Assert.True(car.Controls.inBoost);
        // 2,000,000 for one 0.02 s step.
        Assert.InRange(car.BodyRb.Velocity.X, 0.8f * 40000f / mass, 1.05f * 40000f / mass);

        w.Hold(null, 100); // 2 s after the first push
        Assert.Equal(1, w.Scene.Log.Count("Boost"));
        w.Hold(null, 30);
        Assert.Equal(2, w.Scene.Log.Count("Boost"));
    }

    [Fact]
    public void Touches_do_nothing_until_consent_is_given_and_the_first_touch_ends_the_invulnerability()
    {
        var w = new VehicleWorld(s => VehicleWorld.Flat(s), consent: false);
        var car = w.Spawn(0);
        w.Steps(VehicleWorld.Throttle, 10);
        Assert.Equal(0f, car.Controls.movement);
        // A touch that was ignored must not end the protection either, so it is still on after ten
        // steps of throttle.
        Assert.True(car.Damage.invulnerable);

        // Consent is read while driving, so it takes effect at the next step without spawning the
        // car again.
        w.SaveLoad.acceptedPrivacy = true;
        w.Steps(VehicleWorld.Throttle, 1);
        Assert.True(car.Controls.movement > 0);
        Assert.False(car.Damage.invulnerable);
    }

    [Fact]
    public void A_release_in_a_frame_without_a_physics_step_still_lets_go()
    {
        var (w, car) = OnFlat();
        w.Steps(VehicleWorld.Throttle, 5);
        w.Scene.Input.SetPointers(ReadOnlySpan<PointerState>.Empty);
        // A thousandth of a second is shorter than the 0.02 s physics step, so the end of the
        // touch is visible in this frame alone. Controls that looked for it just in the physics
        // step would miss it and keep driving.
        w.Scene.Tick(0.001f); // the lifted finger shows as ended, but no physics step runs in this frame
        w.Steps(null, 3);     // from now on no finger at all
        Assert.Equal(0f, car.Controls.movement);
        Assert.False(car.Controls.brakesOn);
    }
}
