#nullable enable
using Crestline.Engine.Easing;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Widens the follow camera's view with speed in the challenge mode: from the normal size 3.7
/// at 10 km/h or less to 5.3 at 75 km/h or more, with critically damped smoothing. Sits on the
/// follow camera's object.
/// </summary>
public sealed class CamPullWithSpeed : Component
{
    public const float NormalSize = 3.7f;
    public const float WideSize = 5.3f;

    public float smoothTime = 0.5f;
    public float velocity;

    // Given when the scene is composed (Bind): the camera it widens, the speed, and the run whose mode
    // it follows; without a run (a rig) the game counts as endless, where the zoom stays put.
    [Required] private FollowCamera? vcam;
    [Required] private RaceStats? raceStats;
    private Run.RunSession? run;

    /// <summary>Gives the zoom its camera, the run statistics and the run session whose mode it follows.</summary>
    public void Bind(FollowCamera? camera, RaceStats? stats, Run.RunSession? session)
    {
        vcam = camera;
        raceStats = stats;
        run = session;
    }

    private bool IsEndless => run == null || run.IsEndless;

    protected override void FixedUpdate()
    {
        if (IsEndless || vcam == null || raceStats == null) return;
        vcam.OrthographicSize = Smoothing.SmoothDamp(vcam.OrthographicSize, TargetSize(raceStats.velocityToKm), ref velocity, smoothTime, Time.FixedDeltaTime);
    }

    /// <summary>The size the zoom heads for at a speed in km/h.</summary>
    public static float TargetSize(float kmh)
    {
        float f = Math.Clamp((kmh - 10f) / (75f - 10f), 0f, 1f);
        return NormalSize + (WideSize - NormalSize) * f;
    }
}
