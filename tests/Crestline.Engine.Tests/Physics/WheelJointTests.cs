/*
 * Checks a car on wheel joints when driven, held by its motor and left to roll. A test builds the
 * ground and car inside one Build callback, sets the motor through Drive if it wants one, runs
 * fixed steps and then reads poses, joint values and the log. Angles are in degrees and
 * counter-clockwise positive, so a negative motor speed drives towards positive x and a negative
 * ground rotation slopes down to the right.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Tests.Physics;

public class WheelJointTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Motors_turning_the_wheels_clockwise_drive_the_car_forward_on_flat_ground(bool wheelsUnderBody)
    {
        var scene = PhysicsKit.NewScene();
        TestCar car = null;
        scene.Build(s =>
        {
            s.Ground(width: 200f);
            car = TestCar.Build(s, Vector2.Zero, wheelsUnderBody);
        });
        scene.StepFixed(25); // settle on the springs
        Assert.True(car.RearJoint.IsConnected && car.FrontJoint.IsConnected);
        Assert.Equal(2, scene.Physics.JointCount);
        float settledX = car.Body.Transform.Position.X;
        // Settling must not push the car sideways: the distance check below reads absolute x, so
        // it counts as distance driven only if the start is near 0.
        Assert.Equal(0f, settledX, 0.05f);

        car.Drive(-720f); // two turns a second, clockwise
        scene.StepFixed(100);

        var rb = car.BodyRb;
        Assert.True(car.Body.Transform.Position.X > 4f, $"the car only reached x = {car.Body.Transform.Position.X}");
        Assert.True(rb.Velocity.X > 2f);
        Assert.InRange(car.Body.Transform.Position.Y, 0.6f, 1.1f); // still riding on its wheels
        Assert.InRange(rb.Rotation, -10f, 10f);
        Assert.Equal(-720f, car.RearJoint.JointSpeed, 30f);
        // Suspension holds the axles near their anchors.
        Assert.InRange(car.RearJoint.JointTranslation, -0.3f, 0.1f);
        // Every transform shows its body's pose, children written after their parents moved them.
        foreach (var (go, body) in new[] { (car.Body, car.BodyRb), (car.RearWheel, car.RearRb), (car.FrontWheel, car.FrontRb) })
        {
            var p = go.Transform.Position;
            // Compared in world space, so a wheel parented under the body would be off if the
            // body's later move carried it along.
            Assert.Equal(body.Position, new Vector2(p.X, p.Y), new Vector2Comparer(1e-3f));
        }
    }

    [Theory]
    [InlineData(720f, -1)]
    [InlineData(0f, 0)]
    public void The_motor_sign_sets_the_direction_and_a_zero_speed_motor_holds_the_car(float speed, int direction)
    {
        var scene = PhysicsKit.NewScene();
        TestCar car = null;
        scene.Build(s =>
        {
            // A gentle slope down to the right: a held car must not roll.
            var ground = s.Ground(width: 200f);
            ground.Transform.Rotation = -3f;
            car = TestCar.Build(s, new Vector2(0f, 0.1f));
        });
        // At 720 the car must climb the slope to the left; at 0 the motor stays on and works as a
        // brake.
        car.Drive(speed, 1000f);
        scene.StepFixed(100);

        float x = car.Body.Transform.Position.X;
        if (direction < 0) Assert.True(x < -3f, $"x = {x}");
        else Assert.Equal(0f, x, 0.1f);
    }

    [Fact]
    public void Without_a_motor_the_car_rolls_down_a_slope_and_a_missing_body_is_reported_once()
    {
        var scene = PhysicsKit.NewScene();
        TestCar car = null;
        scene.Build(s =>
        {
            var ground = s.Ground(width: 200f);
            ground.Transform.Rotation = -5f;
            car = TestCar.Build(s, new Vector2(0f, 0.1f));
            var loose = s.CreateObject("Loose");
            // The joint has a connected body but none on its own object. It stays that way for 100
            // steps, so an error count of 1 shows the message is not repeated each step.
            loose.AddComponent<WheelJoint2D>().ConnectedBody = car.RearRb;
        });
        scene.StepFixed(100);

        Assert.True(car.Body.Transform.Position.X > 1f);
        Assert.Equal(1, scene.Log.ErrorCount);
        Assert.Contains(scene.Log.Lines, l => l.Contains("needs a Rigidbody2D on 'Loose'"));
    }
}
