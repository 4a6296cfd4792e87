using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// Base of the widgets a finger works (<see cref="Button"/>, <see cref="Toggle"/>,
/// <see cref="Slider"/>, <see cref="InputField"/>): interactability and the state tint of a
/// target graphic. The target graphic defaults to the graphic on the same object.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    private Graphic? _targetGraphic;
    private EventSystem? _eventSystem; // the one that last pressed or hovered it

    /// <summary>False greys the widget out and makes it ignore presses and code clicks.</summary>
    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>Tints per state.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the state; defaults to the graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_targetGraphic == null && IsAttached && GameObject.GetComponent<Graphic>() is Graphic own) TargetGraphic = own;
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        _ = TargetGraphic; // picks up the graphic on this object when none was given
    }

    internal Graphic? TargetGraphicOrNull => _targetGraphic;

    /// <summary>True when it takes input now: <see cref="Interactable"/>, enabled, on an active object, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(GameObject);

    /// <summary>True while a finger holds it down and is over it.</summary>
    public bool IsPressed => _eventSystem != null && !_eventSystem.IsDestroyed && _eventSystem.IsPressing(this);

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed) return SelectionState.Pressed;
            if (IsSelectedState) return SelectionState.Selected;
            if (_eventSystem != null && !_eventSystem.IsDestroyed && _eventSystem.Hovered == this) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint of <see cref="CurrentState"/>.</summary>
    public Color CurrentTint => Colors.For(CurrentState);

    /// <summary>True when the widget counts as selected: a focused field, or the keyboard's focus is on it.</summary>
    protected virtual bool IsSelectedState => _eventSystem != null && !_eventSystem.IsDestroyed && _eventSystem.HasFocusOn(this);

    /// <summary>True for widgets that Enter, Space or the pad's A can work (buttons, toggles, fields); only these take the keyboard's focus.</summary>
    protected internal virtual bool TakesSubmit => false;

    /// <summary>Enter, Space or the pad's A pressed with the keyboard's focus on this widget.</summary>
    protected internal virtual void HandleSubmit() { }

    protected internal override bool WantsPress => true;

    /// <summary>Called by the event system that presses or hovers the widget, so its state can ask it.</summary>
    internal void NoteEventSystem(EventSystem es) => _eventSystem = es;
}
