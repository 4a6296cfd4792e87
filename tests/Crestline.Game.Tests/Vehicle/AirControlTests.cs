using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Tests.Vehicle;

/// <summary>Leaning the car in the air with the throttle and the brake, per vehicle.</summary>
public class AirControlTests
{
    // Dropped from high up, level and still: half a second of throttle lifts the nose, of brake drops
    // it, by a clear amount and no faster than the vehicle's turn limit; with nothing pressed it stays level.
    [Theory]
    [MemberData(nameof(VehicleDriveTests.Vehicles), MemberType = typeof(VehicleDriveTests))]
    public void The_throttle_leans_the_body_back_and_the_brake_forward_in_the_air(int index)
    {
        var row = VehicleTable.Standard[index];
        float Lean(float? side)
        {
            var w = new VehicleWorld(s => VehicleWorld.Flat(s, top: -200f));
            var car = w.Spawn(index, groundTop: -200f, lift: 190f);
            w.Hold(null, 5);
            float before = VehicleWorld.Signed(car.Body.Transform.Rotation);
            w.Hold(side, 30);
            Assert.InRange(MathF.Abs(car.BodyRb.AngularVelocity), 0f, row.AirLeanRate + 10f);
            return VehicleWorld.Signed(car.Body.Transform.Rotation) - before;
        }
        Assert.InRange(Lean(VehicleWorld.Throttle), 15f, 90f);
        Assert.InRange(Lean(VehicleWorld.Brake), -90f, -15f);
        Assert.InRange(Lean(null), -2f, 2f);
    }

    // On the ground the pedals drive the wheels and nothing else: no lean while both wheels touch.
    [Fact]
    public void On_the_ground_the_throttle_does_not_lean_the_body()
    {
        var w = new VehicleWorld(s => VehicleWorld.Flat(s));
        var car = w.Spawn(0);
        w.Hold(null, 30);
        var controls = car.Root.GetComponent<Crestline.Game.Vehicle.CarControls>();
        for (int i = 0; i < 60; i++)
        {
            w.Hold(VehicleWorld.Throttle, 1);
            Assert.False(controls.Airborne);
        }
        Assert.InRange(VehicleWorld.Signed(car.Body.Transform.Rotation), -5f, 5f);
    }
}
