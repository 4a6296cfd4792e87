using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Game.Content.Sound;

/// <summary>
/// The three crash clips the damage model plays in turn: a burst of noise through a falling
/// low-pass, a low thump, and struck-metal ringing; each with its own length, sweep and ring.
/// Made once, shared (thread-safe).
/// </summary>
public static class CrashSounds
{
    /// <summary>Loudest sample of each crash.</summary>
    public const float Peak = 0.7f;

    private static readonly Lazy<AudioClip[]> Clips = new(Create);

    private readonly record struct Recipe(float Seconds, float Decay, float FromHz, float ToHz, float ThumpHz, float[] Modes, float Ring, int Seed);

    private static readonly Recipe[] Recipes =
    {
        // A dull bang with a tinny rattle.
        new(0.7f, 0.45f, 9000f, 250f, 62f, new[] { 420f, 1130f, 2270f, 3480f }, 0.32f, 101),
        // A harder crunch, brighter metal.
        new(0.85f, 0.55f, 12000f, 320f, 75f, new[] { 610f, 1480f, 2910f, 4130f, 5600f }, 0.28f, 202),
        // A short scrape-and-clonk, lower ring.
        new(0.55f, 0.35f, 7000f, 180f, 50f, new[] { 330f, 890f, 1810f, 2650f }, 0.38f, 303),
    };

    /// <summary>Crash 1, 2 and 3.</summary>
    public static AudioClip[] Get() => (AudioClip[])Clips.Value.Clone();

    private static AudioClip[] Create()
    {
        var clips = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => clips[i] = Render(Recipes[i], $"crash {i + 1}"));
        return clips;
    }

    private static AudioClip Render(Recipe r, string name)
    {
        var burst = Synth.Buffer(r.Seconds);
        new NoiseSource(r.Seed).FillWhite(burst);
        // Noise that crackles: a second, slower noise gates it into grit.
        var gate = Synth.Buffer(r.Seconds);
        new NoiseSource(r.Seed + 1).FillWhite(gate);
        new OnePoleFilter(FilterType.LowPass, 60f).Process(gate);
        for (int i = 0; i < burst.Length; i++) burst[i] *= 0.6f + 4f * MathF.Abs(gate[i]);
        Envelope.ApplyDecay(burst, r.Decay);
        new BiquadFilter(FilterType.LowPass, r.FromHz, 0.9f).ProcessSweep(burst, r.FromHz, r.ToHz);

        var ring = Synth.Buffer(r.Seconds);
        int strike = Synth.Samples(0.012f);
        var hit = new NoiseSource(r.Seed + 2);
        for (int i = 0; i < strike; i++) ring[i] = hit.NextWhite() * (1 - i / (float)strike);
        var res = new Resonator();
        for (int m = 0; m < r.Modes.Length; m++) res.AddMode(r.Modes[m], r.Seconds * (0.8f - m * 0.12f), 1f / (m + 1));
        res.Process(ring);

        var thump = Synth.Buffer(MathF.Min(0.3f, r.Seconds));
        var freq = new float[thump.Length];
        Envelope.Exponential(freq, r.ThumpHz * 1.6f, r.ThumpHz);
        new Oscillator(Waveform.Sine).Render(thump, freq);
        Envelope.ApplyDecay(thump, 0.2f);

        Mix.Normalize(burst, 1f);
        Mix.Normalize(ring, 1f);
        Mix.Normalize(thump, 1f);
        var mix = Synth.Buffer(r.Seconds);
        Mix.Add(mix, burst, 0.8f);
        Mix.Add(mix, ring, r.Ring);
        Mix.Add(mix, thump, 0.6f);
        Mix.SoftClip(mix, 1.6f);
        Envelope.ApplyFades(mix, 0.001f, 0.05f);
        Mix.RemoveDc(mix);
        Mix.Normalize(mix, Peak);
        return Pcm16.ToClip(name, mix);
    }
}
