using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Replay;

/// <summary>
/// Races the kept best: a translucent copy of the car drives the best run along beside the player's,
/// and in the endless mode a post stands on the road at the personal best's distance. The best run is
/// driven again in a scene of its own (headless, as the score service drives replays), one physics
/// step for each of the player's, and its car's pictures are copied into this scene every frame.
/// In a level the ghost drives whenever the level has a kept best; on the endless road only when the
/// run is on the best's own road (a launch and every restart lay it while there is a kept best), since
/// elsewhere the ghost would float over ground that is not there. Sits on "Controller" after the recorder.
/// </summary>
public sealed class GhostRun : Component
{
    /// <summary>How opaque the ghost is drawn.</summary>
    public const float GhostAlpha = 0.42f;

    /// <summary>The ghost's tint, a cold blue, so it is never taken for the player's car.</summary>
    public static readonly Color GhostTint = Color.FromHex("#9fd8ff");

    /// <summary>Seconds the ghost fades over once its run has ended.</summary>
    public const float FadeSeconds = 1f;

    private readonly List<(SpriteRenderer From, SpriteRenderer To)> _parts = new();
    private ReplayRecorder _recorder;
    private GameModeSetter _modes;
    private Run.RunSession _session;
    private LevelController _levels;
    private SaveLoad _saveLoad;
    private Scene _shadow;
    private ReplayRecorder _shadowRecorder;
    private VehicleController _shadowVehicles;
    private GameObject _shadowCar;
    private GameObject _ghost;
    private GameObject _marker;
    private float _fade;
    private bool _markerPlaced;
    private int _markerDistance = -1;
    private bool _launchPending;
    private Hillweave.TerrainDisplayer _ground;

    /// <summary>The replay the ghost drives; null when no ghost is out.</summary>
    public RunReplay Racing { get; private set; }

    /// <summary>The ghost's car root in this scene (its parts follow the best run's car); null when none is out.</summary>
    public GameObject Ghost => _ghost;

    /// <summary>Where the ghost's car body is (the best run's, step for step); null when no ghost is shown.</summary>
    public System.Numerics.Vector3? BodyPosition
    {
        get
        {
            var body = _shadowVehicles?.vehicleBody;
            return _ghost == null || _ghost.IsDestroyed || body == null || body.IsDestroyed ? null : body.Transform.Position;
        }
    }

    /// <summary>The best-distance post on the endless road; null when there is none.</summary>
    public GameObject Marker => _marker;

    protected override void Start()
    {
        _recorder = GetComponent<ReplayRecorder>();
        _modes = GetComponent<GameModeSetter>();
        _session = GetComponent<Run.RunSession>();
        _levels = GetComponent<LevelController>();
        _saveLoad = GetComponent<SaveLoad>();
        if (_recorder == null || _recorder.Playing) { Enabled = false; return; }
        _recorder.RunBegan += OnRunBegan;
        _recorder.RunFinished += Stop;
        // The launch's run has begun already; its mode is known once every manager has started.
        _launchPending = true;
    }

    protected override void OnDestroy()
    {
        Stop();
        if (_recorder == null) return;
        _recorder.RunBegan -= OnRunBegan;
        _recorder.RunFinished -= Stop;
    }

    private void OnRunBegan(bool fromLaunch)
    {
        Stop();
        if (_modes == null || _recorder.Kept == null) return;
        bool endless = _session == null || _session.IsEndless;
        var best = endless ? _recorder.Kept.Best(RunMode.Endless) : _recorder.Kept.Best(RunMode.Challenge, _levels?.currentLevel ?? 0);
        if (best == null) return;
        // The endless road is the seed's: the ghost drives only on its own.
        if (endless && best.Seed != Scene.Services.Random.Seed) return;
        Begin(best);
    }

    /// <summary>Sends a ghost out on <paramref name="best"/>'s run, from this step on.</summary>
    public void Begin(RunReplay best)
    {
        Stop();
        var log = new DebugLog { WriteToConsole = false };
        _shadow = ReplaySimulation.Build(best, Scene.Services.AppVersion, log);
        _shadowRecorder = _shadow.FindComponent<ReplayRecorder>();
        _shadowVehicles = _shadow.FindComponent<VehicleController>();
        Racing = best;
        _fade = 1f;
        Log.Log($"Ghost: racing the best run ({best.Outcome})");
    }

    /// <summary>Calls the ghost in: its scene is dropped and its pictures removed.</summary>
    public void Stop()
    {
        _shadow?.Services.Preferences?.Dispose();
        _shadow = null;
        _shadowRecorder = null;
        _shadowVehicles = null;
        _shadowCar = null;
        Racing = null;
        _parts.Clear();
        if (_ghost != null && !_ghost.IsDestroyed) Destroy(_ghost);
        _ghost = null;
    }

    protected override void LateUpdate()
    {
        if (_launchPending)
        {
            _launchPending = false;
            OnRunBegan(_recorder.Recording);
        }
        PlaceMarker();
        if (_shadow == null) return;
        // One step of the best run for each of this run's steps; a frame never runs more than a few.
        for (int guard = 0; guard < 8 && _shadowRecorder.Steps < _recorder.Steps && _shadowRecorder.PlaybackOutcome == null; guard++)
            _shadow.Tick(ReplaySimulation.Frame);
        if (_shadowRecorder.PlaybackOutcome != null) _fade -= Time.DeltaTime / FadeSeconds;
        if (_fade <= 0f) { Stop(); return; }
        Mirror();
    }

