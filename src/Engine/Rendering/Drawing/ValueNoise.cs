namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// Seeded, repeatable 2D value noise for texture grain, rock strata and terrain detail. The same
/// seed and coordinates give the same value on every machine (integer hashing only).
/// </summary>
public static class ValueNoise
{
    /// <summary>A well-mixed hash of a lattice point, from 0 (inclusive) to 1 (exclusive).</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)seed * 0x9E3779B9u;
        h ^= (uint)x * 0x85EBCA6Bu;
        h = (h << 13 | h >> 19) * 5 + 0xE6546B64u;
        h ^= (uint)y * 0xC2B2AE35u;
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }

    /// <summary>Smooth noise from 0 to 1 with features about one unit across.</summary>
    public static float Sample(float x, float y, int seed)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float tx = x - fx, ty = y - fy;
        // Smoothstep weights: the value is continuous with a continuous slope across cells.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed);
        float c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>
    /// Several octaves of <see cref="Sample"/> summed, each <paramref name="lacunarity"/> times finer
    /// and <paramref name="gain"/> times weaker, renormalised to 0..1.
    /// </summary>
    public static float Fractal(float x, float y, int octaves, int seed, float lacunarity = 2f, float gain = 0.5f)
    {
        if (octaves < 1) throw new ArgumentOutOfRangeException(nameof(octaves), $"Fractal noise needs at least one octave, got {octaves}.");
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x, y, seed + i * 1013) * amp;
            norm += amp;
            amp *= gain;
            x *= lacunarity; y *= lacunarity;
        }
        return sum / norm;
    }
}
