using System.Numerics;

namespace Crestline.Engine.UI;

/// <summary>
/// One finger as the <see cref="EventSystem"/> follows it from press to release; the same object
/// is handed to every pointer callback of that press (and reused for later presses).
/// Positions are screen pixels, origin bottom left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    /// <summary>The event system that routes this pointer.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>The touch's finger id.</summary>
    public int FingerId { get; internal set; }

    /// <summary>Where the finger is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic hit when the finger went down, or null.</summary>
    public Graphic? PressRaycast { get; internal set; }

    /// <summary>The canvas of <see cref="PressRaycast"/>, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The component that took the press; null when none did or a drag took it over.</summary>
    public UiBehaviour? PressTarget { get; internal set; }

    /// <summary>The component that takes (or would take) a drag of this pointer.</summary>
    public UiBehaviour? DragTarget { get; internal set; }

    /// <summary>True once the drag has begun.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>True while a release would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Pixels per canvas unit of <see cref="Canvas"/> (1 without one).</summary>
    public float CanvasScale => Canvas != null ? Canvas.ScaleFactor : 1f;

    internal bool Active;
    internal bool Seen;
    internal bool PressHovered; // the finger is still over the press target
    internal bool StartedOverUi;

    internal void Reset(int fingerId, Vector2 position)
    {
        FingerId = fingerId;
        Position = position;
        PressPosition = position;
        Delta = Vector2.Zero;
        PressRaycast = null;
        Canvas = null;
        PressTarget = null;
        DragTarget = null;
        IsDragging = false;
        EligibleForClick = false;
        PressHovered = false;
        StartedOverUi = false;
        Active = true;
    }
}
