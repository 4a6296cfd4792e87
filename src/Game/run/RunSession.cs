#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Services;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Run;

/// <summary>
/// The one owner of the run being played: its mode, level, vehicle and seed, the road it has
/// covered, the coins picked up and what it counts for the daily challenges. A run is begun by
/// every run start (the launch, a restart, a level, a mode switch: <see cref="Begin"/>) and ended
/// in one place for both modes (<see cref="End"/>, the run-end pipeline in RunSession.End.cs); the
/// one restart routine and its fades are in RunSession.Restart.cs. Sits on "Controller".
/// <para>
/// Listeners: <see cref="Started"/> once a run has begun, <see cref="FixedStep"/> every fixed
/// step while it is live (after the vehicle's own fixed steps, before the physics step), and
/// <see cref="Ended"/> once the pipeline has paid, counted and shown the run.
/// </para>
/// </summary>
public sealed partial class RunSession : Component
{
    /// <summary>The endless mode's end card (null without one).</summary>
    public CanvasGroup? EndlessCard => _endlessScreen?.Card;

    /// <summary>The levels' end card (null without one).</summary>
    public CanvasGroup? ChallengeCard => _challengeScreen?.Card;

    /// <summary>
    /// The mode the scene plays: the one home of it, read by everything that acts by mode. Set when
    /// the mode is chosen (<see cref="Enter"/> at the launch, <see cref="Leave(RunMode)"/> at a switch),
    /// before the new mode's road and vehicle are made; every run begun after is of it.
    /// </summary>
    public RunMode Mode { get; private set; } = RunMode.Endless;

    /// <summary>The scene plays the endless mode (the road that never ends, the online scores).</summary>
    public bool IsEndless => Mode == RunMode.Endless;

    /// <summary>The scene is set up for <paramref name="mode"/> from now on (the launch's mode); its first run begins with <see cref="Begin"/>.</summary>
    public void Enter(RunMode mode) => Mode = mode;

    /// <summary>The challenge level being played (1 … 50); 0 on the endless road.</summary>
    public int Level { get; private set; }

    /// <summary>Index of the vehicle of the run, as selected when it began (read again at its end).</summary>
    public int Vehicle { get; private set; }

    /// <summary>Seed of the scene's random source when the run began.</summary>
    public int Seed { get; private set; }

    /// <summary>Distance from the start, hundredths of a km; measured every frame from the vehicle.</summary>
    public int Distance { get; private set; }

    /// <summary><see cref="Distance"/> in hundredths of a mile.</summary>
    public int DistanceMiles { get; private set; }

    /// <summary>Coins picked up on the road in this run (the challenge mode pays them at the end).</summary>
    public int CoinsCollected { get; private set; }

    /// <summary>
    /// Fixed steps on the run's clock: its game time, the same in a replay as when it was driven. The clock
    /// starts at the first step the car has moved <see cref="ClockStartDistance"/> from where the run found
    /// it, so time spent at the start line (reading the card, picking a car) is not counted.
    /// </summary>
    public int Steps { get; private set; }

    /// <summary>World units the car must move from its start before the run's clock runs.</summary>
    public const float ClockStartDistance = 0.25f;

    private bool _clockRunning;
    private float? _startX;

    /// <summary>The run's game time in hundredths of a second (<see cref="Steps"/> of fixed steps, rounded).</summary>
    public int TimeHundredths => StepsToHundredths(Steps, Time.FixedDeltaTime);

    /// <summary>
    /// <paramref name="steps"/> fixed steps of <paramref name="fixedStep"/> seconds as hundredths of a
    /// second, rounded; worked in doubles so a long run does not drift.
    /// </summary>
    public static int StepsToHundredths(int steps, float fixedStep)
        => (int)Math.Min(int.MaxValue, Math.Round(steps * (double)fixedStep * 100.0, MidpointRounding.AwayFromZero));

    /// <summary>The stunts done in this run so far.</summary>
    public StuntTally Stunts { get; private set; }

    /// <summary>A stunt was done in the live run (its coins are added to the run's earnings).</summary>
    public event Action<RunSession, Stunt>? StuntDone;

    /// <summary>A run has begun and not ended: the road is being driven.</summary>
    public bool IsLive { get; private set; }

    /// <summary>The run has ended and its card is up; cleared by the next <see cref="Begin"/> or a <see cref="Continue"/>.</summary>
    public bool IsOver { get; private set; }

    /// <summary>This run may still be continued after its end (one continue a run, endless only).</summary>
    public bool CanContinue { get; private set; } = true;

    /// <summary>Runs begun after the launch's first (restarts, retries, mode switches).</summary>
    public int Plays { get; private set; }

    /// <summary>The last ended run, or null before the first end.</summary>
    public RunResult? LastResult { get; private set; }

    /// <summary>A run has begun (after its vehicle is on the road).</summary>
    public event Action<RunSession>? Started;

    /// <summary>Every fixed step of a live run, with the step's length in seconds.</summary>
    public event Action<RunSession, float>? FixedStep;

    /// <summary>A run has ended: paid, counted for the day and shown.</summary>
    public event Action<RunResult>? Ended;

    /// <summary>The ended endless run goes on in a fresh vehicle (a continue), at the step it ended.</summary>
    public event Action<RunSession>? Continued;

    /// <summary>How many runs have begun in this scene (the launch's first is 1).</summary>
    public int Begun { get; private set; }

    private readonly int[] _stats = new int[RunStats.Count];
    // What earlier ends of this run (before a continue) have paid and counted for the day.
    private int _coinsPaid;
    private int _distanceCounted;

