using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>Builds the <see cref="Notice"/>: a rounded dark pill a little above the middle of the screen, over every screen but the video.</summary>
public static class NoticeBanner
{
    /// <summary>Over the dialogs and the rating prompt, under the full-screen video.</summary>
    public const int SortingOrder = 180;

    public static Notice Build(Scene s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var root = s.CreateObject(Notice.ObjectName);
        // A passing message, not a panel: it may show during a run, and the keys and touches go on driving.
        UiKit.ScreenCanvas(root, SortingOrder).CoversGame = false;
        var notice = root.AddComponent<Notice>();

        // Mid-screen, a little high: over the pictures of the screens, clear of their titles and buttons.
        var pill = UiKit.Rect(s, "Notice Panel", root.Transform, new(0.5f, 0.5f), new(0, 90), new(1100, 104), new(0.5f, 0.5f));
        UiKit.Panel(pill, Color.FromHex("#16202e").WithAlpha(0.92f), 52);
        notice.group = pill.GameObject.AddComponent<CanvasGroup>();
        notice.group.BlocksRaycasts = false;
        notice.text = UiKit.Text(UiKit.Fill(s, "Notice Text", pill.Transform, 12), "", 44, color: HudArt.Gold);
        notice.text.RaycastTarget = false;
        notice.panel = pill.GameObject;
        pill.GameObject.SetActive(false);
        return notice;
    }
}
