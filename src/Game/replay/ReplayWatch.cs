#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;

namespace Crestline.Game.Replay;

/// <summary>
/// A recorded run watched again in the window: the run's own scene, built as a launch builds it and
/// driven by the replay, with a marker that says it is a replay and a way back. Nothing in it is the
/// player's: it plays on a profile of its own in memory, with no web client, so it posts no score,
/// pays no coins and keeps no best. Sits on the marker's canvas in the played-back scene.
/// </summary>
public sealed class ReplayWatch : Component
{
    /// <summary>The marker's text.</summary>
    public const string MarkerText = "REPLAY";

    /// <summary>What the marker says once the played-back run has ended.</summary>
    public const string OverText = "Replay over";

    private ReplayRecorder? _recorder;
    private Action<SceneStage>? _leave;
    private bool _overShown;

    /// <summary>The marker's line under "REPLAY": what run this is, then how it ended.</summary>
    public Label? line;

    /// <summary>Shown once the run has ended: the result and the way back.</summary>
    public GameObject? overPanel;

    /// <summary>The result line on <see cref="overPanel"/>.</summary>
    public Label? overLine;

    /// <summary>The replay being watched.</summary>
    public RunReplay? Replay => _recorder?.PlaybackReplay;

    /// <summary>True once the played-back run has ended.</summary>
    public bool Over => _recorder?.PlaybackOutcome != null;

    /// <summary>
    /// Builds the scene of <paramref name="replay"/> for watching and opens it on <paramref name="stage"/> over
    /// the current scene; the way back returns to that one as it was. <paramref name="runningVersion"/> is
    /// the game's; the scene logs to <paramref name="log"/>. Returns the watched scene.
    /// </summary>
    public static Scene Open(SceneStage stage, RunReplay replay, string runningVersion, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var scene = Build(replay, runningVersion, log, s => s.Back());
        scene.Services.Stage = stage;
        log.Log($"Replay: watching {Describe(replay)} ({replay.Outcome})");
        stage.Open(scene);
        return scene;
    }

    /// <summary>
    /// The scene of <paramref name="replay"/> with its marker, before its first frame; <paramref name="leave"/>
    /// is what the way back does with the stage it is on (go back to the scene under it, or start the game).
    /// </summary>
    public static Scene Build(RunReplay replay, string runningVersion, DebugLog log, Action<SceneStage> leave)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(leave);
        // The window keeps its own size: a run recorded at another one is drawn at this one.
        var scene = ReplaySimulation.Build(replay, runningVersion, log, setsWindow: false);
        var watch = Content.Scenes.ReplayWatchScreen.Build(scene, Describe(replay));
        watch._recorder = scene.FindComponent<ReplayRecorder>();
        watch._leave = leave;
        return scene;
    }

    /// <summary>"Endless road" or "Level 7", for the marker.</summary>
    public static string Describe(RunReplay replay) => replay.Mode == Run.RunMode.Endless ? "Endless road" : $"Level {replay.Level}";

    /// <summary>Leaves the replay: back to the card it was watched from (or wherever the opener said).</summary>
    public void Leave()
    {
        var stage = Scene.Services.Stage;
        if (stage == null || !ReferenceEquals(stage.Current, Scene))
        {
            Log.Log("Replay: not on the window's stage; nothing to go back to");
            return;
        }
        Log.Log("Replay: back from the replay");
        _leave?.Invoke(stage);
    }

    /// <summary>The played-back scene's own screens the marker stands in for: its pause button, and at the end its cards.</summary>
    public static readonly string[] PauseControls = ["Pause Button"];

    /// <summary>The played-back run's end screens, put away once it has ended: the replay's end panel says it instead.</summary>
    public static readonly string[] EndScreens = ["Game Over Screen", "Level Over Screen", Content.Scenes.DailyChallengePanel.Name];

    private readonly List<GameObject> _hidden = new();

    protected override void Start()
    {
        // The run is the recording's: a pause button would only look as if it could stop it.
        foreach (string name in PauseControls) Collect(name);
    }

    protected override void LateUpdate()
    {
        // The run's own display shows its buttons again as the run goes on; the marker keeps them away.
        for (int i = 0; i < _hidden.Count; i++)
            if (!_hidden[i].IsDestroyed && _hidden[i].ActiveSelf) _hidden[i].SetActive(false);
    }

    private void Collect(string name)
    {
        foreach (var go in Scene.FindAll(name))
            if (go != GameObject && !_hidden.Contains(go)) _hidden.Add(go);
    }

    protected override void Update()
    {
        if (_overShown || _recorder?.PlaybackOutcome is not RunEndState outcome) return;
        _overShown = true;
        foreach (string name in EndScreens) Collect(name);
        string result = outcome.Finished ? "Flag reached" : FormattableString.Invariant($"{outcome.Distance / 100m:00.00} km");
        if (overLine != null) overLine.Text = result;
        overPanel?.SetActive(true);
    }
}
