#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Run;

/// <summary>
/// The crash, seen: the moment the wheels come off, time slows to <see cref="SlowScale"/> and eases
/// back to normal over <see cref="SlowSeconds"/> (real seconds); while the run's end card is up over
/// a wreck, the follow camera slides so the wreck sits in the free part of the screen beside (or
/// above) the card instead of behind it. Sits on the manager object beside the run session.
/// </summary>
public sealed class WreckMoment : Component
{
    /// <summary>The time scale of the first instant of a wreck.</summary>
    public const float SlowScale = 0.3f;
    /// <summary>Real seconds the slow motion takes to ease back to normal time.</summary>
    public const float SlowSeconds = 1.4f;
    /// <summary>Share of the gap the framing covers per real second (exponential ease).</summary>
    public const float FrameRate = 4f;

    [Required] private RunSession? _run;
    [Required] private VehicleController? _vehicles;
    [Required] private FollowCamera? _camera;

    private Damage? _damage;
    private bool _slowSeen;
    private bool _slowing;
    private float _slowClock;
    private float _lastScale = 1f;
    private Vector3 _normalOffset;
    private bool _haveNormal;

    /// <summary>Gives the moment its run, the vehicle roster (the live car) and the follow camera.</summary>
    public void Bind(RunSession? run, VehicleController? vehicles, FollowCamera? camera)
    {
        _run = run;
        _vehicles = vehicles;
        _camera = camera;
    }

    /// <summary>True while the slow motion of a wreck is playing.</summary>
    public bool Slowing => _slowing;

    /// <summary>True while the camera is moved off its normal place to show the wreck beside the card.</summary>
    public bool Framing { get; private set; }

    protected override void Update()
    {
        if (_run == null || _vehicles == null || _camera == null) return;
        if (!_haveNormal) { _normalOffset = _camera.Offset; _haveNormal = true; }

        var body = _vehicles.vehicleBody;
        var damage = body != null && !body.IsDestroyed ? body.GetComponent<Damage>() : null;
        if (damage != _damage) { _damage = damage; _slowSeen = false; }
        bool wrecked = damage != null && damage.IsWrecked;
        if (!wrecked) _slowSeen = false;

        float dt = Time.UnscaledDeltaTime;
        if (wrecked && !_slowSeen && Time.TimeScale > 0f)
        {
            _slowSeen = true;
            _slowing = true;
            _slowClock = 0f;
            SetScale(SlowScale);
        }
        else if (_slowing && (_run.Restarting || !_run.IsLive && !_run.IsOver))
        {
            // A restart (or a mode switch) does not wait for the moment: its fade runs at normal speed.
            _slowing = false;
            if (MathF.Abs(Time.TimeScale - _lastScale) <= 1e-4f) SetScale(1f);
        }
        else if (_slowing) Ease(dt);

        Frame(wrecked, body, dt);
    }

    private void Ease(float dt)
    {
        // A pause (or anything else) that set its own time scale takes over: the moment gives up.
        if (MathF.Abs(Time.TimeScale - _lastScale) > 1e-4f) { _slowing = false; return; }
        _slowClock += dt;
        float t = Math.Clamp(_slowClock / SlowSeconds, 0f, 1f);
        // Slow at first, then quickly back: the impact lingers, the tumble does not drag.
        float scale = SlowScale + (1f - SlowScale) * t * t;
        if (t >= 1f) { scale = 1f; _slowing = false; }
        SetScale(scale);
    }

    private void SetScale(float scale)
    {
        Time.TimeScale = scale;
        _lastScale = scale;
    }

    private void Frame(bool wrecked, GameObject? body, float dt)
    {
        var cam = _camera!;
        var goal = _normalOffset;
        Framing = false;
        if (wrecked && body != null && _run!.IsOver && !_run.Restarting && CardRect() is Rect card && Shown(card))
        {
            var screen = new Vector2(Input.ScreenWidth, Input.ScreenHeight);
            var at = FreeSpot(card, screen);
            float size = MathF.Abs(cam.OrthographicSize);
            float perPixel = 2f * size / MathF.Max(1f, screen.Y);
            goal = new Vector3((screen.X / 2f - at.X) * perPixel, (screen.Y / 2f - at.Y) * perPixel, _normalOffset.Z);
            Framing = true;
        }
        var now = cam.Offset;
        if (now == goal) return;
        float k = 1f - MathF.Exp(-dt * FrameRate);
        var next = Vector3.Lerp(now, goal, k);
        if (Vector3.Distance(next, goal) < 1e-3f) next = goal;
        cam.Offset = next;
    }

    private static bool Shown(Rect r) => r.Width > 1f && r.Height > 1f;

    /// <summary>
    /// Where on a screen of <paramref name="screen"/> pixels (origin bottom left) the wreck is best
    /// seen beside a card covering <paramref name="card"/>: the middle of the free strip left or right
    /// of it, or of the one above or below it, whichever leaves more room.
    /// </summary>
    public static Vector2 FreeSpot(Rect card, Vector2 screen)
    {
        float left = Math.Max(0f, card.X), right = Math.Max(0f, screen.X - (card.X + card.Width));
        float below = Math.Max(0f, card.Y), above = Math.Max(0f, screen.Y - (card.Y + card.Height));
        float midY = Math.Clamp(card.Y + card.Height * 0.35f, screen.Y * 0.25f, screen.Y * 0.6f);
        // The side with more free room wins: a strip beside the card, or one above or below it.
        float side = Math.Max(left, right), upDown = Math.Max(above, below);
        if (side * screen.Y >= upDown * screen.X)
            return right >= left ? new Vector2(screen.X - right / 2f, midY) : new Vector2(left / 2f, midY);
        return above >= below
            ? new Vector2(screen.X / 2f, screen.Y - above / 2f)
            : new Vector2(screen.X / 2f, below / 2f);
    }

    // The run's end card, as it stands on the screen now; null when it is not up.
    private Rect? CardRect()
    {
        var group = _run!.Mode == RunMode.Endless ? _run.EndlessCard : _run.ChallengeCard;
        if (group == null || group.IsDestroyed || !group.GameObject.ActiveInHierarchy) return null;
        var fit = group.GameObject.GetComponentInChildren<CardFit>();
        var rect = fit?.GameObject.GetComponent<RectTransform>();
        return rect?.GetScreenRect();
    }
}
