using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Numbers the level select's five buttons with the levels of the page in view (6 to 10 on the
/// second page), so the player picks a level by the number the in-run display shows for it.
/// Sits on the level select panel beside its <see cref="LevelSelectController"/>.
/// </summary>
internal sealed class LevelButtonCaptions : Component
{
    private static readonly string[] Numbers = BuildNumbers();

    public LevelSelectController select;
    public Label[] captions = Array.Empty<Label>();

    private int _page = -1;

    protected override void OnEnable() => Write();

    protected override void LateUpdate() => Write();

    private void Write()
    {
        if (select == null || select.currentScreen == _page) return;
        _page = select.currentScreen;
        for (int k = 0; k < captions.Length; k++)
        {
            int level = LevelSelectController.LevelOf(_page, k + 1);
            if (captions[k] != null && level >= 1 && level <= LevelController.LevelCount) captions[k].Text = Numbers[level];
        }
    }

    private static string[] BuildNumbers()
    {
        var numbers = new string[LevelController.LevelCount + 1];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
