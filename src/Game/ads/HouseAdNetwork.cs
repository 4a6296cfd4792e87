using Crestline.Engine.Services;


namespace Crestline.Game.Ads;

/// <summary>
/// The advertising SDK of the game, serving the local house-ad network: it is initialised once,
/// takes a network-wide <see cref="RequestConfiguration"/>, and fills rewarded-ad requests after a
/// short random delay or fails them at the rate <see cref="AdSettings.FillRate"/> sets. Its
/// answers and the events of a shown video arrive on a background thread (the
/// <see cref="IAdEventDispatcher"/>), as a real network's do. Each request is written to the
/// debug log with its extras and the under-age tag in force.
/// </summary>
public sealed class HouseAdNetwork
{
    private readonly object _gate = new();
    private readonly RandomSource _random;
    private readonly DebugLog _log;
    private RequestConfiguration _configuration = new();
    private bool _initialized;

    /// <param name="settings">Fill rate, load delays and video length.</param>
    /// <param name="random">Draws the load delay, the fill and the video, on the caller's thread (so a seed repeats them).</param>
    /// <param name="dispatcher">The background worker; null makes an <see cref="AdEventThread"/>.</param>
    public HouseAdNetwork(AdSettings settings, RandomSource random, DebugLog log, IAdEventDispatcher dispatcher = null)
    {
        Settings = (settings ?? throw new ArgumentNullException(nameof(settings))).Validated();
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Dispatcher = dispatcher ?? new AdEventThread(log);
    }

    public AdSettings Settings { get; }

    public IAdEventDispatcher Dispatcher { get; }

    /// <summary>Where shown videos play; the scene sets it. Without one, showing fails.</summary>
    public IAdScreen Screen { get; set; }

    /// <summary><see cref="Initialize"/> has been called.</summary>
    public bool IsInitialized { get { lock (_gate) return _initialized; } }

    /// <summary>The configuration every request carries.</summary>
    public RequestConfiguration RequestConfiguration { get { lock (_gate) return _configuration; } }

    /// <summary>Starts the network; <paramref name="onComplete"/> (may be null) is told on the background thread when it is ready.</summary>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        lock (_gate)
        {
            if (_initialized) throw new InvalidOperationException("The house-ad network is initialised once per launch.");
            _initialized = true;
        }
        _log.Log($"House ads initialised (fill rate {Settings.FillRate:0.##}, loads in {Settings.MinLoadSeconds:0.##} to {Settings.MaxLoadSeconds:0.##} s)");
        if (onComplete != null) Dispatcher.Post(TimeSpan.Zero, () => onComplete(new AdInitStatus(true, "House ads ready")));
    }

    /// <summary>Sets the configuration for every later request.</summary>
    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (_gate) _configuration = configuration;
        _log.Log("House ads request configuration: under age of consent " + (configuration.TagForUnderAgeOfConsent ? "True" : "False"));
    }

    // Decides the answer now, on the caller's thread, and delivers it later in the background.
    internal void Load(HouseRewardedAd ad, AdRequest request)
    {
        var configuration = RequestConfiguration;
        _log.Log($"House ads request for \"{ad.AdUnitId}\": extras {request.DescribeExtras()}; under age of consent {(configuration.TagForUnderAgeOfConsent ? "True" : "False")}");
        if (!IsInitialized)
        {
            Dispatcher.Post(TimeSpan.Zero, () => ad.CompleteLoad(null, new AdError(AdErrorCode.NotInitialized, "The ad network is not initialised")));
            return;
        }
        float delay = _random.Range(Settings.MinLoadSeconds, Settings.MaxLoadSeconds);
        // A fill rate of 1 always fills: Value reaches 1 only at the very top of its range.
        bool filled = Settings.FillRate >= 1f || _random.Value < Settings.FillRate;
        var video = HouseVideo.All[_random.Range(0, HouseVideo.All.Count)];
        Dispatcher.Post(TimeSpan.FromSeconds(delay), filled
            ? () => ad.CompleteLoad(video, null)
            : () => ad.CompleteLoad(null, new AdError(AdErrorCode.NoFill, "No fill: the network has no video for this request")));
    }
}
