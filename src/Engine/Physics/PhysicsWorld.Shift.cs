using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Crestline.Engine.Physics;

// The world moved as a whole (Scene.ShiftOrigin): the simulation moves with it, without a teleport.
public sealed partial class PhysicsWorld
{
    private readonly List<bool> _bodySynced = new();
    private readonly List<bool> _colliderSynced = new();

    /// <summary>Notes which transforms are in step with their bodies before the scene moves every root.</summary>
    internal void BeginWorldMove()
    {
        if (_dispatching) throw new InvalidOperationException("The world cannot be moved from a contact callback; move it between physics steps.");
        _bodySynced.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodySynced.Add(_bodies[i].Transform.Version == _bodies[i].SyncedVersion);
        _colliderSynced.Clear();
        for (int i = 0; i < _colliders.Count; i++) _colliderSynced.Add(_colliders[i].Transform.Version == _colliders[i].SyncedVersion);
    }

    /// <summary>
    /// Moves every body by <paramref name="delta"/> (Aether's own origin shift: positions and sweeps, the broad
    /// phase's boxes; speeds, contacts and joints' local anchors stay), and takes the transforms the scene just
    /// moved as in step, so the next step teleports nothing. A transform game code had moved before, and the
    /// body has not yet followed, still carries that move into the next step.
    /// </summary>
    internal void EndWorldMove(Vector2 delta)
    {
        lock (AetherGate)
        {
            if (_world.IsLocked) throw new InvalidOperationException("The world cannot be moved while it steps.");
            _world.ShiftOrigin(new AVec(-delta.X, -delta.Y));
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.ShiftHeld(delta);
            if (rb.Body != null)
            {
                rb.LastPosition = rb.Body.Position;
                if (i < _bodySynced.Count && _bodySynced[i]) rb.SyncedVersion = rb.Transform.Version;
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
            if (i < _colliderSynced.Count && _colliderSynced[i]) _colliders[i].SyncedVersion = _colliders[i].Transform.Version;
        _bodySynced.Clear();
        _colliderSynced.Clear();
    }
}
