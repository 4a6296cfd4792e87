#nullable enable
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;


namespace Crestline.Game.World;

/// <summary>
/// A coin placed along the endless ground. When anything starts touching its trigger, the coin
/// chimes (when it was the car) and goes back to the terrain's placement pool (marked free and hidden) to be placed again further
/// on. Does nothing when the coin is not under the terrain streamer, or its placement manager or pool is missing.
/// </summary>
public sealed class CoinPickup : Component, IWorldPart
{
    // The board that plays the chime, from the scene when the coin is made.
    [Required] private SoundBoard? _sounds;

    void IWorldPart.Link(WorldLinks links) => _sounds = links.Sounds;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The car picking it up chimes; the coin itself is gone at once, so the board plays it.
        if (Vehicle.VehiclePartNames.IsVehiclePart(other.GameObject.Name)) _sounds?.PlayCoin();
        ReturnToPool();
    }

    // Placed coins belong to the endless ground's placement pool, which reuses them further on. They are made
    // under the ground's object, so the ground is found among their parents rather than by a walk of the scene.
    private void ReturnToPool() => GameObject.GetComponentInParent<Hillweave.TerrainDisplayer>()?.PrefabManager?.Pool?.Remove(GameObject);
}
