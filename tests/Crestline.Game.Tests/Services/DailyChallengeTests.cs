/*
 * Checks the daily challenges: the draw of three kinds, the day's counters, the parts paid for met
 * challenges, the panel's texts and countdown, and the change to a new day. Most tests start the
 * tracker through DailyLaunch with a clock they control, set counters, call
 * UpdateDailyChallengeInfo as a run end would, and read the tracker, the store and the log.
 * Relaunch starts again on the stored values, so progress has to be saved before it. The last two
 * classes use a whole scene instead and move it on with ticks.
 */
using System.Globalization;
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Keys = Crestline.Game.Services.DailyChallengeTracker.Keys;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Services;

/// <summary>
/// Covers a launch with nothing stored, where the tracker has to draw a day and write it down.
/// </summary>
public class DailyChallengeDrawTests
{
    // The draw picks a position in the list 1 … 8 and removes that kind, three times.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    [InlineData(-5)]
    public void A_first_launch_draws_three_distinct_kinds_from_1_to_8_by_position_in_the_shrinking_list(int seed)
    {
        var launch = DailyLaunch.Start(seed: seed);

        // Replays the draw with the same seed. The results agree only while the tracker asks its
        // generator for the same ranges in the same order, so an extra random call ahead of the
        // draw would fail this test.
        var random = new Random(seed);
        var pool = Enumerable.Range(1, 8).ToList();
        var expected = new int[3];
        for (int i = 0; i < 3; i++)
        {
            int at = random.Next(0, pool.Count);
            expected[i] = pool[at];
            // Taking the kind out keeps the three distinct and closes the gap: position 2 drawn
            // twice running gives kind 3 and then kind 4. The upper bound goes 8, 7, 6.
            pool.RemoveAt(at);
        }
        Assert.Equal(expected, launch.Kinds);
        Assert.Equal(3, launch.Kinds.Distinct().Count());
        Assert.All(launch.Kinds, k => Assert.InRange(k, 1, 8));

        var lines = launch.Log.Lines;
        int refresh = lines.IndexOf(DailyChallengeTracker.RefreshingLine);
        Assert.True(refresh >= 0);
        // The kinds are logged as bare numbers in slot order, directly after the refreshing line;
        // a log line put between them would break this.
        Assert.Equal(expected.Select(k => k.ToString()), lines.Skip(refresh + 1).Take(3));
        // The titles are on the panel straight away.
        Assert.Equal(expected.Select(k => ChallengeCatalogue.Standard.Title(k)), new[] { launch.Tracker.challengeTexts[0].Text, launch.Tracker.challengeTexts[1].Text, launch.Tracker.challengeTexts[2].Text });
    }

    [Fact]
    public void A_first_launch_starts_the_day_empty_and_stores_the_launch_time_as_the_refresh_date()
    {
        var launch = DailyLaunch.Start();
        var t = launch.Tracker;
        Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0, 0), (t.Today(RunStat.Airtime), t.Today(RunStat.CustomEffects), t.Today(RunStat.Flips), t.Today(RunStat.TrackCoins), t.Today(RunStat.UpsideDownCrashes), t.Today(RunStat.Distance), t.Today(RunStat.Damage), t.Today(RunStat.RunsEnded), t.parts));
        // Slots 0 to 2 are the drawn challenges; slot 3 is the bonus for meeting all three.
        Assert.False(t.challengeBoxSeenToday || t.challengeComplete[0] || t.challengeComplete[3]);
        Assert.Equal(DailyLaunch.Morning, t.lastRefreshDate);
        Assert.Equal(BinaryDate.ToText(DailyLaunch.Morning), launch.Store.GetString(Keys.LastRefreshDate));
        // The fallback of -1 tells a stored zero from a key that was not written.
        Assert.Equal(0, launch.Store.GetInt(Keys.Parts, -1));
        Assert.False(t.dailyChallengesBox.ActiveSelf);
    }
}

