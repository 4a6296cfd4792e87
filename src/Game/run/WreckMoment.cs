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
/// a wreck, the follow camera slides so the wreck sits in the biggest free part of the screen, clear
/// of the card and of the in-run display's pieces, instead of behind them. Sits on the manager object beside the run session.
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
    private GameObject? _damageOf; // the body _damage was found on: looked up again only when the body changes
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
        if (body != _damageOf || _damage == null || _damage.IsDestroyed || body is { IsDestroyed: true })
        {
            _damageOf = body;
            var found = body != null && !body.IsDestroyed ? body.GetComponent<Damage>() : null;
            if (found != _damage) { _damage = found; _slowSeen = false; }
        }
        var damage = _damage;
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
        if (wrecked && body != null && _run!.IsOver && !_run.Restarting && CardRect(out var fit) is Rect card && Shown(card))
        {
            var screen = new Vector2(Input.ScreenWidth, Input.ScreenHeight);
            var at = FreeSpot(card, screen, HudPieces(fit));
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
    /// Where on a screen of <paramref name="screen"/> pixels (origin bottom left) the wreck is best seen
    /// beside a card covering <paramref name="card"/> and clear of the display's <paramref name="pieces"/>
    /// (the top row, the leaderboard, the damage box): the point of the free screen farthest from the card,
    /// every piece and the edges, so the wreck sits in the middle of the biggest clear space there is.
    /// </summary>
    public static Vector2 FreeSpot(Rect card, Vector2 screen, IReadOnlyList<Rect>? pieces = null)
    {
        const int Steps = 48;
        var best = new Vector2(screen.X / 2f, screen.Y / 2f);
        float bestRoom = float.NegativeInfinity;
        for (int i = 0; i < Steps; i++)
        {
            for (int j = 0; j < Steps; j++)
            {
                var p = new Vector2((i + 0.5f) * screen.X / Steps, (j + 0.5f) * screen.Y / Steps);
                float room = MathF.Min(MathF.Min(p.X, screen.X - p.X), MathF.Min(p.Y, screen.Y - p.Y));
                room = MathF.Min(room, Outside(card, p));
                if (pieces != null)
                    for (int k = 0; k < pieces.Count && room > bestRoom; k++) room = MathF.Min(room, Outside(pieces[k], p));
                if (room > bestRoom) { bestRoom = room; best = p; }
            }
        }
        return best;
    }

    // How far p is outside r (0 on its edge, negative inside: how deep).
    private static float Outside(Rect r, Vector2 p)
    {
        float dx = MathF.Max(r.X - p.X, p.X - r.XMax), dy = MathF.Max(r.Y - p.Y, p.Y - r.YMax);
        if (dx <= 0f && dy <= 0f) return MathF.Max(dx, dy);
        return MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f));
    }

    private readonly List<Rect> _pieces = new();

    // The display's pieces on screen now (what the card's fit keeps clear of), into _pieces.
    private IReadOnlyList<Rect> HudPieces(CardFit? fit)
    {
        _pieces.Clear();
        var hud = fit?.hud;
        if (hud == null || hud.GameObject.IsDestroyed) return _pieces;
        for (int i = 0; i < hud.ChildCount; i++)
        {
            var child = hud.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || !CardFit.DrawsSomething(child)) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetScreenRect();
            if (r.Width >= Input.ScreenWidth * 0.9f) continue; // a full-screen layer, not a piece
            _pieces.Add(r);
        }
        return _pieces;
    }

    // The run's end card, as it stands on the screen now; null when it is not up.
    private Rect? CardRect(out CardFit? fit)
    {
        fit = null;
        var group = _run!.Mode == RunMode.Endless ? _run.EndlessCard : _run.ChallengeCard;
        if (group == null || group.IsDestroyed || !group.GameObject.ActiveInHierarchy) return null;
        fit = group.GameObject.GetComponentInChildren<CardFit>();
        var rect = fit?.GameObject.GetComponent<RectTransform>();
        return rect?.GetScreenRect();
    }
}
