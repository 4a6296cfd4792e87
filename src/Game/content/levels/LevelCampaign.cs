using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.World;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// Gives the main scene's <see cref="LevelController"/> what the campaign needs: the areas its
/// stages are set in, the 50 level templates read from the level files, the in-run caption, the
/// backgrounds and the black overlay its restarts fade behind. The mode switch enables it in the
/// challenge mode.
/// </summary>
internal static class LevelCampaign
{
    public static void Attach(Scene s, LevelController levels, InGameUi ui, DayNightCycle cycle, AreaCatalogue areas)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(areas);
        levels.areas = areas;
        levels.levels = LevelCatalog.Templates(s.Log, areas: areas);
        levels.uiLevelNumber = ui.Level;
    }
}
