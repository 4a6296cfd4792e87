namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// The gentlest filter: 6 dB an octave past the cutoff, no resonance, cheap enough to sweep per
/// sample. Low-pass smooths (dull a noise burst), high-pass removes rumble and DC.
/// A struct: keep it in a field so its state carries on between buffers.
/// </summary>
public struct OnePoleFilter
{
    private float _a, _y, _cutoff;

    public OnePoleFilter(FilterType type, float cutoff, int sampleRate = Synth.SampleRate)
    {
        if (type == FilterType.BandPass) throw new ArgumentException("A one-pole filter is low-pass or high-pass; use a BiquadFilter for band-pass.", nameof(type));
        Synth.CheckRate(sampleRate);
        Type = type;
        SampleRate = sampleRate;
        _a = _y = _cutoff = 0;
        Cutoff = cutoff;
    }

    public FilterType Type { get; }
    public int SampleRate { get; }

    /// <summary>The -3 dB point in Hz (held between 1 Hz and just under Nyquist).</summary>
    public float Cutoff
    {
        readonly get => _cutoff;
        set
        {
            Synth.CheckFrequency(value, nameof(Cutoff));
            if (value == _cutoff && _a != 0) return;
            _cutoff = Math.Clamp(value, 1f, 0.49f * SampleRate);
            _a = 1f - MathF.Exp(-2f * MathF.PI * _cutoff / SampleRate);
        }
    }

    /// <summary>Filters one sample.</summary>
    public float Process(float x)
    {
        if (SampleRate == 0) throw new InvalidOperationException("This filter was never constructed: use new OnePoleFilter(type, cutoff).");
        _y += _a * (x - _y);
        return Type == FilterType.LowPass ? _y : x - _y;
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

    /// <summary>Filters in place while the cutoff glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public void ProcessSweep(Span<float> buffer, float fromHz, float toHz)
    {
        CheckSweep(fromHz, toHz);
        float ratio = buffer.Length > 1 ? MathF.Pow(toHz / fromHz, 1f / (buffer.Length - 1)) : 1f;
        float f = fromHz;
        for (int i = 0; i < buffer.Length; i++, f *= ratio) { Cutoff = f; buffer[i] = Process(buffer[i]); }
    }

    internal static void CheckSweep(float fromHz, float toHz)
    {
        if (!(fromHz > 0) || !(toHz > 0) || !float.IsFinite(fromHz) || !float.IsFinite(toHz))
            throw new ArgumentOutOfRangeException(nameof(fromHz), $"A sweep needs positive finite end frequencies, got {fromHz} and {toHz}.");
    }

    /// <summary>Forgets the filter's memory, as if it had heard silence.</summary>
    public void Reset() => _y = 0;
}
