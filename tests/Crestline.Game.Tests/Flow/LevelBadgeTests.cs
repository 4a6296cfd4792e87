using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;
using Crestline.Game.Profile;

namespace Crestline.Game.Tests.Flow;

public class LevelBadgeTests
{
    // The badge under the distance shows the campaign's level in the challenge mode and the
    // endless level on the endless road; a switch either way, from the run or from an end
    // screen, never leaves the other mode's caption up.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_badge_follows_the_mode_it_is_in(bool fromEndScreen)
    {
        var store = Scenes.GameLaunch.Profile(name: "Ana", endless: true);
        store.SetInt(ProfileKeys.LevelReached, 12);
        var scene = Scenes.GameLaunch.Start(store);
        var modes = scene.Find("Controller").GetComponent<GameModeSetter>();
        var badge = scene.Find("In Game UI").Transform.Find("Level Pill/Level").GameObject.GetComponent<Label>();
        Step(scene, 5);
        Assert.Equal("LEVEL - 01", badge.Text);

        foreach (var expected in new[] { "LEVEL - 12", "LEVEL - 01", "LEVEL - 12", "LEVEL - 01" })
        {
            if (fromEndScreen) modes.EndScreenChangeMode();
            else modes.ChangeMode();
            Step(scene, 40);
            Assert.Equal(expected, badge.Text);
        }
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    private static void Step(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Tick(1f / 60f);
    }
}
