#nullable enable
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

using static Crestline.Game.Flow.Screens;

namespace Crestline.Game.Flow;

/// <summary>
/// A soft marker under the finger while it holds the throttle half or the brake half of the
/// screen (the halves of the window as it is now), so a player sees which pedal the touch is on.
/// A touch that belongs to the UI (it went down on a button or a panel) shows none. Hidden while the
/// game-over screen is up.
/// </summary>
public sealed class TouchHighlights : Component
{
    [Required] public GameObject? goHighlight;
    [Required] public GameObject? stopHighlight;
    /// <summary>The window's width in pixels, read every frame.</summary>
    public float screenWidth;

    // The run end, whose screen hides both markers while it is up; given when the scene is composed.
    [Required] private GameOver? gameOver;

    /// <summary>Gives the markers the run end whose screen hides them.</summary>
    public void Bind(GameOver? runEnd) => gameOver = runEnd;

    private EventSystem? _events;

    protected override void Awake() => screenWidth = Input.ScreenWidth;

    protected override void Update()
    {
        if (gameOver != null && gameOver.InGameOver)
        {
            Show(goHighlight, false);
            Show(stopHighlight, false);
            return;
        }
        screenWidth = Input.ScreenWidth;
        if (_events == null || _events.IsDestroyed) _events = EventSystem.Current(Scene);
        if (!EventSystem.TryGetGameTouch(Input, _events, out var touch))
        {
            // A finger that went down on the UI is no pedal; with no finger at all the markers stay as they are.
            if (Input.TouchCount > 0) { Show(goHighlight, false); Show(stopHighlight, false); }
            return;
        }
        bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        float half = screenWidth * 0.5f;
        if (!ended && touch.Position.X > half)
        {
            Show(stopHighlight, false);
            Place(goHighlight, touch.Position);
        }
        else if (!ended && touch.Position.X < half)
        {
            Show(goHighlight, false);
            Place(stopHighlight, touch.Position);
        }
        else
        {
            Show(goHighlight, false);
            Show(stopHighlight, false);
        }
    }

    // The marker sits at the touch point, given in screen pixels.
    private static void Place(GameObject? marker, Vector2 screen)
    {
        if (marker == null) return;
        Show(marker, true);
        var rt = marker.GetComponent<RectTransform>();
        if (rt == null) { marker.Transform.Position = new Vector3(screen, 0); return; }
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        rt.AnchoredPosition = screen / (scale > 0 ? scale : 1f);
    }
}
