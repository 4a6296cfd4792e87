/*
 * Checks the birds that take off as the vehicle comes near and are destroyed when their flight
 * ends, and the spawner that sets out rows of six. Bird places one bird with a paused flapping
 * animation on an ActorStage, which supplies the scene, the vehicle and its stats; a test then
 * ticks the stage and reads the bird. The spawner tests count the children under the spawner after
 * a tick. Where chance plays a part, they check ranges, mostly over many seeds. The last test
 * takes a row through the ground's pool: placed, hidden and placed again.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Tests.World;

public class BirdTests
{
    private static readonly Texture Pixel = new("bird test", 1, 1);

    private static (BirdBehaviour bird, AnimationController flaps) Bird(ActorStage stage, Vector3 at)
    {
        var go = stage.Make("Bird", at, g =>
        {
            var sprite = new Sprite("perched", Pixel);
            g.AddComponent<SpriteRenderer>().Sprite = sprite;
            var anim = g.AddComponent<AnimationController>();
            anim.frames = new List<Sprite> { new("flap a", Pixel), new("flap b", Pixel) };
            anim.initialFrame = sprite;
            anim.frameLength = 0.05f;
            anim.loop = true;
            // The animation starts paused, so IsPlaying turns true only when the bird's take-off
            // starts it.
            anim.spawnPaused = true;
            g.AddComponent<BirdBehaviour>();
        });
        return (go.GetComponent<BirdBehaviour>(), go.GetComponent<AnimationController>());
    }

    [Theory]
    [InlineData(-3f, true)]   // already behind the vehicle
    [InlineData(0f, true)]
    [InlineData(11f, true)]   // right at the edge of its nerve
    [InlineData(11.5f, false)]
    [InlineData(40f, false)]
    public void A_bird_takes_off_when_the_vehicle_is_within_eleven_units_or_past_it(float aheadOfBody, bool flies)
    {
        // The body stands at x = 20, so 11 ahead puts the bird at x = 31. The limit itself counts
        // as near, 11.5 is too far, and there is no limit behind the vehicle.
        var stage = new ActorStage(bodyAt: new Vector2(20, 0));
        var (bird, flaps) = Bird(stage, new Vector3(20 + aheadOfBody, 0.2f, 1f));
        stage.Tick();

        Assert.Equal(flies, bird.disturbed);
        Assert.Equal(flies, flaps.IsPlaying);
        // One tick is enough for a disturbed bird to have left its perch at 0.2, while its depth
        // stays as it was placed.
        Assert.Equal(flies, bird.Transform.Position.Y > 0.2f);
        Assert.Equal(1f, bird.Transform.Position.Z);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(-50f, 3f)]    // reversing counts as standing
    [InlineData(90f, 1.75f)]
    [InlineData(180f, 0.5f)]
    [InlineData(300f, 0.5f)]
    public void The_flight_lasts_three_seconds_at_rest_and_half_a_second_from_180_kmh(float kmh, float seconds)
    {
        var stage = new ActorStage(bodyAt: new Vector2(0, 0));
        // The duration falls in a straight line from 3 s at 0 km/h to 0.5 s at 180 km/h and is
        // held at both ends: 90 km/h gives 3 - 2.5 * 90 / 180 = 1.75 s.
        stage.Stats.velocityToKm = kmh;
        var (bird, _) = Bird(stage, new Vector3(5, 1, 0));
        var go = bird.GameObject;

        // The bird is 5 units ahead and so leaves at once. The longest flight is 180 frames, well
        // below the cap of 400.
        int frames = stage.FramesUntil(() => go.IsDestroyed, 400);

        Assert.InRange(frames, seconds * 60 - 1, seconds * 60 + 1);
        Assert.Equal(0, stage.Scene.Log.ErrorCount);
    }

    [Fact]
    public void The_bird_climbs_fourteen_units_and_drifts_back_unless_flipped()
    {
        int flipped = 0, plain = 0;
        for (int seed = 1; seed <= 40; seed++)
        {
            // The body begins 103 units short of the bird, so the first tick chooses the target
            // without a take-off. Moving the body to x = 0 later leaves 3 units between them and
            // starts the flight.
            var stage = new ActorStage(seed, bodyAt: new Vector2(-100, 0));
            var (bird, _) = Bird(stage, new Vector3(3, 2, 0));
            stage.Tick();
            bool flip = bird.GetComponent<SpriteRenderer>().FlipX;
            float dx = bird.targetPos.X - bird.OGPos.X;

            Assert.Equal(new Vector2(3, 2), bird.OGPos);
            // The perch is at height 2, and 2 + 14 = 16.
            Assert.Equal(16f, bird.targetPos.Y);
            Assert.InRange(MathF.Abs(dx), 0.6f, 4f);
            // The sign of the drift follows the sprite: a flipped bird flies towards greater x, a
            // plain one back towards smaller x.
            Assert.Equal(flip, dx > 0);
            if (flip) flipped++; else plain++;

            // The path eases from the perch to the target.
            stage.MoveBody(0, 0);
            // After 90 of 180 frames the easing is at its midpoint: 3 + dx / 2 across and 2 + 14 /
            // 2 = 9 up. The loose rounding below allows for a frame more or less.
            stage.Tick(90); // half of the 3 s flight
            Assert.Equal(3 + dx / 2, bird.Transform.Position.X, 1);
            Assert.Equal(9f, bird.Transform.Position.Y, 0);
        }
        // Guards against a flip that always or never happens, which the checks inside the loop
        // would let pass.
        Assert.True(flipped > 5 && plain > 5, $"{flipped} flipped, {plain} plain");
    }

    [Fact]
    public void A_bird_goes_when_its_vehicle_goes_and_waits_for_one_that_is_not_there_yet()
    {
        var stage = new ActorStage(withVehicle: false);
        var (bird, _) = Bird(stage, new Vector3(30, 0, 0));
        var go = bird.GameObject;
        stage.Tick(10);
        Assert.False(go.IsDestroyed);
        Assert.False(bird.disturbed);

        // The vehicle arrives 30 units short of the bird, so the bird must find the body but stay
        // on its perch.
        stage.AddVehicle(new Vector2(0, 0));
        stage.Tick();
        Assert.Same(stage.Body, bird.vehicleBody);
        Assert.False(bird.disturbed);

        stage.Scene.Destroy(stage.Vehicle);
        stage.Tick(2);
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData(100, 6)]
    [InlineData(0, 0)]
    public void The_spawner_makes_a_row_of_six_always_at_100_percent_and_never_at_0(int percent, int expected)
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            var stage = new ActorStage(seed, bodyAt: new Vector2(-500, 0));
            var bird = new Template("Bird", g => g.AddComponent<SpriteRenderer>());
            var spawner = stage.Make("Bird Row", new Vector3(10, 3, 0.5f), g =>
            {
                var s = g.AddComponent<RandomItemSpawner>();
                s.percentChance = percent;
                s.cactusWren = bird;
            }).GetComponent<RandomItemSpawner>();
            stage.Tick();

            Assert.Equal(expected, spawner.Transform.ChildCount);
            // Holds the place of the previous bird, starting at the spawner's own, so the first
            // bird also stands a step ahead. Six steps of 0.34 to 0.6 end the row between x =
            // 12.04 and 13.6.
            float x = 10f;
            for (int i = 0; i < spawner.Transform.ChildCount; i++)
            {
                var p = spawner.Transform.GetChild(i).Position;
                Assert.InRange(p.X - x, 0.34f - 1e-4f, 0.6f + 1e-4f);
                Assert.Equal(3f, p.Y, 4);
                Assert.Equal(0.5f, p.Z, 4);
                Assert.Equal("Bird", spawner.Transform.GetChild(i).GameObject.Name);
                x = p.X;
            }
        }
    }

    [Fact]
    public void About_one_spawner_in_ten_makes_a_row_by_default()
    {
        var stage = new ActorStage(7, bodyAt: new Vector2(-500, 0));
        var bird = new Template("Bird", g => { });
        var spawners = new List<RandomItemSpawner>();
        for (int i = 0; i < 600; i++)
            spawners.Add(stage.Make("Bird Row", new Vector3(i, 0, 0), g => g.AddComponent<RandomItemSpawner>().cactusWren = bird).GetComponent<RandomItemSpawner>());
        stage.Tick();

        int rows = spawners.Count(s => s.Transform.ChildCount == 6);
        // The two counts must add up to 600, so no spawner may leave a partial row.
        Assert.Equal(600, rows + spawners.Count(s => s.Transform.ChildCount == 0));
        // Ten percent of 600 is 60, and the range leaves 25 either way. The seed is fixed, so the
        // count is the same on each run.
        Assert.InRange(rows, 35, 85);
    }

    // The ground's pool hides rows behind the car and shows them again ahead: every placement
    // rolls its own chance, and the birds of the last one never come back with it.
    [Theory]
    [InlineData(100, 6)]
    [InlineData(0, 0)]
    public void A_pooled_row_rolls_again_on_every_placement(int percent, int birdsAfterReuse)
    {
        var stage = new ActorStage(3, bodyAt: new Vector2(-500, 0));
        var bird = new Template("Bird", g => g.AddComponent<SpriteRenderer>());
        var row = new Template("Bird Row", g =>
        {
            var s = g.AddComponent<RandomItemSpawner>();
            // The first placement is certain to make birds, so there is something to clear when
            // the row is hidden.
            s.percentChance = 100;
            s.cactusWren = bird;
        });
        var pool = new Hillweave.PrefabPool(stage.Scene);
        var placed = pool.Add(row, new Vector3(10, 3, 0), 0f, "Bird Row", false);
        stage.Tick();
        Assert.Equal(6, placed.Transform.ChildCount);

        // The row stands at x = 10, left of 50, so it is hidden, and its birds must be gone after
        // the next tick.
        pool.HideLeftOf(50f);
        stage.Tick();
        Assert.Equal(0, placed.Transform.ChildCount);

        placed.GetComponent<RandomItemSpawner>().percentChance = percent;
        // Getting the same object back proves that the pool reused the row; a new one would make
        // the checks below meaningless.
        Assert.Same(placed, pool.Add(row, new Vector3(80, 5, 0), 0f, "Bird Row", false));
        stage.Tick();
        Assert.Equal(birdsAfterReuse, placed.Transform.ChildCount);
        for (int i = 0; i < placed.Transform.ChildCount; i++)
        {
            var p = placed.Transform.GetChild(i).Position;
            // The first bird stands at least 0.34 past x = 80, and the sixth at most 6 * 0.6 = 3.6
            // past it.
            Assert.InRange(p.X, 80.34f - 1e-3f, 80f + 6 * 0.6f + 1e-3f);
            Assert.Equal(5f, p.Y, 4);
        }
        Assert.Equal(0, stage.Scene.Log.ErrorCount);
    }
}
