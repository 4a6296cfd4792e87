using Crestline.Engine;
using Crestline.Game.Profile;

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

    public FollowCamera vcam;
    public RaceStats raceStats;
    public float smoothTime = 0.5f;
    public float velocity;

    /// <summary>The mode switch on "Controller"; without one the game counts as endless, where the zoom stays put.</summary>
    public Flow.GameModeSetter gameModeSetter;

    private bool IsEndless => gameModeSetter == null || gameModeSetter.isEndless;

    protected override void Start()
    {
        vcam = GetComponent<FollowCamera>();
        var controller = Scene.Find("Controller");
        raceStats = controller?.GetComponent<RaceStats>();
        gameModeSetter = controller?.GetComponent<Flow.GameModeSetter>();
    }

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
