/*
 * Builds each vehicle from its template and checks the result against its blueprint in
 * VehicleTable and against the child names, component order and sprite counts that other code
 * relies on. The vehicle is spawned into a world without ground or gravity and one frame is run
 * before anything is read. Car does the lookups by name, so a renamed child already fails when the
 * vehicle is spawned.
 */
using Crestline.Engine.Audio;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Vehicle;

public class VehicleTemplateTests
{
    /// <summary>
    /// Shares the index list of the drive tests, so both suites run over the same vehicles.
    /// </summary>
    public static TheoryData<int> Vehicles() => VehicleDriveTests.Vehicles();

    // Other parts of the game find these by name and order.
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_template_has_the_parts_the_game_finds_by_name(int index)
    {
        var blueprint = VehicleTable.Standard[index];
        var w = VehicleWorld.Weightless();
        // No ground exists here; groundTop merely sets the height at which the vehicle floats, so
        // no contact can alter its state.
        var car = w.Spawn(index, groundTop: 10f);
        w.Hold(null, 1);

        Assert.Same(car.Body.Transform, car.Root.Transform.GetChild(0));
        Assert.NotNull(car.Controls);
        Assert.Equal(blueprint.Drive, car.Controls.driveType);
        // Works in both directions: the special vehicle must have the component and the others
        // must lack it.
        Assert.Equal(index == VehicleWorld.RandomEffectsVehicle, car.Root.GetComponent<DeLoreanRandomEffects>() != null);

        var joints = car.Body.GetComponents<WheelJoint2D>();
        Assert.Equal(2, joints.Count);
        // The order matters, as joints are picked by position: Car.FrontJoint takes index 0 and
        // Car.RearJoint index 1.
        Assert.Same(car.FrontRb, joints[0].ConnectedBody);
        Assert.Same(car.RearRb, joints[1].ConnectedBody);
        Assert.True(joints[0].IsConnected && joints[1].IsConnected);

        // The Damage on the body itself stands for the top; the front and rear ones sit on its
        // "Front" and "Rear" children.
        Assert.Equal(ColliderPos.top, car.Damage.colliderPos);
        Assert.Equal(ColliderPos.front, car.FrontDamage.colliderPos);
        Assert.Equal(ColliderPos.rear, car.RearDamage.colliderPos);
        Assert.Same(car.RearRb, car.Damage.rearRb);
        Assert.Same(car.FrontRb, car.Damage.frontRb);
        Assert.NotNull(car.Damage.crash);
        Assert.All(new[] { car.Damage.crash1, car.Damage.crash2, car.Damage.crash3 }, Assert.NotNull);
        Assert.Equal((3, 6, 5), (car.Damage.bodySprites.Length, car.Damage.frontSprites.Length, car.Damage.rearSprites.Length));
        Assert.All(car.Damage.frontSprites, Assert.NotNull);
        // The floor is switched off from the start but must already carry its collider.
        Assert.False(car.Floor.ActiveSelf);
        Assert.NotNull(car.Floor.GetComponent<Collider2D>());
        Assert.NotNull(car.Body.GetComponent<Downforce>());

        // Each tyre is as big as the table says, whatever the sprite scale.
        Assert.Equal(2 * blueprint.RearWheelRadius, car.RearWheel.GetComponent<CircleCollider2D>().Bounds.Size.X, 3);
        Assert.Equal(2 * blueprint.FrontWheelRadius, car.FrontWheel.GetComponent<CircleCollider2D>().Bounds.Size.X, 3);
        Assert.Equal(blueprint.BodyMass, car.BodyRb.Mass, 1);
        Assert.Equal(blueprint.WheelMass, car.FrontRb.Mass, 1);

        var sources = car.Sound.GetComponents<AudioSource>();
        Assert.Equal(9, sources.Count);
        Assert.All(sources, s => Assert.True(s.Loop && s.Clip != null && s.IsPlaying));
        Assert.Equal(blueprint.MaxRpmTable, car.Engine.MaxRpmTable);
        Assert.Equal(0, w.Scene.Log.ErrorCount);
    }
}
