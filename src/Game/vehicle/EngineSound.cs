using Crestline.Engine.Audio;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Sound;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Mixes the engine note from an idle loop and eight loops, each faded and pitched over its speed
/// band (km/h): a loop fades in from its Min to its Normal speed while its pitch rises from 1 − P to
/// 1, plays fully up to its Max while the pitch rises to 1 + P, and fades out above it as the next
/// loop takes over (the rule is <see cref="EngineMix"/>). Sits on the vehicle's "CarSound" child with
/// its nine looping sources (idle first, then loops 0 … 7). The four tables and the divider are read
/// when the component starts.
/// </summary>
public sealed partial class EngineSound : Component, World.IWorldPart
{
    public float[] MinRpmTable = { 500, 750, 1120, 1669, 2224, 2783, 3335, 3882 };
    public float[] NormalRpmTable = { 720, 930, 1559, 2028, 2670, 3145, 3774, 4239 };
    public float[] MaxRpmTable = { 920, 1360, 1829, 2474, 2943, 3575, 4036, 4525 };
    public float[] PitchingTable = { 0.12f, 0.12f, 0.12f, 0.12f, 0.11f, 0.1f, 0.09f, 0.08f };
    public float RangeDivider = 4f;
    // From the scene when the vehicle is made (Link): the speed the note follows, and the run,
    // whose restart silences the engine.
    [Required] public RaceStats raceStats;
    [Required] public Run.RunSession run;
    public AudioSource AudioIdle;
    public AudioSource Audio1, Audio2, Audio3, Audio4, Audio5, Audio6, Audio7, Audio8;
    public bool muteAll;

    private readonly AudioSource[] _sources = new AudioSource[EngineMix.Channels];
    private readonly float[] _volumes = new float[EngineMix.Channels];
    private readonly float[] _pitches = new float[EngineMix.Channels];
    private EngineBandTables _tables;

    public void MuteAll() => muteAll = true;
    public void UnMuteAll() => muteAll = false;

    void World.IWorldPart.Link(World.WorldLinks links)
    {
        raceStats = links.RaceStats;
        run = links.Run;
    }

    protected override void Start()
    {
        if (raceStats == null) Log.Log($"EngineSound on '{Name}': no run statistics given; the engine idles");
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
        try
        {
            _tables = new EngineBandTables(MinRpmTable, NormalRpmTable, MaxRpmTable, PitchingTable, RangeDivider);
        }
        catch (ArgumentException e)
        {
            Log.Error($"EngineSound on '{Name}': {e.Message}; it stays silent");
            Enabled = false;
            return;
        }
        for (int i = 0; i < _sources.Length; i++)
        {
            _sources[i] = sources[i];
            _sources[i].Volume = 0;
            _sources[i].Play();
        }
    }

    protected override void Update()
    {
        // A restart of the endless run keeps every loop silent until the new run is up.
        bool inRestart = run != null && run.Restarting;
        float kmh = raceStats != null ? raceStats.velocityToKm : 0f;
        // The rule leaves some values as they were, so it starts from what the sources have now.
        for (int i = 0; i < _sources.Length; i++)
        {
            _volumes[i] = _sources[i].Volume;
            _pitches[i] = _sources[i].Pitch;
        }
        EngineMix.Evaluate(_tables, kmh, _volumes, _pitches, silenced: muteAll || inRestart);
        // The idle loop's pitch is never changed.
        for (int i = 0; i < _sources.Length; i++)
        {
            _sources[i].Volume = _volumes[i];
            if (i != EngineMix.IdleChannel) _sources[i].Pitch = _pitches[i];
        }
    }
}
