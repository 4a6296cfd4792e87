/*
 * Checks a key-value store of ints and strings, both backed by a file and held in memory. The file
 * tests write through one store in a TempFolder of their own; where the saved values matter, they
 * open a second store on the same path or parse the file, so the answer comes from disk and not
 * from the first store's memory. The in-memory tests cover replacement, deletion and argument
 * checks, where no file is needed. Keys is compared with ordered arrays, so its order is checked
 * along with its contents.
 */
using System.Text.Json;
using Crestline.Engine.Services;

namespace Crestline.Engine.Tests.Services;

public class PreferenceStoreTests
{
    private static DebugLog QuietLog() => new() { WriteToConsole = false };

    /// <summary>
    /// The first column is the key that gets stored as well as a label for the row. The odd text
    /// sits in the value, except in the row whose key is empty. The last value is 100,003
    /// characters long and closes with a marker, so a cut tail would show.
    /// </summary>
    public static TheoryData<string, string> OddStrings => new()
    {
        { "plain", "Ridge Runner" },
        { "empty value", "" },
        { "quotes and backslashes", "say \"hi\" \\ C:\\path\\ \\u0041 '" },
        { "line breaks and tabs", "one\ntwo\r\nthree\ttab\r" },
        { "control characters", "nul\0 bell\a esc\u001b unit\u001f del\u007f" },
        { "accents and scripts", "Zürich ñandú Ωμέγα Привет 漢字 العربية" },
        { "emoji (surrogate pairs)", "🚗💨🏁 👩‍👩‍👧" },
        { "line and paragraph separators", "a\u2028b\u2029c" },
        { "looks like JSON", "{\"version\":2,\"ints\":{\"x\":1}}" },
        { "key: quote, newline and unicode", "\"weird\nkey\" ü 🚗" },
        { "", "the empty key" },
        { "long", new string('x', 100_000) + "end" },
    };

