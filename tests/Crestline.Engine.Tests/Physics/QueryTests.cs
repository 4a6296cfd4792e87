/*
 * Tests raycasts and overlap queries against a small scene with known distances. Range builds a
 * ground with its top at y = 0, a crate on layer 2 and a trigger zone, and lets them settle. The
 * tests then query scene.Physics and compare the collider, distance, point and normal, or the
 * exception for bad input. The last test builds its own scene, because it is about querying before
 * any step has run.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Tests.Physics;

public class QueryTests
{
    private static Scene Range(out GameObject ground, out GameObject crate, out GameObject zone)
    {
        var scene = PhysicsKit.NewScene();
        // A lambda cannot capture out parameters, so the objects pass through locals and are
        // handed out after the build.
        GameObject g = null, c = null, z = null;
        scene.Build(s =>
        {
            g = s.Ground("MeshPiece");
            c = s.Crate("Crate", new Vector2(3f, 0.5f));
            c.Layer = 2;
            z = s.CreateObject("Water");
            z.Transform.Position = new Vector3(-3f, 1f, 0f);
            var box = z.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2f, 2f);
            box.IsTrigger = true;
        });
        // The crate may sink or shift a little as it comes to rest, which is why the distances are
        // later compared within 0.02.
        scene.StepFixed(30);
        ground = g; crate = c; zone = z;
        return scene;
    }

    /// <summary>
    /// The expected distances follow from the faces: from y = 5 it is 5 to the ground, 4 to the
    /// crate's top at 1 and 3 to the zone's top at 2, and sideways it is 3 - 0.5 = 2.5 to the
    /// crate. The direction (0, -3) shows that its length does not scale the distance. A ray that
    /// starts inside a collider does not report that collider. A null name means that no hit is
    /// expected.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, int, string, float> Rays => new()
    {
        // name, origin, direction, distance, layer mask, expected object, expected distance
        { "down onto the ground", new Vector2(0f, 5f), new Vector2(0f, -3f), 100f, PhysicsWorld.AllLayers, "MeshPiece", 5f },
        { "down onto the crate", new Vector2(3f, 5f), new Vector2(0f, -1f), 100f, PhysicsWorld.AllLayers, "Crate", 4f },
        { "past the crate's layer", new Vector2(3f, 5f), new Vector2(0f, -1f), 100f, ~(1 << 2), "MeshPiece", 5f },
        { "into the trigger", new Vector2(-3f, 5f), new Vector2(0f, -1f), 100f, PhysicsWorld.AllLayers, "Water", 3f },
        { "too short", new Vector2(0f, 5f), new Vector2(0f, -1f), 4f, PhysicsWorld.AllLayers, null, 0f },
        { "from inside the ground", new Vector2(0f, -0.5f), new Vector2(0f, 1f), 100f, ~(1 << 2), null, 0f },
        { "sideways into the crate", new Vector2(0f, 0.5f), new Vector2(1f, 0f), float.PositiveInfinity, PhysicsWorld.AllLayers, "Crate", 2.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_returns_the_nearest_hit_on_the_asked_layers(string name, Vector2 origin, Vector2 direction, float distance, int mask, string expected, float expectedDistance)
    {
        var scene = Range(out _, out _, out _);
        var hit = scene.Physics.Raycast(origin, direction, distance, mask);
        if (expected == null)
        {
            Assert.False(hit, name);
            return;
        }
        Assert.True(hit, name);
        Assert.Equal(expected, hit.Collider.GameObject.Name);
        Assert.Equal(expectedDistance, hit.Distance, 0.02f);
        // Point and distance must agree with each other, whatever the small settling error is, so
        // the measured distance is used here.
        Assert.Equal(origin + Vector2.Normalize(direction) * hit.Distance, hit.Point, new Vector2Comparer(1e-3f));
        // Each ray in the table meets its face square on, so the normal is simply the reversed
        // direction.
        Assert.Equal(-Vector2.Normalize(direction), hit.Normal, new Vector2Comparer(1e-3f));
    }

    [Fact]
    public void Queries_skip_triggers_when_asked_and_reject_bad_input()
    {
        var scene = Range(out _, out _, out _);
        scene.Physics.QueriesHitTriggers = false;
        // With triggers skipped, the ray passes through the water zone and reaches the ground
        // beneath it.
        Assert.Equal("MeshPiece", scene.Physics.Raycast(new Vector2(-3f, 5f), -Vector2.UnitY).Collider.GameObject.Name);
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(-3f, 1f)));
        // A zero vector has no direction to cast along, and a circle needs a radius above zero.
        // Both are refused with an exception instead of an empty result.
        Assert.Throws<ArgumentException>(() => scene.Physics.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.OverlapCircle(Vector2.Zero, 0f));
    }

    [Fact]
    public void Overlap_point_and_circle_find_what_is_there()
    {
        var scene = Range(out var ground, out var crate, out var zone);
        Assert.Same(crate.GetComponent<Collider2D>(), scene.Physics.OverlapPoint(new Vector2(3.2f, 0.3f)));
        Assert.Same(zone.GetComponent<Collider2D>(), scene.Physics.OverlapPoint(new Vector2(-3f, 1f)));
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(0f, 3f)));
        // The same point lies in the crate, but the mask leaves out layer 2, so nothing is found.
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(3.2f, 0.3f), ~(1 << 2)));

        var found = new List<Collider2D>();
        Assert.Equal(1, scene.Physics.OverlapCircleAll(new Vector2(3f, 1.2f), 0.5f, found)); // the crate's top, clear of the ground
        Assert.Same(crate.GetComponent<Collider2D>(), found[0]);
        // Emptied so that the checks below see the second query's results alone.
        found.Clear();
        // The circle reaches down to y = -0.4 and right to x = 2.6, so it cuts into the ground and
        // just past the crate's left face at 2.5.
        Assert.Equal(2, scene.Physics.OverlapCircleAll(new Vector2(2f, 0.2f), 0.6f, found));
        Assert.Contains(ground.GetComponent<Collider2D>(), found);
        Assert.Contains(crate.GetComponent<Collider2D>(), found);
        // Of the two, the single-result query gives the ground, which is nearer to the centre (0.2
        // against 0.5) and was also made first.
        Assert.Same(ground.GetComponent<Collider2D>(), scene.Physics.OverlapCircle(new Vector2(2f, 0.2f), 0.6f));
    }

    [Fact]
    public void A_collider_made_this_frame_is_found_by_queries_before_any_step()
    {
        var scene = PhysicsKit.NewScene();
        var go = scene.CreateObject("Coin");
        go.Transform.Position = new Vector3(7f, 7f, 0f);
        go.AddComponent<CircleCollider2D>();
        Assert.Same(go.GetComponent<Collider2D>(), scene.Physics.OverlapPoint(new Vector2(7.1f, 7f)));
        go.Transform.Position = new Vector3(-7f, 7f, 0f);
        // Brings the moved transform into the physics world without a step. The collider must then
        // be gone from the old place and present at the new one.
        scene.Physics.SyncTransforms();
        Assert.Null(scene.Physics.OverlapPoint(new Vector2(7.1f, 7f)));
        Assert.NotNull(scene.Physics.OverlapPoint(new Vector2(-7.1f, 7f)));
    }
}
