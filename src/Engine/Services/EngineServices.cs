using Crestline.Engine.Scenes;

namespace Crestline.Engine.Services;

/// <summary>
/// The services a scene's components reach through <see cref="Scene.Services"/>: log, preference store,
/// web client, clock, random source and the app's version. Tests make their own with in-memory or
/// temporary stores and a fixed clock and seed. Disposing saves the profile and closes the log file.
/// </summary>
public sealed class EngineServices : IDisposable
{
    public DebugLog Log { get; init; } = new();
    public PreferenceStore? Preferences { get; init; }
    public WebClient? Web { get; init; }
    public IClock Clock { get; init; } = SystemClock.Instance;
    public RandomSource Random { get; init; } = new();

    /// <summary>The window's scenes, when a window runs this one (null headless): a scene may open another over itself.</summary>
    public SceneStage? Stage { get; set; }

    private readonly Dictionary<string, RandomSource> _streams = new(StringComparer.Ordinal);

    /// <summary>
    /// A random source of its own for one kind of draw (<paramref name="name"/>), seeded from <see cref="Random"/>'s
    /// seed and the name. Draws that happen when they happen (dust, birds, effects) take one, so they never move
    /// the draws that must follow from the seed alone, such as the ground.
    /// </summary>
    public RandomSource Stream(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_streams)
        {
            if (!_streams.TryGetValue(name, out var stream)) _streams[name] = stream = new RandomSource(StreamSeed(Random.Seed, name));
            return stream;
        }
    }

    /// <summary>Starts <see cref="Random"/> and every <see cref="Stream"/> again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Random.Reseed(seed);
        lock (_streams)
            foreach (var (name, stream) in _streams) stream.Reseed(StreamSeed(seed, name));
    }

    // FNV-1a over the name, mixed with the seed: the same in every process (string.GetHashCode is not).
    private static int StreamSeed(int seed, string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return unchecked((int)(h ^ (uint)seed * 2654435761u));
    }

    /// <summary>The running app's version text, such as "1.6.0".</summary>
    public string AppVersion { get; init; } = DefaultAppVersion;

    private const string DefaultAppVersion = "1.6.0";

    /// <summary>Services for a test or a headless run: a log that keeps to memory, a store in memory, a seeded random source.</summary>
    public static EngineServices CreateDefault(int seed = 1)
    {
        var log = new DebugLog { WriteToConsole = false };
        return new EngineServices
        {
            Log = log,
            Preferences = PreferenceStore.InMemory(log),
            Web = new WebClient(log),
            Random = new RandomSource(seed),
        };
    }

    /// <summary>The name of the profile file inside a data folder.</summary>
    public const string ProfileFileName = "profile.json";

    /// <summary>The name of the log file inside a data folder.</summary>
    public const string LogFileName = "crestline.log";

    /// <summary>
    /// Services for a real launch: the profile at <paramref name="dataDir"/>/profile.json (recovered from its
    /// backup if need be), the log appended to <paramref name="dataDir"/>/crestline.log and echoed to stdout
    /// when <paramref name="console"/> is set, and a random source seeded by <paramref name="seed"/> or the time.
    /// The folder is made if needed; when it cannot be, the game plays on with the log on the console and the
    /// profile in memory until it can be saved. <paramref name="appVersion"/> is the running app's version (null keeps the default).
    /// </summary>
    public static EngineServices ForProfile(string dataDir, int? seed = null, bool console = true, string? appVersion = null)
    {
        if (string.IsNullOrWhiteSpace(dataDir)) throw new ArgumentException("A data folder is needed.", nameof(dataDir));
        var log = new DebugLog { WriteToConsole = console };
        // The log opens first so that anything the profile recovery reports lands in the file. Neither a
        // folder that cannot be made nor a log that cannot be written stops the game: both only cost lines.
        log.OpenFile(Path.Combine(dataDir, LogFileName));
        return new EngineServices
        {
            Log = log,
            Preferences = PreferenceStore.Open(Path.Combine(dataDir, ProfileFileName), log),
            Web = new WebClient(log),
            Random = seed.HasValue ? new RandomSource(seed.Value) : new RandomSource(),
            AppVersion = appVersion ?? DefaultAppVersion,
        };
    }

    /// <summary>Saves the profile (if its store flushes on dispose) and closes the log file.</summary>
    public void Dispose()
    {
        Preferences?.Dispose();
        Log.Dispose();
    }
}
