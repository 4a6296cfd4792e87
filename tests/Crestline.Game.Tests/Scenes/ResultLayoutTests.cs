/*
 * Checks result screens by measuring rectangles in a running scene rather than by comparing
 * pictures. Each theory runs once per window size in Sizes: Launch builds the scene at that size,
 * the test brings about a result through RunSession, and ticks pass before anything is measured.
 * RectOf turns an object into its screen rectangle, and Overlap, Inside and AssertOnScreen compare
 * those rectangles. Rectangles are values read at one moment, so they must be taken after the
 * ticks that follow a change.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Run;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// What the new result pieces look like at every window shape: the stunt call-out on the road (both
/// modes) is on the screen and clear of the in-run display; the level-over card is whole on the screen
/// with its time, coin and stunt panels side by side inside it and clear of its buttons; each level
/// button's best time sits inside the button.
/// </summary>
public class ResultLayoutTests
{
    /// <summary>
    /// The shapes run from a very wide window (2560 × 1080, about 2.37 to 1) to an upright one (720
    /// × 1280, about 0.56 to 1), so a layout that only holds near 16 to 9 fails here.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1920, 1080 }, { 1280, 720 }, { 2560, 1080 }, { 1024, 768 }, { 720, 1280 } };

    /// <summary>
    /// The level reached goes into the store before Start so that the scene launches with it. The
    /// five ticks let the scene run at the new screen size before a test uses it.
    /// </summary>
    private static Scene Launch(bool endless, int width, int height)
    {
        var store = GameLaunch.Profile(name: "Ana", endless: endless);
        store.SetInt(Crestline.Game.Profile.ProfileKeys.LevelReached, 7);
        var scene = GameLaunch.Start(store, seed: 3);
        scene.Input.SetScreenSize(width, height);
        for (int i = 0; i < 5; i++) scene.Tick(GameLaunch.Frame);
        return scene;
    }

    private static Rect RectOf(GameObject go) => go.GetComponent<RectTransform>().GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and another starting at x = 100 gives false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Slack forgives rounding on each side separately: against an outer edge at 0, an inner edge
    /// at -0.4 passes and one at -0.6 fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer, float slack = 0.5f)
        => inner.X >= outer.X - slack && inner.XMax <= outer.XMax + slack && inner.Y >= outer.Y - slack && inner.YMax <= outer.YMax + slack;

    private static void AssertOnScreen(Rect r, int width, int height, string what)
        => Assert.True(Inside(r, new Rect(0, 0, width, height)), $"{what} {r} is off the {width} × {height} screen");

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_stunt_call_out_is_on_the_screen_and_clear_of_the_display_in_both_modes(int width, int height)
    {
        // Each mode gets its own freshly launched scene, so the slowed time scale set at the end
        // of one pass does not reach the next.
        foreach (bool endless in new[] { true, false })
        {
            var scene = Launch(endless, width, height);
            var run = scene.Find("Controller").GetComponent<RunSession>();
            var callOut = scene.FindComponent<StuntCallOut>();
            run.Perform(Stunt.Flip);
            run.Perform(Stunt.BigAir);
            run.Perform(Stunt.NearWreck);
            for (int i = 0; i < 20; i++) scene.Tick(GameLaunch.Frame); // past the pop
            // Three stunts were performed with no tick between them, so the box is measured with
            // its full number of lines; a larger MaxLines would need more stunts above.
            Assert.Equal(StuntCallOut.MaxLines, callOut.Shown.Count);
            var box = RectOf(callOut.GameObject);
            string mode = endless ? "endless" : "level";
            AssertOnScreen(box, width, height, $"{mode}: the call-out");
            var hud = scene.Find("In Game UI").Transform;
            for (int i = 0; i < hud.ChildCount; i++)
            {
                var piece = hud.GetChild(i).GameObject;
                // Pieces that are hidden, have no RectTransform or draw nothing cannot be covered
                // visibly, so they are left out, as is the call-out itself, which would overlap
                // its own box.
                if (piece == callOut.GameObject || !piece.ActiveInHierarchy || piece.GetComponent<RectTransform>() is not RectTransform rt || !CardFit.DrawsSomething(piece)) continue;
                var r = rt.GetScreenRect();
                // Pieces at least nine tenths of the window wide are not compared, which at 1920
                // means 1728 or more; the call-out may lie over them.
                if (r.Width >= width * 0.9f) continue;
                Assert.False(Overlap(box, r), $"{mode} at {width} × {height}: the call-out {box} covers \"{piece.Name}\" {r}");
            }
            // Gone after its time, real seconds (a slowed crash does not keep it up).
            scene.Time.TimeScale = 0.3f;
            // At a time scale of 0.3 a timer running on scaled time would be less than a third
            // through these ticks, so the empty list below shows that the scale is ignored.
            for (int i = 0; i < (int)(StuntCallOut.ShowSeconds * 60) + 2; i++) scene.Tick(GameLaunch.Frame);
            Assert.Empty(callOut.Shown);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_level_over_card_is_whole_with_its_time_coin_and_stunt_panels_side_by_side(int width, int height)
    {
        var scene = Launch(endless: false, width, height);
        var run = scene.Find("Controller").GetComponent<RunSession>();
        var levels = scene.Find("Controller").GetComponent<LevelController>();
        var driver = new Crestline.Game.Content.Testing.ScriptedDriver(scene);
        // Driving for 90 ticks gives the run some time and distance before it is ended as
        // finished.
        for (int i = 0; i < 90; i++) { driver.Drive(); scene.Tick(GameLaunch.Frame); }
        run.Perform(Stunt.Flip);
        run.End(RunOutcome.Finished);
        scene.Input.ReleaseAll();
        levels.offerWindow.SetActive(false);
        for (int i = 0; i < 60; i++) scene.Tick(GameLaunch.Frame);

        var card = RectOf(levels.levelOverScreen.GetComponentInChildren<CardFit>().GameObject);
        AssertOnScreen(card, width, height, "the level-over card");
        var time = RectOf(levels.timeInfo);
        var coins = RectOf(levels.coinsInfo);
        var stunts = RectOf(levels.stuntsInfo);
        foreach (var (r, what) in new[] { (time, "time"), (coins, "coins"), (stunts, "stunts") })
        {
            Assert.True(Inside(r, card), $"the {what} panel {r} pokes out of the card {card} at {width} × {height}");
            foreach (var button in new[] { levels.nextLevelButton, levels.modeSwitchButton, levels.levelSelectButton })
                Assert.False(Overlap(r, RectOf(button)), $"the {what} panel covers {button.Name} at {width} × {height}");
        }
        // Comparing right edges with the next left edge fixes the order as time, coins, stunts,
        // and lets neighbours touch.
        Assert.True(time.XMax <= coins.X && coins.XMax <= stunts.X, $"panels overlap: {time} {coins} {stunts}");
        Assert.True(Inside(RectOf(levels.timeText.GameObject), time) && Inside(RectOf(levels.stuntsText.GameObject), stunts));
        // The test stores no earlier time for this level, so its first finish has to count as a
        // new best.
        Assert.Equal(LevelController.NewBestText, levels.bestTimeText.Text);

        // The level select over it: every best-time line inside its button.
        levels.OpenLevelSelect();
        for (int i = 0; i < 3; i++) scene.Tick(GameLaunch.Frame);
        var select = levels.levelSelectObject.GetComponent<LevelSelectController>();
        foreach (var button in new[] { select.button1, select.button2, select.button3, select.button4, select.button5 })
        {
            var best = button.GameObject.Transform.Find("Best Time").GameObject;
            Assert.True(Inside(RectOf(best), RectOf(button.GameObject)), $"{button.Name}'s best time pokes out at {width} × {height}");
            AssertOnScreen(RectOf(button.GameObject), width, height, button.Name);
        }
    }
}
