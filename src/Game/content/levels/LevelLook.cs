using Crestline.Engine;
using Crestline.Engine.Drawing;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// How a level's surfaces look for each ground type ("Desert", "Snow", "Dirt", "Gravel",
/// "Asphalt"): a tileable texture for the fill of the ground's polygon and the colour and width
/// of its rim (sand, snow, grass, loose stones, a kerb), plus ice, mud and platform decks.
/// The textures are drawn by code once per process and shared.
/// </summary>
public sealed class LevelLook
{
    /// <summary>World units one repeat of a fill texture covers.</summary>
    public const float TextureSpan = 4f;

    private const int TextureSize = 128;

    private static readonly Dictionary<string, LevelLook> Looks = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private LevelLook(string groundType) => GroundType = groundType;

    public string GroundType { get; }

    /// <summary>Fill texture of the ground.</summary>
    public Texture Earth { get; private init; }
    public Color Rim { get; private init; }
    public float RimWidth { get; private init; }
    public Texture Deck { get; private init; }
    public Color DeckRim { get; private init; }
    public Texture Ice { get; private init; }
    public Texture Mud { get; private init; }

    public static readonly Color IceRim = Color.FromHex("#f4fbff");
    public static readonly Color MudRim = Color.FromHex("#3b281a");
    public static readonly Color WaterColor = Color.FromHex("#3a8fd8").WithAlpha(0.55f);
    public static readonly Color SpikeColor = Color.FromHex("#aeb6bf");
    public static readonly Color SpikeShade = Color.FromHex("#6b737c");
    public static readonly Color BoostColor = Color.FromHex("#ffb52e");
    public static readonly Color BoostArrow = Color.FromHex("#fff1c9");

    /// <summary>The look of <paramref name="groundType"/>; an unknown type looks like "Desert".</summary>
    public static LevelLook For(string groundType)
    {
        groundType = groundType is "Desert" or "Snow" or "Dirt" or "Gravel" or "Asphalt" ? groundType : "Desert";
        lock (Gate)
        {
            if (!Looks.TryGetValue(groundType, out var look)) Looks[groundType] = look = Make(groundType);
            return look;
        }
    }

    // Ice, mud and the two decks look the same on every ground: drawn once, shared by every look.
    private static readonly Lazy<Texture> IceTexture = new(() => PictureCache.Shared.GetTexture("level/IceTexture", () => Earthy("ice", "#cfeeff", "#b4e1f7", "#e6f7ff", pebbles: 0, seed: 5)));
    private static readonly Lazy<Texture> MudTexture = new(() => PictureCache.Shared.GetTexture("level/MudTexture", () => Earthy("mud", "#5b3f2a", "#4a3322", "#6a4a32", pebbles: 10, seed: 6)));
    private static readonly Lazy<Texture> WoodDeck = new(() => PictureCache.Shared.GetTexture("level/WoodDeck", () => Planks("deck-wood", "#9a6a3f", "#7d532f")));
    private static readonly Lazy<Texture> SteelDeck = new(() => PictureCache.Shared.GetTexture("level/SteelDeck", () => Planks("deck-steel", "#7d8794", "#646d79")));

    private static LevelLook Make(string type)
    {
        var ice = IceTexture.Value;
        var mud = MudTexture.Value;
        return type switch
        {
            "Snow" => new LevelLook(type) { Earth = Earthy("snow", "#8f9fba", "#7b8bab", "#a9b5ce", 14, 2), Rim = Color.FromHex("#f5f8fd"), RimWidth = 0.5f, Deck = SteelDeck.Value, DeckRim = Color.FromHex("#e8eef6"), Ice = ice, Mud = mud },
            "Dirt" => new LevelLook(type) { Earth = Earthy("dirt", "#7b5a3c", "#6a4c31", "#8c6a48", 18, 3), Rim = Color.FromHex("#6ea555"), RimWidth = 0.45f, Deck = WoodDeck.Value, DeckRim = Color.FromHex("#c99a5b"), Ice = ice, Mud = mud },
            "Gravel" => new LevelLook(type) { Earth = Earthy("gravel", "#9f957f", "#8a8270", "#b2a891", 60, 4), Rim = Color.FromHex("#cdc3ab"), RimWidth = 0.4f, Deck = SteelDeck.Value, DeckRim = Color.FromHex("#d8302c"), Ice = ice, Mud = mud },
            "Asphalt" => new LevelLook(type) { Earth = Earthy("asphalt", "#5a606b", "#4c515b", "#6a707b", 30, 5), Rim = Color.FromHex("#33363d"), RimWidth = 0.5f, Deck = SteelDeck.Value, DeckRim = Color.FromHex("#f2c230"), Ice = ice, Mud = mud },
            _ => new LevelLook(type) { Earth = Earthy("desert", "#c56f39", "#a9582c", "#d98b4f", 16, 1), Rim = Color.FromHex("#e9c07a"), RimWidth = 0.45f, Deck = WoodDeck.Value, DeckRim = Color.FromHex("#f4d9a0"), Ice = ice, Mud = mud },
        };
    }

    // Soft strata across the texture, a scatter of stones kept off the edges so it tiles, and grain.
    private static Texture Earthy(string name, string baseHex, string bandHex, string stoneHex, int pebbles, int seed)
    {
        var c = new PixelCanvas(TextureSize, TextureSize);
        c.Clear(Color.FromHex(baseHex));
        var band = Color.FromHex(bandHex);
        var rng = new Random(seed * 7919);
        for (int i = 0; i < 4; i++)
        {
            float y = i * 32 + 8 + rng.Next(8);
            float amp = 2 + rng.Next(3);
            var pts = new List<System.Numerics.Vector2>();
            for (int x = 0; x <= TextureSize; x += 8) pts.Add(new(x, y + amp * MathF.Sin(x / (float)TextureSize * MathF.Tau * 2 + i)));
            for (int x = TextureSize; x >= 0; x -= 8) pts.Add(new(x, y + 7 + amp * MathF.Sin(x / (float)TextureSize * MathF.Tau * 2 + i + 0.5f)));
            c.Fill(VectorPath.Polygon(pts.ToArray()), band);
        }
        var stone = Color.FromHex(stoneHex);
        for (int i = 0; i < pebbles; i++)
        {
            float x = 6 + rng.Next(TextureSize - 12), y = 6 + rng.Next(TextureSize - 12);
            float r = 1.2f + (float)rng.NextDouble() * 2.6f;
            c.Fill(VectorPath.Ellipse(x, y, r * 1.3f, r), i % 3 == 0 ? band : stone);
        }
        c.Grain(0.05f, seed);
        return Repeat(c.ToTexture("level-" + name));
    }

    private static Texture Planks(string name, string baseHex, string seamHex)
    {
        var c = new PixelCanvas(TextureSize, TextureSize);
        c.Clear(Color.FromHex(baseHex));
        var seam = Color.FromHex(seamHex);
        for (int x = 0; x < TextureSize; x += 32) c.Fill(VectorPath.Rect(x, 0, 3, TextureSize), seam);
        for (int y = 0; y < TextureSize; y += 64) c.Fill(VectorPath.Rect(0, y, TextureSize, 2), seam);
        c.Grain(0.06f, name.Length);
        return Repeat(c.ToTexture("level-" + name));
    }

    private static Texture Repeat(Texture t)
    {
        t.Wrap = TextureWrap.Repeat;
        return t;
    }
}
