/*
 * The tests put real obstacles in a fresh TempFolder, such as a link to a device, a folder where a
 * file belongs or an oversized file, and run DebugLog, SafeFile, LocalKeyFile, PreferenceStore or
 * DataFolderLock against them. They then look at both sides: what the service returns and logs,
 * and what is left on disk. The full-disk test goes through a ProfileDisk subclass instead,
 * because it has to switch the fault on and off and move the clock. Some cases link to /dev/full
 * or /dev/zero and so need a system that has these devices.
 */
using System.Text;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;

namespace Crestline.Engine.Tests.Services;

/// <summary>
/// What a file, a disk or a second copy of the game can throw at the engine's services: a log that cannot be
/// written, files that never end or are not files, byte-order marks, links, a full disk, a lock held by
/// another process. None of it may throw into the game or lose a save.
/// </summary>
public class HostileFileTests
{
    private static DebugLog Quiet() => new() { WriteToConsole = false };

    // ---- the log ----

    public static TheoryData<string> UnwritableLogs => new() { "a folder in its place", "the disk is full" };

    [Theory]
    [MemberData(nameof(UnwritableLogs))]
    public void A_log_file_that_cannot_be_written_costs_one_line_on_standard_error_and_never_throws(string @case)
    {
        using var dir = new TempFolder();
        string path = dir.File("crestline.log");
        // The two cases fail at different stages: a folder cannot be opened as a file, while
        // /dev/full opens and then refuses the bytes written to it.
        if (@case == "a folder in its place") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, "/dev/full");
        // Takes the place of standard error, so that the notice can be counted.
        var errors = new StringWriter();
        var log = new DebugLog { WriteToConsole = false, FaultWriter = errors };

        log.OpenFile(path);
        // Fifty lines here and one from the exception below make the 51 expected in memory, and
        // give the notice 51 chances to repeat.
        for (int i = 0; i < 50; i++) log.Log("line " + i);
        log.Exception(new InvalidOperationException("boom"), "a frame");
        log.Dispose();

