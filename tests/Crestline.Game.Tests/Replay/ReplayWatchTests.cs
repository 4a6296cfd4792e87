using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Replay;
using Crestline.Game.Tests.Scenes;
using Xunit;

namespace Crestline.Game.Tests.Replay;

/// <summary>"Watch replay" from the run-end cards: the run played back over the card in a scene of its own, and back.</summary>
public class ReplayWatchTests
{
    private const float Frame = GameLaunch.Frame;

    // The launch's first run to its end on a stage, as the window runs it; the driver's finger lifted.
    private static (SceneStage Stage, Scene Game) RunToEnd(bool endless, int seed)
    {
        var store = GameLaunch.Profile(name: "Ada", endless: endless, coins: 300);
        if (endless)
        {
            // The car that flips within minutes when its driver never lifts (the first rides the road's first laps out).
            store.SetInt(ProfileKeys.VehicleBought(ReplayRunTests.TopplingCar), 1);
            store.SetInt(ProfileKeys.SelectedVehicle, ReplayRunTests.TopplingCar);
        }
        var scene = GameLaunch.Start(store, seed: seed);
        var stage = new SceneStage(scene);
        scene.Services.Stage = stage;
        var recorder = scene.FindComponent<ReplayRecorder>();
        var driver = new ScriptedDriver(scene) { RearUpLimit = endless ? 999f : 32f, DiveLimit = 999f };
        for (int f = 0; f < 60 * 60 * 12 && recorder.LastRunReplay == null; f++)
        {
            driver.Step();
            scene.Tick(Frame);
        }
        Assert.True(recorder.LastRunReplay != null, "the run did not end");
        scene.Input.ReleaseAll();
        for (int f = 0; f < 30; f++) scene.Tick(Frame);
        return (stage, scene);
    }

    private static void Press(Scene scene, GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, $"{go.Name} is not shown");
        scene.Input.SetPointers([new PointerState(0, go.GetComponent<RectTransform>().GetScreenRect().Center)]);
        scene.Tick(Frame);
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
    }

    private static GameObject Find(Scene scene, string name) =>
        scene.FindAll(name).FirstOrDefault(o => o.ActiveInHierarchy) ?? throw new Xunit.Sdk.XunitException($"no shown '{name}'");

    public static TheoryData<bool, int, string> Cards => new()
    {
        { true, 24, "Watch Replay Button" },
        { false, 5, "Level Over Watch Replay Button" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_plays_the_run_back_over_itself_and_takes_it_up_again_unchanged(bool endless, int seed, string button)
    {
        var (stage, game) = RunToEnd(endless, seed);
        var recorder = game.FindComponent<ReplayRecorder>();
        var recorded = recorder.LastRunReplay;
        var prefs = game.Services.Preferences;
        int coins = prefs.GetInt(ProfileKeys.Coins), best = prefs.GetInt(ProfileKeys.PersonalBest);
        var kept = recorder.Kept.Best(recorded.Mode, recorded.Level);
        int gameFrames = game.Time.FrameCount;

        // What stands over the card first: the bonus offer of a won level, the day's challenges at a run end.
        var offer = game.FindAll("Offer Close Button").FirstOrDefault(o => o.ActiveInHierarchy)
            ?? (game.Find(Crestline.Game.Content.Scenes.DailyChallengePanel.Name) is { ActiveInHierarchy: true } daily
                ? daily.Transform.FindDeep("Close Button")?.GameObject : null);
        if (offer != null) Press(game, offer);
        Press(game, Find(game, button));
        Assert.False(ReferenceEquals(stage.Current, game), "the replay did not open");
        Assert.True(stage.CanGoBack);
        var watched = stage.Current;
        var playback = watched.FindComponent<ReplayRecorder>();
        Assert.True(playback.Playing);
        Assert.Same(recorded, playback.PlaybackReplay);
        Assert.Contains(watched.FindAll("Marker Text"), o => o.ActiveInHierarchy);

        // The played-back run, to its end: the same run to the last bit, and then the way back.
        var watch = watched.FindComponent<ReplayWatch>();
        for (int f = 0; f < (recorded.StepCount + 600) * 60 / 50 && !watch.Over; f++) watched.Tick(Frame);
        Assert.Equal(recorded.Outcome, playback.PlaybackOutcome);
        watched.Tick(Frame);
        Assert.True(watch.overPanel.ActiveInHierarchy, "the replay's end is not shown");
        game.Tick(0f);
        Press(watched, Find(watched, "Replay Over Back Button"));
        Assert.Same(game, stage.Current);
        Assert.False(stage.CanGoBack);

        // The card waited as it was; nothing of the player's moved.
        Assert.Equal(gameFrames + (offer != null ? 2 : 0) + 2 + 1, game.Time.FrameCount);
        Assert.Equal(coins, prefs.GetInt(ProfileKeys.Coins));
        Assert.Equal(best, prefs.GetInt(ProfileKeys.PersonalBest));
        Assert.Same(kept, recorder.Kept.Best(recorded.Mode, recorded.Level));
        Assert.True(Find(game, button).ActiveInHierarchy);
        Assert.Equal(0, watched.Log.ErrorCount);
    }

    [Fact]
    public void Escape_leaves_a_replay_before_its_end()
    {
        var (stage, game) = RunToEnd(true, 24);
        Assert.True(game.FindComponent<ReplayRecorder>().Watch());
        var watched = stage.Current;
        for (int f = 0; f < 120; f++) watched.Tick(Frame);
        watched.Input.AddCommand(MenuCommand.Back);
        watched.Tick(Frame);
        Assert.Same(game, stage.Current);
    }

    [Fact]
    public void Without_a_window_or_a_replay_there_is_nothing_to_watch()
    {
        // Headless: no stage, so the card offers no replay and asking for one says why.
        var (_, replay) = ReplayRunTests.Record(true, 24);
        var headless = GameLaunch.Start(GameLaunch.Profile(name: "Ada"), seed: 24);
        Assert.False(headless.FindComponent<ReplayRecorder>().CanWatch);
        Assert.False(headless.FindComponent<ReplayRecorder>().Watch());
        Assert.NotNull(replay);
    }
}
