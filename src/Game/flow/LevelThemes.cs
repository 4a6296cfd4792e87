namespace Crestline.Game.Flow;

/// <summary>
/// The ten stages of the campaign, five levels each: the ground type that picks the backgrounds
/// and the ground's look, and the stage's name as the level-over screen shows it.
/// </summary>
public static class LevelThemes
{
    /// <summary>Levels in one stage.</summary>
    public const int LevelsPerStage = 5;

    private static readonly (string groundType, string stageName)[] Stages =
    {
        ("Desert", "Sahara 1"),
        ("Snow", "Finland 1"),
        ("Dirt", "Wales 1"),
        ("Gravel", "Monaco 1"),
        ("Asphalt", "USA 1"),
        ("Desert", "Sahara 2"),
        ("Snow", "Finland 2"),
        ("Dirt", "Wales 2"),
        ("Gravel", "Monaco 2"),
        ("Asphalt", "USA 2"),
    };

    /// <summary>Number of stages.</summary>
    public static int StageCount => Stages.Length;

    /// <summary>Stage index 0 … 9 of <paramref name="level"/> (1 … 50).</summary>
    public static int StageOf(int level)
    {
        if (level < 1 || level > LevelController.LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), $"Levels run from 1 to {LevelController.LevelCount}, not {level}.");
        return (level - 1) / LevelsPerStage;
    }

    /// <summary>"Desert", "Snow", "Dirt", "Gravel" or "Asphalt": the ground type of <paramref name="level"/>.</summary>
    public static string GroundTypeOf(int level) => Stages[StageOf(level)].groundType;

    /// <summary>"Sahara 1" … "USA 2": the name of the stage <paramref name="level"/> belongs to.</summary>
    public static string StageNameOf(int level) => Stages[StageOf(level)].stageName;

    /// <summary>The in-run caption of a level: "LEVEL - " and the number with at least two digits ("LEVEL - 07").</summary>
    public static string Caption(int level) => "LEVEL - " + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
