/*
 * Checks the ghost car that drives a kept best run and the post that marks the personal best.
 * Replays come from ReplayRunTests.Record and reach the game through Kept.Offer on the recorder.
 * The ghost takes one up as a run starts, so the offer has to come before the restart or the first
 * ticks; the tests then tick frames and inspect GhostRun.
 */
using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using Crestline.Engine.Physics;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.Replay;
using Crestline.Game.Tests.Scenes;
using Xunit;

namespace Crestline.Game.Tests.Replay;

public class GhostRunTests
{
    /// <summary>
    /// Recorded when first asked for, so tests that do not need it do not pay for the run.
    /// </summary>
    private static readonly Lazy<RunReplay> LevelOneWon = new(() =>
    {
        var (_, replay) = ReplayRunTests.Record(false, 3, rearUpLimit: 32f);
        return replay;
    });

    [Fact]
    public void A_levels_kept_best_drives_along_as_a_see_through_car_from_the_restart()
    {
        var best = LevelOneWon.Value;
        Assert.True(best.Outcome.Finished, best.Outcome.ToString());
        var scene = GameLaunch.Start(GameLaunch.Profile(name: "Tester", endless: false), seed: 9);
        var controller = scene.Find("Controller");
        var ghost = controller.GetComponent<GhostRun>();
        var levels = controller.GetComponent<LevelController>();
        Assert.Null(ghost.Racing); // nothing kept yet
        Assert.True(controller.GetComponent<ReplayRecorder>().Kept.Offer(best));

        levels.Restart();
        // Waits for the restart to end, but for at most 120 frames, so a stuck one cannot hang the
        // test.
        for (int i = 0; i < 120 && scene.FindComponent<Crestline.Game.Run.RunSession>().Restarting; i++) scene.Tick(GameLaunch.Frame);
        Assert.Same(best, ghost.Racing);
        for (int i = 0; i < 5; i++) scene.Tick(GameLaunch.Frame);
        var parts = ghost.Ghost.GetComponentsInChildren<SpriteRenderer>();
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.True(p.Color.A < 0.5f, $"{p.Name} drawn at alpha {p.Color.A}"));
        Assert.Contains(parts, p => p.Enabled && p.Sprite != null);
        // Copied as a number, since the transform itself moves on with the ghost.
        float startX = parts[0].Transform.Position.X;

        // The ghost drives the best run while the player stands still: it gets ahead.
        for (int i = 0; i < 60 * 8; i++) { scene.Input.ReleaseAll(); scene.Tick(GameLaunch.Frame); }
        Assert.True(parts[0].Transform.Position.X > startX + 5f, $"ghost at {parts[0].Transform.Position.X}, started at {startX}");
        // Passing its own start is not enough: the ghost must also be ahead of the player's car,
        // which gets no input.
        var car = controller.GetComponent<Crestline.Game.Vehicle.VehicleController>().vehicleBody.Transform.Position.X;
        Assert.True(parts[0].Transform.Position.X > car + 5f, "the ghost should have left the standing car behind");
    }

    /// <summary>
    /// The replay is recorded with seed 24, so a launch with 24 lays the same road and one with 8 a
    /// different road, on which no ghost may race.
    /// </summary>
    [Theory]
    [InlineData(24, true)]
    [InlineData(8, false)]
    public void The_endless_ghost_races_only_on_its_own_road(int launchSeed, bool races)
    {
        var best = ReplayRunTests.Record(true, 24).Replay;
        var scene = new Scene(GameLaunch.Services(GameLaunch.Profile(name: "Tester"), new DebugLog { WriteToConsole = false }, seed: launchSeed));
        // Uses the size stored in the replay, so launch and recording share the same dimensions.
        scene.Input.SetScreenSize(best.Width, best.Height);
        Crestline.Game.Content.Scenes.MainScene.Build(scene);
        // As a kept file is there before a launch: a profile in memory keeps its bests for the session only.
        scene.FindComponent<ReplayRecorder>().Kept.Offer(best);
        var driver = new ScriptedDriver(scene);
        for (int i = 0; i < 60 * 5; i++) { driver.Step(); scene.Tick(GameLaunch.Frame); }

        var ghost = scene.FindComponent<GhostRun>();
        Assert.Equal(races, ghost.Racing != null);
        if (!races) return;
        Assert.Contains(ghost.Ghost.GetComponentsInChildren<SpriteRenderer>(), p => p.Enabled && p.Transform.Position.X > 5f);
    }

    [Fact]
    public void The_personal_best_stands_as_a_post_on_the_road_at_its_distance()
    {
        var store = GameLaunch.Profile(name: "Tester");
        store.SetInt(Crestline.Game.Profile.ProfileKeys.PersonalBest, 3); // 0.03 km: about 39 units along, on ground laid at the start
        var scene = GameLaunch.Start(store, seed: 7);
        for (int i = 0; i < 30; i++) scene.Tick(GameLaunch.Frame);
        var marker = scene.FindComponent<GhostRun>().Marker;
        Assert.NotNull(marker);
        Assert.True(marker.ActiveInHierarchy);
        // Dividing hundredths of a kilometre by the factor turns the stored best back into world
        // units.
        Assert.Equal(3 / Crestline.Game.Run.RaceStats.UnitsToHundredthsKm, marker.Transform.Position.X, 3);
        // Standing on the ground: a little above it the way down is clear, a little below is ground.
        var physics = scene.Physics;
        // The ray starts one unit above this point and runs 1.2 down, so a hit means ground lies
        // at most 0.2 below the post.
        var at = new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y);
        Assert.True(physics.Raycast(at + new Vector2(0, 1f), new Vector2(0, -1), 1.2f));
        Assert.NotNull(marker.GetComponent<SpriteRenderer>().Sprite);
    }
}
