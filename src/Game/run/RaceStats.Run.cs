#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Run;

// The start step and the per-frame step. Labels are rewritten only when the value they show
// changes, so a car at rest costs no text work and no garbage.
public sealed partial class RaceStats
{
    /// <summary>World units of the vehicle's x to hundredths of a kilometre (one unit is 0.76 m).</summary>
    public const float UnitsToHundredthsKm = 0.076f;

    /// <summary>Kilometres in a mile, everywhere in the game.</summary>
    public const float KmPerMile = 1.609f;

    private GameObject? _followedBody;
    private int _shownDistance;
    private bool _shownDistanceInMiles;
    private bool _distanceShown;
    private int _shownSpeed;
    private bool _shownSpeedInMiles;
    private bool _speedShown;
    private bool _warnedNoBody;

    // Given when the scene is composed (Bind): the run the distance is measured into, and the profile
    // whose units the labels follow. A rig without them measures for its labels alone, in kilometres.
    [Required] private Run.RunSession? _session;
    [Required] private SaveLoad? saveLoad;
    private bool _warnedNoSession;

    /// <summary>Gives the statistics the run they measure into and the profile whose units they show.</summary>
    public void Bind(Run.RunSession run, SaveLoad profile)
    {
        _session = run;
        saveLoad = profile;
    }

    /// <summary>The distance shown, hundredths of a km (the run session's, or the last measured without one).</summary>
    public int Distance => _session != null ? _session.Distance : _distance;

    /// <summary><see cref="Distance"/> in hundredths of a mile.</summary>
    public int DistanceMiles => _session != null ? _session.DistanceMiles : _distanceMiles;

    private int _distance, _distanceMiles;

    // Without a run session in the scene the run counts as endless.
    private bool IsEndless => _session == null || _session.Mode == Run.RunMode.Endless;

    /// <summary>Sets the frame rate, finds the sibling managers and shows the buttons usable at the start.</summary>
    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        if (saveLoad == null) Log.Log("RaceStats has no profile; units are kilometres and the garage button stays as it is");
        ShowStartButtons();
    }

    // The buttons of a car standing at the start line: the mode switch, the garage for a player
    // with a name (the garage shows it), and the level select in the levels. Moving off hides them;
    // each new attempt (a restart, the next level, a mode switch) stands at the start and gets them back.
    private void ShowStartButtons()
    {
        if (saveLoad != null && saveLoad.nameSet) SetActive(garageButton, true);
        if (!IsEndless) SetActive(levelSelectButton, true);
        SetActive(modeButton, true);
    }

    /// <summary>Measures the vehicle and rewrites the labels and the buttons of the in-run display.</summary>
    protected override void Update()
    {
        var body = FindBody();
        if (body == null) return;
        // Behind a result card the attempt is over: its distance stays as it was at its end, and the
        // car, braked to rest there, reads no speed.
        if (AttemptIsOver)
        {
            ShowSpeed(0, saveLoad != null && saveLoad.unitsInMiles);
            return;
        }

        // The real road's x: the origin's offset (a double) plus the body's local x. Until the world has first
        // been shifted back the offset is zero and the figure is the local one, rounded as it always was.
        var origin = Scene.Origin;
        float x = body.Position.X;
        int distance = origin.X == 0 ? RunLabels.Round(x * UnitsToHundredthsKm) : RunLabels.Round(origin.WorldX(x) * UnitsToHundredthsKm);
        float vx = vehicleRigidbody != null && !vehicleRigidbody.IsDestroyed ? vehicleRigidbody.Velocity.X : 0f;
        // Single precision, in this order: m/s to km/h through the unit scale.
        velocityToKm = vx * 0.76f / 1000f * 60f * 60f;
        velocityToMiles = velocityToKm / KmPerMile;
        int distanceMiles = RunLabels.Round(distance / KmPerMile);
        Measure(distance, distanceMiles);

        bool miles = saveLoad != null && saveLoad.unitsInMiles;
        ShowDistance(miles ? distanceMiles : distance, miles);

        bool endless = IsEndless;
        if (endless)
        {
            // Whole miles, whatever the display unit; truncation towards zero.
            level = distanceMiles / 100 + 1;
            ShowLevel(level);
        }

        // Rolling backwards leaves the last forward speed on the display.
        if (velocityToKm >= 0) ShowSpeed(RunLabels.Round(miles ? velocityToMiles : velocityToKm), miles);

        if (velocityToKm >= 1)
        {
            SetActive(garageButton, false);
            SetActive(levelSelectButton, false);
            SetActive(modeButton, false);
        }
        else if (distance <= 0)
        {
            ShowStartButtons();
        }

        if (endless)
        {
            SetActive(levelSelectButton, false);
            if (level != lastLevel)
            {
                lastLevel = level;
                if (level != 1) SpawnLevelCoin(body);
            }
        }
    }

    /// <summary>
    /// True while a challenge level's result shows. (The endless run ends only once the wreck is at rest,
    /// so its counters stand still behind the run end by themselves.)
    /// </summary>
    private bool AttemptIsOver => !IsEndless && _session != null && _session.IsOver;

    // The reading goes to the run; a scene without a run session keeps it here, for the labels.
    private void Measure(int distance, int distanceMiles)
    {
        _distance = distance;
        _distanceMiles = distanceMiles;
        if (_session != null) _session.Measure(distance, distanceMiles);
        else if (!_warnedNoSession)
        {
            _warnedNoSession = true;
            Log.Log("RaceStats: no run session beside it; the distance is shown but no run keeps it");
        }
    }

    private Transform? FindBody()
    {
        // Nothing spawned yet (or the roster is between vehicles): nothing to measure.
        if (vehicle == null || vehicle.IsDestroyed) return null;
        var body = Body;
        if (body == null && !_warnedNoBody)
        {
            _warnedNoBody = true;
            Log.Log($"RaceStats: vehicle '{vehicle.Name}' was given no body; the run is not measured");
        }
        return body?.Transform;
    }

    private void ShowDistance(int hundredths, bool miles)
    {
        if (distanceText == null) return;
        if (_distanceShown && hundredths == _shownDistance && miles == _shownDistanceInMiles) return;
        _distanceShown = true;
        _shownDistance = hundredths;
        _shownDistanceInMiles = miles;
        distanceText.Text = RunLabels.Distance(hundredths, miles);
    }

    private void ShowLevel(int value)
    {
        if (levelText == null) return;
        // Written every frame, not only on a change: the level campaign writes its own caption
        // into the same badge, and coming back to the endless road must not leave that one up.
        // The texts are made once, and the label ignores a text it already shows.
        levelText.Text = RunLabels.Level(value);
    }

    private void ShowSpeed(int whole, bool miles)
    {
        if (speedText == null) return;
        if (_speedShown && whole == _shownSpeed && miles == _shownSpeedInMiles) return;
        _speedShown = true;
        _shownSpeed = whole;
        _shownSpeedInMiles = miles;
        speedText.Text = RunLabels.Speed(whole);
    }

    private void SpawnLevelCoin(Transform body)
    {
        if (coinPrefab != null) Instantiate(coinPrefab, body.Position);
        else Log.Log("RaceStats has no level coin template; the coin is not shown");
        _session?.Count(Run.RunStat.TrackCoins, 1);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }
}
