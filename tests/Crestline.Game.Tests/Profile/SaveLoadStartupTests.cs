/*
 * Checks what SaveLoad makes of a profile at start-up, whether it is empty, complete, partial,
 * from an older version or damaged. Tests seed the store before ProfileLaunch.Start, since
 * start-up is what reads the keys and fills in missing ones. They then compare the component's
 * fields, the stored keys and the log lines. Scene parts such as the slider are supplied through
 * the configure callback, which runs while the scene is built. Relaunching on the same store shows
 * what a later session reads back.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Ads;
using Crestline.Game.Profile;
using static Crestline.Game.Profile.ProfileKeys;

namespace Crestline.Game.Tests.Profile;

public class SaveLoadStartupTests
{
    [Fact]
    public void A_fresh_install_writes_every_default_and_shows_the_consent_form()
    {
        var launch = ProfileLaunch.Start();
        var p = launch.SaveLoad;

        // The whole store is compared with this table, so an extra key fails the test just as a
        // missing one does. A new default written at start-up needs an entry here.
        var expected = new Dictionary<string, string>
        {
            [Coins] = "0", [SelectedVehicle] = "0", [HasSeenNewHighlights] = "1", [LastVersionPlayed] = "1.6.0",
            [ModeIsEndless] = "0", [PersonalBest] = "0", [UnitsInMiles] = "0", [LevelReached] = "1",
            [RewardedLevelSkipUsedToday] = "0", ["vehicle1Bought"] = "1",
        };
        for (int n = 2; n <= 10; n++) expected[$"vehicle{n}Bought"] = "0";
        // Consent, name and refresh date are written by the player's actions and the daily challenges, never as defaults.
        Assert.Equal(expected.OrderBy(e => e.Key), ProfileLaunch.Contents(launch.Store).OrderBy(e => e.Key));

        Assert.False(p.acceptedPrivacy);
        Assert.True(launch.Shows("Privacy Overlay"));
        // The field must refer to the very object in the scene, not merely to some form of that
        // name.
        Assert.Same(launch.Scene.Find("Privacy Overlay"), p.privacyOverlay);
        Assert.False(launch.Shows("Tutorial Overlay"));
        Assert.Equal("1.6.0", p.lastVersionPlayed);
        Assert.False(p.modeIsEndless);
        Assert.False(p.rewardedLevelSkipUsedToday);
        Assert.True(p.IsVehicleOwned(0));
        // The comparison covers order as well as wording. The line about the units switch is
        // filtered out first, because this launch assigns no slider.
        Assert.Equal(new[]
        {
            "SaveLoad Awake", "SaveLoad components loaded", "SaveLoad Showing privacy", "SaveLoad username is not set",
            "set hightlights new early", "modeIsEndless = False",
        }, launch.Log.Lines.Where(l => !l.StartsWith("SaveLoad: no units switch")));
        Assert.Equal(0, launch.Log.ErrorCount);
    }

    /// <summary>
    /// Each answer is on by itself in one row, besides the rows with none and all, so two answers
    /// swapped on their way to a key or field would fail.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void Accepting_the_form_stores_and_applies_the_answers_removes_the_form_and_shows_the_tutorial_once(bool p1, bool p2, bool p3)
    {
        var launch = ProfileLaunch.Start();
        // Before an answer the most private ones hold.
        Assert.Equal((false, false, true), (launch.SaveLoad.privacy1, launch.SaveLoad.privacy2, launch.SaveLoad.privacy3));

        launch.SaveLoad.AcceptPrivacy(p1, p2, p3);
        launch.Scene.Tick(1f / 60f);

        Assert.True(launch.SaveLoad.acceptedPrivacy);
        Assert.Null(launch.SaveLoad.privacyOverlay);
        Assert.False(launch.Shows("Privacy Overlay"));
        // Single fails on two overlays as well as on none.
        Assert.Single(launch.Scene.FindAll("Tutorial Overlay"));
        Assert.Equal(1, launch.Store.GetInt(AcceptedPrivacy));
        Assert.Equal((p1, p2, p3), (launch.Store.GetInt(Privacy1) == 1, launch.Store.GetInt(Privacy2) == 1, launch.Store.GetInt(Privacy3) == 1));
        Assert.Equal((p1, p2, p3), (launch.SaveLoad.privacy1, launch.SaveLoad.privacy2, launch.SaveLoad.privacy3));
        Assert.False(launch.Store.IsDirty);
        // The test scene holds only the Controller with its SaveLoad, so accepting has to get by
        // without an AdController and leaves this line instead.
        Assert.Contains("SaveLoad has no AdController; rewarded videos are not set up", launch.Log.Lines);

        var next = launch.Relaunch();
        Assert.True(next.SaveLoad.acceptedPrivacy);
        Assert.Equal((p1, p2, p3), (next.SaveLoad.privacy1, next.SaveLoad.privacy2, next.SaveLoad.privacy3));
        Assert.False(next.Shows("Privacy Overlay"));
        // The tutorial follows the act of accepting; a launch that finds consent already stored
        // does not show it.
        Assert.False(next.Shows("Tutorial Overlay"));
        Assert.Contains("SaveLoad Privacy done", next.Log.Lines);
    }

    [Fact]
    public void A_missing_consent_answer_takes_its_most_private_value_in_the_session_and_the_store()
    {
        var store = ProfileLaunch.NewStore();
        // Consent is stored with only the first of its three answers. The most private value
        // differs by key: false for Privacy2, true for Privacy3.
        store.SetInt(AcceptedPrivacy, 1);
        store.SetInt(Privacy1, 1);

        var launch = ProfileLaunch.Start(store);
        Assert.Equal((true, false, true), (launch.SaveLoad.privacy1, launch.SaveLoad.privacy2, launch.SaveLoad.privacy3));
        // With -1 as the default, a 0 here proves that the key was written and is not just absent.
        Assert.Equal((0, 1), (store.GetInt(Privacy2, -1), store.GetInt(Privacy3, -1)));

        var next = launch.Relaunch();
        Assert.Equal((true, false, true), (next.SaveLoad.privacy1, next.SaveLoad.privacy2, next.SaveLoad.privacy3));
    }

    // The version rule sets lastVersionPlayed, and with no stored mode its first three characters
    // choose it: below 1.5 endless, else the levels.
    [Theory]
    [InlineData(null, null, null, "1.6.0", "1.6.0", false)]   // fresh install at 1.6.0: challenge
    [InlineData("1.4.2", 1, null, "1.4.2", "1.6.0", true)]    // a profile from before 1.5: endless
    [InlineData("1.6.3", 1, null, "1.0.0", "1.6.3", true)]    // same release, highlights seen: "1.0.0", so endless
    [InlineData("1.6.0", 0, null, "1.6.0", "1.6.0", false)]   // same release, highlights unseen: updated
    [InlineData("1.5.1", 1, null, "1.5.1", "1.6.0", false)]   // an older release from 1.5 on: challenge
    [InlineData("1.4.2", 1, 0, "1.4.2", "1.6.0", false)]      // a stored mode wins over the version
    [InlineData("beta", 1, null, "beta", "1.6.0", true)]      // unreadable: counts as an old version
    public void The_version_rule_settles_the_last_version_and_the_default_mode(
        string storedVersion, int? highlightsSeen, int? storedMode, string lastVersionPlayed, string storedAfter, bool endless)
    {
        // A null in the row leaves its key out of the store, so that start-up meets a missing key.
        var store = ProfileLaunch.NewStore();
        if (storedVersion != null) store.SetString(LastVersionPlayed, storedVersion);
        if (highlightsSeen.HasValue) store.SetInt(HasSeenNewHighlights, highlightsSeen.Value);
        if (storedMode.HasValue) store.SetInt(ModeIsEndless, storedMode.Value);

        // This runs as 1.6.0 in each row. The stored "1.6.3" belongs to the same release and
        // therefore stays in the store, whereas "1.5.1" is replaced by "1.6.0".
        var launch = ProfileLaunch.Start(store);

        // The field and the key may differ after start-up. For a stored "1.4.2" the field keeps
        // that text, whose "1.4" is below 1.5 and selects endless, while the key already holds
        // "1.6.0". For "1.6.3" with highlights seen the field becomes "1.0.0", so "1.0" selects
        // endless too.
        Assert.Equal(lastVersionPlayed, launch.SaveLoad.lastVersionPlayed);
        Assert.Equal(storedAfter, store.GetString(LastVersionPlayed));
        Assert.Equal(endless, launch.SaveLoad.modeIsEndless);
        // The chosen mode is written back, so on the next launch it counts as a stored mode and
        // the version no longer decides.
        Assert.Equal(endless ? 1 : 0, store.GetInt(ModeIsEndless));
        Assert.Contains("modeIsEndless = " + (endless ? "True" : "False"), launch.Log.Lines);
    }

    [Fact]
    public void A_stored_profile_is_loaded_into_the_fields_with_its_log_lines()
    {
        var store = ProfileLaunch.NewStore();
        store.SetInt(AcceptedPrivacy, 1);
        store.SetString(Username, "Ana");
        store.SetInt(Coins, 250);
        store.SetInt("vehicle4Bought", 1);
        store.SetInt(SelectedVehicle, 3);
        store.SetInt(HasSeenNewHighlights, 0);
        store.SetInt(PersonalBest, 1234);
        store.SetInt(UnitsInMiles, 1);
        store.SetInt(LevelReached, 7);

        var p = ProfileLaunch.Start(store);
        var s = p.SaveLoad;

        // nameSet has no key of its own among those seeded; it is true here because a username is
        // stored.
        Assert.Equal((true, "Ana", 250, 3, 1234, true, 7, false), (s.nameSet, s.username, s.coins, s.selectedVehicle, s.personalBest, s.unitsInMiles, s.levelReached, s.hasSeenNewHighlights));
        // Index 3 is owned through vehicle4Bought. Index 0 is owned although its key was not
        // seeded, because start-up supplies vehicle1Bought as 1.
        Assert.Equal(new[] { true, false, false, true, false, false, false, false, false, false }, Enumerable.Range(0, 10).Select(s.IsVehicleOwned));
        foreach (string line in new[] { "Name loaded: Ana", "Coins loaded: 250", "highlights = False", "levelReached loaded: 7" })
            Assert.Contains(line, p.Log.Lines);
    }

    [Fact]
    public void Stored_units_move_the_settings_slider_without_firing_its_change_event()
    {
        var store = ProfileLaunch.NewStore();
        store.SetInt(UnitsInMiles, 1);
        Slider slider = null;
        int changes = 0;
        ProfileLaunch.Start(store, configure: (s, saveLoad) =>
        {
            slider = s.CreateObject("Units Slider").AddComponent<Slider>();
            // The listener is attached while the scene is being built, so a change event fired
            // when start-up moves the slider would be counted.
            slider.OnValueChanged.AddListener(_ => changes++);
            saveLoad.unitsSlider = slider;
        });
        Assert.Equal(1f, slider.Value);
        Assert.Equal(0, changes);
    }

    // A hand-edited profile: text where a number belongs reads when it is a number, else the key
    // is logged with what it held and takes its default; nothing throws.
    [Theory]
    [InlineData("120", 120, "120")]
    [InlineData("lots", 0, "0")]
    public void Coins_stored_as_text_are_read_or_logged_and_reset(string text, int coins, string storedAfter)
    {
        var store = ProfileLaunch.NewStore();
        store.SetString(Coins, text);
        var launch = ProfileLaunch.Start(store);
        Assert.Equal(coins, launch.SaveLoad.coins);
        // Contents turns numbers and texts alike into text, so "120" matches whether the store
        // holds it as a string or an int. For "lots" the key itself has been reset to 0.
        Assert.Equal(storedAfter, ProfileLaunch.Contents(store)[Coins]);
        Assert.Equal(text == "lots", launch.Log.Contains("Profile key 'coins' holds the text \"lots\" where a number belongs; it takes its default"));
    }

    [Fact]
    public void A_selected_vehicle_outside_the_roster_drives_vehicle_0_and_keeps_the_stored_value()
    {
        var store = ProfileLaunch.NewStore();
        // Valid indices run from 0 to 9. Unlike unreadable coins, this value is replaced only in
        // the session: the field becomes 0 and the key keeps 12.
        store.SetInt(SelectedVehicle, 12);
        var launch = ProfileLaunch.Start(store);
        Assert.Equal(0, launch.SaveLoad.selectedVehicle);
        Assert.Equal(12, store.GetInt(SelectedVehicle));
        Assert.Contains(launch.Log.Lines, l => l.StartsWith("Profile key 'selectedVehicle' holds 12"));
    }

    [Fact]
    public void Without_a_consent_form_template_the_log_says_the_form_cannot_be_shown()
    {
        // The callback runs after ProfileLaunch has assigned its own template, so the null set
        // here is what start-up finds.
        var launch = ProfileLaunch.Start(configure: (_, saveLoad) => saveLoad.privacyPrefab = null);
        Assert.False(launch.SaveLoad.acceptedPrivacy);
        Assert.Contains("SaveLoad has no consent form template (privacyPrefab); the form cannot be shown", launch.Log.Lines);
    }
}
