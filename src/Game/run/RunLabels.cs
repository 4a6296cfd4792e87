#nullable enable
using System.Globalization;

namespace Crestline.Game.Run;

/// <summary>The texts of the in-run display and the rounding the run statistics use.</summary>
public static class RunLabels
{
    /// <summary>From this endless level on the label reads "LEVEL - MAX".</summary>
    public const int MaxLevel = 50;

    /// <summary>
    /// "KM - 12.34" or "MI - 12.34" for a distance in hundredths: the number divided by 100 in exact
    /// decimal arithmetic, at least two digits before the point, exactly two after it; a negative
    /// distance gets a minus sign ("KM - -00.05").
    /// </summary>
    public static string Distance(int hundredths, bool miles) => (miles ? MileTexts : KmTexts)[hundredths];

    /// <summary>A distance in hundredths as the leaderboard writes it: 5 reads "00.05", 1234 reads "12.34".</summary>
    public static string Hundredths(int hundredths) => HundredthsTexts[hundredths];

    /// <summary>A whole number as plain text ("57"): ranks and the like.</summary>
    public static string Whole(int value) => WholeTexts[value];

    /// <summary>A wear percentage: 57 reads "57%".</summary>
    public static string Percent(int value) => PercentTexts[value];

    /// <summary>Makes the distance texts of the first 200 km (and the other tables) ahead of time; for a worker thread at start-up.</summary>
    public static void WarmUp()
    {
        // Once a process: every scene asks, the first one fills the tables.
        if (Interlocked.Exchange(ref _warmed, 1) == 1) return;
        SpeedTexts.Fill();
        LevelTexts.Fill();
        KmTexts.Fill();
        MileTexts.Fill();
        HundredthsTexts.Fill();
        WholeTexts.Fill();
        PercentTexts.Fill();
    }

    private static int _warmed;

    // Distances up to 200 km (or miles) are kept: a run rarely goes further, and each text is made once.
    private const int KeptHundredths = 20_000;
    private static readonly TextTable KmTexts = new(KeptHundredths, h => "KM - " + FormatHundredths(h));
    private static readonly TextTable MileTexts = new(KeptHundredths, h => "MI - " + FormatHundredths(h));
    private static readonly TextTable HundredthsTexts = new(KeptHundredths, FormatHundredths);
    private static readonly TextTable WholeTexts = new(1000, v => v.ToString(CultureInfo.InvariantCulture));
    private static readonly TextTable PercentTexts = new(1000, v => v.ToString(CultureInfo.InvariantCulture) + "%");

    private static string FormatHundredths(int hundredths) => (hundredths / 100m).ToString("00.00", CultureInfo.InvariantCulture);

    // The speed and level texts repeat all run long: each is made once and kept, so a car at
    // speed does not make garbage every frame.
    private static readonly TextTable SpeedTexts = new(1000, v => v.ToString("000", CultureInfo.InvariantCulture));
    private static readonly TextTable LevelTexts = new(MaxLevel, v => "LEVEL - " + v.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>"LEVEL - 07", or "LEVEL - MAX" from level 50 on.</summary>
    public static string Level(int level)
    {
        if (level >= MaxLevel) return "LEVEL - MAX";
        return LevelTexts[level];
    }

    /// <summary>A whole speed with at least three digits: 8 reads "008".</summary>
    public static string Speed(int wholeSpeed)
    {
        return SpeedTexts[wholeSpeed];
    }

    /// <summary>A time in hundredths of a second as a stopwatch shows it: 4231 reads "0:42.31", 6000 "1:00.00"; 0 or less reads "--".</summary>
    public static string Time(int hundredths)
    {
        if (hundredths <= 0) return "--";
        int minutes = hundredths / 6000, rest = hundredths % 6000;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (rest / 100).ToString("00", CultureInfo.InvariantCulture)
            + "." + (rest % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>To the nearest integer, halves to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>As <see cref="Round(float)"/>, for a figure kept in double precision.</summary>
    public static int Round(double value) => (int)Math.Round(value, MidpointRounding.ToEven);
}
