using System.Globalization;
using Crestline.Desktop.Hosting;
using Crestline.Game;

namespace Crestline.Desktop.Launch;

/// <summary>
/// The parsed command line of the executable. Options:
/// <c>--profile-dir DIR</c>, <c>--screenshot FILE</c>, <c>--frames N</c>, <c>--headless</c>,
/// <c>--seed N</c>, <c>--help</c>; a value may also follow an '=' (<c>--frames=30</c>).
/// An unknown option, a missing or malformed value, a repeated option or a stray argument is an
/// error (the executable prints <see cref="Usage"/> and exits with <see cref="UsageExitCode"/>).
/// </summary>
public sealed class CommandLine
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Frames before the picture is taken when <c>--screenshot</c> comes without <c>--frames</c>.</summary>
    public const int DefaultScreenshotFrames = 30;

    /// <summary>Frames of a <c>--headless</c> run without <c>--frames</c> (ten seconds of game).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>The one-line synopsis printed with an error and at the top of <see cref="Help"/>.</summary>
    public const string Usage = "usage: Crestline [--profile-dir DIR] [--cache-dir DIR] [--screenshot FILE] [--frames N] [--headless] [--seed N] [--test-track] [--level N] [--autodrive] [--time-of-day T] [--settings FILE] [--score-server URL] [--score-key-file FILE] [--ad-fill-rate R] [--replay FILE] [--help]";

    /// <summary>What <c>--help</c> prints.</summary>
    public static string Help => Usage + """

          --profile-dir DIR  keep the profile and the log in DIR (default: the user's data folder)
          --cache-dir DIR    keep the painted pictures in DIR between starts (default: the user's cache folder)
          --screenshot FILE  write a PNG of the screen after the frames given by --frames (default 30), then quit
          --frames N         run N frames, then quit
          --headless         no window and no sound: run the frames at 1/60 s each and print a summary
          --seed N           seed the game's random source with N
          --test-track       drive the test track (ramp, water, mud, ice, boost pad, 25° climb, spikes)
          --level N          play challenge level N (1 to 50) instead of the endless mode
          --time-of-day T    start the day-night cycle at dawn, day, dusk or night
          --autodrive        let the scripted driver hold the throttle (accepts the consent form with nothing shared)
          --settings FILE    read the settings from FILE (default: settings.json in the user's config folder)
          --score-server URL base address of the online score service (default: http://127.0.0.1:5080/)
          --score-key-file FILE  file holding the key shared with the score service (default: score-key.txt in the data folder)
          --ad-fill-rate R   share of rewarded-video requests that get a video, 0 to 1 (default 0.9)
          --replay FILE      play the recorded run in FILE back (headless: print its result; exit 3 when it is refused or ends otherwise)
          --help             print this text
        """;

    private CommandLine(LaunchOptions options, bool showHelp, bool drawTest, bool uiTest, string frameTimes, string stateFile, bool emptyWindow, float? wreckAt = null)
    {
        WreckAt = wreckAt;
        FrameTimes = frameTimes;
        StateFile = stateFile;
        EmptyWindow = emptyWindow;
        Options = options;
        ShowHelp = showHelp;
        DrawTest = drawTest;
        UiTest = uiTest;
    }

    /// <summary>The hidden <c>--wreck-at SECONDS</c> (needs <c>--autodrive</c>): the scripted driver wrecks the car then, for sound recordings; null for never.</summary>
    public float? WreckAt { get; }

    /// <summary>What the game is told; <see cref="LaunchOptions.Frames"/> already holds the default for a screenshot or headless run.</summary>
    public LaunchOptions Options { get; }

    /// <summary>The hidden <c>--frame-times FILE</c> (needs <c>--frames</c>): the host writes each frame's CPU times there (see <see cref="FrameTimeRecorder"/>); null for none.</summary>
    public string FrameTimes { get; }

    /// <summary>The hidden <c>--state-file FILE</c>: the host writes what the player sees there every few frames (see <see cref="StateFileLayer"/>); null for none.</summary>
    public string StateFile { get; }

    /// <summary><c>--help</c> was given: print <see cref="Help"/> and exit 0.</summary>
    public bool ShowHelp { get; }

    /// <summary>The hidden <c>--draw-test</c>: show the host's drawing test scene instead of the game.</summary>
    public bool DrawTest { get; }

    /// <summary>
    /// The hidden <c>--empty-window</c> (with <c>--frame-times FILE</c>): open a bare window, clear and present one
    /// frame and quit, writing when that frame was shown; the benchmark suite's floor for start-up.
    /// </summary>
    public bool EmptyWindow { get; }

    /// <summary>The hidden <c>--ui-test</c>: show the UI drawing test scene instead of the game.</summary>
    public bool UiTest { get; }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLine result, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        result = null;
        error = null;
        (int, int)? windowSize = null;
        string profileDir = null, cacheDir = null, screenshot = null, timeOfDay = null, settingsFile = null, scoreServer = null, scoreKeyFile = null, openScreen = null, frameTimes = null, stateFile = null, replay = null;
        double? startKm = null;
        float? originThreshold = null;
        int? frames = null, seed = null, level = null;
        float? adFillRate = null, wreckAt = null;
        bool headless = false, help = false, drawTest = false, uiTest = false, emptyWindow = false, testTrack = false, autodrive = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? "";
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return Fail(out error, $"unexpected argument '{arg}'");

            string name = arg, inline = null;
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (!seen.Add(name)) return Fail(out error, $"{name} is given more than once");

            switch (name)
            {
                case "--help": if (inline != null) return Fail(out error, "--help takes no value"); help = true; break;
                case "--headless": if (inline != null) return Fail(out error, "--headless takes no value"); headless = true; break;
                case "--draw-test": if (inline != null) return Fail(out error, "--draw-test takes no value"); drawTest = true; break;
                case "--empty-window": if (inline != null) return Fail(out error, "--empty-window takes no value"); emptyWindow = true; break;
                case "--ui-test": if (inline != null) return Fail(out error, "--ui-test takes no value"); uiTest = true; break;
                case "--test-track": if (inline != null) return Fail(out error, "--test-track takes no value"); testTrack = true; break;
                case "--autodrive": if (inline != null) return Fail(out error, "--autodrive takes no value"); autodrive = true; break;
                case "--profile-dir":
                    if (!TakeValue(args, ref i, name, inline, "DIR", out profileDir, out error)) return false;
                    break;
                case "--cache-dir":
                    if (!TakeValue(args, ref i, name, inline, "DIR", out cacheDir, out error)) return false;
                    break;
                case "--time-of-day":
                    if (!TakeValue(args, ref i, name, inline, "dawn|day|dusk|night", out timeOfDay, out error)) return false;
                    if (Game.World.StartAtTimeOfDay.PhaseOf(timeOfDay) < 0) return Fail(out error, $"--time-of-day takes dawn, day, dusk or night, got '{timeOfDay}'");
                    break;
                case "--settings":
                    if (!TakeValue(args, ref i, name, inline, "FILE", out settingsFile, out error)) return false;
                    break;
                case "--score-server":
                    if (!TakeValue(args, ref i, name, inline, "URL", out scoreServer, out error)) return false;
                    if (!Uri.TryCreate(scoreServer, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        return Fail(out error, $"--score-server needs a full http or https address, got '{scoreServer}'");
                    break;
                case "--score-key-file":
                    if (!TakeValue(args, ref i, name, inline, "FILE", out scoreKeyFile, out error)) return false;
                    break;
                case "--open-screen":
                    // Hidden: opens a screen at start, so a screenshot can show it.
                    if (!TakeValue(args, ref i, name, inline, "NAME", out openScreen, out error)) return false;
                    if (!Game.Content.Scenes.OpenScreenAtStart.IsKnown(openScreen))
                        return Fail(out error, $"--open-screen takes {Game.Content.Scenes.OpenScreenAtStart.Names}, got '{openScreen}'");
                    break;
                case "--window-size":
                {
                    // Hidden: the window's size at start, so a screenshot can be taken at any size.
                    if (!TakeValue(args, ref i, name, inline, "WxH", out var text, out error)) return false;
                    if (!TryParseSize(text, out windowSize))
                        return Fail(out error, $"--window-size needs a width and a height like 1280x720 (each 320 to 7680), got '{text}'");
                    break;
                }
                case "--frame-times":
                    // Hidden: for the benchmark suite.
                    if (!TakeValue(args, ref i, name, inline, "FILE", out frameTimes, out error)) return false;
                    break;
                case "--wreck-at":
                {
                    // Hidden: for the sound recording of a drive that ends in a wreck.
                    if (!TakeValue(args, ref i, name, inline, "SECONDS", out var text, out error)) return false;
                    if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float at) || !(at >= 0f && at < 1e6f))
                        return Fail(out error, $"--wreck-at needs a number of seconds, got '{text}'");
                    wreckAt = at;
                    break;
                }
                case "--start-km":
                {
                    // Hidden: the world begun this far down the road, to see that the far road plays as the near one.
                    if (!TakeValue(args, ref i, name, inline, "KM", out var text, out error)) return false;
                    if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double km) || !(km >= 0 && km <= 100_000))
                        return Fail(out error, $"--start-km needs a distance from 0 to 100000 km, got '{text}'");
                    startKm = km;
                    break;
                }
                case "--origin-threshold":
                {
                    // Hidden: shift the world back past this many units, so a check sees many shifts in a short drive.
                    if (!TakeValue(args, ref i, name, inline, "UNITS", out var text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int units) || units < 2 || units > 1 << 20 || (units & (units - 1)) != 0)
                        return Fail(out error, $"--origin-threshold needs a power of two from 2 to 1048576, got '{text}'");
                    originThreshold = units;
                    break;
                }
                case "--state-file":
                    // Hidden: for tests that drive the window from outside.
                    if (!TakeValue(args, ref i, name, inline, "FILE", out stateFile, out error)) return false;
                    break;
                case "--ad-fill-rate":
                {
                    if (!TakeValue(args, ref i, name, inline, "R", out var text, out error)) return false;
                    if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float r) || r is < 0f or > 1f)
                        return Fail(out error, $"--ad-fill-rate needs a share from 0 to 1, got '{text}'");
                    adFillRate = r;
                    break;
                }
                case "--replay":
                    if (!TakeValue(args, ref i, name, inline, "FILE", out replay, out error)) return false;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, name, inline, "FILE", out screenshot, out error)) return false;
                    break;
                case "--frames":
                {
                    if (!TakeValue(args, ref i, name, inline, "N", out var text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, $"--frames needs a whole number of at least 1, got '{text}'");
                    frames = n;
                    break;
                }
                case "--level":
                {
                    if (!TakeValue(args, ref i, name, inline, "N", out var text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > Game.Flow.LevelController.LevelCount)
                        return Fail(out error, $"--level needs a level number from 1 to {Game.Flow.LevelController.LevelCount}, got '{text}'");
                    level = n;
                    break;
                }
                case "--seed":
                {
                    if (!TakeValue(args, ref i, name, inline, "N", out var text, out error)) return false;
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                        return Fail(out error, $"--seed needs a whole number between {int.MinValue} and {int.MaxValue}, got '{text}'");
                    seed = n;
                    break;
                }
                default:
                    return Fail(out error, $"unknown option '{name}'");
            }
        }

        if (drawTest && uiTest) return Fail(out error, "--draw-test and --ui-test show different scenes; give one");
        if (testTrack && level != null) return Fail(out error, "--test-track and --level lay different ground; give one");
        if (headless && screenshot != null) return Fail(out error, "--screenshot needs a window; it cannot be combined with --headless");
        if (emptyWindow && (frameTimes == null || headless)) return Fail(out error, "--empty-window needs --frame-times and a window");
        if (frameTimes != null && !emptyWindow && (headless || frames == null)) return Fail(out error, "--frame-times needs a window and --frames");
        if (wreckAt != null && !autodrive) return Fail(out error, "--wreck-at needs --autodrive: the scripted driver does the wrecking");
        if (stateFile != null && headless) return Fail(out error, "--state-file needs a window; it cannot be combined with --headless");

        if (replay != null && (testTrack || level != null || seed != null || autodrive || drawTest || uiTest))
            return Fail(out error, "--replay brings its own ground, level, seed and driver; it cannot be combined with --test-track, --level, --seed or --autodrive");

        frames ??= screenshot != null ? DefaultScreenshotFrames : headless ? DefaultHeadlessFrames : null;
        var options = new LaunchOptions
        {
            ProfileDir = profileDir,
            CacheDir = cacheDir,
            Screenshot = screenshot,
            Frames = frames,
            Headless = headless,
            Seed = seed,
            TestTrack = testTrack,
            Level = level,
            Autodrive = autodrive,
            TimeOfDay = timeOfDay,
            StartKm = startKm,
            OriginThreshold = originThreshold,
            SettingsFile = settingsFile,
            ScoreServer = scoreServer,
            ScoreKeyFile = scoreKeyFile,
            OpenScreen = openScreen,
            AdFillRate = adFillRate,
            WindowSize = windowSize,
            Replay = replay,
        };
        result = new CommandLine(options, help, drawTest, uiTest, frameTimes, stateFile, emptyWindow, wreckAt);
        return true;
    }

    /// <summary>
    /// Gives the value after '=' if there was one, else the next argument, advancing i so that the
    /// loop does not read it as an option. On failure the error is set and the caller just returns
    /// false.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string inline, string what, out string value, out string error)
    {
        error = null;
        value = inline;
        if (value == null)
        {
            // A following option is not a value: "--screenshot --frames 3" forgot the file.
            if (i + 1 >= args.Count || args[i + 1] == null || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return Fail(out error, $"{name} needs a value ({what})");
            value = args[++i];
        }
        // Catches --frames= and a quoted empty argument. An empty inline value does not fall back
        // to the next argument, so --frames= 30 fails here.
        if (string.IsNullOrWhiteSpace(value)) return Fail(out error, $"{name} needs a value ({what})");
        return true;
    }

    /// <summary>
    /// Returns false in each case, so a check can set its message and leave in one statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    private static bool TryParseSize(string text, out (int, int)? size)
    {
        size = null;
        int x = text.IndexOf('x');
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w is < 320 or > 7680 || h is < 240 or > 4320) return false;
        size = (w, h);
        return true;
    }
}
