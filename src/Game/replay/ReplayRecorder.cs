using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Replay;

/// <summary>
/// Records the run being driven, step by step, and plays a recorded one back. Sits on "Controller"
/// ahead of the managers and the vehicles, so in each physics step it moves on before the car's
/// controls read their input from it, and in each frame it hands a recorded continue to the run end
/// before that one looks for it.
/// <para>
/// A run can be built again only from what a launch starts with: the first run after the game
/// starts, which this records from its first physics step. A run that follows a restart starts
/// from the state the runs before it left behind (the ground streamer, the pools, the physics
/// world), so it is not recorded: <see cref="LastReplay"/> stays empty for it.
/// </para>
/// </summary>
public sealed class ReplayRecorder : Component
{
    private readonly List<InputRun> _inputs = new();
    private readonly List<ReplayEvent> _events = new();
    private DriveInput _pending;
    private int _steps;
    private int _committed;
    private int _endedAt = -1;
    private bool _recording;
    private int _seed;
    private ReplayCursor _playback;
    private int _nextEvent;
    private int _nextResize;
    private int _stepFrame = -1;
    private int _framesSinceStep;
    private bool _playbackStarted;
    private bool _levelOnly;
    private int _width, _height, _lastWidth, _lastHeight;

    private GameModeSetter _modes;
    private Run.RunSession _session;
    private LevelController _levels;
    private VehicleController _vehicles;
    private RaceStats _raceStats;
    private GameOver _gameOver;

    /// <summary>The best replays kept beside the profile (in memory when the profile has no folder).</summary>
    public KeptReplays Kept { get; private set; }

    /// <summary>The replay of the last run that ended and can be built again; null when there is none.</summary>
    public RunReplay LastReplay { get; private set; }

    /// <summary>The replay of the run that ended last, or null when that run could not be recorded (it followed a restart).</summary>
    public RunReplay LastRunReplay { get; private set; }

    /// <summary>The run that ended last can be watched again: it left a replay and a window runs this scene.</summary>
    public bool CanWatch => LastRunReplay != null && Scene.Services.Stage != null;

    /// <summary>
    /// Plays the run that ended last back in the window, over this scene, which waits as it is (its card
    /// up) until the replay's way back; false, with a log line, when there is nothing to watch.
    /// </summary>
    public bool Watch()
    {
        var replay = LastRunReplay;
        var stage = Scene.Services.Stage;
        if (replay == null || stage == null)
        {
            Log.Log(replay == null ? "Replay: this run left no replay to watch" : "Replay: no window to watch the replay in");
            return false;
        }
        ReplayWatch.Open(stage, replay, Scene.Services.AppVersion, Log);
        return true;
    }

    /// <summary>Raised at each run end that leaves a replay (a continued run raises it again at its final end).</summary>
    public event Action<RunReplay> RunRecorded;

    /// <summary>Raised when a run begins after another (a restart, a mode switch): false, since it is not recorded.</summary>
    public event Action<bool> RunBegan;

    /// <summary>Raised at every run end, whether or not the run could be recorded.</summary>
    public event Action RunFinished;

    /// <summary>True while the run being driven is recorded (the launch's first run).</summary>
    public bool Recording => _recording;

    /// <summary>True while a recorded run drives the car instead of the player.</summary>
    public bool Playing => _playback != null;

    /// <summary>The replay being played back; null when the player drives.</summary>
    public RunReplay PlaybackReplay => _playback?.Replay;

    /// <summary>How the played-back run ended; null until it has.</summary>
    public RunEndState? PlaybackOutcome { get; private set; }

    /// <summary>Physics steps since the run started.</summary>
    public int Steps => _steps;

    /// <summary>Whether a played-back run is given the recorded window sizes (headless runs; a window keeps its own).</summary>
    public bool PlaybackSetsWindow { get; set; } = true;

    /// <summary>This step's drive input from the replay being played back (Idle past its end).</summary>
    public DriveInput PlaybackInput { get; private set; }

