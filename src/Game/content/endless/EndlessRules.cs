using Hillweave;

namespace Crestline.Game.Content.Endless;

/// <summary>
/// The terrain rules of the endless mode, for a small two-wheeled car: one lap of the list is a flat
/// runway, then stretches to drive (long, low swells the car stays on at speed) between the places
/// that throw it into the air (a climb that ends in a crest, even waves, whoops, big dunes, wild
/// hills, a fast drop). Each lap is laid a little harder than the one before (<see cref="Create"/>'s
/// difficulty): the air stretches grow taller and wider (longer flights, harder landings), the
/// climbs to the crests steeper, the drives between them shorter and bumpier. Sustained grades stay under about 25 degrees at every difficulty.
/// </summary>
public static class EndlessRules
{
    /// <summary>Spacing of the drawn (and collided) ground points: fine enough that wheels do not feel the facets.</summary>
    public const float GroundPointSpacing = 0.6f;

    /// <summary>
    /// A fresh list for one lap (the rules carry no state, but each ground gets its own records).
    /// </summary>
    /// <param name="difficulty">0 for the first lap of a run, rising to 1 (the hardest) further down the road; clamped to 0 … 1.</param>
    /// <param name="skin">The look and grip of the lap's ground; null for the ground's own.</param>
    /// <param name="decorations">The decorations that may stand along the lap (template names); null for all of them.</param>
    public static List<TerrainRule> Create(float difficulty = 0f, GroundSkin skin = null, IReadOnlyCollection<string> decorations = null)
    {
        float d = Math.Clamp(difficulty, 0f, 1f);
        // Taller air stretches, and drives between them that are shorter and a little rougher.
        float tall = 1f + 0.6f * d, wide = 1f + 0.3f * d, drive = 1f - 0.15f * d, rough = 1f + 0.3f * d;
        var rules = new List<TerrainRule>
        {
            // The runway where the car starts and where every lap catches its breath (and the country may change).
            Rule("runway", TerrainStyle.Repeated, length: 90, heights: (0, 0), spacing: (10, 10), mesh: 30, angle: 0, coins: false),
            // A drive: long low swells the car stays on at speed. Coins lie along the first of each lap's drives
            // only; the rest wait over the jumps, where only a car that flies well gathers them.
            Rule("swells", TerrainStyle.Random, length: 460 * drive, heights: (0, 1.2f * rough), spacing: (28, 38), mesh: 80, angle: 0),
            // A short climb that ends in a crest: the first jump.
            Rule("kicker", TerrainStyle.Random, length: 60, heights: (0, 0.6f), spacing: (10, 14), mesh: 28, angle: 9 + 3 * d, birds: false),
            // A drive down the far side.
            Rule("valley", TerrainStyle.Random, length: 220 * drive, heights: (0, 1.0f * rough), spacing: (30, 40), mesh: 84, angle: -2, birds: false),
            // Even waves: a row of hops.
            Rule("waves", TerrainStyle.Repeated, length: 60, heights: (0, 2.0f * tall), spacing: (13 * wide, 15 * wide), mesh: 30, angle: 0),
            // A drive.
            Rule("swells", TerrainStyle.Random, length: 380 * drive, heights: (0, 1.3f * rough), spacing: (28, 38), mesh: 80, angle: 0, coins: false),
            // Whoops: short steep bumps.
            Rule("whoops", TerrainStyle.Random, length: 50, heights: (0, 1.4f * tall), spacing: (7 * wide, 9 * wide), mesh: 20, angle: 0),
            // A drive.
            Rule("swells", TerrainStyle.Random, length: 340 * drive, heights: (0, 1.2f * rough), spacing: (28, 38), mesh: 80, angle: 0, coins: false),
            // A steeper climb ending in a flat crest: the big jump.
            Rule("ramp", TerrainStyle.Random, length: 100, heights: (0, 0.8f), spacing: (10, 14), mesh: 28, angle: 12 + 4 * d, birds: false),
            // Big dunes; from about 45 km/h their crests launch the car.
            Rule("dunes", TerrainStyle.Repeated, length: 80, heights: (0, 4.6f * tall), spacing: (22 * wide, 26 * wide), mesh: 52, angle: 0),
            // Wild hills, the steepest of the list (about 24 degrees at most).
            Rule("wild hills", TerrainStyle.Random, length: 90, heights: (0, 3.1f * tall), spacing: (15 * wide, 22 * wide), mesh: 44, angle: 0),
            // A fast drop into the valley.
            Rule("drop", TerrainStyle.Random, length: 50, heights: (0, 0.8f), spacing: (10, 14), mesh: 28, angle: -10, birds: false),
            // Rollers.
            Rule("rollers", TerrainStyle.Repeated, length: 60, heights: (0, 2.6f * tall), spacing: (15 * wide, 17 * wide), mesh: 32, angle: 0),
            // A drive to the end of the lap: the car comes onto the next runway (and maybe another area) with its wheels down.
            Rule("swells", TerrainStyle.Random, length: 340 * drive, heights: (0, 1.3f * rough), spacing: (28, 38), mesh: 80, angle: 0, coins: false),
        };
        foreach (var rule in rules)
        {
            rule.Skin = skin;
            if (decorations != null) EndlessPrefabRules.Restrict(rule.AllowedPrefabs, decorations);
        }
        return rules;
    }

    private static TerrainRule Rule(string name, TerrainStyle style, float length, (float min, float max) heights, (float min, float max) spacing,
        float mesh, float angle, bool coins = true, bool birds = true) => new()
    {
        Name = name,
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
