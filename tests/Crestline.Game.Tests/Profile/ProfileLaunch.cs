using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Profile;

namespace Crestline.Game.Tests.Profile;

/// <summary>
/// One launch of the game's profile store: a fresh scene with "Controller" and its SaveLoad over
/// a preference store that outlives the launch (so a second launch reads what the first wrote),
/// a fixed clock and the running version. The consent form and the tutorial are bare templates,
/// so a test sees whether they were created.
/// </summary>
internal sealed class ProfileLaunch
{
    public const string RunningVersion = "1.6.0";
    public static DateTime Today => new(2024, 5, 14, 9, 30, 0, DateTimeKind.Local);

    public Scene Scene { get; private init; }
    public SaveLoad SaveLoad { get; private init; }
    public PreferenceStore Store { get; private init; }
    public FixedClock Clock { get; private init; }
    public DebugLog Log => Scene.Log;

    public static PreferenceStore NewStore() => PreferenceStore.InMemory(new DebugLog { WriteToConsole = false });

    /// <summary>Starts the profile store (its creation step runs here) and runs one frame.</summary>
    public static ProfileLaunch Start(PreferenceStore store = null, FixedClock clock = null, string version = RunningVersion, Action<Scene, SaveLoad> configure = null)
    {
        store ??= NewStore();
        clock ??= new FixedClock(Today);
        var services = new EngineServices
        {
            Log = new DebugLog { WriteToConsole = false },
            Preferences = store,
            Web = null,
            Clock = clock,
            AppVersion = version,
        };
        var scene = new Scene(services);
        SaveLoad saveLoad = null;
        scene.Build(s =>
        {
            saveLoad = s.CreateObject("Controller").AddComponent<SaveLoad>();
            saveLoad.privacyPrefab = new Template("Privacy Overlay", _ => { });
            saveLoad.tutorialOverlayPrefab = new Template("Tutorial Overlay", _ => { });
            configure?.Invoke(s, saveLoad);
        });
        scene.Tick(1f / 60f);
        return new ProfileLaunch { Scene = scene, SaveLoad = saveLoad, Store = store, Clock = clock };
    }

    /// <summary>The next launch on the same store and clock.</summary>
    public ProfileLaunch Relaunch(string version = RunningVersion) => Start(Store, Clock, version);

    public bool Shows(string overlay) => Scene.Find(overlay) != null;

    /// <summary>The store as key → value text ("1" for an int 1), for comparing whole profiles.</summary>
    public static Dictionary<string, string> Contents(PreferenceStore store)
    {
        var all = new Dictionary<string, string>();
        foreach (string key in store.Keys) all[key] = store.GetString(key, null) ?? store.GetInt(key).ToString();
        return all;
    }
}