    /// <summary>
    /// Plays <paramref name="replay"/> instead of recording: call on a scene built for it (its seed,
    /// mode, level and vehicle) before its first physics step.
    /// </summary>
    public void Play(RunReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (_steps > 0) throw new InvalidOperationException("A replay plays from a run's first physics step; this run has already started.");
        _playback = new ReplayCursor(replay);
        _nextEvent = 0;
        _nextResize = 0;
        PlaybackOutcome = null;
        _recording = false;
        _playbackStarted = true;
    }

    /// <summary>What the car's controls decided in this physics step; called once a step by the recorded car.</summary>
    public void Drive(DriveInput input) => _pending = input;

    /// <summary>
    /// Lays the next endless road from a seed of its own: the kept best's, so its ghost has the same road to
    /// race on, or else a fresh one. Every draw of the road follows from it (the run's other draws have
    /// sources of their own), so the road is the seed's whatever the runs before it did.
    /// </summary>
    /// <returns>The road's seed, to lay it from again should the first try lay nothing.</returns>
    public int NewRoad()
    {
        var best = Kept?.Best(RunMode.Endless);
        int seed = best?.Seed ?? Scene.Services.Stream("menus").Range(int.MinValue, int.MaxValue);
        Scene.Services.Reseed(seed);
        return seed;
    }

    /// <summary>A new run starts that follows another one in this scene: not recorded (see the class notes).</summary>
    public void RunRestarted()
    {
        _recording = false;
        _steps = 0;
        _committed = 0;
        _endedAt = -1;
        _inputs.Clear();
        _events.Clear();
        if (_playback != null) Log.Log("Replay: the played-back run was left; the replay stops");
        _playback = null;
        RunBegan?.Invoke(false);
    }

    /// <summary>The run was continued after a wreck: kept, so a replay continues at the same step.</summary>
    public void RunContinued()
    {
        if (_recording) _events.Add(new ReplayEvent(_steps, ReplayEventKind.Continue, Frame: _framesSinceStep));
    }

    /// <summary>The run has ended (a wreck at rest, a flag reached, a level lost): its replay, when it has one, is made.</summary>
    public void RunEnded()
    {
        // Told by the card before the score goes out, and again by the run's end: once is the end.
        if (_endedAt == _steps) return;
        _endedAt = _steps;
        if (_playback != null)
        {
            // A wreck the recorded run went on from (with a continue) is not its end.
            if (_playback.Replay.Events.Skip(_nextEvent).Any(e => e.Kind == ReplayEventKind.Continue)) return;
            PlaybackOutcome = Outcome();
            Log.Log($"Replay: the played-back run ended: {PlaybackOutcome}");
            return;
        }
        LastRunReplay = null;
        RunFinished?.Invoke();
        if (!_recording) return;
        Commit();
        var replay = new RunReplay
        {
            GameVersion = Scene.Services.AppVersion,
            Mode = Endless ? RunMode.Endless : RunMode.Challenge,
            Level = Endless ? 0 : _levels?.currentLevel ?? 0,
            LevelOnly = _levelOnly,
            Seed = _seed,
            Width = _width,
            Height = _height,
            Vehicle = _vehicles.SelectedIndex,
            Inputs = [.. _inputs],
            Events = [.. _events],
            Outcome = Outcome(),
        };
        LastReplay = replay;
        LastRunReplay = replay;
        Kept?.Offer(replay);
        RunRecorded?.Invoke(replay);
    }

