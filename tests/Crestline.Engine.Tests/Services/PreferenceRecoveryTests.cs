/*
 * Follows PreferenceStore.Open, and the save after it, when the profile on disk is damaged,
 * missing or was left by an interrupted save. A second successful Flush keeps the previous main
 * file as the backup, so SavedTwice leaves two files with different values and a test can tell
 * which one was loaded. A bad file is renamed with a .corrupt- suffix, the backup is tried next,
 * and an empty profile is the last resort. What went wrong is read from the log, where one line
 * has to tell the whole story.
 */
using System.Text;
using Crestline.Engine.Services;

namespace Crestline.Engine.Tests.Services;

public class PreferenceRecoveryTests
{
    /// <summary>
    /// Valid as it stands; the truncated case takes the first half, so the cut is the only thing
    /// wrong with it.
    /// </summary>
    private const string ValidTwo = "{\"version\":1,\"ints\":{\"coins\":2},\"strings\":{\"name\":\"two\"}}";

    /// <summary>A profile saved twice: the main file has coins=2, the backup coins=1.</summary>
    private static string SavedTwice(TempFolder dir)
    {
        string path = dir.File("profile.json");
        // Disposed on return, so no open store is left that could save over the damage a test does
        // next.
        using var store = PreferenceStore.Open(path, new DebugLog { WriteToConsole = false });
        store.SetInt("coins", 1);
        store.SetString("name", "one");
        store.Flush();
        store.SetInt("coins", 2);
        store.SetString("name", "two");
        store.Flush();
        return path;
    }

