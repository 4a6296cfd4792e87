using Crestline.Engine;
using Crestline.Game.Services;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Opens one of the game's screens when the scene starts, as the game itself would, so a
/// screenshot can show it (the hidden command-line option <c>--open-screen NAME</c>). Sits on
/// "Controller", added after the managers, so their start steps have run when it opens the screen.
/// </summary>
public sealed class OpenScreenAtStart : Component
{
    /// <summary>The names the option takes: "daily" is the daily challenge panel.</summary>
    public static readonly IReadOnlyList<string> Screens = new[] { "daily" };

    /// <summary>Which screen to open, one of <see cref="Screens"/>.</summary>
    public string screen;

    protected override void Start()
    {
        switch (screen)
        {
            case "daily":
                var tracker = GetComponent<DailyChallengeTracker>();
                if (tracker != null) tracker.OpenBox();
                else Log.Log("OpenScreenAtStart: no DailyChallengeTracker on Controller; the daily panel stays shut");
                break;
            default:
                Log.Log($"OpenScreenAtStart: no screen called '{screen}'");
                break;
        }
    }
}