    // Given when the scene is composed (Bind). A rig may leave out what it does not play: without a
    // profile nothing is paid, without the day's challenges nothing is counted, without a card nothing shows.
    [Required] private SaveLoad? _profile;
    [Required] private DailyChallengeTracker? _daily;
    [Required] private VehicleController? _vehicles;

    /// <summary>The profile that is paid and keeps the personal best.</summary>
    public SaveLoad? Profile => _profile;

    /// <summary>The day's challenges, fed by the run.</summary>
    public DailyChallengeTracker? Daily => _daily;

    /// <summary>
    /// Gives the session its collaborators: the profile it pays, the day's challenges it feeds, the
    /// roster whose vehicle it reads, the cards of the two modes and the black overlay restarts fade through.
    /// </summary>
    public void Bind(SaveLoad? profile, DailyChallengeTracker? daily, VehicleController? vehicles, IRunEndScreen? endless, IRunEndScreen? challenge, CanvasGroup? overlay)
    {
        _profile = profile;
        _daily = daily;
        _vehicles = vehicles;
        _endlessScreen = endless;
        _challengeScreen = challenge;
        _overlay = overlay;
    }

    /// <summary>This run's own count of <paramref name="stat"/> (the day's totals are the tracker's).</summary>
    public int Stat(RunStat stat) => RunStats.IsSum(stat) ? _stats[(int)stat] : 0;

    /// <summary>
    /// Begins a run of <paramref name="mode"/> (at challenge <paramref name="level"/>): the distance,
    /// coins and counts start from zero, a continue is on offer again, and <see cref="Started"/> is raised.
    /// </summary>
    public void Begin(RunMode mode, int level = 0)
    {
        Mode = mode;
        Level = mode == RunMode.Challenge ? level : 0;
        Vehicle = _vehicles != null ? _vehicles.SelectedIndex : 0;
        Seed = Scene.Services.Random.Seed;
        Clear();
        IsLive = true;
        Begun++;
        Started?.Invoke(this);
    }

    // Nothing of the last run is left: no road, no coins, no counts, a continue on offer, no card.
    private void Clear()
    {
        Distance = 0;
        DistanceMiles = 0;
        CoinsCollected = 0;
        Steps = 0;
        _clockRunning = false;
        _startX = null;
        Stunts = default;
        Array.Clear(_stats);
        _coinsPaid = 0;
        _distanceCounted = 0;
        CanContinue = true;
        IsOver = false;
    }

    /// <summary>The road measured from the vehicle: <paramref name="hundredthsKm"/> and the same in hundredths of a mile.</summary>
    public void Measure(int hundredthsKm, int hundredthsMiles)
    {
        Distance = hundredthsKm;
        DistanceMiles = hundredthsMiles;
    }

    /// <summary>Adds <paramref name="amount"/> to this run's <paramref name="stat"/> and to the day's.</summary>
    public void Count(RunStat stat, int amount)
    {
        if (!RunStats.IsSum(stat)) throw new ArgumentOutOfRangeException(nameof(stat), stat, "Only a statistic that runs add up can be counted.");
        _stats[(int)stat] += amount;
        _daily?.Add(stat, amount);
    }

    /// <summary>Counts <paramref name="seconds"/> of air time: round(seconds × 100) hundredths, halves to even. Fed each airborne physics step.</summary>
    public void CountAirtime(float seconds)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Air time must be a finite number of seconds.");
        Count(RunStat.Airtime, (int)MathF.Round(seconds * 100f, MidpointRounding.ToEven));
    }

    /// <summary>
    /// <paramref name="stunt"/> was done: it is tallied, its small bonus is earned with the run (the mode's
    /// card pays it with the rest) and it is called out. Ignored when no run is live (a car tumbling
    /// behind the end card does no stunts).
    /// </summary>
    public void Perform(Stunt stunt)
    {
        if (!IsLive) return;
        Stunts = Stunts.With(stunt);
        StuntDone?.Invoke(this, stunt);
    }

    /// <summary>A coin worth <paramref name="value"/> was picked up on the road (also by a car still rolling after the run's end: <see cref="PayOutstanding"/> pays those).</summary>
    public void Collect(int value) => CoinsCollected += value;

    /// <summary>The ended endless run goes on in a fresh vehicle: the distance keeps counting, and no second continue is offered.</summary>
    public void Continue()
    {
        _distanceCounted = Distance;
        CanContinue = false;
        IsOver = false;
        IsLive = true;
        Continued?.Invoke(this);
    }

    /// <summary>Begin an endless run at the start step, for a scene without a mode switch to begin one.</summary>
    public bool BeginOnStart { get; set; }

    protected override void Start()
    {
        if (BeginOnStart && !IsLive) Begin(RunMode.Endless);
    }

    protected override void FixedUpdate()
    {
        if (!IsLive) return;
        if (!_clockRunning) _clockRunning = CarHasMoved();
        if (_clockRunning) Steps++;
        FixedStep?.Invoke(this, Time.FixedDeltaTime);
    }

    // The start place is a world position: it moves with the world when the origin shifts.
    protected override void OnWorldShifted(WorldShift shift)
    {
        if (_startX is float x) _startX = x + shift.Delta.X;
    }

    // The car has left the place where this run first found it.
    private bool CarHasMoved()
    {
        var body = _vehicles?.vehicleBody;
        if (body == null || Crestline.Game.World.WorldLookup.IsGone(body)) return false;
        float x = body.Transform.Position.X;
        _startX ??= x;
        return MathF.Abs(x - _startX.Value) > ClockStartDistance;
    }
}
