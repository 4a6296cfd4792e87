/*
 * Starts the game as a child process against files and folders that have been damaged, blocked or
 * replaced. Each theory row finds its Case in Table by name; Setup prepares the files in a fresh
 * Run, the shared test body plays 60 headless frames, and Check reads the output, the log and the
 * profile left behind. The Run object is the only thing Setup and Check share. Setup comes after
 * the plain settings file is written, so a case may replace that file, and Run.Dispose stops a
 * background copy before its folder goes.
 */
using System.Diagnostics;
using System.Text;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;

namespace Crestline.EndToEnd.Tests;

/// <summary>
/// The real executable, headless with the scripted driver, against what a hostile user, a full disk or a second
/// copy can do to its files. Every case: the game plays its frames and exits 0, the log (or standard error, when
/// the log itself is what fails) says what happened in the line the case expects, and the saved profile, or its
/// backup, still holds everything that had been saved.
/// </summary>
public class HostileFileTests
{
    /// <summary>
    /// SaveProfile writes these values and AssertSavedValues looks for them afterwards, so a change
    /// here moves both sides together.
    /// </summary>
    private const int Coins = 1234, Level = 5;
    private const string Name = "Dune Rider";

    /// <summary>One run's folder, files and what the case set going.</summary>
    internal sealed class Run : IDisposable
    {
        public TempDir Dir { get; } = new();
        /// <summary>
        /// Only a path: the folder does not exist until SaveProfile or a case's Setup creates it.
        /// </summary>
        public string Data => Dir.File("data");
        public string Profile => Path.Combine(Data, EngineServices.ProfileFileName);
        public string Settings => Dir.File("settings.json");
        public string GameDll { get; set; } = CrestlineExe.DllPath;
        public List<string> Args { get; } = new();
        public bool AsUnprivilegedUser { get; set; }
        public string Note { get; set; }
        public Process Background { get; set; }
        public CrestlineExe.Result Result { get; set; }

        /// <summary>
        /// Gives an empty array when the log is missing or is not a regular file. The check on the
        /// kind matters because a case links the log to /dev/full, which reads as endless zeros.
        /// </summary>
        public string[] Log => File.Exists(Path.Combine(Data, EngineServices.LogFileName)) && SafeFile.KindOf(Path.Combine(Data, EngineServices.LogFileName)) == SafeFile.Kind.Regular
            ? File.ReadAllLines(Path.Combine(Data, EngineServices.LogFileName)) : [];

        /// <summary>The last good save: a named player with coins and progress, written as the game writes it.</summary>
        public void SaveProfile(string path = null, int coins = Coins)
        {
            Directory.CreateDirectory(Data);
            // Nothing here saves explicitly: the values reach the disk when the store is disposed
            // at the end of the method. The optional path lets a case write the good save to the
            // backup or to a link's target instead.
            using var store = PreferenceStore.Open(path ?? Profile, new DebugLog { WriteToConsole = false });
            store.SetInt("acceptedPrivacy", 1);
            store.SetInt("coins", coins);
            store.SetInt("levelReached", Level);
            store.SetString("username", Name);
        }

        public void Dispose()
        {
            // The copy has to be dead before the folder is deleted, as it would still be writing
            // there. The pattern also covers a null Background, which is what most cases leave.
            if (Background is { HasExited: false }) { Background.Kill(entireProcessTree: true); Background.WaitForExit(); }
            Background?.Dispose();
            Dir.Dispose();
        }
    }

    /// <summary>
    /// Name doubles as the key of the theory row and is looked up with Single, so two cases with
    /// the same name would fail both.
    /// </summary>
    internal sealed record Case(string Name, Action<Run> Setup, Action<Run> Check);

