namespace Crestline.Game.Vehicle;

/// <summary>Names of the vehicle's collider parts, which zones and pickups recognise.</summary>
public static class VehiclePartNames
{
    public static bool IsVehiclePart(string name) =>
        name is "Body" or "Rear" or "Front" or "RearWheel" or "FrontWheel";
}
