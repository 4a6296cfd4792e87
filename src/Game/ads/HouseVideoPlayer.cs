using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Ads;

/// <summary>
/// The full-screen video screen of the house-ad network: it shows the card of the video, a
/// progress bar, the seconds left until the reward and a close button. The video plays on real
/// time, so a paused game does not stop it. Played to its end it earns the reward and waits to be
/// closed; closed early it earns nothing. Sits on the screen's root, which is hidden between videos.
/// </summary>
public sealed class HouseVideoPlayer : Component, IAdScreen
{
    /// <summary>Countdowns up to this many seconds have their texts kept.</summary>
    private const int CachedCountdowns = 120;

    // Each countdown text is made once per process and kept for every video after.
    private static readonly TextTable CountdownTexts = new(CachedCountdowns + 1, s => "Reward in " + s);

    /// <summary>One card per house video.</summary>
    public List<HouseVideoCard> cards = new();
    /// <summary>The bar that fills as the video plays.</summary>
    public Image progressFill;
    /// <summary>"Reward in 5" while playing, <see cref="EarnedText"/> at the end.</summary>
    public Label countdown;
    /// <summary>Ends the video; always there, so the player can leave (and give up the reward).</summary>
    public Button closeButton;
    /// <summary>The badge shown once the reward is earned.</summary>
    public GameObject rewardBadge;
    /// <summary>The line under the bar while playing ("Watch to the end for your reward").</summary>
    public GameObject watchHint;

    private IAdPlaybackListener _listener;
    private HouseVideoCard _card;
    private float _seconds, _length;
    private int _shownCountdown = -1;
    private bool _completed;
    private bool _hooked;

    /// <summary>The countdown's text once the video has played to its end.</summary>
    public const string EarnedText = "Reward earned";

    public bool IsPlaying => _listener != null;

    /// <summary>Seconds played of the current video.</summary>
    public float Elapsed => _seconds;

    /// <summary>The current video has played to its end.</summary>
    public bool Completed => _completed;

    /// <summary>The card on screen, or null.</summary>
    public HouseVideoCard CurrentCard => _card;

    public void Play(HouseVideo video, float seconds, IAdPlaybackListener listener)
    {
        ArgumentNullException.ThrowIfNull(video);
        ArgumentNullException.ThrowIfNull(listener);
        if (!(seconds > 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A video plays for a positive, finite time.");
        if (IsPlaying) throw new InvalidOperationException("A house video is already on screen.");
        HookClose();
        _listener = listener;
        _length = seconds;
        _seconds = 0f;
        _completed = false;
        _shownCountdown = -1;
        _card = null;
        foreach (var card in cards)
        {
            bool mine = card.videoId == video.Id;
            card.GameObject.SetActive(mine);
            if (mine) _card = card;
        }
        if (_card == null) Log.Log($"House video screen has no card for \"{video.Id}\"; it plays without a picture");
        if (rewardBadge != null) rewardBadge.SetActive(false);
        if (watchHint != null) watchHint.SetActive(true);
        GameObject.SetActive(true);
        Show();
    }

    /// <summary>Closes the screen, as the close button does.</summary>
    public void Close()
    {
        if (!IsPlaying) return;
        var listener = _listener;
        _listener = null;
        GameObject.SetActive(false);
        listener.OnPlaybackClosed();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        _seconds += Time.UnscaledDeltaTime;
        if (!_completed && _seconds >= _length)
        {
            _completed = true;
            if (rewardBadge != null) rewardBadge.SetActive(true);
            if (watchHint != null) watchHint.SetActive(false);
            _listener.OnPlaybackCompleted();
        }
        Show();
    }

    private void Show()
    {
        float shown = MathF.Min(_seconds, _length);
        _card?.Pose(_seconds, _length);
        if (progressFill != null) progressFill.FillAmount = shown / _length;
        if (countdown == null) return;
        int left = _completed ? 0 : Math.Max(1, (int)MathF.Ceiling(_length - _seconds));
        if (left == _shownCountdown) return;
        _shownCountdown = left;
        countdown.Text = left == 0 ? EarnedText : CountdownTexts[left];
    }

    private void HookClose()
    {
        if (_hooked || closeButton == null) return;
        _hooked = true;
        closeButton.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        // The scene is going away with a video up: the ad still hears that it closed.
        var listener = _listener;
        _listener = null;
        listener?.OnPlaybackClosed();
    }
}
