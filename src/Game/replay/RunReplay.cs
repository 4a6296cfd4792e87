using Crestline.Game.Run;

namespace Crestline.Game.Replay;

/// <summary>A stretch of physics steps with the same drive input.</summary>
public readonly record struct InputRun(DriveInput Input, int Steps);

/// <summary>
/// One recorded run: what is needed to build it again (the game version whose physics drove it,
/// the mode, the level, the run's random seed, the vehicle), what the player did in each physics
/// step (run-length encoded), the menu actions that changed it, and how it ended.
/// </summary>
public sealed class RunReplay
{
    /// <summary>The game version that recorded it ("1.6.0"); another version's physics may differ.</summary>
    public required string GameVersion { get; init; }

    public required RunMode Mode { get; init; }

    /// <summary>The challenge level (1 … 50); 0 in the endless mode.</summary>
    public int Level { get; init; }

    /// <summary>A challenge run of a scene built for that level alone (started with a level to test), without the endless road beside it.</summary>
    public bool LevelOnly { get; init; }

    /// <summary>The seed of the run's random source: the endless ground, its coins and birds, every draw of the run.</summary>
    public required int Seed { get; init; }

    /// <summary>The window's width in pixels when the run started.</summary>
    public required int Width { get; init; }

    /// <summary>The window's height in pixels when the run started.</summary>
    public required int Height { get; init; }

    /// <summary>The vehicle's index in the roster.</summary>
    public required int Vehicle { get; init; }

    /// <summary>The drive input of every physics step, in order.</summary>
    public required IReadOnlyList<InputRun> Inputs { get; init; }

    /// <summary>The run's menu actions, by step.</summary>
    public IReadOnlyList<ReplayEvent> Events { get; init; } = [];

    /// <summary>How the run ended when it was recorded.</summary>
    public required RunEndState Outcome { get; init; }

    /// <summary>Physics steps the inputs cover.</summary>
    public int StepCount
    {
        get
        {
            long total = 0;
            foreach (var run in Inputs) total += run.Steps;
            return (int)Math.Min(total, int.MaxValue);
        }
    }

    /// <summary>Game seconds the inputs cover.</summary>
    public double Seconds => StepCount * ReplayFormat.StepSeconds;

    /// <summary>The same replay with another outcome (what a forger would change).</summary>
    public RunReplay WithOutcome(RunEndState outcome) => new()
    {
        GameVersion = GameVersion, Mode = Mode, Level = Level, LevelOnly = LevelOnly, Seed = Seed, Width = Width, Height = Height, Vehicle = Vehicle,
        Inputs = Inputs, Events = Events, Outcome = outcome,
    };
}
