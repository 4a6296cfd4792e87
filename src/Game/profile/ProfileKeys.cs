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

    /// <summary>Number of vehicles in the roster, and so of ownership keys.</summary>
    public const int VehicleCount = 10;

    private static readonly string[] VehicleBoughtKeys = Enumerable.Range(1, VehicleCount).Select(n => $"vehicle{n}Bought").ToArray();

    /// <summary>The ownership key of vehicle index 0 … 9: "vehicle1Bought" … "vehicle10Bought".</summary>
    public static string VehicleBought(int vehicleIndex)
    {
        if ((uint)vehicleIndex >= VehicleCount)
            throw new ArgumentOutOfRangeException(nameof(vehicleIndex), vehicleIndex, $"A vehicle index is 0 to {VehicleCount - 1}.");
        return VehicleBoughtKeys[vehicleIndex];
    }
}
