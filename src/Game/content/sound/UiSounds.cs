using Crestline.Engine;
using Crestline.Engine.Synthesis;

namespace Crestline.Game.Content.Sound;

/// <summary>The interface's little sounds: the coin chime and the button click. Made once, shared.</summary>
public static class UiSounds
{
    private static readonly Lazy<AudioClip> CoinClip = new(MakeCoin);
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);

    /// <summary>A bright two-note chime, the second a fourth above the first.</summary>
    public static AudioClip Coin => CoinClip.Value;

    /// <summary>A short, soft click.</summary>
    public static AudioClip Click => ClickClip.Value;

    private static AudioClip MakeCoin()
    {
        var mix = Synth.Buffer(0.5f);
        Note(mix, 987.8f, 0, 0.18f, 0.8f);      // B5
        Note(mix, 1318.5f, 0.075f, 0.4f, 1f);   // E6
        Envelope.ApplyFades(mix, 0.001f, 0.03f);
        Mix.Normalize(mix, 0.5f);
        return Pcm16.ToClip("coin", mix);
    }

    // A bell-like note: the pitch with a few bright partials, each dying faster than the last.
    private static void Note(float[] mix, float hz, float start, float decay, float gain)
    {
        int at = Synth.Samples(start);
        var note = new float[mix.Length - at];
        var partials = new[] { (1f, 1f, 1f), (2f, 0.35f, 0.6f), (3f, 0.18f, 0.4f), (4.2f, 0.08f, 0.3f) };
        foreach (var (ratio, level, life) in partials)
        {
            var part = new float[note.Length];
            new Oscillator(Waveform.Sine).Render(part, hz * ratio, level);
            Envelope.ApplyDecay(part, decay * life);
            Mix.Add(note, part);
        }
        new Adsr(0.002f, 0.05f, 0.7f, 0.01f).Apply(note, note.Length / (float)Synth.SampleRate);
        Mix.Add(mix, note, gain, at);
    }

    private static AudioClip MakeClick()
    {
        var click = Synth.Buffer(0.04f);
        new NoiseSource(7).FillWhite(click, 0.5f);
        new BiquadFilter(FilterType.BandPass, 2600f, 1.4f).Process(click);
        var blip = Synth.Buffer(0.04f);
        new Oscillator(Waveform.Sine).Render(blip, 1500f, 0.6f);
        Mix.Add(click, blip);
        Envelope.ApplyDecay(click, 0.018f);
        new OnePoleFilter(FilterType.LowPass, 5000f).Process(click);
        Envelope.ApplyFades(click, 0.0005f, 0.005f);
        Mix.Normalize(click, 0.35f);
        return Pcm16.ToClip("click", click);
    }
}
