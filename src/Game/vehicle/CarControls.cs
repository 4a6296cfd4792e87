using Crestline.Engine;
using Crestline.Game.Profile;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Drives the vehicle. Each physics step it reads the first touch (right half throttle, left
/// half brake), ramps a drive value, turns it into wheel torque by drive type, brakes with
/// wheel drag, holds the wheels at a standstill, adapts to water, mud and ice, swaps the wheel
/// sprites for blurred ones at speed, and counts air time and flips. Sits on the vehicle root.
/// </summary>
public sealed partial class CarControls : Component
{
    public WheelJoint2D rwHinge;
    public Rigidbody2D rwRigidbody;
    public WheelCollisions rwCollisions;
    public SpriteRenderer rwRend;
    public WheelJoint2D fwHinge;
    public Rigidbody2D fwRigidbody;
    public WheelCollisions fwCollisions;
    public SpriteRenderer fwRend;
    public float speed;
    public float maxSpeed = 26000f;
    public float maxBrakeSpeed = 26000f;
    public float accelerationRate = 100f;
    public float decelerationRate = 100f;
    public float maxBrakeDrag = 100f;
    public float brakeDrag;
    public float brakePower = 1f;
    public float rearBrakeBias = 0.6f;
    public float movement;
    public Rigidbody2D vehicleRigidbody;
    public float vehicleSpeed;
    public DriveType driveType = DriveType.rwd;
    public bool brakesOn;
    public bool lastKeyRight;
    public float screenWidth;
    public Damage damage;
    public RaceStats raceStats;
    public Sprite normalWheel, semiBlurWheel, blurWheel;
    public GameObject body;
    public bool rotationTracker;
    public SaveLoad saveLoad;
    public float originalMaxBrakeDrag, originalBrakePower, originalMaxSpeed, originalDecelerationRate, originalAccelerationRate;
    public bool inBoost;

    /// <summary>Called by a wheel every physics step it touches a boost pad.</summary>
    public void BoostPad() { }
}
