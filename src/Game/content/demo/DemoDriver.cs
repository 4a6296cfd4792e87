using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;


namespace Crestline.Game.Content.Demo;

/// <summary>Drives the demonstration car: the first touch on the right half turns the wheel motors forward, on the left half backwards.</summary>
public sealed class DemoDriver : Component
{
    public Rigidbody2D Body;
    public readonly List<WheelJoint2D> Joints = new();
    public float MotorSpeed = 1400f;
    public float MaxTorque = 60f;

    protected override void FixedUpdate()
    {
        float drive = 0;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.Phase != TouchPhase.Ended && t.Phase != TouchPhase.Canceled)
                drive = t.Position.X > Input.ScreenWidth / 2f ? 1 : t.Position.X < Input.ScreenWidth / 2f ? -1 : 0;
        }
        for (int i = 0; i < Joints.Count; i++)
        {
            var j = Joints[i];
            j.UseMotor = drive != 0;
            // A wheel rolling forward turns clockwise: negative angular speed.
            j.Motor = new JointMotor2D(-drive * MotorSpeed, MaxTorque);
        }
    }
}
