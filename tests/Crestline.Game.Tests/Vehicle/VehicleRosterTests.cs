/*
 * Checks how VehicleController spawns the selected vehicle, wires it to the damage icon, camera
 * and run statistics, replaces it on a continue, and fires the special vehicle's effect. The tests
 * get their scene from WithRoster, which has already run one frame, so the vehicle exists when a
 * test starts. From there a test changes state by hand, such as the speed in RaceStats or the
 * damage on the body, and calls Hold to let the scene react before it asserts. After
 * ContinueVehicle the vehicle must be read again from the controller, because the earlier
 * reference points to a destroyed object.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Vehicle;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Vehicle;

public class VehicleRosterTests
{
    /// <summary>
    /// Filled in two stages: Controller and Icon are set by callbacks while the VehicleWorld
    /// constructor is still running, World when it returns. The callbacks therefore must not read
    /// World.
    /// </summary>
    private sealed class Roster
    {
        public VehicleWorld World;
        public VehicleController Controller;
        public Image Icon;
    }

    /// <summary>The roster on the Controller with the ten templates and a damage icon; it spawns vehicle <paramref name="selected"/> at start.</summary>
    private static Roster WithRoster(int selected, bool ground = true, bool tracker = false)
    {
        var r = new Roster();
        // VehicleWorld runs the controller callback before the ground callback, whatever their
        // order here. Inside the controller callback the VehicleController has to be added first,
        // because RunSession.Bind is handed r.Controller.
        r.World = new VehicleWorld(s =>
        {
            if (ground) VehicleWorld.Flat(s, top: -0.9f);
            r.Icon = s.CreateObject("Damage Icon").AddComponent<Image>();
        }, controller: c =>
        {
            r.Controller = c.AddComponent<VehicleController>();
            if (tracker)
            {
                var daily = c.AddComponent<Game.Services.DailyChallengeTracker>();
                c.AddComponent<RunSession>().Bind(null, daily, r.Controller, null, null, null);
            }
        });
        r.Controller.Bind(r.World.Vcam, r.World.RaceStats, r.World.SaveLoad, dayNight: null);
        r.Controller.vehicleDamageIcon = r.Icon;
        r.Controller.vehicleDamageIconRT = r.Icon.RectTransform;
        // The index has to be in place before the first frame, since that is when the vehicle is
        // spawned; set after Hold, it would come too late for the spawn.
        r.World.SaveLoad.selectedVehicle = selected;
        r.World.Hold(null, 1);
        return r;
    }

    [Theory]
    [InlineData(0, 81.59998f, -33f, 625.2f, 216.98f)]
    [InlineData(1, 70.9f, -77.9f, 625.2f, 132.4f)]
    [InlineData(2, 127.2f, -33f, 500.72f, 216.98f)]
    [InlineData(3, 81.59998f, -33f, 625.2f, 215.84f)]
    [InlineData(4, 81.59998f, -33f, 625.2f, 216.74f)]
    [InlineData(5, 81.59998f, -37.5f, 625.2f, 191.24f)]
    [InlineData(6, 81.59998f, -37.5f, 625.2f, 187.9f)]
    [InlineData(7, 81.59998f, -37.5f, 625.2f, 202.27f)]
    [InlineData(8, 81.59998f, -37.5f, 625.2f, 194.91f)]
    [InlineData(9, 81.59998f, -37.5f, 625.2f, 209.62f)]
    public void Each_vehicle_has_its_own_damage_icon_place_and_size(int index, float x, float y, float width, float height)
    {
        // The expected numbers are compared exactly, with no tolerance, so an icon value that is
        // merely close, such as 81.6 for 81.59998, fails.
        var r = WithRoster(index);
        Assert.Equal(new Vector2(x, y), r.Icon.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(width, height), r.Icon.RectTransform.SizeDelta);
        Assert.NotNull(r.Icon.Sprite);
        // Same compares references: the spawned object has to carry the template's own name
        // string, and equal text in another string would not pass.
        Assert.Same(VehicleTemplates.Get(VehicleTable.Standard[index]).Name, r.Controller.selectedVehicle.TemplateName);
    }

    [Fact]
    public void The_spawned_vehicle_is_wired_into_the_camera_and_the_run_statistics()
    {
        var r = WithRoster(3);
        var vehicle = r.Controller.selectedVehicle;
        // The root and its "Body" child go to different places: the statistics take the root as
        // their vehicle but the rigidbody from the body, and the camera follows the body's
        // transform.
        var body = vehicle.Transform.Find("Body");
        Assert.Same(body.GameObject, r.Controller.vehicleBody);
        Assert.Same(body, r.World.Vcam.Follow);
        Assert.Same(vehicle, r.World.RaceStats.vehicle);
        Assert.Same(body.GameObject.GetComponent<Rigidbody2D>(), r.World.RaceStats.vehicleRigidbody);
        Assert.Null(r.Controller.deloreanRand);
        Assert.Equal(0, r.World.Scene.Log.ErrorCount);
    }

    [Fact]
    public void A_selected_index_outside_the_roster_spawns_the_first_vehicle_and_says_so()
    {
        // Ten templates give the valid indices 0 to 9, so 12 falls outside. The controller falls
        // back to index 0 and logs the rejected number.
        var r = WithRoster(12);
        Assert.Same(VehicleTemplates.Get(VehicleTable.Standard[0]).Name, r.Controller.selectedVehicle.TemplateName);
        Assert.Contains(r.World.Scene.Log.Lines, l => l.Contains("selected vehicle 12 is not in the roster"));
    }

    [Fact]
    public void A_continue_replaces_the_wreck_with_a_fresh_upright_vehicle_above_its_body()
    {
        var r = WithRoster(0);
        var w = r.World;
        var old = r.Controller.selectedVehicle;
        var oldBody = old.Transform.Find("Body");
        // Tip the car onto its roof and wreck it.
        oldBody.GameObject.GetComponent<Rigidbody2D>().Rotation = 180f;
        // 90 frames are 1.5 s, time for the overturned car to come to rest before its position is
        // taken as the place of the wreck.
        w.Hold(null, 90);
        var oldDamage = oldBody.GameObject.GetComponent<Damage>();
        // Invulnerability is lifted before the damage is set, so that 100 on the front can count
        // as a wreck in the next two frames.
        oldDamage.invulnerable = false;
        oldDamage.frontDamage = 100f;
        w.Hold(null, 2);
        Assert.True(oldDamage.IsWrecked);
        // Read before the continue, because the old vehicle is destroyed by the time the new one
        // is checked.
        var wreckAt = oldBody.Position;

        r.Controller.ContinueVehicle();
        w.Hold(null, 1);
        Assert.True(old.IsDestroyed);
        var fresh = r.Controller.selectedVehicle;
        Assert.NotSame(old, fresh);
        var body = fresh.Transform.Find("Body");
        // Signed keeps a tiny tilt near zero: a rotation of 359.98 degrees reads as -0.02 and
        // still matches 0 to one decimal.
        Assert.Equal(0f, VehicleWorld.Signed(body.Rotation), 1);
        Assert.Equal(wreckAt.X, body.Position.X, 0.1f);
        // The new body appears 1.13 units above the wreck; the tolerance of 0.1 leaves room for
        // the one frame that has run since.
        Assert.Equal(wreckAt.Y + 1.13f, body.Position.Y, 0.1f);
        var damage = body.GameObject.GetComponent<Damage>();
        Assert.True(damage.invulnerable);
        Assert.Equal((0f, 0f, 0f), (damage.frontDamage, damage.rearDamage, damage.topDamage));
        Assert.Same(body, w.Vcam.Follow);
        Assert.Same(fresh, w.RaceStats.vehicle);
    }

    [Fact]
    public void A_run_end_marks_only_the_selected_vehicle_driven_for_the_daily_challenges()
    {
        var r = WithRoster(7, tracker: true);
        var tracker = r.Controller.GetComponent<Game.Services.DailyChallengeTracker>();
        var run = r.Controller.GetComponent<RunSession>();
        // Two runs with the same vehicle separate counting vehicles from counting runs: the daily
        // statistic below must be 1, not 2.
        for (int i = 0; i < 2; i++)
        {
            run.Begin(RunMode.Endless);
            run.End(RunOutcome.Wrecked);
        }
        Assert.Equal(7, run.Vehicle);
        // Builds the expected flags for the whole vehicle list, true at 7 and false elsewhere, so
        // marking an extra vehicle fails as surely as missing the selected one.
        Assert.Equal(Enumerable.Range(0, tracker.Vehicles.Count).Select(i => i == 7), Enumerable.Range(0, tracker.Vehicles.Count).Select(tracker.IsVehicleDriven));
        Assert.Equal(1, tracker.Today(RunStat.VehiclesDriven));
    }

    // The speed rounds to nearest with halves to even: 87.5 mph is 88.
    [Theory]
    [InlineData(87.4f, false)]
    [InlineData(87.5f, true)]
    [InlineData(87.6f, true)]
    [InlineData(120f, true)]
    public void The_special_vehicle_fires_its_effect_the_first_time_it_passes_87_mph(float mph, bool fires)
    {
        var r = WithRoster(VehicleWorld.RandomEffectsVehicle);
        var effects = r.Controller.deloreanRand;
        Assert.NotNull(effects);
        // Nothing overwrites this value, because VehicleWorld disables the RaceStats component;
        // the next frame sees exactly the speed given.
        r.World.RaceStats.velocityToMiles = mph;
        r.World.Hold(null, 1);
        Assert.Equal(fires, effects.effectHasTriggered);
    }

    [Fact]
    public void The_effect_fires_once_per_vehicle_and_again_for_a_new_one()
    {
        var r = WithRoster(VehicleWorld.RandomEffectsVehicle);
        var w = r.World;
        var random = w.Scene.Services.Random;
        w.RaceStats.velocityToMiles = 90f;
        w.Hold(null, 1);
        Assert.True(r.Controller.deloreanRand.effectHasTriggered);
        // Slowing down and speeding up again draws nothing more.
        var probe = new RandomSource(0);
        w.RaceStats.velocityToMiles = 10f;
        w.Hold(null, 2);
        w.RaceStats.velocityToMiles = 95f;
        // Both sources restart from one seed just before the two fast frames. If the controller
        // drew a number in those frames, the scene's source would be ahead of the probe and the
        // next values would normally differ.
        random.Reseed(1234);
        probe.Reseed(1234);
        w.Hold(null, 2);
        Assert.Equal(probe.Range(0, 1000), random.Range(0, 1000));

        // A continued vehicle is a new instance with its own chance.
        w.RaceStats.velocityToMiles = 0f;
        // The speed is already back at 0 here, so the new vehicle's first frame cannot trigger the
        // effect and the flag can be seen unset.
        r.Controller.ContinueVehicle();
        w.Hold(null, 1);
        Assert.False(r.Controller.deloreanRand.effectHasTriggered);
        w.RaceStats.velocityToMiles = 95f;
        w.Hold(null, 1);
        Assert.True(r.Controller.deloreanRand.effectHasTriggered);
    }

    [Fact]
    public void Other_vehicles_never_fire_an_effect()
    {
        // Far above the threshold, so the missing component is what keeps the effect from firing,
        // not the speed.
        var r = WithRoster(8);
        r.World.RaceStats.velocityToMiles = 150f;
        r.World.Hold(null, 2);
        Assert.Null(r.Controller.deloreanRand);
        Assert.Null(r.Controller.selectedVehicle.GetComponent<DeLoreanRandomEffects>());
    }
}
