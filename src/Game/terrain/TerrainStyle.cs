namespace Hillweave;

/// <summary>How a terrain rule picks the heights of its key vertices.</summary>
public enum TerrainStyle
{
    /// <summary>Key vertices alternate between the rule's maximum and minimum height: an even zigzag of hills.</summary>
    Repeated = 0,

    /// <summary>Each key vertex gets a random height between the rule's minimum and maximum.</summary>
    Random = 1,
}
