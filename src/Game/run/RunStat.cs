#nullable enable
namespace Crestline.Game.Run;

/// <summary>
/// What a run counts for the daily challenges, each in its own unit. The order is the order of the
/// day's stored counters.
/// </summary>
public enum RunStat
{
    /// <summary>Time with both wheels and the roof off the ground, in hundredths of a second.</summary>
    Airtime,
    /// <summary>Random effects set off by the vehicle that has them.</summary>
    CustomEffects,
    /// <summary>Flips: upside down and back upright.</summary>
    Flips,
    /// <summary>Coins picked up on the road (the endless mode's level coins and the levels' coins).</summary>
    TrackCoins,
    /// <summary>Runs that ended with the vehicle on its roof.</summary>
    UpsideDownCrashes,
    /// <summary>Road driven, in hundredths of a kilometre.</summary>
    Distance,
    /// <summary>Damage points (front plus rear) at the end of a run.</summary>
    Damage,
    /// <summary>Endless runs ended.</summary>
    RunsEnded,
    /// <summary>Different vehicles that ended a run; the day counts them from the vehicles, never by adding.</summary>
    VehiclesDriven,
}

/// <summary>The number of <see cref="RunStat"/> values and which of them are added up.</summary>
public static class RunStats
{
    /// <summary>How many statistics there are.</summary>
    public const int Count = (int)RunStat.VehiclesDriven + 1;

    /// <summary>True for a statistic that is a sum of what runs add (all but <see cref="RunStat.VehiclesDriven"/>).</summary>
    public static bool IsSum(RunStat stat) => stat != RunStat.VehiclesDriven && (uint)stat < Count;
}
