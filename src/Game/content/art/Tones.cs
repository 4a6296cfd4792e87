using Crestline.Engine.Rendering;


namespace Crestline.Game.Content.Art;

/// <summary>The three tones of a painted surface and the shared outline ink.</summary>
internal static class Tones
{
    /// <summary>The dark outline around every vehicle.</summary>
    public static readonly Color Ink = Color.FromHex("#1b1a22");

    // Shadows lean a little blue and lights a little warm, like paint under a sky.
    private static readonly Color Cool = Color.FromHex("#28304e");
    private static readonly Color Warm = Color.FromHex("#fff6e0");

    public static Color Shade(Color c, float amount = 1f)
    {
        var dark = Color.Lerp(c.Shade(0.74f), Cool, 0.14f);
        if (Luma(c) < 0.2f) dark = Color.Lerp(c, Color.Black, 0.35f);
        return Color.Lerp(c, dark, amount);
    }

    public static Color Light(Color c, float amount = 1f)
    {
        float k = Luma(c) < 0.2f ? 0.22f : 0.36f;
        return Color.Lerp(c, Warm, k * amount);
    }

    public static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
