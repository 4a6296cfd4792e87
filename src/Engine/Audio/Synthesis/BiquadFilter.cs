namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// A two-pole filter (12 dB an octave) with resonance: the usual audio-cookbook low-pass,
/// high-pass and band-pass. Q 0.707 is flat; higher Q rings at the cutoff (resonant sweeps,
/// whistles). The cutoff can change every sample for sweeps. A struct: keep it in a field.
/// </summary>
public struct BiquadFilter
{
    private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;
    private float _cutoff, _q;

    public BiquadFilter(FilterType type, float cutoff, float q = 0.7071f, int sampleRate = Synth.SampleRate)
    {
        Synth.CheckRate(sampleRate);
        if (!(q >= 0.05f) || q > 100 ) throw new ArgumentOutOfRangeException(nameof(q), $"Q must be from 0.05 to 100, got {q}.");
        Type = type;
        SampleRate = sampleRate;
        _b0 = _b1 = _b2 = _a1 = _a2 = _z1 = _z2 = 0;
        _q = q;
        _cutoff = -1;
        Cutoff = cutoff;
    }

    public FilterType Type { get; }
    public int SampleRate { get; }

    /// <summary>Resonance; 0.7071 gives the flattest pass band.</summary>
    public float Q
    {
        readonly get => _q;
        set
        {
            if (!(value >= 0.05f) || value > 100) throw new ArgumentOutOfRangeException(nameof(value), $"Q must be from 0.05 to 100, got {value}.");
            _q = value;
            Update(_cutoff);
        }
    }

    /// <summary>The corner (low/high-pass) or centre (band-pass) in Hz, held between 10 Hz and just under Nyquist.</summary>
    public float Cutoff
    {
        readonly get => _cutoff;
        set
        {
            Synth.CheckFrequency(value, nameof(Cutoff));
            float c = Math.Clamp(value, 10f, 0.49f * SampleRate);
            if (c != _cutoff) Update(c);
        }
    }

    private void Update(float cutoff)
    {
        _cutoff = cutoff;
        float w0 = 2 * MathF.PI * cutoff / SampleRate;
        float cos = MathF.Cos(w0), alpha = MathF.Sin(w0) / (2 * _q);
        float a0 = 1 + alpha;
        float b0, b1, b2;
        switch (Type)
        {
            case FilterType.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case FilterType.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break; // band-pass, 0 dB at the centre
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        if (SampleRate == 0) throw new InvalidOperationException("This filter was never constructed: use new BiquadFilter(type, cutoff).");
        // transposed direct form II: two state values, good behaviour when the cutoff moves
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    /// <summary>Filters <paramref name="buffer"/> in place at the current cutoff.</summary>
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>Filters in place with a cutoff per sample.</summary>
    public void Process(Span<float> buffer, ReadOnlySpan<float> cutoffs)
    {
        if (cutoffs.Length < buffer.Length) throw new ArgumentException($"Need a cutoff per sample: {buffer.Length} samples, {cutoffs.Length} cutoffs.");
        for (int i = 0; i < buffer.Length; i++) { Cutoff = cutoffs[i]; buffer[i] = Process(buffer[i]); }
    }

    /// <summary>Filters in place while the cutoff glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>: the falling low-pass of a crash.</summary>
    public void ProcessSweep(Span<float> buffer, float fromHz, float toHz)
    {
        OnePoleFilter.CheckSweep(fromHz, toHz);
        float ratio = buffer.Length > 1 ? MathF.Pow(toHz / fromHz, 1f / (buffer.Length - 1)) : 1f;
        float f = fromHz;
        for (int i = 0; i < buffer.Length; i++, f *= ratio) { Cutoff = f; buffer[i] = Process(buffer[i]); }
    }

    /// <summary>Forgets the filter's memory, as if it had heard silence.</summary>
    public void Reset() => _z1 = _z2 = 0;
}
