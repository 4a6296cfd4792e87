using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;
using Crestline.Game.Profile;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Opens one of the challenge mode's screens a few frames after launch, with a made-up attempt
/// behind it, so a screenshot shows it (the hidden <c>--open-screen</c> option, through
/// <see cref="OpenScreenAtStart"/>). Answers the
/// consent form as privately as possible and skips the tutorial on the way. Sits on "Controller".
/// </summary>
public sealed class ChallengeScreenOpener : Component
{
    /// <summary>The screens it can open.</summary>
    public static readonly IReadOnlyList<string> Screens = new[]
    {
        "level-over", "offer", "level-lost", "skip-offer", "game-complete", "level-select", "pause", "pause-button",
    };

    /// <summary>Frames to wait, so every start step has run and the first frames are drawn.</summary>
    public const int Delay = 10;

    /// <summary>One of <see cref="Screens"/>.</summary>
    public string screen;

    /// <summary>The challenge mode's pause button, which "pause-button" shows.</summary>
    public GameObject pauseButton;

    private int _frames;

    /// <summary>True for a name in <see cref="Screens"/>.</summary>
    public static bool IsKnown(string name) => name != null && Screens.Contains(name);

    protected override void Update()
    {
        if (++_frames != Delay) return;
        var levels = GetComponent<LevelController>();
        var saveLoad = GetComponent<SaveLoad>();
        if (levels == null || saveLoad == null || !IsKnown(screen))
        {
            Log.Error($"ChallengeScreenOpener cannot open \"{screen}\": it needs a known screen and the LevelController and SaveLoad on its object");
            return;
        }
        if (!saveLoad.acceptedPrivacy) saveLoad.AcceptPrivacy(false, false, true);
        var tutorial = saveLoad.TutorialOverlay;
        if (tutorial != null && !tutorial.IsDestroyed) Destroy(tutorial);
        Log.Log("ChallengeScreenOpener: opening " + screen);

        switch (screen)
        {
            case "level-over": Attempt(levels, 7, won: true, coins: 120); levels.CloseOfferWindow(); break;
            case "offer": Attempt(levels, 7, won: true, coins: 120); break;
            case "level-lost": saveLoad.rewardedLevelSkipUsedToday = true; Attempt(levels, 12, won: false, coins: 35); break;
            case "skip-offer": saveLoad.rewardedLevelSkipUsedToday = true; Attempt(levels, 12, won: false, coins: 35); levels.OpenOfferWindow(false); break;
            case "game-complete": Attempt(levels, LevelController.LevelCount, won: true, coins: 80); levels.CloseOfferWindow(); break;
            case "level-select":
                saveLoad.levelReached = 7;
                levels.OpenLevelSelect();
                levels.levelSelectObject?.GetComponentInChildren<PageSnap>()?.GoTo(2);
                break;
            case "pause":
                levels.PauseGame();
                // The campaign shows the overlay itself once it pauses the game; until then, show it here.
                if (levels.pauseOverlay != null && !levels.pauseOverlay.ActiveSelf) levels.pauseOverlay.SetActive(true);
                break;
            case "pause-button":
                pauseButton?.SetActive(true);
                break;
        }
    }

    private static void Attempt(LevelController levels, int level, bool won, int coins)
    {
        levels.currentLevel = level;
        var run = levels.Session;
        if (run == null) return;
        // A made-up attempt: the level begun, its coins picked up, its end the real one.
        run.Begin(Run.RunMode.Challenge, level);
        run.Collect(coins);
        run.End(won ? Run.RunOutcome.Finished : Run.RunOutcome.Wrecked);
        // No fade: the picture is taken of the screen as it ends up.
        if (levels.levelOverCG != null) levels.levelOverCG.Alpha = 1f;
    }
}
