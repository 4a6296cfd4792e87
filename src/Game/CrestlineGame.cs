#nullable enable
using System.IO;
using System.Reflection;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;

namespace Crestline.Game;

/// <summary>Where the game starts: the services and the main scene, for the desktop host, headless runs and tests.</summary>
public static class CrestlineGame
{
    /// <summary>The user's data folder for the profile and the log. Only named here: whoever writes there makes it, so a home that cannot be written costs log lines, not the start.</summary>
    public static string DefaultDataDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Crestline");

    /// <summary>
    /// The user's cache folder for painted pictures: <c>$XDG_CACHE_HOME/Crestline</c> (<c>~/.cache/Crestline</c>)
    /// on Linux, <c>%LOCALAPPDATA%\Crestline\cache</c> elsewhere.
    /// </summary>
    public static string DefaultCacheDir
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return Path.Combine(DefaultDataDir, "cache");
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Crestline");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "Crestline");
        }
    }

    /// <summary>
    /// Keeps the game's painted pictures on disk for the next start (<see cref="PictureCache.Shared"/>), under
    /// <paramref name="options"/>' cache folder or <see cref="DefaultCacheDir"/>.
    /// </summary>
    public static PictureCache CachePictures(LaunchOptions options, DebugLog log) =>
        PictureCache.Configure(Path.Combine(options.CacheDir ?? DefaultCacheDir, "pictures"), log, typeof(CrestlineGame).Assembly);

    /// <summary>The game's version as the profile and the settings screen show it ("1.6.0"), from this assembly's build version.</summary>
    public static string AppVersion { get; } = VersionOf(typeof(CrestlineGame).Assembly);

    /// <summary>Log, profile store, web client, clock and random source for a launch, with <see cref="AppVersion"/> as the running version.</summary>
    public static EngineServices CreateServices(LaunchOptions options) =>
        EngineServices.ForProfile(options.ProfileDir ?? DefaultDataDir, options.Seed, console: !options.Headless, appVersion: AppVersion);

    /// <summary>
    /// Builds the main scene for a launch: the settings file and the command line make its
    /// <see cref="GameSetup"/> (online scores go where the settings say: by default the service on
    /// this machine, with the key it shares with the game; the volumes the player set last time,
    /// changes going back to the same file).
    /// </summary>
    public static Scene CreateScene(EngineServices services, LaunchOptions options)
    {
        // Without a seed of the player's own, the endless run starts on the road of the kept best, so
        // its ghost has that road to drive on.
        if (options.Seed == null && options.Level == null && !options.TestTrack) RaceTheKeptBest(services);
        return CreateScene(services, GameSetup.ForLaunch(options, services.Log));
    }

    /// <summary>Seeds the launch with the endless best's seed when the profile plays the endless mode and a best is kept beside it.</summary>
    internal static void RaceTheKeptBest(EngineServices services)
    {
        var prefs = services.Preferences;
        if (prefs?.FilePath == null || !prefs.HasKey(Profile.ProfileKeys.ModeIsEndless) || prefs.GetInt(Profile.ProfileKeys.ModeIsEndless) != 1) return;
        var kept = new Replay.KeptReplays(Path.GetDirectoryName(Path.GetFullPath(prefs.FilePath)), services.AppVersion, services.Log);
        var best = kept.Best(Run.RunMode.Endless);
        if (best == null) return;
        services.Reseed(best.Seed);
        services.Log.Log($"Endless road of the kept best (seed {best.Seed}), for its ghost");
    }

    /// <summary>Builds the main scene from <paramref name="setup"/>; tests pass their own, so nothing depends on the machine's config.</summary>
    public static Scene CreateScene(EngineServices services, GameSetup setup)
    {
        var scene = new Scene(services);
        // The in-run display's number texts, made once per process on a worker thread.
        Task.Run(Crestline.Game.Run.RunLabels.WarmUp);
        Content.Scenes.MainScene.Build(scene, setup);
        return scene;
    }

    /// <summary>
    /// The version of <paramref name="assembly"/> as major.minor.patch: its informational version
    /// without the build metadata the SDK appends ("1.6.0+3f2a9c…" reads "1.6.0"), else its file
    /// version cut to three parts ("1.6.0.0" reads "1.6.0").
    /// </summary>
    internal static string VersionOf(Assembly assembly)
    {
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        string? file = assembly.GetCustomAttribute<AssemblyFileVersionAttribute>()?.Version;
        return TrimVersion(informational) ?? TrimVersion(file)
            ?? throw new InvalidOperationException($"{assembly.GetName().Name} carries no version number; set <Version> in the build.");
    }

    /// <summary>The leading "major.minor.patch" of a version text, or null when it does not start with a number.</summary>
    internal static string? TrimVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        int end = 0;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
        var parts = text[..end].Split('.');
        int count = 0;
        while (count < parts.Length && count < 3 && parts[count].Length > 0) count++;
        return count == 0 ? null : string.Join('.', parts, 0, count);
    }
}
