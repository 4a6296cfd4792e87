namespace Crestline.Game.Replay;

/// <summary>Why bytes were refused as a replay.</summary>
public enum ReplayFault
{
    /// <summary>Not a replay file at all.</summary>
    NotAReplay,
    /// <summary>Cut short: fewer bytes than it says it holds.</summary>
    Truncated,
    /// <summary>A replay format this build does not read.</summary>
    WrongVersion,
    /// <summary>The bytes were changed after writing (damaged, or edited by hand).</summary>
    WrongChecksum,
    /// <summary>Larger or longer than the reader accepts.</summary>
    TooLong,
    /// <summary>Whole and signed, but its content does not make sense.</summary>
    Malformed,
}

/// <summary>Bytes that are not a replay this build can play; the message says why in a player's words.</summary>
public sealed class ReplayFormatException(ReplayFault fault, string message) : Exception(message)
{
    public ReplayFault Fault { get; } = fault;
}
