#nullable enable
using System.Collections;
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Replay;
using Crestline.Game.Run;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Drives the vehicle. Each physics step it reads the first touch that belongs to the game (right
/// half throttle, left half brake, the halves of the window as it is now; a press that went down on
/// a button or a panel is the UI's and never drives), or else the keyboard's and pad's drive controls
/// (ignored while a panel is open or a text field has focus), ramps a drive value, turns it into wheel torque by drive type, brakes with
/// wheel drag, holds the wheels at a standstill, adapts to water, mud and ice, swaps the wheel
/// sprites for blurred ones at speed, and counts air time and flips. Sits on the vehicle root,
/// whose children are "Body" (first), "RearWheel" and "FrontWheel".
/// </summary>
public sealed partial class CarControls : Component, World.IWorldPart
{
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
    public float vehicleSpeed;
    public DriveType driveType = DriveType.rwd;
    public bool brakesOn;
    public bool lastKeyRight;
    /// <summary>The window's width in pixels as of the last input read (it is read every step: the window can be resized).</summary>
    public float screenWidth;
    /// <summary>The body's damage model; a car built without one drives and never counts air time.</summary>
    public Damage? damage;
    /// <summary>The wheel pictures by speed; without them the wheels keep the picture they were built with.</summary>
    public Sprite? normalWheel, semiBlurWheel, blurWheel;
    /// <summary>The body the controls were fitted with (<see cref="Fit"/>), or null before.</summary>
    public GameObject? body;
    public bool rotationTracker;
    public float originalMaxBrakeDrag, originalBrakePower, originalMaxSpeed, originalDecelerationRate, originalAccelerationRate;
    public bool inBoost;
    /// <summary>Angular acceleration (degrees/s²) the throttle (back) and the brake (forward) give the body in the air.</summary>
    public float airLean;
    /// <summary>Turn rate (degrees/s) past which the lean adds nothing.</summary>
    public float airLeanRate = 150f;
    /// <summary>The run's recorder: told each step's input, or, while a replay plays, the source of it. From the scene when the vehicle is made.</summary>
    [Required] public ReplayRecorder? replay;

    /// <summary>Seconds of air time reported to the daily challenges by this vehicle.</summary>
    public float reportedAirtime;
    /// <summary>Flips reported to the daily challenges by this vehicle.</summary>
    public int reportedFlips;

    /// <summary>Motor torque that holds the wheels while braking at a standstill.</summary>
    public const float HoldTorque = 10000f;
    /// <summary>Push of a boost pad, for one physics step.</summary>
    public static readonly Vector2 BoostForce = new(2000000f, 0f);
    /// <summary>Game seconds before another boost pad contact counts.</summary>
    public const float BoostSeconds = 2f;

    private static readonly WaitForSeconds BoostWait = new(BoostSeconds);
    private bool _releaseSeen;
    private bool _keysDriving;
    private int _stepFrame = -1;
    private EventSystem? _events;

    // From the scene when the vehicle is made (Link): the speed for the wheel blur, the consent that
    // lets input drive, the garage whose open screen keeps the car still, and the run, which counts
    // the air time and the flips for the day.
    [Required] private RaceStats? raceStats;
    [Required] private SaveLoad? saveLoad;
    [Required] private Flow.Garage? garage;
    [Required] private Run.RunSession? run;

    void World.IWorldPart.Link(World.WorldLinks links)
    {
        raceStats = links.RaceStats;
        saveLoad = links.Profile;
        garage = links.Garage;
        run = links.Run;
        replay = links.Replay;
    }

    // The wheels the controls drive, given by the vehicle's template with the body (Fit).
    [Required] private GameObject? _rear, _front;

    // What Start found on the body and the wheels; null until then, and for a car missing a part
    // (which is switched off with a log line and never steps).
    private Rig? _rig;

    private sealed class Rig(GameObject body, Rigidbody2D chassis, WheelJoint2D frontHinge, WheelJoint2D rearHinge,
        Rigidbody2D front, Rigidbody2D rear, WheelCollisions frontWheel, WheelCollisions rearWheel,
        SpriteRenderer? frontRend, SpriteRenderer? rearRend)
    {
        public readonly GameObject Body = body;
        public readonly Rigidbody2D Chassis = chassis;
        public readonly WheelJoint2D FrontHinge = frontHinge, RearHinge = rearHinge;
        public readonly Rigidbody2D Front = front, Rear = rear;
        public readonly WheelCollisions FrontWheel = frontWheel, RearWheel = rearWheel;
        public readonly SpriteRenderer? FrontRend = frontRend, RearRend = rearRend;
    }

    /// <summary>The body's rigidbody once the controls have started, else null.</summary>
    public Rigidbody2D? Chassis => _rig?.Chassis;
    /// <summary>What the rear wheel touches, once the controls have started, else null.</summary>
    public WheelCollisions? RearWheel => _rig?.RearWheel;
    /// <summary>What the front wheel touches, once the controls have started, else null.</summary>
    public WheelCollisions? FrontWheel => _rig?.FrontWheel;

    /// <summary>Gives the controls the parts they drive: the body (its two wheel joints front first) and the rear and front wheels. The vehicle's template calls it.</summary>
    public void Fit(GameObject carBody, GameObject rearWheel, GameObject frontWheel)
    {
        body = carBody;
        _rear = rearWheel;
        _front = frontWheel;
    }

    protected override void Start()
    {
        var rear = _rear;
        var front = _front;
        if (body == null || rear == null || front == null)
        {
            Log.Error($"CarControls on '{Name}' was not given its body and wheels; the vehicle will not drive");
            Enabled = false;
            return;
        }
        var joints = body.GetComponents<WheelJoint2D>();
        if (joints.Count < 2)
        {
            Log.Error($"CarControls on '{Name}': Body needs two wheel joints (front, then rear), has {joints.Count}; the vehicle will not drive");
            Enabled = false;
            return;
        }
        var chassis = body.GetComponent<Rigidbody2D>();
        damage = body.GetComponent<Damage>();
        var rearBody = rear.GetComponent<Rigidbody2D>();
        var rearWheel = rear.GetComponent<WheelCollisions>();
        var frontBody = front.GetComponent<Rigidbody2D>();
        var frontWheel = front.GetComponent<WheelCollisions>();
        if (chassis == null || rearBody == null || frontBody == null || rearWheel == null || frontWheel == null)
        {
            Log.Error($"CarControls on '{Name}': the body and both wheels need a Rigidbody2D, the wheels a WheelCollisions; the vehicle will not drive");
            Enabled = false;
            return;
        }
        _rig = new Rig(body, chassis, frontHinge: joints[0], rearHinge: joints[1], frontBody, rearBody, frontWheel, rearWheel,
            front.GetComponent<SpriteRenderer>(), rear.GetComponent<SpriteRenderer>());

        if (saveLoad == null) Log.Log($"CarControls on '{Name}': no profile given; no input until there is consent");

        screenWidth = Input.ScreenWidth;
        originalMaxBrakeDrag = maxBrakeDrag;
        originalBrakePower = brakePower;
        originalMaxSpeed = maxSpeed;
        originalDecelerationRate = decelerationRate;
        originalAccelerationRate = accelerationRate;
    }

    protected override void FixedUpdate()
    {
        // Start switches off a car it could not fit, so a step always has its parts.
        if (_rig is not { } rig) return;
        SetMotorSpeed(rig);
        vehicleSpeed = rig.Chassis.Velocity.X;
        if (replay != null && replay.Playing) Replay(rig, replay.PlaybackInput);
        else
        {
            var input = DriveInput.Idle;
            bool garageScreenOpen = garage != null && garage.garageScreenOpen;
            if (!garageScreenOpen && saveLoad != null && saveLoad.acceptedPrivacy)
            {
                input = CheckInput();
                CheckBrakes(rig);
            }
            replay?.Drive(input);
        }
        SetWheelBlur(rig);
        LeanInAir(rig);
        CheckIfInAir(rig);
        CheckFlips(rig);
        CheckStunts(rig);
        if (!inBoost) SetAltFloorNumbers(rig);
    }

    protected override void Update()
    {
        // Touches are read in the physics step, and a lifted finger shows as ended for one frame
        // only. A frame without a physics step would lose that release and leave the throttle on;
        // remember it for the next step instead.
        if (_stepFrame != Time.FrameCount && GameTouch(out var touch) && IsEnded(touch.Phase)) _releaseSeen = true;
    }

    /// <summary>The first touch of this frame that is the game's, not the UI's.</summary>
    private bool GameTouch(out Touch touch)
    {
        if (_events == null || _events.IsDestroyed) _events = EventSystem.Current(Scene);
        return EventSystem.TryGetGameTouch(Input, _events, out touch);
    }

    /// <summary>+1 throttle, −1 brake (it wins when both are held), 0 neither; keys count only while no panel is open and no field takes typing.</summary>
    private int HeldKeys()
    {
        if (!Input.ThrottleHeld && !Input.BrakeHeld) return 0;
        if (_events != null && !_events.IsDestroyed && (_events.FocusedInputField != null || _events.PanelOpen)) return 0;
        return Input.BrakeHeld ? -1 : 1;
    }

    /// <summary>Turns this step's game touch, or else the held drive keys, into the drive value and the brake flag; returns what it decided.</summary>
    public DriveInput CheckInput()
    {
        bool released = _releaseSeen;
        _releaseSeen = false;
        _stepFrame = Time.FrameCount;
        if (released)
        {
            // A release the last frames saw without a physics step counts as this step's input;
            // a finger already down again is read at the next step.
            brakesOn = false;
            movement = 0;
            return DriveInput.Coast;
        }
        // The window may have been resized since the last step.
        screenWidth = Input.ScreenWidth;
        int side;
        if (GameTouch(out var touch))
        {
            _keysDriving = false;
            float x = touch.Position.X, half = screenWidth / 2f;
            side = IsEnded(touch.Phase) ? 0 : x > half ? 1 : x < half ? -1 : 0;
        }
        else
        {
            side = HeldKeys();
            // No finger and no key at all keeps the last drive; letting go of a key coasts once.
            if (side == 0 && !_keysDriving) return DriveInput.Hold;
            _keysDriving = side != 0;
        }
        Drive(side);
        return side > 0 ? DriveInput.Throttle : side < 0 ? DriveInput.Brake : DriveInput.Coast;
    }

    /// <summary>Drives this step as a recorded run did: the same decision, whatever the touches and keys say now.</summary>
    private void Replay(Rig rig, DriveInput input)
    {
        if (input == DriveInput.Idle) return;
        if (input != DriveInput.Hold) Drive(input == DriveInput.Throttle ? 1 : input == DriveInput.Brake ? -1 : 0);
        CheckBrakes(rig);
    }

    /// <summary>One step of the drive ramp: +1 throttle, −1 brake, 0 coast.</summary>
    private void Drive(int side)
    {
        if (side > 0)
        {
            if (damage != null) damage.invulnerable = false;
            if (!lastKeyRight)
            {
                lastKeyRight = true;
                speed = 0;
            }
            if (speed <= maxSpeed)
            {
                brakesOn = false;
                speed += accelerationRate;
                // The drive takes the value before the cap, so it holds at the cap plus one step.
                movement = speed;
                if (speed >= maxSpeed) speed = maxSpeed;
            }
        }
        else if (side < 0)
        {
            if (damage != null) damage.invulnerable = false;
            if (lastKeyRight)
            {
                lastKeyRight = false;
                speed = 0;
            }
            if (speed <= maxBrakeSpeed)
            {
                speed += decelerationRate;
                movement = -speed;
                if (speed >= maxBrakeSpeed) speed = maxBrakeSpeed;
            }
            brakesOn = true;
        }
        else
        {
            // On the middle line, or lifted: coast. The ramp stays where it was, so pressing the
            // same side again continues it.
            brakesOn = false;
            movement = 0;
        }
        // There is no powered reverse: braking at walking pace holds the car instead.
        if (vehicleSpeed <= 1f && movement < 0) movement = 0;
    }

    /// <summary>Applies the drive of the last input: motors off, the standstill hold, or torque on the grounded wheels.</summary>
    private void SetMotorSpeed(Rig rig)
    {
        if (movement == 0 && !brakesOn)
        {
            rig.FrontHinge.UseMotor = false;
            rig.RearHinge.UseMotor = false;
            return;
        }
        if (brakesOn && vehicleSpeed <= 1f)
        {
            var hold = new JointMotor2D(0f, HoldTorque);
            rig.FrontHinge.Motor = hold;
            rig.RearHinge.Motor = hold;
            rig.FrontHinge.UseMotor = true;
            rig.RearHinge.UseMotor = true;
            return;
        }
        if (movement > 0)
        {
            // A finger slid from the brake half to the throttle half never passes through "no
            // touch", so the standstill hold would stay on and lock the undriven wheel: let go of it.
            rig.FrontHinge.UseMotor = false;
            rig.RearHinge.UseMotor = false;
            if (driveType != DriveType.fwd && rig.RearWheel.isGrounded) rig.Rear.AddTorque(-movement);
            if (driveType != DriveType.rwd && rig.FrontWheel.isGrounded) rig.Front.AddTorque(-movement);
        }
        else if (movement < 0)
        {
            // Braking torque goes to every wheel on the ground, whatever wheels the engine drives.
            if (rig.RearWheel.isGrounded) rig.Rear.AddTorque(-movement);
            if (rig.FrontWheel.isGrounded) rig.Front.AddTorque(-movement);
        }
    }

    /// <summary>Raises the wheels' linear drag while braking, split by <see cref="rearBrakeBias"/>; clears it otherwise.</summary>
    private void CheckBrakes(Rig rig)
    {
        if (!brakesOn)
        {
            brakeDrag = 0;
            rig.Rear.Drag = 0;
            rig.Front.Drag = 0;
            return;
        }
        if (brakeDrag <= maxBrakeDrag - brakePower)
        {
            brakeDrag += brakePower;
            rig.Rear.Drag = rig.RearWheel.isGrounded ? 2f * brakeDrag * rearBrakeBias : 0f;
            rig.Front.Drag = rig.FrontWheel.isGrounded ? 2f * brakeDrag * (1f - rearBrakeBias) : 0f;
        }
        // At the ceiling the wheel drags keep their last values until the brake is released.
    }

    /// <summary>Both wheels show the sharp, semi-blurred or blurred sprite by speed.</summary>
    private void SetWheelBlur(Rig rig)
    {
        float kmh = raceStats != null ? raceStats.velocityToKm : 0f;
        var sprite = kmh >= 50f ? blurWheel : kmh >= 25f ? semiBlurWheel : normalWheel;
        if (sprite == null) return;
        if (rig.RearRend != null) rig.RearRend.Sprite = sprite;
        if (rig.FrontRend != null) rig.FrontRend.Sprite = sprite;
    }

    /// <summary>True while both wheels and the roof are off the ground (false before the controls have started).</summary>
    public bool Airborne => _rig is { } rig && !rig.RearWheel.isGrounded && !rig.FrontWheel.isGrounded && (damage == null || !damage.topIsGrounded);

    private float _inertia = -1f;

    /// <summary>
    /// In the air the throttle leans the body back (nose up) and the brake leans it forward, up to
    /// <see cref="airLeanRate"/>: the wheels' push is gone, so how the car comes down is the driver's doing.
    /// </summary>
    public void LeanInAir()
    {
        if (_rig is { } rig) LeanInAir(rig);
    }

    private void LeanInAir(Rig rig)
    {
        if (airLean <= 0f || !Airborne || damage == null || damage.IsWrecked) return;
        int side = brakesOn ? -1 : movement > 0 ? 1 : 0;
        if (side == 0) return;
        float spin = rig.Chassis.AngularVelocity * side;
        if (spin >= airLeanRate) return;
        if (_inertia < 0f) _inertia = rig.Chassis.Inertia;
        rig.Chassis.AddTorque(side * airLean * MathF.PI / 180f * _inertia);
    }

    /// <summary>Counts the step as air time while both wheels and the roof are off the ground and nothing is worn out.</summary>
    private void CheckIfInAir(Rig rig)
    {
        if (rig.RearWheel.isGrounded || rig.FrontWheel.isGrounded) return;
        if (damage == null || damage.topIsGrounded) return;
        if (damage.frontDamage >= 100f || damage.rearDamage >= 100f || damage.topDamage >= 100f) return;
        float seconds = Time.FixedDeltaTime;
        reportedAirtime += seconds;
        run?.CountAirtime(seconds);
    }

    /// <summary>A flip counts once the body has been upside down and comes back upright (0 to 10 degrees).</summary>
    public void CheckFlips()
    {
        if (_rig is { } rig) CheckFlips(rig);
    }

    private void CheckFlips(Rig rig)
    {
        float angle = WrapDegrees(rig.Body.Transform.Rotation);
        if (!rotationTracker)
        {
            if (angle >= 175f && angle <= 185f) rotationTracker = true;
        }
        else if (angle >= 0f && angle <= 10f)
        {
            reportedFlips++;
            run?.Count(Run.RunStat.Flips, 1);
            run?.Perform(Stunt.Flip);
            rotationTracker = false;
        }
    }

    private readonly StuntWatch _stunts = new();

    /// <summary>Watches the jumps for a big air and a landing saved at the last moment; each is the run's to pay and call out.</summary>
    private void CheckStunts(Rig rig)
    {
        int wheels = (rig.RearWheel.isGrounded ? 1 : 0) + (rig.FrontWheel.isGrounded ? 1 : 0);
        bool roof = damage != null && damage.topIsGrounded;
        bool wrecked = damage == null || damage.IsWrecked || damage.topDamage >= 100f;
        if (_stunts.Step(wheels, roof, rig.Body.Transform.Rotation, wrecked, Time.FixedDeltaTime) is Stunt stunt) run?.Perform(stunt);
    }

    /// <summary>
    /// Sets the five surface-dependent limits from their base values: those of the first surface
    /// (in the precedence of <see cref="Surfaces.All"/>: water, then mud, then ice) that either wheel
    /// is in and that changes the drive, else the base.
    /// </summary>
    private void SetAltFloorNumbers(Rig rig)
    {
        var grip = WheelCollisions.FirstInEither(rig.RearWheel, rig.FrontWheel, static s => s.Grip != null)?.Grip;
        if (grip == null)
        {
            SetLimits(1f, 1f, 1f, 1f);
            brakePower = originalBrakePower;
            return;
        }
        SetLimits(grip.MaxSpeed, grip.Acceleration, grip.Deceleration, grip.BrakeDrag);
        brakePower = grip.BrakePowerOf(originalBrakePower);
        if (speed > maxSpeed) speed = maxSpeed;
    }

    private void SetLimits(float maxSpeedK, float accelerationK, float decelerationK, float brakeDragK)
    {
        maxSpeed = originalMaxSpeed * maxSpeedK;
        accelerationRate = originalAccelerationRate * accelerationK;
        decelerationRate = originalDecelerationRate * decelerationK;
        maxBrakeDrag = originalMaxBrakeDrag * brakeDragK;
    }

    /// <summary>
    /// Makes <paramref name="newMaxSpeed"/> and <paramref name="newAccelerationRate"/> this car's
    /// base limits for the rest of its life, so the surface adaptation scales from them (water and
    /// mud still slow it) instead of putting the old limits back at the next physics step.
    /// </summary>
    public void RaiseTopSpeed(float newMaxSpeed, float newAccelerationRate)
    {
        originalMaxSpeed = newMaxSpeed;
        originalAccelerationRate = newAccelerationRate;
        maxSpeed = newMaxSpeed;
        accelerationRate = newAccelerationRate;
    }

    /// <summary>Called by a wheel every physics step it touches a boost pad; one push per <see cref="BoostSeconds"/>.</summary>
    public void BoostPad()
    {
        if (inBoost) return;
        inBoost = true;
        _rig?.Chassis.AddForce(BoostForce, ForceMode2D.Force);
        Log.Log("Boost");
        StartRoutine(BoostTimer());
    }

    private IEnumerator BoostTimer()
    {
        yield return BoostWait;
        inBoost = false;
    }

    private static bool IsEnded(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>An angle in degrees brought into 0 (included) to 360 (excluded).</summary>
    public static float WrapDegrees(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }
}
