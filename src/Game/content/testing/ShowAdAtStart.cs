using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Game.Ads;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Store;

namespace Crestline.Game.Content.Testing;

/// <summary>
/// Opens an advert screen soon after launch, for a screenshot or a look (hidden option
/// <c>--open-screen ad|review</c>): "ad" shows a rewarded video for the garage coins as soon as one is
/// loaded (or, if none loads, asks anyway, which shows nothing, as in the game); "review" asks for the
/// store's rating dialog. A consent form on screen is first answered as privately as possible.
/// Sits on "Controller".
/// </summary>
public sealed class ShowAdAtStart : Component
{
    /// <summary>The screens it can open.</summary>
    public static readonly IReadOnlyList<string> Screens = new[] { "ad", "review" };

    /// <summary>"ad" or "review".</summary>
    public string screen;
    /// <summary>Real seconds to wait for a video before asking without one.</summary>
    public float giveUpSeconds = 3f;

    private float _waited;
    private bool _done;

    protected override void Start()
    {
        if (!Screens.Contains(screen)) throw new InvalidOperationException($"ShowAdAtStart opens {string.Join(" or ", Screens)}, not \"{screen}\".");
    }

    protected override void Update()
    {
        if (_done) return;
        var saveLoad = GetComponent<SaveLoad>();
        if (saveLoad != null && !saveLoad.acceptedPrivacy)
        {
            saveLoad.AcceptPrivacy(SaveLoad.MostPrivate1, SaveLoad.MostPrivate2, SaveLoad.MostPrivate3);
            return;
        }
        _waited += Time.UnscaledDeltaTime;
        if (screen == "review")
        {
            _done = true;
            GetComponent<StoreReviewPrompter>()?.RequestStoreReview();
            return;
        }
        var bridge = GetComponent<AdNetworkBridge>();
        bool loaded = bridge?.rewardedAd != null && bridge.rewardedAd.IsLoaded();
        if (!loaded && _waited < giveUpSeconds) return;
        _done = true;
        GetComponent<AdController>()?.ShowRewardedAd(AdController.GarageCoinsReward);
    }
}
