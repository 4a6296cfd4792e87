#nullable enable
namespace Crestline.Game;

/// <summary>How the game was started: the command line, after the host has parsed it.</summary>
public sealed record LaunchOptions
{
    /// <summary>Folder of the profile and the log; null for the user's data folder.</summary>
    public string? ProfileDir { get; init; }

    /// <summary>Where painted pictures are kept between launches (<c>--cache-dir</c>); the user's cache folder when null.</summary>
    public string? CacheDir { get; init; }

    /// <summary>Seed of the random source; null for a time-based one.</summary>
    public int? Seed { get; init; }

    /// <summary>No window and no audio: the same loop at a fixed delta.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before the host quits (after writing <see cref="Screenshot"/>, if set); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file the host writes after <see cref="Frames"/> frames, then quits; null for none.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Drive the test track (flat, ramp, water, mud, ice, boost pad, 25° climb, spikes) instead of the game's ground.</summary>
    public bool TestTrack { get; init; }

    /// <summary>Start the challenge campaign at this level (1 … 50) instead of the endless mode; null for the game's own start.</summary>
    public int? Level { get; init; }

    /// <summary>Let the scripted driver hold the throttle (for recordings, soak runs and demos).</summary>
    public bool Autodrive { get; init; }

    /// <summary>Start the day-night cycle at "dawn", "day", "dusk" or "night"; null for dawn.</summary>
    public string? TimeOfDay { get; init; }

    /// <summary>Begin the world this many kilometres down the road (a hidden check of the far road); null for the start line.</summary>
    public double? StartKm { get; init; }

    /// <summary>Shift the world back towards the origin past this many units (a hidden check of the shifts); null for the game's own.</summary>
    public float? OriginThreshold { get; init; }

    /// <summary>Settings file to read; null for <c>settings.json</c> in the user's config folder.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>Base address of the online score service, over the settings file's; null to keep it.</summary>
    public string? ScoreServer { get; init; }

    /// <summary>File holding the score service's key, over the settings file's; null to keep it.</summary>
    public string? ScoreKeyFile { get; init; }

    /// <summary>A screen to open on the first frame, for screenshots (see <see cref="Content.Scenes.OpenScreenAtStart"/>); null for none.</summary>
    public string? OpenScreen { get; init; }

    /// <summary>Share of rewarded-video requests the house-ad network fills, 0 to 1; null for the setting's default.</summary>
    public float? AdFillRate { get; init; }

    /// <summary>A replay file to play back (<c>--replay</c>): in the window it drives itself; headless it prints the run's result. Null for the game.</summary>
    public string? Replay { get; init; }

    /// <summary>The window's size at start in pixels (width, height); null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
}
