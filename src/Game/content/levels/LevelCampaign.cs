using System.Numerics;
using Crestline.Engine;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;
using Crestline.Game.World;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// Puts the level campaign into the main scene: the <see cref="LevelController"/> on "Controller"
/// with the 50 level templates, the in-run caption, the backgrounds, the restart's black overlay,
/// the pause screen and the pause button. The mode switch enables the campaign in the challenge
/// mode and shows <see cref="PauseButton"/>; <c>--level N</c> starts it at level N on its own.
/// </summary>
public sealed class LevelCampaign
{
    /// <summary>Canvas order of the black overlay: over every screen.</summary>
    public const int OverlaySortingOrder = 200;

    /// <summary>Canvas order of the pause screen: over the in-run display, under the consent form.</summary>
    public const int PauseSortingOrder = 90;

    private LevelCampaign() { }

    public LevelController Controller { get; private init; }

    /// <summary>The in-run pause button; shown in the challenge mode only.</summary>
    public GameObject PauseButton { get; private init; }

    /// <summary>
    /// Adds the campaign to <paramref name="controller"/>. With <paramref name="startLevel"/> it runs
    /// at once and builds that level (the endless ground is not laid); otherwise it waits disabled for the mode switch.
    /// </summary>
    internal static LevelCampaign Attach(Scene s, GameObject controller, InGameUi ui, DayNightCycle cycle, int? startLevel)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(ui);
        var levels = controller.AddComponent<LevelController>();
        levels.levels = LevelCatalog.Templates(s.Log);
        levels.uiLevelNumber = ui.Level;
        levels.dayNightCycle = cycle;
        levels.blackOverlay = BlackOverlay(s);
        levels.pauseOverlay = PauseScreen(s, levels);

        // Top left under the mode button: the top right belongs to the speed and, in the endless mode, the leaderboard.
        var pause = UiKit.Rect(s, "Pause Button", ui.Root.Transform, new(0, 1), new(32, -170), new(110, 110));
        UiKit.Button(pause, Color.FromHex("#3a7bd5"), 28).OnClick.AddListener(levels.PauseGame);
        foreach (var x in new[] { -17f, 17f })
            UiKit.Panel(UiKit.Rect(s, "Bar", pause.Transform, new(0.5f, 0.5f), new(x, 0), new(20, 54)), Color.White, 5, shadow: false);
        pause.GameObject.SetActive(startLevel != null);

        levels.Enabled = startLevel != null;
        if (startLevel is int level) controller.AddComponent<LevelLaunch>().level = level;
        return new LevelCampaign { Controller = levels, PauseButton = pause.GameObject };
    }

    private static CanvasGroup BlackOverlay(Scene s)
    {
        var root = s.CreateObject("Black Overlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.SortingOrder = OverlaySortingOrder;
        root.AddComponent<RectTransform>();
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // It never takes touches, even while black: the restart does not wait for the player.
        group.BlocksRaycasts = false;
        var black = UiKit.Fill(s, "Black", root.Transform).GameObject.AddComponent<Image>();
        black.Color = Color.Black;
        black.RaycastTarget = false;
        return group;
    }

    private static GameObject PauseScreen(Scene s, LevelController levels)
    {
        var root = s.CreateObject("Pause Overlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.SortingOrder = PauseSortingOrder;
        root.AddComponent<RectTransform>();
        var dim = UiKit.Fill(s, "Dim", root.Transform).GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.6f);

        var card = UiKit.Rect(s, "Card", root.Transform, new(0.5f, 0.5f), Vector2.Zero, new(640, 380));
        UiKit.Panel(card, UiKit.PanelColor, 40);
        UiKit.Text(UiKit.Rect(s, "Title", card.Transform, new(0.5f, 1), new(0, -50), new(560, 100), new(0.5f, 1)), "PAUSED", 76);
        var resume = UiKit.Rect(s, "Resume Button", card.Transform, new(0.5f, 0), new(0, 50), new(380, 120), new(0.5f, 0));
        UiKit.Button(resume, Color.FromHex("#2fb36b"), 30).OnClick.AddListener(levels.ResumeGame);
        UiKit.Text(UiKit.Fill(s, "Text", resume.Transform), "RESUME", 50);
        root.SetActive(false);
        return root;
    }
}
