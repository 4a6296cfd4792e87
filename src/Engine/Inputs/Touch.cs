using System.Numerics;

namespace Crestline.Engine.Inputs;

/// <summary>Where a touch is in its life during this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away (focus lost).</summary>
    Canceled,
}

/// <summary>One touch of this frame, in screen pixels with the origin at the bottom left.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 deltaPosition)
    {
        FingerId = fingerId; Position = position; Phase = phase; DeltaPosition = deltaPosition;
    }

    public int FingerId { get; }
    public Vector2 Position { get; }
    public TouchPhase Phase { get; }
    public Vector2 DeltaPosition { get; }
}

/// <summary>A finger (or a mouse button, a key, a pad trigger standing in for one) that is down now, as a host reports it.</summary>
public readonly struct PointerState
{
    public PointerState(int id, Vector2 position) { Id = id; Position = position; }
    public int Id { get; }
    public Vector2 Position { get; }
}
