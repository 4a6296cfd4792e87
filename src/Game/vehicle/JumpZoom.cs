#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Keeps the ground in the picture over a jump, in both modes: as the car climbs above the ground
/// under it the follow camera zooms out (its <see cref="FollowCamera.Zoom"/>, on top of whatever lens
/// the speed gives it) so the ground stays above the bottom edge, up to <see cref="MaxZoom"/>; past
/// that it aims lower (<see cref="FollowCamera.Shift"/>), keeping the car below the display's top row. It
/// goes out quickly and eases back once the car is down. The ground's height comes from the laid
/// ground's own line (the endless pieces, or the level's surface), never from a physics query.
/// Sits on the follow camera's object.
/// </summary>
public sealed class JumpZoom : Component
{
    /// <summary>The furthest the camera zooms out.</summary>
    public const float MaxZoom = 2.5f;

    /// <summary>Share of the picture's height at the top the car is kept out of when the camera aims lower: the display's top row is there.</summary>
    public const float TopBand = 0.25f;

    /// <summary>Share of the picture's height kept between the ground and the bottom edge.</summary>
    public const float GroundMargin = 0.12f;

    /// <summary>Seconds to cover most of the way out (fast: the ground must not slip away) and back in (gentle).</summary>
    public const float OutSeconds = 0.08f, InSeconds = 0.45f;

    // Seconds of the car's travel looked ahead for the ground it will be over.
    private const float LookAhead = 0.5f;

    private float? _lastX;

    // How far either side of the car the ground is looked for over a gap, in world units.
    private const float Reach = 8f;

    [Required] private FollowCamera? _vcam;
    private global::Hillweave.TerrainDisplayer? _endless;
    private Flow.LevelController? _levels;
    private Content.Levels.LevelGround? _levelGround;

    /// <summary>Gives the zoom the follow camera it widens and the two grounds it reads (either may be null: no such mode here).</summary>
    public void Bind(FollowCamera camera, global::Hillweave.TerrainDisplayer? endless, Flow.LevelController? levels)
    {
        _vcam = camera;
        _endless = endless;
        _levels = levels;
    }

    /// <summary>The zoom the camera is heading for now.</summary>
    public float Target { get; private set; } = 1f;

    protected override void LateUpdate()
    {
        if (_vcam == null) return;
        var follow = _vcam.Follow;
        if (follow == null || follow.GameObject.IsDestroyed) _lastX = null;
        var cam = _vcam.Output ?? Scene.Rendering.MainCamera;
        var (zoom, drop) = (1f, 0f);
        if (follow != null && !follow.GameObject.IsDestroyed && cam != null && _vcam.Enabled)
        {
            var car = follow.Position;
            // Which ground is laid is the same for every look this frame: found once, not per look.
            _levelGround = _levels != null && _levels.levelData != null && !_levels.levelData.IsDestroyed ? _levels.levelData.GetComponent<Content.Levels.LevelGround>() : null;
            float dt0 = Time.DeltaTime;
            float vx = _lastX is float last && dt0 > 0 ? (car.X - last) / dt0 : 0f;
            _lastX = car.X;
            // The ground under the car and where it is heading: a drop ahead widens the view before it is under it.
            float? ground = GroundNear(car.X);
            float reach = Math.Clamp(vx, -40f, 40f) * LookAhead;
            // A few looks ahead, so a narrow pit between here and there is not stepped over.
            for (int i = 1; i <= 4; i++)
                if (GroundNear(car.X + reach * i / 4f) is float a) ground = ground is float h ? MathF.Min(h, a) : a;
            if (ground is float groundY)
                (zoom, drop) = Frame(car.Y + _vcam.Offset.Y, car.Y, groundY, MathF.Abs(_vcam.OrthographicSize));
        }
        Target = zoom;
        float dt = Time.DeltaTime;
        _vcam.Zoom = Ease(_vcam.Zoom, zoom, dt);
        var shift = _vcam.Shift;
        // Aiming lower goes at once (the follow camera's own damping smooths it); coming back is eased.
        _vcam.Shift = new System.Numerics.Vector2(shift.X, drop < shift.Y ? drop : Ease(shift.Y, drop, dt, outward: false));
    }

    /// <summary>
    /// How to frame a car at <paramref name="carY"/> over ground at <paramref name="groundY"/>, the camera
    /// aimed at <paramref name="aimY"/> with half-height <paramref name="lens"/>: the zoom that keeps the
    /// ground a <see cref="GroundMargin"/> above the bottom edge (1 near the ground, at most
    /// <see cref="MaxZoom"/>), and, where that is not enough, how far to aim lower (0 or less) without the
    /// car going up into the <see cref="TopBand"/> under the top edge.
    /// </summary>
    public static (float zoom, float shift) Frame(float aimY, float carY, float groundY, float lens)
    {
        if (!(lens > 0) || !float.IsFinite(aimY) || !float.IsFinite(groundY) || !float.IsFinite(carY)) return (1f, 0f);
        float keep = 1f - 2f * GroundMargin;
        float zoom = Math.Clamp((aimY - groundY) / (lens * keep), 1f, MaxZoom);
        float shift = MathF.Min(0f, groundY - aimY + lens * zoom * keep);
        // The car stays in view below the top edge, whatever that leaves of the ground.
        shift = MathF.Max(shift, carY - aimY + lens * zoom * (2f * TopBand - 1f));
        return (zoom, MathF.Min(0f, shift));
    }

    /// <summary>The zoom alone for a car aimed at (<paramref name="cameraY"/>) over <paramref name="groundY"/>: see <see cref="Frame"/>.</summary>
    public static float Needed(float cameraY, float groundY, float lens) => Frame(cameraY, cameraY, groundY, lens).zoom;

    /// <summary>One frame of <paramref name="dt"/> seconds from <paramref name="value"/> towards <paramref name="target"/>: out fast, in gently, and exactly home once close.</summary>
    public static float Ease(float value, float target, float dt) => Ease(value, target, dt, outward: target > value);

    private static float Ease(float value, float target, float dt, bool outward)
    {
        if (!(dt > 0)) return value;
        float tau = outward ? OutSeconds : InSeconds;
        float next = value + (target - value) * (1f - MathF.Exp(-dt / tau));
        return MathF.Abs(next - target) < 0.01f ? target : next;
    }

    // The last x is a world position: it moves with the world when the origin shifts.
    protected override void OnWorldShifted(WorldShift shift)
    {
        if (_lastX is float x) _lastX = x + shift.Delta.X;
    }

    // The ground under the car, or over a gap the nearest ground either side of it.
    private float? GroundNear(float x)
    {
        for (float d = 0f; d <= Reach; d += 1f)
        {
            var h = GroundAt(x - d);
            var k = d > 0f ? GroundAt(x + d) : null;
            if (h != null || k != null) return h != null && k != null ? MathF.Max(h.Value, k.Value) : h ?? k;
        }
        return null;
    }

    private float? GroundAt(float x)
    {
        if (_levelGround != null) return _levelGround.SurfaceAt(x);
        return _endless != null && !_endless.IsDestroyed && global::Hillweave.GroundLine.SurfaceAt(_endless, x, out float y) ? y : null;
    }
}
