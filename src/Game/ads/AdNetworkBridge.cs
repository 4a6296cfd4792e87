#nullable enable
using System.Collections.Concurrent;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Ads;
using Crestline.Game.Profile;

namespace Crestline.Game.Ads;

/// <summary>
/// The game's side of the advertising SDK: it initialises the network with the player's consent
/// answers, keeps one rewarded video loading or loaded, shows it on request, and turns the SDK's
/// events into the reward (through <see cref="AdController"/>) and debug log lines. The SDK raises
/// its events on a background thread; they wait in a queue and are handled here, on the game's
/// thread, in the next frame step. Sits on the manager object "Controller".
/// </summary>
public sealed class AdNetworkBridge : Component
{
    /// <summary>The extra of a request for non-personalised ads.</summary>
    public const string NonPersonalisedExtra = "npa";
    /// <summary>The extra of a request with restricted data processing.</summary>
    public const string RestrictedProcessingExtra = "rdp";

    // Given when the scene is composed (Bind): the game side of the rewards, and the profile store
    // whose consent answers go with every request.
    [Required] private AdController? adController;
    [Required] private SaveLoad? saveLoad;

    // The line that tells the player a video is not there yet; given when the scene is composed.
    [Required] private Flow.Notice? notice;

    /// <summary>Gives the bridge the notice that tells the player about a missing video.</summary>
    public void BindNotice(Flow.Notice banner) => notice = banner;

    /// <summary>Gives the bridge the rewards it reports to and the profile whose consent it asks with.</summary>
    public void Bind(AdController rewards, SaveLoad profile)
    {
        adController = rewards;
        saveLoad = profile;
    }
    /// <summary>The rewarded video in use; replaced by every request.</summary>
    public HouseRewardedAd? rewardedAd;

    /// <summary>Ad unit, fill rate, delays and video length; authored before the bridge is created.</summary>
    public AdSettings settings = AdSettings.Default;
    /// <summary>The SDK; made when the bridge is created unless the scene gives one.</summary>
    public HouseAdNetwork? network;
    /// <summary>Where videos play (the full-screen video overlay of the scene).</summary>
    public HouseVideoPlayer? videoScreen;
    /// <summary>What the notice says when a video is asked for and none is loaded.</summary>
    public const string NoVideoText = "No video right now. Trying again...";
    /// <summary>What it says when the video asked for again has arrived.</summary>
    public const string ReadyText = "Video ready: press again to watch it";
    /// <summary>What it says when the second try brought no video either.</summary>
    public const string StillNoVideoText = "Still no video. Please try again later";

    private enum EventKind { Loaded, FailedToLoad, Opening, FailedToShow, EarnedReward, Closed }

    private readonly record struct SdkEvent(EventKind Kind, HouseRewardedAd? Ad, string? Message);

    private readonly ConcurrentQueue<SdkEvent> _events = new();
    private HouseRewardedAd? _showing;
    // A request is out and has not answered yet.
    private bool _loading;
    // The player asked for a video that was not there: the answer to the retry is told.
    private bool _retryTold;
    private bool _ownsNetwork;
    private EventHandler? _onLoaded, _onOpening, _onClosed;
    private EventHandler<AdErrorEventArgs>? _onFailedToLoad, _onFailedToShow;
    private EventHandler<AdReward>? _onEarned;

    /// <summary>SDK events waiting for the next frame step.</summary>
    public int PendingEvents => _events.Count;

    protected override void Awake()
    {
        _onLoaded = (s, _) => _events.Enqueue(new SdkEvent(EventKind.Loaded, s as HouseRewardedAd, null));
        _onFailedToLoad = (s, e) => _events.Enqueue(new SdkEvent(EventKind.FailedToLoad, s as HouseRewardedAd, e.Error.Message));
        _onOpening = (s, _) => _events.Enqueue(new SdkEvent(EventKind.Opening, s as HouseRewardedAd, null));
        _onFailedToShow = (s, e) => _events.Enqueue(new SdkEvent(EventKind.FailedToShow, s as HouseRewardedAd, e.Error.Message));
        _onEarned = (s, _) => _events.Enqueue(new SdkEvent(EventKind.EarnedReward, s as HouseRewardedAd, null));
        _onClosed = (s, _) => _events.Enqueue(new SdkEvent(EventKind.Closed, s as HouseRewardedAd, null));

        if (adController == null) Log.Log("AdNetworkBridge was given no AdController; watched videos pay nothing");
        if (saveLoad == null) Log.Log("AdNetworkBridge was given no SaveLoad; requests go out as non-personalised with restricted data processing");

        if (network == null)
        {
            // Its own random stream from the launch seed: a seeded run repeats its ads, and the
            // ads draw nothing from the stream the ground and the pickups are made from.
            network = new HouseAdNetwork(settings, new RandomSource(unchecked(Scene.Services.Random.Seed * 31 + 0x5eed)), Log);
            _ownsNetwork = true;
        }
        if (videoScreen != null) network.Screen = videoScreen;
        else if (network.Screen == null) Log.Log("AdNetworkBridge has no video screen; videos cannot be shown");

        // The network reports when it is ready; nothing waits for it.
        network.Initialize(null);
        if (saveLoad == null || saveLoad.privacy3)
            network.SetRequestConfiguration(new RequestConfiguration { TagForUnderAgeOfConsent = true });
        RequestRewarded();
    }

