namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release: the level of a note that is held for a gate time and then
/// let go. Attack rises in a straight line; decay and release fall on an exponential-style curve
/// that still lands exactly on its target at the end of its stage. Times in seconds; sustain is
/// a level from 0 to 1. Letting go during attack or decay releases from wherever the level is.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    private const float Curve = 5f;

    /// <summary>The level <paramref name="t"/> seconds in, for a note held <paramref name="gateSeconds"/>.</summary>
    public float LevelAt(float t, float gateSeconds)
    {
        Validate();
        return Level(t, gateSeconds);
    }

    private float Level(float t, float gateSeconds)
    {
        if (t < 0) return 0;
        if (t < gateSeconds) return Held(t);
        float start = Held(gateSeconds);
        float r = t - gateSeconds;
        if (Release <= 0 || r >= Release) return 0;
        return start * Fall(r / Release);
    }

    /// <summary>Total length in seconds: the gate plus the release.</summary>
    public float Length(float gateSeconds) => MathF.Max(0, gateSeconds) + Release;

    /// <summary>Writes the envelope from its start, one level per sample, into <paramref name="dst"/>.</summary>
    public void Render(Span<float> dst, float gateSeconds, int sampleRate = Synth.SampleRate)
    {
        Validate();
        Synth.CheckRate(sampleRate);
        float dt = 1f / sampleRate;
        for (int i = 0; i < dst.Length; i++) dst[i] = Level(i * dt, gateSeconds);
    }

    /// <summary>Multiplies <paramref name="samples"/> by the envelope, from its start.</summary>
    public void Apply(Span<float> samples, float gateSeconds, int sampleRate = Synth.SampleRate)
    {
        Validate();
        Synth.CheckRate(sampleRate);
        float dt = 1f / sampleRate;
        for (int i = 0; i < samples.Length; i++) samples[i] *= Level(i * dt, gateSeconds);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return Sustain + (1 - Sustain) * Fall(t / Decay);
        return Sustain;
    }

    // 1 at x = 0 down to exactly 0 at x = 1, steep first like a natural decay.
    private static float Fall(float x) => (MathF.Exp(-Curve * x) - MathF.Exp(-Curve)) / (1 - MathF.Exp(-Curve));

    private void Validate()
    {
        if (!(Attack >= 0) || !(Decay >= 0) || !(Release >= 0) || !float.IsFinite(Attack + Decay + Release))
            throw new ArgumentOutOfRangeException(nameof(Attack), $"ADSR times must be finite and not negative, got {Attack}, {Decay}, {Release}.");
        if (!(Sustain >= 0) || Sustain > 1) throw new ArgumentOutOfRangeException(nameof(Sustain), $"Sustain must be a level from 0 to 1, got {Sustain}.");
    }
}
