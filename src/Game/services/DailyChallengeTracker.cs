#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Services;

/// <summary>
/// Three challenges a day, drawn from <see cref="Catalogue"/>. The run session feeds the day's
/// counters (<see cref="RunStat"/>) during and at the end of each run (<see cref="Add"/>,
/// <see cref="SetCarsDriven"/>); at every run or level end <see cref="UpdateDailyChallengeInfo"/> pays one part for
/// each newly met challenge and a fourth when all three are met, and redraws the panel. Parts are
/// the garage's second currency (<see cref="parts"/>, <see cref="SetParts"/>).
/// <para>
/// Sits on the manager object "Controller". Its start step loads the stored progress and, on the
/// first launch of a calendar day (by the scene's clock), draws new challenges and clears the day's
/// counters. Progress: DailyChallengeTracker.Progress.cs; the stored keys:
/// DailyChallengeTracker.Store.cs.
/// </para>
/// </summary>
public sealed partial class DailyChallengeTracker : Component, Flow.IPartsWallet
{
    /// <summary>The challenge panel; shown by <see cref="OpenBox"/>, hidden by <see cref="CloseBox"/>.</summary>
    public GameObject? dailyChallengesBox;
    /// <summary>When the challenges were last drawn (local time).</summary>
    public DateTime lastRefreshDate = DateTime.MinValue;
    /// <summary>A new draw is pending (the day changed). In memory only.</summary>
    public bool refreshOnNextRun;
    /// <summary>The challenges a day holds (slots 1 … 3); the panel has one row more, the all-three bonus.</summary>
    public const int Slots = 3;
    /// <summary>Kind index (<see cref="Catalogue"/>) of each of the day's challenges, slot 1 first.</summary>
    public readonly int[] challengeKinds = new int[Slots];
    /// <summary>Progress of challenges 1 … 3, then the bonus row's, which counts the met challenges (0 … 3).</summary>
    public readonly Slider?[] sliders = new Slider?[Slots + 1];
    /// <summary>Looks of the sliders, set with the panel; this logic never touches them.</summary>
    public readonly Material?[] sliderWipes = new Material?[Slots + 1];
    /// <summary>Progress text of each slider.</summary>
    public readonly Label?[] sliderTexts = new Label?[Slots + 1];
    /// <summary>Highlight shown while the matching challenge (or, for the bonus row, all three) is met.</summary>
    public readonly GameObject?[] shines = new GameObject?[Slots + 1];
    /// <summary>The part icon not yet earned / earned.</summary>
    public Sprite? partsOff, partsOn;
    /// <summary>Part icon beside each slider.</summary>
    public readonly Image?[] challengeParts = new Image?[Slots + 1];

    // Given when the scene is composed (Bind); the game's own catalogues until then.
    [Required] private ChallengeCatalogue challenges = ChallengeCatalogue.Standard;
    [Required] private Content.Vehicles.VehicleTable vehicles = Content.Vehicles.VehicleTable.Standard;

    /// <summary>The kinds of challenge the day draws from and shows.</summary>
    public ChallengeCatalogue Catalogue => challenges;

    /// <summary>The vehicles there are; one "driven today" flag each (<see cref="IsVehicleDriven"/>).</summary>
    public Content.Vehicles.VehicleTable Vehicles => vehicles;

    /// <summary>Gives the tracker the catalogues the scene is built with: the vehicles whose drives it counts and the kinds of challenge it draws.</summary>
    public void Bind(Content.Vehicles.VehicleTable vehicleCatalogue, ChallengeCatalogue challengeCatalogue)
    {
        vehicles = vehicleCatalogue ?? throw new ArgumentNullException(nameof(vehicleCatalogue));
        challenges = challengeCatalogue ?? throw new ArgumentNullException(nameof(challengeCatalogue));
    }

    // The day's block: a new draw clears the counters, the vehicles driven, the panel-seen flag and the complete flags.
    private readonly int[] _today = new int[RunStats.Count];

    /// <summary>The panel has opened by itself today.</summary>
    public bool challengeBoxSeenToday;
    /// <summary>Challenge 1 … 3 is met, slot 1 first; the last: all three are, and the bonus part is paid.</summary>
    public readonly bool[] challengeComplete = new bool[Slots + 1];

