namespace Crestline.Game.Ads;

/// <summary>
/// One rewarded video of the house-ad network, for one ad unit: load it once, show it once.
/// Every event is raised on the network's background thread, never on the caller's; a handler
/// that touches game state must hand the event over to the game's thread itself.
/// </summary>
public sealed class HouseRewardedAd : IAdPlaybackListener
{
    /// <summary>The reward every house video reports; the game pays by its own reward kind.</summary>
    public static readonly AdReward Reward = new("reward", 1);

    private enum State { New, Loading, Loaded, LoadFailed, Showing, Done, Destroyed }

    private readonly object _gate = new();
    private readonly HouseAdNetwork _network;
    private State _state = State.New;
    private HouseVideo _video;
    private bool _earned;

    public HouseRewardedAd(HouseAdNetwork network, string adUnitId)
    {
        _network = network ?? throw new ArgumentNullException(nameof(network));
        if (string.IsNullOrWhiteSpace(adUnitId)) throw new ArgumentException("A rewarded ad needs its ad unit.", nameof(adUnitId));
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    /// <summary>The video loaded, ready to show.</summary>
    public event EventHandler OnAdLoaded;
    /// <summary>Loading failed; the arguments carry the network's description.</summary>
    public event EventHandler<AdErrorEventArgs> OnAdFailedToLoad;
    /// <summary>The video is opening full screen.</summary>
    public event EventHandler OnAdOpening;
    /// <summary>Showing failed.</summary>
    public event EventHandler<AdErrorEventArgs> OnAdFailedToShow;
    /// <summary>The video played to its end: raised once per shown video.</summary>
    public event EventHandler<AdReward> OnUserEarnedReward;
    /// <summary>The player closed the video (earned or not).</summary>
    public event EventHandler OnAdClosed;

    /// <summary>The video the network filled this ad with; null until loaded.</summary>
    public HouseVideo Video { get { lock (_gate) return _video; } }

    /// <summary>Starts loading; the answer comes as <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate)
        {
            if (_state == State.Destroyed) throw new ObjectDisposedException(nameof(HouseRewardedAd), "This rewarded ad was destroyed.");
            if (_state != State.New) throw new InvalidOperationException("A rewarded ad loads once; make a new one for the next video.");
            _state = State.Loading;
        }
        _network.Load(this, request);
    }

    /// <summary>The video is loaded and not yet shown.</summary>
    public bool IsLoaded()
    {
        lock (_gate) return _state == State.Loaded;
    }

    /// <summary>Plays the loaded video on the network's screen; if it is not loaded, <see cref="OnAdFailedToShow"/> follows.</summary>
    public void Show()
    {
        HouseVideo video;
        IAdScreen screen;
        lock (_gate)
        {
            if (_state != State.Loaded)
            {
                string why = _state switch
                {
                    State.Showing => "The video is already showing",
                    State.Done => "The video was already shown",
                    State.Destroyed => "The ad was destroyed",
                    _ => "The video is not loaded",
                };
                Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(AdErrorCode.NotReady, why))));
                return;
            }
            screen = _network.Screen;
            if (screen == null)
            {
                _state = State.Done;
                Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(AdErrorCode.NoScreen, "There is no screen to play the video on"))));
                return;
            }
            _state = State.Showing;
            video = _video;
        }
        Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        // The screen checked above, even if the scene has swapped the network's since.
        screen.Play(video, _network.Settings.VideoSeconds, this);
    }

    /// <summary>Forgets the ad: a load still under way is dropped and no further events are raised.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            // A video on screen still finishes: its reward and close must reach the game.
            if (_state != State.Showing) _state = State.Destroyed;
        }
    }

    internal void CompleteLoad(HouseVideo video, AdError error)
    {
        lock (_gate)
        {
            if (_state != State.Loading) return;
            _state = error == null ? State.Loaded : State.LoadFailed;
            _video = video;
        }
        // Already on the background thread.
        if (error == null) OnAdLoaded?.Invoke(this, EventArgs.Empty);
        else OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(error));
    }

    void IAdPlaybackListener.OnPlaybackCompleted()
    {
        lock (_gate)
        {
            if (_state != State.Showing || _earned) return;
            _earned = true;
        }
        Raise(() => OnUserEarnedReward?.Invoke(this, Reward));
    }

    void IAdPlaybackListener.OnPlaybackClosed()
    {
        lock (_gate)
        {
            if (_state != State.Showing) return;
            _state = State.Done;
        }
        Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private void Raise(Action raise) => _network.Dispatcher.Post(TimeSpan.Zero, raise);
}
