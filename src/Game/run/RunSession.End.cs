#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;
using Crestline.Game.World;

namespace Crestline.Game.Run;

// The run-end pipeline, the same for both modes: the engine falls silent, the vehicle, its wear
// and its road count for the day, a new personal best is kept, the coins are paid (once, however
// often a continued run ends), the mode's card shows the run, and the day's challenges are
// settled and saved.
public sealed partial class RunSession
{
    [Required] private IRunEndScreen? _endlessScreen;
    [Required] private IRunEndScreen? _challengeScreen;

    private IRunEndScreen? Screen => Mode == RunMode.Endless ? _endlessScreen : _challengeScreen;

    /// <summary>
    /// Ends the live run with <paramref name="outcome"/>: the whole run end for both modes. Returns what
    /// was counted and shown, or null (and changes nothing) when no run is live.
    /// </summary>
    public RunResult? End(RunOutcome outcome)
    {
        if (!IsLive)
        {
            Log.Log($"RunSession: no run is being driven; the end ({outcome}) is ignored");
            return null;
        }
        IsLive = false;
        IsOver = true;
        if (_vehicles != null) Vehicle = _vehicles.SelectedIndex;
        EngineSound()?.MuteAll();

        var (damage, upsideDown) = Wear();
        int dayDistance = Distance - _distanceCounted;
        _distanceCounted = Distance;
        CountForTheDay(damage, upsideDown, dayDistance);

        bool newBest = Mode == RunMode.Endless && _profile != null && Distance > _profile.personalBest;
        // A new best is stored before the coins, whose save flushes it to disk with them.
        if (newBest) _profile!.SetPersonalBest(Distance);
        int time = TimeHundredths;
        bool timed = Mode == RunMode.Challenge && _profile != null && Level >= 1 && Level <= SaveLoad.LevelCount;
        bool newBestTime = timed && outcome == RunOutcome.Finished && _profile!.OfferLevelTime(Level, time);
        int bestTime = timed ? _profile!.LevelBest(Level) : 0;
        // A new best is stored before the coins, whose save flushes it to disk with them.
        int paid = PayEarned(Screen?.CoinsEarned(this) ?? 0, flushAnyway: newBest || newBestTime);

        var result = new RunResult(Mode, Level, Vehicle, Seed, outcome, Distance, DistanceMiles, dayDistance,
            CoinsCollected, paid, damage ?? 0, upsideDown, newBest, time, bestTime, newBestTime, Stunts);
        LastResult = result;
        var screen = Screen;
        if (screen != null) screen.ShowEnd(result);
        else Log.Log($"RunSession: no {Mode} card in this scene; the run end shows nothing");

        if (_daily != null)
        {
            _daily.UpdateDailyChallengeInfo();
            if (screen != null && screen.OpensDailyPanel(result) && !_daily.challengeBoxSeenToday) _daily.OpenBox();
            _daily.SaveProgress();
        }
        Ended?.Invoke(result);
        return result;
    }

    /// <summary>
    /// The live run is given up before its end (the garage closed during play starts a new one): pays
    /// what the mode pays for an unfinished run, less what an earlier end of it paid, so leaving loses
    /// nothing. Returns the coins paid.
    /// </summary>
    public int PayUnfinished()
    {
        if (!IsLive) return 0; // its end has paid it already
        int change = (Screen?.CoinsEarnedUnfinished(this) ?? 0) - _coinsPaid;
        if (change <= 0 || _profile == null) return 0;
        _profile.SetCoins(change);
        _coinsPaid += change;
        Log.Log($"RunSession: the run was left early; {change} coins for its distance paid");
        return change;
    }

    /// <summary>Coins the ended run has earned and not been paid yet (0 while it is being driven).</summary>
    public int CoinsOwed => IsOver ? Math.Max(0, (Screen?.CoinsEarned(this) ?? 0) - _coinsPaid) : 0;

    /// <summary>
    /// Pays what the ended run has earned since its end paid it (coins a car still rolling behind the
    /// card picked up), when its card is closed. Returns the coins paid.
    /// </summary>
    public int PayOutstanding()
    {
        int change = CoinsOwed;
        if (change <= 0 || _profile == null) return 0;
        _profile.SetCoins(change);
        _coinsPaid += change;
        return change;
    }

    // Pays what the run has earned and no earlier end of it has paid; kept for later when there is no profile.
    private int PayEarned(int earned, bool flushAnyway)
    {
        int change = earned - _coinsPaid;
        if (_profile == null)
        {
            if (change != 0) Log.Error($"RunSession: no profile beside \"{GameObject.Name}\"; {change} coins wait unpaid");
            return 0;
        }
        if (change != 0 || flushAnyway) _profile.SetCoins(change);
        _coinsPaid = earned;
        return change;
    }

    // The vehicle that ended the run, its wear and the road since the last count.
    private void CountForTheDay(int? damage, bool upsideDown, int dayDistance)
    {
        if (_daily == null) return;
        _daily.SetCarsDriven(Vehicle);
        if (damage is int points)
        {
            Count(RunStat.Damage, points);
            if (upsideDown) Count(RunStat.UpsideDownCrashes, 1);
        }
        Count(RunStat.Distance, dayDistance);
        if (Mode == RunMode.Endless) Count(RunStat.RunsEnded, 1);
    }

    // Front plus rear damage (rounded, halves to even) and whether the roof is on the ground; null without a damage model.
    private (int? damage, bool upsideDown) Wear()
    {
        var body = _vehicles?.vehicleBody;
        var model = body != null && !WorldLookup.IsGone(body) ? body.GetComponent<Damage>() : null;
        if (model == null)
        {
            Log.Log("RunSession: the vehicle has no damage model; the run's wear is not counted");
            return (null, false);
        }
        return ((int)MathF.Round(model.frontDamage + model.rearDamage, MidpointRounding.ToEven), model.topIsGrounded);
    }

    /// <summary>The engine sound of the vehicle on the road, or null.</summary>
    public EngineSound? EngineSound()
    {
        var vehicle = _vehicles?.selectedVehicle;
        if (vehicle == null || WorldLookup.IsGone(vehicle)) return null;
        return vehicle.GetComponentInChildren<EngineSound>();
    }
}
