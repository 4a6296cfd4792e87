using Crestline.Engine.Rendering;


namespace Crestline.Game.Content.Props;

/// <summary>The three flat tones of one surface: the colour it is, its side away from the sun, its lit edge.</summary>
internal readonly record struct Tones(Color Base, Color Shade, Color Light)
{
    public static Tones Hex(string baseHex, string shadeHex, string lightHex)
        => new(Color.FromHex(baseHex), Color.FromHex(shadeHex), Color.FromHex(lightHex));
}
