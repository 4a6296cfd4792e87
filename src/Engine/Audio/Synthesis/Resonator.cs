namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// A bank of ringing modes, each a two-pole resonator with its own pitch, decay and level. Give
/// it inharmonic pitches (say 1 : 2.76 : 5.4 : 8.9) and strike it with a short noise burst for a
/// metallic clang; harmonic pitches give a bell or a chime. Each mode peaks at its level for a
/// steady tone at its pitch.
/// </summary>
public sealed class Resonator
{
    private readonly List<Mode> _modes = new();

    private sealed class Mode
    {
        public float C1, C2, InGain, Y1, Y2;
    }

    public Resonator(int sampleRate = Synth.SampleRate)
    {
        Synth.CheckRate(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int ModeCount => _modes.Count;

    /// <summary>Adds a mode ringing at <paramref name="frequency"/> Hz that falls 60 dB in <paramref name="decaySeconds"/>.</summary>
    public Resonator AddMode(float frequency, float decaySeconds, float gain = 1f)
    {
        if (!(frequency > 0) || frequency >= SampleRate / 2f) throw new ArgumentOutOfRangeException(nameof(frequency), $"A mode must lie between 0 Hz and Nyquist, got {frequency}.");
        if (!(decaySeconds > 0) || !float.IsFinite(decaySeconds)) throw new ArgumentOutOfRangeException(nameof(decaySeconds), $"Decay time must be positive, got {decaySeconds}.");
        if (!float.IsFinite(gain)) throw new ArgumentOutOfRangeException(nameof(gain));
        float w = 2 * MathF.PI * frequency / SampleRate;
        float r = MathF.Pow(10f, -3f / (decaySeconds * SampleRate));
        // Near its pitch the resonator's gain is about 1 / ((1 - r) * 2 sin w); scale the input by the inverse.
        _modes.Add(new Mode { C1 = 2 * r * MathF.Cos(w), C2 = -r * r, InGain = gain * (1 - r) * 2 * MathF.Sin(w) });
        return this;
    }

    /// <summary>Replaces <paramref name="buffer"/> with the modes' ringing plus <paramref name="dry"/> times the input.</summary>
    public void Process(Span<float> buffer, float dry = 0f)
    {
        if (_modes.Count == 0) throw new InvalidOperationException("The resonator has no modes: call AddMode first.");
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i], sum = x * dry;
            foreach (var m in _modes)
            {
                float y = m.C1 * m.Y1 + m.C2 * m.Y2 + m.InGain * x;
                m.Y2 = m.Y1; m.Y1 = y;
                sum += y;
            }
            buffer[i] = sum;
        }
    }

    public void Reset() { foreach (var m in _modes) m.Y1 = m.Y2 = 0; }
}
