using System.Numerics;

namespace Crestline.Engine.Rendering;

/// <summary>
/// How a mesh or line is coloured: a tint times an optional texture, with texture offset and
/// scale. Materials are shared by reference: changing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material(string name, Texture? mainTexture = null, Color? color = null)
    {
        Name = name;
        MainTexture = mainTexture;
        Color = color ?? Color.White;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>A copy with the same values, for a renderer that needs its own.</summary>
    public Material Clone(string? name = null) => new(name ?? Name, MainTexture, Color) { MainTextureOffset = MainTextureOffset, MainTextureScale = MainTextureScale };

    public override string ToString() => $"Material '{Name}'";
}
