namespace Crestline.Engine.Timing;

/// <summary>
/// Frame and fixed-step time of one scene. Scaled values follow <see cref="TimeScale"/>;
/// unscaled ones follow the real (or, headless, the driven) clock. Inside a fixed step
/// <see cref="DeltaTime"/> returns <see cref="FixedDeltaTime"/>, so code reads one delta wherever it runs.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;
    private float _frameDelta;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time in one physics step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set { if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value)); _fixedDeltaTime = value; }
    }

    /// <summary>Game-time multiplier; 0 pauses physics and scaled waits while frames go on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set { if (value < 0 || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite value of 0 or more."); _timeScale = value; }
    }

    /// <summary>The longest real delta one frame may take; longer frames are clipped (so physics catches up in bounded steps).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds of this frame, or the fixed step inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame (clipped by <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A smoothed scaled delta (an exponential average), for displays.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene's first frame; at a fixed step, the fixed-step clock.</summary>
    public float TimeSinceStart => (float)(InFixedStep ? FixedTimeExact : TimeExact);

    /// <summary>Unscaled seconds since the scene's first frame.</summary>
    public float RealtimeSinceStartup => (float)RealtimeExact;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while fixed updates, the physics step and contact callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The frame rate the game asks the host for; 0 or less means as fast as the host likes.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double TimeExact;
    internal double FixedTimeExact;
    internal double RealtimeExact;
    internal double Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || !float.IsFinite(realDelta)) realDelta = 0;
        float clipped = MathF.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = clipped;
        _frameDelta = clipped * _timeScale;
        TimeExact += _frameDelta;
        RealtimeExact += clipped;
        Accumulator += _frameDelta;
        SmoothDeltaTime = FrameCount == 1 ? _frameDelta : SmoothDeltaTime + (_frameDelta - SmoothDeltaTime) * 0.2f;
    }

    /// <summary>True when another fixed step is due; a tiny tolerance keeps float deltas from dropping a step.</summary>
    internal bool FixedStepDue => Accumulator >= _fixedDeltaTime - 1e-7;

    internal void AdvanceFixedStep()
    {
        Accumulator -= _fixedDeltaTime;
        if (Accumulator < 0) Accumulator = 0;
        FixedTimeExact += _fixedDeltaTime;
        FixedStepCount++;
    }
}
