using System.Globalization;
using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;
using Hillweave;

namespace Crestline.Game.Content.Testing;

/// <summary>
/// What an endless run feels like, measured headless: the real main scene in the endless mode, driven
/// by a scripted driver for a stretch of game time, a wreck continued where it stands (as the video
/// continue does) so the road goes on. It counts the frames the car is in the air, the road covered,
/// the crests of the ground driven over, the jumps (spells in the air of a quarter second or more) and
/// how far the road ran through each area.
/// </summary>
public sealed class EndlessRhythm
{
    /// <summary>How deep the ground must fall away on both sides of a top within <see cref="CrestReach"/> for it to count as a crest.</summary>
    public const float CrestDepth = 1.2f;

    /// <summary>World units either side of a top that are looked at to call it a crest.</summary>
    public const float CrestReach = 14f;

    /// <summary>A spell in the air at least this long (seconds) counts as a jump.</summary>
    public const float JumpSeconds = 0.25f;

    private const float Delta = 1f / 60f;

    private readonly Scene _scene;
    private readonly ScriptedDriver _driver;
    private readonly VehicleController _roster;
    private readonly Flow.GameOver _gameOver;
    private readonly TerrainDisplayer _ground;
    private readonly List<float> _profile = new();
    private float _profileStart = float.NaN;
    private int _airFrames, _airSpell;
    private float _lastX = float.NaN;
    private readonly Dictionary<string, (int Frames, int Air)> _byStretch = new();
    private readonly List<(string Area, float From, float To)> _areaStretches = new();
    private readonly World.RoadAreas _areas;

    /// <summary>The areas the road ran through in order, each with the world x it was entered at and left at (or reached).</summary>
    public IReadOnlyList<(string Area, float From, float To)> AreaStretches => _areaStretches;

    /// <summary>Frames driven and frames in the air on each kind of stretch (by rule name), in the order first driven.</summary>
    public IReadOnlyDictionary<string, (int Frames, int Air)> ByStretch => _byStretch;

    /// <param name="seed">The run's seed (the road follows from it).</param>
    /// <param name="style">How the scripted driver drives.</param>
    public EndlessRhythm(int seed, DriverStyle style = DriverStyle.Scripted)
    {
        Services = EngineServices.CreateDefault(seed);
        Services.Preferences.SetInt(ProfileKeys.ModeIsEndless, 1); // a new player starts in the challenge levels
        _scene = CrestlineGame.CreateScene(Services, GameSetup.Default);
        _roster = _scene.Find("Controller").GetComponent<VehicleController>();
        _gameOver = _scene.Find("Controller").GetComponent<Flow.GameOver>();
        _ground = _scene.FindComponent<TerrainDisplayer>();
        _areas = _scene.FindComponent<World.RoadAreas>();
        _driver = new ScriptedDriver(_scene) { Style = style, GroundAt = x => GroundLine.HeightAt(_ground, x) };
    }

    public EngineServices Services { get; }

    public Scene Scene => _scene;

    /// <summary>Frames driven (the car on the road, not wrecked).</summary>
    public int DrivingFrames { get; private set; }

    /// <summary>Of <see cref="DrivingFrames"/>, those with both wheels and the roof off the ground.</summary>
    public int AirFrames => _airFrames;

    /// <summary>The share of <see cref="DrivingFrames"/> spent in the air, 0 … 1.</summary>
    public float AirShare => DrivingFrames == 0 ? 0f : _airFrames / (float)DrivingFrames;

    /// <summary>World units of road covered (the farthest x the car reached; it starts near 0).</summary>
    public float Distance { get; private set; }

    /// <summary><see cref="Distance"/> in km, as the game counts them.</summary>
    public float Kilometres => Distance * Crestline.Game.Run.RaceStats.UnitsToHundredthsKm / 100f;

    /// <summary>Spells in the air of <see cref="JumpSeconds"/> or more.</summary>
    public int Jumps { get; private set; }

    /// <summary>Wrecks continued.</summary>
    public int Continues { get; private set; }

    /// <summary>Crests of the ground between the start and the farthest point reached.</summary>
    public int Crests => CountCrests(_profile);