    /// <summary>Parts owned. A new draw never resets them.</summary>
    public int parts;

    int Flow.IPartsWallet.Parts => parts;
    /// <summary>Title of each challenge.</summary>
    public readonly Label?[] challengeTexts = new Label?[Slots];
    /// <summary>Countdown line of the panel.</summary>
    public Label? timeRemainingText;

    /// <summary>Log line of every new draw.</summary>
    public const string RefreshingLine = "Daily Challenges refreshing";
    /// <summary>Countdown text once the clock has passed midnight with the panel open.</summary>
    public const string ResetPendingText = "Challenges will reset after next run";
    /// <summary>Follows the remaining time on the countdown line.</summary>
    public const string UntilResetSuffix = " until reset";

    private IClock Clock => Scene.Services.Clock;

    /// <summary>Loads the stored progress and, on a new calendar day (or the very first launch), draws new challenges.</summary>
    protected override void Start()
    {
        LoadProgress();
        if (_storedDate == StoredDate.Missing) refreshOnNextRun = true;
        else if (_storedDate == StoredDate.Unreadable) KeepDayAfterUnreadableDate();
        CheckDate();
        if (refreshOnNextRun) Refresh();
        // The panel can be opened from a button before the first run ends: show where the day stands.
        SetChallengeStrings();
        ShowProgress();
        _progressLoaded = true;
    }

    // A run start before this component's own start (the launch's first run) must not draw over
    // progress that is not loaded yet; the start step settles the day itself.
    private bool _progressLoaded;

    /// <summary>Keeps the countdown of the open panel running.</summary>
    protected override void Update()
    {
        if (dailyChallengesBox != null && dailyChallengesBox.ActiveInHierarchy) UpdateTime();
    }

    /// <summary>The day's kind in slot 1, 2 or 3.</summary>
    public int ChallengeKind(int slot) => slot is >= 1 and <= Slots
        ? challengeKinds[slot - 1]
        : throw new ArgumentOutOfRangeException(nameof(slot), slot, "A challenge slot is 1, 2 or 3.");

    /// <summary>Whether slot 1, 2 or 3 is met (its complete flag), or, for slot 4, whether the all-three bonus is.</summary>
    public bool SlotComplete(int slot) => slot is >= 1 and <= Slots + 1
        ? challengeComplete[slot - 1]
        : throw new ArgumentOutOfRangeException(nameof(slot), slot, "A challenge slot is 1 to 4.");

    // ---- Counters fed by the run (none of them saves) ----

    /// <summary>Today's count of <paramref name="stat"/> in its own unit; for <see cref="RunStat.VehiclesDriven"/>, how many vehicles ended a run today.</summary>
    public int Today(RunStat stat)
    {
        if (stat == RunStat.VehiclesDriven) return Driven.Count(d => d);
        if (!RunStats.IsSum(stat)) throw new ArgumentOutOfRangeException(nameof(stat), stat, "No such counter.");
        return _today[(int)stat];
    }

    /// <summary>Adds <paramref name="amount"/> to today's <paramref name="stat"/> (any counter but the vehicles driven, which <see cref="SetCarsDriven"/> keeps).</summary>
    public void Add(RunStat stat, int amount)
    {
        if (!RunStats.IsSum(stat)) throw new ArgumentOutOfRangeException(nameof(stat), stat, "Only a counter that runs add to can be added to.");
        _today[(int)stat] += amount;
    }

    /// <summary>Marks vehicle index <paramref name="vehicle"/> of the catalogue as driven today; any other index is ignored.</summary>
    public void SetCarsDriven(int vehicle)
    {
        if (vehicles.Contains(vehicle)) Driven[vehicle] = true;
    }

    /// <summary>True when vehicle index <paramref name="vehicle"/> has ended a run or level today (false for an index the catalogue lacks).</summary>
    public bool IsVehicleDriven(int vehicle) => vehicles.Contains(vehicle) && Driven[vehicle];

    // The day's driven flags by vehicle index, one per row of the catalogue.
    private bool[] _driven = Array.Empty<bool>();
    private bool[] Driven
    {
        get
        {
            if (_driven.Length != vehicles.Count) Array.Resize(ref _driven, vehicles.Count);
            return _driven;
        }
    }

    // ---- The panel and the parts ----

