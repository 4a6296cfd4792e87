using Crestline.Engine;
using Crestline.Game.Profile;

namespace Crestline.Game.Vehicle;

/// <summary>
/// The roster of the ten vehicles: spawns the selected one at start and on restarts, a fresh
/// one where the wreck stood on a continue, and wires it into the camera, the run statistics
/// and the damage display.
/// </summary>
public sealed partial class VehicleController : Component
{
    public Template subaruPrefab, f1Prefab, miniPrefab, toyotaPrefab, lanciaPrefab, deloreanPrefab, v8InterceptorPrefab, mitsubishiPrefab, porschePrefab, fordPrefab;
    public GameObject selectedVehicle;
    public GameObject vehicleBody;
    public RaceStats raceStats;
    public Image vehicleDamageIcon;
    public RectTransform vehicleDamageIconRT;
    public Sprite subaruDamageIcon, f1DamageIcon, miniDamageIcon, toyotaDamageIcon, lanciaDamageIcon, deloreanDamageIcon, v8InterceptorDamageIcon, mitsubishiDamageIcon, porscheDamageIcon, fordDamageIcon;
    public DeLoreanRandomEffects deloreanRand;
    public SaveLoad saveLoad;
    /// <summary>The follow virtual camera, found by its object name.</summary>
    public FollowCamera vcam;

    public void AddVehicle() { }
    public void ContinueVehicle() { }
    public void SetVehicleDriven() { }
    public void SetVehicleIcon() { }
}
