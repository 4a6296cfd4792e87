/*
 * Plays the level campaign in the real game scene, frame by frame: building a level, reaching the
 * flag, wrecking the car, restarting, pausing and moving on. The nested Game class creates the
 * scene at a chosen level and exposes the LevelController, whose session holds the coins, plays
 * and fade that the tests read. Actions that work through physics or fades need frames run before
 * their effects are checked, while the soft reset is checked without running one.
 */
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Game.Content.Levels;
using Crestline.Game.Flow;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Levels;

public class LevelCampaignTests
{
    private const float Frame = 1f / 60f;

    private sealed class Game
    {
        public Game(int level)
        {
            Services = EngineServices.CreateDefault(5);
            Scene = CrestlineGame.CreateScene(Services, new GameSetup { StartLevel = level });
            // Two frames are run before the controller is looked up, so tests begin with the
            // starting level already built.
            Tick(2);
            Campaign = Scene.Find("Controller").GetComponent<LevelController>();
        }

        public EngineServices Services { get; }
        public Scene Scene { get; }
        public LevelController Campaign { get; }
        public DebugLog Log => Services.Log;
        /// <summary>
        /// Looked up afresh on each read, because a restart destroys the vehicle and puts another
        /// in its place; a stored reference would go stale.
        /// </summary>
        public Damage Damage => Campaign.Vehicles.selectedVehicle.Transform.Find("Body").GameObject.GetComponent<Damage>();

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Scene.Tick(Frame);
        }

        /// <summary>Frames until <paramref name="done"/>, at most <paramref name="limit"/>; fails past it.</summary>
        public void TickUntil(Func<bool> done, int limit = 300)
        {
            // The condition is checked before each frame, so one that already holds costs no
            // frames, and the limit stops a stuck fade from hanging the test.
            for (int i = 0; i < limit; i++) { if (done()) return; Tick(); }
            Assert.Fail("the condition never came true");
        }

        /// <summary>A free part of the vehicle's name, floating where it is put (inside the flag, say).</summary>
        public void Part(string name, Vector2 at)
        {
            Scene.Build(s =>
            {
                var go = s.CreateObject(name);
                go.Transform.Position = new Vector3(at, 0);
                // Without gravity the part stays where it was put instead of falling away from the
                // flag before the contact is noticed.
                go.AddComponent<Rigidbody2D>().GravityScale = 0f;
                go.AddComponent<CircleCollider2D>().Radius = 0.3f;
            });
        }

