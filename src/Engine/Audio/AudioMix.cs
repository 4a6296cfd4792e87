namespace Crestline.Engine.Audio;

/// <summary>
/// How loud the host plays the scene: the player's volumes (master, effects, engine; 0 to 1 as the
/// sliders show them), mute, and whether the game falls silent while its window is not in front;
/// and the game's own mix trims (linear gains) that set the buses against each other and the whole
/// against the loudness the game is mixed for. The game writes it, the host reads it every block.
/// </summary>
public sealed class AudioMix
{
    private float _master = 1f, _effects = 1f, _engine = 1f;
    private float _masterLevel = 1f, _effectsLevel = 1f, _engineLevel = 1f, _engineLoad = 1f;

    /// <summary>The player's master volume, 0 to 1.</summary>
    public float MasterVolume { get => _master; set => _master = Volume(value); }
    /// <summary>The player's volume of everything but the engine, 0 to 1.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Volume(value); }
    /// <summary>The player's engine volume, 0 to 1.</summary>
    public float EngineVolume { get => _engine; set => _engine = Volume(value); }

    /// <summary>No sound at all (the volumes are kept for when it is lifted).</summary>
    public bool Muted { get; set; }

    /// <summary>Silent while the window does not have the focus.</summary>
    public bool MuteWhenUnfocused { get; set; } = true;

    /// <summary>The game's gain on the whole mix before the limiter.</summary>
    public float MasterLevel { get => _masterLevel; set => _masterLevel = Level(value); }
    /// <summary>The game's gain on the effects bus.</summary>
    public float EffectsLevel { get => _effectsLevel; set => _effectsLevel = Level(value); }
    /// <summary>The game's gain on the engine bus.</summary>
    public float EngineLevel { get => _engineLevel; set => _engineLevel = Level(value); }

    /// <summary>How hard the engine works, 0 to 1 (1 unless set): the game turns the engine bus down while the car coasts.</summary>
    public float EngineLoad { get => _engineLoad; set => _engineLoad = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>
    /// The gain of a slider position: its square, so the middle of the slider sounds about half
    /// as loud (−12 dB) rather than hardly quieter, and 0 is silence.
    /// </summary>
    public static float SliderGain(float volume) => Volume(volume) * Volume(volume);

    /// <summary>The gain of a bus: the player's volume for it times the game's trim (and, for the engine, its load).</summary>
    public float BusGain(AudioBus bus) => bus == AudioBus.Engine ? SliderGain(_engine) * _engineLevel * _engineLoad : SliderGain(_effects) * _effectsLevel;

    /// <summary>The gain after the limiter: the master volume, or 0 when muted or (by the setting) unfocused.</summary>
    public float OutputGain(bool focused) => Muted || (!focused && MuteWhenUnfocused) ? 0f : SliderGain(_master);

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float Level(float v) => float.IsFinite(v) && v >= 0f ? MathF.Min(v, 16f) : 1f;
}
