using Hillweave;

namespace Crestline.Game.Content.Endless;

/// <summary>
/// The terrain rules of the endless mode, for a small two-wheeled car: a flat runway at the start, gentle
/// rolling ground, then stretches that grow steeper and wilder (even waves, climbs, bumpy plateaus,
/// descents, big dunes), after which the list loops. Sustained grades stay under about 25 degrees; the crests
/// where a climb turns flat throw the car into the air at speed.
/// </summary>
public static class EndlessRules
{
    /// <summary>Spacing of the drawn (and collided) ground points: fine enough that wheels do not feel the facets.</summary>
    public const float GroundPointSpacing = 0.6f;

    /// <summary>A fresh list (the rules carry no state, but each ground gets its own records).</summary>
    public static List<TerrainRule> Create() => new()
    {
        // 0: the runway where the car starts and where every lap of the list catches its breath.
        Rule(TerrainStyle.Repeated, length: 90, heights: (0, 0), spacing: (10, 10), mesh: 30, angle: 0, coins: false),
        // 1: gentle rolling ground.
        Rule(TerrainStyle.Random, length: 160, heights: (0, 1.4f), spacing: (10, 16), mesh: 30, angle: 0),
        // 2: even waves, about 18 degrees at their steepest.
        Rule(TerrainStyle.Repeated, length: 200, heights: (0, 2.4f), spacing: (12, 14), mesh: 30, angle: 0),
        // 3: a long climb: 8 degrees with bumps on it.
        Rule(TerrainStyle.Random, length: 120, heights: (0, 1.1f), spacing: (9, 14), mesh: 28, angle: 8, birds: false),
        // 4: whoops on the plateau: short steep bumps for hops.
        Rule(TerrainStyle.Random, length: 120, heights: (0, 1.7f), spacing: (6, 9), mesh: 20, angle: 0),
        // 5: down again.
        Rule(TerrainStyle.Random, length: 120, heights: (0, 1.4f), spacing: (10, 15), mesh: 30, angle: -10, birds: false),
        // 6: big dunes; from about 45 km/h their crests launch the car.
        Rule(TerrainStyle.Repeated, length: 260, heights: (0, 6f), spacing: (22, 26), mesh: 52, angle: 0),
        // 7: a steeper climb ending in a flat crest: a jump.
        Rule(TerrainStyle.Random, length: 110, heights: (0, 0.8f), spacing: (10, 14), mesh: 28, angle: 12, birds: false),
        // 8: wild hills, the steepest of the list (about 24 degrees at most).
        Rule(TerrainStyle.Random, length: 260, heights: (0, 4f), spacing: (14, 22), mesh: 44, angle: 0),
        // 9: a fast drop.
        Rule(TerrainStyle.Random, length: 90, heights: (0, 0.8f), spacing: (10, 14), mesh: 28, angle: -14, birds: false),
        // 10: rollers in the valley before the list starts over.
        Rule(TerrainStyle.Repeated, length: 150, heights: (0, 3f), spacing: (14, 16), mesh: 32, angle: 0),
    };

    private static TerrainRule Rule(TerrainStyle style, float length, (float min, float max) heights, (float min, float max) spacing,
        float mesh, float angle, bool coins = true, bool birds = true) => new()
    {
        SelectedTerrainStyle = style,
        SelectedTerrainLength = TerrainLength.Fixed,
        MinimumKeyVertexHeight = heights.min,
        MaximumKeyVertexHeight = heights.max,
        MinimumKeyVertexSpacing = spacing.min,
        MaximumKeyVertexSpacing = spacing.max,
        CalculatedVertexSpacing = GroundPointSpacing,
        RuleLength = length,
        MeshLength = mesh,
        Angle = angle,
        AllowedPrefabs = EndlessPrefabRules.Allowances(coins, birds),
    };
}