    /// <summary>
    /// The table is static and shared by the rows, so the lambdas keep nothing themselves: whatever
    /// Check needs from Setup goes through the Run, as Note and Background do.
    /// </summary>
    private static readonly Case[] Table =
    {
        new("the data folder is read-only", r =>
        {
            // The save comes first, while the folder can still be written.
            r.SaveProfile();
            // Root writes anywhere, so the game runs as an unprivileged user, as a player does.
            foreach (var f in Directory.GetFiles(r.Data)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            // Without the write bit no file can be created in the folder, the log included; the
            // execute bits still let the game enter it and read the profile.
            File.SetUnixFileMode(r.Data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            r.AsUnprivilegedUser = true;
        }, r =>
        {
            Assert.Single(StdErrLines(r), l => l.Contains("the log file") && l.Contains("cannot be opened"));
            AssertSavedValues(r.Profile);
        }),

        new("the disk is full (the log writes to /dev/full)", r =>
        {
            r.SaveProfile();
            // Opening /dev/full works but each write fails for lack of space, so this exercises a
            // failing write where the case before exercises a failing open.
            File.CreateSymbolicLink(Path.Combine(r.Data, EngineServices.LogFileName), "/dev/full");
        }, r =>
        {
            Assert.Single(StdErrLines(r), l => l.Contains("the log file") && l.Contains("cannot be written") && l.Contains("No space left"));
            AssertSavedValues(r.Profile);
        }),

        new("profile.json is /dev/zero", r =>
        {
            // The good save goes to the backup path, because the profile's own path becomes a link
            // to a device that never ends.
            r.SaveProfile(r.Profile + ".bak");
            File.CreateSymbolicLink(r.Profile, "/dev/zero");
        }, r =>
        {
            Assert.Single(r.Log, l => l.Contains("is a device or a pipe, not a file") && l.Contains("loaded the backup") && l.Contains("in memory only"));
            // The link must survive the run: a save that replaced it with a real file would change
            // or clear LinkTarget.
            Assert.Equal("/dev/zero", new FileInfo(r.Profile).LinkTarget);
            AssertSavedValues(r.Profile + ".bak");
        }),

        new("settings.json is /dev/zero", r =>
        {
            r.SaveProfile();
            // The test body has already written a settings file here, and a link cannot be created
            // over an existing path.
            File.Delete(r.Settings);
            File.CreateSymbolicLink(r.Settings, "/dev/zero");
        }, r =>
        {
            Assert.Single(r.Log, l => l.StartsWith($"Settings file {r.Settings} cannot be read") && l.Contains("using the default settings"));
            AssertSavedValues(r.Profile);
        }),

        new("the key file is /dev/zero", r =>
        {
            r.SaveProfile();
            r.Args.AddRange(["--score-key-file", "/dev/zero"]);
        }, r =>
        {
            Assert.Single(r.Log, l => l.StartsWith("The score key file /dev/zero cannot be read") && l.Contains("stand-in key"));
            AssertSavedValues(r.Profile);
        }),

        new("the profile starts with a byte-order mark", r =>
        {
            // The backup and the profile get different coin counts, so "Coins loaded: 5000" proves
            // that the profile itself was read and not the backup with 4000.
            r.SaveProfile(r.Profile + ".bak", coins: 4000);
            r.SaveProfile(coins: 5000);
            File.WriteAllBytes(r.Profile, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(r.Profile)]);
        }, r =>
        {
            Assert.Contains("Coins loaded: 5000", r.Log);
            Assert.DoesNotContain(r.Log, l => l.Contains("backup") || l.Contains("corrupt"));
            AssertSavedValues(r.Profile, coins: 5000);
        }),

        new("stored values out of range", r =>
        {
            Directory.CreateDirectory(r.Data);
            // Written by hand to hold values outside the limits. The name is 5000 letters, one
            // newline from the JSON escape and the 6 letters of "posted", which makes the 5007
            // characters expected in the log.
            File.WriteAllText(r.Profile, "{\"version\":1,\"ints\":{\"acceptedPrivacy\":1,\"coins\":-5,\"levelReached\":9999,\"selectedVehicle\":7,\"modeIsEndless\":0}," +
                "\"strings\":{\"username\":\"" + new string('n', 5000) + "\\nposted\"}}");
        }, r =>
        {
            Assert.Single(r.Log, l => l == "Profile key 'levelReached' holds 9999, outside 1 to 50; using 50");
            Assert.Single(r.Log, l => l == "Profile key 'coins' holds -5, below 0; using 0");
            Assert.Single(r.Log, l => l == "Profile key 'selectedVehicle' holds vehicle 7, which is not owned; driving vehicle 0");
            // The length limit makes sure the log line does not repeat the whole 5007-character
            // name.
            Assert.Single(r.Log, l => l.StartsWith("Profile key 'username' holds") && l.Contains("(5007 characters)") && l.Length < 400);
            // This compares a whole log line, so the name must have been cut to exactly 20
            // characters.
            Assert.Contains("Name loaded: " + new string('n', 20), r.Log);
            Assert.Contains("Loading level 50", r.Log);
        }),

        new("profile.json is a link", r =>
        {
            string target = Path.Combine(r.Dir.Path, "synced", "crestline-profile.json");
            // SaveProfile creates only the data folder, so the target's folder has to be made
            // here.
            Directory.CreateDirectory(Path.GetDirectoryName(target));
            r.SaveProfile(target);
            File.CreateSymbolicLink(r.Profile, target);
        }, r =>
        {
            string target = Path.Combine(r.Dir.Path, "synced", "crestline-profile.json");
            // Still a link after the run, so the save did not swap it for a regular file.
            Assert.Equal(target, new FileInfo(r.Profile).LinkTarget);
            Assert.True(File.Exists(target + ".bak"), "the save went past the link's target");
            Assert.Contains("lastVersionPlayed", File.ReadAllText(target)); // written by this run, through the link
            AssertSavedValues(target);
        }),

        new("profile.json is a folder", r =>
        {
            // This also creates the data folder, as the parent. There is no earlier save in this
            // case, so Check looks at the messages and at the folder staying empty.
            Directory.CreateDirectory(r.Profile);
        }, r =>
        {
            Assert.Single(r.Log, l => l.Contains($"'{r.Profile}' is a folder, not a file") && l.Contains("in memory only"));
            Assert.DoesNotContain(r.Log, l => l.StartsWith("No profile"));
            Assert.Empty(Directory.GetFileSystemEntries(r.Profile));
        }),

        new("a second copy on the same data folder", r =>
        {
            r.SaveProfile();
            // Returns only when the first copy has opened its profile, so the run under test is
            // certain to be the second one.
            r.Background = StartFirstCopy(r);
        }, r =>
        {
            Assert.Single(StdErrLines(r), l => l.Contains("Crestline is already running on the data folder") && l.Contains($"(process {r.Background.Id})"));
            Assert.Single(r.Log, l => l == "SaveLoad Awake"); // the first copy's: the second never opened the profile
            // Read the profile only once the first copy has stopped: opened beside a running game it could meet
            // (and clear away) the temporary file of a save in progress. Stopped at a random moment, that copy may
            // itself leave one, which the next open rightly clears with a line of its own.
            r.Background.Kill(entireProcessTree: true);
            r.Background.WaitForExit();
            AssertSavedValues(r.Profile, allowUnfinishedSave: true);
        }),

        new("a lock left by a copy that died", r =>
        {
            r.SaveProfile();
            // The command "true" ends at once, which gives a real process id whose owner is gone
            // by the time the lock file is written.
            using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
            gone.WaitForExit();
            File.WriteAllText(Path.Combine(r.Data, DataFolderLock.FileName), gone.Id + "\n");
            r.Note = gone.Id.ToString();
        }, r =>
        {
            string pid = r.Note;
            Assert.Single(r.Log, l => l == $"Took over the lock file {Path.Combine(r.Data, DataFolderLock.FileName)} of process {pid}, which has ended");
            AssertSavedValues(r.Profile);
        }),

        new("level files with a reversed water range, far-off coordinates and 200,000 coins", r =>
        {
            r.SaveProfile();
            // The case edits level files, so it works on a copy of the game and leaves the build
            // output that other tests use as it was.
            r.GameDll = CrestlineExe.CopyGameTo(r.Dir.File("game"));
            string levels = Path.Combine(Path.GetDirectoryName(r.GameDll), "levels");
            // Inside this lambda the local function hides the Level constant; Level(3) gives the
            // path ending in level03.txt.
            string Level(int n) => Path.Combine(levels, $"level{n:00}.txt");
            // The leading newline keeps the added text on a line of its own even if the file does
            // not end with one.
            File.AppendAllText(Level(3), "\nwater 50 10 -5\n");
            File.AppendAllText(Level(4), "\nboost 1e30\n");
            File.AppendAllText(Level(5), "\ncoins " + string.Join(' ', Enumerable.Range(0, 200_000).Select(i => (i % 10).ToString())) + "\n");
            // Starts on one of the broken levels, so the run also shows that the game keeps
            // playing when its level builds nothing.
            r.Args.AddRange(["--level", "4"]);
        }, r =>
        {
            string levels = Path.Combine(Path.GetDirectoryName(r.GameDll), "levels");
            // The bad line was appended last, so the number of lines in the file is also the line
            // number the message must give.
            int Lines(int n) => File.ReadAllLines(Path.Combine(levels, $"level{n:00}.txt")).Length;
            Assert.Single(r.Log, l => l.Contains("level03.txt") && l.Contains($"line {Lines(3)}: the water runs from x = 50 back to x = 10") && l.Contains("level 3 builds nothing"));
            Assert.Single(r.Log, l => l.Contains("level04.txt") && l.Contains($"line {Lines(4)}: x = 1E+30 is out of bounds") && l.Contains("level 4 builds nothing"));
            Assert.Single(r.Log, l => l.Contains("level05.txt") && l.Contains($"line {Lines(5)}: a level has at most 1000 coins") && l.Contains("level 5 builds nothing"));
            Assert.Contains("LevelController: level 4 has no template; nothing built", r.Log);
            AssertSavedValues(r.Profile);
        }),
    };

    /// <summary>
    /// Only the names are handed to xunit, since a Case holds delegates, which it cannot serialise;
    /// the test finds the case again by name.
    /// </summary>
    public static TheoryData<string> Cases => new(Table.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_file_or_a_second_copy_stops_nothing_and_loses_nothing(string name)
    {
        var c = Table.Single(t => t.Name == name);
        using var run = new Run();
        // Written before Setup so that a case can delete or replace it.
        File.WriteAllText(run.Settings, "{ \"scoreServer\": \"http://127.0.0.1:9/\" }\n");
        c.Setup(run);

        var args = new List<string> { "--headless", "--autodrive", "--frames", "60", "--seed", "3", "--profile-dir", run.Data, "--settings", run.Settings };
        args.AddRange(run.Args);
        run.Result = run.AsUnprivilegedUser ? RunUnprivileged(run, args) : CrestlineExe.RunFrom(run.GameDll, null, args.ToArray());

        // These checks hold for each case and come first, so a crash is reported with the full
        // result before a case's own check fails on a missing log line.
        Assert.True(run.Result.ExitCode == 0, $"{name}: {run.Result}");
        Assert.DoesNotContain("Unhandled exception", run.Result.StdErr);
        Assert.DoesNotContain("Crestline stopped", run.Result.StdErr);
        c.Check(run);
    }

    private static IEnumerable<string> StdErrLines(Run r) => r.Result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The values of the last good save are all there (a run may add coins, never lose them).</summary>
    private static void AssertSavedValues(string path, int coins = Coins, bool allowUnfinishedSave = false)
    {
        // Opening the profile with a log of its own turns the store's messages into evidence: a
        // fallback to the backup or a repair would leave a line and fail the Empty check below.
        var log = new DebugLog { WriteToConsole = false };
        using var saved = PreferenceStore.Open(path, log);
        // Looking at the profile must not write it, so saving on dispose is switched off.
        saved.AutoFlushOnDispose = false;
        Assert.Empty(log.Lines.Where(l => !(allowUnfinishedSave && l.Contains("left by a profile save that did not finish"))));
        Assert.True(saved.GetInt("coins") >= coins, $"coins lost: {saved.GetInt("coins")} of {coins}");
        Assert.True(saved.GetInt("levelReached") >= Level, $"progress lost: level {saved.GetInt("levelReached")}");
        Assert.Equal(Name, saved.GetString("username"));
    }

    // A first copy that keeps playing on the folder until the test is over; returns once it holds the lock.
    private static Process StartFirstCopy(Run r)
    {
        var psi = new ProcessStartInfo(ChildRun.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[] { CrestlineExe.DllPath, "--headless", "--frames", "1000000", "--profile-dir", r.Data, "--settings", r.Settings }) psi.ArgumentList.Add(a);
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var first = Process.Start(psi)!;
        first.StandardInput.Close();
        // The handlers discard the text, but the reading has to go on: once an unread pipe fills
        // up, the copy would block on its next write.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        string lockFile = Path.Combine(r.Data, DataFolderLock.FileName);
        var wait = Stopwatch.StartNew();
        // "SaveLoad Awake" in the log is the sign that this copy is up. The existence test comes
        // first because ReadAllText throws on a missing file.
        while (!File.Exists(Path.Combine(r.Data, EngineServices.LogFileName)) || !File.ReadAllText(Path.Combine(r.Data, EngineServices.LogFileName)).Contains("SaveLoad Awake"))
        {
            // Both ways of never getting there, ending early and hanging, fail the test instead of
            // leaving the loop to spin.
            Assert.False(first.HasExited, "the first copy ended early");
            Assert.True(wait.Elapsed < CrestlineExe.Timeout, "the first copy never started");
            Thread.Sleep(50);
        }
        return first;
    }

    // As user "nobody", from a copy of the game every user can read.
    private static CrestlineExe.Result RunUnprivileged(Run r, List<string> args)
    {
        // Only root can switch to another user; anyone else is already bound by the folder's
        // permissions and runs the game directly.
        if (Environment.UserName != "root")
            return CrestlineExe.RunFrom(r.GameDll, null, args.ToArray());
        string host = ChildRun.DotnetHost();
        // A host given as a path is checked folder by folder up to the root, because another user
        // needs the execute bit on each one to reach it. A bare command name has no folders to
        // check.
        if (host.Contains('/'))
            for (var at = new FileInfo(Path.GetFullPath(host)).Directory; at != null; at = at.Parent)
                Assert.True((File.GetUnixFileMode(at.FullName) & UnixFileMode.OtherExecute) != 0,
                    $"the game runs as the user nobody here, and cannot reach the dotnet host {host}: {at.FullName} is closed to other users");
        string game = CrestlineExe.CopyGameTo(r.Dir.File("game-for-all"));
        var psi = new ProcessStartInfo("setpriv") { WorkingDirectory = Path.GetDirectoryName(game) };
        // Clearing the groups matters as well: supplementary groups inherited from root could
        // still open files that the new user should not reach.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", ChildRun.DotnetHost(), game }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // A home of its own that it cannot write either: nothing may depend on making folders there.
        psi.Environment["HOME"] = r.Dir.File("no-home");
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CONFIG_HOME");
        var (code, output, errors) = ChildRun.Run(psi, CrestlineExe.Timeout, "Crestline as nobody");
        return new CrestlineExe.Result(code, output, errors);
    }
}