/// <summary>
/// Covers what a relaunch does with the stored day, depending on the refresh date found in the
/// store.
/// </summary>
public class DailyChallengeDayTests
{
    // A calendar day, not 24 hours; a clock set back is another day too.
    [Theory]
    [InlineData(3.0, false)]   // 12:30 the same day
    [InlineData(14.4, false)]  // 23:54 the same day
    [InlineData(14.6, true)]   // 00:06 the next day
    [InlineData(30.0, true)]
    [InlineData(-10.0, true)]  // 23:30 the day before
    public void A_relaunch_keeps_the_day_on_the_same_date_and_draws_afresh_on_another_keeping_the_parts(double hoursLater, bool newDay)
    {
        var first = DailyLaunch.Start();
        var t = first.Tracker;
        // Every stored value distinct, so a mixed-up key shows.
        RunStat[] counters = { RunStat.Airtime, RunStat.CustomEffects, RunStat.Flips, RunStat.TrackCoins, RunStat.UpsideDownCrashes, RunStat.Distance, RunStat.Damage, RunStat.RunsEnded };
        for (int i = 0; i < counters.Length; i++) t.SetToday(counters[i], 11 + i);
        // Two different vehicles, so that the relaunch has to bring back a set of indexes and not
        // just the latest one.
        t.SetCarsDriven(2);
        t.SetCarsDriven(9);
        t.challengeBoxSeenToday = true;
        t.challengeComplete[1] = true;
        t.parts = 6;
        // The relaunch reads the store, not this tracker, so the values set above must be written
        // first.
        t.SaveProgress();
        var kinds = first.Kinds;

        var later = DailyLaunch.Morning.AddHours(hoursLater);
        var next = first.Relaunch(later);
        var n = next.Tracker;

        Assert.Equal(6, n.parts);
        // Refreshes is counted for the new launch alone; the draw made by the first launch is not
        // in it.
        Assert.Equal(newDay ? 1 : 0, next.Refreshes);
        if (newDay)
        {
            Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0), (n.Today(RunStat.Airtime), n.Today(RunStat.CustomEffects), n.Today(RunStat.Flips), n.Today(RunStat.TrackCoins), n.Today(RunStat.UpsideDownCrashes), n.Today(RunStat.Distance), n.Today(RunStat.Damage), n.Today(RunStat.RunsEnded)));
            Assert.False(n.IsVehicleDriven(2) || n.IsVehicleDriven(9) || n.challengeBoxSeenToday || n.challengeComplete[1]);
            Assert.Equal(3, next.Kinds.Distinct().Count());
            Assert.Equal(later, n.lastRefreshDate);
            Assert.Equal(BinaryDate.ToText(later), next.Store.GetString(Keys.LastRefreshDate));
            // The cleared counter must be in the store as well as in memory, or another launch on
            // the same day would bring the old count back.
            Assert.Equal(0, next.Store.GetInt(Keys.FlipsDone, -1));
        }
        else
        {
            Assert.Equal(kinds, next.Kinds);
            Assert.Equal((11, 12, 13, 14, 15, 16, 17, 18), (n.Today(RunStat.Airtime), n.Today(RunStat.CustomEffects), n.Today(RunStat.Flips), n.Today(RunStat.TrackCoins), n.Today(RunStat.UpsideDownCrashes), n.Today(RunStat.Distance), n.Today(RunStat.Damage), n.Today(RunStat.RunsEnded)));
            // Indexes 2 and 9 are the ones driven above. The length of the array also fixes the
            // roster at ten vehicles.
            Assert.Equal(new[] { false, false, true, false, false, false, false, false, false, true },
                Enumerable.Range(0, n.Vehicles.Count).Select(n.IsVehicleDriven).ToArray());
            Assert.True(n.challengeBoxSeenToday);
            Assert.Equal((false, true, false, false), (n.challengeComplete[0], n.challengeComplete[1], n.challengeComplete[2], n.challengeComplete[3]));
            // A relaunch on the same day leaves the date at the first launch's time and does not
            // move it to the later one.
            Assert.Equal(DailyLaunch.Morning, n.lastRefreshDate);
        }
    }

    [Fact]
    public void The_refresh_date_is_stored_as_a_negative_binary_local_time_that_the_profile_store_reads_back_the_same()
    {
        // The odd ticks, about 0.12 seconds, would be lost in a format that rounds to seconds or
        // milliseconds, so the comparisons below show that the date survives to the tick.
        var morning = DailyLaunch.Morning.AddTicks(1234567);
        var first = DailyLaunch.Start(clock: new FixedClock(morning));
        string text = first.Store.GetString(Keys.LastRefreshDate);
        // The .NET binary form of a local time has its top bit set, which makes the number
        // negative as a signed 64-bit value.
        Assert.StartsWith("-", text);
        // The mask drops the two top bits, which hold the kind of time; the 62 bits left are the
        // ticks in universal time.
        Assert.Equal(morning.ToUniversalTime().Ticks, long.Parse(text) & 0x3FFF_FFFF_FFFF_FFFFL);
        Assert.True(BinaryDate.TryParse(text, out var back));
        // DateTime equality compares ticks and ignores the kind, so the kind is compared
        // separately.
        Assert.Equal((morning, DateTimeKind.Local), (back, back.Kind));

        var next = first.Relaunch(morning.AddHours(1));
        Assert.Equal(morning, next.Tracker.lastRefreshDate);
        Assert.Equal(morning, next.Profile.lastRefreshDate);
        Assert.Equal(0, next.Refreshes);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("9223372036854775807")] // a 64-bit number that names no date
    [InlineData("")]
    public void An_unreadable_refresh_date_is_logged_and_the_stored_day_is_kept_as_today(string bad)
    {
        var first = DailyLaunch.Start();
        first.Tracker.SetToday(RunStat.Flips, 1);
        first.Tracker.challengeComplete[0] = true;
        first.Tracker.parts = 3;
        first.Tracker.SaveProgress();
        var kinds = first.Kinds;
        // Only the date is spoiled, after the save, so the challenges, counters and parts in the
        // store are still good.
        first.Store.SetString(Keys.LastRefreshDate, bad);

        // Two days on, a readable date would have caused a new draw. That none happens shows that
        // the bad date is treated as today's and not as an old one.
        var later = DailyLaunch.Morning.AddDays(2);
        var next = first.Relaunch(later);

        Assert.Contains(next.Log.Lines, l => l.StartsWith($"DailyChallengeTracker: 'lastRefreshDate' holds \"{bad}\", not a date; the stored challenges and progress are kept"));
        Assert.Equal(0, next.Refreshes);
        Assert.Equal(kinds, next.Kinds);
        Assert.Equal((1, true, 3), (next.Tracker.Today(RunStat.Flips), next.Tracker.challengeComplete[0], next.Tracker.parts));
        // Mended at once: the key names today again.
        Assert.Equal(BinaryDate.ToText(later), next.Store.GetString(Keys.LastRefreshDate));
    }

    // A hand-edited profile: a number written as text still reads; other text is logged and the
    // field keeps its default. Today's date is stored, so the stored day is not drawn afresh.
    [Theory]
    [InlineData(Keys.Parts, "12", 12)]
    [InlineData(Keys.Parts, " 3 ", 3)]
    [InlineData(Keys.Parts, "lots", 0)]
    [InlineData(Keys.FlipsDone, "2", 2)]
    [InlineData(Keys.FlipsDone, "2.5", 0)]
    [InlineData(Keys.ChallengeBoxSeenToday, "1", 1)]
    [InlineData(Keys.ChallengeBoxSeenToday, "yes", 0)]
    public void A_counter_stored_as_text_reads_when_it_is_a_number_and_else_keeps_its_default(string key, string text, int expected)
    {
        var store = DailyLaunch.NewStore();
        store.SetString(Keys.LastRefreshDate, BinaryDate.ToText(DailyLaunch.Morning));
        // Written after the date and before the start, since the tracker reads the store while
        // starting.
        store.SetString(key, text);

        var launch = DailyLaunch.Start(store);

        // The seen flag is stored as a number but held as a bool, so it is turned back into 1 or 0
        // to share the expected column with the counters.
        int read = key switch
        {
            Keys.Parts => launch.Tracker.parts,
            Keys.FlipsDone => launch.Tracker.Today(RunStat.Flips),
            _ => launch.Tracker.challengeBoxSeenToday ? 1 : 0,
        };
        Assert.Equal(expected, read);
        // Integer style allows spaces around the digits, so " 3 " is a number and must not be
        // logged, while "2.5" is not one and must be.
        bool isNumber = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        Assert.Equal(!isNumber, launch.Log.Lines.Any(l => l.StartsWith($"Profile key '{key}' holds the text \"{text}\" where a number belongs")));
    }

    [Fact]
    public void An_unreadable_refresh_date_without_stored_challenges_draws_the_day_afresh_and_keeps_the_parts()
    {
        // No challenge kinds are put in the store. With no day to keep, the bad date leads to a
        // draw here, unlike in the test above where the stored day is kept.
        var store = DailyLaunch.NewStore();
        store.SetString(Keys.LastRefreshDate, "garbage");
        store.SetInt(Keys.Parts, 5);

        var launch = DailyLaunch.Start(store);

        Assert.Contains(launch.Log.Lines, l => l.Contains("\"garbage\", not a date, and no challenges are stored"));
        Assert.Equal(1, launch.Refreshes);
        Assert.Equal(5, launch.Tracker.parts);
        Assert.True(BinaryDate.TryParse(store.GetString(Keys.LastRefreshDate), out var date));
        Assert.Equal(DailyLaunch.Morning, date);
    }
}

