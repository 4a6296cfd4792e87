#nullable enable
namespace Crestline.Game.Run;

/// <summary>
/// One ended run as the run-end pipeline saw it: what the screens show and the day counts.
/// </summary>
/// <param name="Mode">Endless or challenge.</param>
/// <param name="Level">The challenge level (1 … 50); 0 on the endless road.</param>
/// <param name="Vehicle">Index of the vehicle driven.</param>
/// <param name="Seed">Seed of the scene's random source when the run began.</param>
/// <param name="Outcome">How it ended.</param>
/// <param name="Distance">Distance of the run, hundredths of a km (for a continued run, all of it).</param>
/// <param name="DistanceMiles">The same in hundredths of a mile.</param>
/// <param name="DistanceForDay">The part of <paramref name="Distance"/> not counted for the day before (a continued run counts its new road only).</param>
/// <param name="CoinsCollected">Coins picked up on the road during the run.</param>
/// <param name="CoinsPaid">Coins this end paid into the balance.</param>
/// <param name="Damage">Front plus rear damage points at the end (rounded).</param>
/// <param name="UpsideDown">The vehicle ended on its roof.</param>
/// <param name="NewPersonalBest">The run beat the stored best (endless only).</param>
/// <param name="Time">The run's game time, hundredths of a second (fixed steps while it was live).</param>
/// <param name="BestTime">The level's best finishing time after this run, hundredths of a second; 0 when it has none (and on the endless road).</param>
/// <param name="NewBestTime">A finished level beat its stored best time (or was finished for the first time).</param>
/// <param name="Stunts">The stunts done in the run and their coins (paid with the run).</param>
public sealed record RunResult(
    RunMode Mode,
    int Level,
    int Vehicle,
    int Seed,
    RunOutcome Outcome,
    int Distance,
    int DistanceMiles,
    int DistanceForDay,
    int CoinsCollected,
    int CoinsPaid,
    int Damage,
    bool UpsideDown,
    bool NewPersonalBest,
    int Time = 0,
    int BestTime = 0,
    bool NewBestTime = false,
    StuntTally Stunts = default)
{
    /// <summary>True when a level was finished.</summary>
    public bool Won => Outcome == RunOutcome.Finished;
}
