namespace Crestline.Engine.UI;

/// <summary>
/// A button: raises <see cref="OnClick"/> when a finger presses it and is lifted over it
/// without dragging, or when code calls <see cref="Click"/>; never while it is not interactable
/// (itself or through a canvas group).
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Raised on each click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>
    /// True for a button that closes or backs out of its screen ("Close", "Not now", "Resume"):
    /// Escape and the pad's B press the topmost one in view (<see cref="EventSystem.Back"/>).
    /// </summary>
    public bool IsCancel
    {
        get => _isCancel;
        set
        {
            _isCancel = value;
            Count();
        }
    }

    private bool _isCancel, _live, _counted;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _live = true;
        Count();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _live = false;
        Count();
    }

    // The scene counts its enabled cancel buttons, so Back can tell at once that there is none to press.
    private void Count()
    {
        bool counts = _isCancel && _live;
        if (counts == _counted) return;
        _counted = counts;
        Scene.Rendering.CancelButtons += counts ? 1 : -1;
    }

    /// <summary>Clicks the button from code (tests, keyboard shortcuts); ignored when it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
        Scene?.Rendering.RaiseButtonClicked(this);
    }

    /// <summary>
    /// Raised when a finger clicks the button while it is greyed out (not <see cref="Selectable.Interactable"/>
    /// itself, on an active object, no canvas group above forbidding it), so the screen can say why nothing
    /// happens (a locked level).
    /// </summary>
    public UiEvent OnDisabledClick { get; } = new();

    protected internal override void HandleClick(PointerEventData pointer)
    {
        if (!Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(GameObject)) OnDisabledClick.Invoke();
        else Click();
    }

    protected internal override bool TakesSubmit => true;

    protected internal override void HandleSubmit() => Click();
}
