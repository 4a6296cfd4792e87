using System.Globalization;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Tests.Physics;
using Crestline.Fingerprints;

namespace Crestline.Engine.Tests.Fingerprint;

/// <summary>
/// The physics step, pinned: the determinism showcase (a car over chain hills through a trigger, crates and a
/// bouncing ball) stepped 300 fixed steps. "engine showcase | step N" hashes every object's name, position,
/// rotation and its body's velocities every 50 steps, so a change says from which step on the world moved;
/// "engine determinism hash" is the determinism test's own hash after the 300 steps. The kept values
/// (engine.golden.txt) were made before the manager layer was rebuilt; nothing in the engine should move them.
/// </summary>
public class EngineFingerprintTests
{
    [Fact]
    public void The_showcase_moves_exactly_as_it_did()
    {
        var (scene, _) = DeterminismTests.BuildShowcase();
        var prints = new GoldenPrints();
        for (int step = 50; step <= 300; step += 50)
        {
            scene.StepFixed(50);
            var h = new GoldenPrints.Hasher();
            foreach (var go in scene.Objects)
            {
                var t = go.Transform;
                h.Add(go.Name).Add(t.Position.X).Add(t.Position.Y).Add(t.Rotation);
                var rb = go.GetComponent<Rigidbody2D>();
                if (rb != null) h.Add(rb.Velocity.X).Add(rb.Velocity.Y).Add(rb.AngularVelocity);
            }
            prints.Add("engine showcase", $"step {step}", h.Digest());
        }
        prints.Add("engine determinism hash", DeterminismTests.Hash(scene).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0, scene.Log.ErrorCount);
        prints.AssertMatches("engine.golden.txt");
    }
}
