namespace Crestline.Game.Replay;

/// <summary>
/// Something outside the drive that changed the run, taken before physics step <see cref="Step"/>
/// (counted from 0): a continue, or the window's new size (the ground is laid by what the camera
/// sees, so the size is part of the run). A continue is taken in a frame: <see cref="Frame"/> says in
/// which of the running frames after that step's (0: the frame that ran it; a frame with no step, as
/// one in six is at 60 frames a second, counts one more; a paused frame does not count).
/// </summary>
public readonly record struct ReplayEvent(int Step, ReplayEventKind Kind, int Width = 0, int Height = 0, int Frame = 0);

/// <summary>The events a replay keeps.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The run was continued after a wreck (a fresh car where the wreck stood).</summary>
    Continue = 1,
    /// <summary>The window took a new size (<see cref="ReplayEvent.Width"/> × <see cref="ReplayEvent.Height"/> pixels).</summary>
    Resize = 2,
}
