using XnaColor = Microsoft.Xna.Framework.Color;
using EngineColor = Crestline.Engine.Rendering.Color;

namespace Crestline.Desktop.Rendering;

/// <summary>Engine colours (straight alpha, 0..1 floats) to the premultiplied bytes everything on the GPU is drawn with.</summary>
public static class ColorMath
{
    /// <summary>The colour with red, green and blue multiplied by alpha, each channel clamped to 0..1.</summary>
    public static XnaColor Premultiplied(EngineColor c)
    {
        float a = Clamp01(c.A);
        return new XnaColor(ToByte(Clamp01(c.R) * a), ToByte(Clamp01(c.G) * a), ToByte(Clamp01(c.B) * a), ToByte(a));
    }

    /// <summary>Premultiplied colour of <paramref name="a"/> × <paramref name="b"/> (component-wise, straight alpha in, premultiplied out).</summary>
    public static XnaColor PremultipliedProduct(EngineColor a, EngineColor b) =>
        Premultiplied(new EngineColor(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A));

    /// <summary>Converts one row run of straight RGBA bytes to premultiplied RGBA bytes (rounded).</summary>
    public static void PremultiplyRgba(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("Destination is shorter than the source.", nameof(destination));
        for (int i = 0; i + 3 < source.Length; i += 4)
        {
            int a = source[i + 3];
            if (a == 255)
            {
                destination[i] = source[i]; destination[i + 1] = source[i + 1]; destination[i + 2] = source[i + 2]; destination[i + 3] = 255;
                continue;
            }
            // (v * a + 127) / 255 rounds to nearest without floats.
            destination[i] = (byte)((source[i] * a + 127) / 255);
            destination[i + 1] = (byte)((source[i + 1] * a + 127) / 255);
            destination[i + 2] = (byte)((source[i + 2] * a + 127) / 255);
            destination[i + 3] = (byte)a;
        }
    }

    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f; // NaN goes to 0

    private static byte ToByte(float v) => (byte)(v * 255f + 0.5f);
}
