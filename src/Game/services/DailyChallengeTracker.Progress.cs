#nullable enable
using System.Globalization;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Services;

// Checking the day's challenges, paying for them, and drawing the panel: sliders, their texts, the
// shines, the part icons and the countdown.
public sealed partial class DailyChallengeTracker
{
    // The countdown line is rewritten once per shown second, not every frame.
    private const long NothingShown = long.MinValue, ResetShown = -1;
    private long _shownSecond = NothingShown;

    /// <summary>Today's counter of the catalogue's <paramref name="kind"/>, in its own units.</summary>
    public int Counter(int kind) => Today(Catalogue[kind].Counter);

    /// <summary>True when today's counter of <paramref name="kind"/> has reached the catalogue's target.</summary>
    public bool IsMet(int kind) => Counter(kind) >= Catalogue.Maximum(kind);

    /// <summary>
    /// The slider text of <paramref name="kind"/>: "COMPLETE" once met, else the progress in the
    /// player's number format ("3.0s / 10s", "12.34km / 20.00km", "4 / 10").
    /// </summary>
    public string ProgressText(int kind)
    {
        if (IsMet(kind)) return ChallengeCatalogue.Complete;
        var culture = CultureInfo.CurrentCulture;
        var k = Catalogue[kind];
        int counter = Counter(kind);
        return k.Progress switch
        {
            // Whole seconds only, shown with one decimal: 999 hundredths read 9.0s.
            ChallengeProgress.Seconds => (counter / 100).ToString("0.0", culture) + "s / " + ChallengeCatalogue.Target(k, InMiles),
            // Exact hundredths without trailing zeros: 1230 reads 12.3. The counter stays in km;
            // in miles it is shown converted, against the same road's length in miles.
            ChallengeProgress.Distance => InMiles
                ? (Leaderboard.ToMiles(counter) / 100m).ToString("0.##", culture) + "mi / " + ChallengeCatalogue.Target(k, inMiles: true)
                : (counter / 100m).ToString("0.##", culture) + "km / " + ChallengeCatalogue.Target(k, inMiles: false),
            _ => counter.ToString(culture) + " / " + k.Maximum.ToString(culture),
        };
    }

    /// <summary>
    /// Sets the complete flag of every slot whose challenge is now met (a set flag stays set until
    /// the next draw) and pays one part for each flag newly set, in slot order; each payment saves.
    /// </summary>
    public void CheckChallengeProgress()
    {
        for (int slot = 0; slot < Slots; slot++)
        {
            int kind = challengeKinds[slot];
            if (challengeComplete[slot] || !Catalogue.IsKind(kind) || !IsMet(kind)) continue;
            challengeComplete[slot] = true;
            SetParts(1);
        }
    }

    /// <summary>
    /// Redraws the three challenge sliders, their texts, shines and part icons, and the fourth slider
    /// that counts met challenges; when all three are met for the first time today, sets the bonus
    /// row's flag (the last of <see cref="challengeComplete"/>) and pays the bonus part.
    /// </summary>
    public void SetSliders()
    {
        DrawRows();

        int met = MetCount;
        bool bonusPaid = challengeComplete[Slots];
        if (met == Slots) challengeComplete[Slots] = true;
        DrawAllThree(met);
        if (met == Slots && !bonusPaid) SetParts(1);
    }

    /// <summary>How many of the three complete flags are set.</summary>
    public int MetCount
    {
        get
        {
            int met = 0;
            for (int slot = 0; slot < Slots; slot++) if (challengeComplete[slot]) met++;
            return met;
        }
    }

    /// <summary>
    /// The countdown to the next reset (local midnight) on <see cref="timeRemainingText"/>, as
    /// "05:12:09 until reset" in whole seconds, truncated; once the clock has passed midnight the
    /// panel says the challenges reset after the next run and a new draw is pending.
    /// </summary>
    public void UpdateTime()
    {
        DateTime resetAt = Clock.Now.AddDays(1).Date;
        DateTime now = Clock.Now;
        if (now >= resetAt)
        {
            // The clock crossed midnight between the two readings.
            refreshOnNextRun = true;
            ShowCountdown(ResetShown, ResetPendingText);
            return;
        }
        TimeSpan remaining = resetAt - now;
        long second = remaining.Ticks / TimeSpan.TicksPerSecond;
        if (second == _shownSecond && timeRemainingText != null) return;
        ShowCountdown(second, remaining.ToString(@"hh\:mm\:ss", CultureInfo.CurrentCulture) + UntilResetSuffix);
    }

    private void ShowCountdown(long second, string text)
    {
        if (second == _shownSecond) return;
        _shownSecond = second;
        if (timeRemainingText != null) timeRemainingText.Text = text;
    }

    // Draws the panel as the flags stand, paying nothing (opening it, or at start).
    /// <summary>Writes the titles and the progress again, after the player switched between km and miles.</summary>
    public void RedrawForUnits()
    {
        SetChallengeStrings();
        ShowProgress();
    }

    // Distances follow the unit the player chose; the counters never change unit.
    private bool InMiles => (_saveLoad ??= GetComponent<SaveLoad>()) is { } profile && profile.unitsInMiles;
    private SaveLoad? _saveLoad;

    private void ShowProgress()
    {
        DrawRows();
        DrawAllThree(MetCount);
    }

    // The three challenge rows: bar, progress text, part icon and its shine.
    private void DrawRows()
    {
        for (int slot = 0; slot < Slots; slot++) DrawSlot(challengeKinds[slot], sliders[slot], sliderTexts[slot]);
        for (int slot = 0; slot < Slots; slot++) DrawPart(challengeComplete[slot], shines[slot], challengeParts[slot]);
    }

    private void DrawSlot(int kind, Slider? slider, Label? text)
    {
        if (!Catalogue.IsKind(kind)) return;
        if (slider != null)
        {
            slider.MaxValue = Catalogue.Maximum(kind);
            // The raw counter: the slider clamps it to its range.
            slider.Value = Counter(kind);
        }
        if (text != null) text.Text = ProgressText(kind);
    }

    private void DrawPart(bool complete, GameObject? shine, Image? icon)
    {
        if (shine != null) shine.SetActive(complete);
        if (icon != null) icon.Sprite = complete ? partsOn : partsOff;
    }

    private void DrawAllThree(int met)
    {
        var bar = sliders[Slots];
        if (bar != null)
        {
            bar.MaxValue = Slots;
            bar.Value = met;
        }
        bool all = met >= Slots;
        if (sliderTexts[Slots] is { } text) text.Text = all ? ChallengeCatalogue.Complete : MetTexts[met];
        if (shines[Slots] is { } shine) shine.SetActive(all);
        if (challengeParts[Slots] is { } icon) icon.Sprite = all ? partsOn : partsOff;
    }

    private static readonly string[] MetTexts = { "0 / 3", "1 / 3", "2 / 3" };
}
