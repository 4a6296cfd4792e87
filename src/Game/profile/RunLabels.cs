using System.Globalization;

namespace Crestline.Game.Profile;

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
    public static string Distance(int hundredths, bool miles)
        => (miles ? "MI - " : "KM - ") + (hundredths / 100m).ToString("00.00", CultureInfo.InvariantCulture);

    // The speed and level texts repeat all run long: each is made once and kept, so a car at
    // speed does not make garbage every frame.
    private static readonly string[] SpeedTexts = new string[1000];
    private static readonly string[] LevelTexts = new string[MaxLevel];

    /// <summary>"LEVEL - 07", or "LEVEL - MAX" from level 50 on.</summary>
    public static string Level(int level)
    {
        if (level >= MaxLevel) return "LEVEL - MAX";
        if (level < 0) return "LEVEL - " + level.ToString("00", CultureInfo.InvariantCulture);
        return LevelTexts[level] ??= "LEVEL - " + level.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A whole speed with at least three digits: 8 reads "008".</summary>
    public static string Speed(int wholeSpeed)
    {
        if ((uint)wholeSpeed >= SpeedTexts.Length) return wholeSpeed.ToString("000", CultureInfo.InvariantCulture);
        return SpeedTexts[wholeSpeed] ??= wholeSpeed.ToString("000", CultureInfo.InvariantCulture);
    }

    /// <summary>To the nearest integer, halves to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