/// <summary>
/// Covers the payment of parts. UpdateDailyChallengeInfo pays when a challenge first reaches its
/// target and sets its flag in challengeComplete; while the flag is set, later calls pay nothing
/// for it.
/// </summary>
public class DailyChallengePaymentTests
{
    // Slots hold flips (met at 1), coins (met at 10) and runs (met at 5). "met" lists the slots
    // met on an earlier run end (already paid); "now" those whose counters are met at this one.
    [Theory]
    [InlineData("", "", 0)]
    [InlineData("", "1", 1)]
    [InlineData("", "1 3", 2)]
    [InlineData("", "1 2 3", 4)]   // three challenges and the bonus
    [InlineData("1 2", "1 2 3", 2)] // the last one and the bonus
    [InlineData("1 2 3", "1 2 3", 0)]
    public void Each_newly_met_challenge_pays_one_part_and_all_three_one_more_once(string met, string now, int paid)
    {
        var launch = DailyLaunch.Start();
        var t = launch.Tracker;
        (t.challengeKinds[0], t.challengeKinds[1], t.challengeKinds[2]) = (ChallengeCatalogue.Flip, ChallengeCatalogue.Coins, ChallengeCatalogue.Runs);
        var metBefore = Slots(met);
        var metNow = Slots(now);
        if (metBefore.Contains(1)) t.SetToday(RunStat.Flips, 1);
        if (metBefore.Contains(2)) t.SetToday(RunStat.TrackCoins, 10);
        if (metBefore.Contains(3)) t.SetToday(RunStat.RunsEnded, 5);
        // Settles the earlier run end, so that its payments are in the count taken next and do not
        // mix with those under test. For "1 2" this pays two parts and before is 2.
        t.UpdateDailyChallengeInfo();
        int before = t.parts;

        // Adds only what is missing to the target. A challenge met earlier gets 0 added, so its
        // counter stays at the target and it must not be paid again.
        if (metNow.Contains(1)) t.Add(RunStat.Flips, 1 - t.Today(RunStat.Flips));
        if (metNow.Contains(2)) t.Add(RunStat.TrackCoins, 10 - t.Today(RunStat.TrackCoins));
        if (metNow.Contains(3)) t.Add(RunStat.RunsEnded, 5 - t.Today(RunStat.RunsEnded));
        t.UpdateDailyChallengeInfo();
        Assert.Equal(paid, t.parts - before);
        // The count is compared with the store too, though the test calls no save: the update has
        // to write the parts it pays.
        Assert.Equal(t.parts, launch.Store.GetInt(Keys.Parts));

        // The next run end with nothing new pays nothing.
        t.UpdateDailyChallengeInfo();
        Assert.Equal(paid, t.parts - before);
        Assert.Equal((metNow.Contains(1), metNow.Contains(2), metNow.Contains(3), metNow.Length == 3),
            (t.challengeComplete[0], t.challengeComplete[1], t.challengeComplete[2], t.challengeComplete[3]));
    }

