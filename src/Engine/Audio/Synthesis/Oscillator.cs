namespace Crestline.Engine.Synthesis;

/// <summary>
/// A band-limited oscillator. Saw, pulse and triangle are built by summing their harmonics up
/// to just below Nyquist (or <see cref="MaxHarmonics"/>), so they never alias however the pitch
/// moves; the harmonics come from one sine/cosine per sample by the Chebyshev recurrence. Phase
/// runs in cycles (0 to 1); every shape starts at 0 on phase 0, so a sound starts without a click.
/// A struct: copy it to fork its phase, keep it in a field to carry on where it stopped.
/// </summary>
public struct Oscillator
{
    private double _phase;
    private float _pulseWidth;
    private int _maxHarmonics;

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

    private readonly float Evaluate(double phase, float frequency)
    {
        double theta = 2 * Math.PI * phase;
        if (Shape == Waveform.Sine) return (float)Math.Sin(theta);
        // Harmonics stay below 0.45 of the rate, leaving headroom before Nyquist.
        int n = frequency > 0 ? (int)Math.Min(MaxHarmonics, 0.45 * SampleRate / frequency) : 1;
        if (n < 1) n = 1;
        switch (Shape)
        {
            case Waveform.Saw:
                // 2φ - 1 = -(2/π) Σ sin(kθ)/k
                return (float)(-2 / Math.PI * SineSeries(theta, n, odd: false, power: 1));
            case Waveform.Triangle:
                // (8/π²) Σ over odd k of (-1)^((k-1)/2) sin(kθ)/k²
                return (float)(8 / (Math.PI * Math.PI) * SineSeries(theta, n, odd: true, power: 2));
            default:
            {
                // A pulse is the difference of two saws a width apart; the DC term is left out so
                // narrow pulses stay centred.
                double shifted = 2 * Math.PI * (phase - PulseWidth);
                return (float)(2 / Math.PI * (SineSeries(theta, n, false, 1) - SineSeries(shifted, n, false, 1)));
            }
        }
    }

    // Σ_{k=1..n} w_k sin(kθ) with w_k = 1/k (power 1) or alternating 1/k² over odd k (triangle),
    // each sin(kθ) from the two before it: sin(kθ) = 2cosθ·sin((k-1)θ) - sin((k-2)θ).
    private static double SineSeries(double theta, int n, bool odd, int power)
    {
        double s1 = Math.Sin(theta), c2 = 2 * Math.Cos(theta);
        double sPrev = 0, s = s1, sum = 0;
        for (int k = 1; k <= n; k++)
        {
            if (!odd) sum += s / k;
            else if ((k & 1) == 1) sum += ((k & 2) == 0 ? s : -s) / ((double)k * k);
            double next = c2 * s - sPrev;
            sPrev = s; s = next;
        }
        return sum;
    }
}
