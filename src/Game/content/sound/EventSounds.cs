using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Game.Content.Sound;

/// <summary>What a tyre can be heard on.</summary>
public enum TyreSurface { Asphalt, Sand, Snow, Mud, Ice, Water, Dirt }

/// <summary>
/// The sounds of driving besides the engine, synthesised like the rest: the thump of a landing, the
/// knock of a suspension that bottoms out, a rolling loop and a skid loop for each surface, the
/// grind of bodywork scraping along the ground, a splash, and the wreck. Loops are seamless; every
/// clip is mono 44.1 kHz with its peak set here, and its level in the mix in <see cref="SoundMix"/>.
/// Made once, shared (thread-safe).
/// </summary>
public static class EventSounds
{
    private static readonly Lazy<EventSounds.Set> Made = new(Create);

    /// <summary>The whole set.</summary>
    public static Set Get() => Made.Value;

    /// <summary>Every clip of the set, made.</summary>
    public sealed record Set(AudioClip Landing, AudioClip Knock, AudioClip[] Rolling, AudioClip[] Skid, AudioClip Scrape, AudioClip Splash, AudioClip Wreck, AudioClip Wind)
    {
        public AudioClip RollingOn(TyreSurface s) => Rolling[(int)s];
        public AudioClip SkidOn(TyreSurface s) => Skid[(int)s];
    }

    // How each surface sounds under a rolling and a slipping tyre: the band of its hiss, how much of
    // it is grains (crunch) against steady noise, how fast the grains come, and a low rumble.
    private readonly record struct Ground(float LowHz, float HighHz, float Grain, float GrainsPerSecond, float Rumble, float SkidToneHz, float SkidLowHz, float SkidHighHz);

    private static readonly Ground[] Grounds =
    {
        /* Asphalt */ new(600, 2500, 0.1f, 40, 0.5f, 1050, 900, 3200),
        /* Sand    */ new(1800, 7000, 0.6f, 260, 0.15f, 0, 1200, 6000),
        /* Snow    */ new(1200, 4500, 0.8f, 140, 0.15f, 0, 900, 4000),
        /* Mud     */ new(120, 900, 0.5f, 18, 0.6f, 0, 150, 1200),
        /* Ice     */ new(3500, 9000, 0.05f, 20, 0.05f, 0, 3000, 9000),
        /* Water   */ new(400, 2600, 0.7f, 60, 0.2f, 0, 500, 3500),
        /* Dirt    */ new(700, 3500, 0.7f, 200, 0.35f, 0, 600, 3500),
    };

    private static Set Create()
    {
        int n = Grounds.Length;
        var rolling = new AudioClip[n];
        var skid = new AudioClip[n];
        Parallel.For(0, 2 * n, k =>
        {
            var s = (TyreSurface)(k % n);
            if (k < n) rolling[k] = Pcm16.ToClip($"rolling on {s}", Rolling(Grounds[k], 11 + k));
            else skid[k - n] = Pcm16.ToClip($"skid on {s}", Skid(Grounds[k - n], 41 + k));
        });
        return new Set(Pcm16.ToClip("landing", Landing()), Pcm16.ToClip("suspension knock", Knock()), rolling, skid,
            Pcm16.ToClip("scrape", Scrape()), Pcm16.ToClip("splash", Splash()), Pcm16.ToClip("wreck", Wreck()), Pcm16.ToClip("wind", Wind()));
    }

    /// <summary>Peak of the one-shots; the loops sit lower, as they play for long stretches.</summary>
    public const float OneShotPeak = 0.8f, LoopPeak = 0.5f;

    private const float LoopSeconds = 1.2f;

    // A body falling onto its wheels: a low sine that drops in pitch, the tyres' dull slap, and the
    // rattle of the body on its springs.
    private static float[] Landing()
    {
        var x = Synth.Buffer(0.45f);
        var freq = new float[x.Length];
        Envelope.Exponential(freq, 95f, 42f);
        new Oscillator(Waveform.Sine).Render(x, freq);
        Envelope.ApplyDecay(x, 0.32f);
        var slap = Synth.Buffer(0.45f);
        new NoiseSource(5).FillWhite(slap);
        new BiquadFilter(FilterType.LowPass, 700f, 0.8f).Process(slap);
        Envelope.ApplyDecay(slap, 0.09f);
        var rattle = Synth.Buffer(0.45f);
        int strike = Synth.Samples(0.004f);
        var hit = new NoiseSource(6);
        for (int i = 0; i < strike; i++) rattle[i] = hit.NextWhite();
        new Resonator().AddMode(240f, 0.16f, 1f).AddMode(510f, 0.1f, 0.6f).AddMode(1340f, 0.05f, 0.3f).Process(rattle);
        Mix.Normalize(slap, 1f);
        Mix.Normalize(rattle, 1f);
        Mix.Add(x, slap, 0.7f);
        Mix.Add(x, rattle, 0.35f);
        return Finish(x, OneShotPeak, 0.001f, 0.03f);
    }