    [Theory]
    [MemberData(nameof(OddStrings))]
    public void A_string_comes_back_unchanged_after_a_save_and_reopen(string key, string value)
    {
        using var dir = new TempFolder();
        // This block disposes the first store before the reopen, which leaves the file as the only
        // place the second store can get the value from.
        using (var store = PreferenceStore.Open(dir.File("profile.json"), QuietLog()))
        {
            store.SetString(key, value);
            Assert.True(store.Flush());
        }
        using var reopened = PreferenceStore.Open(dir.File("profile.json"), QuietLog());
        Assert.Equal(value, reopened.GetString(key));
        // Comparing the whole key list shows that the key itself survived exactly and that no
        // other entry came with it.
        Assert.Equal(new[] { key }, reopened.Keys);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_int_comes_back_unchanged_after_a_save_and_reopen(int value)
    {
        using var dir = new TempFolder();
        using (var store = PreferenceStore.Open(dir.File("profile.json"), QuietLog()))
        {
            store.SetInt("best", value);
            store.Flush();
        }
        using var reopened = PreferenceStore.Open(dir.File("profile.json"), QuietLog());
        // The fallback differs from each tested value, so a lost key fails the test. With a
        // fallback of 0, the case for 0 would pass even if nothing had been saved.
        Assert.Equal(value, reopened.GetInt("best", 12345));
    }

    [Fact]
    public void The_file_is_readable_versioned_json_and_the_previous_save_is_kept_as_backup()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        using var store = PreferenceStore.Open(path, QuietLog());
        store.SetInt("coins", 10);
        store.SetString("name", "Jörg");
        store.Flush();
        store.SetInt("coins", 25);
        // This second flush turns the first save into the backup: the main file then holds 25
        // coins and the backup still holds 10.
        store.Flush();

        string text = File.ReadAllText(path);
        Assert.Contains("Jörg", text); // not escaped into \u sequences
        using var main = JsonDocument.Parse(text);
        Assert.Equal(1, main.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(25, main.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        Assert.Equal("Jörg", main.RootElement.GetProperty("strings").GetProperty("name").GetString());

        using var backup = JsonDocument.Parse(File.ReadAllText(store.BackupPath));
        Assert.Equal(10, backup.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        // The exact list of names also shows that saving left no temporary file behind.
        Assert.Equal(new[] { "profile.json", "profile.json.bak" }, dir.FileNames());
    }

    [Fact]
    public void A_key_holds_one_value_and_setting_the_other_type_replaces_it()
    {
        var store = PreferenceStore.InMemory(QuietLog());
        store.SetInt("car", 3);
        store.SetString("car", "Pickup");
        Assert.Equal("Pickup", store.GetString("car"));
        // If the int 3 had stayed beside the string, this would return 3 in place of the fallback.
        Assert.Equal(-1, store.GetInt("car", -1));
        Assert.Equal(new[] { "car" }, store.Keys);

        store.SetInt("car", 4);
        Assert.Equal(4, store.GetInt("car"));
        Assert.Equal("none", store.GetString("car", "none"));
        Assert.Equal(new[] { "car" }, store.Keys);
    }

    [Fact]
    public void Keys_can_be_tested_deleted_one_by_one_and_all_at_once()
    {
        var store = PreferenceStore.InMemory(QuietLog());
        Assert.False(store.HasKey("level"));
        Assert.Equal(7, store.GetInt("level", 7));
        Assert.Equal("dflt", store.GetString("level", "dflt"));

        store.SetInt("level", 2);
        store.SetString("name", "Ann");
        // Zero is a real stored value: HasKey must say true here, although GetInt also returns 0
        // for a key that is missing.
        store.SetInt("coins", 0);
        Assert.True(store.HasKey("level") && store.HasKey("name") && store.HasKey("coins"));
        // The keys were set as level, name, coins, so this order comes from sorting and not from
        // insertion.
        Assert.Equal(new[] { "coins", "level", "name" }, store.Keys);

        store.DeleteKey("level");
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("level"));
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(new[] { "coins", "name" }, store.Keys);

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("name"));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        using var store = PreferenceStore.Open(path, QuietLog());
        // A new store with no changes has nothing to write, so merely opening and flushing must
        // not create the file.
        Assert.False(store.Flush());
        Assert.False(File.Exists(path));

        store.SetInt("coins", 5);
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.True(File.Exists(path));

        // With the file gone, an idle flush shows itself by bringing it back.
        File.Delete(path);
        Assert.False(store.Flush());
        store.SetInt("coins", 5);       // same value
        store.DeleteKey("absent");       // nothing to delete
        Assert.False(store.IsDirty);
        Assert.False(store.Flush());
        Assert.False(File.Exists(path));

        // A value that differs from the stored 5 marks the store dirty again, so the flush writes
        // and the deleted file returns.
        store.SetInt("coins", 6);
        Assert.True(store.Flush());
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Dispose_saves_unless_told_not_to_and_a_closed_store_refuses_use()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        var store = PreferenceStore.Open(path, QuietLog());
        store.SetInt("saved", 1);
        store.Dispose();
        // A second Dispose must do nothing and must not throw, while reads and writes after it do
        // throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 2));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("saved"));

        var second = PreferenceStore.Open(path, QuietLog());
        Assert.Equal(1, second.GetInt("saved"));
        // With this off, the change to 2 is dropped on dispose, so the third store still reads the
        // 1 saved by the first.
        second.AutoFlushOnDispose = false;
        second.SetInt("saved", 2);
        second.Dispose();
        using var third = PreferenceStore.Open(path, QuietLog());
        Assert.Equal(1, third.GetInt("saved"));
    }

    [Fact]
    public void Misuse_fails_loudly()
    {
        var store = PreferenceStore.InMemory(QuietLog());
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null));
        Assert.Throws<ArgumentNullException>(() => store.SetString("name", null));
        // Half a surrogate pair has no UTF-8 form: it would come back as a different character.
        Assert.Throws<ArgumentException>(() => store.SetString("name", "bad\uD83D"));
        // Keys follow the same rule as values: a lone low surrogate is refused just as the lone
        // high one above is.
        Assert.Throws<ArgumentException>(() => store.SetInt("\uDC00", 1));
        // A rejected call must leave no entry behind, not even the key "name", which was valid by
        // itself.
        Assert.Empty(store.Keys);
        Assert.Throws<ArgumentException>(() => PreferenceStore.Open(" ", QuietLog()));
        Assert.Throws<ArgumentNullException>(() => PreferenceStore.InMemory(null));
    }

    [Fact]
    public void Writes_and_flushes_from_many_threads_at_once_lose_nothing()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        using (var store = PreferenceStore.Open(path, QuietLog()))
        {
            // Each worker writes under its own prefix, so no two share a key and the total is
            // exact. Flushes at i = 0, 50, 100 and 150 overlap with the writes of other workers.
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 200; i++)
                {
                    store.SetInt($"t{t}.int{i}", i);
                    store.SetString($"t{t}.str{i}", $"value {i}");
                    if (i % 50 == 0) store.Flush();
                    // Lists the keys while other threads add some; an unguarded enumeration could
                    // throw here, and Parallel.For would pass that on to the test.
                    _ = store.Keys;
                }
            });
            // Saves what was written after the last flush inside the loop, at i = 150.
            store.Flush();
        }
        using var reopened = PreferenceStore.Open(path, QuietLog());
        // Eight workers with 200 ints and 200 strings each make 3,200 keys.
        Assert.Equal(8 * 200 * 2, reopened.Keys.Count);
        Assert.Equal(199, reopened.GetInt("t7.int199"));
        Assert.Equal("value 123", reopened.GetString("t3.str123"));
    }
}