    /// <summary>
    /// Splits a list such as "1 3" into 1 and 3. Dropping empty entries makes "" an empty array;
    /// otherwise int.Parse would get an empty string and throw.
    /// </summary>
    private static int[] Slots(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    [Fact]
    public void A_day_of_two_run_ends_pays_two_then_two_and_the_panel_shows_it()
    {
        var launch = DailyLaunch.Start();
        var t = launch.Tracker;
        (t.challengeKinds[0], t.challengeKinds[1], t.challengeKinds[2]) = (ChallengeCatalogue.Flip, ChallengeCatalogue.Coins, ChallengeCatalogue.Distance);
        // One flip and 12 coins are enough for targets of 1 and 10; a distance of 1500 falls short
        // of 2000. So two parts are due and no bonus.
        t.Add(RunStat.Flips, 1);
        t.Add(RunStat.TrackCoins, 12);
        t.Add(RunStat.Distance, 1500);
        t.UpdateDailyChallengeInfo();

        Assert.Equal(2, t.parts);
        // Parts are paid one at a time, with a log line for each new total, not as one sum of two.
        Assert.Equal(new[] { "parts set: 1", "parts set: 2" }, launch.Log.Lines.Where(l => l.StartsWith("parts set: ")));
        Assert.Equal((10f, 10f), (t.sliders[1].MaxValue, t.sliders[1].Value)); // the slider clamps the raw 12
        // The slider works in the raw counter and the text in kilometres at 100 units each, so
        // 1500 of 2000 reads as 15 of 20.
        Assert.Equal((2000f, 1500f, "15km / 20.00km"), (t.sliders[2].MaxValue, t.sliders[2].Value, t.sliderTexts[2].Text));
        // The last slider counts met challenges, not a counter of its own.
        Assert.Equal((3f, 2f, "2 / 3"), (t.sliders[3].MaxValue, t.sliders[3].Value, t.sliderTexts[3].Text));
        Assert.Equal((true, true, false, false), (t.shines[0].ActiveSelf, t.shines[1].ActiveSelf, t.shines[2].ActiveSelf, t.shines[3].ActiveSelf));
        Assert.Equal(new[] { t.partsOn, t.partsOn, t.partsOff, t.partsOff }, new[] { t.challengeParts[0].Sprite, t.challengeParts[1].Sprite, t.challengeParts[2].Sprite, t.challengeParts[3].Sprite });

        // This brings the distance to exactly 2000, which counts as met. It pays the third part
        // and the bonus, taking the total from 2 to 4.
        t.Add(RunStat.Distance, 500);
        t.UpdateDailyChallengeInfo();
        Assert.Equal(4, t.parts);
        Assert.Equal(("COMPLETE", "COMPLETE", 3f), (t.sliderTexts[2].Text, t.sliderTexts[3].Text, t.sliders[3].Value));
        Assert.True(t.shines[3].ActiveSelf);
        Assert.Same(t.partsOn, t.challengeParts[3].Sprite);

        // The parts survive a relaunch the next day; the flags that paid them do not.
        var next = launch.Relaunch(DailyLaunch.Morning.AddDays(1));
        Assert.Equal(4, next.Tracker.parts);
        Assert.False(next.Tracker.challengeComplete[3]);
    }

    [Fact]
    public void Spending_parts_saves_and_logs_the_new_count()
    {
        var launch = DailyLaunch.Start();
        launch.Tracker.parts = 12;
        // SetParts adds its argument to the count and does not replace it: 12 and -12 leave 0.
        launch.Tracker.SetParts(-12);
        Assert.Equal(0, launch.Tracker.parts);
        Assert.Equal(0, launch.Store.GetInt(Keys.Parts, -1));
        Assert.Contains("parts set: 0", launch.Log.Lines);
    }
}

/// <summary>
/// Covers how counters become progress, both as text on the panel and as the stored whole numbers
/// behind it.
/// </summary>
public class DailyChallengeProgressTests
{
    /// <summary>
    /// Air time is counted in hundredths of a second, so 1000 is 10 seconds, and distance in
    /// hundredths of a kilometre. Distance drops zeros at the end, so 1230 reads 12.3 and 1200
    /// reads 12, but the target keeps its fixed 20.00 with a point even when the player's separator
    /// is a comma. A counter past its target, such as 3 flips for 1, reads the same as one that
    /// just meets it.
    /// </summary>
    [Theory]
    [InlineData(ChallengeCatalogue.Airtime, 345, ".", "3.0s / 10s")]
    [InlineData(ChallengeCatalogue.Airtime, 999, ".", "9.0s / 10s")]   // whole seconds, not 9.9
    [InlineData(ChallengeCatalogue.Airtime, 999, ",", "9,0s / 10s")]   // the player's decimal separator
    [InlineData(ChallengeCatalogue.Airtime, 1000, ".", "COMPLETE")]
    [InlineData(ChallengeCatalogue.Distance, 0, ".", "0km / 20.00km")]
    [InlineData(ChallengeCatalogue.Distance, 1234, ".", "12.34km / 20.00km")]
    [InlineData(ChallengeCatalogue.Distance, 1230, ".", "12.3km / 20.00km")]
    [InlineData(ChallengeCatalogue.Distance, 1200, ".", "12km / 20.00km")]
    [InlineData(ChallengeCatalogue.Distance, 1999, ",", "19,99km / 20.00km")]
    [InlineData(ChallengeCatalogue.Distance, 2000, ".", "COMPLETE")]
    [InlineData(ChallengeCatalogue.CustomEffect, 0, ".", "0 / 1")]
    [InlineData(ChallengeCatalogue.Coins, 9, ".", "9 / 10")]
    [InlineData(ChallengeCatalogue.CrashUpsideDown, 1, ".", "COMPLETE")]
    [InlineData(ChallengeCatalogue.Damage, 499, ".", "499 / 500")]
    [InlineData(ChallengeCatalogue.Runs, 4, ".", "4 / 5")]
    [InlineData(ChallengeCatalogue.Flip, 3, ".", "COMPLETE")]
    public void The_progress_text_counts_up_to_the_target_then_reads_complete(int kind, int counter, string decimalSeparator, string expected)
    {
        var launch = DailyLaunch.Start();
        var t = launch.Tracker;
        // Each kind has its own counter, so the value must go to the one the kind is judged by.
        // DifferentCars has no case: its progress comes from the set of driven vehicles and is
        // tested below.
        switch (kind)
        {
            case ChallengeCatalogue.Airtime: t.SetToday(RunStat.Airtime, counter); break;
            case ChallengeCatalogue.CustomEffect: t.SetToday(RunStat.CustomEffects, counter); break;
            case ChallengeCatalogue.Flip: t.SetToday(RunStat.Flips, counter); break;
            case ChallengeCatalogue.Coins: t.SetToday(RunStat.TrackCoins, counter); break;
            case ChallengeCatalogue.CrashUpsideDown: t.SetToday(RunStat.UpsideDownCrashes, counter); break;
            case ChallengeCatalogue.Distance: t.SetToday(RunStat.Distance, counter); break;
            case ChallengeCatalogue.Damage: t.SetToday(RunStat.Damage, counter); break;
            case ChallengeCatalogue.Runs: t.SetToday(RunStat.RunsEnded, counter); break;
        }
        // Kind 0 is never drawn but a stored one is shown and checked like the others.
        t.challengeKinds[1] = kind;

        // The update formats its texts with the current culture. The old one is put back in the
        // finally block, so a failing update cannot leave the changed separator to code that runs
        // later on this thread.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The player's number format (the test machine may carry no culture data beyond the invariant one).
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // Works on the clone only; the invariant culture itself is read-only and would throw.
            culture.NumberFormat.NumberDecimalSeparator = decimalSeparator;
            CultureInfo.CurrentCulture = culture;
            t.UpdateDailyChallengeInfo();
        }
        finally { CultureInfo.CurrentCulture = saved; }

