/*
 * Checks the settings card reached from the game-over screen of a finished run: the version line,
 * the switch between kilometres and miles, and the renaming of the player. InSettings plays the
 * flow up to the open card, and the tests then call the card's own handlers and read the effect in
 * the profile, the leaderboard and the game-over texts. The handlers need that order, since the
 * gap line and the way back exist only after a run has ended.
 */
using Crestline.Engine.UI;
using Crestline.Game.Flow;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Flow;

public class GameSettingsTests
{
    /// <summary>
    /// The search includes inactive objects because the start-up test reads the slider while the
    /// settings screen is still closed.
    /// </summary>
    private static Slider UnitsSlider(RunEndScene run) => run.Settings.settingsScreen.GetComponentInChildren<Slider>(includeInactive: true);

    private static RunEndScene InSettings(string name = "Ridge", bool miles = false)
    {
        var run = RunEndScene.Start(name: name, miles: miles);
        run.EndRun(rank: 100, km: 24, miles: 15);
        run.GameOver.OpenGameSettings();
        return run;
    }

    [Fact]
    public void The_version_line_is_v_and_the_version_with_no_space()
    {
        var run = InSettings();
        Assert.Equal("v1.6.0", run.Settings.versionText.Text);
        Assert.True(run.Settings.settingsScreen.ActiveSelf);
        Assert.False(run.GameOver.gameOverScreen.ActiveSelf);
    }

    [Fact]
    public void Switching_to_miles_rewrites_the_gap_line_at_once_and_twice_returns_to_kilometres()
    {
        var run = InSettings();
        // ToArray takes a copy, so the kilometre figures survive the switch that rewrites
        // distList.
        var kmTable = run.Leaderboard.distList.ToArray();
        Assert.Equal("#99 in 00.37km", run.GameOver.distToNextText.Text);

        run.Settings.SliderButton(UnitsSlider(run));
        Assert.True(run.SaveLoad.unitsInMiles);
        // Index 98 holds rank 99, the result named in the gap line. Since 0.37 km is about 0.23
        // mi, the number must be recomputed and not just given a new unit.
        Assert.Equal(Leaderboard.ToMiles(kmTable[98]), run.Leaderboard.distList[98]);
        Assert.EndsWith("mi", run.GameOver.distToNextText.Text);
        Assert.Equal("#99 in 00.23mi", run.GameOver.distToNextText.Text);

        run.Settings.SliderButton(UnitsSlider(run));
        Assert.False(run.SaveLoad.unitsInMiles);
        Assert.Equal("#99 in 00.37km", run.GameOver.distToNextText.Text);
        // There and back rounds each result twice: at most a hundredth off.
        for (int i = 0; i < kmTable.Length; i++) Assert.InRange(run.Leaderboard.distList[i], kmTable[i] - 1, kmTable[i] + 1);
    }

    [Fact]
    public void The_stored_unit_sets_the_switch_at_start_up_without_converting_again()
    {
        var run = RunEndScene.Start(name: "Ridge", miles: true);
        Assert.Equal(1f, UnitsSlider(run).Value);
        // One conversion of the built-in distance is expected; if setting the slider also ran the
        // switch, the table would be converted twice or turned back.
        Assert.Equal(Leaderboard.ToMiles(BuiltInResults.Distances()[0]), run.Leaderboard.distList[0]);
    }

    [Theory]
    [InlineData(GameOver.NamePlaceholder)]
    [InlineData("")]
    [InlineData("    ")]
    public void Confirming_the_placeholder_or_nothing_changes_nothing(string text)
    {
        var run = InSettings();
        run.Settings.inputText.SetTextWithoutNotify(text);
        var instruction = run.Settings.instruction.GetComponent<Label>();
        // Kept before the press so that closing the card can be shown to restore the wording.
        string asked = instruction.Text;
        run.Settings.SendName(run.Settings.inputText);
        Assert.Equal("Ridge", run.SaveLoad.username);
        Assert.False(run.Settings.result.ActiveSelf);
        // The press is answered: the instruction asks for a name and the caret is in the field.
        Assert.Equal(GameOver.NameMissingText, instruction.Text);
        Assert.True(run.Settings.inputText.IsFocused);
        run.Settings.CloseGameSettings();
        Assert.Equal(asked, instruction.Text);
    }

    [Fact]
    public void A_new_name_is_stored_posts_nothing_and_the_card_is_ready_again_after_closing()
    {
        var run = InSettings();
        Assert.Equal("Ridge", run.Settings.inputText.Text);
        // Emptied after the run has ended, so a "Score" line found below could only come from the
        // renaming.
        run.Log.Clear();
        // The exclamation mark is dropped and the inner space kept, so "Sand Shark" is stored and
        // later shown in the field.
        run.Settings.inputText.Text = "Sand Shark!";
        run.Settings.SendName(run.Settings.inputText);
        Assert.Equal("Sand Shark", run.SaveLoad.username);
        Assert.True(run.Settings.result.ActiveSelf);
        Assert.False(run.Settings.inputTextBox.ActiveSelf);
        Assert.False(run.Settings.instruction.ActiveSelf);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("Score"));

        run.Settings.CloseGameSettings();
        Assert.False(run.Settings.settingsScreen.ActiveSelf);
        Assert.True(run.GameOver.gameOverScreen.ActiveSelf);
        Assert.True(run.Settings.inputTextBox.ActiveSelf);
        Assert.False(run.Settings.result.ActiveSelf);
        Assert.Equal("Sand Shark", run.Settings.inputText.Text);
    }
}
