using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Game.Content.Sound;

/// <summary>The synthesis of the engine loops: tones, lope, unevenness and combustion noise over whole cycles.</summary>
internal static class EngineVoice
{
    /// <summary>A loop of whole cycles near <paramref name="hz"/>, a multiple of four of them so the half- and quarter-rate lope fits too.</summary>
    public static SeamlessLoop Plan(float hz, float seconds)
    {
        int cycles = Math.Max(4, 4 * (int)Math.Round(hz * seconds / 4));
        return SeamlessLoop.ForPitch(hz, cycles / hz, 0.03f);
    }

    /// <summary>One band's loop: brighter (more harmonics, a higher filter) as <paramref name="brightness"/> goes 0 to 1.</summary>
    public static float[] RenderLoop(SeamlessLoop loop, float grit, float brightness, int seed, float intake = 0.5f)
    {
        float f = loop.Frequency;
        var buf = CreateBuffer(loop);
        // The firing pitch carries the note: a sine under the saw keeps it the strongest partial.
        new Oscillator(Waveform.Sine).Render(buf, f, 0.3f);
        new Oscillator(Waveform.Saw) { MaxHarmonics = 9 + (int)(brightness * 8) }.Accumulate(buf, f, 0.5f);
        new Oscillator(Waveform.Pulse) { PulseWidth = 0.28f + 0.12f * grit, MaxHarmonics = 6 }.Accumulate(buf, f, 0.22f);
        new Oscillator(Waveform.Sine).Accumulate(buf, f / 2, 0.03f + 0.07f * grit);
        Uneven(buf, loop, grit * 0.22f, grit * 0.07f, 0, seed);
        Combustion(buf, loop, 0.05f + 0.12f * grit, 3.5f, seed + 1);
        var lp = new BiquadFilter(FilterType.LowPass, MathF.Min(f * (8 + 6 * brightness), 6000f), 0.8f);
        lp.Process(buf);
        new OnePoleFilter(FilterType.HighPass, 25f).Process(buf);
        Presence(buf, loop, grit, brightness, intake, seed + 2);
        Mix.SoftClip(buf, 1.2f + grit * 0.8f);
        return Finish(loop, buf);
    }

    /// <summary>The idle: a low burble, every fourth stroke weak, lumpier with grit.</summary>
    public static float[] RenderIdle(SeamlessLoop loop, float grit, int seed, float intake = 0.5f)
    {
        float f = loop.Frequency;
        var buf = CreateBuffer(loop);
        new Oscillator(Waveform.Saw) { MaxHarmonics = 6 }.Render(buf, f, 0.6f);
        new Oscillator(Waveform.Pulse) { PulseWidth = 0.35f, MaxHarmonics = 4 }.Accumulate(buf, f, 0.25f);
        new Oscillator(Waveform.Sine).Accumulate(buf, f / 2, 0.25f + 0.2f * grit);
        Uneven(buf, loop, 0.2f + 0.35f * grit, 0.1f, 0.25f + 0.25f * grit, seed);
        Combustion(buf, loop, 0.06f + 0.1f * grit, 2.5f, seed + 1);
        new BiquadFilter(FilterType.LowPass, MathF.Min(f * 7, 420f), 0.9f).Process(buf);
        new OnePoleFilter(FilterType.HighPass, 18f).Process(buf);
        Presence(buf, loop, grit, -0.6f, intake, seed + 2);
        Mix.SoftClip(buf, 1.5f + grit);
        return Finish(loop, buf);
    }

