#nullable enable
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Services;

// The tracker's keys in the preference store. The refresh date shares its key and its text form
// (BinaryDate) with the profile store, which reads it at start-up; only the tracker writes it.
public sealed partial class DailyChallengeTracker
{
    /// <summary>The keys the tracker keeps, in the order <see cref="SaveProgress"/> writes them.</summary>
    public static class Keys
    {
        public const string LastRefreshDate = ProfileKeys.LastRefreshDate;
        public const string TotalAirtime = "totalAirtime";
        public const string DbCustomEffectActivations = "dbCustomEffectActivations";
        public const string FlipsDone = "flipsDone";
        public const string CoinsCollected = "coinsCollected";
        public const string CrashesUpsideDown = "crashesUpsideDown";
        public const string DistTravelled = "distTravelled";
        public const string DamageTaken = "damageTaken";
        public const string RunsCompleted = "runsCompleted";
        public const string ChallengeBoxSeenToday = "challengeBoxSeenToday";
        public const string Parts = "parts";

        /// <summary>The stored key of each counter the runs add to, by <see cref="RunStat"/> (the vehicles driven have their own keys).</summary>
        public static readonly string[] Counters =
        {
            TotalAirtime, DbCustomEffectActivations, FlipsDone, CoinsCollected, CrashesUpsideDown, DistTravelled, DamageTaken, RunsCompleted,
        };

        /// <summary>The stored key of <paramref name="stat"/>'s counter.</summary>
        public static string Counter(RunStat stat) => RunStats.IsSum(stat)
            ? Counters[(int)stat]
            : throw new ArgumentOutOfRangeException(nameof(stat), stat, "The vehicles driven are kept under vehicle0Driven …, not one counter.");

        /// <summary>"vehicle0Driven", "vehicle1Driven" …: one per vehicle of the catalogue.</summary>
        public static string VehicleDriven(int vehicleIndex) => ProfileKeys.VehicleDriven(vehicleIndex);

        /// <summary>"challenge1Complete" … "challenge4Complete".</summary>
        public static readonly string[] ChallengeComplete = Enumerable.Range(1, 4).Select(i => $"challenge{i}Complete").ToArray();

        /// <summary>"challenge1" … "challenge3": the kind of each slot.</summary>
        public static readonly string[] Challenge = Enumerable.Range(1, 3).Select(i => $"challenge{i}").ToArray();
    }

    private enum StoredDate { Missing, Read, Unreadable }

    // What the last LoadProgress found under the refresh date key, and the text when it was bad.
    private StoredDate _storedDate = StoredDate.Missing;
    private string? _unreadableDate;
    private bool _kindsStored;

    private PreferenceStore Prefs => Scene.Services.Preferences
        ?? throw new InvalidOperationException("DailyChallengeTracker needs the scene's services to hold a preference store.");

    /// <summary>Writes every key of the day's progress and the parts, then flushes the store to disk.</summary>
    public void SaveProgress()
    {
        var p = Prefs;
        p.SetString(Keys.LastRefreshDate, BinaryDate.ToText(lastRefreshDate));
        for (int i = 0; i < Keys.Counters.Length; i++) p.SetInt(Keys.Counters[i], _today[i]);
        var driven = Driven;
        for (int i = 0; i < driven.Length; i++) WriteBool(Keys.VehicleDriven(i), driven[i]);
        WriteBool(Keys.ChallengeBoxSeenToday, challengeBoxSeenToday);
        for (int slot = 1; slot <= 4; slot++) WriteBool(Keys.ChallengeComplete[slot - 1], SlotComplete(slot));
        p.SetInt(Keys.Parts, parts);
        for (int slot = 1; slot <= 3; slot++) p.SetInt(Keys.Challenge[slot - 1], ChallengeKind(slot));
        p.Flush();
    }

    /// <summary>
    /// Reads every stored key; a missing key leaves its field as it is. A value of the wrong type
    /// (a hand-edited profile) is read when it can be and otherwise logged and left out, and a
    /// refresh date that names no date is logged with what it held.
    /// </summary>
    public void LoadProgress()
    {
        LoadDate();
        for (int i = 0; i < Keys.Counters.Length; i++) ReadCount(Keys.Counters[i], ref _today[i]);
        var driven = Driven;
        for (int i = 0; i < driven.Length; i++) ReadBool(Keys.VehicleDriven(i), ref driven[i]);
        ReadBool(Keys.ChallengeBoxSeenToday, ref challengeBoxSeenToday);
        for (int slot = 0; slot <= Slots; slot++) ReadBool(Keys.ChallengeComplete[slot], ref challengeComplete[slot]);
        ReadCount(Keys.Parts, ref parts);
        // Every kind is read, whichever is missing.
        _kindsStored = true;
        for (int slot = 0; slot < Slots; slot++) _kindsStored &= ReadInt(Keys.Challenge[slot], ref challengeKinds[slot]);
        if (!Array.TrueForAll(challengeKinds, Catalogue.IsKind))
            Log.Log($"DailyChallengeTracker: stored challenge kinds {string.Join(", ", challengeKinds)} are not all 0 to {Catalogue.Count - 1}; an unknown one is not shown until the next draw");
    }

    private void LoadDate()
    {
        _unreadableDate = null;
        // A number where text belongs is still the same binary date.
        if (!Prefs.TryReadString(Keys.LastRefreshDate, out string text))
        {
            _storedDate = StoredDate.Missing;
            return;
        }
        if (BinaryDate.TryParse(text, out DateTime date))
        {
            lastRefreshDate = date.Kind == DateTimeKind.Utc ? date.ToLocalTime() : date;
            _storedDate = StoredDate.Read;
            return;
        }
        _storedDate = StoredDate.Unreadable;
        _unreadableDate = text;
    }

    // The day of a bad refresh date is unknown. Rather than throw away the progress it may belong to,
    // today's draw and counters are kept and today becomes the refresh date, written back at once;
    // without stored challenges there is nothing to keep and the day is drawn afresh.
    private void KeepDayAfterUnreadableDate()
    {
        if (_kindsStored)
        {
            Log.Log($"DailyChallengeTracker: '{Keys.LastRefreshDate}' holds \"{_unreadableDate}\", not a date; the stored challenges and progress are kept as today's");
            lastRefreshDate = Clock.Now;
            SaveProgress();
        }
        else
        {
            Log.Log($"DailyChallengeTracker: '{Keys.LastRefreshDate}' holds \"{_unreadableDate}\", not a date, and no challenges are stored; new ones are drawn");
            refreshOnNextRun = true;
        }
    }

    private bool ReadInt(string key, ref int field)
    {
        if (!Prefs.TryReadInt(Log, key, out int value)) return false;
        field = value;
        return true;
    }

    // Counts and parts never go below 0; a negative one (a hand-edited profile) is logged and read as 0.
    private void ReadCount(string key, ref int field)
    {
        if (Prefs.TryReadInRange(Log, key, 0, int.MaxValue, out int value)) field = value;
    }

    private void ReadBool(string key, ref bool field)
    {
        if (Prefs.TryReadBool(Log, key, out bool value)) field = value;
    }

    private void WriteBool(string key, bool value) => Prefs.WriteBool(key, value);
}
