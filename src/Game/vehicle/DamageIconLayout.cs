using System.Numerics;
using Crestline.Game.Profile;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Where the damage display draws each vehicle's outline: the icon's anchored position and its
/// rectangle size, in the display's UI units, by vehicle index.
/// </summary>
public static class DamageIconLayout
{
    private static readonly Vector2[] Positions =
    {
        new(81.59998f, -33f),
        new(70.9f, -77.9f),
        new(127.2f, -33f),
        new(81.59998f, -33f),
        new(81.59998f, -33f),
        new(81.59998f, -37.5f),
        new(81.59998f, -37.5f),
        new(81.59998f, -37.5f),
        new(81.59998f, -37.5f),
        new(81.59998f, -37.5f),
    };

    private static readonly Vector2[] Sizes =
    {
        new(625.2f, 216.98f),
        new(625.2f, 132.4f),
        new(500.72f, 216.98f),
        new(625.2f, 215.84f),
        new(625.2f, 216.74f),
        new(625.2f, 191.24f),
        new(625.2f, 187.9f),
        new(625.2f, 202.27f),
        new(625.2f, 194.91f),
        new(625.2f, 209.62f),
    };

    /// <summary>Number of vehicles in the roster, one layout each.</summary>
    public const int Count = ProfileKeys.VehicleCount;

    /// <summary>The icon's anchored position for vehicle <paramref name="index"/> (0 … 9).</summary>
    public static Vector2 Position(int index) => Positions[Check(index)];

    /// <summary>The icon's rectangle size for vehicle <paramref name="index"/> (0 … 9).</summary>
    public static Vector2 Size(int index) => Sizes[Check(index)];

    private static int Check(int index)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"Vehicle index must be 0 to {Count - 1}, not {index}.");
        return index;
    }
}
