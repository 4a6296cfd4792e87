namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// A band-limited oscillator. Saw, pulse and triangle are sums of their harmonics up to just
/// below Nyquist (or <see cref="MaxHarmonics"/>), so they never alias however the pitch moves.
/// Each sum is made once per harmonic count as a finely sampled single cycle, shared by all
/// oscillators, and read with interpolation, so even a full-band low saw is cheap. Phase
/// runs in cycles (0 to 1); every shape starts at 0 on phase 0, so a sound starts without a click.
/// A struct: copy it to fork its phase, keep it in a field to carry on where it stopped.
/// </summary>
public struct Oscillator
{
    private double _phase;
    private float _pulseWidth;
    private int _maxHarmonics;
    private float[]? _table;      // the shared harmonic table in use
    private int _tableHarmonics;

    public Oscillator(Waveform shape, int sampleRate = Synth.SampleRate, double phase = 0)
    {
        Synth.CheckRate(sampleRate);
        Shape = shape;
        SampleRate = sampleRate;
        _phase = phase - Math.Floor(phase);
        _pulseWidth = 0.5f;
        _maxHarmonics = int.MaxValue;
    }

    public Waveform Shape { get; }
    public int SampleRate { get; }

    /// <summary>Where in the cycle the next sample falls, 0 to 1.</summary>
    public double Phase { readonly get => _phase; set => _phase = value - Math.Floor(value); }

    /// <summary>For <see cref="Waveform.Pulse"/>: the fraction of each cycle spent high, 0.02 to 0.98.</summary>
    public float PulseWidth
    {
        readonly get => _pulseWidth;
        set => _pulseWidth = value is >= 0.02f and <= 0.98f ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Pulse width must be from 0.02 to 0.98, got {value}.");
    }

    /// <summary>Caps how many harmonics saw, pulse and triangle use: a few gives a mellow, round tone.</summary>
    public int MaxHarmonics
    {
        readonly get => _maxHarmonics == 0 ? int.MaxValue : _maxHarmonics;
        set => _maxHarmonics = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"At least one harmonic is needed, got {value}.");
    }

    /// <summary>The next sample at <paramref name="frequency"/> Hz, from about -1 to 1.</summary>
    public float Next(float frequency)
    {
        if (SampleRate == 0) throw new InvalidOperationException("This oscillator was never constructed: use new Oscillator(shape).");
        float v = Evaluate(_phase, frequency);
        _phase += frequency / SampleRate;
        _phase -= Math.Floor(_phase);
        return v;
    }

    /// <summary>Writes the wave at a steady pitch, times <paramref name="gain"/>.</summary>
    public void Render(Span<float> dst, float frequency, float gain = 1f)
    {
        Synth.CheckFrequency(frequency, nameof(frequency));
        for (int i = 0; i < dst.Length; i++) dst[i] = Next(frequency) * gain;
    }

    /// <summary>Writes the wave with a pitch per sample (glides, vibrato, revs).</summary>
    public void Render(Span<float> dst, ReadOnlySpan<float> frequencies, float gain = 1f)
    {
        if (frequencies.Length < dst.Length) throw new ArgumentException($"Need a frequency per sample: {dst.Length} samples, {frequencies.Length} frequencies.");
        for (int i = 0; i < dst.Length; i++) dst[i] = Next(frequencies[i]) * gain;
    }

    /// <summary>Adds the wave at a steady pitch, times <paramref name="gain"/>, onto what is in <paramref name="dst"/>.</summary>
    public void Accumulate(Span<float> dst, float frequency, float gain = 1f)
    {
        Synth.CheckFrequency(frequency, nameof(frequency));
        for (int i = 0; i < dst.Length; i++) dst[i] += Next(frequency) * gain;
    }

    /// <summary>Adds the wave with a pitch per sample onto what is in <paramref name="dst"/>.</summary>
    public void Accumulate(Span<float> dst, ReadOnlySpan<float> frequencies, float gain = 1f)
    {
        if (frequencies.Length < dst.Length) throw new ArgumentException($"Need a frequency per sample: {dst.Length} samples, {frequencies.Length} frequencies.");
        for (int i = 0; i < dst.Length; i++) dst[i] += Next(frequencies[i]) * gain;
    }

    private float Evaluate(double phase, float frequency)
    {
        if (Shape == Waveform.Sine) return (float)Math.Sin(2 * Math.PI * phase);
        // Harmonics stay below 0.45 of the rate, leaving headroom before Nyquist.
        int n = frequency > 0 ? (int)Math.Min(MaxHarmonics, 0.45 * SampleRate / frequency) : 1;
        n = HarmonicTables.Quantize(n);
        if (n != _tableHarmonics || _table == null)
        {
            _table = HarmonicTables.Get(Shape == Waveform.Triangle ? HarmonicTables.Series.Triangle : HarmonicTables.Series.Saw, n);
            _tableHarmonics = n;
        }
        switch (Shape)
        {
            case Waveform.Saw:
                // 2φ - 1 = -(2/π) Σ sin(2πkφ)/k
                return -2 / MathF.PI * Lookup(_table, phase);
            case Waveform.Triangle:
                // (8/π²) Σ over odd k of (-1)^((k-1)/2) sin(2πkφ)/k²
                return 8 / (MathF.PI * MathF.PI) * Lookup(_table, phase);
            default:
            {
                // A pulse is the difference of two saws a width apart; the DC term is left out so
                // narrow pulses stay centred.
                double shifted = phase - PulseWidth;
                if (shifted < 0) shifted += 1;
                return 2 / MathF.PI * (Lookup(_table, phase) - Lookup(_table, shifted));
            }
        }
    }

    private static float Lookup(float[] table, double phase)
    {
        int size = table.Length - 1;
        double x = phase * size;
        int i = (int)x;
        if (i >= size) i = size - 1;
        float f = (float)(x - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }
}