        Assert.Equal(expected, t.sliderTexts[1].Text);
        Assert.Equal(ChallengeCatalogue.Standard.Title(kind), t.challengeTexts[1].Text);
        Assert.Equal(expected == "COMPLETE", t.challengeComplete[1]);
    }

    [Theory]
    [InlineData("7", "1 / 3")]
    [InlineData("7 7 7", "1 / 3")]     // the same vehicle twice counts once
    [InlineData("0 3 9", "COMPLETE")]
    [InlineData("-1 10 4", "1 / 3")]   // indexes outside the roster are ignored
    public void Different_cars_count_each_vehicle_index_once(string driven, string expected)
    {
        var launch = DailyLaunch.Start();
        var t = launch.Tracker;
        t.challengeKinds[0] = ChallengeCatalogue.DifferentCars;
        // Vehicles are kept as a set of roster indexes from 0 to 9. "-1 10 4" therefore leaves
        // only 4, and "7 7 7" only 7, each giving 1 of 3.
        foreach (var v in driven.Split(' ')) t.SetCarsDriven(int.Parse(v));
        t.UpdateDailyChallengeInfo();
        Assert.Equal(expected, t.sliderTexts[0].Text);
        if (driven == "7") Assert.Equal(new[] { 7 }, DrivenIndexes(t));
    }

