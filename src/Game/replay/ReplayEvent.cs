namespace Crestline.Game.Replay;

/// <summary>
/// Something outside the drive that changed the run, taken before physics step <see cref="Step"/>
/// (counted from 0): a continue, or the window's new size (the ground is laid by what the camera
/// sees, so the size is part of the run).
/// </summary>
public readonly record struct ReplayEvent(int Step, ReplayEventKind Kind, int Width = 0, int Height = 0);

/// <summary>The events a replay keeps.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The run was continued after a wreck (a fresh car where the wreck stood).</summary>
    Continue = 1,
    /// <summary>The window took a new size (<see cref="ReplayEvent.Width"/> × <see cref="ReplayEvent.Height"/> pixels).</summary>
    Resize = 2,
}