    // The ghost's parts take the best run's car's pictures and places, tinted and see-through.
    private void Mirror()
    {
        var car = _shadowVehicles?.selectedVehicle;
        if (car == null || car.IsDestroyed) return;
        if (car != _shadowCar) BuildGhost(car);
        float alpha = GhostAlpha * Math.Clamp(_fade, 0f, 1f);
        // The best run's world keeps its own origin: its car is drawn where it is on the real road.
        var gap = new Vector3((float)(_shadow.Origin.X - Scene.Origin.X), (float)(_shadow.Origin.Y - Scene.Origin.Y), 0f);
        foreach (var (from, to) in _parts)
        {
            bool shown = from.IsActiveAndEnabled && from.Sprite != null;
            to.Enabled = shown;
            to.Color = (from.Color * GhostTint).WithAlpha(from.Color.A * alpha);
            if (!shown) continue;
            var t = from.Transform;
            to.Transform.SetPositionAndRotation(gap == Vector3.Zero ? t.Position : t.Position + gap, t.Rotation);
            to.Transform.LocalScale = t.LossyScale;
            to.Sprite = from.Sprite;
            to.FlipX = from.FlipX;
            to.FlipY = from.FlipY;
        }
    }

    private void BuildGhost(GameObject car)
    {
        if (_ghost != null && !_ghost.IsDestroyed) Destroy(_ghost);
        _parts.Clear();
        _shadowCar = car;
        _ghost = Scene.CreateObject("Ghost Car");
        foreach (var from in car.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            var part = Scene.CreateObject("Ghost " + from.Name);
            part.Transform.SetParent(_ghost.Transform, worldPositionStays: false);
            var to = part.AddComponent<SpriteRenderer>();
            to.SortingLayerName = from.SortingLayerName;
            // Behind every part of the player's car.
            to.SortingOrder = from.SortingOrder - 100;
            _parts.Add((from, to));
        }
    }

    // The personal best's post, on the ground at its distance, once that stretch of road is laid.
    private void PlaceMarker()
    {
        bool endless = _modes != null && (_session == null || _session.IsEndless) && !_recorder.Playing;
        int best = endless && _saveLoad != null ? _saveLoad.personalBest : 0;
        if (best <= 0)
        {
            if (_marker != null) _marker.SetActive(false);
            return;
        }
        if (_marker == null)
        {
            _marker = Scene.CreateObject("Best Marker");
            var sr = _marker.AddComponent<SpriteRenderer>();
            sr.Sprite = BestMarkerArt.Sprite;
            sr.SortingLayerName = "Foreground";
        }
        if (best != _markerDistance)
        {
            _markerDistance = best;
            _markerPlaced = false;
        }
        if (_markerPlaced) return;
        var origin = Scene.Origin;
        float x = origin.X == 0 ? best / RaceStats.UnitsToHundredthsKm : origin.LocalX(best / (double)RaceStats.UnitsToHundredthsKm);
        bool laid = GroundHeight(x, out float y);
        _marker.SetActive(laid);
        if (!laid) return;
        _marker.Transform.Position = new Vector3(x, y, 0);
        _markerPlaced = true;
    }

    // The height of the endless ground's drive line at x, once that stretch is laid.
    private bool GroundHeight(float x, out float y)
    {
        _ground ??= Scene.FindComponent<Hillweave.TerrainDisplayer>();
        return global::Hillweave.GroundLine.HeightAt(_ground, x, out y);
    }
}

/// <summary>The personal best's post: a slim pole with a gold pennant. Drawn once per process.</summary>
public static class BestMarkerArt
{
    private static readonly Lazy<Sprite> Marker = new(() => PictureCache.Shared.GetSprite("replay/best-marker", Draw));

    /// <summary>The post, its pivot at the foot of the pole.</summary>
    public static Sprite Sprite => Marker.Value;

    private static Sprite Draw()
    {
        const int w = 120, h = 360, poleX = 10, poleW = 8;
        var c = new PixelCanvas(w, h);
        c.Clear();
        c.Fill(VectorPath.RoundedRect(poleX, 14, poleW, h - 20, 3), Color.FromHex("#f4f1e8"));
        c.Fill(VectorPath.Rect(poleX + poleW - 3, 14, 3, h - 20), Color.FromHex("#b8b2a2"));
        // A pennant that narrows to a point, with a paler stripe.
        var pennant = VectorPath.Polygon(new(poleX + poleW, 20), new(w - 6, 52), new(poleX + poleW, 84));
        c.Fill(pennant, Color.FromHex("#f2b632"));
        c.Fill(VectorPath.Polygon(new(poleX + poleW, 44), new(w - 30, 52), new(poleX + poleW, 60)), Color.FromHex("#ffe6a0"));
        c.Stroke(pennant, Color.FromHex("#8a5a12"), 2.5f);
        c.Fill(VectorPath.Circle(poleX + poleW / 2f, 11, 8), Color.FromHex("#f2b632"));
        c.Fill(VectorPath.RoundedRect(poleX - 6, h - 12, poleW + 12, 12, 4), Color.FromHex("#59616d"));
        return new Sprite("Best Marker", c.ToTexture("best-marker"), 100f, new Vector2((poleX + poleW / 2f) / w, 6f / h));
    }
}
