using System.Text.Json;
using Crestline.Game.Content.Testing;

namespace Crestline.Game.Tests.Scenes;

/// <summary>What the player sees, as the window tests read it: the controls a press reaches, the screens, the car over its ground.</summary>
public class PlayerViewTests
{
    [Fact]
    public void The_consent_form_is_what_a_press_reaches_and_the_car_stands_on_its_ground()
    {
        var scene = GameLaunch.Start(GameLaunch.Profile(accepted: false));
        for (int f = 0; f < 30; f++) scene.Tick(GameLaunch.Frame);

        using var doc = JsonDocument.Parse(PlayerView.Describe(scene, 30));
        var root = doc.RootElement;
        Assert.Equal(30, root.GetProperty("frame").GetInt64());
        Assert.Equal(1920, root.GetProperty("screen").GetProperty("width").GetInt32());
        Assert.Contains(root.GetProperty("screens").EnumerateArray(), s => s.GetString() == "Privacy Overlay/Card");

        var controls = root.GetProperty("buttons").EnumerateArray().ToList();
        var accept = controls.Single(c => c.GetProperty("caption").GetString() == "ACCEPT");
        Assert.True(accept.GetProperty("reachable").GetBoolean());
        // Rectangles count from the top left, as a mouse does: the button sits in the lower half of the card.
        var rect = accept.GetProperty("rect");
        Assert.InRange(rect.GetProperty("y").GetDouble(), 540, 1080 - rect.GetProperty("h").GetDouble());
        // The run's buttons are drawn, but the form's dim layer takes the press.
        Assert.Contains(controls, c => c.GetProperty("name").GetString() == "Mode Button" && !c.GetProperty("reachable").GetBoolean());
        Assert.All(controls.Where(c => c.GetProperty("kind").GetString() == "Toggle"), t => Assert.False(t.GetProperty("on").GetBoolean()));

        var car = root.GetProperty("car");
        Assert.True(car.GetProperty("inView").GetBoolean());
        Assert.InRange(car.GetProperty("groundBelow").GetDouble(), 0.1, 3);
        Assert.Equal((float)car.GetProperty("groundBelow").GetDouble(), PlayerView.GroundGap(scene)!.Value, 2);
    }
}
