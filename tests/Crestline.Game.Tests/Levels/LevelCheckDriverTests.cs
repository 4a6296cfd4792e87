using Crestline.Game.Content.Levels;
using Crestline.Game.Content.Testing;

namespace Crestline.Game.Tests.Levels;

/// <summary>The level check's drivers and vehicles: what the ladder's table is measured with.</summary>
public class LevelCheckDriverTests
{
    // The first level is the one a new player meets with no more than the throttle held, and the
    // careful driver must get there too; a vehicle other than the first really drives (its own time).
    [Theory]
    [InlineData(DriverStyle.ThrottleOnly, 0)]
    [InlineData(DriverStyle.Careful, 0)]
    [InlineData(DriverStyle.Scripted, 4)]
    public void The_first_level_is_finished_in_its_limit(DriverStyle driver, int vehicle)
    {
        var r = LevelCheck.Run(1, driver: driver, vehicle: vehicle);
        Assert.True(r.Passed, r.ToString());
        Assert.Equal((driver, vehicle), (r.Driver, r.Vehicle));
    }

    [Fact]
    public void A_vehicle_other_than_the_first_is_the_one_that_drives()
    {
        var first = LevelCheck.Run(1, vehicle: 0);
        var other = LevelCheck.Run(1, vehicle: 4);
        Assert.NotEqual(first.Seconds, other.Seconds);
    }

    [Fact]
    public void A_vehicle_outside_the_catalogue_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelCheck.Run(1, vehicle: 99));
    }
}