        public Vector2 FlagAt
        {
            get
            {
                var flag = Campaign.levelData.GetComponentInChildren<EndFlagHitDetection>();
                var p = flag.Transform.Position;
                // One unit above the flag's own position, the point where the tests place a part
                // to touch it.
                return new Vector2(p.X, p.Y + 1f);
            }
        }
    }

    [Theory]
    [InlineData(1, "Desert", "LEVEL - 01")]
    [InlineData(7, "Snow", "LEVEL - 07")]
    [InlineData(13, "Dirt", "LEVEL - 13")]
    [InlineData(19, "Gravel", "LEVEL - 19")]
    [InlineData(25, "Asphalt", "LEVEL - 25")]
    [InlineData(36, "Dirt", "LEVEL - 36")]
    public void A_level_is_built_from_its_template_with_its_stage_backgrounds_and_caption(int level, string ground, string caption)
    {
        var game = new Game(level);

        Assert.Equal("Level " + level.ToString("00"), game.Campaign.levelData.Name);
        Assert.Equal(ground, game.Campaign.Backdrop.currentArea.Key);
        Assert.Equal(caption, game.Campaign.uiLevelNumber.Text);
        Assert.Contains("Loading level " + level, game.Log.Lines);
        // Level 7 asks for a store review every time it is built.
        Assert.Equal(level == 7, game.Log.Contains("LevelController: asking for a store review"));
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Theory]
    [InlineData("FrontWheel")]
    [InlineData("RearWheel")]
    [InlineData("Body")]
    public void Any_part_of_the_vehicle_at_the_flag_wins_once_and_a_second_touch_does_nothing(string part)
    {
        var game = new Game(2);
        game.Part(part, game.FlagAt);
        game.Tick(3);
        // A second part under another name arrives after the win; the log count below shows that
        // it does not complete the level again.
        game.Part("Front", game.FlagAt + new Vector2(0, 0.5f));
        game.Tick(3);

        Assert.True(game.Campaign.InLevelOver);
        Assert.True(game.Campaign.isWin);
        Assert.False(game.Campaign.FollowCamera.Enabled);
        Assert.Equal(1, game.Log.Count("Level Complete!"));
    }

    [Fact]
    public void Something_else_at_the_flag_does_not_finish()
    {
        var game = new Game(2);
        // Placed exactly where a vehicle part would win, so its name is the difference being
        // tested.
        game.Part("Crate", game.FlagAt);
        game.Tick(3);
        Assert.False(game.Campaign.InLevelOver);
    }

    [Fact]
    public void The_flag_reached_in_a_wrecked_car_does_nothing_and_does_not_fire_again()
    {
        var game = new Game(3);
        var flag = game.Campaign.levelData.GetComponentInChildren<EndFlagHitDetection>();
        // Wrecks the car before anything reaches the flag, so the attempt is already lost when the
        // part arrives.
        game.Damage.frontDamage = 100f;
        game.Tick(); // the level-over screen is up for the wreck
        Assert.True(game.Campaign.InLevelOver);
        game.Part("Body", game.FlagAt);
        game.Tick(3);

        // The flag still records the touch even though no win is given, which is what keeps it
        // from firing later.
        Assert.True(flag.endFlagReached);
        Assert.False(game.Campaign.isWin);
        Assert.False(game.Log.Contains("Level Complete!"));
    }

    [Theory]
    [InlineData(0f, 0f, 100f)]
    [InlineData(100f, 0f, 0f)]
    [InlineData(0f, 100f, 0f)]
    public void Wear_of_100_on_the_front_rear_or_roof_ends_the_attempt_as_a_loss(float front, float rear, float roof)
    {
        var game = new Game(4);
        // Ten quiet frames show that the level does not end by itself, so the loss below comes
        // from the wear.
        game.Tick(10);
        Assert.False(game.Campaign.InLevelOver);
        var d = game.Damage;
        (d.frontDamage, d.rearDamage, d.topDamage) = (front, rear, roof);
        game.Tick();

        Assert.True(game.Campaign.InLevelOver);
        Assert.False(game.Campaign.isWin);
    }

    [Fact]
    public void Two_restarts_in_a_row_run_one_rebuild_behind_a_frame_counted_fade()
    {
        var game = new Game(5);
        // Coins and an ended attempt are set up first, so the zero and the cleared level-over
        // state afterwards prove that the restart reset them.
        game.Campaign.Session.Collect(40);
        game.Campaign.Session.End(RunOutcome.Wrecked);
        // Taken after the attempt has ended and before the restarts, so the count must rise by
        // exactly one although Restart is called twice.
        int plays = game.Campaign.Session.Plays;
        var oldLevel = game.Campaign.levelData;
        var oldCar = game.Campaign.Vehicles.selectedVehicle;

        game.Campaign.Restart();
        game.Campaign.Restart();
        Assert.True(game.Campaign.Session.Restarting);
        game.Tick(5);
        // Five frames give 0.25, so the overlay darkens by 0.05 a frame.
        Assert.Equal(0.25f, game.Campaign.Session.BlackOverlay.Alpha, 3);
        game.TickUntil(() => !game.Campaign.Session.Restarting);

        // One line comes from the first build and one from the restart; a second rebuild would
        // make it three.
        Assert.Equal(2, game.Log.Count("Loading level 5"));
        Assert.True(oldLevel.IsDestroyed);
        Assert.True(oldCar.IsDestroyed);
        Assert.NotSame(oldCar, game.Campaign.Vehicles.selectedVehicle);
        Assert.Equal(plays + 1, game.Campaign.Session.Plays);
        Assert.Equal(0, game.Campaign.Session.CoinsCollected);
        Assert.False(game.Campaign.InLevelOver);
        Assert.False(game.Campaign.isFromLaunch);
        Assert.True(game.Campaign.FollowCamera.Enabled);
        game.TickUntil(() => !game.Campaign.Session.FadingFromBlack, 40);
        Assert.Equal(0f, game.Campaign.Session.BlackOverlay.Alpha);
    }

    [Fact]
    public void Pausing_stops_time_shows_the_pause_screen_and_mutes_the_engine_and_resuming_undoes_it()
    {
        var game = new Game(6);
        var sound = game.Campaign.Vehicles.selectedVehicle.Transform.Find("CarSound").GameObject.GetComponent<EngineSound>();

        game.Campaign.PauseGame();
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Assert.True(game.Campaign.pauseOverlay.ActiveSelf);
        Assert.True(sound.muteAll);
        // The fades count frames, so they run on while paused.
        game.Campaign.Restart();
        // Four frames at 0.05 each reach 0.2 although the time scale is 0; a fade driven by scaled
        // time would still be at 0.
        game.Tick(4);
        Assert.Equal(0.2f, game.Campaign.Session.BlackOverlay.Alpha, 3);

        game.Campaign.ResumeGame();
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.False(game.Campaign.pauseOverlay.ActiveSelf);
        Assert.False(sound.muteAll);
    }

    [Fact]
    public void Next_on_level_49_builds_level_50()
    {
        var game = new Game(49);
        game.Campaign.NextLevelButton();
        // Next goes through the same fade as a restart, so the new level can be checked once
        // Restarting has cleared.
        game.TickUntil(() => !game.Campaign.Session.Restarting);

        Assert.Equal(50, game.Campaign.currentLevel);
        Assert.Equal("Level 50", game.Campaign.levelData.Name);
        Assert.Equal("LEVEL - 50", game.Campaign.uiLevelNumber.Text);
        Assert.Equal("Asphalt", game.Campaign.Backdrop.currentArea.Key);
    }

    [Fact]
    public void A_level_out_of_range_builds_nothing_and_only_sets_the_caption()
    {
        var game = new Game(50);
        // The number is written directly to get past level 50, the last one the level select
        // offers.
        game.Campaign.currentLevel = 51;
        game.Campaign.Restart();
        game.TickUntil(() => !game.Campaign.Session.Restarting);

        // The old level is gone and nothing takes its place, so code reading levelData must allow
        // for null after such a restart.
        Assert.Null(game.Campaign.levelData);
        Assert.Equal("LEVEL - 51", game.Campaign.uiLevelNumber.Text);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void The_soft_reset_clears_the_attempt_at_once()
    {
        var game = new Game(8);
        game.Campaign.Session.Collect(30);
        game.Campaign.Session.End(RunOutcome.Wrecked);
        // Switched off by hand, so finding it on again shows that Leave restored it.
        game.Campaign.FollowCamera.Enabled = false;
        game.Campaign.Session.Leave();

        // No frame is run between Leave and these checks, so the reset has to be complete when the
        // call returns.
        Assert.False(game.Campaign.InLevelOver);
        Assert.Equal(0, game.Campaign.Session.CoinsCollected);
        Assert.True(game.Campaign.FollowCamera.Enabled);
        Assert.Equal(3.7f, game.Campaign.FollowCamera.OrthographicSize);
        Assert.Equal(new Vector2(0, -9.81f), game.Scene.Physics.Gravity);
    }

    [Fact]
    public void The_scripted_driver_collects_coins_on_the_way()
    {
        var game = new Game(1);
        var driver = new Crestline.Game.Content.Testing.ScriptedDriver(game.Scene);
        // Stops at the first coin, or after 600 frames, which is ten seconds of play. The driver
        // acts before each frame so that its input is in place when the scene ticks.
        for (int i = 0; i < 600 && game.Campaign.Session.CoinsCollected == 0; i++) { driver.Step(); game.Tick(); }
        Assert.True(game.Campaign.Session.CoinsCollected > 0);
    }
}
