using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// Smooth 1D value noise that repeats exactly across a picture's width, so ridges drawn from it
/// meet themselves at the seam of a scrolling layer.
/// </summary>
internal static class PeriodicNoise
{
    /// <summary>Noise from 0 to 1 at <paramref name="u"/> (picture widths; period 1) with <paramref name="cells"/> features a period.</summary>
    public static float Sample(float u, int cells, int seed)
    {
        float f = u * cells;
        float fl = MathF.Floor(f);
        int i = (int)fl;
        float t = f - fl;
        t = t * t * (3 - 2 * t);
        float a = ValueNoise.Hash(Mod(i, cells), 17, seed);
        float b = ValueNoise.Hash(Mod(i + 1, cells), 17, seed);
        return a + (b - a) * t;
    }

    /// <summary>Octaves of <see cref="Sample"/>, each with twice the cells and <paramref name="gain"/> times the weight, normalised to 0..1.</summary>
    public static float Fractal(float u, int cells, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Sample(u, cells, seed + o * 7919) * amp;
            norm += amp;
            amp *= gain;
            cells *= 2;
        }
        return sum / norm;
    }

    public static int Mod(int a, int n) => ((a % n) + n) % n;
}
