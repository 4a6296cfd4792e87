using Crestline.Game.Content.Testing;
using Crestline.Game.Content.TestTrack;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Tests.Vehicle;

/// <summary>Each of the ten vehicles, driven headless through the real touches, physics and templates.</summary>
public class VehicleDriveTests
{
    public static TheoryData<int> Vehicles()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < VehicleTable.Standard.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Full_throttle_from_rest_on_flat_ground_reaches_the_speeds_of_its_table_row(int index)
    {
        var blueprint = VehicleTable.Standard[index];
        var w = new VehicleWorld(s => VehicleWorld.Flat(s));
        var car = w.Spawn(index);
        w.Hold(null, 30);
        w.Hold(VehicleWorld.Throttle, 120);
        float at2 = car.Kmh;
        w.Hold(VehicleWorld.Throttle, 480);
        float at10 = car.Kmh;
        Assert.True(blueprint.ExpectedAt2s.Contains(at2), $"{blueprint.DisplayName} at 2 s: {at2:0.0} km/h, expected {blueprint.ExpectedAt2s}");
        Assert.True(blueprint.ExpectedAt10s.Contains(at10), $"{blueprint.DisplayName} at 10 s: {at10:0.0} km/h, expected {blueprint.ExpectedAt10s}");
        Assert.InRange(VehicleWorld.Signed(car.Body.Transform.Rotation), -5f, 5f);
        Assert.Equal(0f, car.Damage.frontDamage + car.Damage.rearDamage + car.Damage.topDamage);
    }

    [Fact]
    public void The_first_vehicle_reaches_50_kmh_in_2_to_5_seconds_and_tops_out_between_90_and_160()
    {
        var w = new VehicleWorld(s => VehicleWorld.Flat(s));
        var car = w.Spawn(0);
        w.Hold(null, 30);
        int frames = 0;
        while (car.Kmh < 50f && frames < 600) { w.Hold(VehicleWorld.Throttle, 1); frames++; }
        Assert.InRange(frames / 60f, 2f, 5f);
        w.Hold(VehicleWorld.Throttle, 1200 - frames);
        float top = car.Kmh;
        w.Hold(VehicleWorld.Throttle, 120);
        Assert.InRange(car.Kmh, 90f, 160f);
        Assert.InRange(car.Kmh - top, -1f, 1f); // levelled off
    }

    // A hill start: held on the brake, let go for a frame, then full throttle until past the crest.
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_25_degree_slope_is_climbed_from_a_standing_start(int index)
    {
        const float degrees = 25f, rise = 8f;
        float crest = rise / MathF.Tan(degrees * MathF.PI / 180f);
        var w = new VehicleWorld(s => VehicleWorld.Slope(s, 0f, degrees, rise));
        var car = w.SpawnOnSlope(index, 0f, degrees, 4f);
        w.Hold(VehicleWorld.Brake, 30);
        Assert.InRange(car.Kmh, -1f, 1f); // held
        float start = car.BodyRb.Position.X;
        w.Hold(null, 1);
        float lowest = start;
        int frames = 0;
        while (car.BodyRb.Position.X < crest + 1f && frames < 1200)
        {
            w.Hold(VehicleWorld.Throttle, 1);
            lowest = MathF.Min(lowest, car.BodyRb.Position.X);
            frames++;
        }
        Assert.True(frames < 1200, $"{VehicleTable.Standard[index].DisplayName} stalled at x = {car.BodyRb.Position.X:0.0} of {crest:0.0}");
        Assert.True(start - lowest < 4f, $"rolled back {start - lowest:0.0} units first");
        Assert.False(car.Damage.IsWrecked);
        Assert.InRange(VehicleWorld.Signed(car.Body.Transform.Rotation), -30f, 45f);
    }

    // 2 m is 2.63 world units. The drop wears at most a scrape, and the car drives off afterwards.
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_2_metre_drop_is_landed_without_wrecking(int index)
    {
        var blueprint = VehicleTable.Standard[index];
        var w = new VehicleWorld(s => VehicleWorld.Flat(s));
        var car = w.Spawn(index, lift: 2.63f);
        car.Damage.invulnerable = false;
        w.Hold(null, 180);
        var d = car.Damage;
        Assert.False(d.IsWrecked);
        Assert.True(d.frontDamage < 5f && d.rearDamage < 5f && d.topDamage < 5f, $"damage {d.frontDamage} / {d.rearDamage} / {d.topDamage}");
        Assert.InRange(VehicleWorld.Signed(car.Body.Transform.Rotation), -5f, 5f);
        // The wheels are back on their axles, held by their springs.
        Assert.InRange(car.FrontJoint.JointTranslation, -0.3f, 0.3f);
        Assert.InRange(car.RearJoint.JointTranslation, -0.3f, 0.3f);
        float bodyY = car.BodyRb.Position.Y;
        Assert.InRange(bodyY, -blueprint.AxleY + blueprint.RearWheelRadius - 0.3f, -blueprint.AxleY + blueprint.RearWheelRadius + 0.3f);
        w.Hold(VehicleWorld.Throttle, 90);
        Assert.True(car.Kmh > 5f, $"drives off at {car.Kmh:0.0} km/h");
    }

    // Ramp, water, mud, ice, boost pad, the 25 degree climb and its 2 m drop: the simple scripted
    // driver, who in the air only lets go when the nose comes up, brings every vehicle through to the spikes at the end.
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_scripted_driver_brings_every_vehicle_over_the_whole_test_track(int index)
    {
        var w = new VehicleWorld(s => TestTrack.Build(s));
        var car = w.Spawn(index, x: 2f);
        var driver = new ScriptedDriver(w.Scene);
        for (int frame = 0; frame < 60 * 40 && !car.Damage.IsWrecked; frame++)
        {
            driver.Drive();
            w.Scene.Tick(VehicleWorld.Frame);
        }
        Assert.True(car.Damage.IsWrecked, "never reached the spikes");
        Assert.True(car.BodyRb.Position.X > TestTrack.Marks.SpikesStart - 3f, $"{VehicleTable.Standard[index].DisplayName} was wrecked at x = {car.BodyRb.Position.X:0}");
        Assert.Equal(1, w.Scene.Log.Count("Boost"));
    }

    // Up to about 80 km/h; faster, the physics' continuous collision (Aether's time of impact) allocates
    // on its own, whatever the vehicle does.
    [Fact]
    public void Driving_allocates_nothing_per_frame()
    {
        var w = new VehicleWorld(s => VehicleWorld.Flat(s));
        var car = w.Spawn(4);
        var touch = new[] { new Crestline.Engine.Inputs.PointerState(0, new System.Numerics.Vector2(w.Scene.Input.ScreenWidth * VehicleWorld.Throttle, 300)) };
        for (int i = 0; i < 60; i++) { w.Scene.Input.SetPointers(touch); w.Scene.Tick(VehicleWorld.Frame); }
        w.RaceStats.velocityToKm = 40f;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { w.Scene.Input.SetPointers(touch); w.Scene.Tick(VehicleWorld.Frame); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(car.Kmh, 25f, 80f);
        Assert.Equal(0, allocated);
    }
}