    /// <summary>
    /// Reads the driven flags back as indexes in rising order, whatever order the vehicles were
    /// driven in.
    /// </summary>
    private static int[] DrivenIndexes(DailyChallengeTracker t) =>
        Enumerable.Range(0, t.Vehicles.Count).Where(t.IsVehicleDriven).ToArray();

    // Hundredths, rounded to the nearest with halves to the even neighbour.
    [Theory]
    [InlineData(0.02f, 50, 100)]
    [InlineData(0.125f, 1, 12)]
    [InlineData(0.375f, 1, 38)]
    [InlineData(0.004f, 10, 0)]
    public void Air_time_adds_each_report_in_whole_hundredths(float seconds, int reports, int expected)
    {
        var launch = DailyLaunch.Start();
        var t = launch.Tracker;
        // Rounding is done for each report and not on the sum: ten reports of 0.004 are 0.4
        // hundredths each and add 0, although together they make 4. A report of 0.125 is 12.5
        // hundredths and goes to the even 12, while 0.375 is 37.5 and goes to 38.
        for (int i = 0; i < reports; i++) launch.Session.CountAirtime(seconds);
        Assert.Equal(expected, t.Today(RunStat.Airtime));
        // One report must raise both the run's own figure and the day's, by the same rounded
        // amount.
        Assert.Equal(expected, launch.Session.Stat(RunStat.Airtime));
        // Not a number has no rounded value, so it has to be refused before it reaches a counter.
        Assert.Throws<ArgumentOutOfRangeException>(() => launch.Session.CountAirtime(float.NaN));
    }
}

/// <summary>
/// Covers the time left until local midnight, and what happens when midnight comes while the panel
/// is opening.
/// </summary>
public class DailyChallengeCountdownTests
{
    /// <summary>
    /// From 18:47:50.9 there are 5:12:09.1 left, shown as 05:12:09. Half a second before midnight
    /// the text is already down to zero, though the day has not changed yet.
    /// </summary>
    [Theory]
    [InlineData("18:47:50.9", "05:12:09 until reset")] // whole seconds, truncated
    [InlineData("09:30:00.0", "14:30:00 until reset")]
    [InlineData("23:59:59.5", "00:00:00 until reset")]
    [InlineData("00:00:01.0", "23:59:59 until reset")]
    public void The_open_panel_counts_down_to_local_midnight(string time, string expected)
    {
        var at = DailyLaunch.Morning.Date + TimeSpan.Parse(time, CultureInfo.InvariantCulture);
        var launch = DailyLaunch.Start(clock: new FixedClock(at));
        launch.Tracker.OpenBox();
        launch.Scene.Tick(1f / 60f);
        Assert.Equal(expected, launch.Tracker.timeRemainingText.Text);
        Assert.True(launch.Tracker.dailyChallengesBox.ActiveSelf);
        Assert.True(launch.Tracker.challengeBoxSeenToday);
    }

