/*
 * Drives a scene through HeadlessRunner without a window and checks frame counts, game time,
 * callback order, touch input and refused arguments. Most tests get their scene from NewScene,
 * whose one recorder component writes a line per Update; the callback test writes into the same
 * list, so the order of entries shows how the runner interleaves its hooks with the scene's frame.
 */
using Crestline.Engine.Hosting;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;


namespace Crestline.Engine.Tests;

public class HeadlessRunnerTests
{
    private sealed class FrameRecorder : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update() => Seen.Add($"update {Time.FrameCount}");
    }

    /// <summary>
    /// The recorder is created inside Build and carried out through the captured local, so it is
    /// set by the time Build returns.
    /// </summary>
    private static (Scene scene, FrameRecorder recorder) NewScene()
    {
        var scene = new Scene();
        FrameRecorder rec = null;
        scene.Build(s => rec = s.CreateObject("Recorder").AddComponent<FrameRecorder>());
        return (scene, rec);
    }

    [Fact]
    public void Runs_the_frames_at_the_fixed_delta_with_fixed_steps_to_match()
    {
        var (scene, _) = NewScene();
        // No delta is passed, so the default applies: 60 frames making 1.0 game second means 1/60
        // s each.
        var result = new HeadlessRunner(scene).Run(60);

        Assert.Equal(60, result.Frames);
        Assert.Equal(60, scene.Time.FrameCount);
        Assert.Equal(1.0, result.GameSeconds, 5);
        Assert.Equal(50, scene.Time.FixedStepCount); // one second of 0.02 s steps
        Assert.True(result.WallSeconds >= 0);
        Assert.Matches(@"^Headless run: 60 frames, 1\.000 game seconds, \d+\.\d{3} wall seconds$", result.Summary());
    }

    [Fact]
    public void Game_seconds_follow_the_time_scale()
    {
        var (scene, _) = NewScene();
        scene.Time.TimeScale = 0.5f;
        // 30 frames of 1/30 s are one second, halved by the time scale to 0.5.
        Assert.Equal(0.5, new HeadlessRunner(scene, 1f / 30f).Run(30).GameSeconds, 5);
    }

    [Fact]
    public void Callbacks_run_around_each_frame_and_can_stop_the_run()
    {
        var (scene, rec) = NewScene();
        var runner = new HeadlessRunner(scene);
        // The callback index starts at 0, while Time.FrameCount already reads 1 in the first
        // Update, so "before 0" pairs with "update 1".
        runner.BeforeFrame = (s, i) => rec.Seen.Add($"before {i}");
        runner.AfterFrame = (s, i) =>
        {
            rec.Seen.Add($"after {i}");
            // A stop asked for after frame index 2 still counts that frame, so the result is 3
            // frames out of 100.
            if (i == 2) runner.RequestStop();
        };

        var result = runner.Run(100);

        Assert.Equal(3, result.Frames);
        Assert.Equal(new[] { "before 0", "update 1", "after 0", "before 1", "update 2", "after 1", "before 2", "update 3", "after 2" }, rec.Seen);
        // A later run starts afresh; the total keeps counting.
        runner.AfterFrame = null;
        Assert.Equal(4, runner.Run(4).Frames);
        Assert.Equal(7, runner.TotalFrames);
    }

    [Fact]
    public void Touches_set_before_a_frame_are_seen_by_it()
    {
        var (scene, _) = NewScene();
        // One pointer is down in frames 0 and 1 and gone from frame 2, which reports Ended once;
        // frame 3 has no touch and adds nothing.
        var runner = new HeadlessRunner(scene)
        {
            BeforeFrame = (s, i) => s.Input.SetPointers(i < 2 ? new[] { new PointerState(0, new System.Numerics.Vector2(5, 5)) } : Array.Empty<PointerState>()),
        };
        var phases = new List<TouchPhase>();
        runner.AfterFrame = (s, i) => { for (int t = 0; t < s.Input.TouchCount; t++) phases.Add(s.Input.GetTouch(t).Phase); };
        runner.Run(4);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended }, phases);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Refuses_a_delta_that_is_not_a_positive_finite_number(float delta)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessRunner(new Scene(), delta));
    }

    [Fact]
    public void Refuses_a_negative_frame_count_and_a_scene_still_being_built()
    {
        var scene = new Scene();
        var runner = new HeadlessRunner(scene);
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Run(-1));
        // The open batch is checked when Run is called, not when the runner is made. Once the
        // batch ends the same runner works, and zero frames is a valid request.
        scene.BeginBatch();
        Assert.Throws<InvalidOperationException>(() => runner.Run(1));
        scene.EndBatch();
        Assert.Equal(0, runner.Run(0).Frames);
    }
}
