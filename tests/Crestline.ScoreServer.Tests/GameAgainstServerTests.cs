using System.Diagnostics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;
using Crestline.Game.Vehicle;

namespace Crestline.ScoreServer.Tests;

/// <summary>
/// The game, headless with the scripted driver, against the real score service on a loopback
/// port: the endless run ends through the damage model, the score goes out, and the service's
/// table comes back into the leaderboard.
/// </summary>
public class GameAgainstServerTests
{
    /// <summary>
    /// Game time per tick is fixed, so 600 driven frames are ten seconds of play however fast the
    /// machine runs them.
    /// </summary>
    private const float Frame = 1f / 60f;

    internal sealed class Game
    {
        public Scene Scene;
        public GameOver GameOver;
        public SQL_Highscore Client;
        public Leaderboard Board;
        public RaceStats Stats;
        public ScriptedDriver Driver;
        public DebugLog Log => Scene.Log;

        public static Game Start(Uri server, string key, string name, int seed = 7, int vehicle = 0)
        {
            var log = new DebugLog { WriteToConsole = false };
            var store = PreferenceStore.InMemory(log);
            store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
            store.SetInt(ProfileKeys.ModeIsEndless, 1);
            store.SetString(ProfileKeys.Username, name);
            if (vehicle != 0)
            {
                store.SetInt(ProfileKeys.VehicleBought(vehicle), 1);
                store.SetInt(ProfileKeys.SelectedVehicle, vehicle);
            }
            var scene = new Scene(new EngineServices
            {
                Log = log,
                Preferences = store,
                Web = new WebClient(log),
                Clock = new FixedClock(new DateTime(2024, 5, 14, 9, 30, 0, DateTimeKind.Local)),
                Random = new RandomSource(seed),
                AppVersion = "1.6.0",
            });
            scene.Input.SetScreenSize(1920, 1080);
            MainScene.Build(scene);
            var controller = scene.Find("Controller");
            var game = new Game
            {
                Scene = scene,
                GameOver = controller.GetComponent<GameOver>(),
                Client = controller.GetComponent<SQL_Highscore>(),
                Stats = controller.GetComponent<RaceStats>(),
                Board = scene.Find("In Game UI").GetComponent<Leaderboard>(),
                Driver = new ScriptedDriver(scene),
            };
            // Before the first frame, when the client fetches the table.
            game.Client.ApplySettings(new ScoreServiceSettings(server.ToString(), key));
            return game;
        }

        /// <summary>Where the car's body is along the road, in world units.</summary>
        public float CarX => Scene.Find("Controller").GetComponent<VehicleController>().vehicleBody.Transform.Position.X;

        /// <summary>Runs frames (at most <paramref name="limit"/> of real time) until <paramref name="done"/> holds.</summary>
        public void RunUntil(Func<bool> done, bool drive = false, double limit = 20)
        {
            // The limit counts real seconds and not game time, since the wait is often for the
            // network. The condition is tested before each frame, so no frame runs if it holds
            // already.
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(clock.Elapsed.TotalSeconds < limit, "The game did not get there in time.");
                if (drive) Driver.Drive();
                else Scene.Input.ReleaseAll();
                Scene.Tick(Frame);
                // Real time has to pass for a reply to arrive; without the pause the loop would
                // race through many frames of game time per request.
                if (Client.RequestsInFlight > 0) Thread.Sleep(1);
            }
        }

