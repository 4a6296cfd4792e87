using Crestline.Engine;

namespace Crestline.Game.Services;

/// <summary>
/// A short line over every screen that tells the player what became of a video they asked for
/// ("no video right now", "ready"). It takes no touches and goes by itself after a few real
/// seconds, so it also works while the game is paused. Sits on the notice's root, hidden while
/// nothing is said.
/// </summary>
public sealed class AdNotice : Component
{
    /// <summary>Real seconds a line stays up, the fade-out included.</summary>
    public const float ShowSeconds = 2.8f;
    private const float FadeSeconds = 0.35f;

    /// <summary>The line.</summary>
    public Label text;
    /// <summary>Fades the whole notice.</summary>
    public CanvasGroup group;

    private float _left;

    /// <summary>What the notice says now; null while it is hidden.</summary>
    public string Showing => GameObject.ActiveSelf && text != null ? text.Text : null;

    /// <summary>Puts <paramref name="line"/> up for <see cref="ShowSeconds"/> (a new line replaces the one showing).</summary>
    public void Show(string line)
    {
        if (text != null) text.Text = line;
        if (group != null) group.Alpha = 1f;
        _left = ShowSeconds;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        _left -= Time.UnscaledDeltaTime;
        if (group != null) group.Alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        if (_left <= 0f) GameObject.SetActive(false);
    }
}
