/*
 * Runs the endless ground for 5 km in a scene without a display and checks that it stays solid,
 * continuous and bounded in object count. EndlessScene builds the scene with a camera that follows
 * a target, and the test moves that target along the ground line frame by frame. Peaks and a count
 * taken at 1 km are gathered on the way and judged after the loop. DropAndSettle interrupts the
 * trip at intervals to test the colliders with a real ball.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Endless;
using Hillweave;

namespace Crestline.Game.Tests.Terrain;

/// <summary>The endless ground in a headless scene, with a follow camera travelling 5 km over it.</summary>
public class EndlessRunTests
{
    private const float Delta = 1f / 60;

    /// <summary>
    /// The target is created inside the Build callback and returned, so that the caller can steer
    /// the camera by moving it.
    /// </summary>
    private static (Scene scene, TerrainDisplayer ground, Transform target) EndlessScene(int seed)
    {
        var scene = new Scene(EngineServices.CreateDefault(seed));
        foreach (var name in EndlessPrefabRules.Names)
            scene.Templates[name] = new Template(name, go => go.Scene.CreateObject("Art", go.Transform));
        Transform target = null;
        scene.Build(s =>
        {
            var camObj = s.CreateObject("Main Camera");
            camObj.Tag = "MainCamera";
            camObj.AddComponent<Camera>();
            target = s.CreateObject("Target").Transform;
            var follow = s.CreateObject("Follow Camera").AddComponent<FollowCamera>();
            follow.Follow = target;
            follow.Offset = new Vector3(2, 1, -10);
        });
        var ground = EndlessGround.Build(scene);
        return (scene, ground, target);
    }

    private static float GroundY(TerrainDisplayer ground, float x) => TerrainKit.GroundY(ground.TerrainManager.AllFrontTopVerticies, x);

    // Drops a ball onto the ground at x and lets it settle for three seconds.
    private static void DropAndSettle(Scene scene, TerrainDisplayer ground, float x)
    {
        float y = GroundY(ground, x);
        var ball = scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(x, y + 3, 0);
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.AngularDrag = 5;
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        scene.Step(180);
        var p = ball.Transform.Position;
        // On a slope it rolls on a little; it must rest on the ground line wherever it ends up.
        float below = GroundY(ground, p.X);
        // The ball's centre less its radius of 0.5 is its lowest point. On a 25 degree slope the
        // centre sits 0.5 / cos 25 = 0.55 above the line, so the tolerance of 0.25 leaves room for
        // tilt and small sinking.
        Assert.True(MathF.Abs(p.Y - 0.5f - below) < 0.25f, $"ball at {p} over ground at {below} (dropped at x = {x})");
        Assert.True(p.Y > below, "the ball fell through the ground");
        scene.Destroy(ball);
        scene.Tick(Delta);
    }

    [Fact]
    public void Five_kilometres_of_ground_stream_past_with_bounded_objects_no_errors_and_solid_ground()
    {
        var (scene, ground, target) = EndlessScene(seed: 5);
        scene.Tick(Delta);
        DropAndSettle(scene, ground, 5);

        // With 0.76 m to a unit this is about 54.8 units a second, or 0.91 a frame; the 5 km are
        // about 6579 units and take some 7200 frames.
        const float speed = 150f / 3.6f / 0.76f; // 150 km/h in units a second
        const float distance = 5000f / 0.76f;
        int mostObjects = 0, mostPieces = 0, objectsAtOneKm = 0, frame = 0;
        float x = 0, nextDrop = 1000f / 0.76f;
        while (x < distance)
        {
            x += speed * Delta;
            // The height comes from ground laid by earlier ticks, so the streaming must stay ahead
            // of the target for this to work.
            target.Position = new Vector3(x, GroundY(ground, x) + 1, 0);
            scene.Tick(Delta);
            frame++;
            mostObjects = Math.Max(mostObjects, scene.Objects.Count);
            mostPieces = Math.Max(mostPieces, ground.TerrainManager.Pool.TerrainPieces.Count);
            // Zero means the count has not been taken yet. The sample waits for 1 km so that the
            // pools have filled, and the final count must lie within 100 of it.
            if (objectsAtOneKm == 0 && x > 1000f / 0.76f) objectsAtOneKm = scene.Objects.Count;
            // Twice a second the whole line is checked: x may repeat but not go back, gaps stay
            // under 6 units and heights are finite.
            if (frame % 30 == 0)
            {
                var line = ground.TerrainManager.AllFrontTopVerticies;
                for (int i = 1; i < line.Count; i++)
                    Assert.True(line[i].X >= line[i - 1].X && line[i].X - line[i - 1].X < 6f && float.IsFinite(line[i].Y), $"ground line broken at {line[i - 1]} → {line[i]}");
            }
            if (x >= nextDrop)
            {
                DropAndSettle(scene, ground, x + 4);
                nextDrop += 1000f / 0.76f;
            }
        }

        Assert.Equal(0, scene.Log.ErrorCount);
        Assert.DoesNotContain(scene.Log.Lines, l => l.Contains("stopped growing"));
        // The lower bounds matter too: without them a run that laid almost nothing would pass.
        Assert.InRange(mostPieces, 5, 30);
        Assert.InRange(mostObjects, 50, 600);
        Assert.InRange(scene.Objects.Count, objectsAtOneKm - 100, objectsAtOneKm + 100);
        // Copies are reused: far fewer were ever made than the run passed.
        var pool = ground.PrefabManager.Pool.Prefabs;
        Assert.InRange(pool.Count, 10, 250);
        Assert.Contains(pool, e => e.PrefabType == Crestline.Game.Content.Props.PropNames.Coin);
        // Ground must still reach at least 100 units beyond the finish, so the view never catches
        // up with its end.
        Assert.True(ground.TerrainManager.GetFarthestX() >= distance + 100);
    }
}
