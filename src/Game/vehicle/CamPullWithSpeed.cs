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

    /// <summary>The mode switch decides this once it exists; until then the game runs its endless mode, where the zoom stays put.</summary>
    public bool isEndless = true;

    protected override void Start()
    {
        vcam = GetComponent<FollowCamera>();
        raceStats = Scene.Find("Controller")?.GetComponent<RaceStats>();
    }

    protected override void FixedUpdate()
    {
        if (isEndless || vcam == null || raceStats == null) return;
        vcam.OrthographicSize = SmoothDamp(vcam.OrthographicSize, TargetSize(raceStats.velocityToKm), ref velocity, smoothTime, Time.FixedDeltaTime);
    }

    /// <summary>The size the zoom heads for at a speed in km/h.</summary>
    public static float TargetSize(float kmh)
    {
        float f = Math.Clamp((kmh - 10f) / (75f - 10f), 0f, 1f);
        return NormalSize + (WideSize - NormalSize) * f;
    }

    /// <summary>Critically damped approach of <paramref name="current"/> to <paramref name="target"/> (the classic game-engine smooth damp).</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            currentVelocity = (output - target) / deltaTime;
        }
        return output;
    }
}
