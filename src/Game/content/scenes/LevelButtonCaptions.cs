using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Numbers the level select's five buttons with the levels of the page in view (6 to 10 on the
/// second page), so the player picks a level by the number the in-run display shows for it, and
/// writes each level's best time under its number (nothing for a level not finished yet).
/// Sits on the level select panel beside its <see cref="LevelSelectController"/>.
/// </summary>
internal sealed class LevelButtonCaptions : Component
{
    private static readonly string[] Numbers = BuildNumbers();

    public LevelSelectController select;
    public Label[] captions = Array.Empty<Label>();
    /// <summary>The best-time line of each button.</summary>
    public Label[] bestTimes = Array.Empty<Label>();
    /// <summary>The profile that keeps the best times; none shows no times.</summary>
    public Profile.SaveLoad profile;

    private int _page = -1;

    // Every opening reads the times again: a level may have been beaten since the panel was last up.
    protected override void OnEnable()
    {
        _page = -1;
        Write();
    }

    protected override void LateUpdate() => Write();

    private void Write()
    {
        if (select == null || select.currentScreen == _page) return;
        _page = select.currentScreen;
        for (int k = 0; k < Math.Max(captions.Length, bestTimes.Length); k++)
        {
            int level = LevelSelectController.LevelOf(_page, k + 1);
            if (level < 1 || level > LevelController.LevelCount) continue;
            if (k < captions.Length && captions[k] != null) captions[k].Text = Numbers[level];
            if (k < bestTimes.Length && bestTimes[k] != null)
            {
                int best = profile != null ? profile.LevelBest(level) : 0;
                bestTimes[k].Text = best > 0 ? Run.RunLabels.Time(best) : "";
            }
        }
    }

    private static string[] BuildNumbers()
    {
        var numbers = new string[LevelController.LevelCount + 1];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