    [Fact]
    public void The_countdown_ticks_once_per_clock_second_and_only_while_the_panel_is_open()
    {
        // The last two arguments are 50 seconds and 200 milliseconds. That leaves 5:12:09.8, which
        // is shown without the fraction.
        var clock = new FixedClock(DailyLaunch.Morning.Date + new TimeSpan(0, 18, 47, 50, 200));
        var launch = DailyLaunch.Start(clock: clock);
        var t = launch.Tracker;
        t.OpenBox();
        Assert.Equal("05:12:09 until reset", t.timeRemainingText.Text);

        // Now 50.7 seconds: 9.3 are left, so the text must stay as it is.
        clock.Advance(TimeSpan.FromSeconds(0.5));
        launch.Scene.Tick(1f / 60f);
        Assert.Equal("05:12:09 until reset", t.timeRemainingText.Text);
        // Now 51.1 seconds: 8.9 are left, so the text drops to 08. The clock decides this, not the
        // number of frames.
        clock.Advance(TimeSpan.FromSeconds(0.4));
        launch.Scene.Tick(1f / 60f);
        Assert.Equal("05:12:08 until reset", t.timeRemainingText.Text);

        // Five seconds later an open panel would show 05:12:03; the unchanged 08 shows that a
        // closed one is not updated.
        t.CloseBox();
        clock.Advance(TimeSpan.FromSeconds(5));
        launch.Scene.Tick(1f / 60f);
        Assert.False(t.dailyChallengesBox.ActiveSelf);
        Assert.Equal("05:12:08 until reset", t.timeRemainingText.Text);
    }

    [Fact]
    public void Midnight_passing_with_the_panel_open_asks_for_a_reset_which_the_next_check_draws_once()
    {
        var clock = new SteppingClock(DailyLaunch.Morning);
        var launch = DailyLaunch.Start(clock: clock);
        var t = launch.Tracker;
        // The start step leaves its own draw pending; checking again the same day draws nothing.
        t.CheckRefreshRequested();
        Assert.Equal(1, launch.Refreshes);

        t.SetToday(RunStat.Flips, 4);
        t.parts = 2;
        // The last tick before midnight. With the clock moving two ticks at a read, midnight
        // passes while OpenBox is at work, which a fixed clock could not bring about.
        clock.Time = DailyLaunch.Morning.Date.AddDays(1).AddTicks(-1);
        clock.PerRead = TimeSpan.FromTicks(2);
        t.OpenBox();
        Assert.Equal(DailyChallengeTracker.ResetPendingText, t.timeRemainingText.Text);
        // Opening the panel only asks for the reset. The draw waits for the next check, so the
        // counters are not cleared while the panel is being shown.
        Assert.True(t.refreshOnNextRun);

        t.CheckRefreshRequested();
        Assert.Equal(2, launch.Refreshes);
        // The flips of the old day are gone and the parts are kept, as on a relaunch the next day.
        Assert.Equal((0, 2), (t.Today(RunStat.Flips), t.parts));
        Assert.Equal(DailyLaunch.Morning.Date.AddDays(1), BinaryDate.LocalDate(t.lastRefreshDate));
        // The request is used up and the stored date is the new day, so a second check must not
        // draw again.
        t.CheckRefreshRequested();
        Assert.Equal(2, launch.Refreshes);
    }
}

/// <summary>
/// Covers the tracker as the main scene builds it, with its panel wired up and the close button
/// worked by pointer input instead of a direct call.
/// </summary>
public class DailyChallengeSceneTests
{
    [Fact]
    public void The_main_scene_has_the_tracker_on_the_controller_with_its_panel_which_the_close_button_shuts()
    {
        var log = new DebugLog { WriteToConsole = false };
        var store = PreferenceStore.InMemory(log);
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        // The fixed clock keeps the date still, so a real midnight during the test cannot change
        // the day.
        var scene = new Scene(new EngineServices { Log = log, Preferences = store, Clock = new FixedClock(DailyLaunch.Morning), AppVersion = "1.6.0" });
        scene.Input.SetScreenSize(1920, 1080);
        MainScene.Build(scene);
        scene.Tick(1f / 60f);

        var tracker = scene.Find("Controller").GetComponent<DailyChallengeTracker>();
        Assert.NotNull(tracker);
        var box = tracker.dailyChallengesBox;
        Assert.Equal(DailyChallengePanel.Name, box.Name);
        Assert.False(box.ActiveSelf);

        tracker.OpenBox();
        scene.Tick(1f / 60f);
        Assert.True(box.ActiveInHierarchy);
        Assert.Equal(ChallengeCatalogue.Standard.Title(tracker.challengeKinds[0]), tracker.challengeTexts[0].Text);
        Assert.Equal("0 / 3", tracker.sliderTexts[3].Text);
        // Only the ending is compared here; the time in front of it is covered by the countdown
        // tests.
        Assert.EndsWith(DailyChallengeTracker.UntilResetSuffix, tracker.timeRemainingText.Text);

        // Press the close button as a player would.
        var close = scene.Find("Close Button").GetComponent<RectTransform>().GetScreenRect().Center;
        // A click needs both halves: one tick with the pointer down on the button and one after
        // its release. The panel is checked only after the second.
        scene.Input.SetPointers(new[] { new PointerState(0, close) });
        scene.Tick(1f / 60f);
        scene.Input.ReleaseAll();
        scene.Tick(1f / 60f);
        Assert.False(box.ActiveSelf);
        Assert.Equal(0, log.ErrorCount);
    }
}

