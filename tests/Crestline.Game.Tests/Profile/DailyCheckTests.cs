using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Game.Profile;
using static Crestline.Game.Profile.ProfileKeys;

namespace Crestline.Game.Tests.Profile;

public class DailyCheckTests
{
    // The daily challenges store the refresh date; the profile store only reads it at start-up.
    [Theory]
    [InlineData(-2.0, 1, true)]    // a skip used earlier today stays used
    [InlineData(-26.0, 1, false)]  // yesterday's skip is available again
    [InlineData(-9.6, 1, false)]   // 23:54 the day before: a calendar day, not 24 hours
    [InlineData(30.0, 1, false)]   // a refresh date in the future (clock set back) is another day too
    [InlineData(-2.0, 0, false)]
    public void The_level_skip_resets_on_the_first_launch_of_a_later_day(double refreshHoursAgo, int usedStored, bool usedAfter)
    {
        var store = ProfileLaunch.NewStore();
        var refresh = ProfileLaunch.Today.AddHours(refreshHoursAgo);
        store.SetString(LastRefreshDate, BinaryDate.ToText(refresh));
        store.SetInt(RewardedLevelSkipUsedToday, usedStored);

        var launch = ProfileLaunch.Start(store);

        Assert.Equal(usedAfter, launch.SaveLoad.rewardedLevelSkipUsedToday);
        Assert.Equal(usedAfter ? 1 : 0, store.GetInt(RewardedLevelSkipUsedToday));
        bool sameDay = refresh.Date == ProfileLaunch.Today.Date;
        Assert.Equal(sameDay ? refresh : ProfileLaunch.Today, launch.SaveLoad.lastRefreshDate);
        // The stored date is the daily challenges' to write.
        Assert.Equal(BinaryDate.ToText(refresh), store.GetString(LastRefreshDate));
    }

    [Fact]
    public void A_skip_used_today_stays_used_over_a_second_launch_that_day()
    {
        var store = ProfileLaunch.NewStore();
        store.SetString(LastRefreshDate, BinaryDate.ToText(ProfileLaunch.Today.AddHours(-1)));
        var first = ProfileLaunch.Start(store);
        first.SaveLoad.UsedRewardedLevelSkip();

        first.Clock.Advance(TimeSpan.FromHours(3));
        Assert.True(first.Relaunch().SaveLoad.rewardedLevelSkipUsedToday);

        first.Clock.Advance(TimeSpan.FromDays(1));
        Assert.False(first.Relaunch().SaveLoad.rewardedLevelSkipUsedToday);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("9223372036854775807")] // a 64-bit number that names no date
    public void An_unreadable_refresh_date_is_logged_and_counts_as_a_new_day(string text)
    {
        var store = ProfileLaunch.NewStore();
        store.SetString(LastRefreshDate, text);
        store.SetInt(RewardedLevelSkipUsedToday, 1);

        var launch = ProfileLaunch.Start(store);

        Assert.False(launch.SaveLoad.rewardedLevelSkipUsedToday);
        Assert.Contains(launch.Log.Lines, l => l.StartsWith("Profile key 'lastRefreshDate' holds"));
        Assert.Equal(text, store.GetString(LastRefreshDate));
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void The_binary_date_text_round_trips_with_its_kind(DateTimeKind kind)
    {
        var date = new DateTime(2024, 5, 14, 23, 59, 30, kind);
        string text = BinaryDate.ToText(date);
        Assert.True(BinaryDate.TryParse(text, out var back));
        Assert.Equal(date, back);
        Assert.Equal(kind, back.Kind);
        // A local time keeps the top bit set, so its text is negative.
        Assert.Equal(kind == DateTimeKind.Local, text.StartsWith('-'));
    }
}
