using Crestline.Engine;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Testing;

/// <summary>
/// Opens one of the end screens a second after the start, so a screenshot can show it without
/// driving to a wreck: "game-over" ends the run where the car stands, "settings" opens the
/// settings card over it.
/// </summary>
public sealed class ScreenOpener : Component
{
    /// <summary>Screen to open: "game-over" or "settings".</summary>
    public string screen;

    /// <summary>Frames to wait, so the ground, the car and the online table have settled.</summary>
    public int delayFrames = 60;

    private int _frames;

    protected override void Update()
    {
        if (++_frames != delayFrames) return;
        var gameOver = Scene.Find("Controller")?.GetComponent<GameOver>();
        switch (screen)
        {
            case "game-over":
                gameOver?.ActivateGameOverScreen();
                break;
            case "settings":
                gameOver?.ActivateGameOverScreen();
                gameOver?.OpenGameSettings();
                break;
            default:
                Log.Log($"Screen opener: no screen called '{screen}'");
                break;
        }
    }
}