/// <summary>
/// Covers the day change in a running game, where the tracker and the saved level skip have to move
/// to the new day together.
/// </summary>
public class NewDayInSessionTests
{
    // A game left open over midnight: nothing changes during the run, and the first run started on
    // the new day draws new challenges and makes the level skip available again, in both modes.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_day_change_during_a_session_is_taken_up_at_the_next_run_start(bool endless)
    {
        var store = Scenes.GameLaunch.Profile(name: "Ana", endless: endless);
        // The stored date is the launch day, so the start draws nothing and the used level skip is
        // kept. Both are checked below before the clock moves.
        store.SetString(ProfileKeys.LastRefreshDate, BinaryDate.ToText(Scenes.GameLaunch.Morning));
        store.SetInt(ProfileKeys.RewardedLevelSkipUsedToday, 1);
        var scene = Scenes.GameLaunch.Start(store, seed: 4);
        var controller = scene.Find("Controller");
        var tracker = controller.GetComponent<DailyChallengeTracker>();
        var saveLoad = controller.GetComponent<SaveLoad>();
        Assert.True(saveLoad.rewardedLevelSkipUsedToday);
        Assert.Equal(0, scene.Log.Count(DailyChallengeTracker.RefreshingLine));

        tracker.SetToday(RunStat.Flips, 3);
        // Scene ticks do not move this clock, so the date changes only where the test sets it,
        // here to five minutes past midnight.
        var clock = (FixedClock)scene.Services.Clock;
        clock.Now = Scenes.GameLaunch.Morning.Date.AddDays(1).AddMinutes(5);
        for (int i = 0; i < 30; i++) scene.Tick(1f / 60f);
        // Mid-run the day's counts stay with the day the run began on.
        Assert.Equal(3, tracker.Today(RunStat.Flips));
        Assert.Equal(0, scene.Log.Count(DailyChallengeTracker.RefreshingLine));

        // The two modes begin a new run through different components, and both ways must lead to
        // the check for a new day.
        if (endless) controller.GetComponent<Crestline.Game.Flow.GameOver>().Restart();
        else controller.GetComponent<Crestline.Game.Flow.LevelController>().RetryLevelButton();
        // Three seconds of frames, to give the new run time to begin before the results are read.
        for (int i = 0; i < 180; i++) scene.Tick(1f / 60f);

        Assert.Equal(1, scene.Log.Count(DailyChallengeTracker.RefreshingLine));
        Assert.Equal(0, tracker.Today(RunStat.Flips));
        Assert.Equal(clock.Now.Date, BinaryDate.LocalDate(tracker.lastRefreshDate));
        // A date that cannot be read falls back to the default DateTime, in the year 1, so the
        // comparison fails instead of passing by chance.
        Assert.Equal(clock.Now.Date, BinaryDate.LocalDate(BinaryDate.TryParse(store.GetString(ProfileKeys.LastRefreshDate), out var stored) ? stored : default));
        Assert.False(saveLoad.rewardedLevelSkipUsedToday);
        // The skip must be free in the store as well, or a relaunch on the new day would find it
        // used.
        Assert.Equal(0, store.GetInt(ProfileKeys.RewardedLevelSkipUsedToday));

        // The next run start on the same day draws nothing more.
        if (endless) controller.GetComponent<Crestline.Game.Flow.GameOver>().Restart();
        else controller.GetComponent<Crestline.Game.Flow.LevelController>().RetryLevelButton();
        for (int i = 0; i < 180; i++) scene.Tick(1f / 60f);
        // The count covers the whole session, so 1 means that the second run start added no draw
        // of its own.
        Assert.Equal(1, scene.Log.Count(DailyChallengeTracker.RefreshingLine));
        Assert.Equal(0, scene.Log.ErrorCount);
    }
}
