using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Profile;

/// <summary>
/// Turns the moving vehicle into the numbers of the run: distance (hundredths of a km and of a
/// mile), speed (km/h and mph) and, in the endless mode, a level that rises every mile. Writes
/// the distance, speed and level labels each frame. <see cref="velocityToKm"/> is the speed
/// signal the rest of the game reads. Sits on the manager object "Controller"; the vehicle roster
/// sets <see cref="vehicle"/> and <see cref="vehicleRigidbody"/> at each spawn.
/// </summary>
public sealed partial class RaceStats : Component
{
    public Label distanceText;
    public int distance;
    public int distanceMiles;
    public int level;
    public Label levelText;
    public Label speedText;
    public Rigidbody2D vehicleRigidbody;
    public float velocityToKm;
    public float velocityToMiles;
    public GameObject vehicle;
    public VehicleController vehicleController;
    public int sessionPlays;
    public GameObject garageButton;
    public GameObject modeButton;
    public GameObject levelSelectButton;
    public SaveLoad saveLoad;
    /// <summary>The sibling daily challenges, which count each level coin; found at start.</summary>
    public Services.DailyChallengeTracker dailyChallengeTracker;
    public int lastLevel = 1;
    public Template coinPrefab;
}
