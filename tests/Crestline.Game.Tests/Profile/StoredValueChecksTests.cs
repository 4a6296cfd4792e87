/*
 * Launches the game over stores holding good and bad values, then checks what is read, what is
 * logged and what stays stored. The first theory runs a table of cases: each seeds a store,
 * launches over it and compares the value in memory, the log lines for its key and the stored
 * value. A second test covers two daily challenge counters. The last works the other way: it
 * writes random valid profiles to disk, launches over each and expects the file back byte for
 * byte.
 */
using System.IO;
using Crestline.Engine.Services;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Tests.Services;
using Crestline.Game.Run;
using static Crestline.Game.Profile.ProfileKeys;

namespace Crestline.Game.Tests.Profile;

/// <summary>
/// A profile edited by hand or damaged on disk: each value is checked as it is read, a value outside its
/// range is clamped or defaulted with one log line naming the key, and a valid profile comes out of a
/// launch exactly as it went in.
/// </summary>
public class StoredValueChecksTests
{
    /// <summary>
    /// Key is the key whose log lines and stored value are inspected, while Read looks at the value
    /// the game ends up with. Logged is a fragment the single log line must contain; null means the
    /// value is valid and no line about the key may appear.
    /// </summary>
    public sealed record Case(string Name, Action<PreferenceStore> Seed, Func<SaveLoad, object> Read, object Expected, string Key, string Logged)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Longer than the 400 characters allowed for a log line, so a message quoting it whole fails
    /// the length check.
    /// </summary>
    private static readonly string LongName = new('x', 5000);

    /// <summary>
    /// Keyed by name, so two cases with the same name would make ToDictionary throw. Vehicle keys
    /// count from one and indexes from zero: index 4 is owned through vehicle5Bought.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new Case[]
    {
        new("level 0", s => s.SetInt(LevelReached, 0), p => p.levelReached, 1, LevelReached, "holds 0, outside 1 to 50; using 1"),
        new("level -3", s => s.SetInt(LevelReached, -3), p => p.levelReached, 1, LevelReached, "holds -3, outside 1 to 50; using 1"),
        new("level 51", s => s.SetInt(LevelReached, 51), p => p.levelReached, 50, LevelReached, "holds 51, outside 1 to 50; using 50"),
        new("level 9999 as text", s => s.SetString(LevelReached, "9999"), p => p.levelReached, 50, LevelReached, "holds 9999, outside 1 to 50; using 50"),
        new("level 50", s => s.SetInt(LevelReached, 50), p => p.levelReached, 50, LevelReached, null),
        new("negative coins", s => s.SetInt(Coins, -5), p => p.coins, 0, Coins, "holds -5, below 0; using 0"),
        new("coins at the int floor", s => s.SetInt(Coins, int.MinValue), p => p.coins, 0, Coins, $"holds {int.MinValue}, below 0; using 0"),
        new("the most coins", s => s.SetInt(Coins, int.MaxValue), p => p.coins, int.MaxValue, Coins, null),
        new("negative best", s => s.SetInt(PersonalBest, -1), p => p.personalBest, 0, PersonalBest, "holds -1, below 0; using 0"),
        new("vehicle not owned", s => s.SetInt(SelectedVehicle, 4), p => p.selectedVehicle, 0, SelectedVehicle, "holds vehicle 4, which is not owned; driving vehicle 0"),
        new("vehicle owned", s => { s.SetInt(SelectedVehicle, 4); s.SetInt("vehicle5Bought", 1); }, p => p.selectedVehicle, 4, SelectedVehicle, null),
        new("no such vehicle", s => s.SetInt(SelectedVehicle, 12), p => p.selectedVehicle, 0, SelectedVehicle, "holds 12, not a vehicle index 0 to 9; driving vehicle 0"),
        new("free vehicle not owned", s => s.SetInt("vehicle1Bought", 0), p => p.IsVehicleOwned(0), true, "vehicle1Bought", "says the free vehicle is not owned; it is"),
        new("a 5000-character name", s => s.SetString(Username, LongName), p => p.username, new string('x', 20), Username, "(5000 characters), not a name the name field takes"),
        new("a name with a line break", s => s.SetString(Username, "Bob\nEvil"), p => p.username, "BobEvil", Username, "using \"BobEvil\""),
        new("an accented name", s => s.SetString(Username, "Río 7"), p => p.username, "Ro 7", Username, "using \"Ro 7\""),
        new("a name of nothing but control characters", s => s.SetString(Username, "\n\t\r"), p => p.nameSet, false, Username, "no name is set"),
        new("the placeholder as a name", s => s.SetString(Username, "ENTER NAME"), p => p.nameSet, false, Username, "no name is set"),
        new("a name with spaces around it", s => s.SetString(Username, "  Dune Rider "), p => p.username, "Dune Rider", Username, "using \"Dune Rider\""),
        new("a good name", s => s.SetString(Username, "Dune Rider 2"), p => p.username, "Dune Rider 2", Username, null),
    }.ToDictionary(c => c.Name);

