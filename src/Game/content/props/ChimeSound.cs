using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;

namespace Crestline.Game.Content.Props;

/// <summary>
/// The coin's chime: two bright bell-like notes a fourth apart (B5 then E6), each a sine with a
/// few soft overtones, struck and ringing away. Half a second long, so it has finished before
/// the collected coin is removed.
/// </summary>
internal static class ChimeSound
{
    public const float Seconds = 0.5f;
    private const float First = 987.77f, Second = 1318.51f;
    private const float SecondAt = 0.075f;

    public static AudioClip Make()
    {
        var mix = Synth.Buffer(Seconds);
        var note = Synth.Buffer(Seconds);
        Note(note, First, ring: 0.16f);
        Mix.Add(mix, note, 0.55f);
        Array.Clear(note);
        int offset = Synth.Samples(SecondAt);
        Note(note.AsSpan(0, note.Length - offset), Second, ring: 0.32f);
        Mix.Add(mix, note, 0.8f, offset);
        Mix.RemoveDc(mix);
        Envelope.ApplyFades(mix, 0.001f, 0.03f);
        Mix.Normalize(mix, 0.45f);
        return Pcm16.ToClip("coin chime", mix);
    }

    // One struck note: the fundamental with a little of its octave and twelfth, which ring out sooner.
    private static void Note(Span<float> dst, float frequency, float ring)
    {
        var part = new float[dst.Length];
        new Oscillator(Waveform.Sine).Render(dst, frequency, 1f);
        Envelope.ApplyDecay(dst, ring * 3f);
        new Oscillator(Waveform.Sine).Render(part, frequency * 2f, 0.35f);
        Envelope.ApplyDecay(part, ring * 1.5f);
        Mix.Add(dst, part);
        new Oscillator(Waveform.Sine).Render(part, frequency * 3f, 0.12f);
        Envelope.ApplyDecay(part, ring);
        Mix.Add(dst, part);
        // A 2 ms strike so the note starts crisp but without a click.
        Envelope.ApplyFades(dst, 0.002f, 0f);
    }
}
