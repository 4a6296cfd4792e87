using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Crestline.Engine.Inputs;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Tests.Shared;

namespace Crestline.Journeys.Tests;

/// <summary>
/// The real game in a real window, played from outside like a person at the keyboard: a virtual X server
/// of its own (<see cref="VirtualDisplay"/>), the executable in a window on it with a temp profile folder,
/// a seed and a state file, real X input through xdotool, and screenshots kept in a folder for a person to
/// look at (<see cref="ShotFolder"/>, printed in the test output). Every step waits on what the game says it
/// shows (<see cref="WaitFor"/>), never on a fixed sleep, within <see cref="StepLimit"/>. Disposing kills the
/// game and the X server, also when the journey failed; a failed wait saves a picture and says what the
/// player saw last.
/// <code>
/// using var j = Journey.Start(output, "garage", Journey.Profile(coins: 500));
/// j.Click("ACCEPT");
/// j.WaitFor("the garage", v => v.Shows("Garage Screen"));
/// j.Shot("garage");
/// </code>
/// </summary>
public sealed class Journey : IDisposable
{
    /// <summary>How long one step may take on a loaded CI machine (a cold start renders with a software rasteriser).</summary>
    public static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(45);

    private readonly ITestOutputHelper _output;
    private readonly Process _game;
    private readonly System.Text.StringBuilder _gameOutput = new();
    private readonly string _statePath;
    private int _shots;
    private bool _failing;
    private bool _disposed;

    private Journey(ITestOutputHelper output, string name, VirtualDisplay display, string profileDir, Process game, string statePath, string shotFolder)
    {
        _output = output;
        Name = name;
        Display = display;
        ProfileDir = profileDir;
        _game = game;
        _statePath = statePath;
        ShotFolder = shotFolder;
    }

    public string Name { get; }

    /// <summary>The X server the game runs on.</summary>
    public VirtualDisplay Display { get; }

    /// <summary>The game's profile folder (profile.json, crestline.log).</summary>
    public string ProfileDir { get; }

    /// <summary>Where this journey's screenshots are kept: TestResults/journeys/NAME in the repository.</summary>
    public string ShotFolder { get; }

    /// <summary>The X id of the game's window.</summary>
    public string Window { get; private set; }

    /// <summary>The last state read (null before the first).</summary>
    public View Last { get; private set; }

    /// <summary>A fresh read of the state file (waits for the first one).</summary>
    public View Now => WaitFor("the game to report its state", _ => true);

    /// <summary>The game's log so far.</summary>
    public string Log => ReadShared(Path.Combine(ProfileDir, "crestline.log"));

    /// <summary>The profile file as the game last saved it.</summary>
    public string ProfileFile => ReadShared(Path.Combine(ProfileDir, "profile.json"));

    /// <summary>
    /// A profile for the start: the consent form answered (unless <paramref name="accepted"/> is false), the
    /// tutorial seen, the player's <paramref name="name"/> if any, <paramref name="coins"/>, the mode and the
    /// level reached. Null from <see cref="Start"/> means a first launch: no profile at all.
    /// </summary>
    public static Action<PreferenceStore> Profile(bool accepted = true, string name = null, int coins = 0, bool endless = false, int levelReached = 1, bool miles = false)
        => store =>
        {
            if (accepted)
            {
                store.SetInt(Game.Profile.ProfileKeys.AcceptedPrivacy, 1);
                store.SetInt(Game.Profile.ProfileKeys.Privacy1, 0);
                store.SetInt(Game.Profile.ProfileKeys.Privacy2, 0);
                store.SetInt(Game.Profile.ProfileKeys.Privacy3, 1);
            }
            if (name != null) store.SetString(Game.Profile.ProfileKeys.Username, name);
            store.SetInt(Game.Profile.ProfileKeys.Coins, coins);
            store.SetInt(Game.Profile.ProfileKeys.ModeIsEndless, endless ? 1 : 0);
            store.SetInt(Game.Profile.ProfileKeys.LevelReached, levelReached);
            store.SetInt(Game.Profile.ProfileKeys.UnitsInMiles, miles ? 1 : 0);
        };

