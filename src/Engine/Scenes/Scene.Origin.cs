using System.Numerics;
using Crestline.Engine.UI;

namespace Crestline.Engine.Scenes;

// Moving the whole world at once: the floating origin.
public sealed partial class Scene
{
    /// <summary>Where the local origin lies in the world, and what keeps the played part near it.</summary>
    public FloatingOrigin Origin { get; } = new();

    /// <summary>After every world move (the origin's own shifts included), once bodies, objects and components have followed.</summary>
    public event Action<WorldShift>? WorldShifted;

    /// <summary>
    /// Shifts the origin by <paramref name="by"/>: every world position drops by it (bodies keep their speeds,
    /// turns and contacts; joints, cameras, ground and everything else that holds a position follow), and
    /// <see cref="FloatingOrigin.X"/>/<see cref="FloatingOrigin.Y"/> grow by it, so world coordinates keep their
    /// meaning. Only between physics steps: not from a contact callback.
    /// </summary>
    public void ShiftOrigin(Vector2 by)
    {
        MoveWorld(-by);
        Origin.X += by.X;
        Origin.Y += by.Y;
        Origin.Shifts++;
    }

    /// <summary>Shifts the origin back to where it started (<see cref="FloatingOrigin.StartAt"/>, else the world's own origin): a fresh run starts there.</summary>
    public void ResetOrigin()
    {
        double dx = Origin.X - Origin.StartX, dy = Origin.Y - Origin.StartY;
        if (dx == 0 && dy == 0) return;
        ShiftOrigin(new Vector2(-(float)dx, -(float)dy));
        // Whatever rounding the conversion left, the run that follows counts from here.
        Origin.X = Origin.StartX;
        Origin.Y = Origin.StartY;
    }

    // The one place the world moves: bodies first (between steps), then every root object but the
    // screen-space UI, then every component that holds positions of its own. A world is never built far
    // out and then moved (each body would be rounded to the far grid on the way): it starts at its origin.
    private void MoveWorld(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) throw new ArgumentException($"A world move must be finite, not {delta}.", nameof(delta));
        if (delta == Vector2.Zero) return;
        Physics.BeginWorldMove();
        var d3 = new Vector3(delta.X, delta.Y, 0f);
        var all = Index.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.IsDestroyed || go.Transform.Parent != null || go.GetComponent<RectTransform>() != null) continue;
            go.Transform.LocalPosition += d3;
        }
        Physics.EndWorldMove(delta);
        var shift = new WorldShift(delta);
        for (int i = 0; i < all.Count; i++)
        {
            var comps = all[i].ComponentList;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.Mask.Has(LifecycleFlags.WorldShift) || c.IsDestroyed) continue;
                try { c.OnWorldShifted(shift); }
                catch (Exception e) { Log.Exception(e, $"World shift of {c}"); }
            }
        }
        WorldShifted?.Invoke(shift);
    }

    // At the start of a fixed step, before any fixed update reads a position.
    private void KeepOriginNear()
    {
        var due = Origin.Due();
        if (due != Vector2.Zero) ShiftOrigin(due);
    }
}
