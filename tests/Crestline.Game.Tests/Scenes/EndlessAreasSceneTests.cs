using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Dust;
using Crestline.Game.Content.Sound;
using Crestline.Game.Content.Testing;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

namespace Crestline.Game.Tests.Scenes;

/// <summary>The endless run driven from the desert into the snow, as a player sees and hears it.</summary>
public class EndlessAreasSceneTests
{
    [Fact]
    public void Driving_into_the_snow_switches_the_backgrounds_the_dust_and_the_tyres_and_the_day_goes_on()
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(), seed: 12);
        var driver = new ScriptedDriver(scene);
        var road = scene.FindComponent<RoadAreas>();
        var cycle = scene.FindComponent<DayNightCycle>();
        var snow = AreaCatalogue.Standard.Find("Snow");
        Assert.Same(AreaCatalogue.Standard.Endless, road.Current);
        Assert.Same(AreaCatalogue.Standard.Endless, cycle.currentArea);

        int frame = 0;
        for (; frame < 60 * 60 * 5 && road.Current != snow; frame++) { driver.Step(); scene.Tick(GameLaunch.Frame); }
        Assert.Same(snow, road.Current);
        // The backgrounds changed with the ground under the view, without starting the day over.
        Assert.Same(snow, cycle.currentArea);
        Assert.True(cycle.timezone * cycle.maxTime + cycle.currentTime >= frame - 5, $"the cycle is at phase {cycle.timezone}, frame {cycle.currentTime} after {frame} frames");
        var snowDust = DustArt.Frames(snow);

        // A few seconds on the snow: the dust is the snow's and the tyres are heard on it.
        var roster = scene.FindComponent<VehicleController>();
        var noises = roster.selectedVehicle.GetComponentInChildren<VehicleSounds>();
        bool heardOnSnow = false;
        for (int i = 0; i < 60 * 5; i++)
        {
            driver.Step();
            scene.Tick(GameLaunch.Frame);
            heardOnSnow |= noises.Surface == TyreSurface.Snow;
        }
        Assert.True(heardOnSnow, $"the tyres were last heard on {noises.Surface}");
        var dust = roster.selectedVehicle.GetComponentsInChildren<DustController>(includeInactive: true);
        Assert.NotEmpty(dust);
        Assert.All(dust, d => Assert.Equal(snowDust, d.frames));
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
