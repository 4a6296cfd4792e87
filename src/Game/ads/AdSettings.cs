namespace Crestline.Game.Ads;

/// <summary>
/// How the house-ad network behaves: the rewarded ad unit, how often a request is filled, how long
/// a video takes to load and how long it plays. <see cref="Default"/> holds the game's own values;
/// the launch changes them from its settings (and the command line) and passes them into the scene.
/// </summary>
public sealed record AdSettings
{
    /// <summary>The ad unit of the game's one rewarded placement.</summary>
    public const string DefaultRewardedAdUnit = "crestline-house-rewarded";

    /// <summary>The game's own ad unit and timings, before the settings file changes any.</summary>
    public static AdSettings Default { get; } = new();

    private readonly string _adUnit = DefaultRewardedAdUnit;
    private readonly float _fillRate = 0.9f;
    private readonly float _minLoadSeconds = 0.6f;
    private readonly float _maxLoadSeconds = 2.0f;
    private readonly float _videoSeconds = 6f;

    /// <summary>Identifier of the rewarded ad unit every request is made for.</summary>
    public string RewardedAdUnit
    {
        get => _adUnit;
        init => _adUnit = string.IsNullOrWhiteSpace(value) ? throw new ArgumentException("The rewarded ad unit needs an identifier.", nameof(RewardedAdUnit)) : value;
    }

    /// <summary>Share of requests that get a video, 0 (never) to 1 (always); the others fail with "No fill".</summary>
    public float FillRate
    {
        get => _fillRate;
        init => _fillRate = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(FillRate), value, "The fill rate is a share from 0 to 1.");
    }

    /// <summary>Shortest time, in seconds, between a request and its answer.</summary>
    public float MinLoadSeconds
    {
        get => _minLoadSeconds;
        init => _minLoadSeconds = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(MinLoadSeconds), value, "A load delay is a finite number of seconds, not negative.");
    }

    /// <summary>Longest time, in seconds, between a request and its answer; the delay is drawn evenly between the two.</summary>
    public float MaxLoadSeconds
    {
        get => _maxLoadSeconds;
        init => _maxLoadSeconds = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(MaxLoadSeconds), value, "A load delay is a finite number of seconds, not negative.");
    }

    /// <summary>How long a house video plays before its reward is earned, in seconds.</summary>
    public float VideoSeconds
    {
        get => _videoSeconds;
        init => _videoSeconds = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(VideoSeconds), value, "A video plays for a positive, finite number of seconds.");
    }

    /// <summary>Throws when the load delays are the wrong way round (each is checked alone when set).</summary>
    public AdSettings Validated()
    {
        if (MaxLoadSeconds < MinLoadSeconds)
            throw new ArgumentException($"The longest load delay ({MaxLoadSeconds} s) is shorter than the shortest ({MinLoadSeconds} s).");
        return this;
    }
}
