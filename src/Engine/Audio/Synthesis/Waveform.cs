namespace Crestline.Engine.Audio.Synthesis;

/// <summary>The shape of an <see cref="Oscillator"/>'s wave.</summary>
public enum Waveform
{
    Sine,
    /// <summary>Odd harmonics falling as 1/n²: soft and hollow.</summary>
    Triangle,
    /// <summary>Rising ramp, every harmonic at 1/n: bright and buzzy, the base of the engine tones.</summary>
    Saw,
    /// <summary>Two-level wave of adjustable width; 0.5 is a square (odd harmonics only).</summary>
    Pulse,
}
