using System.Numerics;
using System.Text;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Ads;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Monkey;

/// <summary>The profile a monkey run starts from.</summary>
public enum MonkeyStart
{
    /// <summary>No profile at all: the consent form, then the tutorial.</summary>
    FirstLaunch,
    /// <summary>An endless player with a name, coins and parts to spend, a second car, miles, levels up to 12.</summary>
    Veteran,
    /// <summary>A challenge player without a name, with levels up to 7 open (level 7 asks for a rating).</summary>
    Climber,
}

/// <summary>
/// A player who presses anything: the real main scene, headless at 60 frames a second, on a profile
/// kept on disk, with a seeded random hand that presses the controls it can see, touches and drags
/// anywhere, holds the throttle, types and resizes the window. The game's own random source, the ads
/// and the clock run from the same seed, so a run repeats exactly. Every game second it checks that
/// the game is sound; the first fault stops the run and is reported with the seed, the time and the
/// last actions, so it can be replayed.
/// </summary>
internal sealed class ButtonMonkey : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>Longest time without a single control to press before the game counts as stuck.</summary>
    public const float NoControlLimit = 10f;

    /// <summary>Longest time a run may go with no ground under the car, or the car out of the picture.</summary>
    public const float LostCarLimit = 6f;

    /// <summary>Frames after a press's release within which something must have changed.</summary>
    public const int ResponseFrames = 90;

    private static readonly (int w, int h)[] WindowSizes = { (1920, 1080), (1280, 720), (800, 600), (2560, 1440), (2560, 1080) };
    private const string Typing = "abcdefghijklmnopqrstuvwxyz ABCDEFGHIJKLMNOPQRSTUVWXYZ 0123456789 .,-!?é";

    private readonly string _dir;
    private readonly Random _hand;
    private readonly EngineServices _services;
    private readonly FixedClock _clock;
    private readonly GameTimeAdDispatcher _ads = new();
    private readonly List<PointerState> _down = new();
    private readonly HashSet<object> _volatile = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, (long last, int looks)> _drifted = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _pressCounts = new();
    private readonly Queue<string> _recent = new();
    private readonly object _gate = new();
    private string _failure;
    private long _frame;
    private float _noControlFor, _lostCarFor;
    private IEnumerator<int> _action;
    private string _lastAnswered;
    private int _fingersBefore;
    // The drive keys held now, reported to the scene every frame as the desktop reports them.
    private bool _throttleKey, _brakeKey;
    private long _lastPressEnd = long.MinValue / 2;

    public ButtonMonkey(int seed, MonkeyStart start, DateTime clockStart)
    {
        Seed = seed;
        Start = start;
        _hand = new Random(seed);
        _dir = Path.Combine(Path.GetTempPath(), $"crestline-monkey-{seed}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_dir);
        var log = new DebugLog { WriteToConsole = false, Capacity = 400 };
        log.OpenFile(Path.Combine(_dir, EngineServices.LogFileName));
        log.LineWritten += line =>
        {
            if (line.StartsWith("ERROR", StringComparison.Ordinal)) Fail("error in the log: " + line);
        };
        _clock = new FixedClock(clockStart);
        var store = PreferenceStore.Open(Path.Combine(_dir, EngineServices.ProfileFileName), log);
        Prepare(store, start);
        _services = new EngineServices { Log = log, Preferences = store, Web = null, Clock = _clock, Random = new RandomSource(seed), AppVersion = "1.6.0" };

        Scene = new Scene(_services);
        Scene.Input.SetScreenSize(1920, 1080);
        Scene.Build(s =>
        {
            MainScene.Build(s);
            // The ads answer on the game's clock; the rest of the bridge is as the game builds it.
            var bridge = s.Find("Controller").GetComponent<AdNetworkBridge>();
            bridge.network = new HouseAdNetwork(bridge.settings, new RandomSource(unchecked(seed * 31 + 0x5eed)), log, _ads);
        });
        View = new MonkeyView(Scene);
    }

    public int Seed { get; }
    public MonkeyStart Start { get; }
    public Scene Scene { get; }
    public MonkeyView View { get; }

    /// <summary>Every screen seen during the run: the game seconds it was first seen at, and how many times it came up.</summary>
    public SortedDictionary<string, (float first, int times)> ScreensSeen { get; } = new(StringComparer.Ordinal);

    private readonly HashSet<string> _up = new(StringComparer.Ordinal);

    private void LookAtScreens()
    {
        var now = View.Screens();
        foreach (string screen in now)
        {
            if (_up.Contains(screen)) continue;
            ScreensSeen[screen] = ScreensSeen.TryGetValue(screen, out var seen) ? (seen.first, seen.times + 1) : (Now, 1);
        }
        _up.Clear();
        _up.UnionWith(now);
    }

    /// <summary>Actions taken, by kind.</summary>
    public SortedDictionary<string, int> ActionCounts { get; } = new(StringComparer.Ordinal);

    /// <summary>Distinct controls pressed.</summary>
    public int ControlsPressed => _pressCounts.Count;

    public string Failure { get { lock (_gate) return _failure; } }

    private float Now => _frame * Frame;

    private static void Prepare(PreferenceStore store, MonkeyStart start)
    {
        switch (start)
        {
            case MonkeyStart.Veteran:
                store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
                store.SetInt(ProfileKeys.Privacy1, 0);
                store.SetInt(ProfileKeys.Privacy2, 0);
                store.SetInt(ProfileKeys.Privacy3, 0);
                store.SetString(ProfileKeys.Username, "Monkey");
                store.SetInt(ProfileKeys.Coins, 25_000);
                store.SetInt("parts", 20);
                store.SetInt(ProfileKeys.VehicleBought(1), 1);
                // In the car bought (the free first car rides out a careless run on the endless road's first laps).
                store.SetInt(ProfileKeys.SelectedVehicle, 1);
                store.SetInt(ProfileKeys.LevelReached, 12);
                store.SetInt(ProfileKeys.ModeIsEndless, 1);
                store.SetInt(ProfileKeys.UnitsInMiles, 1);
                store.SetInt(ProfileKeys.PersonalBest, 150);
                break;
            case MonkeyStart.Climber:
                store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
                store.SetInt(ProfileKeys.LevelReached, 7);
                store.SetInt(ProfileKeys.ModeIsEndless, 0);
                store.SetInt(ProfileKeys.Coins, 300);
                break;
        }
        store.Flush();
    }

    /// <summary>Plays for <paramref name="gameSeconds"/> (or until the first fault); returns the fault, or null.</summary>
    public string Run(double gameSeconds)
    {
        long frames = (long)Math.Round(gameSeconds / Frame);
        Scene.Tick(Frame);
        while (_frame < frames && Failure == null)
        {
            if (_action == null || !_action.MoveNext())
            {
                _action = NextAction().GetEnumerator();
                if (!_action.MoveNext()) { _action = null; continue; }
            }
            if (Failure != null) break;
            // A finger going down may close what is up (the tutorial goes at the first touch): look first.
            if (_down.Count > _fingersBefore) LookAtScreens();
            _fingersBefore = _down.Count;
            Scene.Input.SetPointers(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_down));
            Scene.Input.SetDriveControls(_throttleKey, _brakeKey);
            _ads.Advance(Now);
            try { Scene.Tick(Frame); }
            catch (Exception e) { Fail($"the frame threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            _clock.Advance(TimeSpan.FromSeconds(Frame));
            _frame++;
            if (_frame % 10 == 0) LookAtScreens();
            if (_frame % 60 == 0) CheckSecond();
        }
        if (Failure == null) CheckProfileOnDisk();
        return Failure == null ? null : Report();
    }

    // ---- Checks -------------------------------------------------------------------------------

    /// <summary>Keep playing after a fault and collect every kind of fault met (for a survey by hand) instead of stopping at the first.</summary>
    public bool Survey { get; init; }

    /// <summary>In a survey: each kind of fault met, with its first report.</summary>
    public SortedDictionary<string, (int count, string first)> Faults { get; } = new(StringComparer.Ordinal);

    private void Fail(string why)
    {
        if (!Survey)
        {
            lock (_gate) _failure ??= why;
            return;
        }
        string kind = System.Text.RegularExpressions.Regex.Replace(why.Split('\n')[0], @"[0-9.,\-]+", "#");
        if (kind.Length > 160) kind = kind[..160];
        lock (_gate)
        {
            if (Faults.TryGetValue(kind, out var seen)) Faults[kind] = (seen.count + 1, seen.first);
            else Faults[kind] = (1, $"at {Now:0.00} s: {why}\n    " + string.Join("\n    ", _recent.TakeLast(8)));
        }
        _noControlFor = _lostCarFor = 0f;
    }

    private void CheckSecond()
    {
        var saveLoad = View.SaveLoad;
        _trail.Add(View.State());
        if (saveLoad.coins < 0) Fail($"the coins went negative: {saveLoad.coins}");
        if (_services.Preferences.GetInt(ProfileKeys.Coins) < 0) Fail($"the profile's coins went negative: {_services.Preferences.GetInt(ProfileKeys.Coins)}");
        if (View.Garage.Parts < 0) Fail($"the parts went negative: {View.Garage.Parts}");

        // While the car is driven the in-run buttons may hide; the run's own checks below hold then.
        bool inRun = View.InRun();
        if (!inRun && View.ReachableControls().Count == 0) _noControlFor += 1f;
        else _noControlFor = 0f;
        if (_noControlFor > NoControlLimit) Fail($"stuck: no control to press for {_noControlFor:0} s (screens: {string.Join(", ", View.Screens())}; {View.State()})");

        if (inRun)
        {
            float? ground = View.GroundBelowCar();
            bool inView = View.CarInView();
            if (ground == null || !inView) _lostCarFor += 1f;
            else _lostCarFor = 0f;
            if (_lostCarFor > LostCarLimit)
            {
                var p = View.CarBody.Transform.Position;
                Fail($"stuck: for {_lostCarFor:0} s of a run the car " + (ground == null ? $"had no ground within {MonkeyView.GroundReach} units under it" : "was out of the camera's view")
                    + $" (car at {p.X:0.0}, {p.Y:0.0}; screens: {string.Join(", ", View.Screens())})");
            }
        }
        else _lostCarFor = 0f;
    }

    /// <summary>The profile file reads back whole and as the game holds it, as plain JSON of whole numbers and texts.</summary>
    private void CheckProfileOnDisk()
    {
        var live = _services.Preferences;
        live.Flush();
        try
        {
            // {"version":1,"ints":{name: whole number …},"strings":{name: text …}}
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(live.FilePath));
            var root = doc.RootElement;
            if (!root.TryGetProperty("ints", out var ints) || !root.TryGetProperty("strings", out var strings)) { Fail("the profile on disk lacks its ints or strings"); return; }
            foreach (var p in ints.EnumerateObject())
                if (!p.Value.TryGetInt32(out _)) Fail($"the profile's \"{p.Name}\" is not a whole number: {p.Value}");
            foreach (var p in strings.EnumerateObject())
                if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String) Fail($"the profile's \"{p.Name}\" is not a text: {p.Value}");
        }
        catch (System.Text.Json.JsonException e) { Fail("the profile on disk is not JSON: " + e.Message); return; }
        var log = new DebugLog { WriteToConsole = false };
        using var reread = PreferenceStore.Open(live.FilePath, log);
        reread.AutoFlushOnDispose = false;
        if (log.Lines.FirstOrDefault(l => l.Contains("corrupt") || l.Contains("backup")) is string bad) Fail("the profile on disk did not read back: " + bad);
        var keys = live.Keys;
        if (!keys.SequenceEqual(reread.Keys)) Fail($"the profile on disk has keys [{string.Join(", ", reread.Keys)}], the game [{string.Join(", ", keys)}]");
        foreach (string key in keys)
            if (live.GetString(key, "\0") != reread.GetString(key, "\0") || live.GetInt(key, int.MinValue) != reread.GetInt(key, int.MinValue))
                Fail($"the profile on disk says {key} = {reread.GetString(key, reread.GetInt(key).ToString())}, the game {live.GetString(key, live.GetInt(key).ToString())}");
    }

    private string Report()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"Button monkey, seed {Seed} ({Start}): at {Now:0.00} s of play (frame {_frame}) {Failure}");
        sb.AppendLine("screens up: " + string.Join(", ", View.Screens()));
        sb.AppendLine("state: " + View.State());
        sb.AppendLine("last actions:");
        foreach (string a in _recent) sb.AppendLine("  " + a);
        sb.AppendLine("last log lines:");
        foreach (string l in _services.Log.Lines.TakeLast(12)) sb.AppendLine("  " + (l.Length > 300 ? l[..300] + "…" : l));
        sb.AppendLine($"replay: CRESTLINE_MONKEY_SEED={Seed} CRESTLINE_MONKEY_START={Start} dotnet test tests/Crestline.Game.Tests -c Release --filter \"FullyQualifiedName~ButtonMonkeyTests.Replay\"");
        sb.AppendLine("profile and log kept in " + _dir);
        return sb.ToString();
    }

    // ---- Actions ------------------------------------------------------------------------------

    /// <summary>A hash of every action taken and of the game's state at each game second: two runs of one seed must match.</summary>
    public int Trail => _trail.ToHashCode();

    private HashCode _trail;

    private void Note(string kind, string what)
    {
        ActionCounts[kind] = ActionCounts.GetValueOrDefault(kind) + 1;
        _trail.Add(_frame);
        _trail.Add(what);
        _recent.Enqueue($"{Now,8:0.00} s  {what}");
        while (_recent.Count > 20) _recent.Dequeue();
    }

    // Like a player: on a screen mostly pressing its controls, in a run mostly driving.
    private static readonly (string kind, int weight)[] OnScreen = { ("press", 60), ("key", 14), ("touch", 10), ("drag", 8), ("wait", 5), ("resize", 2), ("drive", 1) };
    private static readonly (string kind, int weight)[] Driving = { ("drive", 35), ("press", 22), ("key", 16), ("touch", 15), ("wait", 7), ("drag", 3), ("resize", 2) };

    private IEnumerable<int> NextAction()
    {
        var table = View.InRun() ? Driving : OnScreen;
        int roll = _hand.Next(table.Sum(t => t.weight));
        string kind = table[^1].kind;
        foreach (var (k, w) in table)
        {
            if (roll < w) { kind = k; break; }
            roll -= w;
        }
        return kind switch
        {
            "press" => PressControl(),
            "touch" => Touch(),
            "drive" => Drive(),
            "drag" => Drag(),
            "key" => Keys(),
            "wait" => Wait(),
            _ => Resize(),
        };
    }

    private Vector2 RandomPoint() => new(_hand.NextSingle() * Scene.Input.ScreenWidth, _hand.NextSingle() * Scene.Input.ScreenHeight);

    /// <summary>Presses a control it can see (the less pressed, the likelier) and checks that the press did something.</summary>
    private IEnumerable<int> PressControl()
    {
        var controls = View.ReachableControls();
        if (controls.Count == 0) yield break;
        var weights = controls.Select(c => 1.0 / Square(1 + _pressCounts.GetValueOrDefault(MonkeyView.Key(c.Control)))).ToArray();
        double pick = _hand.NextDouble() * weights.Sum();
        int i = 0;
        while (i < controls.Count - 1 && (pick -= weights[i]) > 0) i++;
        var shown = controls[i];
        var control = shown.Control;

        // A moment's look first: what changes without a press does not count as the press's answer.
        // The look starts two frames on, once the last action's release has been handled. What drifts
        // in this look is left out of this press's comparison; what has drifted in two looks (a running
        // counter, a clock) is left out for half a minute after. Once is not enough for that: a press's
        // own answer (a flash fading) would then hide the same answer to the next press.
        for (int f = 0; f < 2; f++) yield return 0;
        var early = View.Fingerprint();
        var rectBefore = shown.ScreenRect;
        for (int f = 0; f < 12; f++) yield return 0;
        _volatile.Clear();
        // Right after a press its own answer may still be moving: that is not drift.
        if (_frame - _lastPressEnd > 120)
            foreach (var k in MonkeyView.Drifted(early, View.Fingerprint()))
            {
                _drifted[k] = (_frame, _drifted.TryGetValue(k, out var d) ? d.looks + 1 : 1);
                _volatile.Add(k);
            }
        foreach (var (k, d) in _drifted) if (d.looks >= 2 && _frame - d.last < 1800) _volatile.Add(k);
        // A control on the move (a strip of pages snapping) slides out from under a finger, and a
        // release beside a button rightly clicks nothing: wait for one that stands still.
        var now = View.ReachableControls().FirstOrDefault(c => c.Control == control);
        if (now.Control == null || !SameRect(now.ScreenRect, rectBefore)) yield break;

        // A press in the field being typed into only places the caret: nothing to see, by design.
        bool caretOnly = control is InputField { IsFocused: true };
        // Pressed again straight after it answered: its answer (a message, a refusal) may simply still be up.
        string what = MonkeyView.Describe(shown);
        string key = MonkeyView.Key(control);
        bool again = key == _lastAnswered;
        _pressCounts[key] = _pressCounts.GetValueOrDefault(key) + 1;
        var before = View.Fingerprint(_volatile);
        // A slider's picture is often just its knob; it takes presses along its whole track.
        var rect = control is Slider ? control.GetComponent<RectTransform>().GetScreenRect() : control.TargetGraphic.ScreenRect;
        // A slider is pressed towards the far side from its value (a press on its handle or at its
        // own value rightly moves nothing); the rest at the centre.
        var at = control is Slider slider ? SliderPoint(slider, rect) : shown.Centre;
        if (!View.Reaches(at, control)) at = shown.Centre;
        int hold = 1 + _hand.Next(8);
        Note("press", $"press {what} at ({at.X:0}, {at.Y:0}) for {hold} frames");

        bool changed = false;
        // The notice shown again with the same line is an answer too (it stays up for its full time again).
        var noticeBoard = Scene.Find(Crestline.Game.Flow.Notice.ObjectName)?.GetComponent<Crestline.Game.Flow.Notice>();
        int noticesBefore = noticeBoard?.Shows ?? 0;
        _down.Clear();
        _down.Add(new PointerState(0, at));
        for (int f = 0; f < hold; f++) yield return 0;
        _down.Clear();
        // It moved under the finger after all (a press on it can start that): the release was not on it.
        bool moved = control.TargetGraphic == null || !SameRect(control.TargetGraphic.ScreenRect, shown.ScreenRect);
        for (int f = 0; f < ResponseFrames && !changed; f++)
        {
            yield return 0;
            if (f < 4 || f % 5 == 0) changed = MonkeyView.Changed(before, View.Fingerprint(_volatile)).Count > 0 || (noticeBoard?.Shows ?? 0) != noticesBefore;
        }
        _lastAnswered = changed ? key : null;
        _lastPressEnd = _frame;
        string notice = Scene.Find(Crestline.Game.Flow.Notice.ObjectName)?.GetComponent<Crestline.Game.Flow.Notice>()?.Shown;
        if (!changed && !caretOnly && !again && !moved) Fail($"a control did nothing: {what} ({(notice != null ? $"the notice still says \"{notice}\"; " : "")}{(_volatile.Contains(control) ? "its own state changes by itself; " : "")}pressed {hold} frames; nothing on screen, in the profile or in the run changed within {ResponseFrames / 60f:0.0} s)");
    }

    private static double Square(double x) => x * x;

    private static bool SameRect(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1f && MathF.Abs(a.Y - b.Y) < 1f && MathF.Abs(a.Width - b.Width) < 1f && MathF.Abs(a.Height - b.Height) < 1f;

    private Vector2 SliderPoint(Slider slider, Rect rect)
    {
        float t = slider.NormalizedValue < 0.5f ? 0.6f + 0.38f * _hand.NextSingle() : 0.02f + 0.38f * _hand.NextSingle();
        if (slider.Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        return slider.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? new Vector2(rect.X + t * rect.Width, rect.Y + rect.Height / 2f)
            : new Vector2(rect.X + rect.Width / 2f, rect.Y + t * rect.Height);
    }

    /// <summary>A finger anywhere, held a moment, sometimes moving, sometimes with a second finger down part of the time.</summary>
    private IEnumerable<int> Touch()
    {
        var at = RandomPoint();
        int hold = 1 + _hand.Next(90);
        var drift = _hand.Next(3) == 0 ? new Vector2(_hand.NextSingle() - 0.5f, _hand.NextSingle() - 0.5f) * 8f : Vector2.Zero;
        bool second = _hand.Next(5) == 0;
        var other = RandomPoint();
        int from = _hand.Next(hold), to = from + _hand.Next(hold - from + 1);
        Note("touch", $"touch ({at.X:0}, {at.Y:0}) for {hold} frames" + (drift != Vector2.Zero ? " moving" : "")
            + (second ? $", a second finger at ({other.X:0}, {other.Y:0}) in frames {from}–{to}" : ""));
        for (int f = 0; f < hold; f++)
        {
            _down.Clear();
            _down.Add(new PointerState(100, at + drift * f));
            if (second && f >= from && f < to) _down.Add(new PointerState(103, other));
            yield return 0;
        }
        _down.Clear();
    }

    /// <summary>Drives as a player would: the throttle held on the right half for a few seconds (or floored for half a minute), with a touch of brake now and then.</summary>
    private IEnumerable<int> Drive()
    {
        int hold = _hand.Next(2) == 0 ? 60 + _hand.Next(540) : 600 + _hand.Next(1800);
        bool brake = _hand.Next(5) == 0;
        int w = Scene.Input.ScreenWidth, h = Scene.Input.ScreenHeight;
        var at = new Vector2(w * (brake ? 0.05f + 0.4f * _hand.NextSingle() : 0.55f + 0.4f * _hand.NextSingle()), h * (0.15f + 0.5f * _hand.NextSingle()));
        Note("drive", $"{(brake ? "brake" : "throttle")} at ({at.X:0}, {at.Y:0}) for {hold} frames");
        _down.Clear();
        _down.Add(new PointerState(101, at));
        for (int f = 0; f < hold; f++) yield return 0;
        _down.Clear();
    }

    /// <summary>A swipe: across a scroll view when one is shown, else anywhere.</summary>
    private IEnumerable<int> Drag()
    {
        var from = RandomPoint();
        var views = Scene.Objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy).Select(o => o.GetComponent<ScrollRect>()).Where(r => r != null && r.IsActiveAndEnabled).ToList();
        if (views.Count > 0 && _hand.Next(4) != 0)
        {
            var r = views[_hand.Next(views.Count)].GetComponent<RectTransform>().GetScreenRect();
            from = new Vector2(r.X + _hand.NextSingle() * r.Width, r.Y + _hand.NextSingle() * r.Height);
        }
        var by = new Vector2((_hand.NextSingle() - 0.5f) * Scene.Input.ScreenWidth, (_hand.NextSingle() - 0.5f) * Scene.Input.ScreenHeight * 0.3f);
        int frames = 4 + _hand.Next(20);
        Note("drag", $"drag from ({from.X:0}, {from.Y:0}) by ({by.X:0}, {by.Y:0}) over {frames} frames");
        for (int f = 0; f <= frames; f++)
        {
            _down.Clear();
            _down.Add(new PointerState(102, from + by * (f / (float)frames)));
            yield return 0;
        }
        _down.Clear();
    }

    // The keys a desktop player reaches for, and what the desktop makes of each (see the host's input
    // router): typed text, Backspace and Enter go to the focused field; arrows, Tab, Space, Escape and
    // P are menu commands; Right / D and Left / A hold the throttle and the brake while down.
    private static readonly string[] KeyNames = { "Left", "Right", "Up", "Down", "Tab", "Shift+Tab", "Space", "Escape", "P", "Enter", "Backspace", "A", "D", "text" };

    private static MenuCommand? CommandFor(string key) => key switch
    {
        "Up" => MenuCommand.Up,
        "Down" => MenuCommand.Down,
        "Left" => MenuCommand.Left,
        "Right" => MenuCommand.Right,
        "Tab" => MenuCommand.Next,
        "Shift+Tab" => MenuCommand.Previous,
        "Space" => MenuCommand.Submit,
        "Escape" => MenuCommand.Back,
        "P" => MenuCommand.Pause,
        _ => null,
    };

    /// <summary>A key pressed and held a moment (the drive keys longer), or a burst of typing.</summary>
    private IEnumerable<int> Keys()
    {
        string key = KeyNames[_hand.Next(KeyNames.Length)];
        var events = View.Events;
        if (key == "text")
        {
            var sb = new StringBuilder();
            int n = 1 + _hand.Next(8);
            for (int k = 0; k < n; k++) sb.Append(Typing[_hand.Next(Typing.Length)]);
            Note("key", $"type \"{sb}\"");
            events?.TypeText(sb.ToString());
            yield return 0;
            yield break;
        }
        bool throttle = key is "Right" or "D", brake = key is "Left" or "A";
        int hold = throttle || brake ? 10 + _hand.Next(300) : 1 + _hand.Next(8);
        Note("key", $"{key} held {hold} frames");
        switch (key)
        {
            case "Enter": events?.Submit(); break;
            case "Backspace": events?.Backspace(); break;
            // Letter keys and Space also type, as the window's text input does.
            case "A": case "D": case "P": events?.TypeText(key.ToLowerInvariant()); break;
            case "Space": events?.TypeText(" "); break;
        }
        // A key may close what is up (the tutorial goes at the first key too): look first.
        LookAtScreens();
        if (CommandFor(key) is MenuCommand command) Scene.Input.AddCommand(command);
        _throttleKey = throttle;
        _brakeKey = brake;
        for (int f = 0; f < hold; f++) yield return 0;
        _throttleKey = _brakeKey = false;
        // Space and Enter press the focused control or submit the field: their answer (a hint's flash)
        // may still be moving at the next look, and is not drift.
        if (key is "Space" or "Enter") _lastPressEnd = _frame;
    }

    private IEnumerable<int> Wait()
    {
        int frames = 30 + _hand.Next(200);
        Note("wait", $"wait {frames} frames");
        for (int f = 0; f < frames; f++) yield return 0;
    }

    private IEnumerable<int> Resize()
    {
        var (w, h) = WindowSizes[_hand.Next(WindowSizes.Length)];
        Note("resize", $"window to {w}x{h}");
        Scene.Input.SetScreenSize(w, h);
        yield return 0;
    }

    public void Dispose()
    {
        bool keep = Failure != null;
        _services.Dispose();
        if (!keep)
        {
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }
}
