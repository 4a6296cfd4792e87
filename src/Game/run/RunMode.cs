#nullable enable
namespace Crestline.Game.Run;

/// <summary>The two ways to play: the endless road or one of the hand-built challenge levels.</summary>
public enum RunMode
{
    Endless,
    Challenge,
}

/// <summary>How a run ended.</summary>
public enum RunOutcome
{
    /// <summary>The vehicle was worn out (endless: once the wreck is at rest; a level: at once).</summary>
    Wrecked,
    /// <summary>A challenge level's finish flag was reached with the vehicle whole.</summary>
    Finished,
}
