namespace Crestline.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the checkmark)
/// shows only while it is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _graphic;

    /// <summary>Raised with the new state whenever <see cref="IsOn"/> changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The checkmark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            if (_graphic != null && _graphic != value) _graphic.StateAlpha = 1f;
            _graphic = value;
            UpdateGraphic();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            UpdateGraphic();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (loading settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        UpdateGraphic();
    }

    /// <summary>Flips the state from code, as a click does; ignored when not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected internal override void HandleClick(PointerEventData pointer) => Click();

    protected internal override bool TakesSubmit => true;

    protected internal override void HandleSubmit() => Click();

    private void UpdateGraphic()
    {
        if (_graphic != null) _graphic.StateAlpha = _isOn ? 1f : 0f;
    }
}
