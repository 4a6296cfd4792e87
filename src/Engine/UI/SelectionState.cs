namespace Crestline.Engine.UI;

/// <summary>The state a widget shows.</summary>
public enum SelectionState
{
    Normal,
    /// <summary>The host's hover pointer is over it (desktop mouse).</summary>
    Highlighted,
    /// <summary>A finger holds it down and is still over it.</summary>
    Pressed,
    /// <summary>It has the keyboard focus (a focused input field).</summary>
    Selected,
    /// <summary>Not interactable, itself or through a canvas group.</summary>
    Disabled,
}
