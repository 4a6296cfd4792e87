namespace Crestline.Engine;

/// <summary>
/// The services a scene's components reach through <see cref="Scene.Services"/>: log, preference store,
/// web client, clock, random source and the app's version. Tests make their own with in-memory or
/// temporary stores and a fixed clock and seed.
/// </summary>
public sealed class EngineServices
{
    public DebugLog Log { get; init; } = new();
    public PreferenceStore Preferences { get; init; }
    public WebClient Web { get; init; }
    public IClock Clock { get; init; } = SystemClock.Instance;
    public RandomSource Random { get; init; } = new();

    /// <summary>The running app's version text, such as "1.6.0".</summary>
    public string AppVersion { get; init; } = "1.6.0";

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
}
