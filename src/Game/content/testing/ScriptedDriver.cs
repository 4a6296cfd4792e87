using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Testing;

/// <summary>
/// A simple pilot for headless runs (soak runs, level checks, benchmarks): it holds the throttle,
/// lets go or brakes when the car rears up too far, and stops after a time limit. It plays through
/// the same touches a player makes, so everything between the screen and the wheels is exercised;
/// like a player, it closes a panel the game opens over the run (the day's challenges, the rating
/// dialog) with Escape before it drives on, since a press on a panel never drives.
/// </summary>
public sealed class ScriptedDriver
{
    private readonly PointerState[] _touch = new PointerState[1];
    private readonly Scene _scene;
    private Transform _body;
    private EventSystem _events;

    public ScriptedDriver(Scene scene) => _scene = scene;

    /// <summary>Nose-up angle (degrees) above which the driver brakes instead of accelerating.</summary>
    public float RearUpLimit { get; set; } = 32f;

    /// <summary>Nose-up angle above which the driver lets go of the throttle in the air, so it does not lean the car back further.</summary>
    public float AirNoseUp { get; set; } = 12f;

    /// <summary>Nose-down angle above which the driver lets go, so the car does not dive over its front.</summary>
    public float DiveLimit { get; set; } = 55f;

    /// <summary>Game seconds after which <see cref="Drive"/> lifts off for good.</summary>
    public float TimeLimit { get; set; } = float.PositiveInfinity;

    /// <summary>Game seconds at which the driver wrecks the car (as spikes would), for recordings that must hear a wreck; never unless set.</summary>
    public float WreckAt { get; set; } = float.PositiveInfinity;

    /// <summary>How this driver drives: today's rear-up-aware pilot unless set.</summary>
    public DriverStyle Style { get; set; } = DriverStyle.Scripted;

    /// <summary>
    /// Height of the course at an x, or null over a gap: what the careful driver reads ahead of the
    /// car to see crests coming (a level's <c>SurfaceAt</c>). Without it the careful driver only
    /// eases off by speed and still leans in the air.
    /// </summary>
    public Func<float, float?> GroundAt { get; set; }

    /// <summary>Speed (world units a second) the careful driver keeps to on open ground.</summary>
    public float CarefulCruise { get; set; } = 30f;

    /// <summary>The slowest the careful driver takes any crest (it brakes down to what the crest allows, never below this).</summary>
    public float CarefulCrest { get; set; } = 12f;

    /// <summary>What the driver did on the last frame.</summary>
    public DriverAction LastAction { get; private set; }

    /// <summary>Sets this frame's touch; call before each <see cref="Scene.Tick"/>.</summary>
    public void Drive()
    {
        var input = _scene.Input;
        if (_scene.Time.TimeSinceStart >= WreckAt) Wreck();
        LastAction = Decide();
        // A finger that went down on a card or a button belongs to it for as long as it is held, and
        // never drives: like a player whose car does not answer, lift and press again on the road.
        if (LastAction != DriverAction.None && HeldByTheUi())
        {
            input.ReleaseAll();
            return;
        }
        switch (LastAction)
        {
            case DriverAction.Throttle:
                _touch[0] = new PointerState(0, new Vector2(input.ScreenWidth * 0.8f, input.ScreenHeight * 0.5f));
                input.SetPointers(_touch);
                break;
            case DriverAction.Brake:
                _touch[0] = new PointerState(0, new Vector2(input.ScreenWidth * 0.2f, input.ScreenHeight * 0.5f));
                input.SetPointers(_touch);
                break;
            default:
                input.ReleaseAll();
                break;
        }
    }

    /// <summary>
    /// A scripted run has nobody to read the consent form; it answers as the most private player
    /// would: no personalised ads, restricted data processing, ads treated as for a minor.
    /// </summary>
    /// <returns>True when it answered the form now.</returns>
    public bool AcceptConsentIfShown()
    {
        var saveLoad = _scene.FindComponent<Profile.SaveLoad>();
        if (saveLoad == null || saveLoad.acceptedPrivacy) return false;
        saveLoad.AcceptPrivacy(false, false, true);
        return true;
    }

    /// <summary>What a scripted player does before each <see cref="Scene.Tick"/>: answers the consent form if it shows (and lifts that frame), else drives.</summary>
    public void Step()
    {
        // A press that goes down while the form still shows is the form's, as a player's would be: lift this frame.
        if (AcceptConsentIfShown() || CloseOpenPanel()) { _scene.Input.ReleaseAll(); return; }
        Drive();
    }

    private bool HeldByTheUi()
    {
        var input = _scene.Input;
        if (input.TouchCount == 0) return false;
        if (_events == null || _events.IsDestroyed) _events = EventSystem.Current(_scene);
        return _events != null && !EventSystem.TryGetGameTouch(input, _events, out _);
    }