    // A short wooden-metal knock: the damper hitting its stop.
    private static float[] Knock()
    {
        var x = Synth.Buffer(0.12f);
        int strike = Synth.Samples(0.002f);
        var hit = new NoiseSource(9);
        for (int i = 0; i < strike; i++) x[i] = hit.NextWhite();
        new Resonator().AddMode(170f, 0.09f, 1f).AddMode(430f, 0.06f, 0.7f).AddMode(980f, 0.03f, 0.35f).Process(x);
        new BiquadFilter(FilterType.LowPass, 2500f, 0.7f).Process(x);
        return Finish(x, OneShotPeak * 0.9f, 0.0005f, 0.02f);
    }

    // Steady band noise for the surface's hiss, grains for its crunch, a low rumble of the tread.
    private static float[] Rolling(Ground g, int seed)
    {
        var loop = SeamlessLoop.ForPitch(5f, LoopSeconds, 0.08f);
        var x = loop.CreateBuffer();
        var noise = new NoiseSource(seed);
        noise.FillWhite(x);
        new BiquadFilter(FilterType.HighPass, g.LowHz, 0.7f).Process(x);
        new BiquadFilter(FilterType.LowPass, g.HighHz, 0.7f).Process(x);
        Mix.Normalize(x, 1f - g.Grain);
        var grains = Grains(x.Length, g.GrainsPerSecond, g.LowHz, g.HighHz, seed + 1);
        Mix.Add(x, grains, g.Grain);
        var rumble = loop.CreateBuffer();
        new NoiseSource(seed + 2).FillWhite(rumble);
        new BiquadFilter(FilterType.LowPass, 140f, 0.9f).Process(rumble);
        Mix.Normalize(rumble, 1f);
        Mix.Add(x, rumble, g.Rumble);
        var closed = loop.Close(x);
        Mix.RemoveDc(closed);
        Mix.Normalize(closed, LoopPeak);
        return closed;
    }

    // A slipping tyre: a squeal with a wavering pitch on a hard surface, a spray of grains on a loose one.
    private static float[] Skid(Ground g, int seed)
    {
        var loop = SeamlessLoop.ForPitch(5f, LoopSeconds, 0.08f);
        var x = loop.CreateBuffer();
        if (g.SkidToneHz > 0)
        {
            var freq = new float[x.Length];
            var wobble = new NoiseSource(seed);
            float drift = 0;
            for (int i = 0; i < freq.Length; i++)
            {
                // A slow random wander of the squeal's pitch, a few percent either way.
                drift += (wobble.NextWhite() * 0.02f - drift) * 0.0005f;
                freq[i] = g.SkidToneHz * (1f + 0.03f * MathF.Sin(2 * MathF.PI * 6.5f * i / Synth.SampleRate) + 10f * drift);
            }
            new Oscillator(Waveform.Sine).Render(x, freq, 0.6f);
            var overtone = new float[x.Length];
            for (int i = 0; i < freq.Length; i++) freq[i] *= 2.02f;
            new Oscillator(Waveform.Sine).Render(overtone, freq, 0.2f);
            Mix.Add(x, overtone);
        }
        var spray = loop.CreateBuffer();
        new NoiseSource(seed + 3).FillWhite(spray);
        new BiquadFilter(FilterType.HighPass, g.SkidLowHz, 0.7f).Process(spray);
        new BiquadFilter(FilterType.LowPass, g.SkidHighHz, 0.7f).Process(spray);
        Mix.Normalize(spray, 1f);
        Mix.Add(x, spray, g.SkidToneHz > 0 ? 0.25f : 0.5f);
        if (g.Grain > 0.3f) Mix.Add(x, Grains(x.Length, g.GrainsPerSecond * 2.5f, g.SkidLowHz, g.SkidHighHz, seed + 4), 0.6f);
        var closed = loop.Close(x);
        Mix.RemoveDc(closed);
        Mix.Normalize(closed, LoopPeak);
        return closed;
    }

    // Metal dragged over ground: rough band noise that rings the panel's modes, in irregular surges.
    private static float[] Scrape()
    {
        var loop = SeamlessLoop.ForPitch(5f, LoopSeconds, 0.08f);
        var x = loop.CreateBuffer();
        new NoiseSource(71).FillWhite(x);
        new BiquadFilter(FilterType.BandPass, 2600f, 0.8f).Process(x);
        var surge = loop.CreateBuffer();
        new NoiseSource(72).FillWhite(surge);
        new OnePoleFilter(FilterType.LowPass, 14f).Process(surge);
        Mix.Normalize(surge, 1f);
        for (int i = 0; i < x.Length; i++) x[i] *= 0.45f + 0.55f * MathF.Abs(surge[i]);
        var ring = (float[])x.Clone();
        new Resonator().AddMode(1180f, 0.25f, 1f).AddMode(2730f, 0.18f, 0.7f).AddMode(4410f, 0.12f, 0.45f).Process(ring);
        Mix.Normalize(ring, 1f);
        Mix.Normalize(x, 1f);
        Mix.Add(x, ring, 0.6f);
        Mix.Add(x, Grains(x.Length, 90, 500, 3000, 73), 0.5f);
        var closed = loop.Close(x);
        Mix.RemoveDc(closed);
        Mix.Normalize(closed, LoopPeak);
        return closed;
    }

