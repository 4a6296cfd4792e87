using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Game.Content.Props;

namespace Crestline.Game.Content.Sound;

/// <summary>The interface's little sounds: the coin chime and the button click. Made once, shared.</summary>
public static class UiSounds
{
    private static readonly Lazy<AudioClip> CoinClip = new(ChimeSound.Make);
    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);

    /// <summary>A bright two-note chime, the second a fourth above the first: the very clip a collected coin plays.</summary>
    public static AudioClip Coin => CoinClip.Value;

    /// <summary>A short, soft click.</summary>
    public static AudioClip Click => ClickClip.Value;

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