        Assert.True(log.FileFaulted);
        var said = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(said);
        Assert.Contains($"the log file {path}", said[0]);
        // The lines still reach memory (and the console when it is on): only the file misses them.
        Assert.Equal(51, log.Lines.Count);
    }

    [Fact]
    public void A_log_file_that_works_gets_every_line_once()
    {
        using var dir = new TempFolder();
        string path = dir.File("logs/crestline.log");
        var errors = new StringWriter();
        var log = new DebugLog { WriteToConsole = false, FaultWriter = errors };
        Assert.True(log.OpenFile(path));
        log.Log("first");
        log.Log("second é");
        log.Dispose();
        // ReadAllLines decodes as UTF-8, so the accented letter also proves the encoding of the
        // log file.
        Assert.Equal(new[] { "first", "second é" }, File.ReadAllLines(path));
        Assert.Empty(errors.ToString());
    }

    // ---- bounded reads ----

    [Fact]
    public void A_bounded_read_refuses_devices_folders_and_files_past_the_limit_and_drops_a_byte_order_mark()
    {
        using var dir = new TempFolder();
        string exact = dir.File("exact"), over = dir.File("over"), bom = dir.File("bom"), link = dir.File("zero");
        File.WriteAllBytes(exact, new byte[100]);
        File.WriteAllBytes(over, new byte[101]);
        File.WriteAllBytes(bom, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        // /dev/zero never ends, so a read up to the end of the file would not return; it has to be
        // refused by kind.
        File.CreateSymbolicLink(link, "/dev/zero");

        Assert.Equal(100, SafeFile.ReadAllBytes(exact, 100).Length);
        // The limit is inclusive: 100 bytes pass with a limit of 100 and 101 do not. The exception
        // carries the limit, not the size of the file.
        Assert.Equal(100, Assert.Throws<FileTooLargeException>(() => SafeFile.ReadAllBytes(over, 100)).Limit);
        Assert.Equal("hi", SafeFile.ReadAllText(bom, 100));
        Assert.Throws<NotARegularFileException>(() => SafeFile.ReadAllBytes(link, 100));
        Assert.Throws<NotARegularFileException>(() => SafeFile.ReadAllBytes("/dev/zero", 100));
        Assert.Throws<NotARegularFileException>(() => SafeFile.ReadAllBytes(dir.Path, 100));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(dir.File("missing"), 100));
        // KindOf judges a link by its target, so the link to /dev/zero is Other, like a device
        // named directly. A missing path is a result here, where ReadAllBytes throws.
        Assert.Equal(
            (SafeFile.Kind.Regular, SafeFile.Kind.Other, SafeFile.Kind.Other, SafeFile.Kind.Directory, SafeFile.Kind.Missing),
            (SafeFile.KindOf(exact), SafeFile.KindOf(link), SafeFile.KindOf("/dev/null"), SafeFile.KindOf(dir.Path), SafeFile.KindOf(dir.File("missing"))));
    }

    [Fact]
    public void A_key_file_that_never_ends_or_is_far_too_long_reads_as_an_error_not_a_key()
    {
        using var dir = new TempFolder();
        string big = dir.File("big-key.txt");
        File.WriteAllText(big, new string('a', 10_000));
        string bom = dir.File("bom-key.txt");
        File.WriteAllText(bom, "abcdefghijklmnopqrst\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Throws<NotARegularFileException>(() => LocalKeyFile.LoadOrCreate("/dev/zero", out _));
        Assert.Throws<FileTooLargeException>(() => LocalKeyFile.LoadOrCreate(big, out _));
        // The file holds a byte-order mark, 20 letters and a newline, and only the letters come
        // back. That created is false shows the existing key was used and not replaced.
        Assert.Equal("abcdefghijklmnopqrst", LocalKeyFile.LoadOrCreate(bom, out bool created));
        Assert.False(created);
    }

    // ---- the profile ----

    [Fact]
    public void A_profile_saved_with_a_byte_order_mark_loads_as_itself_not_as_its_backup()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        // The backup holds a different number, so the value read tells which file was loaded: 5000
        // is the main file, 4000 the backup.
        File.WriteAllText(path + ".bak", "{\"version\":1,\"ints\":{\"coins\":4000}}");
        File.WriteAllText(path, "{\"version\":1,\"ints\":{\"coins\":5000}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var log = Quiet();

        using (var store = PreferenceStore.Open(path, log))
        {
            Assert.Equal(5000, store.GetInt("coins"));
            store.SetInt("coins", 5001);
        }
        // Disposing the store has saved 5001 by now, so these checks cover the load and the save.
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]); // saves write plain UTF-8
    }

    [Fact]
    public void A_profile_far_larger_than_any_real_one_is_set_aside_unread_and_the_backup_loads()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        File.WriteAllText(path + ".bak", "{\"version\":1,\"ints\":{\"coins\":4000}}");
        // The name alone is MaxFileBytes long, so the JSON around it takes the file past the
        // limit. The content is otherwise a valid profile, which leaves size as the only reason to
        // refuse it.
        File.WriteAllText(path, "{\"version\":1,\"strings\":{\"name\":\"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}}");
        // Taken before Open moves the file; the same size afterwards shows it was set aside whole,
        // not cut short.
        long size = new FileInfo(path).Length;
        var log = Quiet();

        using var store = PreferenceStore.Open(path, log);
        Assert.Equal(4000, store.GetInt("coins"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("larger than 1 MB", line);
        Assert.Contains("loaded the backup", line);
        Assert.Equal(size, new FileInfo(Assert.Single(Directory.GetFiles(dir.Path, "profile.json.corrupt-*"))).Length);
    }

    [Fact]
    public void A_profile_that_is_a_link_is_saved_to_its_target_and_stays_a_link()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("synced"));
        string target = dir.File("synced/profile.json"), link = dir.File("profile.json");
        File.WriteAllText(target, "{\"version\":1,\"ints\":{\"coins\":300}}");
        // A relative target, which the system resolves from the folder of the link. The same text
        // must still be in the link at the end.
        File.CreateSymbolicLink(link, "synced/profile.json");

        using (var store = PreferenceStore.Open(link, Quiet()))
        {
            Assert.Equal(300, store.GetInt("coins"));
            Assert.Equal(target + ".bak", store.BackupPath);
            // Two saves follow, 301 by Flush and 302 by disposing. Moving a new file onto the path
            // of the link would replace the link, and the target would then miss the later value.
            store.SetInt("coins", 301);
            Assert.True(store.Flush());
            store.SetInt("coins", 302);
        }

        Assert.Equal("synced/profile.json", new FileInfo(link).LinkTarget);
        using var reread = PreferenceStore.Open(target, Quiet());
        Assert.Equal(302, reread.GetInt("coins"));
        // The previous save sits beside the target, and no temporary file is left anywhere.
        Assert.Equal(new[] { "profile.json", "profile.json.bak" }, Directory.GetFiles(dir.File("synced")).Select(Path.GetFileName).Order());
        // The listing also returns the synced folder, which File.Exists drops. File.Exists follows
        // the link to its target, so the link itself stays in the list.
        Assert.Equal(new[] { "profile.json" }, Directory.GetFileSystemEntries(dir.Path).Where(File.Exists).Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_target_behind_a_link_is_set_aside_and_the_link_kept()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("synced"));
        string target = dir.File("synced/profile.json"), link = dir.File("profile.json");
        File.WriteAllText(target + ".bak", "{\"version\":1,\"ints\":{\"coins\":300}}");
        File.WriteAllText(target, "{\"version\":1,\"ints\":{\"coi");
        // This link is absolute, where the test above uses a relative one.
        File.CreateSymbolicLink(link, target);
        var log = Quiet();

        using (var store = PreferenceStore.Open(link, log))
        {
            Assert.Equal(300, store.GetInt("coins"));
            Assert.True(store.Flush()); // the repair save goes through the link
        }
        Assert.Contains("loaded the backup", Assert.Single(log.Lines));
        // The damaged file is renamed in its own folder, beside the target; renaming at the path
        // of the link would have moved the link instead.
        Assert.Single(Directory.GetFiles(dir.File("synced"), "profile.json.corrupt-*"));
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        using var reread = PreferenceStore.Open(target, Quiet());
        Assert.Equal(300, reread.GetInt("coins"));
    }

    /// <summary>
    /// The second value is the phrase the log line must contain for that kind of path.
    /// </summary>
    public static TheoryData<string, string> UnusablePaths => new()
    {
        { "a folder", "is a folder, not a file" },
        { "a link to a device", "is a device or a pipe, not a file" },
    };

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void A_profile_path_that_is_not_a_file_plays_on_in_memory_and_touches_nothing(string @case, string said)
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        if (@case == "a folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        File.WriteAllText(path + ".bak", "{\"version\":1,\"ints\":{\"coins\":4000}}");
        // Taken before Open, so that a rename, a deletion or a leftover temporary file shows up as
        // a difference. Both listings are sorted because the file system promises no order.
        var before = Directory.GetFileSystemEntries(dir.Path).Order().ToArray();
        var log = Quiet();

        using (var store = PreferenceStore.Open(path, log))
        {
            Assert.Equal(4000, store.GetInt("coins")); // the last save is played on
            store.SetInt("coins", 4100);
            // A save that cannot be made returns false and does not throw, and the new value stays
            // readable from memory.
            Assert.False(store.Flush());
            Assert.Equal(4100, store.GetInt("coins"));
            Assert.NotNull(store.UnusableReason);
        }

        var line = Assert.Single(log.Lines);
        Assert.Contains(said, line);
        Assert.Contains("in memory only", line);
        // Something does exist at the path, so the line must not report the profile as absent.
        Assert.DoesNotContain("No profile", line);
        Assert.Equal(0, log.ErrorCount);
        // Compared after the store is disposed, so a last save attempt on closing would be caught
        // too.
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path).Order().ToArray());
        Assert.Contains("4000", File.ReadAllText(path + ".bak"));
    }

    /// <summary>A disk that fills up on request, with a clock the test moves.</summary>
    private sealed class FillingDisk : ProfileDisk
    {
        public bool Full;
        /// <summary>
        /// Milliseconds, handed out by NowMs. The limit of one log line a minute runs on this
        /// clock, so the test covers minutes without waiting.
        /// </summary>
        public long Now;
        public int Writes;

        public override void WriteNew(string path, byte[] bytes)
        {
            Writes++;
            if (Full)
            {
                // As a real full disk does it: the file is made, then the write fails.
                File.WriteAllBytes(path, []);
                throw new IOException("No space left on device");
            }
            base.WriteNew(path, bytes);
        }

        public override long NowMs() => Now;
    }

    [Fact]
    public void Saves_on_a_full_disk_keep_the_profile_in_memory_log_once_a_minute_and_land_when_there_is_room()
    {
        using var dir = new TempFolder();
        string path = dir.File("profile.json");
        var disk = new FillingDisk();
        var log = Quiet();
        using var store = PreferenceStore.Open(path, log, disk);
        store.SetInt("coins", 10);
        Assert.True(store.Flush());
        byte[] lastGood = File.ReadAllBytes(path);

        disk.Full = true;
        // A save a frame for three and a half minutes: coins keep coming in.
        for (int frame = 0; frame < 210 * 60; frame++)
        {
            // 60 frames a second: frame 3600 falls at 60 000 ms and the last, 12 599, at 209 983
            // ms. A fifth line would be due at 240 000 ms, which the loop does not reach.
            disk.Now = frame * 1000L / 60;
            store.SetInt("coins", 11 + frame);
            Assert.False(store.Flush());
        }
        var failures = log.Lines.Where(l => l.Contains("Could not save the profile")).ToList();
        Assert.Equal(4, failures.Count); // at 0 s, 60 s, 120 s and 180 s
        Assert.Contains("No space left on device", failures[0]);
        Assert.Contains("saves have failed so far", failures[^1]);
        Assert.True(store.LastSaveFailed && store.IsDirty);
        Assert.Equal(lastGood, File.ReadAllBytes(path)); // the last good save is untouched
        // Only one save has succeeded so far, so there is no backup yet either: the failed saves
        // must not have turned the good file into one.
        Assert.Equal(new[] { "profile.json" }, dir.FileNames()); // no half-written temporary file stays

        disk.Full = false;
        // Nothing was set since the last failure; there is still something to save because a
        // failed Flush leaves the store dirty.
        Assert.True(store.Flush());
        Assert.False(store.LastSaveFailed);
        Assert.Contains(log.Lines, l => l.StartsWith($"The profile is saved to '{path}' again, after {210 * 60} failed saves"));
        using var reread = PreferenceStore.Open(path, Quiet());
        // The loop runs 12 600 times and its last value is 11 + 12 599 = 12 610, which equals 10 +
        // 210 * 60.
        Assert.Equal(10 + 210 * 60, reread.GetInt("coins"));
    }

    // Load then save is the identity: any valid profile, with any text the store takes, comes back byte for byte.
    [Fact]
    public void Loading_and_saving_any_valid_profile_writes_the_same_bytes()
    {
        // A fixed seed repeats the same 300 profiles on each run, so the round number in a failure
        // message is enough to find the case again.
        var rng = new Random(1501);
        // Text on which a writer and a reader could disagree: quotes, backslashes, control
        // characters, letters of several bytes, a surrogate pair, a line separator and a
        // byte-order mark inside a string.
        string[] pieces = { "a", "Z", "0", " ", "\"", "\\", "\n", "\t", "\u0001", "é", "ß", "日本", "😀", "</script>", "{", "}", ":", ",", "\u2028", "\u00a0", "\ufeff" };
        using var dir = new TempFolder();
        for (int round = 0; round < 300; round++)
        {
            string path = dir.File($"p{round}.json");
            // The upper bound is exclusive, so Text(12) joins 0 to 11 pieces and a key can be
            // empty.
            string Text(int max) => string.Concat(Enumerable.Range(0, rng.Next(max)).Select(_ => pieces[rng.Next(pieces.Length)]));
            using (var writer = PreferenceStore.Open(path, Quiet()))
            {
                // Up to 39 entries with short keys, so a key can come up again with the other
                // type. The store must then keep it under one type only, since a file with a key
                // in both does not load.
                for (int k = rng.Next(40); k > 0; k--)
                {
                    string key = Text(12);
                    // About one int in five is an end of the 32-bit range.
                    if (rng.Next(2) == 0) writer.SetInt(key, rng.Next(5) == 0 ? (rng.Next(2) == 0 ? int.MinValue : int.MaxValue) : rng.Next(-1000, 1000));
                    else writer.SetString(key, Text(60));
                }
                writer.SetInt("~", 0); // never an empty profile
            }
            byte[] saved = File.ReadAllBytes(path);

            var log = Quiet();
            using (var store = PreferenceStore.Open(path, log))
            {
                // Setting and deleting a key leaves the contents as loaded but gives Flush a
                // change to write; otherwise the bytes could match just because nothing was saved.
                // No piece contains a tilde, so the key cannot clash with a generated one.
                store.SetString("~~", "");
                store.DeleteKey("~~");
                Assert.True(store.Flush());
            }
            Assert.Empty(log.Lines);
            Assert.True(saved.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"round {round}:\n{Encoding.UTF8.GetString(saved)}\n---\n{File.ReadAllText(path)}");
        }
    }

    // ---- one copy per data folder ----

    [Fact]
    public void The_data_folder_is_held_by_one_owner_at_a_time_and_a_stale_lock_is_taken_over()
    {
        using var dir = new TempFolder();
        string lockFile = dir.File(DataFolderLock.FileName);
        // A lock file left behind by a copy that died: its id is in it, nobody holds it.
        File.WriteAllText(lockFile, "999999999\n");

        // That the file exists does not matter: nobody has it open, so the lock is granted, and
        // the id found in it goes into the note.
        var first = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.Acquired, first.Outcome);
        Assert.Contains("of process 999999999, which has ended", first.Note);

        // The lock is on the open file, so a second opening, even in this process, is refused; the id is read past it.
        var second = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.HeldByOther, second.Outcome);
        Assert.Null(second.Lock);
        // The id of the holder is checked on Linux only; elsewhere the refusal is enough.
        if (OperatingSystem.IsLinux()) Assert.Equal(Environment.ProcessId, second.OtherProcessId);

        // The third attempt succeeds only because the lock is let go here.
        first.Lock.Dispose();
        var third = DataFolderLock.TryAcquire(dir.Path);
        Assert.Equal(DataFolderLock.Outcome.Acquired, third.Outcome);
        Assert.Null(third.Note); // its own id was in the file: nothing was taken from anyone
        third.Lock.Dispose();
    }

    [Fact]
    public void A_lock_file_that_is_a_folder_leaves_the_game_running_without_a_lock()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(DataFolderLock.FileName));
        var result = DataFolderLock.TryAcquire(dir.Path);
        // An outcome apart from HeldByOther: no lock could be made, yet no other owner was found.
        // It comes back as a result, not as an exception.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, result.Outcome);
        Assert.Contains("is not a file", result.Note);
    }
}
