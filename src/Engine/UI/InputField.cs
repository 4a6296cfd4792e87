using System.Text;
using Crestline.Engine.Timing;

namespace Crestline.Engine.UI;

/// <summary>
/// A single-line text box. A click focuses it (<see cref="ActivateInputField"/>); while it is
/// focused, text typed into the window arrives through <see cref="EventSystem.TypeText"/>,
/// <see cref="EventSystem.Backspace"/> and <see cref="EventSystem.Submit"/>. Typed and assigned
/// text is filtered by <see cref="ContentType"/> (control characters never pass) and cut at
/// <see cref="CharacterLimit"/>; the caret stays at the end. Pressing anywhere else, submitting,
/// or disabling the field ends editing (<see cref="OnEndEdit"/>).
/// <see cref="TextComponent"/> shows the text as typed (markup is not read);
/// <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _characterLimit;
    private InputContentType _contentType = InputContentType.Standard;
    private Label? _textComponent, _placeholder;
    private EventSystem? _focusedBy;
    private float _focusTime;
    private bool _refocused;

    /// <summary>Raised with the new text on every change (typing or assignment, not <see cref="SetTextWithoutNotify"/>).</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the field takes focus, before typing reaches it.</summary>
    public UiEvent<string> OnSelect { get; } = new();

    /// <summary>Raised with the text when editing ends (focus lost or submitted).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when the player submits (Enter), before <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The text; assignments are filtered and cut like typing.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"Character limit of '{GameObject?.Name}' cannot be negative.");
            _characterLimit = value;
            SetText(_text, true);
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set { _contentType = value; SetText(_text, true); }
    }

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; if (value != null) value.RichText = false; UpdateLabels(); }
    }

    /// <summary>The label shown while the text is empty (a hint such as "Your name").</summary>
    public Label? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabels(); }
    }

    /// <summary>True while it takes typed text.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Where typed text goes: always the end of the text.</summary>
    public int CaretPosition => _text.Length;

    /// <summary>True while focused in the visible half of the caret's blink (0.5 s on, 0.5 s off, on at focus).</summary>
    public bool CaretVisible => IsFocused && ((Time.RealtimeSinceStartup - _focusTime) % 1f) < 0.5f;

    /// <summary>Sets the text (filtered and cut) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Focuses the field so typed text reaches it; ignored when not interactable. Needs an <see cref="EventSystem"/> in the scene.</summary>
    public void ActivateInputField()
    {
        // Asked again while focused (a submit handler that wants the caret kept): it stays focused.
        if (IsFocused) { _refocused = true; return; }
        if (!IsInteractable()) return;
        var es = EventSystem.Current(Scene)
            ?? throw new InvalidOperationException($"Input field '{Name}' cannot take focus: the scene has no EventSystem to deliver typed text.");
        NoteEventSystem(es);
        _focusedBy = es;
        IsFocused = true;
        _focusTime = Time.RealtimeSinceStartup;
        es.SetFocus(this);
        OnSelect.Invoke(_text);
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>; nothing happens when not focused.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _focusedBy?.ClearFocus(this);
        _focusedBy = null;
        OnEndEdit.Invoke(_text);
    }

    protected override bool IsSelectedState => IsFocused || base.IsSelectedState;

    protected internal override void HandleClick(PointerEventData pointer) => ActivateInputField();

    protected internal override bool TakesSubmit => true;

    protected internal override void HandleSubmit() => ActivateInputField();

    protected internal override void OnEnable() => UpdateLabels();

    protected internal override void OnDisable() => DeactivateInputField();

    internal void Type(string typed)
    {
        if (!IsFocused || string.IsNullOrEmpty(typed) || !IsInteractable()) return;
        SetText(_text + typed, true);
    }

    internal void Backspace()
    {
        if (!IsFocused || _text.Length == 0 || !IsInteractable()) return;
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        SetText(_text[..^cut], true);
    }

    internal void Submit()
    {
        if (!IsFocused || !IsInteractable()) return;
        _refocused = false;
        OnSubmit.Invoke(_text);
        // A handler that refused the text and asked for the field again keeps the caret in it, so
        // what the player types next is not lost.
        if (_refocused && IsFocused) { _refocused = false; return; }
        DeactivateInputField();
    }

    private void SetText(string value, bool notify)
    {
        var filtered = Filter(value ?? "");
        if (string.Equals(filtered, _text, StringComparison.Ordinal)) { UpdateLabels(); return; }
        _text = filtered;
        UpdateLabels();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string Filter(string value)
    {
        if (value.Length == 0) return value;
        StringBuilder? sb = null;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            int width = pair ? 2 : 1;
            int length = sb?.Length ?? i;
            bool keep = (_characterLimit == 0 || length + width <= _characterLimit) && Accepts(c, pair, length);
            if (keep && sb == null) { i += width - 1; continue; }
            if (sb == null) { sb = new StringBuilder(value.Length); sb.Append(value, 0, i); }
            if (keep) sb.Append(value, i, width);
            i += width - 1;
        }
        return sb?.ToString() ?? value;
    }

    private bool Accepts(char c, bool pair, int position)
    {
        if (!pair && (char.IsControl(c) || char.IsSurrogate(c))) return false;
        switch (_contentType)
        {
            case InputContentType.Alphanumeric:
                return c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9';
            case InputContentType.IntegerNumber:
                if (c is >= '0' and <= '9') return true;
                return c == '-' && position == 0;
            default:
                return true;
        }
    }

    private void UpdateLabels()
    {
        if (_textComponent != null && !_textComponent.IsDestroyed) _textComponent.Text = _text;
        if (_placeholder != null && !_placeholder.IsDestroyed) _placeholder.Enabled = _text.Length == 0;
    }
}
