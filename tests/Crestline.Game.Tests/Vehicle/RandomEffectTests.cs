/*
 * Checks the one-time random effect of a special vehicle: whether it fires, and what effects 0 to
 * 6 do to the car, camera or world. Chance is made repeatable by SeedFor, which searches for a
 * seed giving the wanted draws, and Special, which reseeds the "effects" stream with it just
 * before triggering. Tests then inspect the result at once or after some frames, and Activations
 * reads how many effects the daily challenge tracker has counted.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Vehicle;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Vehicle;

public class RandomEffectTests
{
    /// <summary>A seed whose first draws (1 … 100, then 0 … 6) give <paramref name="effect"/>, or no effect when null.</summary>
    private static int SeedFor(int? effect)
    {
        for (int seed = 0; seed < 100000; seed++)
        {
            var r = new RandomSource(seed);
            // The upper bound of Range is exclusive, so this draws 1 to 100 and fires on 50 or
            // less. The second draw is made only when the first one fires; the order and bounds
            // must match those of the effect itself, or the seeds found here would select
            // something else.
            bool fires = r.Range(1, 101) <= 50;
            if (effect == null ? !fires : fires && r.Range(0, 7) == effect) return seed;
        }
        throw new InvalidOperationException($"no seed gives effect {effect}");
    }

    private static (VehicleWorld, Car, DeLoreanRandomEffects) Special(int? effect)
    {
        // The daily challenges count every effect that fires, through the run.
        var w = new VehicleWorld(s => VehicleWorld.Flat(s), controller: c =>
        {
            var tracker = c.AddComponent<Game.Services.DailyChallengeTracker>();
            c.AddComponent<Game.Run.RunSession>().Bind(null, tracker, null, null, null, null);
        });
        var car = w.Spawn(VehicleWorld.RandomEffectsVehicle);
        w.Hold(null, 20);
        var fx = car.Root.GetComponent<DeLoreanRandomEffects>();
        // Reseeding comes after the 20 frames and directly before the trigger, so draws made from
        // this stream while the car settled cannot shift the sequence.
        w.Scene.Services.Stream("effects").Reseed(SeedFor(effect));
        fx.TriggerRandomEffect();
        return (w, car, fx);
    }

    private static int Activations(VehicleWorld w) => w.Controller.GetComponent<Game.Services.DailyChallengeTracker>().Today(RunStat.CustomEffects);

    [Fact]
    public void A_draw_above_50_gives_no_effect_and_the_chance_is_used_up()
    {
        var (w, car, fx) = Special(null);
        Assert.True(fx.effectHasTriggered);
        Assert.Equal(-1, fx.lastEffect);
        Assert.Equal(0, Activations(w));

        // This seed would wreck the car, so an undamaged front proves that the second trigger was
        // ignored and not merely unlucky.
        w.Scene.Services.Stream("effects").Reseed(SeedFor(0));
        fx.TriggerRandomEffect();
        Assert.Equal(-1, fx.lastEffect);
        Assert.Equal(0f, car.Damage.frontDamage);
    }

    [Fact]
    public void Effect_0_wrecks_the_vehicle()
    {
        var (w, car, fx) = Special(0);
        Assert.Equal((100f, 100f, 100f), (car.Damage.frontDamage, car.Damage.rearDamage, car.Damage.topDamage));
        Assert.Equal(1, Activations(w));
    }

    [Fact]
    public void Effect_1_turns_the_view_upside_down()
    {
        var (w, _, _) = Special(1);
        Assert.Equal(-3.7f, w.Vcam.OrthographicSize);
        // The virtual camera changes at once, but the main camera takes its size over only as
        // frames run. The negative size is what flips the picture.
        w.Hold(null, 2);
        Assert.Equal(-3.7f, w.Scene.Rendering.MainCamera.OrthographicSize);
    }

    [Fact]
    public void Effect_2_floats_the_body_up_for_three_seconds_then_wrecks_it_and_lets_it_fall()
    {
        var (w, car, _) = Special(2);
        float startY = car.BodyRb.Position.Y;
        Assert.Equal(-1f, car.BodyRb.GravityScale);
        // At 60 frames per second, 170 frames are 2.83 seconds and the 15 that follow make 3.08,
        // so the two checks lie on either side of the three-second end.
        w.Hold(null, 170);
        Assert.True(car.BodyRb.Position.Y > startY + 1f, $"body at {car.BodyRb.Position.Y}, started at {startY}");
        Assert.Equal(0f, car.Damage.frontDamage);
        w.Hold(null, 15);
        Assert.Equal(1f, car.BodyRb.GravityScale);
        Assert.Equal((100f, 100f, 100f), (car.Damage.frontDamage, car.Damage.rearDamage, car.Damage.topDamage));
        w.Hold(null, 150);
        Assert.True(car.BodyRb.Velocity.Y < 0f, "falls again");
    }

    [Fact]
    public void Effect_3_patches_the_body_with_random_panels()
    {
        int seed = SeedFor(3);
        var (_, car, fx) = Special(3);
        // A second source with the same seed replays the draws. The first two, chance and effect
        // number, are thrown away; the next three must be read as front, body, rear, the order in
        // which the effect picks its panels.
        var probe = new RandomSource(seed);
        probe.Range(1, 101);
        probe.Range(0, 7);
        Assert.Same(fx.frontSprites[probe.Range(0, 6)], fx.frontSr.Sprite);
        Assert.Same(fx.bodySprites[probe.Range(0, 6)], fx.bodySr.Sprite);
        Assert.Same(fx.rearSprites[probe.Range(0, 6)], fx.rearSr.Sprite);
        Assert.Same(car.Body.GetComponent<SpriteRenderer>(), fx.bodySr);
    }

    [Fact]
    public void Effect_4_asks_the_day_night_cycle_for_the_dark()
    {
        var (w, _, _) = Special(4);
        // This world has no day-night cycle, so the logged message is the evidence that the effect
        // asked for one.
        Assert.Equal(1, w.Scene.Log.Count("Random effect: no day-night cycle in the scene for the dark"));
    }

    // The top speed lasts as long as the car, like the other effects; the surfaces still scale it.
    [Fact]
    public void Effect_5_raises_the_top_speed_for_the_rest_of_the_car_and_surfaces_scale_from_it()
    {
        var (w, car, _) = Special(5);
        var c = car.Controls;
        Assert.Equal((100000f, 500f), (c.maxSpeed, c.accelerationRate));
        w.Steps(1f, 120);
        Assert.Equal((100000f, 500f), (c.maxSpeed, c.accelerationRate));

        // Water leaves a quarter of both values: 100000 becomes 25000 and 500 becomes 125. Leaving
        // it must restore the raised figures, so the effect has to change the base that surfaces
        // scale from, not just the current speed.
        c.RearWheel.isUnderwater = true;
        w.Steps(null, 1);
        Assert.Equal((25000f, 125f), (c.maxSpeed, c.accelerationRate));
        c.RearWheel.isUnderwater = false;
        w.Steps(null, 1);
        Assert.Equal((100000f, 500f), (c.maxSpeed, c.accelerationRate));
    }

    [Fact]
    public void Effect_6_lowers_the_world_gravity()
    {
        var (w, _, _) = Special(6);
        // 1.635 is one sixth of 9.81.
        Assert.Equal(new Vector2(0f, -1.635f), w.Scene.Physics.Gravity);
    }
}