    /// <summary>Escape on a panel or dialog over the run that has a way to close it; true when one was closed.</summary>
    public bool CloseOpenPanel()
    {
        if (_events == null || _events.IsDestroyed) _events = EventSystem.Current(_scene);
        if (_events == null || !_events.PanelOpen) return false;
        return _events.Back();
    }

    /// <summary>Drives <paramref name="frames"/> frames of <paramref name="delta"/> seconds.</summary>
    public void Run(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Drive();
            _scene.Tick(delta);
        }
    }

    private DriverAction Decide()
    {
        if (_scene.Time.TimeSinceStart >= TimeLimit) return DriverAction.None;
        if (_body == null || _body.GameObject.IsDestroyed) _body = FindBody();
        if (Style == DriverStyle.ThrottleOnly) return DriverAction.Throttle;
        if (_body == null) return DriverAction.Throttle;
        float angle = Wrap(_body.Rotation);
        if (Style == DriverStyle.Careful) return Careful(angle);
        var controls = Controls();
        if (controls != null && controls.Airborne && controls.Chassis != null)
        {
            // In the air the throttle leans the car back and the brake forward. Reckoning with how
            // it turns already: once the nose comes up, let go rather than lean it further; brake it
            // down only when it would rear up (the brake starts the drive's build-up again).
            float coming = angle + controls.Chassis.AngularVelocity * 0.3f;
            if (coming > RearUpLimit && coming < 150f) return DriverAction.Brake;
            if (coming > AirNoseUp && coming < 150f) return DriverAction.None;
            return DriverAction.Throttle;
        }
        if (angle > RearUpLimit && angle < 150f) return DriverAction.Brake;
        if (angle < -DiveLimit && angle > -150f) return DriverAction.None;
        return DriverAction.Throttle;
    }

    private static float Wrap(float degrees)
    {
        float angle = degrees % 360f;
        if (angle > 180f) angle -= 360f;
        if (angle < -180f) angle += 360f;
        return angle;
    }

    // How the careful driver reads the road. A crest is taken no faster than the car can follow it
    // down with a little air (CrestAir units of drop below the car's path); it brakes for one early
    // enough to get there at that speed (CarefulBraking u/s²), and lifts the cruise limit when a hole
    // or a cliff edge is coming, which is jumped, not crept up to.
    private const float CliffStep = 1.5f, Gravity = 9.81f;
    private const float CrestAir = 0.9f, CarefulBraking = 7f;
    private const float MaxTakeOffSlope = 35f, CrestWindow = 14f, PlanStep = 0.5f, BodyHeight = 0.8f;

    // Degrees the nose may come down above the landing slope before the careful driver brakes it
    // down in the air, and how far over its target speed it lets the car run (coasting) before it brakes.
    private const float LeanBrakeBand = 15f, OverSpeedBrake = 5f;

    private Vehicle.CarControls Controls()
    {
        if (_controls == null || _controls.IsDestroyed) _controls = _body.GameObject.GetComponentInParent<Vehicle.CarControls>();
        return _controls;
    }

    private DriverAction Careful(float angle)
    {
        Controls();
        var rb = _controls?.Chassis;
        if (_controls == null || rb == null) return DriverAction.Throttle;
        var p = rb.Position;
        var v = rb.Velocity;
        if (_controls.Airborne) return LeanForLanding(angle, rb.AngularVelocity, p, v);
        if (angle > RearUpLimit && angle < 150f) return DriverAction.Brake;
        if (angle < -DiveLimit && angle > -150f) return DriverAction.None;
        float limit = TargetSpeed(p.X, v.X);
        if (v.X > limit + OverSpeedBrake) return DriverAction.Brake;
        if (v.X > limit) return DriverAction.None;
        return DriverAction.Throttle;
    }

    // In the air: follow the car's path down to the ground and turn the body to the slope it will
    // land on, reckoning with how fast it is turning already (a player leans early, then lets go).
    private DriverAction LeanForLanding(float angle, float spin, Vector2 p, Vector2 v)
    {
        float target = 0f, seconds = 0.5f;
        if (GroundAt != null)
        {
            float x = p.X, y = p.Y, vy = v.Y, dt = 1f / 30f;
            for (float t = 0f; t < 4f; t += dt)
            {
                x += v.X * dt;
                y += vy * dt;
                vy -= Gravity * dt;
                float? g = GroundAt(x);
                if (g != null && y - BodyHeight <= g.Value) { seconds = t; break; }
            }
            target = SlopeDegrees(x) ?? 0f;
        }
        // Where the nose will point at touch-down if nothing is pressed (the spin looked at over at most half a second).
        float coming = angle + spin * MathF.Min(seconds, 0.5f);
        // The brake starts the drive's build-up again from nothing, so it brakes the nose down only
        // when it would come down well high; a little high, it just lets go.
        if (coming > target + LeanBrakeBand) return DriverAction.Brake;
        if (coming < target) return DriverAction.Throttle;
        return DriverAction.None;
    }

    // The speed to keep now: the cruise, or less where a crest ahead asks for it (early enough to
    // brake down to it), or no limit when a jump is coming and no crest before it asks for less.
    private float TargetSpeed(float x, float vx)
    {
        if (GroundAt == null) return CarefulCruise;
        float reach = MathF.Max(20f, MathF.Abs(vx) * 2.5f);
        float limit = CarefulCruise;
        float? last = GroundAt(x);
        if (last == null) return float.PositiveInfinity;
        for (float dx = PlanStep; dx <= reach; dx += PlanStep)
        {
            float? h = GroundAt(x + dx);
            if (h == null || last.Value - h.Value > CliffStep * PlanStep * 2f) return float.PositiveInfinity;
            float crest = CrestSpeed(x + dx);
            if (crest < float.PositiveInfinity)
                limit = MathF.Min(limit, MathF.Sqrt(crest * crest + 2f * CarefulBraking * dx));
            last = h;
        }
        return limit;
    }

    // Crest speeds by local x: a shift of the world puts other ground under the same x, so they are
    // forgotten at every shift (which also keeps the table to the stretch since the last one).
    private readonly Dictionary<int, float> _crestSpeeds = new();
    private int _crestShifts;

    // The fastest the car can pass x and stay within a little air of the road falling away after
    // it: on a parabola from x along the slope there, it falls g·d²/(2v²) below the slope line in
    // d units; the road may fall no more than that plus CrestAir. A hole is not a crest.
    internal float CrestSpeed(float x)
    {
        int shifts = _scene?.Origin.Shifts ?? 0;
        if (shifts != _crestShifts)
        {
            _crestSpeeds.Clear();
            _crestShifts = shifts;
        }
        int key = (int)MathF.Round(x / PlanStep);
        if (_crestSpeeds.TryGetValue(key, out float known)) return known;
        float best = float.PositiveInfinity;
        float? here = GroundAt(x), slope = SlopeDegrees(x);
        // A step up or down is no take-off line: the car meets the step, it does not fly along it.
        if (slope != null && MathF.Abs(slope.Value) > MaxTakeOffSlope) slope = null;
        if (here != null && slope != null)
        {
            float rise = MathF.Tan(slope.Value * MathF.PI / 180f);
            float? last = here;
            for (float d = PlanStep; d <= CrestWindow; d += PlanStep)
            {
                float? h = GroundAt(x + d);
                if (h == null || last.Value - h.Value > CliffStep * PlanStep * 2f) break;
                float drop = here.Value + rise * d - h.Value - CrestAir;
                if (drop > 0f) best = MathF.Min(best, MathF.Max(CarefulCrest, d * MathF.Sqrt(Gravity / (2f * drop))));
                last = h;
            }
        }
        _crestSpeeds[key] = best;
        return best;
    }

    private float? SlopeDegrees(float x)
    {
        if (GroundAt == null) return null;
        float? a = GroundAt(x - 0.75f), b = GroundAt(x + 0.75f);
        if (a == null || b == null) return null;
        return MathF.Atan2(b.Value - a.Value, 1.5f) * 180f / MathF.PI;
    }

    private Vehicle.CarControls _controls;
    private bool _wrecked;

    private void Wreck()
    {
        if (_wrecked) return;
        if (_body == null || _body.GameObject.IsDestroyed) _body = FindBody();
        var damage = _body?.GameObject.GetComponent<Vehicle.Damage>();
        if (damage == null) return;
        _wrecked = true;
        damage.frontDamage = damage.rearDamage = damage.topDamage = 100f;
    }

    private Transform FindBody()
    {
        // The body of the live vehicle: the first active "Body" that hangs under a parent (the
        // vehicle's root); one at the top of the scene belongs to no vehicle.
        var all = _scene.FindAll("Body");
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (!b.ActiveInHierarchy || b.Transform.Parent == null) continue;
            return b.Transform;
        }
        return null;
    }
}

public enum DriverAction { None, Throttle, Brake }

/// <summary>
/// How a scripted driver drives: <see cref="ThrottleOnly"/> holds the throttle whatever happens;
/// <see cref="Scripted"/> holds it but brakes when the car rears up and lets go when it dives;
/// <see cref="Careful"/> also keeps to a cruising speed, brakes before crests (when it can read the
/// road ahead) and leans the car in the air to land on the slope below.
/// </summary>
public enum DriverStyle { ThrottleOnly, Scripted, Careful }
