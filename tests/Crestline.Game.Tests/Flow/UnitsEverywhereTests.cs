/*
 * Checks that one units setting reaches the challenge panel, the game-over card and the animated
 * video cards. Distances are held in hundredths of a kilometre and turned into text for the chosen
 * unit, so the test fixes the stored amounts once and then flips the settings slider, comparing
 * the same amounts in miles and in kilometres.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Ads;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Flow;

public class UnitsEverywhereTests
{
    /// <summary>
    /// Single makes the lookup fail if the card is missing or present twice; the path is then
    /// followed from that card, so equal child names on other cards cannot be picked up.
    /// </summary>
    private static Label LabelAt(Scene scene, string card, string path)
        => scene.FindAll(card).Single().Transform.Find(path).GameObject.GetComponent<Label>();

    // Switched in the settings card with the game-over card up: every distance on screen and on
    // the video cards follows, and switching back puts km everywhere again.
    [Fact]
    public void Every_distance_the_player_reads_follows_the_chosen_unit()
    {
        var scene = Scenes.GameLaunch.Start(Scenes.GameLaunch.Profile(name: "Ana"));
        var controller = scene.Find("Controller");
        var saveLoad = controller.GetComponent<SaveLoad>();
        var tracker = controller.GetComponent<DailyChallengeTracker>();
        var gameOver = controller.GetComponent<GameOver>();
        var stats = controller.GetComponent<RaceStats>();
        // Makes the second challenge a distance one, so that the texts at index 1 carry a unit.
        tracker.challengeKinds[1] = ChallengeCatalogue.Distance;
        // 1500 hundredths is 15.00 km, or 9.32 miles, which the personal best line must show.
        gameOver.Session.Measure(1500, Leaderboard.ToMiles(1500));
        gameOver.ActivateGameOverScreen();
        // The run end counted its own distance; the panel shows what the day holds.
        tracker.Add(Game.Run.RunStat.Distance, 1234 - tracker.Today(Game.Run.RunStat.Distance));

        var endless = scene.FindAll("Endless Hills Card").Single().GetComponent<HouseVideoCard>();
        var daily = scene.FindAll("Daily Challenges Card").Single().GetComponent<HouseVideoCard>();
        var cases = new[]
        {
            (miles: true, title: "Travel 12.43mi", progress: "7.67mi / 12.43mi", best: "PB: 09.32mi", counter: "MI - ", goal: "Drive 3.11 mi in one run"),
            (miles: false, title: "Travel 20.00km", progress: "12.34km / 20.00km", best: "PB: 15.00km", counter: "KM - ", goal: "Drive 5.00 km in one run"),
        };
        foreach (var c in cases)
        {
            saveLoad.unitsSlider.Value = c.miles ? 1f : 0f;
            Assert.Equal(c.miles, saveLoad.unitsInMiles);
            Assert.Equal(c.title, tracker.challengeTexts[1].Text);
            Assert.Equal(c.progress, tracker.sliderTexts[1].Text);
            Assert.Equal(c.best, gameOver.personalBest.Text);
            Assert.EndsWith(c.miles ? "mi" : "km", gameOver.distToNextText.Text);

            // The cards are posed again after the switch and before their labels are read, so the
            // text checked belongs to the current unit.
            endless.animate(1f, 0.5f);
            daily.animate(1f, 0.5f);
            Assert.StartsWith(c.counter, LabelAt(scene, "Endless Hills Card", "Distance Panel/Distance").Text);
            Assert.Equal(c.goal, LabelAt(scene, "Daily Challenges Card", "Sheet/Goal 3/Text").Text);
        }
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