    /// <summary>
    /// Passes names rather than Case objects, whose delegates xUnit cannot serialize; the test
    /// looks each case up again.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_stored_value_out_of_range_is_corrected_in_memory_with_one_log_line(string name)
    {
        var c = Cases[name];
        var store = ProfileLaunch.NewStore();
        store.SetInt(AcceptedPrivacy, 1);
        c.Seed(store);
        // Taken after seeding and before the launch, so the later comparison shows only what the
        // launch did.
        var before = ProfileLaunch.Contents(store);

        var launch = ProfileLaunch.Start(store);

        Assert.Equal(c.Expected, c.Read(launch.SaveLoad));
        // The closing quote in the prefix keeps a longer key that begins with the same letters
        // from being counted.
        var about = launch.Log.Lines.Where(l => l.StartsWith($"Profile key '{c.Key}'")).ToList();
        if (c.Logged == null) Assert.Empty(about);
        else
        {
            Assert.True(about.Count == 1, $"{name}: {string.Join(" | ", about)}");
            Assert.Contains(c.Logged, about[0]);
            Assert.True(about[0].Length < 400, "the log line quotes a long value whole");
        }
        // The stored value waits as it was until the game writes that key: nothing is thrown away on a guess.
        Assert.Equal(before[c.Key], ProfileLaunch.Contents(store)[c.Key]);
        Assert.Equal(0, launch.Log.ErrorCount);
    }

    [Fact]
    public void A_negative_daily_count_or_parts_reads_as_zero_with_one_log_line()
    {
        var store = DailyLaunch.NewStore();
        // The stored day matches the day of the launch, so no daily refresh is due that could zero
        // the counters in place of the check.
        store.SetString(DailyChallengeTracker.Keys.LastRefreshDate, BinaryDate.ToText(DailyLaunch.Morning));
        store.SetInt(DailyChallengeTracker.Keys.Parts, -7);
        store.SetInt(DailyChallengeTracker.Keys.FlipsDone, -1);

        var launch = DailyLaunch.Start(store);

        Assert.Equal((0, 0), (launch.Tracker.parts, launch.Tracker.Today(RunStat.Flips)));
        Assert.Single(launch.Log.Lines, l => l.StartsWith($"Profile key '{DailyChallengeTracker.Keys.Parts}' holds -7, below 0"));
        Assert.Single(launch.Log.Lines, l => l.StartsWith($"Profile key '{DailyChallengeTracker.Keys.FlipsDone}' holds -1, below 0"));
    }