    protected override void Awake()
    {
        string profile = Scene.Services.Preferences?.FilePath;
        Kept = new KeptReplays(profile == null ? null : System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(profile)), Scene.Services.AppVersion, Log);
    }

    protected override void Start()
    {
        _modes = GetComponent<GameModeSetter>();
        _session = GetComponent<Run.RunSession>();
        _levels = GetComponent<LevelController>();
        _vehicles = GetComponent<VehicleController>();
        _raceStats = GetComponent<RaceStats>();
        _gameOver = GetComponent<GameOver>();
        // The test track and scenes without the mode switch are not runs a replay can rebuild.
        if (_modes == null || _vehicles == null || _raceStats == null) return;
        // Read before the mode switch starts: it forgets the level it was started with once built.
        _levelOnly = _modes.startLevel != null;
        if (_playbackStarted) return;
        _seed = Scene.Services.Random.Seed;
        _width = _lastWidth = Math.Max(1, (int)Input.ScreenWidth);
        _height = _lastHeight = Math.Max(1, (int)Input.ScreenHeight);
        _recording = true;
    }

    protected override void FixedUpdate()
    {
        if (_recording) Commit();
        _pending = DriveInput.Idle;
        _stepFrame = Time.FrameCount;
        if (_recording) NoteWindowSize();
        if (_playback != null)
        {
            PlaybackInput = _playback.Next();
            PlayResizes();
        }
        _steps++;
    }

    protected override void Update()
    {
        // Which running frame after the last step's this is: with 60 frames a second and 50 steps, a frame
        // now and then runs no step, and a continue in it or in the frame before is not the same run.
        if (_stepFrame == Time.FrameCount) _framesSinceStep = 0;
        else if (Time.DeltaTime > 0f) _framesSinceStep++;
        if (_playback == null || PlaybackOutcome != null) return;
        var events = _playback.Replay.Events;
        while (_nextEvent < events.Count && Due(events[_nextEvent]))
        {
            if (events[_nextEvent].Kind == ReplayEventKind.Continue) _gameOver?.RequestContinue();
            _nextEvent++;
        }
    }

    // A continue is due in its frame; a size change, and anything the run has gone past, at once.
    private bool Due(ReplayEvent e) =>
        e.Step < _steps || (e.Step == _steps && (e.Kind != ReplayEventKind.Continue || _framesSinceStep >= e.Frame));

    // The ground is laid by what the camera sees: a new window size is part of the run.
    private void NoteWindowSize()
    {
        int w = Math.Max(1, (int)Input.ScreenWidth), h = Math.Max(1, (int)Input.ScreenHeight);
        if (w == _lastWidth && h == _lastHeight) return;
        _lastWidth = w;
        _lastHeight = h;
        _events.Add(new ReplayEvent(_steps, ReplayEventKind.Resize, w, h));
    }

    // A played-back run sees the window the recorded one saw (headless; a window shows its own size).
    private void PlayResizes()
    {
        var events = _playback.Replay.Events;
        while (_nextResize < events.Count && events[_nextResize].Step <= _steps)
        {
            var e = events[_nextResize++];
            if (e.Kind == ReplayEventKind.Resize && PlaybackSetsWindow) Input.SetScreenSize(e.Width, e.Height);
        }
    }

    // The last step's input joins the tape, merged with the run before it when it is the same.
    private void Commit()
    {
        if (_committed >= _steps) return;
        _committed = _steps;
        if (_inputs.Count > 0 && _inputs[^1].Input == _pending) _inputs[^1] = _inputs[^1] with { Steps = _inputs[^1].Steps + 1 };
        else _inputs.Add(new InputRun(_pending, 1));
        _pending = DriveInput.Idle;
    }

    // The mode is the run session's; a scene without one plays endless.
    private bool Endless => _session == null || _session.IsEndless;

    private RunEndState Outcome()
    {
        int distance = _raceStats?.Distance ?? 0;
        bool level = _modes != null && !Endless;
        int coins = level ? _levels?.Session?.CoinsCollected ?? 0 : 0;
        bool finished = level && _levels != null && _levels.isWin;
        var car = _vehicles?.selectedVehicle;
        return new RunEndState(distance, distance, coins, _steps, RunState.Hash(car, distance, coins, _steps), finished);
    }
}

/// <summary>Walks a replay's inputs one physics step at a time.</summary>
public sealed class ReplayCursor(RunReplay replay)
{
    private int _run;
    private int _usedInRun;

    public RunReplay Replay { get; } = replay;

    /// <summary>Steps handed out so far.</summary>
    public int Step { get; private set; }

    /// <summary>The next step's input; Idle once the recording has run out.</summary>
    public DriveInput Next()
    {
        Step++;
        var inputs = Replay.Inputs;
        while (_run < inputs.Count && _usedInRun >= inputs[_run].Steps)
        {
            _run++;
            _usedInRun = 0;
        }
        if (_run >= inputs.Count) return DriveInput.Idle;
        _usedInRun++;
        return inputs[_run].Input;
    }
}
