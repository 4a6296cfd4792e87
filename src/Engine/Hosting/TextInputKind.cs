namespace Crestline.Engine.Hosting;

/// <summary>What a <see cref="TextInputEvent"/> carries.</summary>
public enum TextInputKind
{
    /// <summary>A typed character (already composed by the keyboard layout).</summary>
    Character,
    /// <summary>Delete the character before the caret.</summary>
    Backspace,
    /// <summary>Submit the field.</summary>
    Enter,
}
