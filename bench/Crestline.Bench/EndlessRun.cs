using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Game;
using Crestline.Game.Content.Testing;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;
using Hillweave;

namespace Crestline.Bench;

/// <summary>
/// The real main scene in endless mode, headless, driven by the scripted driver; a wreck is continued on
/// the spot so the run goes on. Each frame is classed as building (it made objects, streamed ground in
/// or out, or ended a run: the wreck and the run-end screen are not steady driving) or quiet, with the
/// managed bytes the game thread allocated in it.
/// </summary>
public sealed class EndlessRun
{
    public const float Delta = 1f / 60f;

    private readonly ScriptedDriver _driver;
    private readonly VehicleController _roster;
    private readonly TerrainDisplayer _ground;
    private readonly Crestline.Game.Flow.GameOver _gameOver;
    private bool _awaitingShapes;

    public EndlessRun(int seed)
    {
        Services = EngineServices.CreateDefault(seed);
        Services.Preferences.SetInt(ProfileKeys.ModeIsEndless, 1); // a new player starts in the challenge levels
        Scene = CrestlineGame.CreateScene(Services, GameSetup.Default);
        _driver = new ScriptedDriver(Scene);
        _roster = Scene.Find("Controller").GetComponent<VehicleController>();
        _ground = Scene.FindComponent<TerrainDisplayer>();
        _gameOver = Scene.Find("Controller").GetComponent<Crestline.Game.Flow.GameOver>();
        Stats = Scene.Find("Controller").GetComponent<RaceStats>();
    }

    public EngineServices Services { get; }
    public Scene Scene { get; }
    public RaceStats Stats { get; }

    /// <summary>Wrecks continued so far.</summary>
    public int Continues { get; private set; }

    /// <summary>Bytes the last <see cref="Frame"/> allocated on this thread.</summary>
    public long LastFrameBytes { get; private set; }

    /// <summary>Whether the last <see cref="Frame"/> made objects, streamed ground or ended a run, or came after one that did before a physics step built their shapes.</summary>
    public bool LastFrameBuilt { get; private set; }

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame()
    {
        long objects = Scene.ObjectsCreated;
        long steps = Scene.Time.FixedStepCount;
        float farthest = _ground?.TerrainManager?.GetFarthestX() ?? 0;
        int pieces = _ground?.TerrainManager?.Pool.TerrainPieces.Count ?? 0;
        bool wreckedBefore = _roster.vehicleBody?.GetComponent<Damage>()?.IsWrecked ?? false;
        bool overBefore = _gameOver != null && _gameOver.InGameOver;
        long bytes = GC.GetAllocatedBytesForCurrentThread();

        _driver.Step();
        Scene.Tick(Delta);
        var body = _roster.vehicleBody;
        var damage = body?.GetComponent<Damage>();
        if (damage != null && damage.IsWrecked && body.GetComponent<Rigidbody2D>().Velocity.Length() < 0.2f)
        {
            _roster.ContinueVehicle();
            Continues++;
        }

        LastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        bool runEnded = (damage?.IsWrecked ?? false) != wreckedBefore || (_gameOver != null && _gameOver.InGameOver) != overBefore;
        bool built = runEnded || Scene.ObjectsCreated != objects
            || (_ground?.TerrainManager?.GetFarthestX() ?? 0) != farthest
            || (_ground?.TerrainManager?.Pool.TerrainPieces.Count ?? 0) != pieces;
        // What a frame makes gets its physics shapes in the next fixed step: in this frame, the next,
        // or (when the next frame has no fixed step, one in six at 60 frames and 50 steps a second)
        // the one after. Until a step has run, the frames still count as building.
        bool stepped = Scene.Time.FixedStepCount != steps;
        LastFrameBuilt = built || _awaitingShapes;
        if (built) _awaitingShapes = true;
        else if (stepped) _awaitingShapes = false;
    }
}