        /// <summary>
        /// Runs a set number of frames with the scripted driver at the controls and, unlike
        /// RunUntil, has no time limit and does not wait for requests.
        /// </summary>
        public void Drive(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Driver.Drive();
                Scene.Tick(Frame);
            }
        }

        /// <summary>Wrecks the car where it is; the run ends once it has come to rest.</summary>
        public void WreckAndWaitForTheEnd()
        {
            var body = Scene.Find("Controller").GetComponent<VehicleController>().vehicleBody.GetComponent<Damage>();
            body.frontDamage = 100f;
            RunUntil(() => GameOver.InGameOver);
        }
    }

    [Fact]
    public async Task A_run_that_ends_is_posted_and_comes_back_in_the_next_fetch()
    {
        await using var server = await ScoreServerHost.StartAsync();
        var game = Game.Start(server.BaseAddress, ScoreServerHost.Key, "Dune Rider");
        game.RunUntil(() => game.Client.RequestsInFlight == 0 && game.Scene.Time.FrameCount > 2);

        game.Drive(600);
        game.WreckAndWaitForTheEnd();
        int distance = game.Stats.Distance;
        Assert.True(distance > 0, "The scripted driver should have covered some ground.");
        game.RunUntil(() => game.Client.RequestsInFlight == 0);
        Assert.Contains($"Score sent: Dune Rider : {distance}", game.Log.Lines);
        Assert.Contains($"Dune Rider\n{distance}\n", await server.DisplayAsync());

        // The restart fetches the table again: the run is in the game's leaderboard now.
        game.GameOver.Restart();
        game.RunUntil(() => !game.GameOver.Session.Restarting && game.Client.RequestsInFlight == 0);
        Assert.True(game.Board.loadedOnline);
        int at = Array.IndexOf(game.Board.usernameList, "Dune Rider");
        Assert.True(at >= 0, "The posted run should be in the fetched table.");
        Assert.Equal(distance, game.Board.distList[at]);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public async Task A_post_signed_with_the_wrong_key_is_refused_and_not_stored()
    {
        await using var server = await ScoreServerHost.StartAsync();
        var game = Game.Start(server.BaseAddress, "wrongwrongwrongwrong", "Sand Shark");
        game.RunUntil(() => game.Client.RequestsInFlight == 0 && game.Scene.Time.FrameCount > 2);
        game.Drive(300);
        game.WreckAndWaitForTheEnd();
        game.RunUntil(() => game.Client.RequestsInFlight == 0);

        Assert.Contains(game.Log.Lines, l => l.Contains("v2/addscore failed: The server answered HTTP 403"));
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("Score sent"));
        Assert.DoesNotContain("Sand Shark", await server.DisplayAsync());
    }

    [Fact]
    public async Task The_server_stopping_mid_run_costs_the_game_one_log_line()
    {
        var server = await ScoreServerHost.StartAsync();
        (await server.PostAsync("Old Timer", "4200")).EnsureSuccessStatusCode();
        var game = Game.Start(server.BaseAddress, ScoreServerHost.Key, "Mesa Kid");
        game.RunUntil(() => game.Client.RequestsInFlight == 0 && game.Scene.Time.FrameCount > 2);
        Assert.True(game.Board.loadedOnline);
        game.Drive(300);
        await server.DisposeAsync();

        game.Log.Clear();
        game.Drive(300);
        game.WreckAndWaitForTheEnd();
        game.RunUntil(() => game.Client.RequestsInFlight == 0);
        var lines = game.Log.Lines.Where(l => l.StartsWith("Web ") || l.StartsWith("Score")).ToList();
        Assert.Single(lines);
        Assert.Contains("v2/addscore failed", lines[0]);
        Assert.Equal(0, game.Log.ErrorCount);

        // And the game plays on: a restart brings a fresh run on the table it had.
        game.GameOver.Restart();
        game.RunUntil(() => !game.GameOver.Session.Restarting);
        game.Drive(120);
        Assert.False(game.GameOver.InGameOver);
        Assert.True(game.Board.loadedOnline);
    }
}

/// <summary>The game's own posts with its run's replay, against the real service.</summary>
[Collection(ReplayVerificationCollection.Name)]
public class GameVerifiedScoreTests
{
    [Fact]
    public async Task A_run_that_wrecks_by_itself_is_posted_with_its_replay_and_stored_verified()
    {
        await using var server = await ScoreServerHost.StartAsync();
        // In the second car: never lifting for it as it rears, the driver flips it within minutes of game time.
        var game = GameAgainstServerTests.Game.Start(server.BaseAddress, ScoreServerHost.Key, "Dust Devil", seed: 24, vehicle: 1);
        game.Driver.RearUpLimit = 999f;
        game.Driver.DiveLimit = 999f;
        // The post waits while the service drives the run again; a busy machine takes a while.
        game.Scene.Services.Web.Timeout = TimeSpan.FromSeconds(90);
        for (int frame = 0; frame < 60 * 60 * 12 && !game.GameOver.InGameOver; frame++) game.Drive(1);
        Assert.True(game.GameOver.InGameOver, "the reckless driver should have worn the car out");
        int distance = game.Stats.Distance;
        game.RunUntil(() => game.Client.RequestsInFlight == 0, limit: 120);

        Assert.Contains($"Score sent: Dust Devil : {distance}", game.Log.Lines);
        Assert.Contains($"Dust Devil\n{distance}\nverified\n", await server.Client.GetStringAsync(ScoreServerApp.MarkedTablePath));

        // The restart fetches the table again: the game's own board marks the result verified.
        game.GameOver.Restart();
        game.RunUntil(() => !game.GameOver.Session.Restarting && game.Client.RequestsInFlight == 0, limit: 60);
        int at = Array.IndexOf(game.Board.usernameList, "Dust Devil");
        Assert.True(at >= 0, "The posted run should be in the fetched table.");
        Assert.True(game.Board.verifiedList[at], "The board should mark the verified result.");
    }

    [Fact]
    public async Task A_run_whose_replay_does_not_verify_is_sent_again_without_it()
    {
        await using var server = await ScoreServerHost.StartAsync();
        var game = GameAgainstServerTests.Game.Start(server.BaseAddress, ScoreServerHost.Key, "Rock Hopper");
        game.RunUntil(() => game.Client.RequestsInFlight == 0 && game.Scene.Time.FrameCount > 2);
        game.Drive(300);
        // Worn out by hand, not by the road: driven again, the replay never wrecks.
        game.WreckAndWaitForTheEnd();
        int distance = game.Stats.Distance;
        game.RunUntil(() => game.Client.RequestsInFlight == 0, limit: 30);

        Assert.Contains(game.Log.Lines, l => l.Contains("replay was not verified"));
        Assert.Contains($"Score sent: Rock Hopper : {distance}", game.Log.Lines);
        Assert.Contains($"Rock Hopper\n{distance}\n-\n", await server.Client.GetStringAsync(ScoreServerApp.MarkedTablePath));
    }
}
