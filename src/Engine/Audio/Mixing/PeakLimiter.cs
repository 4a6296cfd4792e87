namespace Crestline.Engine.Audio.Mixing;

/// <summary>
/// A look-ahead peak limiter for the master bus: no sample leaves above <see cref="Ceiling"/>, and
/// the gain gets there smoothly. Each incoming sample asks for the gain that would bring it to the
/// ceiling; the smallest ask of the look-ahead window is held, eased back towards 1 over the
/// release time, and averaged over the window, so the gain has ramped all the way down by the time
/// the loud sample comes out of the delay line (the output is <see cref="Lookahead"/> samples late).
/// Allocates nothing after construction; one instance per stream.
/// </summary>
public sealed class PeakLimiter
{
    private readonly float[] _delay;     // the last Lookahead input samples, waiting to come out
    private readonly float[] _asks;      // the gain asks of the window (Lookahead + 1 samples)
    private readonly long[] _minQueue;   // sample numbers of increasing asks: the window minimum at the head
    private readonly float[] _held;      // the released hold over the window, for the moving average
    private readonly float _release;
    private long _count;                 // samples taken in so far
    private long _qHead, _qTail;
    private double _sum;
    private float _hold = 1f;

    /// <param name="sampleRate">Samples a second of the stream.</param>
    /// <param name="ceiling">The loudest sample allowed out, above 0 (0.794 is −2 dBFS).</param>
    /// <param name="lookaheadSeconds">How far ahead it looks: the attack time and the delay.</param>
    /// <param name="releaseSeconds">Time constant of the gain's return to 1 after a peak.</param>
    public PeakLimiter(int sampleRate, float ceiling, float lookaheadSeconds = 0.002f, float releaseSeconds = 0.15f)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), $"The ceiling must be above 0 and at most full scale, got {ceiling}.");
        if (!(lookaheadSeconds > 0f && lookaheadSeconds < 0.1f)) throw new ArgumentOutOfRangeException(nameof(lookaheadSeconds));
        if (!(releaseSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds));
        Ceiling = ceiling;
        Lookahead = Math.Max(1, (int)MathF.Round(lookaheadSeconds * sampleRate));
        _delay = new float[Lookahead];
        _asks = new float[Lookahead + 1];
        _minQueue = new long[Lookahead + 1];
        _held = new float[Lookahead + 1];
        Array.Fill(_held, 1f);
        _sum = _held.Length;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The loudest sample let through.</summary>
    public float Ceiling { get; }

    /// <summary>Samples of delay (and of attack).</summary>
    public int Lookahead { get; }

    /// <summary>The gain applied to the last sample out, 0 to 1.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The smallest gain applied since the last <see cref="ResetMinimumGain"/>.</summary>
    public float MinimumGain { get; private set; } = 1f;

    /// <summary>Starts watching <see cref="MinimumGain"/> afresh.</summary>
    public void ResetMinimumGain() => MinimumGain = Gain;

    /// <summary>Limits <paramref name="samples"/> in place (each comes out <see cref="Lookahead"/> samples later).</summary>
    public void Process(Span<float> samples)
    {
        int window = _asks.Length, queue = _minQueue.Length;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            if (!float.IsFinite(x)) x = 0f;
            float level = MathF.Abs(x);
            float ask = level > Ceiling ? Ceiling / level : 1f;
            long n = _count;
            int slot = (int)(n % window);

            // The smallest ask of the last Lookahead + 1 samples: a queue of increasing asks.
            // The stale head leaves before the new ask comes in, so the queue never holds more than the window.
            while (_qTail > _qHead && _minQueue[(int)(_qHead % queue)] <= n - window) _qHead++;
            _asks[slot] = ask;
            while (_qTail > _qHead && _asks[(int)(_minQueue[(int)((_qTail - 1) % queue)] % window)] >= ask) _qTail--;
            _minQueue[(int)(_qTail % queue)] = n;
            _qTail++;
            float windowMin = _asks[(int)(_minQueue[(int)(_qHead % queue)] % window)];

            // Hold the smallest ask, easing back up towards 1.
            _hold += (1f - _hold) * _release;
            if (windowMin < _hold) _hold = windowMin;

            // Average the held gain over the window: a ramp that is all the way down when the peak comes out.
            _sum += _hold - _held[slot];
            _held[slot] = _hold;
            float gain = (float)(_sum / window);
            if (gain > 1f) gain = 1f;

            int d = (int)(n % _delay.Length);
            float delayed = _delay[d];
            _delay[d] = x;
            float y = delayed * gain;
            // Rounding in the running sum must never let a sample past the ceiling.
            if (y > Ceiling) y = Ceiling; else if (y < -Ceiling) y = -Ceiling;
            samples[i] = y;
            Gain = gain;
            if (gain < MinimumGain) MinimumGain = gain;

            _count++;
            if ((_count & 0xFFFF) == 0) Resum();
        }
    }

    // The running sum drifts a little in floating point; now and then it is added up afresh.
    private void Resum()
    {
        double s = 0;
        for (int k = 0; k < _held.Length; k++) s += _held[k];
        _sum = s;
    }
}
