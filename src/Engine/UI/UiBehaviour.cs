using System.Numerics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// Base of the UI components: it ties the component to its object's <see cref="RectTransform"/>
/// (added when missing) and receives pointer events from the <see cref="EventSystem"/>.
/// <para>
/// Pointer routing: a press is sent to the nearest object, from the graphic under the finger up
/// to its canvas, with a component that <see cref="WantsPress"/>; a drag to the nearest one that
/// <see cref="WantsDrag"/>, once the finger has moved past the drag threshold (or at its first
/// move, without <see cref="UseDragThreshold"/>). When a drag starts on another object than the
/// press, the press is cancelled (<see cref="HandlePointerUp"/> without a click). Per pointer the
/// order is: down, potential drag, begin drag, drag..., up, click (released over the pressed
/// object, not dragged), end drag.
/// </para>
/// Game components derive from this to receive the same events.
/// </summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The object's rectangle; added the first time it is asked for when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform == null || _rectTransform.IsDestroyed)
                _rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rectTransform;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>True for components that take presses (buttons, toggles, fields, sliders).</summary>
    protected internal virtual bool WantsPress => false;

    /// <summary>True for components that take drags (scroll views, sliders).</summary>
    protected internal virtual bool WantsDrag => false;

    /// <summary>False for drag targets that follow the finger from its first move (sliders).</summary>
    protected internal virtual bool UseDragThreshold => true;

    /// <summary>True for components that take mouse-wheel scrolling.</summary>
    protected internal virtual bool WantsScroll => false;

    /// <summary>A finger went down over this object (press targets).</summary>
    protected internal virtual void HandlePointerDown(PointerEventData pointer) { }

    /// <summary>The finger that pressed this object was lifted, or its press was taken over by a drag.</summary>
    protected internal virtual void HandlePointerUp(PointerEventData pointer) { }

    /// <summary>The finger was lifted over the object it pressed, without dragging.</summary>
    protected internal virtual void HandleClick(PointerEventData pointer) { }

    /// <summary>A finger went down over this drag target; it may drag later (a moving list stops here).</summary>
    protected internal virtual void HandleInitializePotentialDrag(PointerEventData pointer) { }

    protected internal virtual void HandleBeginDrag(PointerEventData pointer) { }
    protected internal virtual void HandleDrag(PointerEventData pointer) { }
    protected internal virtual void HandleEndDrag(PointerEventData pointer) { }

    /// <summary>Mouse wheel over this object; <paramref name="delta"/> in notches, y positive away from the user.</summary>
    protected internal virtual void HandleScroll(Vector2 delta) { }
}
