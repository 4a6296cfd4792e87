using System.Numerics;
using Crestline.Engine;

using static Crestline.Game.Flow.Screens;

namespace Crestline.Game.Flow;

/// <summary>
/// A soft marker under the finger while it holds the throttle half or the brake half of the
/// screen, so a player sees which pedal the touch is on. Hidden while the game-over screen is up.
/// </summary>
public sealed class TouchHighlights : Component
{
    public GameObject goHighlight;
    public GameObject stopHighlight;
    public float screenWidth;

    /// <summary>The run end, whose screen hides both markers while it is up.</summary>
    public GameOver gameOver;

    protected override void Awake() => screenWidth = Input.ScreenWidth;

    protected override void Update()
    {
        if (gameOver != null && gameOver.inGameOver)
        {
            Show(goHighlight, false);
            Show(stopHighlight, false);
            return;
        }
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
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
    private static void Place(GameObject marker, Vector2 screen)
    {
        if (marker == null) return;
        Show(marker, true);
        var rt = marker.GetComponent<RectTransform>();
        if (rt == null) { marker.Transform.Position = new Vector3(screen, 0); return; }
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        rt.AnchoredPosition = screen / (scale > 0 ? scale : 1f);
    }
}
