using Crestline.Engine.Audio;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Sound;

/// <summary>One vehicle's engine: the idle loop and the eight band loops, made by <see cref="EngineAudio"/>.</summary>
public sealed class EngineSounds
{
    internal EngineSounds(VehicleBlueprint blueprint, AudioClip idle, AudioClip[] loops, float idleHz, float[] loopHz)
    {
        Blueprint = blueprint;
        Idle = idle;
        Loops = loops;
        IdleHz = idleHz;
        _loopHz = loopHz;
    }

    private readonly float[] _loopHz;

    /// <summary>The table entry the engine was made from.</summary>
    public VehicleBlueprint Blueprint { get; }

    /// <summary>The low, lumpy burble heard below 10 km/h.</summary>
    public AudioClip Idle { get; }

    /// <summary>The engine loops, one per speed band; each loops seamlessly.</summary>
    public IReadOnlyList<AudioClip> Loops { get; }

    /// <summary>The idle loop's fundamental in Hz.</summary>
    public float IdleHz { get; }

    /// <summary>Each engine loop's fundamental in Hz at pitch 1 (they rise band by band).</summary>
    public ReadOnlySpan<float> LoopHz => _loopHz;
}
