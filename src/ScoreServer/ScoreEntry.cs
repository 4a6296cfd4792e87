namespace Crestline.ScoreServer;

/// <summary>One accepted result: the player's name and the run distance in hundredths of a kilometre.</summary>
public readonly record struct ScoreEntry(string Name, int Score);
