#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Content.Areas;

namespace Crestline.Game.Content.Levels;

/// <summary>Which planks a level's platforms are laid with.</summary>
public enum DeckKind { Wood, Steel }

/// <summary>
/// The recipe of an area's level ground: the fill texture's name, base colour, strata band colour,
/// stone colour, number of stones and seed; the rim along the top (its colour and width); the
/// platforms' planks and their rim.
/// </summary>
public sealed record GroundLook(string TextureName, string BaseHex, string BandHex, string StoneHex, int Pebbles, int Seed,
    Color Rim, float RimWidth, DeckKind Deck, Color DeckRim);

/// <summary>
/// How a level's surfaces look in an area: a tileable texture for the fill of the ground's polygon
/// and the colour and width of its rim (sand, snow, grass, loose stones, a kerb), plus ice, mud and
/// platform decks. The textures are drawn by code once per process and area, and shared.
/// </summary>
public sealed class LevelLook
{
    /// <summary>World units one repeat of a fill texture covers.</summary>
    public const float TextureSpan = 4f;

    private const int TextureSize = 128;

    private static readonly Dictionary<Area, LevelLook> Looks = new();
    private static readonly object Gate = new();

    private LevelLook(Area area, Texture earth, Texture deck, Texture ice, Texture mud)
    {
        Area = area;
        Earth = earth;
        Deck = deck;
        Ice = ice;
        Mud = mud;
    }

    /// <summary>The area this is the look of.</summary>
    public Area Area { get; }

    /// <summary>Fill texture of the ground.</summary>
    public Texture Earth { get; }
    public Color Rim { get; private init; }
    public float RimWidth { get; private init; }
    public Texture Deck { get; }
    public Color DeckRim { get; private init; }
    public Texture Ice { get; }
    public Texture Mud { get; }

    public static readonly Color IceRim = Color.FromHex("#f4fbff");
    public static readonly Color MudRim = Color.FromHex("#3b281a");
    public static readonly Color WaterColor = Color.FromHex("#3a8fd8").WithAlpha(0.55f);
    public static readonly Color SpikeColor = Color.FromHex("#aeb6bf");
    public static readonly Color SpikeShade = Color.FromHex("#6b737c");
    public static readonly Color BoostColor = Color.FromHex("#ffb52e");
    public static readonly Color BoostArrow = Color.FromHex("#fff1c9");

    /// <summary>The look of <paramref name="area"/>'s levels.</summary>
    public static LevelLook For(Area area)
    {
        ArgumentNullException.ThrowIfNull(area);
        lock (Gate)
        {
            if (!Looks.TryGetValue(area, out var look)) Looks[area] = look = Make(area);
            return look;
        }
    }

    // Ice, mud and the two decks look the same on every ground: drawn once, shared by every look.
    private static readonly Lazy<Texture> IceTexture = new(() => PictureCache.Shared.GetTexture("level/IceTexture", () => Earthy("ice", "#cfeeff", "#b4e1f7", "#e6f7ff", pebbles: 0, seed: 5)));
    private static readonly Lazy<Texture> MudTexture = new(() => PictureCache.Shared.GetTexture("level/MudTexture", () => Earthy("mud", "#5b3f2a", "#4a3322", "#6a4a32", pebbles: 10, seed: 6)));
    private static readonly Lazy<Texture> WoodDeck = new(() => PictureCache.Shared.GetTexture("level/WoodDeck", () => Planks("deck-wood", "#9a6a3f", "#7d532f")));
    private static readonly Lazy<Texture> SteelDeck = new(() => PictureCache.Shared.GetTexture("level/SteelDeck", () => Planks("deck-steel", "#7d8794", "#646d79")));

    private static LevelLook Make(Area area)
    {
        var ice = IceTexture.Value;
        var mud = MudTexture.Value;
        var g = area.Ground;
        var earth = Earthy(g.TextureName, g.BaseHex, g.BandHex, g.StoneHex, g.Pebbles, g.Seed);
        var deck = g.Deck == DeckKind.Wood ? WoodDeck.Value : SteelDeck.Value;
        return new LevelLook(area, earth, deck, ice, mud) { Rim = g.Rim, RimWidth = g.RimWidth, DeckRim = g.DeckRim };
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
