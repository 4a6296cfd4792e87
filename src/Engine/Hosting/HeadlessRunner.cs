using System.Diagnostics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Hosting;

/// <summary>
/// Drives a scene without a window: frame after frame at a fixed delta, so a run is exactly
/// repeatable with a seeded random source. The desktop host's <c>--headless</c> mode, scene
/// tests and benchmarks use it. Optional callbacks run before and after each frame (to set
/// touches, to assert, to measure); either may call <see cref="RequestStop"/>.
/// </summary>
public sealed class HeadlessRunner
{
    /// <summary>The delta of a 60 frames a second run.</summary>
    public const float DefaultDelta = 1f / 60f;

    private bool _stopRequested;

    /// <param name="scene">The scene to drive; its touches and screen size are left to the callbacks.</param>
    /// <param name="delta">Real seconds each frame stands for; finite and above zero.</param>
    public HeadlessRunner(Scene scene, float delta = DefaultDelta)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        if (!(delta > 0) || !float.IsFinite(delta)) throw new ArgumentOutOfRangeException(nameof(delta), delta, "A headless frame needs a finite delta above zero.");
        Delta = delta;
    }

    public Scene Scene { get; }

    /// <summary>Real seconds handed to <see cref="Scene.Tick"/> each frame.</summary>
    public float Delta { get; }

    /// <summary>Runs before each frame with the scene and the frame's index in this run (from 0): set touches here.</summary>
    public Action<Scene, int>? BeforeFrame { get; set; }

    /// <summary>Runs after each frame with the scene and the frame's index in this run (from 0).</summary>
    public Action<Scene, int>? AfterFrame { get; set; }

    /// <summary>Frames run by this runner so far, over every call of <see cref="Run"/>.</summary>
    public long TotalFrames { get; private set; }

    /// <summary>Ends the current <see cref="Run"/> once the frame in progress is done.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs up to <paramref name="frames"/> frames (fewer when a callback asks to stop).</summary>
    public HeadlessRunResult Run(int frames)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "Frame count cannot be negative.");
        if (Scene.IsBuilding) throw new InvalidOperationException("The scene is still being built; finish the batch before running frames.");
        _stopRequested = false;
        double gameStart = Scene.Time.TimeExact;
        long wallStart = Stopwatch.GetTimestamp();
        int done = 0;
        while (done < frames && !_stopRequested)
        {
            BeforeFrame?.Invoke(Scene, done);
            Scene.Tick(Delta);
            AfterFrame?.Invoke(Scene, done);
            done++;
            TotalFrames++;
        }
        return new HeadlessRunResult(done, Scene.Time.TimeExact - gameStart, Stopwatch.GetElapsedTime(wallStart).TotalSeconds);
    }
}
