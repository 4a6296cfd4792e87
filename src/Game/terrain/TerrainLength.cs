namespace Hillweave;

/// <summary>Whether a terrain rule hands over to the next one.</summary>
public enum TerrainLength
{
    /// <summary>The rule never ends.</summary>
    Infinite = 0,

    /// <summary>The rule ends once the ground made under it is longer than its <see cref="TerrainRule.RuleLength"/>.</summary>
    Fixed = 1,
}
