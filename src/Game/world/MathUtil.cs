namespace Crestline.Game.World;

/// <summary>
/// The interpolation helpers the world's actors move by. Every blend factor is clamped to 0…1,
/// and a NaN factor counts as 0, so a bad speed reading never throws a non-finite position.
/// </summary>
public static class MathUtil
{
    /// <summary><paramref name="value"/> held to 0…1 (NaN gives 0).</summary>
    public static float Clamp01(float value) => value > 0f ? (value < 1f ? value : 1f) : 0f;

    /// <summary>From <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1) in a straight line; t is clamped.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between <paramref name="a"/> and <paramref name="b"/>, clamped to 0…1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// From <paramref name="from"/> to <paramref name="to"/> along an ease-in-out curve (3t² − 2t³);
    /// t is clamped, and t = 1 lands exactly on <paramref name="to"/>.
    /// </summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
}
