#nullable enable
using System.Collections;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Run;

// The one restart of both modes: the screen fades to black, the mode rebuilds its road behind
// it, and the picture comes back with the new run. Fades count frames, not seconds (a full fade
// is 20 frames), so they run during a pause too.
public sealed partial class RunSession
{
    [Required] private CanvasGroup? _overlay;
    private bool _fadeToBlack;
    private bool _fadeFromBlack;
    private Routine? _restart;
    private Routine? _leaving;

    /// <summary>A restart is under way; the engine stays silent and the pause is not offered meanwhile.</summary>
    public bool Restarting { get; private set; }

    /// <summary>The black overlay is going dark.</summary>
    public bool FadingToBlack => _fadeToBlack;

    /// <summary>The black overlay is clearing over the new run.</summary>
    public bool FadingFromBlack => _fadeFromBlack;

    /// <summary>The full-screen black overlay the restarts fade through.</summary>
    public CanvasGroup? BlackOverlay => _overlay;

    /// <summary>Rebuilds the run of the current mode behind a fade to black; a second press while one runs is ignored.</summary>
    public void Restart() => Restart(Mode);

    /// <summary>
    /// Rebuilds a run of <paramref name="mode"/> behind a fade to black (the mode switch into the endless
    /// mode lays its road this way); a second press while one runs is ignored. The run on the road is
    /// given up at once: nothing ends it while it is torn down.
    /// </summary>
    public void Restart(RunMode mode)
    {
        Mode = mode;
        var screen = Screen;
        if (screen == null)
        {
            Log.Log($"RunSession: no {Mode} card in this scene; nothing to restart");
            return;
        }
        screen.RestartAsked();
        if (Restarting) return;
        IsLive = false;
        _restart = StartRoutine(RestartRoutine(screen));
    }

    /// <summary>
    /// Puts the current mode back to a fresh start: a restart under way is given up (its fade cleared),
    /// its card put away. The mode stays; the caller begins the next run.
    /// </summary>
    public void Leave() => Leave(Mode);

    /// <summary>
    /// The mode switch: leaves the current mode as <see cref="Leave()"/> does, and the scene plays
    /// <paramref name="next"/> from here on, so what is made for it (its road, its vehicle) already
    /// asks the new mode. The caller then begins the new mode's run.
    /// </summary>
    public void Leave(RunMode next)
    {
        CancelRestart();
        IsLive = false;
        Clear();
        Scene.ResetOrigin();
        var left = Screen;
        Mode = next;
        if (left == null) return;
        var steps = left.Leave();
        if (steps != null) _leaving = StartRoutine(LeaveRoutine(left, steps));
        else PutAway(left);
    }

    protected override void Update()
    {
        // While it goes dark the overlay takes every press, so nothing under it starts a second run.
        // Once it clears, the new run is ready: presses go through it to the road, so a finger put
        // down while the picture comes back drives at once.
        if (_fadeToBlack && _overlay != null) _overlay.BlocksRaycasts = true;
        Flow.FrameFade.In(_overlay, ref _fadeToBlack);
        if (_fadeFromBlack && !_fadeToBlack && _overlay != null) _overlay.BlocksRaycasts = false;
        Flow.FrameFade.Out(_overlay, ref _fadeFromBlack);
    }

    private IEnumerator RestartRoutine(IRunEndScreen screen)
    {
        Restarting = true;
        // A fade to black takes over from the last run's fade from black if that is still clearing:
        // run together they would pull the overlay both ways each frame and neither would ever end.
        _fadeFromBlack = false;
        _fadeToBlack = true;
        if (_overlay != null) _overlay.BlocksRaycasts = true;
        if (screen.Card != null) screen.Card.Interactable = false;
        yield return new WaitUntil(() => !_fadeToBlack);

        Flow.NewDay.TakeUpAtRunStart(this);
        // A fresh run starts at the world's own origin, where the last one's shifts are undone.
        Scene.ResetOrigin();
        yield return screen.Rebuild();

        _fadeFromBlack = true;
        if (screen.Card != null) screen.Card.Interactable = true;
        FinishReset();
    }

    private IEnumerator LeaveRoutine(IRunEndScreen left, IEnumerator steps)
    {
        yield return steps;
        _leaving = null;
        PutAway(left);
    }

    // The end of a restart: a fresh run, with the card put away.
    private void FinishReset()
    {
        var screen = Screen;
        if (screen != null) PutAway(screen);
        Restarting = false;
        _restart = null;
        Begin(Mode, screen?.StartLevel ?? Level);
    }

    // The card of a mode put away behind a fresh start (a restart's end, or the mode left).
    private void PutAway(IRunEndScreen screen)
    {
        // The new run is ready: from now on the clearing overlay lets presses through to it.
        if (_overlay != null && !_fadeToBlack) _overlay.BlocksRaycasts = false;
        if (screen.Card != null) screen.Card.Alpha = 0f;
        screen.PutCardAway();
        Plays++;
    }

    // A restart under way when the mode is left: stop it and clear the fade, so nothing of it waits
    // while the other mode runs.
    private void CancelRestart()
    {
        if (_restart != null)
        {
            StopRoutine(_restart);
            _restart = null;
        }
        if (_leaving != null)
        {
            StopRoutine(_leaving);
            _leaving = null;
        }
        // The last restart's fade from black may still be clearing after its routine has ended.
        bool fading = _fadeToBlack || _fadeFromBlack;
        if (!Restarting && !fading) return;
        _fadeToBlack = false;
        _fadeFromBlack = false;
        if (_overlay != null)
        {
            _overlay.Alpha = 0f;
            _overlay.BlocksRaycasts = false;
        }
        var card = Screen?.Card;
        if (card != null) card.Interactable = true;
        Restarting = false;
    }
}
