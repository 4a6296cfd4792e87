using System.Numerics;
using Crestline.Game.Content.Props;
using Hillweave;

namespace Crestline.Game.Content.Endless;

/// <summary>
/// What the endless ground places along itself, by template name: the templates (decorations, coins) are
/// registered in the scene's <see cref="Crestline.Engine.Scenes.Scene.Templates"/> by whoever makes them. A name that is
/// not registered places nothing and says so once in the log.
/// </summary>
public static class EndlessPrefabRules
{
    private readonly record struct Placement(string Name, Vector3 Offset, float MinRepeat, float MaxRepeat, int MinGroup, int MaxGroup,
        float MinSpacing, float MaxSpacing, float MinSlope, float MaxSlope, bool MatchAngle, float MinDistance = 0f, bool Coins = false, bool Birds = false);

    // Decorations stand a little behind the ground's front edge (positive z) so it hides their feet.
    private static readonly Placement[] Table =
    {
        new(PropNames.CactusA, new(0, -0.05f, 0.6f), 22, 48, 1, 2, 1.4f, 2.6f, -12, 12, false),
        new(PropNames.CactusB, new(0, -0.05f, 0.7f), 30, 60, 1, 1, 0, 0, -12, 12, false),
        new(PropNames.CactusC, new(0, -0.05f, 0.5f), 26, 55, 1, 3, 1.2f, 2.2f, -10, 10, false),
        new(PropNames.RockA, new(0, -0.12f, 0.4f), 14, 34, 1, 1, 0, 0, -22, 22, true),
        new(PropNames.RockB, new(0, -0.1f, 0.45f), 18, 40, 1, 2, 0.8f, 1.6f, -22, 22, true),
        new(PropNames.BushA, new(0, -0.06f, 0.35f), 9, 24, 1, 3, 0.7f, 1.4f, -18, 18, true),
        new(PropNames.BushB, new(0, -0.06f, 0.4f), 12, 28, 1, 2, 0.8f, 1.5f, -18, 18, true),
        new(PropNames.Sign, new(0, -0.05f, 0.55f), 120, 260, 1, 1, 0, 0, -6, 6, false, MinDistance: 30),
        new(PropNames.Tumbleweed, new(0, 0.05f, 0.3f), 60, 140, 1, 1, 0, 0, -10, 10, false),
        new(PropNames.Windwheel, new(0, -0.05f, 0.9f), 180, 380, 1, 1, 0, 0, -5, 5, false, MinDistance: 60),
        // Coins float over the ground in rows; not on the runway, so the first wait until the car is under way.
        new(PropNames.Coin, new(0, 0.9f, 0), 24, 46, 4, 8, 1.1f, 1.1f, -26, 26, false, MinDistance: 40, Coins: true),
        // Sometimes a row of birds on flat ground.
        new(PropNames.BirdRow, Vector3.Zero, 70, 140, 1, 1, 0, 0, -4, 4, false, Birds: true),
    };

    /// <summary>Template names the rules place, in rule order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Table, p => p.Name);

    /// <summary>Position of the rule placing <paramref name="name"/>, or -1.</summary>
    public static int IndexOf(string name) => Array.FindIndex(Table, p => p.Name == name);

    /// <summary>A fresh list of the placement rules (they carry their own progress).</summary>
    public static List<PrefabRule> Create()
    {
        var rules = new List<PrefabRule>(Table.Length);
        foreach (var p in Table)
        {
            rules.Add(new PrefabRule
            {
                PrefabName = p.Name, Offset = p.Offset,
                MinRepeatDistance = p.MinRepeat, MaxRepeatDistance = p.MaxRepeat,
                MinGroupSize = p.MinGroup, MaxGroupSize = p.MaxGroup,
                MinGroupSpacing = p.MinSpacing, MaxGroupSpacing = p.MaxSpacing,
                MinSlope = p.MinSlope, MaxSlope = p.MaxSlope, MatchGroundAngle = p.MatchAngle,
                UseMinDistance = p.MinDistance > 0, MinDistance = p.MinDistance,
            });
        }
        return rules;
    }

    /// <summary>The decorations among the placed names (what is neither a coin nor a bird).</summary>
    public static IReadOnlyList<string> Decorations { get; } = Array.ConvertAll(Array.FindAll(Table, p => !p.Coins && !p.Birds), p => p.Name);

    /// <summary>Takes every decoration not named in <paramref name="decorations"/> out of a rule's allowances; coins and birds keep theirs.</summary>
    public static void Restrict(List<AllowedPrefabRule> allowances, IReadOnlyCollection<string> decorations)
    {
        ArgumentNullException.ThrowIfNull(allowances);
        ArgumentNullException.ThrowIfNull(decorations);
        foreach (var a in allowances)
        {
            if (a == null || a.Index < 0 || a.Index >= Table.Length) continue;
            var p = Table[a.Index];
            if (!p.Coins && !p.Birds && !decorations.Contains(p.Name)) a.Allowed = false;
        }
    }

    /// <summary>The allowances of one terrain rule: decorations always, coins and birds where asked.</summary>
    public static List<AllowedPrefabRule> Allowances(bool coins, bool birds)
    {
        var list = new List<AllowedPrefabRule>(Table.Length);
        for (int i = 0; i < Table.Length; i++)
        {
            var p = Table[i];
            bool allowed = p.Coins ? coins : p.Birds ? birds : true;
            list.Add(new AllowedPrefabRule { Name = p.Name, Index = i, Allowed = allowed });
        }
        return list;
    }
}
