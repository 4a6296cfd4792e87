/*
 * Builds the whole main scene on in-memory preferences and a fixed clock, runs one frame, and
 * checks that the leaderboard, the high score client and the race statistics refer to the same
 * instances. The scene must be built before the tick and the lookups.
 */
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Services;

public class ScoresInMainSceneTests
{
    [Fact]
    public void The_leaderboard_sits_on_the_in_game_display_and_the_high_score_client_feeds_it()
    {
        var log = new DebugLog { WriteToConsole = false };
        var scene = new Scene(new EngineServices
        {
            Log = log,
            Preferences = PreferenceStore.InMemory(log),
            Clock = new FixedClock(new DateTime(2024, 5, 14, 9, 30, 0, DateTimeKind.Local)),
        });
        scene.Input.SetScreenSize(1920, 1080);
        MainScene.Build(scene);
        scene.Tick(1f / 60f);

        var board = scene.Find("In Game UI").GetComponent<Leaderboard>();
        var client = scene.Find("Controller").GetComponent<SQL_Highscore>();
        Assert.NotNull(board);
        Assert.Same(board, client.Board);
        Assert.Same(scene.Find("Controller").GetComponent<RaceStats>(), board.RaceStats);
        Assert.Equal(new[] { "97", "98", "99", "100" }, board.rank.Select(l => l.Text));
        // Index 3 is the row ranked 100, so the player starts just below the 99 results a full
        // table can hold.
        Assert.Equal("You", board.username[3].Text);
        Assert.Equal(0, log.ErrorCount);
    }
}
