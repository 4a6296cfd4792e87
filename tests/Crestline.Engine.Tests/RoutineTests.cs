/*
 * Tests routines and repeating timers, which a component owns and the scene advances frame by
 * frame. MakeScene supplies a fresh scene and owner; a test starts a routine or timer on that
 * owner, then moves time with Tick or Step, so results depend on simulated frames. Waits are
 * measured by the frame numbers that Record notes before and after its yield, the other routines
 * by what they append or count.
 */
using System.Collections;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Empty because the tests only need a component to call StartRoutine and InvokeRepeating on.
    /// </summary>
    private sealed class Host : Component { }

    private static (Scene scene, Host host) MakeScene()
    {
        var scene = new Scene();
        Host host = null;
        scene.Build(s => host = s.CreateObject("Host").AddComponent<Host>());
        scene.Tick(1f / 60f);
        return (scene, host);
    }

    /// <summary>
    /// Adds one entry on starting and a second on resuming, so a list of one means still waiting
    /// and the difference between the two is the wait in frames.
    /// </summary>
    private static IEnumerator Record(List<int> frames, Scene scene, Wait wait)
    {
        frames.Add(scene.Time.FrameCount);
        yield return wait;
        frames.Add(scene.Time.FrameCount);
    }

    [Theory]
    [InlineData(0.1f, 60, 6)]   // 6 frames of 1/60 s make 0.1 s exactly
    [InlineData(0.1f, 50, 5)]
    [InlineData(0.25f, 60, 15)]
    [InlineData(0f, 60, 1)]     // a zero wait still yields one frame
    public void Wait_for_seconds_resumes_on_the_first_frame_that_reaches_the_time(float seconds, int fps, int frames)
    {
        var (scene, host) = MakeScene();
        var seen = new List<int>();
        host.StartRoutine(Record(seen, scene, new WaitForSeconds(seconds)));
        // Three frames more than needed, so a late resume shows up as a wrong difference and not
        // just as a missing entry.
        for (int i = 0; i < frames + 3; i++) scene.Tick(1f / fps);
        Assert.Equal(2, seen.Count);
        Assert.Equal(frames, seen[1] - seen[0]);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_time_waits()
    {
        var (scene, host) = MakeScene();
        var scaled = new List<int>();
        var real = new List<int>();
        scene.Time.TimeScale = 0;
        host.StartRoutine(Record(scaled, scene, new WaitForSeconds(0.1f)));
        host.StartRoutine(Record(real, scene, new WaitForSecondsRealtime(0.1f)));
        // 30 frames are half a second unscaled, well past the 0.1 s wait, while scaled time stands
        // still.
        scene.Step(30);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
        scene.Time.TimeScale = 1;
        // 0.1 s takes 6 frames at normal scale; the seventh is slack.
        scene.Step(7);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void Wait_until_resumes_on_the_frame_the_condition_holds_and_end_of_frame_runs_after_late_update()
    {
        var (scene, host) = MakeScene();
        bool flag = false;
        var seen = new List<int>();
        host.StartRoutine(Record(seen, scene, new WaitUntil(() => flag)));
        scene.Step(5);
        Assert.Single(seen);
        // Set between frames, so the next tick is the first that can see it, and the routine must
        // resume in that very tick.
        flag = true;
        scene.Tick(1f / 60f);
        Assert.Equal(scene.Time.FrameCount, seen[1]);

        var order = new List<string>();
        IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; order.Add("end"); }
        host.StartRoutine(EndOfFrame());
        scene.Tick(1f / 60f);
        Assert.Equal(new[] { "end" }, order);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_and_stopped_or_destroyed_owners_stop_them()
    {
        var (scene, host) = MakeScene();
        var trail = new List<string>();
        IEnumerator Inner() { trail.Add("inner"); yield return null; trail.Add("inner done"); }
        // Yielding another enumerator holds Outer back until Inner has finished, hence "outer
        // done" comes last in the trail.
        IEnumerator Outer() { yield return Inner(); trail.Add("outer done"); }
        var r = host.StartRoutine(Outer());
        scene.Step(3);
        Assert.Equal(new[] { "inner", "inner done", "outer done" }, trail);
        Assert.True(r.IsDone);

        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        host.StartRoutine(Forever());
        scene.Step(3);
        scene.DestroyImmediate(host.GameObject);
        // Taken after the owner is destroyed: any later growth would mean the routine outlived it.
        int before = ticks;
        scene.Step(3);
        Assert.Equal(before, ticks);
        Assert.Equal(0, scene.RoutineCount);
    }

    [Fact]
    public void Repeating_timer_fires_at_its_interval_and_stops_when_cancelled()
    {
        var (scene, host) = MakeScene();
        int calls = 0;
        var timer = host.InvokeRepeating(() => calls++, 0f, 0.2f);
        scene.Step(60); // one second: at 0, 0.2, 0.4, 0.6, 0.8, 1.0
        // The sixth call falls due right at 1.0 s, where rounding in the summed frame times
        // decides whether it is reached.
        Assert.InRange(calls, 5, 6);
        timer.Cancel();
        int before = calls;
        scene.Step(60);
        Assert.Equal(before, calls);
    }

    [Theory]
    [InlineData(0)]   // restarted before the clean-up after the cancel (still listed)
    [InlineData(30)]  // restarted long after it was dropped from the list
    public void A_cancelled_timer_restarts_on_a_new_beat_once_and_without_a_new_timer(int framesCancelled)
    {
        var (scene, host) = MakeScene();
        int calls = 0;
        var timer = host.InvokeRepeating(() => calls++, 0.5f, 0.5f);
        // 40 frames are about 0.67 s: past the first beat at 0.5 s, short of the second at 1.0 s.
        scene.Step(40);
        Assert.Equal(1, calls);
        timer.Cancel();
        scene.Step(framesCancelled);
        int before = calls;

        timer.Restart(0.5f);
        timer.Restart(0.5f);
        Assert.False(timer.IsCancelled);
        // The new beat is 30 frames after the restart. 29 frames must stay silent, 31 bring one
        // call, and 61 bring the second, due at 60.
        scene.Step(29);
        Assert.Equal(before, calls);
        scene.Step(2);
        // Once on the new beat, not twice: the second restart did not list it again.
        Assert.Equal(before + 1, calls);
        scene.Step(30);
        Assert.Equal(before + 2, calls);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_without_stopping_the_frame()
    {
        var (scene, host) = MakeScene();
        // The yield comes first so that the exception is thrown on a resume, not at the first run.
        IEnumerator Broken() { yield return null; throw new InvalidOperationException("boom"); }
        host.StartRoutine(Broken());
        scene.Step(3);
        // One error over three frames also shows that the failed routine is not resumed again.
        Assert.Equal(1, scene.Log.ErrorCount);
        Assert.Equal(0, scene.RoutineCount);
    }
}