    /// <summary>
    /// Starts an X server and the game on it, and waits until the game reports its first state.
    /// <paramref name="profile"/> writes the profile the game starts with (null: a first launch);
    /// <paramref name="args"/> are more command-line options (<c>--level 3</c>, <c>--ad-fill-rate 1</c>).
    /// </summary>
    public static Journey Start(ITestOutputHelper output, string name, Action<PreferenceStore> profile = null, int seed = 1, int screenWidth = 1920, int screenHeight = 1080, params string[] args)
    {
        string shots = ShotFolderFor(name);
        string profileDir = Path.Combine(Path.GetTempPath(), "crestline-journey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profileDir);
        if (profile != null)
        {
            var log = new DebugLog { WriteToConsole = false };
            var store = PreferenceStore.Open(Path.Combine(profileDir, "profile.json"), log);
            profile(store);
            store.Flush();
        }

        VirtualDisplay display = null;
        Process game = null;
        try
        {
            display = VirtualDisplay.Start(screenWidth, screenHeight);
            string statePath = Path.Combine(profileDir, "state.json");
            var psi = new ProcessStartInfo(DotnetHost())
            {
                WorkingDirectory = AppContext.BaseDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crestline.dll"));
            foreach (var a in new[]
            {
                "--profile-dir", profileDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--state-file", statePath,
                // No settings of the machine's user, and a score service address on this machine where nobody listens.
                "--settings", Path.Combine(profileDir, "settings.json"),
                "--score-server", $"http://127.0.0.1:{LoopbackPorts.Closed()}/",
            }) psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["SDL_VIDEODRIVER"] = "x11";
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            // Nothing of the machine's user: caches and settings live in the journey's own folder.
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(profileDir, "cache");
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(profileDir, "config");
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(profileDir, "data");
            game = Process.Start(psi) ?? throw new InvalidOperationException("The game did not start.");
            game.StandardInput.Close();
            var journey = new Journey(output, name, display, profileDir, game, statePath, shots);
            game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (journey._gameOutput) journey._gameOutput.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (journey._gameOutput) journey._gameOutput.AppendLine("stderr: " + e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            output?.WriteLine($"Journey '{name}': display {display.Name}, profile {profileDir}, screenshots in {shots}");
            try
            {
                journey.WaitFor("the game's first state", _ => true);
                journey.Window = journey.FindWindow();
                // No window manager gives focus: the keys go to the window the X server is told to focus.
                journey.Xdotool("windowfocus", "--sync", journey.Window);
                journey.WaitFor("the window to have the input focus", v => v.Active);
            }
            catch
            {
                journey.Dispose();
                throw;
            }
            return journey;
        }
        catch
        {
            if (game != null) Kill(game);
            display?.Dispose();
            throw;
        }
    }

    // ---- Waiting and looking ------------------------------------------------------------------

    /// <summary>Reads the state until <paramref name="condition"/> holds, within <paramref name="limit"/> (<see cref="StepLimit"/> unless given); fails saying what was awaited and what was seen.</summary>
    public View WaitFor(string what, Func<View, bool> condition, TimeSpan? limit = null)
    {
        var until = Stopwatch.StartNew();
        var max = limit ?? StepLimit;
        long seenFrame = -1;
        while (true)
        {
            var view = Read();
            if (view != null && view.Frame != seenFrame)
            {
                seenFrame = view.Frame;
                Last = view;
                if (condition(view)) return view;
            }
            if (_game.HasExited) Fail($"The game exited (code {_game.ExitCode}) while waiting for {what}.");
            if (until.Elapsed > max) Fail($"Waited {max.TotalSeconds:0} s for {what}.");
            Thread.Sleep(40);
        }
    }

    /// <summary>Waits until <paramref name="seconds"/> of game time have passed (by the game's own clock).</summary>
    public View WaitGameSeconds(double seconds)
    {
        double from = Now.Time;
        return WaitFor($"{seconds} game seconds to pass", v => v.Time >= from + seconds);
    }

    /// <summary>Waits until the game has drawn <paramref name="frames"/> more frames: input sent before has been seen.</summary>
    public View WaitFrames(int frames = 3)
    {
        long from = Now.Frame;
        return WaitFor($"{frames} more frames", v => v.Frame >= from + frames);
    }

    /// <summary>Saves a picture of the window as NN-<paramref name="label"/>.png in <see cref="ShotFolder"/> and returns its path.</summary>
    public string Shot(string label)
    {
        // The state is written as a frame is drawn, before it reaches the screen: let a few more frames
        // through so the picture shows what the state said.
        if (!_game.HasExited) WaitFrames(3);
        string file = Path.Combine(ShotFolder, $"{++_shots:00}-{label}.png");
        var (code, text) = Display.Run("import", "-window", Window ?? "root", file);
        if (code != 0) Fail($"The screenshot '{label}' was not taken: {text}");
        return file;
    }

    /// <summary>Fails the journey with <paramref name="message"/>, what the player saw last, the log's last lines and a picture.</summary>
    public void Fail(string message)
    {
        string picture = "";
        try
        {
            if (Window != null && !_failing)
            {
                _failing = true; // a picture that cannot be taken must not fail again here
                picture = "\nPicture: " + Shot("failure");
            }
        }
        catch (Exception) { /* the message below says what matters */ }
        var log = Log.Split('\n');
        string tail = string.Join('\n', log.Skip(Math.Max(0, log.Length - 40)));
        string gameOut;
        lock (_gameOutput) gameOut = _gameOutput.ToString();
        if (gameOut.Length > 4000) gameOut = gameOut[^4000..];
        Assert.Fail($"Journey '{Name}': {message}\nLast seen: {Last?.Summary() ?? "nothing"}{picture}\n--- log (end)\n{tail}\n--- game output (end)\n{gameOut}");
    }

    /// <summary>Fails unless the game's log holds no error line.</summary>
    public void AssertNoErrors()
    {
        var errors = Log.Split('\n').Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
        if (errors.Count > 0) Fail($"The log has {errors.Count} error lines:\n{string.Join('\n', errors.Take(10))}");
    }

    // ---- Input ------------------------------------------------------------------------------

    /// <summary>
    /// Clicks the control with that caption (or name) once it is shown, reachable and standing still (not
    /// sliding in with a page or fading card, where a person would wait too); returns it.
    /// </summary>
    public Control Click(string caption)
    {
        Control found = null, before = null;
        WaitFor($"a control \"{caption}\" to press, standing still", v =>
        {
            var now = v.Find(caption);
            bool still = now != null && before != null && now.X == before.X && now.Y == before.Y && now.W == before.W && now.H == before.H;
            before = now;
            found = now;
            return still;
        });
        ClickAt(found.CentreX, found.CentreY);
        return found;
    }

    /// <summary>
    /// Presses and releases the left button at window pixel (x, y) as a person's click does: held about a
    /// tenth of a second and, when <paramref name="untilSeen"/>, until the game has seen the press (a frame
    /// that draws a new screen for the first time can take longer than a click; that such a click is lost
    /// is the game's to mend, not a journey's to trip over). <paramref name="holdMilliseconds"/> 0 with
    /// <paramref name="untilSeen"/> false is the quickest tap the X server can make.
    /// </summary>
    public void ClickAt(int x, int y, int holdMilliseconds = 100, bool untilSeen = true)
    {
        MouseDown(x, y);
        try
        {
            if (holdMilliseconds > 0) Thread.Sleep(holdMilliseconds);
            if (untilSeen) WaitFor("the game to see the mouse button down", v => v.Touches > 0, TimeSpan.FromSeconds(10));
        }
        finally { MouseUp(); }
    }

    /// <summary>Moves the pointer to window pixel (x, y) and presses the left button.</summary>
    public void MouseDown(int x, int y)
    {
        MoveTo(x, y);
        Xdotool("mousedown", "1");
    }

    public void MouseUp() => Xdotool("mouseup", "1");

    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", Window, x.ToString(), y.ToString());

    /// <summary>Taps keys by their X names ("Escape", "Tab", "Return", "space", "F11", "Right", "a").</summary>
    public void Key(params string[] keys) => Xdotool(["key", "--delay", "60", "--window", Window, .. keys]);

    public void KeyDown(string key) => Xdotool("keydown", "--window", Window, key);

    public void KeyUp(string key) => Xdotool("keyup", "--window", Window, key);

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/> of game time.</summary>
    public void Hold(string key, double seconds)
    {
        KeyDown(key);
        try { WaitGameSeconds(seconds); }
        finally { KeyUp(key); }
    }

    /// <summary>Types <paramref name="text"/> key by key.</summary>
    public void Type(string text) => Xdotool("type", "--delay", "80", "--window", Window, text);

    /// <summary>Asks the X server to give the window this size and waits until the game draws at it.</summary>
    public View Resize(int width, int height)
    {
        Xdotool("windowsize", Window, width.ToString(), height.ToString());
        return WaitFor($"the game to draw at {width}×{height}", v => v.Width == width && v.Height == height);
    }

    /// <summary>The window's size and place on the X screen, as the X server has it.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var (code, text) = Display.Run("xdotool", "getwindowgeometry", "--shell", Window);
        if (code != 0) Fail($"xdotool getwindowgeometry failed: {text}");
        var values = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0].Trim(), p => int.Parse(p[1].Trim()));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Runs xdotool on the journey's display; fails the journey when it fails.</summary>
    public string Xdotool(params string[] args)
    {
        var (code, text) = Display.Run("xdotool", args);
        if (code != 0) Fail($"xdotool {string.Join(' ', args)} failed ({code}): {text}");
        return text;
    }

    // ---- Helpers ----------------------------------------------------------------------------

    private View Read()
    {
        string text;
        try { text = File.ReadAllText(_statePath); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        if (text.Length == 0) return null;
        return View.Parse(text);
    }

    private string FindWindow()
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < StepLimit)
        {
            var (code, text) = Display.Run("xdotool", "search", "--name", "^Crestline$");
            var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id != null) return id.Trim();
            Thread.Sleep(100);
        }
        Fail("The game's window did not appear.");
        return null;
    }

    private static string ShotFolderFor(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Crestline.slnx"))) dir = dir.Parent;
        string root = dir?.FullName ?? Path.GetTempPath();
        string folder = Path.Combine(root, "TestResults", "journeys", name);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }


    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { /* already gone */ }
        process.Dispose();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Kill(_game);
        Display.Dispose();
        _output?.WriteLine($"Journey '{Name}': {_shots} screenshots in {ShotFolder}");
        try { Directory.Delete(ProfileDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
