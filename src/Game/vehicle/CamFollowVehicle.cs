using System.Numerics;
using Crestline.Engine.Scenes;

namespace Crestline.Game.Vehicle;

/// <summary>Keeps its object at a fixed horizontal offset from the vehicle.</summary>
public sealed class CamFollowVehicle : Component
{
    public GameObject vehicle;
    public float startXPos;

    protected override void Start() => startXPos = Transform.Position.X;

    protected override void Update()
    {
        if (vehicle == null || vehicle.IsDestroyed) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(vehicle.Transform.Position.X + startXPos, p.Y, p.Z);
    }
}
