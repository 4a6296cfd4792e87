/*
 * Builds one busy physics scene twice, steps each copy 300 times and demands bit-identical
 * results. BuildShowcase assembles the scene and starts the car's motors, the test method steps
 * it, and Hash folds the final transforms into one number per run. The two runs share nothing but
 * the builder, so a differing hash means that something outside the scene's own inputs reached the
 * simulation.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A car driving over chain-shaped hills through a trigger, crates and a bouncing ball: most paths of the step.</summary>
    internal static (Scene scene, TestCar car) BuildShowcase()
    {
        var scene = PhysicsKit.NewScene();
        TestCar car = null;
        scene.Build(s =>
        {
            var hills = s.CreateObject("MeshPiece");
            hills.Tag = "Terrain";
            var outline = new List<Vector2>();
            for (int i = 0; i <= 80; i++)
            {
                float x = -10f + i * 0.5f;
                var p = new Vector2(x, 0.6f * MathF.Sin(x * 0.4f) - 0.6f);
                outline.Add(p);
                outline.Add(p); // ground outlines repeat each point
            }
            // The second pass runs right to left along y = -3, so the outline closes into a solid
            // strip under the hills, whose tops lie between y = -1.2 and 0.
            for (int i = 80; i >= 0; i--) outline.Add(new Vector2(-10f + i * 0.5f, -3f));
            hills.AddComponent<PolygonCollider2D>().SetPath(0, outline);

            var water = s.CreateObject("Water");
            water.Transform.Position = new Vector3(6f, 0f, 0f);
            var zone = water.AddComponent<BoxCollider2D>();
            zone.Size = new Vector2(2f, 3f);
            zone.IsTrigger = true;
            water.AddComponent<ContactCounter>();

            for (int i = 0; i < 4; i++)
            {
                var crate = s.Crate($"Crate {i}", new Vector2(3f + i * 0.3f, 2f + i * 1.1f), 0.6f);
                crate.Transform.Rotation = i * 17f;
                crate.AddComponent<ContactCounter>();
            }
            var ball = s.CreateObject("Ball");
            ball.Transform.Position = new Vector3(-6f, 4f, 0f);
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().SharedMaterial = new PhysicsMaterial2D("Bouncy", 0.3f, 0.8f);

            car = TestCar.Build(s, new Vector2(-3f, 0.5f));
        });
        car.Drive(-540f, 40f);
        return (scene, car);
    }

    /// <summary>
    /// Hashes raw float bits, so a difference in the last bit counts. The order of the scene's
    /// objects matters too, while depth is left out. Overflow of the long just wraps.
    /// </summary>
    internal static long Hash(Scene scene)
    {
        long h = 17;
        foreach (var go in scene.Objects)
        {
            var t = go.Transform;
            var p = t.Position;
            h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
            h = h * 31 + BitConverter.SingleToInt32Bits(p.Y);
            h = h * 31 + BitConverter.SingleToInt32Bits(t.Rotation);
        }
        return h;
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_identical_transforms()
    {
        var hashes = new List<long>();
        var positions = new List<float>();
        for (int run = 0; run < 2; run++)
        {
            var (scene, car) = BuildShowcase();
            scene.StepFixed(300);
            hashes.Add(Hash(scene));
            positions.Add(car.Body.Transform.Position.X);
            Assert.Equal(0, scene.Log.ErrorCount);
        }
        Assert.Equal(hashes[0], hashes[1]);
        // Two scenes in which nothing moved would hash alike too. The car starts at x = -3, so
        // passing 3 proves that the 300 steps did real work.
        Assert.True(positions[0] > 3f, $"the car should have driven over the hills, it is at x = {positions[0]}");
    }
}
