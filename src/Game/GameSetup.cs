#nullable enable
using System.IO;
using Crestline.Engine.Services;

namespace Crestline.Game;

/// <summary>
/// Everything the main scene is built from that is not the scene itself: the settings the launch
/// read (score service, ads, sound), which world to lay, and the screens a tester asked to start
/// on. The launch makes one from the command line and the settings file (<see cref="ForLaunch"/>);
/// a test makes its own (<c>new GameSetup { ... }</c>), so no run reads the machine's config
/// folder or depends on what another run set. Immutable: the scene keeps what it was given.
/// </summary>
public sealed record GameSetup
{
    /// <summary>Where online scores go and the key shared with the service; the service on this machine with the stand-in key unless set.</summary>
    public Services.ScoreServiceSettings ScoreService { get; init; } = Services.ScoreServiceSettings.Default;

    /// <summary>How the house-ad network behaves.</summary>
    public Ads.AdSettings Ads { get; init; } = Game.Ads.AdSettings.Default;

    /// <summary>The player's volumes and mute at start.</summary>
    public SoundSettings Sound { get; init; } = SoundSettings.Default;

    /// <summary>Settings file the sound controls write changes to; null keeps changes for this run only.</summary>
    public string? SoundSettingsFile { get; init; }

    /// <summary>Lay the test track instead of the endless ground (the mode switch then stays out).</summary>
    public bool TestTrack { get; init; }

    /// <summary>Start the challenge campaign at this level (1 … 50); null for the profile's own mode.</summary>
    public int? StartLevel { get; init; }

    /// <summary>Start the day-night cycle at "dawn", "day", "dusk" or "night"; null for dawn.</summary>
    public string? TimeOfDay { get; init; }

    /// <summary>
    /// Begin the world this many kilometres down the road, as the floating origin would have brought it there:
    /// everything is built near the origin as always, and the origin starts that far out, so the run's distance
    /// (counted from the start line) reads this much more. For checks that the far road plays like the near one.
    /// </summary>
    public double StartKm { get; init; }

    /// <summary>Units from the origin past which the world is shifted back (a power of two of at least 2); the engine's own unless set.</summary>
    public float? OriginThreshold { get; init; }

    /// <summary>A screen to open on the first frame (<see cref="Content.Scenes.OpenScreenAtStart.Names"/>); null for none.</summary>
    public string? OpenScreen { get; init; }

    /// <summary>The vehicles there are: the garage sells them, the profile keeps one ownership key each, the roster spawns them; the game's own unless set.</summary>
    public Content.Vehicles.VehicleTable Vehicles { get; init; } = Content.Vehicles.VehicleTable.Standard;

    /// <summary>The areas the road runs through: which one the endless road and each stage are set in, and how each looks, raises dust and sounds; the game's own unless set.</summary>
    public Content.Areas.AreaCatalogue Areas { get; init; } = Content.Areas.AreaCatalogue.Standard;

    /// <summary>The kinds of daily challenge the day draws from and the panel shows; the game's own unless set.</summary>
    public Services.ChallengeCatalogue Challenges { get; init; } = Services.ChallengeCatalogue.Standard;

    /// <summary>The defaults: endless ground, this machine's score service, default volumes saved nowhere.</summary>
    public static GameSetup Default { get; } = new();

    /// <summary>
    /// The setup of a real launch: the settings file (<see cref="LaunchOptions.SettingsFile"/>, else
    /// the one in the user's config folder) with the command line over it, and the score key from the
    /// user's data folder. Faults in the file are logged and take their defaults.
    /// </summary>
    public static GameSetup ForLaunch(LaunchOptions options, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        string settingsPath = options.SettingsFile ?? Path.Combine(ClientSettings.DefaultDir, ClientSettings.FileName);
        var settings = ClientSettings.Load(settingsPath, log).With(options);
        return new GameSetup
        {
            ScoreService = settings.ScoreService(CrestlineGame.DefaultDataDir, log),
            Ads = settings.Ads(Game.Ads.AdSettings.Default),
            Sound = settings.Sound,
            SoundSettingsFile = settingsPath,
            TestTrack = options.TestTrack,
            StartLevel = options.Level,
            TimeOfDay = options.TimeOfDay,
            StartKm = options.StartKm ?? 0,
            OriginThreshold = options.OriginThreshold,
            OpenScreen = options.OpenScreen,
        };
    }
}
