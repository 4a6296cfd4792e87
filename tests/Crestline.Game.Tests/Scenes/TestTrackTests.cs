/*
 * Drives the test track with a scripted driver and gathers evidence across frames, because the car
 * touches the surfaces at different moments. The loop ends once the rear is fully damaged or the
 * frame limit runs out, and the assertions then judge what was collected.
 */
using Crestline.Engine.Services;
using Crestline.Game.Content.Testing;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Scenes;

public class TestTrackTests
{
    [Fact]
    public void The_first_vehicle_drives_through_every_surface_of_the_test_track_and_is_wrecked_by_the_spikes()
    {
        var services = EngineServices.CreateDefault(3);
        var scene = CrestlineGame.CreateScene(services, new GameSetup { TestTrack = true });
        var driver = new ScriptedDriver(scene);
        bool wet = false, mud = false, ice = false;
        Damage damage = null;
        // The limit is 3600 frames, or 60 simulated seconds at a sixtieth each; running out of it
        // leaves the damage assertion to fail.
        for (int frame = 0; frame < 60 * 60 && (damage == null || damage.rearDamage < 100); frame++)
        {
            driver.Step();
            scene.Tick(1f / 60f);
            var car = scene.FindComponent<CarControls>();
            if (car == null) continue;
            damage = car.damage;
            wet |= car.RearWheel.isUnderwater || car.FrontWheel.isUnderwater;
            mud |= car.RearWheel.isInMud || car.FrontWheel.isInMud;
            ice |= car.RearWheel.isOnIce || car.FrontWheel.isOnIce;
        }
        Assert.True(wet && mud && ice, $"water {wet}, mud {mud}, ice {ice}");
        Assert.True(services.Log.Contains("Boost"));
        Assert.NotNull(damage);
        // The loop stops at 100 or more, so exact equality also shows that damage does not run
        // past 100.
        Assert.Equal(100f, damage.rearDamage);
        Assert.Equal(0, services.Log.ErrorCount);
    }
}
