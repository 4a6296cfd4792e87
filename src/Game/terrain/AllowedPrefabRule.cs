namespace Hillweave;

/// <summary>
/// One entry of <see cref="TerrainRule.AllowedPrefabs"/>: whether the placement rule at <see cref="Index"/>
/// of <see cref="Settings.PrefabRules"/> may place objects while the terrain rule is in force.
/// </summary>
public sealed class AllowedPrefabRule
{
    /// <summary>Label of the placement rule, for people reading the rule list.</summary>
    public string Name { get; set; }

    /// <summary>Position of the placement rule in <see cref="Settings.PrefabRules"/>.</summary>
    public int Index { get; set; }

    /// <summary>True lets the placement rule place objects on ground of this terrain rule.</summary>
    public bool Allowed { get; set; }

    public override string ToString() => $"AllowedPrefabRule {Index} '{Name}' {(Allowed ? "allowed" : "not allowed")}";
}