    // Every key the profile and the daily challenges keep, each with a valid value drawn from the seed. The day
    // is today and the version the running one, so nothing is due at start-up that would rightly change a value.
    private static Dictionary<string, object> ValidProfile(Random rng)
    {
        // Values must be int or string, since the writer casts whatever is not an int to string.
        // Next excludes its upper bound, so Next(1, 51) gives levels 1 to 50. Coins take the
        // largest int about one time in four.
        var p = new Dictionary<string, object>
        {
            [AcceptedPrivacy] = 1,
            [Privacy1] = rng.Next(2), [Privacy2] = rng.Next(2), [Privacy3] = rng.Next(2),
            [Coins] = rng.Next(4) == 0 ? int.MaxValue : rng.Next(0, 10_000_000),
            [PersonalBest] = rng.Next(0, 500_000),
            [UnitsInMiles] = rng.Next(2),
            [LevelReached] = rng.Next(1, 51),
            [ModeIsEndless] = rng.Next(2),
            [HasSeenNewHighlights] = 1,
            [LastVersionPlayed] = ProfileLaunch.RunningVersion,
            [RewardedLevelSkipUsedToday] = rng.Next(2),
            [LastRefreshDate] = BinaryDate.ToText(DailyLaunch.Morning.AddMinutes(-rng.Next(0, 500))),
        };
        // Index 0 is owned from the start and its flag is written as 1 below, because a 0 there
        // would be logged as wrong.
        var owned = new List<int> { 0 };
        for (int i = 0; i < Game.Content.Vehicles.VehicleTable.Standard.Count; i++)
        {
            bool has = i == 0 || rng.Next(3) == 0;
            p[VehicleBought(i)] = has ? 1 : 0;
            if (has && i > 0) owned.Add(i);
        }
        // Drawn from the owned indexes alone; an unowned one would be replaced by vehicle 0 with a
        // log line.
        p[SelectedVehicle] = owned[rng.Next(owned.Count)];
        if (rng.Next(4) > 0)
        {
            const string chars = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 ";
            int length = rng.Next(1, 21);
            // As the name field keeps a name: trimmed, so never with a space at either end.
            var name = new string(Enumerable.Range(0, length).Select(_ => chars[rng.Next(chars.Length)]).ToArray()).Trim();
            // Trimming can leave nothing, as when a one-character name is a space. The key is then
            // left out, as it is for the placeholder, which reads as no name.
            if (name.Length > 0 && name != Crestline.Game.Flow.GameOver.NamePlaceholder) p[Username] = name;
        }
        var keys = DailyChallengeTracker.Keys.Challenge;
        // Ordering by random numbers shuffles the catalogue indexes, so the three taken are
        // distinct.
        var kinds = Enumerable.Range(0, ChallengeCatalogue.Standard.Count).OrderBy(_ => rng.Next()).Take(3).ToArray();
        for (int slot = 0; slot < 3; slot++) p[keys[slot]] = kinds[slot];
        foreach (var key in new[] { DailyChallengeTracker.Keys.TotalAirtime, DailyChallengeTracker.Keys.DbCustomEffectActivations, DailyChallengeTracker.Keys.FlipsDone,
                     DailyChallengeTracker.Keys.CoinsCollected, DailyChallengeTracker.Keys.CrashesUpsideDown, DailyChallengeTracker.Keys.DistTravelled,
                     DailyChallengeTracker.Keys.DamageTaken, DailyChallengeTracker.Keys.RunsCompleted })
            p[key] = rng.Next(0, 3); // below every target, so no challenge completes on loading
        for (int i = 0; i < Game.Content.Vehicles.VehicleTable.Standard.Count; i++) p[DailyChallengeTracker.Keys.VehicleDriven(i)] = 0;
        p[DailyChallengeTracker.Keys.ChallengeBoxSeenToday] = 1;
        foreach (var key in DailyChallengeTracker.Keys.ChallengeComplete) p[key] = 0;
        p[DailyChallengeTracker.Keys.Parts] = rng.Next(0, 40);
        return p;
    }

    [Fact]
    public void Loading_then_saving_a_valid_profile_gives_back_the_same_file()
    {
        // A fixed seed gives the same 60 profiles on each run. The rounds share this generator, so
        // a failing round can be repeated only by running those before it.
        var rng = new Random(20270101);
        string folder = Path.Combine(Path.GetTempPath(), "crestline-identity-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            for (int round = 0; round < 60; round++)
            {
                string file = Path.Combine(folder, $"profile{round}.json");
                var values = ValidProfile(rng);
                // The writer is disposed at the end of this block; the test relies on the values
                // being on disk before the file is read below.
                using (var writer = PreferenceStore.Open(file, new DebugLog { WriteToConsole = false }))
                {
                    foreach (var (key, value) in values)
                        if (value is int i) writer.SetInt(key, i); else writer.SetString(key, (string)value);
                }
                byte[] saved = File.ReadAllBytes(file);

                // Disposed at the end of each round, so no store is still open when the folder is
                // deleted.
                using var store = PreferenceStore.Open(file, new DebugLog { WriteToConsole = false });
                var launch = DailyLaunch.Start(store, seed: round);
                // A save after the launch, whether or not the launch changed anything.
                store.SetString("~", "");
                // Removed before the flush, or the file would gain an entry and the bytes would
                // differ.
                store.DeleteKey("~");
                Assert.True(store.Flush());

                // Comparing bytes rather than parsed values also catches a change in key order or
                // formatting.
                Assert.True(saved.AsSpan().SequenceEqual(File.ReadAllBytes(file)),
                    $"round {round}: the profile changed on loading\n{System.Text.Encoding.UTF8.GetString(saved)}\n---\n{File.ReadAllText(file)}\n--- log\n{string.Join("\n", launch.Log.Lines)}");
                // An unchanged file does not prove that nothing was corrected, since corrections
                // are made in memory and leave the stored value alone; the log shows them.
                Assert.DoesNotContain(launch.Log.Lines, l => l.StartsWith("Profile key"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
