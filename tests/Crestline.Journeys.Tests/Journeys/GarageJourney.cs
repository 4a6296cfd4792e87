namespace Crestline.Journeys.Tests;

/// <summary>The garage from the run's garage button: buying a vehicle, a price the coins do not cover, and the video that pays coins.</summary>
public class GarageJourney(ITestOutputHelper output)
{
    [Fact]
    public void Buy_a_vehicle_then_one_too_dear_says_so_then_the_video_pays_2000()
    {
        using var j = Journey.Start(output, "garage", Journey.Profile(name: "Tess", coins: 10_500, endless: true), args: ["--ad-fill-rate", "1"]);
        j.WaitFor("the endless run with the car on the ground", v => v.Mode == "endless" && v.CarOnGround());
        j.Click("Garage Button");
        j.WaitFor("the garage", v => v.Shows("Garage Screen") && v.HasText("10500"));
        j.WaitGameSeconds(0.5); // a look at it, as a player takes

        j.Click("Next Button");
        j.WaitFor("the second vehicle's price", v => v.Has("10000"));
        j.Click("10000");
        var bought = j.WaitFor("the second vehicle bought and selected", v => v.Coins == 500 && v.HasText("Selected") && !v.Has("10000"));
        Assert.True(bought.HasText("500"), bought.Summary());
        j.Shot("bought");

        j.Click("Next Button");
        j.WaitFor("the third vehicle's price", v => v.Has("10000"));
        j.Click("10000");
        var refused = j.WaitFor("a line saying the coins do not cover it", v => v.HasText("Not enough coins: 9500 more needed"));
        Assert.Equal(500, refused.Coins);
        j.Shot("too-dear");

        j.Click("+2000");
        j.WaitFor("the video", v => v.Shows("House Ad Screen"));
        j.Shot("video");
        var paid = j.WaitFor("the video's 2000 coins", v => v.Coins == 2500);
        if (paid.Shows("House Ad Screen")) j.Click("Close Button");
        var back = j.WaitFor("the garage again, with the new balance", v => !v.Shows("House Ad Screen") && v.Shows("Garage Screen") && v.HasText("2500"));
        j.Shot("paid");
        Assert.Contains("\"coins\": 2500", j.ProfileFile);

        // Closing the garage during the run starts a fresh one, on its ground.
        j.Click("Close Button");
        j.WaitFor("the run again, on its ground", v => !v.Shows("Garage Screen") && v.Settled() && v.CarOnGround());
        j.AssertNoErrors();
    }
}
