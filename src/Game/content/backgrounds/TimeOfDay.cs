namespace Crestline.Game.Content.Backgrounds;

/// <summary>The four times of day the backgrounds are painted for, in the order the cycle shows them.</summary>
public enum TimeOfDay
{
    Dawn,
    Day,
    Dusk,
    Night,
}
