using Crestline.Engine.Audio;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Sound;

/// <summary>
/// Synthesises each vehicle's engine from its table entry: band-limited saw and pulse tones with
/// a few harmonics, a sub-harmonic lope and per-cycle unevenness that <c>EngineGrit</c> turns up,
/// combustion noise in bursts, all rendered as seamless loops of whole cycles. Loop i's recorded
/// pitch is chosen so that where loop i + 1 takes over in the mix both sound at the same pitch,
/// so a run-up through the bands sounds like one engine revving. Made once per vehicle index.
/// </summary>
public static class EngineAudio
{
    /// <summary>Loudest sample of each clip: all nine together stay under 0.9.</summary>
    public const float LoopPeak = 0.099f;

    /// <summary>The first engine loop's recorded pitch over the idle's.</summary>
    public const float FirstLoopOverIdle = 1.5f;

    private const float LoopSeconds = 1.0f;

    private static readonly PerVehicleCache<int, EngineSounds> Made = new();

    /// <summary>The engine sounds of <paramref name="blueprint"/>, made on first use and then shared (thread-safe).</summary>
    public static EngineSounds Get(VehicleBlueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        return Made.Get(blueprint.Index, blueprint, Create);
    }

    /// <summary>Makes a fresh set without the cache.</summary>
    public static EngineSounds Create(VehicleBlueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        if (!(blueprint.EngineBaseHz is >= 15f and <= 200f)) throw new ArgumentOutOfRangeException(nameof(blueprint), $"{blueprint.DisplayName}: engine base pitch {blueprint.EngineBaseHz} Hz is outside 15 to 200 Hz.");
        float grit = Math.Clamp(blueprint.EngineGrit, 0f, 1f);
        float intake = Math.Clamp(blueprint.EngineIntake, 0f, 1f);
        var tables = EngineBandTables.From(blueprint);
        var handover = HandoverRatios(tables);

        var idlePlan = EngineVoice.Plan(blueprint.EngineBaseHz, LoopSeconds);
        var plans = new SeamlessLoop[EngineBandTables.Loops];
        var hz = new float[EngineBandTables.Loops];
        float wanted = idlePlan.Frequency * FirstLoopOverIdle;
        for (int i = 0; i < plans.Length; i++)
        {
            plans[i] = EngineVoice.Plan(wanted, LoopSeconds);
            hz[i] = plans[i].Frequency;
            // The next loop is recorded so that it meets this one in pitch where it takes over.
            if (i + 1 < plans.Length) wanted = hz[i] * handover[i];
        }
        var clips = new AudioClip[EngineBandTables.Loops + 1];
        Parallel.For(0, clips.Length, k =>
        {
            if (k == 0)
            {
                clips[0] = Pcm16.ToClip($"{blueprint.DisplayName} idle", EngineVoice.RenderIdle(idlePlan, grit, blueprint.Index * 7919 + 17, intake));
                return;
            }
            int i = k - 1;
            float brightness = i / (float)(EngineBandTables.Loops - 1);
            clips[k] = Pcm16.ToClip($"{blueprint.DisplayName} engine {i}", EngineVoice.RenderLoop(plans[i], grit, brightness, blueprint.Index * 104729 + i * 31, intake));
        });
        return new EngineSounds(blueprint, clips[0], clips[1..], idlePlan.Frequency, hz);
    }

    /// <summary>
    /// For each pair of neighbouring loops, the ratio of recorded pitches that makes them sound at
    /// the same pitch where the upper one becomes the louder: found by running the mix rule over
    /// a slow run-up through the bands.
    /// </summary>
    public static float[] HandoverRatios(EngineBandTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var ratios = new float[EngineBandTables.Loops - 1];
        Span<float> vol = stackalloc float[EngineMix.Channels];
        Span<float> pitch = stackalloc float[EngineMix.Channels];
        pitch.Fill(1);
        float top = tables.TopSpeed, step = top / 20000f;
        int next = 0;
        for (float v = 0; v <= top && next < ratios.Length; v += step)
        {
            EngineMix.Evaluate(tables, v, vol, pitch);
            int a = EngineMix.LoopChannel(next), b = EngineMix.LoopChannel(next + 1);
            if (v >= tables.Normal[next] && vol[b] > 0 && vol[b] >= vol[a])
            {
                ratios[next] = pitch[a] / pitch[b];
                next++;
            }
        }
        // Bands that never hand over (not met in practice) keep the pitch span's own ratio.
        for (int i = next; i < ratios.Length; i++) ratios[i] = (1 + tables.Pitching[i]) / (1 - tables.Pitching[i + 1]);
        return ratios;
    }
}