    /// <summary>
    /// Fails unless exactly one line names the path. The names of the backup and of files set aside
    /// begin with the same path, so lines about them count too.
    /// </summary>
    private static string OnlyLineAbout(DebugLog log, string path)
    {
        var lines = log.Lines.Where(l => l.Contains(path, StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        return lines[0];
    }

    /// <summary>
    /// The cases go from text that is not JSON, through empty files and a wrong overall shape or
    /// version, to single bad values. 2147483648 is int.MaxValue + 1, the smallest positive number
    /// that does not fit.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // case, content, what the log line must say
        { "garbage", "\u0001\u0002 this is not a profile \u00ff", "not valid JSON" },
        { "truncated", ValidTwo[..(ValidTwo.Length / 2)], "not valid JSON" },
        { "empty", "", "is empty" },
        { "zero-filled", "\0\0\0\0\0\0\0\0", "is empty" },
        { "top level is an array", "[1,2,3]", "not an object" },
        { "no version", "{\"ints\":{\"coins\":2}}", "no \"version\"" },
        { "newer version", "{\"version\":2,\"ints\":{\"coins\":2}}", "format version 2" },
        { "int holds a string", "{\"version\":1,\"ints\":{\"coins\":\"two\"}}", "int \"coins\"" },
        { "int too large", "{\"version\":1,\"ints\":{\"coins\":2147483648}}", "32-bit" },
        { "string holds a number", "{\"version\":1,\"strings\":{\"name\":5}}", "string \"name\"" },
        { "strings is an array", "{\"version\":1,\"strings\":[\"a\"]}", "\"strings\" is an array" },
        { "key of both types", "{\"version\":1,\"ints\":{\"x\":1},\"strings\":{\"x\":\"1\"}}", "both an int and a string" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_main_file_is_set_aside_the_backup_is_loaded_and_one_line_says_why(string @case, string content, string reason)
    {
        using var dir = new TempFolder();
        string path = SavedTwice(dir);
        // UTF8Encoding(false) writes no byte-order mark, so the empty case really is a file of
        // zero bytes.
        File.WriteAllText(path, content, new UTF8Encoding(false));
        var log = new DebugLog { WriteToConsole = false };

        using (var store = PreferenceStore.Open(path, log))
        {
            // The main file held 2 before it was overwritten, so 1 can only come from the backup.
            Assert.Equal(1, store.GetInt("coins"));
            Assert.Equal("one", store.GetString("name"));

            string line = OnlyLineAbout(log, path);
            Assert.Contains(reason, line);
            Assert.Contains("loaded the backup", line);

            string[] aside = Directory.GetFiles(dir.Path, "profile.json.corrupt-*");
            Assert.True(aside.Length == 1, @case);
            Assert.Equal(content, File.ReadAllText(aside[0]));
            Assert.Contains(Path.GetFileName(aside[0]), line);

            // The next save puts a good main file back.
            Assert.True(store.Flush());
        }
        var quiet = new DebugLog { WriteToConsole = false };
        using var reopened = PreferenceStore.Open(path, quiet);
        Assert.Equal(1, reopened.GetInt("coins"));
        // Falling back to the backup would have logged a line, so an empty log shows that the main
        // file itself was good again.
        Assert.Empty(quiet.Lines);
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup()
    {
        using var dir = new TempFolder();
        string path = SavedTwice(dir);
        File.Delete(path);
        var log = new DebugLog { WriteToConsole = false };

        using var store = PreferenceStore.Open(path, log);
        Assert.Equal(1, store.GetInt("coins"));
        Assert.Contains("is missing; loaded the backup", OnlyLineAbout(log, path));
        // There was no bad file, so nothing may be set aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void When_both_files_are_bad_both_are_kept_and_the_profile_starts_empty()
    {
        using var dir = new TempFolder();
        string path = SavedTwice(dir);
        File.WriteAllText(path, "{\"version\":1,\"ints\":{");
        File.WriteAllText(path + ".bak", "");
        var log = new DebugLog { WriteToConsole = false };

        using var store = PreferenceStore.Open(path, log);
        Assert.Empty(store.Keys);
        // The trouble with both files has to be in this one line: a separate line about the backup
        // would also contain the path and fail the helper.
        string line = OnlyLineAbout(log, path);
        Assert.Contains("not valid JSON", line);
        Assert.Contains(path + ".bak' is empty", line);
        Assert.Contains("starting an empty profile", line);
        Assert.Single(Directory.GetFiles(dir.Path, "profile.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(dir.Path, "profile.json.bak.corrupt-*"));

        store.SetInt("coins", 9);
        Assert.True(store.Flush());
        // The first store is still open here, so the value can only have reached the disk through
        // Flush.
        using var reopened = PreferenceStore.Open(path, new DebugLog { WriteToConsole = false });
        Assert.Equal(9, reopened.GetInt("coins"));
    }

    [Fact]
    public void A_missing_backup_with_a_bad_main_file_starts_empty_and_keeps_the_bad_file()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        File.WriteAllText(path, "not json");
        var log = new DebugLog { WriteToConsole = false };

        using var store = PreferenceStore.Open(path, log);
        Assert.Empty(store.Keys);
        string line = OnlyLineAbout(log, path);
        // An absent backup is worded differently from an empty one, which the test above expects
        // as "is empty".
        Assert.Contains(".bak' is missing", line);
        Assert.Contains("starting an empty profile", line);
        Assert.Equal("not json", File.ReadAllText(Directory.GetFiles(dir.Path, "profile.json.corrupt-*").Single()));
    }

    [Fact]
    public void A_temp_file_left_by_an_interrupted_save_is_ignored_and_removed()
    {
        using var dir = new TempFolder();
        string path = SavedTwice(dir);
        // Named as the store names its temporary files: the profile path, hex digits and .tmp. Its
        // 99 coins would show if it were ever loaded.
        string stale = path + ".0123456789abcdef.tmp";
        File.WriteAllText(stale, "{\"version\":1,\"ints\":{\"coins\":99}}");
        var log = new DebugLog { WriteToConsole = false };

        using var store = PreferenceStore.Open(path, log);
        Assert.Equal(2, store.GetInt("coins"));
        Assert.False(File.Exists(stale));
        Assert.Contains(log.Lines, l => l.Contains(stale) && l.Contains("did not finish"));
        Assert.Equal(new[] { "profile.json", "profile.json.bak" }, dir.FileNames());
    }

    [Fact]
    public void A_new_profile_starts_empty_with_no_files_set_aside()
    {
        using var dir = new TempFolder();
        var log = new DebugLog { WriteToConsole = false };
        using var store = PreferenceStore.Open(Path.Combine(dir.Path, "sub", "profile.json"), log);
        Assert.Empty(store.Keys);
        Assert.False(store.IsDirty);
        // Starting a new profile may be mentioned in the log, so errors are counted here, not
        // lines.
        Assert.Equal(0, log.ErrorCount);
        Assert.Empty(dir.FileNames());
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_changes_and_succeeds_later()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "data");
        string path = Path.Combine(folder, "profile.json");
        var log = new DebugLog { WriteToConsole = false };
        // Open creates the missing data folder but puts no file in it: the plain Directory.Delete
        // below needs the folder to exist and to be empty.
        using var store = PreferenceStore.Open(path, log);
        store.SetInt("coins", 3);

        // A file where the folder should be: no save can succeed.
        Directory.Delete(folder);
        File.WriteAllText(folder, "in the way");
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR Could not save the profile", StringComparison.Ordinal) && l.Contains(path));

        File.Delete(folder);
        // The folder is gone at this point, so this save has to create it again, and it writes the
        // change kept from the failed attempt.
        Assert.True(store.Flush());
        using var reopened = PreferenceStore.Open(path, new DebugLog { WriteToConsole = false });
        Assert.Equal(3, reopened.GetInt("coins"));
        // This was the first save to succeed, so there is no backup yet, and no temporary file may
        // remain from the failed one.
        Assert.Equal(new[] { "profile.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
