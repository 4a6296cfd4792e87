using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The pause button on the in-run display (top right, beside the speed; the challenge mode's) and
/// the pause card ("Pause Overlay") of both modes: a dimmed screen that takes every touch, with
/// Resume (also Escape), Restart and Settings. The button builds hidden: the mode switch shows it in
/// the challenge mode only; the keys pause either mode.
/// </summary>
internal static class PauseScreen
{
    /// <summary>Above the level-over screen, below the tutorial and the consent form.</summary>
    public const int SortingOrder = 30;

    /// <summary>Builds both; assigns <see cref="LevelController.pauseOverlay"/> and returns the button's object.</summary>
    public static GameObject Build(Scene s, Transform inGameUi, HudArt hud, LevelScreenArt art, LevelController levels, PauseMenu menu)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(menu);
        var pause = UiKit.Rect(s, "Pause Button", inGameUi, new(1, 1), new(-406, -26), new(128, 128));
        UiKit.Button(pause, UiKit.PanelColor, 30).OnClick.AddListener(menu.Pause);
        UiKit.Picture(UiKit.Fill(s, "Icon", pause.Transform, 22), art.Pause);
        pause.GameObject.SetActive(false);

        var root = s.CreateObject("Pause Overlay");
        UiKit.ScreenCanvas(root, SortingOrder);
        var t = root.Transform;

        var dim = UiKit.Fill(s, "Dim", t).GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.6f);

        var card = UiKit.Rect(s, "Card", t, new(0.5f, 0.5f), new(0, 0), new(780, 600));
        UiKit.Panel(card, Color.FromHex("#16202e").WithAlpha(0.94f), 44);
        var ct = card.Transform;
        UiKit.Picture(UiKit.Rect(s, "Icon", ct, new(0.5f, 1), new(0, -36), new(96, 96), new(0.5f, 1)), art.Pause);
        UiKit.Text(UiKit.Rect(s, "Title", ct, new(0.5f, 1), new(0, -138), new(560, 96), new(0.5f, 1)), "PAUSED", 84, color: HudArt.Gold);

        var resume = CardButton(s, "Resume Button", ct, new(0, -268), new(440, 124), UiKit.GoColor, art.Resume, "RESUME", 48);
        resume.IsCancel = true;
        resume.OnClick.AddListener(menu.Resume);
        CardButton(s, "Restart Button", ct, new(-175, -424), new(330, 112), Color.FromHex("#e39a2d"), art.Retry, "RESTART", 36)
            .OnClick.AddListener(menu.Restart);
        CardButton(s, "Settings Button", ct, new(175, -424), new(330, 112), UiKit.ModeColor, art.Settings, "SETTINGS", 36)
            .OnClick.AddListener(menu.OpenSettings);

        root.SetActive(false);
        levels.pauseOverlay = root;
        return pause.GameObject;
    }

    // A rounded button hanging from the card's top edge: its icon on the left, its caption beside it.
    private static Button CardButton(Scene s, string name, Transform card, System.Numerics.Vector2 top, System.Numerics.Vector2 size, Color color, Sprite icon, string caption, float textSize)
    {
        var rt = UiKit.Rect(s, name, card, new(0.5f, 1), top, size, new(0.5f, 1));
        var button = UiKit.Button(rt, color, size.Y / 2f);
        float iconSize = size.Y * 0.56f, pad = size.Y * 0.24f;
        UiKit.Picture(UiKit.Rect(s, "Icon", rt.Transform, new(0, 0.5f), new(pad, 0), new(iconSize, iconSize), new(0, 0.5f)), icon);
        float textLeft = pad + iconSize + 10f;
        UiKit.Text(UiKit.Rect(s, "Text", rt.Transform, new(0, 0.5f), new(textLeft, 0), new(size.X - textLeft - pad * 0.5f, size.Y * 0.75f), new(0, 0.5f)), caption, textSize, TextAnchor.MiddleLeft);
        return button;
    }
}
