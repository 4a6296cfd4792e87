using System.Numerics;
using Crestline.Engine;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The challenge mode's pause: the pause button on the in-run display (top right, beside the
/// speed) and the pause screen ("Pause Overlay"), a
/// dimmed screen that takes every touch with a resume button. The button builds hidden: the mode
/// switch shows it in the challenge mode only.
/// </summary>
internal static class PauseScreen
{
    /// <summary>Above the level-over screen, below the tutorial and the consent form.</summary>
    public const int SortingOrder = 30;

    /// <summary>Builds both; assigns <see cref="LevelController.pauseOverlay"/> and returns the button's object.</summary>
    public static GameObject Build(Scene s, Transform inGameUi, HudArt hud, LevelScreenArt art, LevelController levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var pause = UiKit.Rect(s, "Pause Button", inGameUi, new(1, 1), new(-406, -26), new(128, 128));
        UiKit.Button(pause, UiKit.PanelColor, 30).OnClick.AddListener(levels.PauseGame);
        UiKit.Picture(UiKit.Fill(s, "Icon", pause.Transform, 22), art.Pause);
        pause.GameObject.SetActive(false);

        var root = s.CreateObject("Pause Overlay");
        UiKit.ScreenCanvas(root, SortingOrder);
        var t = root.Transform;

        var dim = UiKit.Fill(s, "Dim", t).GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.6f);

        var card = UiKit.Rect(s, "Card", t, new(0.5f, 0.5f), new(0, 0), new(640, 440));
        UiKit.Panel(card, Color.FromHex("#16202e").WithAlpha(0.94f), 44);
        var ct = card.Transform;
        UiKit.Picture(UiKit.Rect(s, "Icon", ct, new(0.5f, 1), new(0, -36), new(96, 96), new(0.5f, 1)), art.Pause);
        UiKit.Text(UiKit.Rect(s, "Title", ct, new(0.5f, 1), new(0, -138), new(560, 96), new(0.5f, 1)), "PAUSED", 84, color: HudArt.Gold);

        var resume = UiKit.Rect(s, "Resume Button", ct, new(0.5f, 0), new(0, 48), new(400, 128), new(0.5f, 0));
        UiKit.Button(resume, Color.FromHex("#2fb36b"), 64).OnClick.AddListener(levels.ResumeGame);
        UiKit.Picture(UiKit.Rect(s, "Icon", resume.Transform, new(0, 0.5f), new(44, 0), new(80, 80), new(0, 0.5f)), art.Resume);
        UiKit.Text(UiKit.Rect(s, "Text", resume.Transform, new(0, 0.5f), new(138, 0), new(240, 90), new(0, 0.5f)), "RESUME", 48, TextAnchor.MiddleLeft);

        root.SetActive(false);
        levels.pauseOverlay = root;
        return pause.GameObject;
    }
}
