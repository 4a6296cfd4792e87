namespace Crestline.Game.Flow;

/// <summary>
/// The screens' fades count frames, not seconds: alpha moves 0.05 a frame, so a full fade is 20
/// frames. Twenty steps of 0.05 in single precision land a hair either side of the end; a step
/// that comes that close snaps onto it, so the fade is never a frame longer.
/// </summary>
public static class FrameFade
{
    /// <summary>Alpha a fade moves each frame.</summary>
    public const float Step = 0.05f;

    private const float Snap = 1e-4f;

    /// <summary>One frame of a fade in: <paramref name="alpha"/> + 0.05, 1 once within a hair of it.</summary>
    public static float Up(float alpha)
    {
        alpha += Step;
        return alpha >= 1f - Snap ? 1f : alpha;
    }

    /// <summary>One frame of a fade out: <paramref name="alpha"/> − 0.05, 0 once within a hair of it.</summary>
    public static float Down(float alpha)
    {
        alpha -= Step;
        return alpha <= Snap ? 0f : alpha;
    }

    /// <summary>While <paramref name="fading"/>, one frame of <paramref name="group"/> fading in; clears the flag once it is opaque, or at once when there is no group.</summary>
    public static void In(Engine.UI.CanvasGroup group, ref bool fading)
    {
        if (!fading) return;
        if (group == null) { fading = false; return; }
        group.Alpha = Up(group.Alpha);
        if (group.Alpha >= 1f) fading = false;
    }

    /// <summary>While <paramref name="fading"/>, one frame of <paramref name="group"/> fading out; clears the flag once it is clear, or at once when there is no group.</summary>
    public static void Out(Engine.UI.CanvasGroup group, ref bool fading)
    {
        if (!fading) return;
        if (group == null) { fading = false; return; }
        group.Alpha = Down(group.Alpha);
        if (group.Alpha <= 0f) fading = false;
    }
}
