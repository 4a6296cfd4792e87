/*
 * Carries poses between scene transforms and Aether bodies around each fixed step, using transform
 * version numbers to tell game-code moves from the simulation's own writes. PhysicsWorld.Step
 * calls SyncTransformsIn between two flushes, so that colliders it marks dirty are rebuilt before
 * the world steps. BeginMoves then starts scripted moves, the substeps run, and EndMoves,
 * ClearForces and WriteBack follow in that order. WriteBack depends on _bodies being sorted
 * parents first, and on the LastPosition, LastAngle and SyncedVersion that both directions keep up
 * to date.
 */
using Crestline.Engine.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Crestline.Engine.Physics;

// Transforms in and out of the simulation, forces and scripted moves around the substeps.
public sealed partial class PhysicsWorld
{
    /// <summary>Pushes what game code moved since the last step (Transform.Version changed) into the bodies.</summary>
    private void SyncTransformsIn()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            rb.SyncedVersion = t.Version;
            var p = t.Position;
            var pos = new AVec(p.X, p.Y);
            float angle = NearestAngle(body.Rotation, t.Rotation * Deg2Rad);
            // A new version with an unchanged planar pose must not teleport, since Teleport wakes
            // the body and everything touching it.
            if (pos.X != body.Position.X || pos.Y != body.Position.Y || angle != body.Rotation) Teleport(body, pos, angle);
            rb.LastPosition = body.Position;
            rb.LastAngle = body.Rotation;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            if (t.Version != c.SyncedVersion)
            {
                c.SyncedVersion = t.Version;
                if (c.OwnBody != null)
                {
                    var p = t.Position;
                    var pos = new AVec(p.X, p.Y);
                    float angle = t.Rotation * Deg2Rad;
                    if (pos.X != c.OwnBody.Position.X || pos.Y != c.OwnBody.Position.Y || angle != c.OwnBody.Rotation) Teleport(c.OwnBody, pos, angle);
                    // The static body holds only position and angle; scale is baked into the
                    // fixtures, so a changed scale needs a rebuild while a plain move does not.
                    if (!ScaleMap(t).Equals(c.BuiltMap)) MarkColliderDirty(c);
                }
                else if (c.Attached != null && !RelativeMap(t, c.Attached.Transform).Equals(c.BuiltMap)) MarkColliderDirty(c);
            }
            // Checked outside the version test because layer, mask and material changes need not
            // touch the transform. SetLayerCollision raises _filterVersion, which makes each
            // collider reapply its filter here.
            if (c.GameObject.Layer != c.BuiltLayer || c.BuiltFilterVersion != _filterVersion) ApplyFilter(c);
            var mat = c.SharedMaterial;
            if (mat != c.BuiltMaterial || (mat != null && mat.Version != c.BuiltMaterialVersion)) ApplyMaterial(c);
        }
    }

    /// <summary>Writes body poses to transforms, parents first, then notes every version as seen.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled || rb.BodyType == RigidbodyType2D.Static) continue;
            var pos = body.Position;
            float angle = body.Rotation;
            var t = rb.Transform;
            // A parent written just before moves this transform too (its version changes), so it is rewritten.
            if (pos.X == rb.LastPosition.X && pos.Y == rb.LastPosition.Y && angle == rb.LastAngle && t.Version == rb.SyncedVersion) continue;
            WriteTransform(t, pos, angle);
            rb.LastPosition = pos;
            rb.LastAngle = angle;
        }
        // Writing a parent also changes its children's versions. Without this pass the next
        // SyncTransformsIn would take those changes for moves made by game code.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SyncedVersion = _bodies[i].Transform.Version;
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].SyncedVersion = _colliders[i].Transform.Version;
    }

    private static void WriteTransform(Transform t, AVec pos, float angle)
    {
        // Transforms show the angle in [0, 360); the body keeps counting turns.
        float degrees = angle * Rad2Deg;
        // Floor also handles negative turns: -90 gives -90 + 360 = 270, and 725 gives 5.
        degrees -= 360f * MathF.Floor(degrees / 360f);
        // A tiny negative angle plus 360 rounds to exactly 360 in a float, which would fall
        // outside the range.
        if (degrees >= 360f) degrees = 0f;
        var parent = t.Parent;
        float z = t.LocalPosition.Z;
        if (parent == null)
        {
            t.SetLocalPose(new Vector3(pos.X, pos.Y, z), degrees);
            return;
        }
        // Uses the parent's current pose, so the parent must already have been written this step.
        var local = parent.InverseTransformPoint(new Vector3(pos.X, pos.Y, 0f));
        t.SetLocalPose(new Vector3(local.X, local.Y, z), degrees - parent.Rotation);
    }

    /// <summary>The angle equal to <paramref name="target"/> modulo a full turn that lies closest to <paramref name="current"/>.</summary>
    private static float NearestAngle(float current, float target)
    {
        const float Tau = MathF.PI * 2f;
        float delta = target - current;
        // Removes whole turns: with the body at 730 degrees and a target of 20, the difference
        // -710 rounds to -2 turns, leaving +10 and a result of 740.
        delta -= Tau * MathF.Round(delta / Tau);
        float result = current + delta;
        // Where the difference is rounding noise, keep the body's own value.
        return MathF.Abs(result - current) < 1e-6f ? current : result;
    }

    private void BeginMoves(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.HasMoveTarget && !rb.HasRotationTarget) continue;
            var body = rb.Body;
            if (body == null || !body.Enabled)
            {
                rb.HasMoveTarget = rb.HasRotationTarget = false;
                continue;
            }
            var target = rb.HasMoveTarget ? new AVec(rb.MoveTarget.X, rb.MoveTarget.Y) : body.Position;
            float targetAngle = rb.HasRotationTarget ? NearestAngle(body.Rotation, rb.RotationTarget * Deg2Rad) : body.Rotation;
            if (rb.BodyType == RigidbodyType2D.Kinematic)
            {
                // Travel there over the step, so what it carries or pushes moves along.
                rb.SavedVelocity = body.LinearVelocity;
                rb.SavedAngularVelocity = body.AngularVelocity;
                float inv = 1f / dt;
                // Speed covers the distance over the whole fixed step, not one substep: 0.5 units
                // in 0.02 s gives 25 units per second.
                if (rb.HasMoveTarget) body.LinearVelocity = new AVec((target.X - body.Position.X) * inv, (target.Y - body.Position.Y) * inv);
                if (rb.HasRotationTarget) body.AngularVelocity = (targetAngle - body.Rotation) * inv;
                rb.MoveTarget = new Vector2(target.X, target.Y);
                // From here the target is in radians and unwound to the body's turn count;
                // EndMoves uses it without converting. The flags stay set so that EndMoves finds
                // this body.
                rb.RotationTarget = targetAngle;
            }
            else
            {
                Teleport(body, target, targetAngle);
                // Cleared at once so EndMoves skips this body and does not overwrite its velocity
                // with saved values that were not taken this step.
                rb.HasMoveTarget = rb.HasRotationTarget = false;
            }
        }
    }

    private void EndMoves()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.HasMoveTarget && !rb.HasRotationTarget) continue;
            var body = rb.Body;
            if (body == null) continue;
            var pos = rb.HasMoveTarget ? new AVec(rb.MoveTarget.X, rb.MoveTarget.Y) : body.Position;
            float angle = rb.HasRotationTarget ? rb.RotationTarget : body.Rotation;
            // The travel velocity was only for this step; left in place, the body would keep
            // drifting past its target.
            body.LinearVelocity = rb.SavedVelocity;
            body.AngularVelocity = rb.SavedAngularVelocity;
            // Land exactly on the target rather than on the sum of the substeps' rounding.
            if (pos.X != body.Position.X || pos.Y != body.Position.Y || angle != body.Rotation) body.SetTransform(ref pos, angle);
            rb.HasMoveTarget = rb.HasRotationTarget = false;
        }
    }

    private void ClearForces()
    {
        // Runs after the last substep, because each substep applies the same accumulated force
        // again.
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].AccumulatedForce = Vector2.Zero;
            _bodies[i].AccumulatedTorque = 0f;
        }
    }
}
