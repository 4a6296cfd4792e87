namespace Crestline.Game.Services;

/// <summary>
/// The nine kinds of daily challenge, by kind index 0 … 8: the title the panel shows and the
/// slider maximum, which is also the count at which the challenge is met. The daily draw only
/// picks kinds 1 … 8; kind 0 (air time) is still shown and checked when a profile holds it.
/// </summary>
public static class ChallengeCatalogue
{
    /// <summary>Number of kinds (0 … 8).</summary>
    public const int Count = 9;

    /// <summary>Kind indexes.</summary>
    public const int Airtime = 0, CustomEffect = 1, Flip = 2, Coins = 3, CrashUpsideDown = 4, Distance = 5, Damage = 6, Runs = 7, DifferentCars = 8;

    /// <summary>The text shown once a challenge is met.</summary>
    public const string Complete = "COMPLETE";

    private static readonly string[] Titles =
    {
        "Get 10 seconds of air",
        "Activate a DB Custom random effect",
        "Do a flip",
        "Collect 10 coins on track",
        "Crash upside down",
        "Travel 20.00km",
        "Take 500 points of damage",
        "Complete 5 runs",
        "Drive in 3 different cars",
    };

    // In the units of each kind's counter: hundredths of a second, hundredths of a km, points, counts.
    private static readonly int[] Maxima = { 1000, 1, 1, 10, 1, 2000, 500, 5, 3 };

    /// <summary>True for a kind index the catalogue knows (0 … 8).</summary>
    public static bool IsKind(int kind) => (uint)kind < Count;

    /// <summary>The title of <paramref name="kind"/> ("Do a flip"); the distance challenge's in the unit shown.</summary>
    public static string Title(int kind) => Title(kind, inMiles: false);

    /// <summary>The title of <paramref name="kind"/> with distances in miles when <paramref name="inMiles"/>.</summary>
    public static string Title(int kind, bool inMiles)
        => inMiles && Check(kind) == Distance ? "Travel " + DistanceTarget(inMiles: true) : Titles[Check(kind)];

    /// <summary>The distance challenge's target as shown: "20.00km", or the same road in miles, "12.43mi".</summary>
    public static string DistanceTarget(bool inMiles) => inMiles ? MilesTarget : "20.00km";

    private static readonly string MilesTarget =
        (Leaderboard.ToMiles(2000) / 100m).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "mi";

    /// <summary>The counter value at which <paramref name="kind"/> is met; also its slider's maximum.</summary>
    public static int Maximum(int kind) => Maxima[Check(kind)];

    private static int Check(int kind)
    {
        if (!IsKind(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, $"A challenge kind is 0 to {Count - 1}.");
        return kind;
    }
}
