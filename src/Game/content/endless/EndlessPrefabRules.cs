using System.Numerics;
using Hillweave;

namespace Crestline.Game.Content.Endless;

/// <summary>
/// What the endless ground places along itself, by template name: the templates (decorations, coins) are
/// registered in the scene's <see cref="Crestline.Engine.Scene.Templates"/> by whoever makes them. A name that is
/// not registered places nothing and says so once in the log.
/// </summary>
public static class EndlessPrefabRules
{
    /// <summary>A cactus standing upright on gentle ground.</summary>
    public const string Cactus = "Cactus";

    /// <summary>A boulder half sunk into the sand, tilted with the ground.</summary>
    public const string Rock = "Desert Rock";

    /// <summary>A coin of the endless mode (with its pickup), floating over the ground in rows.</summary>
    public const string Coin = "Endless Coin";

    /// <summary>A spawner that sometimes puts a row of birds on flat ground.</summary>
    public const string BirdSpawner = "Bird Spawner";

    /// <summary>Positions of the rules in the list, for the terrain rules' allowances.</summary>
    public const int CactusIndex = 0, RockIndex = 1, CoinIndex = 2, BirdSpawnerIndex = 3;

    /// <summary>A fresh list of the placement rules (they carry their own progress).</summary>
    public static List<PrefabRule> Create() => new()
    {
        new PrefabRule
        {
            PrefabName = Cactus, Offset = new Vector3(0, -0.05f, 0.6f),
            MinRepeatDistance = 16, MaxRepeatDistance = 38, MinGroupSize = 1, MaxGroupSize = 3, MinGroupSpacing = 1.4f, MaxGroupSpacing = 2.6f,
            MinSlope = -12, MaxSlope = 12, MatchGroundAngle = false,
        },
        new PrefabRule
        {
            PrefabName = Rock, Offset = new Vector3(0, -0.12f, 0.4f),
            MinRepeatDistance = 11, MaxRepeatDistance = 30, MinGroupSize = 1, MaxGroupSize = 1,
            MinSlope = -22, MaxSlope = 22, MatchGroundAngle = true,
        },
        new PrefabRule
        {
            PrefabName = Coin, Offset = new Vector3(0, 0.9f, 0),
            MinRepeatDistance = 24, MaxRepeatDistance = 46, MinGroupSize = 4, MaxGroupSize = 8, MinGroupSpacing = 1.1f, MaxGroupSpacing = 1.1f,
            MinSlope = -26, MaxSlope = 26, MatchGroundAngle = false,
            // Not on the runway: the first coins wait until the car is under way.
            UseMinDistance = true, MinDistance = 40,
        },
        new PrefabRule
        {
            PrefabName = BirdSpawner, Offset = Vector3.Zero,
            MinRepeatDistance = 70, MaxRepeatDistance = 140, MinGroupSize = 1, MaxGroupSize = 1,
            MinSlope = -4, MaxSlope = 4, MatchGroundAngle = false,
        },
    };

    /// <summary>The allowances of one terrain rule: decorations always, coins and birds where asked.</summary>
    public static List<AllowedPrefabRule> Allowances(bool coins, bool birds) => new()
    {
        new AllowedPrefabRule { Name = Cactus, Index = CactusIndex, Allowed = true },
        new AllowedPrefabRule { Name = Rock, Index = RockIndex, Allowed = true },
        new AllowedPrefabRule { Name = Coin, Index = CoinIndex, Allowed = coins },
        new AllowedPrefabRule { Name = BirdSpawner, Index = BirdSpawnerIndex, Allowed = birds },
    };
}
