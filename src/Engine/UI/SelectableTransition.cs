namespace Crestline.Engine.UI;

/// <summary>How a widget shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    /// <summary>The graphic keeps its own colour.</summary>
    None,
    /// <summary>The graphic is tinted by the widget's <see cref="ColorBlock"/>.</summary>
    ColorTint,
}
