#nullable enable
namespace Crestline.Game.Flow;

/// <summary>
/// The ten stages of the campaign, five levels each, with the stage's name as the level-over
/// screen shows it. Which area each stage is set in is the area catalogue's
/// (<see cref="Content.Areas.AreaCatalogue.OfLevel"/>).
/// </summary>
public static class LevelThemes
{
    /// <summary>Levels in one stage.</summary>
    public const int LevelsPerStage = 5;

    private static readonly string[] StageNames =
    {
        "Sahara 1", "Finland 1", "Wales 1", "Monaco 1", "USA 1",
        "Sahara 2", "Finland 2", "Wales 2", "Monaco 2", "USA 2",
    };

    /// <summary>Number of stages.</summary>
    public static int StageCount => StageNames.Length;

    /// <summary>Stage index 0 … 9 of <paramref name="level"/> (1 … 50).</summary>
    public static int StageOf(int level)
    {
        if (level < 1 || level > LevelController.LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), $"Levels run from 1 to {LevelController.LevelCount}, not {level}.");
        return (level - 1) / LevelsPerStage;
    }

    /// <summary>"Sahara 1" … "USA 2": the name of the stage <paramref name="level"/> belongs to.</summary>
    public static string StageNameOf(int level) => StageNames[StageOf(level)];

    /// <summary>The in-run caption of a level: "LEVEL - " and the number with at least two digits ("LEVEL - 07").</summary>
    public static string Caption(int level) => "LEVEL - " + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
