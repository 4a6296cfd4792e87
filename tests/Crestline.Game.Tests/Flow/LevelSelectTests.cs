/*
 * Checks how the level select panel reads its page from the strip's horizontal position, which
 * levels it unlocks, and what choosing a level does to the campaign. Page arithmetic is tested
 * directly through the static PageAt; the rest drives a ChallengeScreensRig, with the profile
 * deciding what is unlocked. The panel has to be opened before TurnTo runs, and a frame has to
 * pass before page or button state is read, because both follow the strip and the profile as the
 * scene ticks.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;
using static Crestline.Game.Tests.Flow.ChallengeScreensRig;

namespace Crestline.Game.Tests.Flow;

public class LevelSelectTests
{
    /// <summary>
    /// A page begins at its threshold and runs towards smaller x, so -666.5 reads as page 3 while
    /// -666.49 is still page 2. Positions beyond either end are held to the first or last page:
    /// 5000 gives 1 and -50000 gives 10.
    /// </summary>
    [Theory]
    [InlineData(LevelSelectScreen.FirstPageX, 1)]
    [InlineData(777.01f, 1)]
    [InlineData(777f, 2)] // exactly on a threshold is the page after it
    [InlineData(-666.5f, 3)]
    [InlineData(-666.49f, 2)]
    [InlineData(-4999.5f, 6)]
    [InlineData(-10777f, 10)]
    [InlineData(-10776.9f, 9)]
    [InlineData(-50000f, 10)]
    [InlineData(5000f, 1)]
    public void The_strips_position_tells_the_page(float x, int page) => Assert.Equal(page, LevelSelectController.PageAt(x));

    [Fact]
    public void Every_page_of_the_strip_rests_on_a_position_that_reads_as_that_page()
    {
        for (int page = 1; page <= LevelSelectController.PageCount; page++)
        {
            // Later pages rest further left, one PageWidth per page, so page 1 rests at FirstPageX
            // itself and page 3 two widths below it.
            float rest = LevelSelectScreen.FirstPageX - LevelSelectScreen.PageWidth * (page - 1);
            Assert.Equal(page, LevelSelectController.PageAt(rest));
            // Well inside the page: a quarter page either way still reads the same.
            Assert.Equal(page, LevelSelectController.PageAt(rest + LevelSelectScreen.PageWidth / 4));
            Assert.Equal(page, LevelSelectController.PageAt(rest - LevelSelectScreen.PageWidth / 4));
        }
    }

    [Theory]
    [InlineData(1, 1, "TFFFF")]  // a fresh profile: the first level only
    [InlineData(7, 1, "TTTTT")]
    [InlineData(7, 2, "TTFFF")]  // levels 6 and 7
    [InlineData(7, 3, "FFFFF")]
    [InlineData(10, 2, "TTTTT")]
    [InlineData(11, 3, "TFFFF")]
    [InlineData(50, 10, "TTTTT")]
    [InlineData(49, 10, "TTTTF")]
    public void Levels_up_to_the_level_reached_can_be_chosen_and_the_rest_are_greyed(int reached, int page, string unlocked)
    {
        var rig = Start();
        // The row for level 1 leaves the new profile untouched, so it tests the starting state and
        // not a stored value.
        if (reached > 1) rig.Profile.SetLevelReached(reached);
        rig.Levels.OpenLevelSelect();
        TurnTo(rig, page);

        var select = rig.Select;
        Assert.Equal(page, select.currentScreen);
        var buttons = new[] { select.button1, select.button2, select.button3, select.button4, select.button5 };
        var captions = new[] { select.button1Text, select.button2Text, select.button3Text, select.button4Text, select.button5Text };
        for (int k = 0; k < 5; k++)
        {
            bool on = unlocked[k] == 'T';
            Assert.Equal(on, buttons[k].Interactable);
            Assert.Equal(on ? select.white : select.grey, captions[k].Color);
            // Buttons count from 1 and a page holds five levels, so on page 2 the second button (k
            // = 1) must read 7: five levels on page 1, plus two.
            Assert.Equal(LevelSelectController.LevelOf(page, k + 1).ToString(), captions[k].Text);
        }
    }

    [Fact]
    public void A_level_won_since_the_panel_was_last_open_shows_unlocked_when_it_opens_again()
    {
        var rig = Start();
        rig.Levels.OpenLevelSelect();
        rig.Tick();
        // Checked before the win is recorded, so the later True shows a real change of state.
        Assert.False(rig.Select.button2.Interactable);
        rig.Levels.CloseLevelSelect();
        // The profile changes while the panel is closed, so the button can unlock only if the
        // panel takes its state from the profile again after reopening.
        rig.Profile.SetLevelReached(2);
        rig.Levels.OpenLevelSelect();
        rig.Tick();
        Assert.True(rig.Select.button2.Interactable);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 7)]
    [InlineData(10, 5, 50)]
    [InlineData(4, 3, 18)]
    public void Choosing_a_level_from_the_run_sets_it_and_goes_back_to_the_run(int page, int button, int level)
    {
        var rig = Start();
        rig.Profile.SetLevelReached(50);
        // Level 3 is none of the expected results, so a press that changed nothing would fail in
        // each row.
        rig.Levels.currentLevel = 3;
        rig.Levels.OpenLevelSelect();
        TurnTo(rig, page);

        rig.Press(rig.Scene.Find($"Level Button {button}"));

        Assert.Equal(level, rig.Levels.currentLevel);
        Assert.False(Shown(rig.Levels.levelSelectObject));
        Assert.False(Shown(rig.Levels.levelOverScreen)); // opened during play: nothing of the end screen stays
    }

    [Fact]
    public void Choosing_a_level_from_the_level_over_screen_leaves_the_screen_up_for_the_restart_to_clear()
    {
        var rig = Start();
        rig.Profile.SetLevelReached(5);
        rig.EndAttempt(4, won: true);
        rig.Levels.CloseOfferWindow();
        rig.Levels.OpenLevelSelect();
        rig.Tick();
        rig.Press(rig.Scene.Find("Level Button 2"));
        Assert.Equal(2, rig.Levels.currentLevel);
        Assert.False(Shown(rig.Levels.levelSelectObject));
        Assert.True(Shown(rig.Levels.levelOverScreen));
    }

    [Fact]
    public void A_locked_level_cannot_be_pressed()
    {
        var rig = Start();
        rig.Levels.currentLevel = 1;
        rig.Levels.OpenLevelSelect();
        rig.Tick();
        // A new profile has reached level 1 only, so button 3 is greyed; the press must neither
        // change the level nor close the panel.
        rig.Press(rig.Scene.Find("Level Button 3"));
        Assert.Equal(1, rig.Levels.currentLevel);
        Assert.True(Shown(rig.Levels.levelSelectObject));
    }

    [Fact]
    public void The_arrows_turn_one_page_and_a_drag_snaps_to_the_page_it_was_pulled_to()
    {
        var rig = Start();
        rig.Levels.OpenLevelSelect();
        rig.Tick();
        var prev = rig.Scene.Find("Previous Page Button");
        Assert.Null(prev); // no page before the first
        rig.Press(rig.Scene.Find("Next Page Button"));
        rig.Tick(60);
        Assert.Equal(2, rig.Select.currentScreen);
        // The button is looked up again because the search on page 1 gave null; it can be found
        // once page 2 is showing.
        rig.Press(rig.Scene.Find("Previous Page Button"));
        rig.Tick(60);
        Assert.Equal(1, rig.Select.currentScreen);

        // Drag right to left by most of the window and let go: the strip settles on page 2.
        var view = rig.Scene.Find("Stage Viewport").GetComponent<RectTransform>().GetScreenRect();
        // Starts 85% of the way across the viewport; the pull of 60% of its width ends at 25%, so
        // the pointer stays inside the view throughout.
        var from = new Vector2(view.Center.X + view.Width * 0.35f, view.Center.Y);
        for (int i = 0; i <= 20; i++)
        {
            // Moves 3% of the width per frame. The first pass, i = 0, puts the finger down without
            // moving it, which gives the drag its starting point.
            rig.Scene.Input.SetPointers(new[] { new PointerState(0, from - new Vector2(view.Width * 0.6f * i / 20, 0)) });
            rig.Tick();
        }
        rig.Scene.Input.ReleaseAll();
        rig.Tick(90);
        Assert.Equal(2, rig.Select.currentScreen);
        float x = rig.Select.content.GetComponent<RectTransform>().AnchoredPosition.X;
        Assert.Equal(LevelSelectScreen.FirstPageX - LevelSelectScreen.PageWidth, x, 1);
    }

    // Puts the strip on the page and runs a frame, as if the player had scrolled there.
    private static void TurnTo(ChallengeScreensRig rig, int page)
    {
        var content = rig.Select.content.GetComponent<RectTransform>();
        // PageSnap is told the page as well as the strip being moved, so that the two agree when
        // the frame runs. Writing the position directly skips the turning animation, which the
        // arrow test gives 60 ticks to finish.
        rig.Levels.levelSelectObject.GetComponentInChildren<PageSnap>().GoTo(page);
        content.AnchoredPosition = new Vector2(LevelSelectScreen.FirstPageX - LevelSelectScreen.PageWidth * (page - 1), content.AnchoredPosition.Y);
        rig.Tick();
    }
}
