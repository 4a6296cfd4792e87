namespace Crestline.Engine.Easing;

/// <summary>Easing helpers shared by cameras and widgets.</summary>
public static class Smoothing
{
    /// <summary>
    /// A critically damped approach of <paramref name="current"/> to <paramref name="target"/> (the usual game
    /// smooth-damp): about <paramref name="smoothTime"/> seconds to get there, never overshooting.
    /// <paramref name="velocity"/> carries the motion from call to call.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
