using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Engine.Rendering;

/// <summary>
/// A virtual camera: while enabled it moves the main camera towards its target (plus
/// <see cref="Offset"/>) with per-axis damping, and gives the main camera its lens size.
/// Disabled, it leaves the main camera where it is. Runs after every update of the frame.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>What to follow; nothing moves while it is null or destroyed.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The lens: orthographic half-height given to the main camera; negative turns the view upside down.</summary>
    public float OrthographicSize { get; set; } = 3.7f;

    /// <summary>Times the lens size: above 1 shows more around the target (a rig zooming out over a jump). The lens itself stays as set.</summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>Added to the aim on top of <see cref="Offset"/>, for a rig that frames something besides the target (the ground under a jump); damped like the rest.</summary>
    public Vector2 Shift { get; set; }

    /// <summary>Added to the target's position; z is the camera's depth.</summary>
    public Vector3 Offset { get; set; } = new(0, 0, -10);

    /// <summary>Seconds to cover most of the gap on each axis; 0 locks on.</summary>
    public Vector2 Damping { get; set; } = new(0.1f, 0.3f);

    /// <summary>Follow the target's height too (true), or only its x, leaving the height to other rigs (false).</summary>
    public bool FollowY { get; set; } = true;

    /// <summary>The camera moved; the main camera when null.</summary>
    public Camera? Output { get; set; }

    /// <summary>Jumps straight to the target on the next frame (after a respawn).</summary>
    public void SnapNextFrame() => _snap = true;

    private bool _snap = true;

    protected internal override void OnEnable() => _snap = true;

    protected internal override void LateUpdate()
    {
        var cam = Output ?? Scene.Rendering.MainCamera;
        if (cam == null) return;
        cam.OrthographicSize = OrthographicSize * Zoom;
        if (Follow == null || Follow.GameObject.IsDestroyed) return;
        var cur = cam.Transform.Position;
        var goal = Follow.Position + Offset + new Vector3(Shift, 0f);
        if (!FollowY) goal = new Vector3(goal.X, cur.Y, goal.Z);
        float dt = Time.DeltaTime;
        if (_snap || dt <= 0) { if (_snap) cam.Transform.Position = goal; _snap = false; return; }
        cam.Transform.Position = new Vector3(Approach(cur.X, goal.X, Damping.X, dt), Approach(cur.Y, goal.Y, Damping.Y, dt), goal.Z);
    }

    private static float Approach(float from, float to, float damping, float dt)
    {
        if (damping <= 0) return to;
        float k = 1f - MathF.Exp(-dt * 3f / damping);
        return from + (to - from) * k;
    }
}
