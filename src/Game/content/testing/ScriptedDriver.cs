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
    public float CarefulCruise { get; set; } = 26f;

    /// <summary>Speed the careful driver brakes down to before a crest.</summary>
    public float CarefulCrest { get; set; } = 14f;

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

    // Seconds of look-ahead the careful driver reads the road for at its speed, and how far a drop
    // below the road's present line counts as a crest worth braking for.
    private const float LookAheadSeconds = 0.6f, CrestDrop = 2f, CliffStep = 1.5f, LeanDeadBand = 8f;

    private DriverAction Careful(float angle)
    {
        if (_controls == null || _controls.IsDestroyed) _controls = _body.GameObject.GetComponentInParent<Vehicle.CarControls>();
        var rb = _controls?.Chassis;
        if (_controls == null || rb == null) return DriverAction.Throttle;
        var p = rb.Position;
        float vx = rb.Velocity.X;
        bool airborne = _controls.RearWheel is { isGrounded: false } && _controls.FrontWheel is { isGrounded: false };
        if (airborne)
        {
            // Match the slope where the car will come down: nose up with the throttle, down with the brake.
            float target = SlopeDegrees(p.X + MathF.Max(vx, 0f) * 0.4f) ?? 0f;
            if (angle > target + LeanDeadBand) return DriverAction.Brake;
            if (angle < target - LeanDeadBand) return DriverAction.Throttle;
            return DriverAction.None;
        }
        if (angle > RearUpLimit && angle < 150f) return DriverAction.Brake;
        if (angle < -DiveLimit && angle > -150f) return DriverAction.None;
        float limit = CrestAhead(p.X, vx) switch { Road.Gap => float.PositiveInfinity, Road.Crest => CarefulCrest, _ => CarefulCruise };
        if (vx > limit + 3f) return DriverAction.Brake;
        if (vx > limit) return DriverAction.None;
        return DriverAction.Throttle;
    }

    private enum Road { Open, Crest, Gap }

    // A gap ahead wants speed; a drop below the line the road runs along now is a crest.
    private Road CrestAhead(float x, float vx)
    {
        if (GroundAt == null) return Road.Open;
        float? here = GroundAt(x);
        float? slope = SlopeDegrees(x);
        if (here == null || slope == null) return Road.Open;
        float rise = MathF.Tan(slope.Value * MathF.PI / 180f);
        float reach = MathF.Max(4f, MathF.Abs(vx) * LookAheadSeconds);
        var road = Road.Open;
        float last = here.Value;
        for (float dx = 1f; dx <= reach; dx += 1f)
        {
            float? h = GroundAt(x + dx);
            // A hole or a cliff edge is jumped, not crept up to.
            if (h == null || last - h.Value > CliffStep) return Road.Gap;
            if (here.Value + rise * dx - h.Value > CrestDrop) road = Road.Crest;
            last = h.Value;
        }
        return road;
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