    /// <summary>Runs <paramref name="minutes"/> of game time.</summary>
    public void Run(float minutes)
    {
        int frames = (int)(minutes * 60f * 60f);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>One frame of 1/60 s.</summary>
    public void Frame()
    {
        _driver.Step();
        _scene.Tick(Delta);
        var body = _roster.vehicleBody;
        if (body == null || body.IsDestroyed) return;
        var controls = body.GetComponentInParent<CarControls>();
        var damage = body.GetComponent<Damage>();
        if (damage != null && damage.IsWrecked)
        {
            _airSpell = 0;
            if (body.GetComponent<Crestline.Engine.Physics.Rigidbody2D>()?.Velocity.Length() < 0.5f)
            {
                _gameOver.Continue();
                Continues++;
            }
            return;
        }
        if (_gameOver.InGameOver || controls == null) return;
        DrivingFrames++;
        bool inAir = controls.RearWheel is { isGrounded: false } && controls.FrontWheel is { isGrounded: false } && damage is { topIsGrounded: false };
        if (inAir)
        {
            _airFrames++;
            _airSpell++;
        }
        else
        {
            if (_airSpell * Delta >= JumpSeconds) Jumps++;
            _airSpell = 0;
        }
        float x = body.Transform.Position.X;
        // Distances are world x: a long road moves the origin under the car now and then.
        float worldX = (float)_scene.Origin.WorldX(x);
        string stretch = _ground?.TerrainManager?.RuleAt(x)?.Name ?? "?";
        _byStretch.TryGetValue(stretch, out var tally);
        _byStretch[stretch] = (tally.Frames + 1, tally.Air + (inAir ? 1 : 0));
        if (worldX > Distance)
        {
            // Each stretch of new road is counted to the area it runs through; a new area starts a new entry.
            string area = _areas?.AreaAt(x)?.Key ?? "?";
            if (_areaStretches.Count == 0 || _areaStretches[^1].Area != area) _areaStretches.Add((area, worldX, worldX));
            _areaStretches[^1] = (area, _areaStretches[^1].From, worldX);
            Distance = worldX;
        }
        Sample(x, worldX);
    }

    // The ground a unit at a time up to where the car got, read ahead of it while it is still laid (in world x,
    // read at the local x of the moment).
    private void Sample(float carX, float worldX)
    {
        if (float.IsNaN(_profileStart)) _profileStart = MathF.Floor(worldX);
        if (!float.IsNaN(_lastX) && worldX <= _lastX) return;
        _lastX = worldX;
        while (_profileStart + _profile.Count <= worldX + 40f)
        {
            float? h = GroundLine.HeightAt(_ground, carX + (_profileStart + _profile.Count - worldX));
            if (h == null) break;
            _profile.Add(h.Value);
        }
    }

    /// <summary>Tops of a ground sampled a unit apart from which it falls at least <see cref="CrestDepth"/> within <see cref="CrestReach"/> on both sides.</summary>
    public static int CountCrests(IReadOnlyList<float> heights)
    {
        int reach = (int)CrestReach, crests = 0;
        for (int i = 1; i < heights.Count - 1; i++)
        {
            float h = heights[i];
            // The first point of a top (a flat top counts once) …
            if (heights[i - 1] >= h) continue;
            int end = i;
            while (end + 1 < heights.Count && heights[end + 1] == h) end++;
            if (end + 1 >= heights.Count || heights[end + 1] > h) continue;
            // … that the ground falls away from on both sides.
            float left = h, right = h;
            for (int d = 1; d <= reach && i - d >= 0; d++) left = MathF.Min(left, heights[i - d]);
            for (int d = 1; d <= reach && end + d < heights.Count; d++) right = MathF.Min(right, heights[end + d]);
            if (h - left >= CrestDepth && h - right >= CrestDepth) crests++;
            i = end;
        }
        return crests;
    }

    /// <summary>One line: the airborne share, the road covered, crests and jumps a km.</summary>
    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        float km = Kilometres;
        return string.Format(inv, "{0:0.0} min driven, airborne {1:0.0} % ({2:0} s), {3:0.00} km, {4:0.0} crests/km, {5:0.0} jumps/km, {6} wrecks continued",
            DrivingFrames * Delta / 60f, AirShare * 100f, _airFrames * Delta, km, km > 0 ? Crests / km : 0, km > 0 ? Jumps / km : 0, Continues);
    }
}

/// <summary>Reads the endless ground's line (the laid ground, not the physics world): what a driver looking ahead sees.</summary>
public static class GroundLine
{
    /// <summary>Height of the laid ground at <paramref name="x"/>, or null where none is laid.</summary>
    public static float? HeightAt(TerrainDisplayer ground, float x)
    {
        var line = ground?.TerrainManager?.AllFrontTopVerticies;
        if (line == null || line.Count < 2 || x < line[0].X || x > line[^1].X) return null;
        int lo = 0, hi = line.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (line[mid].X <= x) lo = mid; else hi = mid;
        }
        Vector3 a = line[lo], b = line[hi];
        float dx = b.X - a.X;
        return dx <= 0 ? a.Y : a.Y + (b.Y - a.Y) * (x - a.X) / dx;
    }
}