    // What lifts an engine out of a hum: the intake's roar (band noise high up, pulsing with each
    // firing) and the exhaust's rasp (the firing pulse's upper harmonics, locked to the note). Both
    // grow towards the top loops; the intake with the car's own share of it, the rasp with its grit.
    private static void Presence(float[] buf, SeamlessLoop loop, float grit, float brightness, float intake, int seed)
    {
        float f = loop.Frequency;
        float body = SignalAnalysis.Rms(buf);
        var roar = new float[buf.Length];
        new NoiseSource(seed).FillWhite(roar);
        float centre = Math.Clamp(f * (20f + 30f * intake), 1800f, 6500f);
        new BiquadFilter(FilterType.BandPass, centre, 0.9f + intake).Process(roar);
        double perSample = f / (double)loop.SampleRate;
        for (int n = 0; n < roar.Length; n++)
        {
            float fr = (float)(n * perSample - Math.Floor(n * perSample));
            roar[n] *= 0.35f + MathF.Exp(-fr * 4f);
        }
        var rasp = new float[buf.Length];
        int top = Math.Max(12, (int)(7000f / f));
        new Oscillator(Waveform.Pulse) { PulseWidth = 0.18f + 0.1f * grit, MaxHarmonics = top }.Render(rasp, f, 1f);
        new BiquadFilter(FilterType.HighPass, 1600f, 0.7f).Process(rasp);
        new BiquadFilter(FilterType.LowPass, 7500f, 0.7f).Process(rasp);
        float lift = 0.55f + 0.45f * brightness;
        Scale(roar, body * (0.08f + 0.3f * intake) * lift);
        Scale(rasp, body * (0.06f + 0.16f * grit + 0.08f * intake) * lift);
        Mix.Add(buf, roar);
        Mix.Add(buf, rasp);
    }

    // Scales a signal to the given RMS.
    private static void Scale(float[] x, float rms)
    {
        float now = SignalAnalysis.Rms(x);
        if (now > 0) Mix.Gain(x, rms / now);
    }

    // Each firing a little different: a per-cycle level (random, every other one weaker, every
    // fourth weaker still), blended smoothly from cycle to cycle and repeating with the loop.
    private static void Uneven(float[] buf, SeamlessLoop loop, float random, float alternate, float fourth, int seed)
    {
        int cycles = loop.Cycles;
        var rng = new Random(seed);
        var level = new float[cycles];
        for (int k = 0; k < cycles; k++)
            level[k] = 1 - random * (float)rng.NextDouble() - (k % 2 == 1 ? alternate : 0) - (k % 4 == 3 ? fourth : 0);
        double perSample = loop.Frequency / (double)loop.SampleRate;
        for (int n = 0; n < buf.Length; n++)
        {
            double phase = n * perSample;
            long c = (long)Math.Floor(phase);
            float fr = (float)(phase - c);
            float t = fr * fr * (3 - 2 * fr);
            float a = level[(int)(c % cycles)], b = level[(int)((c + 1) % cycles)];
            buf[n] *= a + (b - a) * t;
        }
    }

    // Band-passed noise in a burst at the start of each cycle.
    private static void Combustion(float[] buf, SeamlessLoop loop, float gain, float bandOverPitch, int seed)
    {
        var noise = new float[buf.Length];
        new NoiseSource(seed).FillWhite(noise);
        new BiquadFilter(FilterType.BandPass, MathF.Min(loop.Frequency * bandOverPitch, 3000f), 1.1f).Process(noise);
        double perSample = loop.Frequency / (double)loop.SampleRate;
        for (int n = 0; n < buf.Length; n++)
        {
            double phase = n * perSample;
            float fr = (float)(phase - Math.Floor(phase));
            buf[n] += noise[n] * gain * MathF.Exp(-fr * 5f) * 2.2f;
        }
    }

    // Filters start from silence; a tenth of a second rendered ahead and thrown away lets them
    // settle, so the loop's head matches what follows its tail and the crossfade joins like with like.
    private static readonly int PreRoll = Synth.Samples(0.1f);

    private static float[] CreateBuffer(SeamlessLoop loop) => new float[loop.RenderLength + PreRoll];

    private static float[] Finish(SeamlessLoop loop, float[] rendered)
    {
        var samples = loop.Close(rendered.AsSpan(PreRoll));
        Mix.RemoveDc(samples);
        Mix.Normalize(samples, EngineAudio.LoopPeak);
        return samples;
    }
}