    /// <summary>
    /// Takes up answers the player has just given: the under-age tag is set or cleared as answered
    /// and a fresh video is asked for with the new extras (unless one is on screen; the next
    /// request after its close carries them). Before the bridge is created this does nothing: its
    /// creation reads the answers.
    /// </summary>
    public void ApplyConsent()
    {
        if (network == null) return;
        network.SetRequestConfiguration(new RequestConfiguration { TagForUnderAgeOfConsent = saveLoad == null || saveLoad.privacy3 });
        if (_showing == null) RequestRewarded();
    }

    protected override void OnDestroy()
    {
        if (_ownsNetwork && network?.Dispatcher is IDisposable worker) worker.Dispose();
    }

    /// <summary>
    /// Starts loading a fresh rewarded video with the consent extras read from the profile now:
    /// "npa" = "1" when personalised ads are declined, then "rdp" = "1" when data processing is
    /// restricted. The video it replaces is dropped (unless it is on screen, which still finishes).
    /// </summary>
    public void RequestRewarded()
    {
        if (network == null)
        {
            Log.Log("RequestRewarded before the ad network exists; no video requested");
            return;
        }
        var old = rewardedAd;
        if (old != null && old != _showing)
        {
            Unsubscribe(old);
            old.Destroy();
        }

        rewardedAd = new HouseRewardedAd(network, settings.RewardedAdUnit);
        rewardedAd.OnAdLoaded += _onLoaded;
        rewardedAd.OnAdFailedToLoad += _onFailedToLoad;
        rewardedAd.OnAdOpening += _onOpening;
        rewardedAd.OnAdFailedToShow += _onFailedToShow;
        rewardedAd.OnUserEarnedReward += _onEarned;
        rewardedAd.OnAdClosed += _onClosed;
        _loading = true;
        rewardedAd.LoadAd(BuildRequest());
    }

    /// <summary>The request with the consent extras of the profile as it is now.</summary>
    public AdRequest BuildRequest()
    {
        var request = new AdRequest();
        // Without a profile nobody has agreed to anything: ask for the most private ads.
        bool personalised = saveLoad != null && saveLoad.privacy1;
        bool unrestricted = saveLoad != null && saveLoad.privacy2;
        if (!personalised) request.AddExtra(NonPersonalisedExtra, "1");
        if (!unrestricted) request.AddExtra(RestrictedProcessingExtra, "1");
        return request;
    }

    /// <summary>
    /// Shows the current video if it is loaded. Otherwise nothing is paid: the player is told there
    /// is no video right now, a fresh one is asked for unless one is already on its way, and the
    /// notice says when it has come (or that it did not).
    /// </summary>
    public void ShowRewarded()
    {
        if (_showing != null || (videoScreen != null && videoScreen.IsPlaying)) return;
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            _showing = rewardedAd;
            _retryTold = false;
            rewardedAd.Show();
            return;
        }
        Log.Log("ShowRewarded: no video loaded");
        Flow.Notice.Show(notice, Scene, NoVideoText);
        _retryTold = true;
        if (!_loading) RequestRewarded();
    }

    /// <summary>A video is on screen (from its show until its close reaches the game).</summary>
    public bool IsShowing => _showing != null;

    protected override void Update()
    {
        // The queue is filled on the SDK's thread; everything below runs on the game's.
        while (_events.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case EventKind.Loaded:
                    if (e.Ad != rewardedAd) break;   // a replaced request's late answer
                    _loading = false;
                    HandleRewardedAdLoaded();
                    if (_retryTold) Flow.Notice.Show(notice, Scene, ReadyText);
                    _retryTold = false;
                    break;
                case EventKind.FailedToLoad:
                    if (e.Ad != rewardedAd) break;
                    _loading = false;
                    HandleRewardedAdFailedToLoad(e.Message);
                    if (_retryTold) Flow.Notice.Show(notice, Scene, StillNoVideoText);
                    _retryTold = false;
                    break;
                case EventKind.Opening: HandleRewardedAdOpening(); break;
                case EventKind.FailedToShow:
                    if (e.Ad == _showing) _showing = null;
                    HandleRewardedAdFailedToShow(e.Message);
                    break;
                case EventKind.EarnedReward: HandleUserEarnedReward(); break;
                case EventKind.Closed:
                    if (e.Ad == _showing) _showing = null;
                    if (e.Ad != rewardedAd) Unsubscribe(e.Ad);
                    HandleRewardedAdClosed();
                    break;
            }
        }
    }

    public void HandleRewardedAdLoaded() => Log.Log("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string? message) => Log.Log("HandleRewardedAdFailedToLoad event received with message: " + message);

    public void HandleRewardedAdOpening() => Log.Log("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string? message) => Log.Log("HandleRewardedAdFailedToShow event received with message: " + message);

    /// <summary>Pays the reward of the video just watched, then logs it.</summary>
    public void HandleUserEarnedReward()
    {
        if (adController != null) adController.RewardedVideoRewarded();
        Log.Log("HandleRewardedAdRewarded event received for reward type: " + (adController != null ? adController.rewardtype : 0));
    }

    /// <summary>Logs the close and requests the next video, earned or not.</summary>
    public void HandleRewardedAdClosed()
    {
        Log.Log("HandleRewardedAdClosed event received");
        RequestRewarded();
    }

    private void Unsubscribe(HouseRewardedAd? ad)
    {
        if (ad == null) return;
        ad.OnAdLoaded -= _onLoaded;
        ad.OnAdFailedToLoad -= _onFailedToLoad;
        ad.OnAdOpening -= _onOpening;
        ad.OnAdFailedToShow -= _onFailedToShow;
        ad.OnUserEarnedReward -= _onEarned;
        ad.OnAdClosed -= _onClosed;
    }
}
