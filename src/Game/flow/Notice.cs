using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;


namespace Crestline.Game.Flow;

/// <summary>
/// A short line over everything for a few seconds, for a press that cannot do what it says ("Not enough
/// coins", a level still locked), so no press goes unanswered. It takes no touches: what is under it stays
/// usable. Counts real time, so it also fades while the game is paused. Sits on the "Notice" canvas.
/// </summary>
public sealed class Notice : Component
{
    /// <summary>Name of the object that holds it.</summary>
    public const string ObjectName = "Notice";

    /// <summary>Seconds a line stays, then fades over <see cref="FadeSeconds"/>.</summary>
    public const float ShowSeconds = 2.2f;
    public const float FadeSeconds = 0.4f;

    /// <summary>The panel shown and hidden.</summary>
    public GameObject panel;
    public Label text;
    public CanvasGroup group;

    private float _left;

    /// <summary>How many lines have been shown (a line shown again counts again: the press was answered).</summary>
    public int Shows { get; private set; }

    /// <summary>The line shown now, or null.</summary>
    public string Shown => panel != null && panel.ActiveSelf ? text?.Text : null;

    /// <summary>Shows <paramref name="line"/> (replacing any line shown) and logs it.</summary>
    public void Show(string line)
    {
        Log.Log("Notice: " + line);
        Shows++;
        if (text != null) text.Text = line;
        if (panel != null) panel.SetActive(true);
        if (group != null) group.Alpha = 1f;
        _left = ShowSeconds + FadeSeconds;
    }

    /// <summary>Shows <paramref name="line"/> on <paramref name="notice"/>; without one (a scene that has none), only logs it in <paramref name="scene"/>'s log.</summary>
    public static void Show(Notice notice, Scene scene, string line)
    {
        if (notice != null && !notice.IsDestroyed) notice.Show(line);
        else scene?.Log.Log("Notice (none in this scene): " + line);
    }

    protected override void Update()
    {
        if (panel == null || !panel.ActiveSelf) return;
        _left -= Time.UnscaledDeltaTime;
        if (group != null) group.Alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        if (_left <= 0f) panel.SetActive(false);
    }
}
