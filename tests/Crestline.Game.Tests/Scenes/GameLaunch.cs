using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// The real main scene, headless on a 1920 × 1080 screen, on a profile made for the test: the
/// launch every scene-level test starts from. The clock stands still at a Tuesday morning.
/// </summary>
internal static class GameLaunch
{
    public const float Frame = 1f / 60f;
    public static readonly DateTime Morning = new(2024, 5, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// A profile in memory: consent given unless <paramref name="accepted"/> is false, the player's
    /// <paramref name="name"/> if any, the <paramref name="endless"/> mode chosen (null leaves the
    /// first launch's default), and <paramref name="coins"/>.
    /// </summary>
    public static PreferenceStore Profile(bool accepted = true, string name = null, bool? endless = true, int coins = 0)
    {
        var store = PreferenceStore.InMemory(new DebugLog { WriteToConsole = false });
        if (accepted) store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        if (name != null) store.SetString(ProfileKeys.Username, name);
        if (endless is bool e) store.SetInt(ProfileKeys.ModeIsEndless, e ? 1 : 0);
        if (coins != 0) store.SetInt(ProfileKeys.Coins, coins);
        return store;
    }

    /// <summary>Builds the main scene on <paramref name="store"/> (from <paramref name="setup"/>, the defaults when null) and runs its first frame.</summary>
    public static Scene Start(PreferenceStore store, DateTime? at = null, int? seed = null, WebClient web = null, GameSetup setup = null)
    {
        var scene = new Scene(Services(store, new DebugLog { WriteToConsole = false }, at, seed, web));
        scene.Input.SetScreenSize(1920, 1080);
        MainScene.Build(scene, setup);
        scene.Tick(Frame);
        return scene;
    }

    /// <summary>
    /// The services every test scene runs on: <paramref name="store"/> and <paramref name="log"/>,
    /// the clock standing at <paramref name="at"/> (the Tuesday morning unless given), a random
    /// source seeded with <paramref name="seed"/> when given, and the app's version "1.6.0".
    /// </summary>
    public static EngineServices Services(PreferenceStore store, DebugLog log, DateTime? at = null, int? seed = null, WebClient web = null) => new()
    {
        Log = log,
        Preferences = store,
        Web = web,
        Clock = new FixedClock(at ?? Morning),
        Random = seed is int s ? new RandomSource(s) : new RandomSource(),
        AppVersion = "1.6.0",
    };
}
