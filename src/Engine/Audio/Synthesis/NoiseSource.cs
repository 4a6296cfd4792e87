namespace Crestline.Engine.Audio.Synthesis;

/// <summary>
/// Seeded noise: the same seed gives the same samples on every machine. White noise is flat
/// across the spectrum (hiss, crash bursts); pink falls 3 dB an octave (rumble, wind, a softer
/// engine texture). A struct: keep it in a field so its state carries on.
/// </summary>
public struct NoiseSource
{
    private ulong _state;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6; // pink filter state

    public NoiseSource(int seed)
    {
        // splitmix64 of the seed, so neighbouring seeds start far apart and never at zero
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        _state = (z ^ (z >> 31)) | 1;
        _b0 = _b1 = _b2 = _b3 = _b4 = _b5 = _b6 = 0;
    }

    /// <summary>Uniform white noise from -1 to 1.</summary>
    public float NextWhite()
    {
        if (_state == 0) throw new InvalidOperationException("This noise source was never seeded: use new NoiseSource(seed).");
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong r = _state * 0x2545F4914F6CDD1Dul;
        return (r >> 40) * (2f / 16777216f) - 1f;
    }

    /// <summary>Pink noise, RMS about 0.19 with peaks rarely past ±0.9 (a sum of leaky integrators fitted to a -3 dB/octave slope).</summary>
    public float NextPink()
    {
        float w = NextWhite();
        _b0 = 0.99886f * _b0 + w * 0.0555179f;
        _b1 = 0.99332f * _b1 + w * 0.0750759f;
        _b2 = 0.96900f * _b2 + w * 0.1538520f;
        _b3 = 0.86650f * _b3 + w * 0.3104856f;
        _b4 = 0.55000f * _b4 + w * 0.5329522f;
        _b5 = -0.7616f * _b5 - w * 0.0168980f;
        float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
        _b6 = w * 0.115926f;
        return pink * 0.11f;
    }

    /// <summary>Writes white noise times <paramref name="gain"/>.</summary>
    public void FillWhite(Span<float> dst, float gain = 1f)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] = NextWhite() * gain;
    }

    /// <summary>Writes pink noise times <paramref name="gain"/>.</summary>
    public void FillPink(Span<float> dst, float gain = 1f)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] = NextPink() * gain;
    }

    /// <summary>Adds white noise times <paramref name="gain"/> onto <paramref name="dst"/>.</summary>
    public void AccumulateWhite(Span<float> dst, float gain)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += NextWhite() * gain;
    }

    /// <summary>Adds pink noise times <paramref name="gain"/> onto <paramref name="dst"/>.</summary>
    public void AccumulatePink(Span<float> dst, float gain)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += NextPink() * gain;
    }
}
