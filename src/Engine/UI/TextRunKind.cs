namespace Crestline.Engine.UI;

/// <summary>What a <see cref="TextRun"/> of a label holds.</summary>
public enum TextRunKind
{
    /// <summary>A stretch of characters in one style.</summary>
    Text,
    /// <summary>One sprite drawn inside the line, one line high.</summary>
    Sprite,
}
