namespace Crestline.Engine.Hosting;

/// <summary>One keystroke of typed text: a character, or a Backspace or Enter.</summary>
public readonly record struct TextInputEvent(TextInputKind Kind, char Character)
{
    public static TextInputEvent Typed(char c) => new(TextInputKind.Character, c);
    public static readonly TextInputEvent Backspace = new(TextInputKind.Backspace, '\b');
    public static readonly TextInputEvent Enter = new(TextInputKind.Enter, '\n');
}
