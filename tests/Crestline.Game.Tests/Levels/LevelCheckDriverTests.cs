using Crestline.Game.Content.Levels;
using Crestline.Engine.Physics;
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

    // The ladder: the second round is not won by holding the throttle, and a good share of the
    // first round's later levels are not either (they teach the brake, crests and landings).
    [Fact]
    public void Holding_the_throttle_loses_most_of_the_second_round_and_a_quarter_of_the_first_rounds_later_levels()
    {
        int Failed(int from, int to) => Enumerable.Range(from, to - from + 1).Count(n => !LevelCheck.Run(n, driver: DriverStyle.ThrottleOnly).Passed);
        int late = Failed(26, 50), middle = Failed(11, 25);
        Assert.True(late * 100 >= 60 * 25, $"throttle-only fails {late} of levels 26-50");
        Assert.True(middle * 4 >= 15, $"throttle-only fails {middle} of levels 11-25");
    }

    // What makes the careful driver careful, on a course made for it: a kicker with a drop behind
    // it, which a held throttle flies off leaning back until the car lands on its roof, then a
    // hole to be jumped. The careful driver comes over the top slowly, then runs up to the hole.
    [Theory]
    [InlineData(DriverStyle.Careful, true)]
    [InlineData(DriverStyle.ThrottleOnly, false)]
    public void The_careful_driver_slows_for_a_sharp_crest_and_still_clears_a_hole(DriverStyle driver, bool careful)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-crest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            for (int n = 1; n <= Crestline.Game.Flow.LevelController.LevelCount; n++)
                File.WriteAllText(Path.Combine(dir, LevelFile.FileName(n)), CrestCourse);
            float overTheTop = 0f, atTheHole = 0f;
            var r = LevelCheck.Run(1, dir, driver: driver, afterFrame: scene =>
            {
                var body = scene.FindComponent<Crestline.Game.Vehicle.VehicleController>()?.vehicleBody?.GetComponent<Rigidbody2D>();
                if (body == null) return;
                float x = body.Position.X, vx = body.Velocity.X;
                if (x is > 68f and < 74f) overTheTop = MathF.Max(overTheTop, vx);
                if (x is > 140f and < 150f) atTheHole = MathF.Max(atTheHole, vx);
            });
            Assert.True(r.Passed == careful, r.ToString());
            if (careful)
            {
                Assert.InRange(overTheTop, 5f, 16f);
                Assert.True(atTheHole > overTheTop + 5f, $"{atTheHole:0.0} u/s at the hole, {overTheTop:0.0} over the top");
            }
            else Assert.True(overTheTop > 20f, $"{overTheTop:0.0} u/s over the top");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private const string CrestCourse = """
        title Crest Test
        limit 40
        ground -30,8 -30,0 50,0 70,6 72,6.3 74,6 80,-4 150,-4 160,-2 160,-8 170,-8 170,-4 230,-4 230,8
        finish 210
        """;
}
