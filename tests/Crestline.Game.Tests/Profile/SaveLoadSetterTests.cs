/*
 * Checks SaveLoad's setters during a session by their effect on three things: the component's
 * field, the stored key and the store's dirty flag. Most tests begin with Launch, which flushes
 * what start-up wrote, then call a setter and look at the result. Where a value has to reach the
 * next session, the test relaunches on the same store.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Profile;
using static Crestline.Game.Profile.ProfileKeys;

namespace Crestline.Game.Tests.Profile;

public class SaveLoadSetterTests
{
    /// <summary>
    /// Flushes after start-up, so a dirty flag seen later comes from the setter under test and not
    /// from the defaults written at launch. With a null store, ProfileLaunch creates a new one.
    /// </summary>
    private static ProfileLaunch Launch(PreferenceStore store = null)
    {
        var launch = ProfileLaunch.Start(store);
        launch.Store.Flush();
        return launch;
    }

    /// <summary>
    /// Builds a separate dictionary of the ownership keys, so a copy taken before a call can be
    /// compared by content with one taken after it.
    /// </summary>
    private static Dictionary<string, string> Owned(PreferenceStore store)
        => ProfileLaunch.Contents(store).Where(e => e.Key.EndsWith("Bought")).ToDictionary(e => e.Key, e => e.Value);

    [Fact]
    public void Selecting_vehicle_0_changes_only_the_selection()
    {
        var store = ProfileLaunch.NewStore();
        store.SetInt(SelectedVehicle, 4);
        // Vehicle indices count from 0 and ownership keys from 1, so this is the key of the
        // selected vehicle 4.
        store.SetInt("vehicle5Bought", 1);
        var launch = Launch(store);
        var ownedBefore = Owned(store);

        launch.SaveLoad.SetVehicle(0);

        Assert.Equal(0, launch.SaveLoad.selectedVehicle);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt(SelectedVehicle, -1));
        Assert.Equal(ownedBefore, Owned(store));
        Assert.False(store.IsDirty);
    }

    [Theory]
    [InlineData(3, "vehicle4Bought")]
    [InlineData(9, "vehicle10Bought")]
    public void Selecting_another_vehicle_also_records_it_as_owned(int index, string ownershipKey)
    {
        var launch = Launch();
        launch.SaveLoad.SetVehicle(index);

        Assert.Equal(index, launch.SaveLoad.selectedVehicle);
        Assert.Equal(index, launch.Store.GetInt(SelectedVehicle));
        Assert.Equal(1, launch.Store.GetInt(ownershipKey));
        Assert.True(launch.SaveLoad.IsVehicleOwned(index));
        // One is the vehicle just selected, the other vehicle1Bought, which start-up sets to 1 in
        // a fresh profile.
        Assert.Equal(2, Owned(launch.Store).Count(e => e.Value == "1"));
        Assert.False(launch.Store.IsDirty);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void Selecting_a_vehicle_outside_the_roster_fails_loudly(int index)
    {
        var launch = Launch();
        Assert.Throws<ArgumentOutOfRangeException>(() => launch.SaveLoad.SetVehicle(index));
        // The refused index must not reach the store: the selection is still the 0 from start-up.
        Assert.Equal(0, launch.Store.GetInt(SelectedVehicle));
    }

    [Theory]
    [InlineData(100, -30, 70)]
    [InlineData(50, -80, -30)]
    [InlineData(0, 2000, 2000)]
    public void Coin_changes_are_signed_saved_at_once_and_logged(int start, int change, int balance)
    {
        var store = ProfileLaunch.NewStore();
        store.SetInt(Coins, start);
        var launch = Launch(store);

        // The argument is a change and not a new balance, and the result is not held at zero: 50
        // with -80 gives -30.
        launch.SaveLoad.SetCoins(change);

        Assert.Equal(balance, launch.SaveLoad.coins);
        Assert.Equal(balance, store.GetInt(Coins));
        Assert.False(store.IsDirty);
        Assert.Equal("coins set: " + balance, launch.Log.Lines[^1]);
    }

    [Fact]
    public void The_coin_check_rewrites_a_balance_the_store_lost()
    {
        var launch = Launch();
        launch.SaveLoad.SetCoins(500);
        // Only the stored balance goes; the field still holds 500, and that is what the check
        // writes back. The flush below makes the store clean again before the check.
        launch.Store.DeleteKey(Coins);
        launch.Store.Flush();

        launch.SaveLoad.CheckCoinSave();

        Assert.Equal(500, launch.Store.GetInt(Coins));
        Assert.False(launch.Store.IsDirty);
    }

    [Fact]
    public void Level_reached_is_absolute_flushed_logged_and_kept_within_the_campaign()
    {
        var launch = Launch();
        launch.SaveLoad.SetLevelReached(12);
        Assert.Equal(12, launch.SaveLoad.levelReached);
        Assert.Equal(12, launch.Store.GetInt(LevelReached));
        Assert.False(launch.Store.IsDirty);
        Assert.Equal("levelReached set: 12", launch.Log.Lines[^1]);

        // 0 and 51 are the first values outside the campaign on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => launch.SaveLoad.SetLevelReached(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => launch.SaveLoad.SetLevelReached(51));
    }

    [Fact]
    public void The_stored_mode_changes_for_the_next_launch_only()
    {
        var launch = Launch();
        Assert.False(launch.SaveLoad.modeIsEndless);
        launch.SaveLoad.SetModeEndless(true);
        // SetModeEndless writes only the key. The field keeps the value from start-up, so the
        // relaunch is the first to read the stored 1.
        Assert.False(launch.SaveLoad.modeIsEndless);
        Assert.Equal(1, launch.Store.GetInt(ModeIsEndless));
        Assert.True(launch.Relaunch().SaveLoad.modeIsEndless);
    }

    [Fact]
    public void The_name_units_and_personal_best_write_through()
    {
        var launch = Launch();
        var p = launch.SaveLoad;
        p.SetName("Rio 7");
        Assert.False(launch.Store.IsDirty); // the name is flushed
        p.SetUnits(true);
        p.SetPersonalBest(4321);

        var next = launch.Relaunch();
        Assert.Equal((true, "Rio 7", true, 4321), (next.SaveLoad.nameSet, next.SaveLoad.username, next.SaveLoad.unitsInMiles, next.SaveLoad.personalBest));
    }

    [Fact]
    public void Highlights_hide_once_and_show_again()
    {
        var store = ProfileLaunch.NewStore();
        // A fresh install starts with highlights seen, so the 0 is stored here to give the first
        // hide something to do.
        store.SetInt(HasSeenNewHighlights, 0);
        GameObject marker = null;
        var launch = ProfileLaunch.Start(store, configure: (s, saveLoad) =>
        {
            marker = s.CreateObject("New Badge");
            saveLoad.newHighlights.Add(marker);
            saveLoad.newHighlights.Add(null); // an unset slot in the scene's list is passed over
        });
        var p = launch.SaveLoad;

        p.HideNewHighlights();
        // The second call finds the highlights already seen, which is why the log line below is
        // counted once.
        p.HideNewHighlights();
        Assert.False(marker.ActiveSelf);
        Assert.Equal(1, store.GetInt(HasSeenNewHighlights));
        Assert.Equal(1, launch.Log.Count("Hightlights seen true"));

        p.ShowNewHighlights();
        Assert.True(marker.ActiveSelf);
        Assert.False(p.hasSeenNewHighlights);
        Assert.Equal(0, store.GetInt(HasSeenNewHighlights));
    }
}
