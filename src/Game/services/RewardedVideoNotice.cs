using Crestline.Engine;

namespace Crestline.Game.Services;

/// <summary>
/// The short note that no video is ready ("No video right now"): it fades in, stays a moment and
/// fades out, on real time so it also runs while the game is paused. It never takes a touch.
/// Sits on the note's root, which is hidden while the note is not showing.
/// </summary>
public sealed class RewardedVideoNotice : Component
{
    /// <summary>The line the note shows.</summary>
    public const string Message = "No video right now. Try again in a moment.";

    /// <summary>Fades the whole note.</summary>
    public CanvasGroup group;
    /// <summary>Seconds the note stays fully shown.</summary>
    public float holdSeconds = 2.2f;
    /// <summary>Seconds of each fade.</summary>
    public float fadeSeconds = 0.25f;

    private float _age = -1f;

    /// <summary>The note is on screen.</summary>
    public bool IsShowing => _age >= 0f;

    /// <summary>Shows the note, or starts its time again if it is already up.</summary>
    public void Show()
    {
        _age = 0f;
        GameObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        if (_age >= holdSeconds + 2 * fadeSeconds)
        {
            _age = -1f;
            GameObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        if (group == null) return;
        float fadeIn = fadeSeconds > 0 ? _age / fadeSeconds : 1f;
        float fadeOut = fadeSeconds > 0 ? (holdSeconds + 2 * fadeSeconds - _age) / fadeSeconds : 1f;
        group.Alpha = Math.Clamp(MathF.Min(fadeIn, fadeOut), 0f, 1f);
    }
}
