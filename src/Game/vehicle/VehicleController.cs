#nullable enable
using System.Numerics;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.Vehicle;

/// <summary>
/// The roster of the catalogue's vehicles: spawns the selected one at start and on restarts, a fresh
/// one where the wreck stood on a continue, and wires it into the camera, the run statistics
/// and the damage display. Sits on the "Controller" object next to <see cref="SaveLoad"/> and
/// <see cref="RaceStats"/>.
/// </summary>
public sealed partial class VehicleController : Component
{
    /// <summary>The vehicles there are, by index: each one's template, damage icon and icon layout come from its row. Set when the scene is composed.</summary>
    // Given when the scene is composed (BindVehicles); the standard catalogue until then.
    [Required] private VehicleTable vehicles = VehicleTable.Standard;

    /// <summary>The vehicles the roster spawns, by index.</summary>
    public VehicleTable Vehicles => vehicles;

    /// <summary>Gives this the vehicle catalogue the scene is built with.</summary>
    public void BindVehicles(VehicleTable catalogue) => vehicles = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
    public GameObject? selectedVehicle;
    public GameObject? vehicleBody;
    [Required] public Image? vehicleDamageIcon;
    [Required] public RectTransform? vehicleDamageIconRT;
    public DeLoreanRandomEffects? deloreanRand;
    // Given when the scene is composed (Bind): the camera that follows the body, the run statistics
    // told which vehicle is in play, the profile that says which one is selected, and the day-night
    // cycle whose hills scroll with the body and whose night darkens it.
    [Required] private FollowCamera? vcam;
    [Required] private RaceStats? raceStats;
    [Required] private SaveLoad? saveLoad;
    [Required] private World.DayNightCycle? cycle;

    /// <summary>Gives the roster its camera, run statistics, profile and day-night cycle.</summary>
    public void Bind(FollowCamera camera, RaceStats stats, SaveLoad profile, World.DayNightCycle dayNight)
    {
        vcam = camera;
        raceStats = stats;
        saveLoad = profile;
        cycle = dayNight;
    }

    /// <summary>The profile that says which vehicle is selected.</summary>
    public SaveLoad? Profile => saveLoad;

    /// <summary>Where the templates' roots stand when spawned (their own position).</summary>
    public Vector3 spawnPosition = VehicleTemplates.SpawnPosition;

    // The spawn point is a place on the road: it moves with the world.
    protected override void OnWorldShifted(WorldShift shift) => spawnPosition = shift.Move(spawnPosition);

    /// <summary>Name of the follow virtual camera's object.</summary>
    public const string FollowCameraName = "CM vcam1";
    /// <summary>Above this speed (mph, rounded) the random effect may fire.</summary>
    public const float RandomEffectMph = 87f;
    /// <summary>How far above the wreck's body a continued vehicle appears.</summary>
    public const float ContinueLift = 0.63f + 0.5f;

    protected override void Start()
    {
        if (vcam == null) Log.Log("VehicleController: no follow camera given; the view will not follow the vehicle");
        AddVehicle();
    }

    protected override void Update()
    {
        if (deloreanRand == null || deloreanRand.IsDestroyed || deloreanRand.effectHasTriggered) return;
        if (!vehicles[SelectedIndex].HasRandomEffects || raceStats == null) return;
        if (MathF.Round(raceStats.velocityToMiles) > RandomEffectMph) deloreanRand.TriggerRandomEffect();
    }

    /// <summary>The vehicle index chosen in the profile (0 when the profile holds one the catalogue lacks).</summary>
    public int SelectedIndex
    {
        get
        {
            int index = saveLoad != null ? saveLoad.selectedVehicle : 0;
            return vehicles.Contains(index) ? index : 0;
        }
    }

    /// <summary>The template of vehicle <paramref name="index"/>, made from its catalogue row; null for an index the catalogue lacks.</summary>
    public Template? TemplateFor(int index) => vehicles.Contains(index) ? VehicleTemplates.Get(vehicles[index]) : null;

    /// <summary>
    /// Takes the current vehicle out (out of the physics at once, so it cannot touch the new one, and
    /// destroyed at the end of the frame) and adds the selected vehicle in its place.
    /// </summary>
    public void ReplaceVehicle()
    {
        var old = selectedVehicle;
        if (old != null && !old.IsDestroyed)
        {
            old.SetActive(false);
            Destroy(old);
        }
        AddVehicle();
    }

