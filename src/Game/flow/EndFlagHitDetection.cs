using Crestline.Engine;
using Crestline.Game.World;

namespace Crestline.Game.Flow;

/// <summary>
/// The finish flag of a level. The first time any part of the vehicle (body, front, rear or a
/// wheel) touches one of the flag's colliders it tells the level campaign; it fires once per
/// level instance, whatever the campaign makes of it.
/// </summary>
public sealed class EndFlagHitDetection : Component
{
    /// <summary>The campaign on "Controller", found when the flag is created.</summary>
    public LevelController levelController;

    /// <summary>True once the flag has fired.</summary>
    public bool endFlagReached;

    protected override void Awake()
    {
        levelController = Scene.Find(WorldLookup.ControllerName)?.GetComponent<LevelController>();
        if (levelController == null) Log.Error($"{this}: no LevelController on \"{WorldLookup.ControllerName}\"; the flag ends nothing");
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => Touch(collision.GameObject);

    private void Touch(GameObject other)
    {
        if (endFlagReached || !Vehicle.VehiclePartNames.IsVehiclePart(other.Name)) return;
        endFlagReached = true;
        levelController?.EndFlagReached();
    }
}
