using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Ads;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Store;

namespace Crestline.Game.Tests.Ads;

/// <summary>
/// The ad managers on "Controller" beside the profile store and the run end, with the real video
/// screen, no-video note and rating dialog, over a house-ad network whose background work waits
/// for <see cref="Deliver"/>. Videos play for one second.
/// </summary>
internal sealed class AdRig
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<(HudArt hud, AdArt art)> Art = new(() => (HudArt.Create(), AdArt.Create()));

    public Scene Scene { get; private init; }
    public SaveLoad SaveLoad { get; private init; }
    public AdController Ads { get; private init; }
    public AdNetworkBridge Bridge { get; private init; }
    public StoreReviewPrompter Prompter { get; private init; }
    public StoreReviewService Store { get; private init; }
    public ManualAdDispatcher Dispatcher { get; private init; }
    public DebugLog Log => Scene.Log;
    public HouseVideoPlayer Screen => Bridge.videoScreen;
    /// <summary>The line the game's notice shows now, or null.</summary>
    public string NoticeShown => Scene.Find(Notice.ObjectName)?.GetComponent<Notice>()?.Shown;

    public static AdSettings Settings(float fillRate = 1f) => new() { FillRate = fillRate, MinLoadSeconds = 0.5f, MaxLoadSeconds = 1.5f, VideoSeconds = 1f };

    /// <summary>A returning player who allows personalised ads and data processing and is of age.</summary>
    public static AdRig Start(AdSettings settings = null, bool withStore = true) => Start((true, true, false), settings, withStore);

    /// <param name="consent">Stored consent answers (privacy1, privacy2, privacy3), or null for a first launch.</param>
    /// <param name="profile">The profile of an earlier launch to start on; a fresh one when null.</param>
    public static AdRig Start((bool p1, bool p2, bool p3)? consent, AdSettings settings = null, bool withStore = true, PreferenceStore profile = null)
    {
        var store = profile ?? PreferenceStore.InMemory(new DebugLog { WriteToConsole = false });
        if (consent is var (p1, p2, p3))
        {
            store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
            store.SetInt(ProfileKeys.Privacy1, p1 ? 1 : 0);
            store.SetInt(ProfileKeys.Privacy2, p2 ? 1 : 0);
            store.SetInt(ProfileKeys.Privacy3, p3 ? 1 : 0);
        }
        var log = new DebugLog { WriteToConsole = false };
        var scene = new Scene(new EngineServices { Log = log, Preferences = store, Clock = new FixedClock(new DateTime(2024, 5, 14, 9, 0, 0)), Random = new RandomSource(5) });
        var dispatcher = new ManualAdDispatcher();
        settings ??= Settings();
        SaveLoad saveLoad = null;
        AdController ads = null;
        AdNetworkBridge bridge = null;
        StoreReviewPrompter prompter = null;
        StoreReviewService review = null;
        scene.Build(s =>
        {
            var controller = s.CreateObject("Controller");
            saveLoad = controller.AddComponent<SaveLoad>();
            saveLoad.privacyPrefab = new Template("Privacy Overlay", _ => { });
            saveLoad.tutorialOverlayPrefab = new Template("Tutorial Overlay", _ => { });
            var runEnd = controller.AddComponent<GameOver>();
            runEnd.Bind(null, saveLoad, null, null, null, null, null, null, null, null, null, null, null);
            ads = controller.AddComponent<AdController>();
            bridge = controller.AddComponent<AdNetworkBridge>();
            saveLoad.Bind(ads);
            ads.Bind(bridge, runEnd, saveLoad, garageScreen: null, campaign: null);
            bridge.Bind(ads, saveLoad);
            prompter = controller.AddComponent<StoreReviewPrompter>();
            bridge.settings = settings;
            bridge.network = new HouseAdNetwork(settings, new RandomSource(11), s.Log, dispatcher);
            var (hud, art) = Art.Value;
            bridge.videoScreen = HouseVideoScreen.Build(s, hud, art, saveLoad);
            bridge.BindNotice(NoticeBanner.Build(s));
            if (withStore) review = prompter.reviewService = RatingDialogPanel.Build(s, hud, art);
        });
        scene.Tick(Frame);
        return new AdRig { Scene = scene, SaveLoad = saveLoad, Ads = ads, Bridge = bridge, Prompter = prompter, Store = review, Dispatcher = dispatcher };
    }

    /// <summary>Runs the waiting background work, then one frame to handle what it raised.</summary>
    public void Deliver()
    {
        Dispatcher.Deliver();
        Scene.Tick(Frame);
    }

    public void Tick(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) Scene.Tick(Frame);
    }

    /// <summary>The first video answers: delivered and handled.</summary>
    public AdRig Loaded()
    {
        Deliver();
        Assert.True(Bridge.rewardedAd.IsLoaded(), "The video should have loaded.");
        return this;
    }

    /// <summary>Shows a video for <paramref name="kind"/> and plays it for <paramref name="seconds"/>, delivering its events as they come.</summary>
    public void Watch(int kind, float seconds)
    {
        Ads.ShowRewardedAd(kind);
        Deliver();
        Tick(seconds);
        Deliver();
    }

    /// <summary>Presses the close button and handles the close.</summary>
    public void Close()
    {
        Screen.closeButton.Click();
        Deliver();
    }

    public int Lines(string line) => Log.Count(line);

    public int LinesStarting(string start) => Log.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));
}
