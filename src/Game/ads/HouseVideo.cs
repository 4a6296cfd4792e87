namespace Crestline.Game.Ads;

/// <summary>
/// One video of the house-ad network: an animated card about one of the game's own features.
/// The screen that plays it draws the card by <see cref="Id"/>.
/// </summary>
public sealed record HouseVideo(string Id, string Title)
{
    /// <summary>The endless road: hills rolling by under a car, the distance counting up.</summary>
    public static readonly HouseVideo EndlessHills = new("endless-hills", "Endless hills");
    /// <summary>The garage: the cars to collect, one after another.</summary>
    public static readonly HouseVideo Garage = new("garage", "Ten cars to collect");
    /// <summary>Daily challenges: three goals ticked off, parts paid.</summary>
    public static readonly HouseVideo DailyChallenges = new("daily-challenges", "Daily challenges");

    /// <summary>Every video the network serves, the order it draws from.</summary>
    public static readonly IReadOnlyList<HouseVideo> All = new[] { EndlessHills, Garage, DailyChallenges };
}
