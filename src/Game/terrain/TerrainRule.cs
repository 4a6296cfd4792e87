namespace Hillweave;

/// <summary>
/// The character of one stretch of ground: how high and how far apart its key vertices lie, how finely
/// the ground between them is drawn, how long the stretch lasts and how much it is tilted. Rules are
/// authored on <see cref="TerrainDisplayer"/>; nothing here has a default.
/// </summary>
public sealed class TerrainRule
{
    /// <summary>Zigzag between the heights (<see cref="TerrainStyle.Repeated"/>) or random heights (<see cref="TerrainStyle.Random"/>).</summary>
    public TerrainStyle SelectedTerrainStyle { get; set; }

    /// <summary>Never ends (<see cref="TerrainLength.Infinite"/>) or ends after <see cref="RuleLength"/> (<see cref="TerrainLength.Fixed"/>).</summary>
    public TerrainLength SelectedTerrainLength { get; set; }

    /// <summary>Lowest key-vertex height, in the generator's frame.</summary>
    public float MinimumKeyVertexHeight { get; set; }

    /// <summary>Highest key-vertex height, in the generator's frame.</summary>
    public float MaximumKeyVertexHeight { get; set; }

    /// <summary>Smallest x step between two key vertices.</summary>
    public float MinimumKeyVertexSpacing { get; set; }

    /// <summary>Largest x step between two key vertices.</summary>
    public float MaximumKeyVertexSpacing { get; set; }

    /// <summary>Target x spacing of the interpolated vertices between two key vertices; must be above 0.</summary>
    public float CalculatedVertexSpacing { get; set; }

    /// <summary>For <see cref="TerrainLength.Fixed"/> rules: the x distance after which the next rule takes over.</summary>
    public float RuleLength { get; set; }

    /// <summary>
    /// The least x distance one terrain piece covers under this rule. It must exceed
    /// <see cref="MaximumKeyVertexSpacing"/>, or a piece cannot get the two key vertices it needs.
    /// </summary>
    public float MeshLength { get; set; }

    /// <summary>Degrees; pieces made under this rule are tilted by it (positive = rising ground).</summary>
    public float Angle { get; set; }

    /// <summary>What the stretch is called ("runway", "dunes"), for log lines and measurements; may be null.</summary>
    public string Name { get; set; }

    /// <summary>How the ground made under this rule looks and grips; null for the settings' own materials.</summary>
    public GroundSkin Skin { get; set; }

    /// <summary>Kept with the rule for editing tools; it does not change the ground.</summary>
    public bool ExpandedRules { get; set; }

    /// <summary>Which placement rules may place objects while this rule is in force.</summary>
    public List<AllowedPrefabRule> AllowedPrefabs { get; set; } = new();

    /// <summary>True when some entry of <see cref="AllowedPrefabs"/> has this index and is allowed.</summary>
    public bool Allows(int prefabRuleIndex)
    {
        var list = AllowedPrefabs;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].Index == prefabRuleIndex && list[i].Allowed) return true;
        return false;
    }

    public override string ToString() =>
        $"TerrainRule {(Name != null ? Name + " " : "")}{SelectedTerrainStyle}/{SelectedTerrainLength} heights {MinimumKeyVertexHeight}..{MaximumKeyVertexHeight} spacing {MinimumKeyVertexSpacing}..{MaximumKeyVertexSpacing} mesh {MeshLength} angle {Angle}";
}
