using Crestline.Engine.Scenes;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Run;
using Crestline.Game.Services;
using Crestline.Game.Tests.Scenes;

namespace Crestline.Game.Tests.Run;

/// <summary>
/// A kind of daily challenge that is only a row of test data: the catalogue gives the game its
/// title, target and counter, the daily draw may pick it, the panel shows it, and a real run
/// in the main scene feeds and completes it.
/// </summary>
public class ChallengeKindTests
{
    // Reads the day's distance, like the game's 20 km one, with a target a short run reaches.
    private static readonly ChallengeKind ShortTrip = new("Cover " + ChallengeCatalogue.TargetMark + " today", 40, RunStat.Distance, ChallengeProgress.Distance);
    private static readonly ChallengeCatalogue WithShortTrip = ChallengeCatalogue.Standard.With(ShortTrip);
    private static readonly int ShortTripKind = ChallengeCatalogue.Standard.Count;

    [Fact]
    public void The_catalogue_gives_a_new_kind_its_index_title_in_either_unit_and_a_place_in_the_draw()
    {
        Assert.Equal(ChallengeCatalogue.Standard.Count + 1, WithShortTrip.Count);
        Assert.Equal("Cover 0.40km today", WithShortTrip.Title(ShortTripKind));
        Assert.Equal("Cover 0.25mi today", WithShortTrip.Title(ShortTripKind, inMiles: true));
        Assert.Equal(40, WithShortTrip.Maximum(ShortTripKind));
        Assert.Contains(ShortTripKind, WithShortTrip.DrawnKinds);
        // The game's own kinds keep their indexes, which profiles store.
        Assert.Equal("Travel 20.00km", WithShortTrip.Title(ChallengeCatalogue.Distance));
        Assert.DoesNotContain(ChallengeCatalogue.Airtime, WithShortTrip.DrawnKinds);
        Assert.False(ChallengeCatalogue.Standard.IsKind(ShortTripKind));
    }

    [Theory]
    [InlineData("", 10, "has no title")]
    [InlineData("Do nothing", 0, "at least 1")]
    public void A_row_the_panel_could_not_show_or_meet_is_refused(string title, int maximum, string why)
    {
        var e = Assert.Throws<ArgumentException>(() => ChallengeCatalogue.Standard.With(new ChallengeKind(title, maximum, RunStat.Flips)));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_catalogue_with_fewer_than_three_kinds_to_draw_is_refused()
    {
        var two = new[] { new ChallengeKind("A", 1, RunStat.Flips), new ChallengeKind("B", 1, RunStat.Flips), new ChallengeKind("C", 1, RunStat.Flips, Drawn: false) };
        Assert.Throws<ArgumentException>(() => new ChallengeCatalogue(two));
    }

    [Fact]
    public void The_daily_draw_picks_the_new_kind_on_some_days()
    {
        // Each launch on a fresh profile draws its three from the kinds the catalogue lets it pick.
        var drawn = new HashSet<int>();
        for (int seed = 1; seed <= 12 && !drawn.Contains(ShortTripKind); seed++)
        {
            var scene = GameLaunch.Start(GameLaunch.Profile(), seed: seed, setup: new GameSetup { Challenges = WithShortTrip });
            var t = scene.FindComponent<DailyChallengeTracker>();
            drawn.UnionWith(new[] { t.challengeKinds[0], t.challengeKinds[1], t.challengeKinds[2] });
            Assert.Equal(0, scene.Log.ErrorCount);
        }
        Assert.Contains(ShortTripKind, drawn);
        Assert.DoesNotContain(ChallengeCatalogue.Airtime, drawn);
    }

    [Fact]
    public void A_run_fills_the_new_kind_on_the_panel_and_its_end_pays_the_part()
    {
        var store = GameLaunch.Profile(name: "Ana");
        var scene = GameLaunch.Start(store, seed: 5, setup: new GameSetup { Challenges = WithShortTrip });
        var tracker = scene.FindComponent<DailyChallengeTracker>();
        var run = scene.FindComponent<RunSession>();
        tracker.challengeKinds[0] = ShortTripKind;
        tracker.challengeKinds[1] = ChallengeCatalogue.Flip;
        tracker.challengeKinds[2] = ChallengeCatalogue.Runs;
        tracker.OpenBox();
        Assert.Equal("Cover 0.40km today", tracker.challengeTexts[0].Text);
        Assert.Equal("0km / 0.40km", tracker.sliderTexts[0].Text);
        Assert.Equal(40, tracker.sliders[0].MaxValue);
        tracker.CloseBox();

        // Drive until the run has gone past the target, then wreck the car and let it come to rest.
        var driver = new ScriptedDriver(scene);
        for (int i = 0; i < 3600 && run.Distance <= 45; i++)
        {
            driver.Drive();
            scene.Tick(GameLaunch.Frame);
        }
        Assert.True(run.Distance > 45, $"the run reached only {run.Distance} hundredths of a km");
        Assert.Equal(0, tracker.Today(RunStat.Distance)); // the day counts the road at the run's end
        var body = scene.Find("Controller").GetComponent<Game.Vehicle.VehicleController>().vehicleBody;
        body.GetComponent<Game.Vehicle.Damage>().frontDamage = 100f;
        scene.Input.ReleaseAll();
        for (int i = 0; i < 1200 && !run.IsOver; i++) scene.Tick(GameLaunch.Frame);
        Assert.True(run.IsOver, "the wreck never came to rest");

        Assert.Equal(run.LastResult.DistanceForDay, tracker.Today(RunStat.Distance));
        Assert.True(tracker.challengeComplete[0]);
        Assert.False(tracker.challengeComplete[1] || tracker.challengeComplete[2]);
        Assert.Equal(1, tracker.parts);
        Assert.Equal(ChallengeCatalogue.Complete, tracker.sliderTexts[0].Text);
        // Kept as the game keeps its own kinds: by index, with the counter it reads.
        Assert.Equal(ShortTripKind, store.GetInt(DailyChallengeTracker.Keys.Challenge[0]));
        Assert.Equal(1, store.GetInt(DailyChallengeTracker.Keys.Parts));
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