    // Air past the car and over the hills: low rushing noise in slow gusts, with a faint whistle.
    private static float[] Wind()
    {
        var loop = SeamlessLoop.ForPitch(5f, 2.4f, 0.3f);
        var x = loop.CreateBuffer();
        new NoiseSource(91).FillPink(x);
        new BiquadFilter(FilterType.LowPass, 700f, 0.6f).Process(x);
        new OnePoleFilter(FilterType.HighPass, 60f).Process(x);
        var gust = loop.CreateBuffer();
        new NoiseSource(92).FillWhite(gust);
        new OnePoleFilter(FilterType.LowPass, 0.8f).Process(gust);
        Mix.Normalize(gust, 1f);
        for (int i = 0; i < x.Length; i++) x[i] *= 0.55f + 0.45f * gust[i];
        var whistle = loop.CreateBuffer();
        new NoiseSource(93).FillWhite(whistle);
        new BiquadFilter(FilterType.BandPass, 1900f, 6f).Process(whistle);
        Mix.Normalize(whistle, 1f);
        Mix.Normalize(x, 1f);
        Mix.Add(x, whistle, 0.08f);
        var closed = loop.Close(x);
        Mix.RemoveDc(closed);
        Mix.Normalize(closed, LoopPeak);
        return closed;
    }

    // The car hitting water: a noise burst that opens and closes, then bubbles.
    private static float[] Splash()
    {
        var x = Synth.Buffer(0.6f);
        new NoiseSource(81).FillWhite(x);
        new BiquadFilter(FilterType.LowPass, 4000f, 0.7f).ProcessSweep(x, 4500f, 600f);
        Envelope.ApplyDecay(x, 0.45f);
        Mix.Add(x, Grains(x.Length, 50, 600, 2400, 82), 0.4f);
        return Finish(x, OneShotPeak * 0.9f, 0.004f, 0.08f);
    }

    // The wreck: the heaviest of the crashes, a deep boom under it, and the wheels clattering away.
    private static float[] Wreck()
    {
        var crash = Pcm16.ToFloats(CrashSounds.Get()[1].Samples);
        var x = Synth.Buffer(1.3f);
        Mix.Add(x, crash, 1f);
        var boom = Synth.Buffer(0.7f);
        var freq = new float[boom.Length];
        Envelope.Exponential(freq, 70f, 32f);
        new Oscillator(Waveform.Sine).Render(boom, freq);
        Envelope.ApplyDecay(boom, 0.6f);
        Mix.Add(x, boom, 0.7f);
        foreach (var (at, hz) in new[] { (0.22f, 620f), (0.41f, 540f), (0.63f, 700f) })
        {
            var clank = Synth.Buffer(0.3f);
            var hit = new NoiseSource((int)hz);
            for (int i = 0; i < Synth.Samples(0.003f); i++) clank[i] = hit.NextWhite();
            new Resonator().AddMode(hz, 0.25f, 1f).AddMode(hz * 2.76f, 0.15f, 0.5f).AddMode(hz * 5.4f, 0.08f, 0.25f).Process(clank);
            Mix.Normalize(clank, 1f);
            Mix.Add(x, clank, 0.3f, Synth.Samples(at));
        }
        Mix.SoftClip(x, 1.3f);
        return Finish(x, OneShotPeak, 0.001f, 0.1f);
    }

    // Sparse clicks, each a few band-passed samples, at random times: what makes sand or gravel crunch.
    private static float[] Grains(int length, float perSecond, float lowHz, float highHz, int seed)
    {
        var g = new float[length];
        var rng = new NoiseSource(seed);
        float chance = perSecond / Synth.SampleRate;
        int width = Synth.Samples(0.0015f);
        for (int i = 0; i + width < length; i++)
        {
            if ((rng.NextWhite() + 1f) * 0.5f >= chance) continue;
            float amp = 0.3f + 0.7f * MathF.Abs(rng.NextWhite());
            for (int k = 0; k < width; k++) g[i + k] += amp * rng.NextWhite() * (1f - k / (float)width);
        }
        new BiquadFilter(FilterType.BandPass, MathF.Sqrt(lowHz * highHz), 0.9f).Process(g);
        Mix.Normalize(g, 1f);
        return g;
    }

    private static float[] Finish(float[] x, float peak, float fadeIn, float fadeOut)
    {
        Envelope.ApplyFades(x, fadeIn, fadeOut);
        Mix.RemoveDc(x);
        Mix.Normalize(x, peak);
        return x;
    }
}
