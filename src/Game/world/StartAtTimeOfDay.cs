using Crestline.Engine.Scenes;


namespace Crestline.Game.World;

/// <summary>Starts the day-night cycle at a chosen time of day instead of dawn (for testers and screenshots).</summary>
public sealed class StartAtTimeOfDay : Component
{
    /// <summary>"dawn", "day", "dusk" or "night".</summary>
    public string timeOfDay = "dawn";

    /// <summary>The phase a time of day starts at, or -1 for a name that is none of the four.</summary>
    public static int PhaseOf(string timeOfDay) => timeOfDay switch
    {
        "dawn" => 0,
        "day" => 1,
        "dusk" => 2,
        "night" => 3,
        _ => -1,
    };

    protected override void Start()
    {
        var cycle = GetComponent<DayNightCycle>();
        int phase = PhaseOf(timeOfDay);
        if (cycle == null || phase < 0)
        {
            Log.Log($"StartAtTimeOfDay: cannot start at \"{timeOfDay}\"; the cycle starts at dawn");
            return;
        }
        cycle.JumpToPhase(phase);
    }
}
