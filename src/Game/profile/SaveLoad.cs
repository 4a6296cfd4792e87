#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;


namespace Crestline.Game.Profile;

/// <summary>
/// The one owner of the player's profile: consent answers, name, coins, owned and selected
/// vehicles, personal best, units, level reached, game mode, the daily level skip and the
/// last version played. Loads every key when the manager object is created (its creation step,
/// so every other component reads a loaded profile in its start step); every setter writes
/// through to the preference store at once. Sits on the manager object "Controller".
/// Key names: <see cref="ProfileKeys"/>. Start-up is in SaveLoad.Startup.cs, the setters in
/// SaveLoad.Setters.cs.
/// </summary>
public sealed partial class SaveLoad : Component
{
    public bool acceptedPrivacy;
    // Until the player has answered the form, the most private answers hold: no personalised
    // ads, restricted data processing, and requests tagged as for someone under the age of consent.
    /// <summary>Personalised ads allowed.</summary>
    public bool privacy1 = MostPrivate1;
    /// <summary>Unrestricted data processing allowed.</summary>
    public bool privacy2 = MostPrivate2;
    /// <summary>Ad requests are tagged as for a user under the age of consent.</summary>
    public bool privacy3 = MostPrivate3;

    /// <summary>The most private answer of each consent question: what holds before (or without) an answer.</summary>
    public const bool MostPrivate1 = false, MostPrivate2 = false, MostPrivate3 = true;
    public GameObject? privacyOverlay;
    /// <summary>The sibling ad controller, found when the profile loads.</summary>
    // Given when the scene is composed (Bind): the profile's consent sets up the rewarded videos.
    [Required] private Crestline.Game.Ads.AdController? adController;

    /// <summary>Gives the profile the rewarded videos it sets up once the player's consent is known.</summary>
    public void Bind(Crestline.Game.Ads.AdController ads) => adController = ads;

    /// <summary>The rewarded videos this profile sets up.</summary>
    public Crestline.Game.Ads.AdController? Ads => adController;
    public bool nameSet;
    public string? username;
    public int coins;
    /// <summary>The vehicles there are; the profile keeps one ownership key per row. Set when the scene is composed.</summary>
    // Given when the scene is composed (BindVehicles); the standard catalogue until then.
    [Required] private Content.Vehicles.VehicleTable vehicles = Content.Vehicles.VehicleTable.Standard;

    /// <summary>The vehicles the profile keeps an owned flag for, by index.</summary>
    public Content.Vehicles.VehicleTable Vehicles => vehicles;

    /// <summary>Gives this the vehicle catalogue the scene is built with.</summary>
    public void BindVehicles(Content.Vehicles.VehicleTable catalogue) => vehicles = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
    public int selectedVehicle;
    public int personalBest;
    public bool unitsInMiles;
    public Slider? unitsSlider;
    public Template? privacyPrefab;
    public Template? tutorialOverlayPrefab;
    public bool hasSeenNewHighlights = true;
    public List<GameObject> newHighlights = new();
    public int levelReached = 1;
    // Best finishing time of each level in hundredths of a second, index 1 … 50; 0 while not finished.
    private readonly int[] _levelBest = new int[LevelCount + 1];
    public bool modeIsEndless;
    public bool rewardedLevelSkipUsedToday;
    public string lastVersionPlayed = "1.0.0";
    public DateTime lastRefreshDate = DateTime.MinValue;

    // Ownership by vehicle index, read from the store when the profile loads; the free vehicle is always owned.
    private bool[] _owned = { true };
}
