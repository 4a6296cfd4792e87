namespace Crestline.Journeys.Tests;

/// <summary>A finished level watched again from its card, then driven again against its ghost.</summary>
public class ReplayJourney(ITestOutputHelper output)
{
    [Fact]
    public void A_finished_run_is_watched_again_from_its_card_and_the_next_try_races_its_ghost()
    {
        using var j = Journey.Start(output, "replay", Journey.Profile(name: "Tess"));
        var offer = j.FinishLevel();
        int coins = offer.Coins;
        j.Click("No thanks");
        var card = j.WaitFor("the level-over card with its replay button", v => v.Has("Level Over Watch Replay Button") && v.Has("NEXT"));
        j.Shot("card");

        // The run plays back in a scene of its own, marked as a replay, with no pause button to confuse it.
        j.Click("Level Over Watch Replay Button");
        var replay = j.WaitFor("the replay, marked and driving", v => v.Replay && v.HasText("REPLAY") && v.Car is { Speed: > 1 });
        Assert.False(replay.Has("Pause Button"), $"The replay shows a pause button: {replay.Summary()}");
        Assert.True(replay.Has("Replay Back Button"), replay.Summary());
        j.Shot("replay-driving");
        var over = j.WaitFor("the replay's end", v => v.Replay && v.HasText("Replay over"), TimeSpan.FromSeconds(90));
        Assert.True(over.HasText("Flag reached"), over.Summary());
        Assert.False(over.Has("NEXT"), $"The replayed run's own card shows under the replay's end: {over.Summary()}");
        // The window's frames drove the very run that was recorded: the same steps and the same end state.
        string recorded = j.Log.Split('\n').Single(l => l.StartsWith("Replay: watching Level 1 (", StringComparison.Ordinal));
        string played = j.Log.Split('\n').Single(l => l.StartsWith("Replay: the played-back run ended: ", StringComparison.Ordinal));
        Assert.Equal(recorded["Replay: watching Level 1 (".Length..^1], played["Replay: the played-back run ended: ".Length..].TrimEnd('\r'));
        j.Shot("replay-over");

        // Back on the card as it was: nothing paid again.
        j.Click("Replay Over Back Button");
        var back = j.WaitFor("the level-over card again", v => !v.Replay && v.Has("NEXT") && v.Has("Level Over Watch Replay Button"));
        Assert.Equal(coins, back.Coins);
        Assert.Equal(card.Distance, back.Distance);

        // The same level again: the best run drives along as a ghost.
        j.Click("Level Over Select Button");
        j.Click("Level Button 1");
        var ghost = j.WaitFor("the new try with the ghost out", v => !v.LevelOver && v.Settled() && v.Ghost is { InView: true } && v.Car != null);
        double startX = ghost.Car.X;
        // Standing still a moment: the ghost drives the best run's start and pulls ahead, in view.
        var ahead = j.WaitFor("the ghost ahead of the standing car", v => v.Ghost is { InView: true } g && g.X > startX + 2);
        Assert.True(Math.Abs(ahead.Car.X - startX) < 0.5, $"The car moved by itself: {ahead.Summary()}");
        j.Shot("ghost-ahead");
        var racing = j.DriveUntil("the car on the move behind the ghost", v => v.Car != null && v.Car.X > startX + 10 && v.Ghost != null);
        Assert.True(racing.Ghost.X > racing.Car.X, $"The ghost should still be ahead: {racing.Summary()}");
        j.Shot("racing-the-ghost");
        j.AssertNoErrors();
    }
}
