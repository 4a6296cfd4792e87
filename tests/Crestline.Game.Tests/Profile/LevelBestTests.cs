/*
 * Checks how SaveLoad reads, accepts and refuses a best time per level, through LevelBest and
 * OfferLevelTime. The two profile tests seed the store first, launch on it, then compare the
 * component's answers with the stored keys. A relaunch on the same store shows which time was
 * kept. An answer of 0 stands for no time.
 */
using Crestline.Game.Profile;

namespace Crestline.Game.Tests.Profile;

/// <summary>Each level's best time in the profile: what an old profile reads, what is kept, what is refused.</summary>
public class LevelBestTests
{
    [Fact]
    public void A_profile_from_before_the_times_reads_as_it_did_and_gains_no_keys_until_a_level_is_finished()
    {
        var store = ProfileLaunch.NewStore();
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        store.SetInt(ProfileKeys.LevelReached, 12);
        var before = ProfileLaunch.Start(store);
        // Contents copies the store into a new dictionary, so this snapshot keeps the keys as
        // start-up left them, before the offers below add one.
        var keys = ProfileLaunch.Contents(store);
        for (int level = 1; level <= SaveLoad.LevelCount; level++) Assert.Equal(0, before.SaveLoad.LevelBest(level));
        Assert.DoesNotContain(keys.Keys, k => k.StartsWith("level", StringComparison.Ordinal) && k.EndsWith("Best", StringComparison.Ordinal));
        Assert.Equal(12, before.SaveLoad.levelReached);

        // The first finish sets the best; a slower one leaves it; a faster one replaces it; a second launch reads it back.
        Assert.True(before.SaveLoad.OfferLevelTime(7, 4_231));
        Assert.False(before.SaveLoad.OfferLevelTime(7, 5_000));
        // Equalling the best is refused as well: 4,231 has to be beaten, not matched.
        Assert.False(before.SaveLoad.OfferLevelTime(7, 4_231));
        Assert.True(before.SaveLoad.OfferLevelTime(7, 4_100));
        Assert.False(before.SaveLoad.OfferLevelTime(8, 0)); // nothing measured: nothing kept
        Assert.Equal(4_100, store.GetInt(ProfileKeys.LevelBest(7)));
        Assert.False(store.HasKey(ProfileKeys.LevelBest(8)));
        var after = before.Relaunch();
        Assert.Equal(4_100, after.SaveLoad.LevelBest(7));
        Assert.Equal(0, after.SaveLoad.LevelBest(8));
        // 0 and 51 lie just outside the levels. Reading there answers 0, while offering a time
        // throws.
        Assert.Equal(0, after.SaveLoad.LevelBest(0));
        Assert.Equal(0, after.SaveLoad.LevelBest(51));
        Assert.Throws<ArgumentOutOfRangeException>(() => after.SaveLoad.OfferLevelTime(51, 100));
    }

    [Theory]
    [InlineData("level1Best", 1)]
    [InlineData("level10Best", 10)]
    [InlineData("level50Best", 50)]
    public void The_keys_are_spelled_by_level_number(string key, int level) => Assert.Equal(key, ProfileKeys.LevelBest(level));

    [Fact]
    public void A_damaged_best_time_is_read_as_none_with_a_log_line_and_a_finish_writes_it_anew()
    {
        var store = ProfileLaunch.NewStore();
        store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
        store.SetInt(ProfileKeys.LevelBest(3), -40);
        store.SetString(ProfileKeys.LevelBest(4), "fast");
        var p = ProfileLaunch.Start(store);
        Assert.Equal(0, p.SaveLoad.LevelBest(3));
        Assert.Equal(0, p.SaveLoad.LevelBest(4));
        Assert.Contains(p.Scene.Log.Lines, l => l.Contains("'level3Best' holds -40", StringComparison.Ordinal));
        Assert.Contains(p.Scene.Log.Lines, l => l.Contains("'level4Best' holds the text \"fast\"", StringComparison.Ordinal));
        // The damaged -40 must not count as a time to beat: it is lower than 9,000, so a
        // comparison with the raw number would refuse this finish.
        Assert.True(p.SaveLoad.OfferLevelTime(3, 9_000));
        Assert.Equal(9_000, store.GetInt(ProfileKeys.LevelBest(3)));
    }
}
