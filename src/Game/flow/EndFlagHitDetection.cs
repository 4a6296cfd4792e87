using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Game.World;

namespace Crestline.Game.Flow;

/// <summary>
/// The finish flag of a level. The first time any part of the vehicle (body, front, rear or a
/// wheel) touches one of the flag's colliders it tells the level campaign; it fires once per
/// level instance, whatever the campaign makes of it.
/// </summary>
public sealed class EndFlagHitDetection : Component, IWorldPart
{
    // The campaign the flag ends the level of, from the scene when the level is made.
    [Required] private LevelController levelController;

    /// <summary>True once the flag has fired.</summary>
    public bool endFlagReached;

    void IWorldPart.Link(WorldLinks links) => levelController = links.Levels;

    protected override void Awake()
    {
        if (levelController == null) Log.Error($"{this}: no LevelController given; the flag ends nothing");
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