    /// <summary>Creates the selected vehicle at the templates' own position and wires it in; <see cref="ReplaceVehicle"/> when one is already there.</summary>
    public void AddVehicle()
    {
        if (saveLoad != null && !vehicles.Contains(saveLoad.selectedVehicle))
            Log.Log($"VehicleController: selected vehicle {saveLoad.selectedVehicle} is not in the roster; spawning vehicle 0");
        int index = SelectedIndex;
        var template = TemplateFor(index);
        if (template == null)
        {
            Log.Error($"VehicleController: no template for vehicle {index}; nothing spawned");
            return;
        }
        var spawned = Instantiate(template, spawnPosition);
        selectedVehicle = spawned;
        Wire(index, spawned);
        // A vehicle at the start of a new run is framed at once: a camera gliding back from where
        // the last run ended would have the ground streamed (and culled) around the wrong place.
        vcam?.SnapNextFrame();
    }

    /// <summary>Replaces the wreck with a fresh, upright vehicle standing <see cref="ContinueLift"/> units above where its body was.</summary>
    public void ContinueVehicle()
    {
        if (selectedVehicle == null || selectedVehicle.IsDestroyed || vehicleBody == null)
        {
            Log.Error("VehicleController: ContinueVehicle without a live vehicle; spawning a new one at the start");
            AddVehicle();
            return;
        }
        // The body's place relative to its root; the root itself stands where the template put it.
        var relative = vehicleBody.Transform.LocalPosition;
        var rootPosition = selectedVehicle.Transform.Position;
        // Out of the physics at once, so the wreck cannot shove the new vehicle before it is gone.
        selectedVehicle.SetActive(false);
        Destroy(selectedVehicle);
        int index = SelectedIndex;
        var template = TemplateFor(index);
        if (template == null)
        {
            Log.Error($"VehicleController: no template for vehicle {index}; nothing spawned");
            selectedVehicle = null;
            vehicleBody = null;
            return;
        }
        var at = rootPosition + new Vector3(relative.X, relative.Y + ContinueLift, relative.Z);
        var spawned = Instantiate(template, at, 0f);
        selectedVehicle = spawned;
        Wire(index, spawned);
    }

    /// <summary>Shows the selected vehicle's outline in the damage display, placed and sized as its catalogue row says.</summary>
    public void SetVehicleIcon()
    {
        var row = vehicles[SelectedIndex];
        if (vehicleDamageIcon != null) vehicleDamageIcon.Sprite = VehicleArt.DamageIcon(row);
        var rt = vehicleDamageIconRT ?? vehicleDamageIcon?.RectTransform;
        if (rt == null) return;
        rt.AnchoredPosition = row.DamageIconPosition;
        rt.SizeDelta = row.DamageIconSize;
    }

    private void Wire(int index, GameObject vehicle)
    {
        deloreanRand = vehicles[index].HasRandomEffects ? vehicle.GetComponent<DeLoreanRandomEffects>() : null;
        SetVehicleIcon();
        // The body is the part the drive controls were fitted with.
        vehicleBody = vehicle.GetComponent<CarControls>()?.body;
        if (vehicleBody == null)
        {
            Log.Error($"VehicleController: vehicle '{vehicle.Name}' has no body; camera and run statistics keep the old one");
            return;
        }
        if (vcam != null) vcam.Follow = vehicleBody.Transform;
        raceStats?.Follow(vehicle, vehicleBody);
        WireBackdrop(vehicle);
    }

    // The far and near hills scroll with the body, and the night darkens the car as it does the ground.
    private void WireBackdrop(GameObject vehicle)
    {
        if (cycle == null)
        {
            Log.Log("VehicleController: no backdrop given; the backgrounds do not follow the vehicle");
            return;
        }
        foreach (var scroll in cycle.GameObject.GetComponentsInChildren<World.ParallaxScroll>(includeInactive: true)) scroll.vehicle = vehicleBody;
        var tint = vehicle.GetComponent<World.MaterialTint>() ?? vehicle.AddComponent<World.MaterialTint>();
        tint.material = cycle.vehicleMat;
    }
}
