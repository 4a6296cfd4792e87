using Crestline.Engine.Audio.Synthesis;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Sound;

/// <summary>
/// Renders, offline, what the engine sounds like during a steady run-up from standstill to the top
/// of the last band: the nine loops played round at the volumes and pitches <see cref="EngineMix"/>
/// gives for each moment's speed, each resampled by its pitch. Volumes glide over a few
/// milliseconds, as a mixer smooths them, so a loop switched off mid-wave does not click. For
/// checking the engine by ear and by analysis.
/// </summary>
public static class EngineSweep
{
    private const float VolumeGlideSeconds = 0.004f;

    /// <summary>The run-up's samples (44.1 kHz mono, not normalised) over <paramref name="seconds"/>.</summary>
    public static float[] Render(VehicleBlueprint blueprint, float seconds = 10f)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        if (!(seconds is > 0.1f and <= 120f)) throw new ArgumentOutOfRangeException(nameof(seconds), $"A run-up lasts from 0.1 to 120 seconds, got {seconds}.");
        var tables = EngineBandTables.From(blueprint);
        var sounds = EngineAudio.Get(blueprint);
        var sources = new float[EngineMix.Channels][];
        sources[EngineMix.IdleChannel] = Pcm16.ToFloats(sounds.Idle.Samples);
        for (int i = 0; i < EngineBandTables.Loops; i++) sources[EngineMix.LoopChannel(i)] = Pcm16.ToFloats(sounds.Loops[i].Samples);
        return Render(tables, sources, seconds);
    }

    /// <summary>The run-up with the given loops (mono, one per channel, at <see cref="Synth.SampleRate"/>).</summary>
    public static float[] Render(EngineBandTables tables, IReadOnlyList<float[]> sources, float seconds)
    {
        ArgumentNullException.ThrowIfNull(tables);
        if (sources == null || sources.Count != EngineMix.Channels) throw new ArgumentException($"The run-up needs {EngineMix.Channels} loops.", nameof(sources));
        int n = Synth.Samples(seconds);
        var output = new float[n];
        var volumes = new float[EngineMix.Channels];
        var pitches = new float[EngineMix.Channels];
        var heard = new float[EngineMix.Channels];
        var position = new double[EngineMix.Channels];
        Array.Fill(pitches, 1f);
        float glide = 1 - MathF.Exp(-1f / (VolumeGlideSeconds * Synth.SampleRate));
        float top = tables.TopSpeed;
        for (int s = 0; s < n; s++)
        {
            float speed = top * s / (n - 1);
            EngineMix.Evaluate(tables, speed, volumes, pitches);
            float sum = 0;
            for (int ch = 0; ch < EngineMix.Channels; ch++)
            {
                heard[ch] += (volumes[ch] - heard[ch]) * glide;
                var src = sources[ch];
                if (heard[ch] > 1e-5f) sum += heard[ch] * Read(src, position[ch]);
                // Every loop keeps playing round, heard or not, as the game's sources do.
                position[ch] += pitches[ch];
                if (position[ch] >= src.Length) position[ch] -= src.Length;
            }
            output[s] = sum;
        }
        return output;
    }

    // Cubic (Catmull-Rom) read between samples of a loop, wrapping round its ends.
    private static float Read(float[] src, double pos)
    {
        int len = src.Length;
        int i = (int)pos;
        float t = (float)(pos - i);
        float p0 = src[(i - 1 + len) % len], p1 = src[i % len], p2 = src[(i + 1) % len], p3 = src[(i + 2) % len];
        return p1 + 0.5f * t * (p2 - p0 + t * (2 * p0 - 5 * p1 + 4 * p2 - p3 + t * (3 * (p1 - p2) + p3 - p0)));
    }
}
