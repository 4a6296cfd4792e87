#nullable enable
using System.Globalization;
using Crestline.Game.Run;

namespace Crestline.Game.Services;

/// <summary>How a challenge's progress reads on its slider.</summary>
public enum ChallengeProgress
{
    /// <summary>"4 / 10".</summary>
    Count,
    /// <summary>Hundredths of a second, shown in whole seconds with one decimal: "3.0s / 10s".</summary>
    Seconds,
    /// <summary>Hundredths of a km, shown in the player's unit: "12.34km / 20.00km" or in miles.</summary>
    Distance,
}

/// <summary>
/// One kind of daily challenge: what the panel calls it, the count at which it is met (also its
/// slider's maximum), which of the day's counters it reads (<see cref="RunStat"/>: the run feeds
/// them) and how its progress reads.
/// </summary>
/// <param name="Title">The panel's title; <c>{target}</c> in it stands for the target in the unit shown (distance kinds).</param>
/// <param name="Maximum">The counter value at which the challenge is met, in the counter's unit.</param>
/// <param name="Counter">The day's counter it reads.</param>
/// <param name="Progress">How its progress reads.</param>
/// <param name="Drawn">Whether the daily draw may pick it (a kind that is not is still shown and checked when a profile holds it).</param>
public sealed record ChallengeKind(string Title, int Maximum, RunStat Counter, ChallengeProgress Progress = ChallengeProgress.Count, bool Drawn = true);

/// <summary>
/// The kinds of daily challenge, by kind index (the profile stores the index of each of the day's
/// three). <see cref="Standard"/> is the game's nine; a kind is added by adding a row (and, for a new
/// counter, a <see cref="RunStat"/> the run feeds).
/// </summary>
public sealed class ChallengeCatalogue
{
    /// <summary>Kind indexes of the game's own kinds.</summary>
    public const int Airtime = 0, CustomEffect = 1, Flip = 2, Coins = 3, CrashUpsideDown = 4, Distance = 5, Damage = 6, Runs = 7, DifferentCars = 8;

    /// <summary>The text shown once a challenge is met.</summary>
    public const string Complete = "COMPLETE";

    /// <summary>Stands for the target in a title, in the unit shown.</summary>
    public const string TargetMark = "{target}";

    /// <summary>The game's nine kinds; the draw picks kinds 1 … 8 (air time is only shown and checked when a profile holds it).</summary>
    public static readonly ChallengeCatalogue Standard = new(new ChallengeKind[]
    {
        new("Get 10 seconds of air", 1000, RunStat.Airtime, ChallengeProgress.Seconds, Drawn: false),
        new("Activate a DB Custom random effect", 1, RunStat.CustomEffects),
        new("Do a flip", 1, RunStat.Flips),
        new("Collect 10 coins on track", 10, RunStat.TrackCoins),
        new("Crash upside down", 1, RunStat.UpsideDownCrashes),
        new("Travel " + TargetMark, 2000, RunStat.Distance, ChallengeProgress.Distance),
        new("Take 500 points of damage", 500, RunStat.Damage),
        new("Complete 5 runs", 5, RunStat.RunsEnded),
        new("Drive in 3 different cars", 3, RunStat.VehiclesDriven),
    });

    private readonly ChallengeKind[] _kinds;
    private readonly int[] _drawn;

    /// <summary>A catalogue of <paramref name="kinds"/>, indexed in their order; the draw needs three it may pick.</summary>
    public ChallengeCatalogue(IEnumerable<ChallengeKind> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        _kinds = kinds.ToArray();
        for (int i = 0; i < _kinds.Length; i++)
        {
            var k = _kinds[i] ?? throw new ArgumentException($"Challenge kind {i} is missing.", nameof(kinds));
            if (string.IsNullOrWhiteSpace(k.Title)) throw new ArgumentException($"Challenge kind {i} has no title.", nameof(kinds));
            if (k.Maximum < 1) throw new ArgumentException($"Challenge kind {i} (\"{k.Title}\") is met at {k.Maximum}; it must be at least 1.", nameof(kinds));
            if ((uint)k.Counter >= RunStats.Count) throw new ArgumentException($"Challenge kind {i} (\"{k.Title}\") reads no known counter ({k.Counter}).", nameof(kinds));
        }
        _drawn = Enumerable.Range(0, _kinds.Length).Where(i => _kinds[i].Drawn).ToArray();
        if (_drawn.Length < 3) throw new ArgumentException($"The daily draw picks three different kinds; only {_drawn.Length} may be drawn.", nameof(kinds));
    }

    /// <summary>This catalogue with <paramref name="extra"/> added as the next kind index.</summary>
    public ChallengeCatalogue With(ChallengeKind extra) => new(_kinds.Append(extra));

    /// <summary>Number of kinds.</summary>
    public int Count => _kinds.Length;

    /// <summary>The kinds the daily draw picks from, by index in catalogue order.</summary>
    public IReadOnlyList<int> DrawnKinds => _drawn;

    /// <summary>True for a kind index the catalogue knows.</summary>
    public bool IsKind(int kind) => (uint)kind < (uint)_kinds.Length;

    /// <summary>Kind <paramref name="kind"/>; throws for an index the catalogue does not know.</summary>
    public ChallengeKind this[int kind] => _kinds[Check(kind)];

    /// <summary>The title of <paramref name="kind"/>, a distance in miles when <paramref name="inMiles"/> ("Travel 12.43mi").</summary>
    public string Title(int kind, bool inMiles = false)
    {
        var k = this[kind];
        return k.Title.Contains(TargetMark, StringComparison.Ordinal) ? k.Title.Replace(TargetMark, Target(k, inMiles), StringComparison.Ordinal) : k.Title;
    }

    /// <summary>The counter value at which <paramref name="kind"/> is met; also its slider's maximum.</summary>
    public int Maximum(int kind) => this[kind].Maximum;

    /// <summary>The target of <paramref name="k"/> as shown: "20.00km" (or the same road in miles, "12.43mi"), "10s", or the count.</summary>
    public static string Target(ChallengeKind k, bool inMiles) => k.Progress switch
    {
        ChallengeProgress.Distance => DistanceTarget(k.Maximum, inMiles),
        ChallengeProgress.Seconds => (k.Maximum / 100).ToString(CultureInfo.InvariantCulture) + "s",
        _ => k.Maximum.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>A distance target of <paramref name="hundredthsKm"/> as shown: "20.00km", or in miles "12.43mi".</summary>
    public static string DistanceTarget(int hundredthsKm, bool inMiles) => inMiles
        ? (Leaderboard.ToMiles(hundredthsKm) / 100m).ToString("0.00", CultureInfo.InvariantCulture) + "mi"
        : (hundredthsKm / 100m).ToString("0.00", CultureInfo.InvariantCulture) + "km";

    private int Check(int kind)
    {
        if (!IsKind(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, $"A challenge kind is 0 to {Count - 1}.");
        return kind;
    }
}
