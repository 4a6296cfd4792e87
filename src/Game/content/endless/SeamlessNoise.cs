using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Endless;

/// <summary>
/// Value noise that repeats across x after a whole number of cells, so ground textures drawn with it
/// tile without a seam.
/// </summary>
internal static class SeamlessNoise
{
    /// <summary>Smooth noise from 0 to 1, one cell a unit, repeating every <paramref name="periodX"/> cells across x.</summary>
    public static float Sample(float x, float y, int periodX, int seed)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float tx = x - fx, ty = y - fy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int x0 = Wrap(ix, periodX), x1 = Wrap(ix + 1, periodX);
        float a = ValueNoise.Hash(x0, iy, seed), b = ValueNoise.Hash(x1, iy, seed);
        float c = ValueNoise.Hash(x0, iy + 1, seed), d = ValueNoise.Hash(x1, iy + 1, seed);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Octaves of <see cref="Sample"/>, each twice as fine (and still seamless), renormalised to 0..1.</summary>
    public static float Fractal(float x, float y, int periodX, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x, y, periodX, seed + i * 1013) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2; y *= 2; periodX *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;
}
