namespace Crestline.ScoreServer;

/// <summary>
/// One accepted result: the player's name, the run distance in hundredths of a kilometre, and
/// whether the service drove the run's replay again and reached that very distance.
/// </summary>
public readonly record struct ScoreEntry(string Name, int Score, bool Verified = false);
