/*
 * Checks the level campaign's screens in the main scene: that they start hidden with their
 * references filled in, that the level select opens over the run and closes again, and that the
 * pause overlay catches touches. Launch starts the game and clears the privacy and tutorial steps
 * out of the way; the tests then work on the LevelController found on "Controller". Press sends a
 * real pointer through the input, so the button must be reachable on screen.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Profile;

namespace Crestline.Game.Tests.Scenes;

public class ChallengeScreensInMainSceneTests
{
    private const float Frame = 1f / 60f;

    private static Scene Launch()
    {
        // These screens belong to the challenge mode: the game starts in the endless one and waits.
        var scene = GameLaunch.Start(GameLaunch.Profile(accepted: false));
        // The profile starts without an accepted privacy prompt, so it is answered here. The
        // tutorial overlay is hidden only if there is one, and the tick lets the scene take in
        // both changes.
        scene.Find("Controller").GetComponent<SaveLoad>().AcceptPrivacy(false, true, true);
        scene.Find("Tutorial Overlay")?.SetActive(false);
        scene.Tick(Frame);
        return scene;
    }

    /// <summary>
    /// A press takes two frames, one with the pointer down at the button's centre and one after its
    /// release, so the input sees both edges.
    /// </summary>
    private static void Press(Scene scene, GameObject go)
    {
        scene.Input.SetPointers(new[] { new PointerState(0, go.GetComponent<RectTransform>().GetScreenRect().Center) });
        scene.Tick(Frame);
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
    }

    [Fact]
    public void The_level_campaign_holds_its_screens_all_hidden_and_waits_for_the_challenge_mode()
    {
        var scene = Launch();
        var levels = scene.Find("Controller").GetComponent<LevelController>();
        Assert.False(levels.Enabled);
        GameObject[] screens = { levels.levelOverScreen, levels.levelSelectObject, levels.offerWindow, levels.pauseOverlay };
        // Checked in the hierarchy, so a screen also counts as hidden when only its parent is
        // inactive.
        Assert.All(screens, go => Assert.False(go.ActiveInHierarchy));
        Assert.Equal(0f, levels.levelOverCG.Alpha);
        // The controller is still disabled, so a reference left null would otherwise show up only
        // once the challenge mode uses it.
        Assert.All(new object[]
        {
            levels.levelCompleteText, levels.nextLevelText, levels.nextLevelButton, levels.retryLevelButton, levels.gameCompleteText,
            levels.gameCompleteEndlessButton, levels.levelProgressHolder, levels.levelProgressDot, levels.modeSwitchButton,
            levels.levelSelectButton, levels.coinsCollected, levels.coinBonus, levels.coinTotal, levels.settingsButton,
            levels.dailyChallengesButton, levels.coinsInfo, levels.offerTitle, levels.offerText, levels.offerButtonText,
            levels.bonusImage, levels.skipImage,
        }, Assert.NotNull);
        // The in-run pause button waits for the mode switch to show it.
        Assert.False(scene.Find("In Game UI").Transform.FindDeep("Pause Button").GameObject.ActiveSelf);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void The_in_run_level_select_button_opens_the_level_select_over_the_run_and_its_close_button_goes_back()
    {
        var scene = Launch();
        var levels = scene.Find("Controller").GetComponent<LevelController>();
        var button = scene.Find("In Game UI").Transform.FindDeep("Level Select Button").GameObject;
        // The run statistics show it only in the challenge mode, which the game cannot switch to yet.
        button.SetActive(true);
        // Called directly, without a pointer, so this step does not depend on where the button
        // lies or what covers it.
        button.GetComponent<Button>().Click();
        scene.Tick(Frame);

        Assert.True(levels.levelSelectObject.ActiveInHierarchy);
        // The level select is shown through the level-over screen, so that group must be opaque
        // while its "level complete" text stays hidden.
        Assert.Equal(1f, levels.levelOverCG.Alpha);
        Assert.False(levels.levelCompleteText.GameObject.ActiveInHierarchy);
        // The panel takes the touches over the road, so choosing does not drive.
        Assert.True(EventSystem.Current(scene).IsPointerOverUi(new Vector2(960, 540)));

        Press(scene, scene.Find("Close Level Select Button"));
        Assert.False(levels.levelOverScreen.ActiveInHierarchy);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void The_pause_screen_takes_every_touch_while_it_is_up()
    {
        var scene = Launch();
        var levels = scene.Find("Controller").GetComponent<LevelController>();
        // Switched on directly, not through the pause menu, so only the overlay's own blocking is
        // tested.
        levels.pauseOverlay.SetActive(true);
        scene.Tick(Frame);
        // A point far from the middle of the screen, so the overlay has to catch touches beyond
        // its centre.
        Assert.True(EventSystem.Current(scene).IsPointerOverUi(new Vector2(1700, 900)));
        Assert.NotNull(levels.pauseOverlay.Transform.FindDeep("Resume Button").GameObject.GetComponent<Button>());
    }
}
