namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// A feedback comb: the signal returns after one period of <see cref="Frequency"/>, a little
/// quieter and duller each time, so any input rings at that pitch and its harmonics. Short
/// noise through it sounds like struck metal or a spring. The delay is fractional (linearly
/// interpolated), so the pitch is exact.
/// </summary>
public sealed class CombFilter
{
    private readonly float[] _line;
    private readonly float _delay, _feedback, _damping;
    private int _write;
    private float _lp;

    /// <param name="frequency">Ring pitch in Hz (20 Hz up to a quarter of the rate).</param>
    /// <param name="decaySeconds">Time for the ring to fall by 60 dB.</param>
    /// <param name="damping">0 rings bright; toward 1 each pass is duller (high harmonics die first).</param>
    /// <param name="sampleRate">Samples per second.</param>
    public CombFilter(float frequency, float decaySeconds, float damping = 0.2f, int sampleRate = Synth.SampleRate)
    {
        Synth.CheckRate(sampleRate);
        if (!(frequency >= 20) || frequency > sampleRate / 4f) throw new ArgumentOutOfRangeException(nameof(frequency), $"A comb rings from 20 Hz to a quarter of the sample rate, got {frequency}.");
        if (!(decaySeconds > 0) || !float.IsFinite(decaySeconds)) throw new ArgumentOutOfRangeException(nameof(decaySeconds), $"Decay time must be positive, got {decaySeconds}.");
        if (!(damping >= 0) || damping >= 1) throw new ArgumentOutOfRangeException(nameof(damping), $"Damping must be from 0 to below 1, got {damping}.");
        Frequency = frequency;
        SampleRate = sampleRate;
        _delay = sampleRate / frequency;
        _line = new float[(int)_delay + 2];
        // -60 dB after decaySeconds: each pass of one delay multiplies by g.
        _feedback = MathF.Pow(10f, -3f * _delay / (decaySeconds * sampleRate));
        _damping = damping;
    }

    public float Frequency { get; }
    public int SampleRate { get; }

    /// <summary>Filters one sample: input plus the damped echo of one period ago.</summary>
    public float Process(float x)
    {
        int n = _line.Length;
        float read = _write - _delay;
        if (read < 0) read += n;
        int i0 = (int)read;
        float frac = read - i0;
        int i1 = i0 + 1 == n ? 0 : i0 + 1;
        float delayed = _line[i0] + (_line[i1] - _line[i0]) * frac;
        _lp = delayed + (_lp - delayed) * _damping;
        float y = x + _lp * _feedback;
        _line[_write] = y;
        if (++_write == n) _write = 0;
        return y;
    }

    /// <summary>Filters <paramref name="buffer"/> in place.</summary>
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    public void Reset() { Array.Clear(_line); _lp = 0; _write = 0; }
}
