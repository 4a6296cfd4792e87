using Crestline.Engine.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Run;
using Crestline.Game.Tests.Scenes;

namespace Crestline.Game.Tests.Run;

/// <summary>
/// The run session in the real main scene: when a run begins, steps, ends and begins again, and
/// that the one restart and the mode switch share their fades without undoing each other.
/// </summary>
public class RunSessionTests
{
    private const float Frame = GameLaunch.Frame;

    private sealed record Game(Scene Scene, RunSession Run, GameModeSetter Modes, PauseMenu Pause, GameOver RunEnd)
    {
        public static Game Launch(bool endless = true)
        {
            var scene = GameLaunch.Start(GameLaunch.Profile(name: "Ana", endless: endless), seed: 3);
            var c = scene.Find("Controller");
            return new Game(scene, c.GetComponent<RunSession>(), c.GetComponent<GameModeSetter>(), c.GetComponent<PauseMenu>(), c.GetComponent<GameOver>());
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Scene.Tick(Frame);
        }
    }

    [Fact]
    public void A_run_begins_at_the_launch_steps_while_it_is_driven_ends_once_and_begins_again_after_a_restart()
    {
        var g = Game.Launch();
        var started = new List<(int begun, RunMode mode)>();
        var ended = new List<RunResult>();
        int steps = 0;
        g.Run.Started += r => started.Add((r.Begun, r.Mode));
        g.Run.Ended += ended.Add;
        g.Run.FixedStep += (_, dt) => { steps++; Assert.Equal(0.02f, dt); };

        Assert.Equal((1, RunMode.Endless, true), (g.Run.Begun, g.Run.Mode, g.Run.IsLive));
        g.Frames(30);
        Assert.InRange(steps, 20, 30); // half a second of fixed steps of 0.02 s

        var result = g.Run.End(RunOutcome.Wrecked);
        Assert.NotNull(result);
        Assert.Same(result, Assert.Single(ended));
        Assert.True(g.RunEnd.InGameOver);
        // A second end of the same run (a second wreck report) changes nothing.
        Assert.Null(g.Run.End(RunOutcome.Wrecked));
        Assert.Single(ended);
        int stepsAtEnd = steps;
        g.Frames(10);
        Assert.Equal(stepsAtEnd, steps);

        int plays = g.Run.Plays;
        g.RunEnd.Restart();
        for (int i = 0; i < 300 && g.Run.Restarting; i++) g.Frames(1);
        Assert.False(g.Run.Restarting);
        Assert.Equal((2, RunMode.Endless), Assert.Single(started));
        Assert.Equal(plays + 1, g.Run.Plays);
        Assert.True(g.Run.IsLive && !g.Run.IsOver && g.Run.CanContinue);
        Assert.Equal(0, g.Scene.Log.ErrorCount);
    }

    [Fact]
    public void A_run_given_up_by_a_restart_is_not_ended_while_it_is_torn_down()
    {
        var g = Game.Launch();
        g.Frames(30);
        int ends = 0;
        g.Run.Ended += _ => ends++;
        g.RunEnd.Restart();
        Assert.False(g.Run.IsLive);
        // The wreck of the old car at rest during the fade is not a run end: nothing is paid or shown.
        Assert.Null(g.Run.End(RunOutcome.Wrecked));
        for (int i = 0; i < 300 && g.Run.Restarting; i++) g.Frames(1);
        Assert.Equal(0, ends);
        Assert.False(g.RunEnd.InGameOver);
        Assert.True(g.Run.IsLive);
    }

    [Fact]
    public void The_endless_road_left_for_a_level_does_not_let_presses_through_a_later_restarts_fade()
    {
        // Switch to the levels and pause at once: the endless road's clean-up, which waits a tenth of a
        // second of game time, is still due when the level is restarted from the pause card.
        var g = Game.Launch();
        g.Frames(30);
        g.Modes.ChangeMode();
        g.Frames(1);
        g.Pause.Pause();
        Assert.True(g.Pause.IsPaused);
        g.Frames(30);
        g.Pause.Restart();
        Assert.True(g.Run.FadingToBlack);

        var overlay = g.Run.BlackOverlay;
        int dark = 0;
        for (; dark < 60 && g.Run.FadingToBlack; dark++)
        {
            Assert.True(overlay.BlocksRaycasts, $"the overlay let presses through {dark} frames into the fade, at alpha {overlay.Alpha}");
            g.Frames(1);
        }
        Assert.InRange(dark, 15, 25);
        for (int i = 0; i < 300 && (g.Run.Restarting || g.Run.FadingFromBlack); i++) g.Frames(1);
        Assert.False(overlay.BlocksRaycasts);
        Assert.Equal(0f, overlay.Alpha);
        Assert.Equal((RunMode.Challenge, true), (g.Run.Mode, g.Run.IsLive));
        Assert.Equal(0, g.Scene.Log.ErrorCount);
    }
}
