using System.Numerics;

namespace Crestline.Engine.Scenes;

/// <summary>
/// The whole world was moved by <see cref="Delta"/> between two physics steps (<see cref="Scene.ShiftOrigin"/>):
/// every body, root object and camera already moved with it; a component that keeps a world position of
/// its own (a target, a start point, a list of ground points) adds <see cref="Delta"/> to it in
/// <see cref="Component.OnWorldShifted"/>. Offsets between two things (a camera's lead, a part's place on its
/// car) stay as they are.
/// </summary>
/// <param name="Delta">What was added to every world position; exact in single precision near the point the shift kept in view.</param>
public readonly record struct WorldShift(Vector2 Delta)
{
    /// <summary><paramref name="p"/> moved with the world (its depth stays).</summary>
    public Vector3 Move(Vector3 p) => new(p.X + Delta.X, p.Y + Delta.Y, p.Z);

    /// <summary><paramref name="p"/> moved with the world.</summary>
    public Vector2 Move(Vector2 p) => p + Delta;

    /// <summary>As <see cref="Move(Vector3)"/>, but a zero vector, which the ground's placement rules read as "not yet", stays zero.</summary>
    public Vector3 MoveSet(Vector3 p) => p == Vector3.Zero ? p : Move(p);
}
