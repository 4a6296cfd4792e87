#nullable enable
namespace Crestline.Game.Profile;

/// <summary>
/// The names under which the profile keeps its values in the preference store (profile.json).
/// Booleans are stored as 0 or 1. The daily challenges keep their own keys besides these and share
/// <see cref="LastRefreshDate"/>.
/// </summary>
public static class ProfileKeys
{
    public const string AcceptedPrivacy = "acceptedPrivacy";
    public const string Privacy1 = "privacy1";
    public const string Privacy2 = "privacy2";
    public const string Privacy3 = "privacy3";
    public const string Username = "username";
    public const string Coins = "coins";
    public const string SelectedVehicle = "selectedVehicle";
    public const string HasSeenNewHighlights = "hasSeenNewHighlights";
    public const string LastVersionPlayed = "lastVersionPlayed";
    public const string ModeIsEndless = "modeIsEndless";
    public const string PersonalBest = "personalBest";
    public const string UnitsInMiles = "unitsInMiles";
    public const string LevelReached = "levelReached";
    public const string LastRefreshDate = "lastRefreshDate";
    public const string RewardedLevelSkipUsedToday = "rewardedLevelSkipUsedToday";
    /// <summary>Stars the player gave in the rating dialog (1 … 5); missing or 0 while they have not rated.</summary>
    public const string StoreRating = "storeRating";

    // The vehicle keys are spelled here only; the catalogue decides how many there are. Stored
    // profiles rely on these spellings: ownership counts from 1, the day's driven flags from 0.
    private static readonly string[] BoughtKeys = Enumerable.Range(0, 16).Select(BoughtSpelling).ToArray();
    private static readonly string[] DrivenKeys = Enumerable.Range(0, 16).Select(DrivenSpelling).ToArray();

    /// <summary>The best finishing time of challenge <paramref name="level"/> (1 … 50), in hundredths of a second: "level1Best" for level 1.</summary>
    public static string LevelBest(int level) => Key(BestKeys, level - 1, BestSpelling);

    /// <summary>The ownership key of vehicle index <paramref name="vehicleIndex"/>: "vehicle1Bought" for index 0, "vehicle10Bought" for index 9.</summary>
    public static string VehicleBought(int vehicleIndex) => Key(BoughtKeys, vehicleIndex, BoughtSpelling);

    /// <summary>The daily "driven today" key of vehicle index <paramref name="vehicleIndex"/>: "vehicle0Driven" for index 0.</summary>
    public static string VehicleDriven(int vehicleIndex) => Key(DrivenKeys, vehicleIndex, DrivenSpelling);

    private static readonly string[] BestKeys = Enumerable.Range(0, 50).Select(BestSpelling).ToArray();

    private static string BestSpelling(int index) => $"level{index + 1}Best";
    private static string BoughtSpelling(int index) => $"vehicle{index + 1}Bought";
    private static string DrivenSpelling(int index) => $"vehicle{index}Driven";

    private static string Key(string[] made, int index, Func<int, string> spell)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < made.Length ? made[index] : spell(index);
    }
}
