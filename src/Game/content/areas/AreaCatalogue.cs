#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Game.Content.Backgrounds;
using Crestline.Game.Content.Dust;
using Crestline.Game.Content.Endless;
using Crestline.Game.Content.Props;
using Crestline.Game.Content.Levels;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Sound;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Areas;

/// <summary>
/// The areas of the game and where the road meets them: which area each stage of the campaign is
/// set in and which one the endless road runs through. The scene is given one catalogue when it is
/// built (the game's is <see cref="Standard"/>); everything that depends on the ground type asks it.
/// To add an area: paint its layers (an <see cref="AreaPainter"/>), add a row here and name it in
/// the stages that use it.
/// </summary>
public sealed class AreaCatalogue
{
    private readonly Area[] _areas;
    private readonly Area[] _stages;
    private readonly Area[] _road;

    /// <param name="areas">Every area, each with its own key.</param>
    /// <param name="stages">The area of each stage of the campaign, in order (<see cref="LevelThemes.StageCount"/> of them).</param>
    /// <param name="endless">The area the endless road starts in.</param>
    /// <param name="road">The areas the endless road runs through, in order, from <paramref name="endless"/> (after the last it starts over); null: <paramref name="endless"/> all the way.</param>
    public AreaCatalogue(IEnumerable<Area> areas, IEnumerable<Area> stages, Area endless, IEnumerable<Area>? road = null)
    {
        ArgumentNullException.ThrowIfNull(areas);
        ArgumentNullException.ThrowIfNull(stages);
        ArgumentNullException.ThrowIfNull(endless);
        _areas = areas.ToArray();
        _stages = stages.ToArray();
        if (_areas.Length == 0) throw new ArgumentException("A catalogue needs at least one area.", nameof(areas));
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in _areas)
        {
            if (a == null) throw new ArgumentException("An area row is missing.", nameof(areas));
            if (string.IsNullOrWhiteSpace(a.Key) || !keys.Add(a.Key)) throw new ArgumentException($"Area keys must be set and unique; \"{a.Key}\" is not.", nameof(areas));
            if (a.Painter == null || a.Stage == null) throw new ArgumentException($"The area \"{a.Key}\" needs a painter for its backgrounds and a stage look.", nameof(areas));
        }
        if (_stages.Length != LevelThemes.StageCount)
            throw new ArgumentException($"The campaign has {LevelThemes.StageCount} stages; {_stages.Length} areas were given for them.", nameof(stages));
        foreach (var s in _stages)
            if (!Contains(s)) throw new ArgumentException($"A stage is set in the area \"{s?.Key}\", which is not in the catalogue.", nameof(stages));
        if (!Contains(endless)) throw new ArgumentException($"The endless road's area \"{endless.Key}\" is not in the catalogue.", nameof(endless));
        Endless = endless;
        _road = road?.ToArray() ?? new[] { endless };
        if (_road.Length == 0 || _road[0] != endless) throw new ArgumentException($"The endless road must start in its first area \"{endless.Key}\".", nameof(road));
        foreach (var a in _road)
            if (!Contains(a)) throw new ArgumentException($"The endless road runs through \"{a?.Key}\", which is not in the catalogue.", nameof(road));
    }

    /// <summary>Every area, in catalogue order.</summary>
    public IReadOnlyList<Area> All => _areas;

    /// <summary>The area of each stage of the campaign, stage 0 first.</summary>
    public IReadOnlyList<Area> Stages => _stages;

    /// <summary>The area the endless road starts in (the first of <see cref="EndlessRoad"/>).</summary>
    public Area Endless { get; }

    /// <summary>The areas the endless road runs through, in order; after the last it starts over.</summary>
    public IReadOnlyList<Area> EndlessRoad => _road;

    /// <summary>True when <paramref name="area"/> is one of this catalogue's rows.</summary>
    public bool Contains(Area? area) => area != null && Array.IndexOf(_areas, area) >= 0;

    /// <summary>The row whose key is <paramref name="key"/> (exact), or null.</summary>
    public Area? Find(string? key) => key == null ? null : Array.Find(_areas, a => a.Key == key);

    /// <summary>The area challenge level <paramref name="level"/> (1 … 50) is set in.</summary>
    public Area OfLevel(int level) => _stages[LevelThemes.StageOf(level)];

    /// <summary>The area of the road being driven: the endless road's, or that of <paramref name="level"/> (brought into 1 … 50).</summary>
    public Area OfRun(bool endless, int level) => endless ? Endless : OfLevel(Math.Clamp(level, 1, LevelController.LevelCount));

    /// <summary>This catalogue with <paramref name="area"/> added (if it is new) and set in the stages <paramref name="stageIndices"/> (0 …).</summary>
    public AreaCatalogue With(Area area, params int[] stageIndices)
    {
        ArgumentNullException.ThrowIfNull(area);
        var stages = (Area[])_stages.Clone();
        foreach (int i in stageIndices) stages[i] = area;
        return new AreaCatalogue(Contains(area) ? _areas : _areas.Append(area), stages, Endless, _road);
    }

    private static readonly Lazy<AreaCatalogue> StandardCatalogue = new(MakeStandard);

    /// <summary>The game's areas: Desert, Snow, Dirt, Gravel and Asphalt, the campaign going through them twice and the endless road through them in that order.</summary>
    public static AreaCatalogue Standard => StandardCatalogue.Value;

    private static Color C(string hex) => Color.FromHex(hex);

    private static AreaCatalogue MakeStandard()
    {
        var desert = new Area
        {
            Key = "Desert",
            Painter = new DesertPainter(),
            Dust = new DustLook(C("#f0d29a"), C("#c99a5c")),
            Ground = new GroundLook("desert", "#c56f39", "#a9582c", "#d98b4f", 16, 1, C("#e9c07a"), 0.45f, DeckKind.Wood, C("#f4d9a0")),
            Stage = new StageLook(C("#6fb8ea"), C("#ffd9a8"), C("#e2a56b"), C("#d88a4a"), C("#b8683a"), C("#f0b46a"), C("#3f8f4a"), StageLandmarks.Cacti),
            Tyre = TyreSurface.Sand,
        };
        var snow = new Area
        {
            Key = "Snow",
            Painter = new SnowPainter(),
            Dust = new DustLook(C("#f4f9ff"), C("#c6d9ea")),
            Ground = new GroundLook("snow", "#8f9fba", "#7b8bab", "#a9b5ce", 14, 2, C("#f5f8fd"), 0.5f, DeckKind.Steel, C("#e8eef6")),
            Stage = new StageLook(C("#7fb3e6"), C("#e3f0fb"), C("#b9cfe6"), C("#dfe9f4"), C("#9fb4c9"), C("#ffffff"), C("#2f5d4a"), StageLandmarks.SnowyPines),
            Tyre = TyreSurface.Snow,
            // Packed snow over blue-grey rock; it slides a little. The desert's cacti and sandstone stay behind: signs and wind-wheels.
            Road = new RoadLook(new RoadPalette(C("#ffffff"), C("#eef4fb"), C("#c9d8ea"), C("#a9b5ce"), C("#8f9fba"), C("#7b8bab"), C("#66738f"), C("#505b74"), C("#7d8aa6")),
                0.8f, new[] { PropNames.Sign, PropNames.Windwheel }),
        };
        var dirt = new Area
        {
            Key = "Dirt",
            Painter = new DirtPainter(),
            Dust = new DustLook(C("#b08a62"), C("#7d5c3d")),
            Ground = new GroundLook("dirt", "#7b5a3c", "#6a4c31", "#8c6a48", 18, 3, C("#6ea555"), 0.45f, DeckKind.Wood, C("#c99a5b")),
            Stage = new StageLook(C("#86b9e0"), C("#d9ecd2"), C("#7fa368"), C("#5f8c4a"), C("#6b4a30"), C("#8a6a45"), C("#2f6a34"), StageLandmarks.Pines),
            Tyre = TyreSurface.Dirt,
            // A grass verge over brown earth; bushes, grey boulders and signs.
            Road = new RoadLook(new RoadPalette(C("#8cc06a"), C("#6ea555"), C("#558a40"), C("#8c6a48"), C("#7b5a3c"), C("#6a4c31"), C("#5a3f28"), C("#46301e"), C("#6e5035")),
                0.95f, new[] { PropNames.BushA, PropNames.BushB, PropNames.RockB, PropNames.Sign, PropNames.Windwheel }),
        };
        var gravel = new Area
        {
            Key = "Gravel",
            Painter = new GravelPainter(),
            Dust = new DustLook(C("#bdb6a6"), C("#8a8373")),
            Ground = new GroundLook("gravel", "#9f957f", "#8a8270", "#b2a891", 60, 4, C("#cdc3ab"), 0.4f, DeckKind.Steel, C("#d8302c")),
            Stage = new StageLook(C("#8cc0e8"), C("#f1e6cf"), C("#a9a69a"), C("#8f8a7c"), C("#6e6a60"), C("#bdb6a4"), C("#5d7d4e"), StageLandmarks.BouldersAndFlag),
            Tyre = TyreSurface.Dirt,
            // Loose grey grit over pale stone; it gives a little under the tyres. Boulders, the odd bush and signs.
            Road = new RoadLook(new RoadPalette(C("#ddd4bd"), C("#cdc3ab"), C("#b3a88e"), C("#b2a891"), C("#9f957f"), C("#8a8270"), C("#77705f"), C("#625c4e"), C("#8a8371")),
                0.9f, new[] { PropNames.RockB, PropNames.BushB, PropNames.Sign }),
        };
        var asphalt = new Area
        {
            Key = "Asphalt",
            Painter = new AsphaltPainter(),
            // Grey grit off the road's edge, darker than the gravel's.
            Dust = new DustLook(C("#a9acb2"), C("#6f737b")),
            Ground = new GroundLook("asphalt", "#5a606b", "#4c515b", "#6a707b", 30, 5, C("#33363d"), 0.5f, DeckKind.Steel, C("#f2c230")),
            Stage = new StageLook(C("#5f9fdc"), C("#ffe0b8"), C("#8796b0"), C("#6b7a93"), C("#3a3f47"), C("#55606e"), C("#f4d35e"), StageLandmarks.Skyline, RoadMarks: true),
            Tyre = TyreSurface.Asphalt,
            // Tarmac over grey stone: the best grip of the road. Signs and wind-wheels by the roadside.
            Road = new RoadLook(new RoadPalette(C("#4a4e56"), C("#3a3d44"), C("#2c2e34"), C("#6a707b"), C("#5a606b"), C("#4c515b"), C("#42464f"), C("#33363d"), C("#555a64")),
                1.1f, new[] { PropNames.Sign, PropNames.Windwheel }),
        };
        var stages = new[] { desert, snow, dirt, gravel, asphalt, desert, snow, dirt, gravel, asphalt };
        return new AreaCatalogue(new[] { desert, snow, dirt, gravel, asphalt }, stages, endless: desert, road: new[] { desert, snow, dirt, gravel, asphalt });
    }
}
