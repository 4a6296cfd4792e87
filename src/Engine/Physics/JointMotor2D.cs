namespace Crestline.Engine.Physics;

/// <summary>The motor of a <see cref="WheelJoint2D"/>.</summary>
public struct JointMotor2D
{
    /// <param name="motorSpeed">Target speed of the wheel relative to the body, degrees per second, counter-clockwise positive (negative rolls a car towards +x).</param>
    /// <param name="maxMotorTorque">The largest torque (newton-metres) the motor may use to reach it.</param>
    public JointMotor2D(float motorSpeed, float maxMotorTorque)
    {
        MotorSpeed = motorSpeed;
        MaxMotorTorque = maxMotorTorque;
    }

    /// <summary>Target wheel speed relative to the body in degrees per second, counter-clockwise positive.</summary>
    public float MotorSpeed { get; set; }

    /// <summary>The largest torque the motor may apply, newton-metres.</summary>
    public float MaxMotorTorque { get; set; }

    public override readonly string ToString() => $"Motor({MotorSpeed} deg/s, max {MaxMotorTorque} N·m)";
}
