/*
 * Runs rewarded videos inside the assembled game instead of the small AdRig scene. The first class
 * builds the main scene, waits for a video, watches it and closes it by touch to earn coins; the
 * second presses continue at the run end while no video is loaded. The house network answers in
 * real time here, so RunUntil keeps ticking the scene until a condition holds, while playback
 * itself advances with the ticked frames.
 */
using System.Diagnostics;
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Ads;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Store;

namespace Crestline.Game.Tests.Ads;

public class AdsInMainSceneTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void In_the_main_scene_a_garage_video_loads_plays_and_is_closed_by_touch_for_2000_coins()
    {
        var log = new DebugLog { WriteToConsole = false };
        var store = PreferenceStore.InMemory(log);
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        store.SetString(ProfileKeys.Username, "Ana");
        // A fixed clock and a seeded random source make the run repeatable; another seed could
        // leave the first request without a video.
        var scene = new Scene(new EngineServices { Log = log, Preferences = store, Clock = new FixedClock(new DateTime(2024, 5, 14, 9, 30, 0)), Random = new RandomSource(2) });
        scene.Input.SetScreenSize(1920, 1080);
        MainScene.Build(scene);
        scene.Tick(Frame);

        var controller = scene.Find("Controller");
        var ads = controller.GetComponent<AdController>();
        var bridge = controller.GetComponent<AdNetworkBridge>();
        Assert.Same(bridge, ads.Bridge);
        Assert.NotNull(bridge.videoScreen);
        Assert.NotNull(controller.GetComponent<StoreReviewPrompter>().reviewService);
        // The default settings fill nine requests in ten; the seed is one that fills the first.
        RunUntil(scene, () => bridge.rewardedAd.IsLoaded() && bridge.PendingEvents == 0);

        ads.ShowRewardedAd(AdController.GarageCoinsReward);
        var screen = bridge.videoScreen;
        Assert.True(screen.GameObject.ActiveInHierarchy);
        // The screen takes every touch: nothing under it is pressed, and the car gets no throttle.
        var events = EventSystem.Current(scene);
        // A point far from the close button, to show that the screen covers more than its own
        // controls.
        Assert.True(events.IsPointerOverUi(new Vector2(1700, 540)));

        // The extra 0.2 s lets the frames pass the full video length, so the completion is certain
        // before it is checked.
        for (float t = 0; t < AdSettings.Default.VideoSeconds + 0.2f; t += Frame) scene.Tick(Frame);
        Assert.True(screen.Completed);

        var close = screen.closeButton.GetComponent<RectTransform>().GetScreenRect().Center;
        // The press and the release need a frame each, because the event system sees only the
        // pointers set when a frame runs.
        scene.Input.SetPointers(new[] { new PointerState(0, close) });
        scene.Tick(Frame);
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
        // The close event comes back through the network and is handled in a later frame, so the
        // log is polled before the coins are checked.
        RunUntil(scene, () => log.Contains("HandleRewardedAdClosed event received"));

        Assert.False(screen.GameObject.ActiveInHierarchy);
        Assert.Equal(2000, scene.Find("Controller").GetComponent<SaveLoad>().coins);
        Assert.Equal(1, log.Count("HandleRewardedAdRewarded event received for reward type: 1"));
        Assert.Equal(0, log.ErrorCount);
    }

    /// <summary>
    /// Ticks the scene until the condition holds, testing it before each frame. The 5 ms sleep
    /// gives the network real time to answer, and the limit of 10 s turns a missing answer into a
    /// failed test instead of a hang.
    /// </summary>
    private static void RunUntil(Scene scene, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "The house-ad network did not answer in time.");
            scene.Tick(Frame);
            Thread.Sleep(5);
        }
    }
}

public class ContinueWithoutVideoTests
{
    // The run end's continue with no video there yet (the house network takes a second or two to
    // answer a request): the player reads why nothing happened, and nothing is paid.
    [Fact]
    public void Continue_with_no_video_loaded_says_so_on_screen()
    {
        var scene = Scenes.GameLaunch.Start(Scenes.GameLaunch.Profile(name: "Ana"));
        var controller = scene.Find("Controller");
        var gameOver = controller.GetComponent<GameOver>();
        gameOver.ActivateGameOverScreen();
        for (int i = 0; i < 25; i++) scene.Tick(1f / 60f);
        // A fresh request (as a restart makes) answers no sooner than 0.6 s later.
        var bridge = controller.GetComponent<AdNetworkBridge>();
        // Made after the 25 frames of waiting, so none of that time counts towards the answer and
        // the video cannot be there when continue is pressed.
        bridge.RequestRewarded();
        Assert.False(bridge.rewardedAd.IsLoaded());

        gameOver.continueButton.GetComponent<Button>().Click();
        scene.Tick(1f / 60f);

        var notice = scene.Find(Notice.ObjectName).GetComponent<Notice>();
        Assert.Equal(AdNetworkBridge.NoVideoText, notice.Shown);
        Assert.True(gameOver.InGameOver);
        // The failed attempt must not use up the continue: the player can still try again.
        Assert.True(gameOver.Session.CanContinue);
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
