namespace Crestline.Game.Replay;

/// <summary>The two kinds of run a replay can hold.</summary>
public enum RunMode : byte
{
    Endless = 0,
    Level = 1,
}
