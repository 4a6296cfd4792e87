namespace Crestline.Game.Replay;

/// <summary>
/// How a run ended: its distance (hundredths of a km), the score it posts, the coins it picked
/// up, the physics steps it lasted, whether it reached a level's flag, and a hash of the car's final pose and the run's statistics,
/// which two runs share only when they were the same run to the last bit.
/// </summary>
public readonly record struct RunEndState(int Distance, int Score, int Coins, int Steps, ulong StateHash, bool Finished = false)
{
    /// <summary>One line for the log and the command line.</summary>
    public override string ToString() =>
        FormattableString.Invariant($"distance {Distance / 100.0:0.00} km, score {Score}, coins {Coins}, {Steps} steps ({Steps * ReplayFormat.StepSeconds:0.00} s){(Finished ? ", flag reached" : "")}, state {StateHash:x16}");
}
