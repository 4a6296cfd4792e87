#nullable enable
using System.Collections;
using Crestline.Engine.UI;

namespace Crestline.Game.Run;

/// <summary>
/// A mode's side of the run: the card it shows over an ended run and how it rebuilds its road.
/// The run session does everything the modes share (the run end in <see cref="RunSession.End"/>,
/// the fades and the order of a restart in <see cref="RunSession.Restart"/>); the mode says what a
/// run earned, shows it, and builds the next one.
/// </summary>
public interface IRunEndScreen
{
    /// <summary>All the coins <paramref name="run"/> has earned so far; the pipeline pays what an earlier end of the same run has not.</summary>
    int CoinsEarned(RunSession run);

    /// <summary>Coins a run given up before its end has earned (the garage closed during play starts a new one).</summary>
    int CoinsEarnedUnfinished(RunSession run);

    /// <summary>Fills the card for <paramref name="result"/> and fades it in; the coins are paid and the day counted already.</summary>
    void ShowEnd(RunResult result);

    /// <summary>True when the day's challenge panel should open by itself over this card (while it has not today).</summary>
    bool OpensDailyPanel(RunResult result);

    /// <summary>The card's group: it takes no presses while the screen goes dark, and is faded out once the new run is up.</summary>
    CanvasGroup? Card { get; }

    /// <summary>A restart was asked for (also while one is under way, which then goes on alone).</summary>
    void RestartAsked();

    /// <summary>The screen is black: take the old run down and build the next one (the vehicle, the road, the view).</summary>
    IEnumerator Rebuild();

    /// <summary>The new run is up: put the card and its buttons away.</summary>
    void PutCardAway();

    /// <summary>The mode is being left for the other one: put it back to a fresh start at once (steps that must wait may be returned).</summary>
    IEnumerator? Leave();

    /// <summary>The level a run of this mode starts at (0 for the endless road).</summary>
    int StartLevel { get; }
}
