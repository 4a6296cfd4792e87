#nullable enable
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Game.Content.Areas;
using Hillweave;

namespace Crestline.Game.Content.Endless;

/// <summary>
/// The endless road's plan: the areas it runs through (in the catalogue's order, a few laps of the
/// rule list each, then over again) and how hard each lap is laid. The country changes only where a
/// lap starts, on its flat runway, so the car meets the new ground with its wheels down. Everything
/// here follows from the lap number, so a road is the same whenever its seed is.
/// </summary>
public sealed class EndlessRoad
{
    /// <summary>Laps of the rule list (about 1.1 km each) the road stays in one area.</summary>
    public const int LapsPerArea = 3;

    /// <summary>The lap from which the road is laid at its hardest.</summary>
    public const int HardestLap = 10;

    private readonly Area[] _order;
    private readonly Dictionary<Area, GroundSkin> _skins = new();
    private readonly Dictionary<GroundSkin, Area> _areaOfSkin = new();

    /// <param name="areas">The catalogue whose <see cref="AreaCatalogue.EndlessRoad"/> the road runs through.</param>
    /// <param name="first">The materials and friction of the ground's own settings, worn by the first area of the road.</param>
    public EndlessRoad(AreaCatalogue areas, GroundSkin first)
    {
        ArgumentNullException.ThrowIfNull(areas);
        ArgumentNullException.ThrowIfNull(first);
        Areas = areas;
        _order = areas.EndlessRoad.ToArray();
        foreach (var area in _order)
        {
            if (_skins.ContainsKey(area)) continue;
            var skin = _skins.Count == 0 ? first : SkinFor(area);
            _skins[area] = skin;
            _areaOfSkin[skin] = area;
        }
    }

    /// <summary>The catalogue the road was planned from.</summary>
    public AreaCatalogue Areas { get; }

    /// <summary>Every skin of the road, one per area, the first area's first.</summary>
    public IEnumerable<GroundSkin> Skins => _skins.Values;

    /// <summary>The area lap <paramref name="lap"/> (0 …) runs through.</summary>
    public Area AreaOfLap(int lap) => _order[Math.Max(0, lap) / LapsPerArea % _order.Length];

    /// <summary>How hard lap <paramref name="lap"/> is laid: 0 on the first, rising evenly to 1 at <see cref="HardestLap"/> and staying there.</summary>
    public static float DifficultyOfLap(int lap) => Math.Clamp(lap / (float)HardestLap, 0f, 1f);

    /// <summary>
    /// A fresh rule list for lap <paramref name="lap"/>: its difficulty, its area's look, grip and decorations. The
    /// area's ground pictures are in its materials from here on; the next area's start being painted on another core.
    /// </summary>
    public List<TerrainRule> RulesOfLap(int lap)
    {
        var area = AreaOfLap(lap);
        var skin = _skins[area];
        Dress(area, skin);
        var next = AreaOfLap(lap + LapsPerArea);
        if (next != area && _skins[next].Main?.MainTexture == null)
            Task.Run(() => TexturesOf(next));
        return EndlessRules.Create(DifficultyOfLap(lap), skin, area.Road.Decorations);
    }

    private static RoadTextureSet TexturesOf(Area area) => RoadTextures.For(area.Key.ToLowerInvariant(), area.Road.Palette);

    // The pictures go on when the road first reaches the area (a ground's first pieces must know their size).
    private static void Dress(Area area, GroundSkin skin)
    {
        if (skin.Main?.MainTexture != null) return;
        var textures = TexturesOf(area);
        if (skin.Main != null) skin.Main.MainTexture = textures.Rock;
        if (skin.Top != null) skin.Top.MainTexture = textures.Sand;
        if (skin.Detail != null) skin.Detail.MainTexture = textures.Strata;
    }

    /// <summary>The area of the ground laid under <paramref name="rule"/>, or null for a rule of no lap of this road.</summary>
    public Area? AreaOf(TerrainRule? rule) => rule?.Skin != null && _areaOfSkin.TryGetValue(rule.Skin, out var area) ? area : null;

    /// <summary>The look and grip of <paramref name="area"/>'s stretch of the road.</summary>
    public GroundSkin SkinOf(Area area) => _skins[area];

    // Fresh materials per ground: the night darkens them by changing their colour. Their pictures are painted
    // when the road comes near the area, not at start-up.
    private static GroundSkin SkinFor(Area area)
    {
        return new GroundSkin
        {
            Name = area.Key,
            Main = new Material($"{area.Key} Rock"),
            Top = EndlessSettings.Inset(new Material($"{area.Key} Sand")),
            Detail = EndlessSettings.Inset(new Material($"{area.Key} Strata")),
            Physics = new PhysicsMaterial2D($"{area.Key} Ground", area.Road.Friction, 0f),
        };
    }
}
