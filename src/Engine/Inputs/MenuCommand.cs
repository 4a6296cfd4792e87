using Crestline.Engine.UI;

namespace Crestline.Engine.Inputs;

/// <summary>
/// One press of a menu key on the keyboard or the pad, as a host reports it for a frame
/// (<see cref="Input.SetCommands"/>). The <see cref="EventSystem"/> moves its focus and presses with
/// them; what it does not take (a back with nothing to close, a pause) it hands on to the game.
/// </summary>
public enum MenuCommand
{
    /// <summary>Focus to the control above (Up arrow, d-pad up).</summary>
    Up,
    /// <summary>Focus to the control below (Down arrow, d-pad down).</summary>
    Down,
    /// <summary>Focus to the control on the left (Left arrow while a panel is open, d-pad left).</summary>
    Left,
    /// <summary>Focus to the control on the right (Right arrow while a panel is open, d-pad right).</summary>
    Right,
    /// <summary>Focus to the next control in reading order (Tab).</summary>
    Next,
    /// <summary>Focus to the previous control in reading order (Shift+Tab).</summary>
    Previous,
    /// <summary>Press the focused control (Space, the pad's A; Enter arrives as text input).</summary>
    Submit,
    /// <summary>Close the topmost panel or dialog, or leave a text field (Escape, the pad's B).</summary>
    Back,
    /// <summary>Pause or resume (P, the pad's Start).</summary>
    Pause,
}
