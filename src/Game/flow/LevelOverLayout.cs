namespace Crestline.Game.Flow;

/// <summary>The four faces of the level-over screen: which buttons, lines and the stage bar show.</summary>
public enum LevelOverLayout
{
    /// <summary>Won a level before the last: next level, mode switch, stage bar.</summary>
    Won,
    /// <summary>Won the last level: the game-complete line and the way to the endless mode.</summary>
    WonLastLevel,
    /// <summary>Lost: retry, mode switch, stage bar.</summary>
    Lost,
    /// <summary>A lost level skipped by video: as a win, with the stage line left as it was.</summary>
    WonBySkip,
}
