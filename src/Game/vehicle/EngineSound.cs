using Crestline.Engine;
using Crestline.Game.Profile;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Mixes the engine note from an idle loop and eight loops, each faded and pitched over its speed
/// band (km/h): a loop fades in from its Min to its Normal speed while its pitch rises from 1 − P to
/// 1, plays fully up to its Max while the pitch rises to 1 + P, and fades out above it as the next
/// loop takes over. Sits on the vehicle's "CarSound" child with its nine looping sources
/// (idle first, then loops 0 … 7).
/// </summary>
public sealed partial class EngineSound : Component
{
    public float[] MinRpmTable = { 500, 750, 1120, 1669, 2224, 2783, 3335, 3882 };
    public float[] NormalRpmTable = { 720, 930, 1559, 2028, 2670, 3145, 3774, 4239 };
    public float[] MaxRpmTable = { 920, 1360, 1829, 2474, 2943, 3575, 4036, 4525 };
    public float[] PitchingTable = { 0.12f, 0.12f, 0.12f, 0.12f, 0.11f, 0.1f, 0.09f, 0.08f };
    public float RangeDivider = 4f;
    public RaceStats raceStats;
    public AudioSource AudioIdle;
    public AudioSource Audio1, Audio2, Audio3, Audio4, Audio5, Audio6, Audio7, Audio8;
    public bool muteAll;

    /// <summary>Below this speed (km/h) the idle loop plays.</summary>
    public const float IdleBelowKmh = 10f;

    private readonly AudioSource[] _loops = new AudioSource[8];

    public void MuteAll() => muteAll = true;
    public void UnMuteAll() => muteAll = false;

    protected override void Start()
    {
        var controller = Scene.Find("Controller");
        raceStats = controller?.GetComponent<RaceStats>();
        if (raceStats == null) Log.Log($"EngineSound on '{Name}': no RaceStats on a Controller object; the engine idles");
        var sources = GameObject.GetComponents<AudioSource>();
        if (sources.Count < 9)
        {
            Log.Error($"EngineSound on '{Name}' needs nine AudioSources (idle, then eight loops), has {sources.Count}; it stays silent");
            Enabled = false;
            return;
        }
        AudioIdle = sources[0];
        Audio1 = sources[1]; Audio2 = sources[2]; Audio3 = sources[3]; Audio4 = sources[4];
        Audio5 = sources[5]; Audio6 = sources[6]; Audio7 = sources[7]; Audio8 = sources[8];
        _loops[0] = Audio1; _loops[1] = Audio2; _loops[2] = Audio3; _loops[3] = Audio4;
        _loops[4] = Audio5; _loops[5] = Audio6; _loops[6] = Audio7; _loops[7] = Audio8;
        if (!TablesComplete())
        {
            Log.Error($"EngineSound on '{Name}' needs eight entries in each of its four tables; it stays silent");
            Enabled = false;
            return;
        }
        AudioIdle.Volume = 0;
        AudioIdle.Play();
        for (int i = 0; i < _loops.Length; i++)
        {
            _loops[i].Volume = 0;
            _loops[i].Play();
        }
    }

    private bool TablesComplete()
        => MinRpmTable?.Length == 8 && NormalRpmTable?.Length == 8 && MaxRpmTable?.Length == 8 && PitchingTable?.Length == 8;

    protected override void Update()
    {
        // The run end is not in this build, so it never restarts under the engine.
        bool inRestart = false;
        if (muteAll || inRestart)
        {
            AudioIdle.Volume = 0;
            for (int i = 0; i < _loops.Length; i++) _loops[i].Volume = 0;
            return;
        }
        float v = raceStats != null ? raceStats.velocityToKm : 0f;
        AudioIdle.Volume = v < IdleBelowKmh ? 1f : 0f;
        for (int i = 0; i < _loops.Length; i++)
        {
            var source = _loops[i];
            float volume = source.Volume, pitch = source.Pitch;
            MixLoop(v, i, MinRpmTable, NormalRpmTable, MaxRpmTable, PitchingTable, RangeDivider, ref volume, ref pitch);
            source.Volume = volume;
            source.Pitch = pitch;
        }
    }

    /// <summary>
    /// Volume and pitch of engine loop <paramref name="loop"/> at <paramref name="kmh"/>. Where the rule leaves
    /// a value as it was (below the band, or above the last loop's band) the given value stays. A volume
    /// below 0 means silence.
    /// </summary>
    public static void MixLoop(float kmh, int loop, float[] min, float[] normal, float[] max, float[] pitching, float rangeDivider,
        ref float volume, ref float pitch)
    {
        float lo = min[loop], mid = normal[loop], hi = max[loop], p = pitching[loop];
        bool last = loop == max.Length - 1;
        if (kmh < lo)
        {
            volume = 0f;
        }
        else if (kmh < mid)
        {
            volume = (kmh - lo) / (mid - lo);
            pitch = (kmh - lo) * p / (mid - lo) + (1f - p);
        }
        else if (kmh <= hi)
        {
            volume = 1f;
            // The top loop climbs a little further, as nothing takes over above it.
            float span = last ? p + 0.1f : p;
            pitch = (kmh - mid) * span / (hi - mid) + 1f;
        }
        else if (!last)
        {
            volume = 1f - (kmh - hi) / ((max[loop + 1] - hi) / rangeDivider);
        }
        if (volume < 0f) volume = 0f;
    }
}