    /// <summary>Settles the day's challenges (paying parts for newly met ones), then redraws the sliders and titles. Called at each run or level end, after the counters are fed; the caller saves afterwards.</summary>
    public void UpdateDailyChallengeInfo()
    {
        CheckChallengeProgress();
        SetSliders();
        SetChallengeStrings();
    }

    /// <summary>Shows the panel and marks it as seen today (the run end opens it by itself while it has not been).</summary>
    public void OpenBox()
    {
        challengeBoxSeenToday = true;
        if (dailyChallengesBox == null)
        {
            Log.Log("DailyChallengeTracker has no panel to open");
            return;
        }
        SetChallengeStrings();
        ShowProgress();
        dailyChallengesBox.SetActive(true);
        UpdateTime();
    }

    /// <summary>Hides the panel.</summary>
    public void CloseBox()
    {
        if (dailyChallengesBox != null) dailyChallengesBox.SetActive(false);
    }

    /// <summary>Adds <paramref name="partChange"/> parts (negative for a purchase), saves, and logs "parts set: " with the new count.</summary>
    public void SetParts(int partChange)
    {
        parts += partChange;
        SaveProgress();
        Log.Log("parts set: " + parts);
    }

    // ---- The day ----

    /// <summary>
    /// Draws the new day's challenges when the calendar date has changed since the last draw,
    /// whether or not the panel's countdown saw the clock pass midnight. A draw already made today
    /// is not made again, so every run start calls this.
    /// </summary>
    public void CheckRefreshRequested()
    {
        if (!_progressLoaded) return;
        // The start step leaves the flag set after its own draw; the date tells whether today's is done.
        refreshOnNextRun = false;
        CheckDate();
        if (!refreshOnNextRun) return;
        Refresh();
        refreshOnNextRun = false;
    }

    /// <summary>Sets <see cref="refreshOnNextRun"/> and takes the current local time as <see cref="lastRefreshDate"/> when the calendar date of the last draw is not today's (earlier or later).</summary>
    public void CheckDate()
    {
        DateTime now = Clock.Now;
        if (BinaryDate.LocalDate(lastRefreshDate) == BinaryDate.LocalDate(now)) return;
        refreshOnNextRun = true;
        lastRefreshDate = now;
    }

    /// <summary>Clears the day's block (counters, driven flags, the panel-seen flag, the complete flags; never the parts), draws three new challenges and saves.</summary>
    public void Refresh()
    {
        Log.Log(RefreshingLine);
        Array.Clear(_today);
        Array.Clear(Driven);
        challengeBoxSeenToday = false;
        Array.Clear(challengeComplete);
        SetChallenges();
        SaveProgress();
    }

    private RandomSource? _draws;

    /// <summary>The draw: three distinct kinds of those the catalogue lets it pick (the game's: 1 … 8, never air time), each logged, then the titles.</summary>
    public void SetChallenges()
    {
        // A source of its own with the launch's seed: the day's draw is the same as it always was for
        // a seed, and it no longer moves the ground, coins and birds that a seeded run draws after it.
        var random = _draws ??= new RandomSource(Scene.Services.Random.Seed);
        var drawn = Catalogue.DrawnKinds;
        Span<int> pool = drawn.Count <= 64 ? stackalloc int[drawn.Count] : new int[drawn.Count];
        for (int i = 0; i < pool.Length; i++) pool[i] = drawn[i];
        int left = pool.Length;
        for (int slot = 0; slot < Slots; slot++)
        {
            int at = random.Range(0, left);
            int kind = pool[at];
            // Remove the drawn kind, keeping the others in order.
            for (int i = at; i < left - 1; i++) pool[i] = pool[i + 1];
            left--;
            challengeKinds[slot] = kind;
            Log.Log(kind.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        SetChallengeStrings();
    }

    /// <summary>Writes the title of each slot's kind into its label; a kind outside the catalogue leaves the label as it is.</summary>
    public void SetChallengeStrings()
    {
        for (int slot = 0; slot < Slots; slot++) SetTitle(challengeTexts[slot], challengeKinds[slot]);
    }

    private void SetTitle(Label? label, int kind)
    {
        if (label != null && Catalogue.IsKind(kind)) label.Text = Catalogue.Title(kind, InMiles);
    }
}
