using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Run;

/// <summary>
/// Turns the moving vehicle into the numbers of the run: the distance (hundredths of a km and of
/// a mile, measured into the <see cref="Run.RunSession"/>), the speed (km/h and mph) and, in the
/// endless mode, a level that rises every mile. Writes the distance, speed and level labels each
/// frame. <see cref="velocityToKm"/> is the speed signal the rest of the game reads. Sits on the manager object "Controller"; the vehicle roster
/// sets <see cref="vehicle"/> and <see cref="vehicleRigidbody"/> at each spawn.
/// </summary>
public sealed partial class RaceStats : Component
{
    public Label distanceText;
    public int level;
    public Label levelText;
    public Label speedText;
    public Rigidbody2D vehicleRigidbody;
    public float velocityToKm;
    public float velocityToMiles;
    public GameObject vehicle;
    public GameObject garageButton;
    public GameObject modeButton;
    public GameObject levelSelectButton;
    public int lastLevel = 1;
    public Template coinPrefab;
}
