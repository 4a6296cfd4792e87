using Crestline.Game.Content.Props;

namespace Crestline.Game.Content.Levels;

/// <summary>The decorations a level file may place, by template name: the road's props (cacti, rocks, signs, bushes, tumbleweeds, wind wheels).</summary>
public static class LevelDecorations
{
    /// <summary>Every decoration name a level may use.</summary>
    public static IReadOnlyList<string> All { get; } = PropNames.DesertDecorations.ToArray();
}
