using System.Numerics;
using Crestline.Engine;
using Crestline.Game.Services;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The note that no rewarded video is ready ("No Video Notice"): a dark pill low on the screen
/// that fades in and out by itself and lets every touch through. Above the game's screens.
/// </summary>
internal static class NoVideoNoticePanel
{
    /// <summary>Over the end screens, the garage and the offers, under the video screen.</summary>
    public const int SortingOrder = 160;

    public static RewardedVideoNotice Build(Scene s)
    {
        var root = s.CreateObject("No Video Notice");
        UiKit.ScreenCanvas(root, SortingOrder);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var notice = root.AddComponent<RewardedVideoNotice>();
        notice.group = group;

        var pill = UiKit.Rect(s, "Pill", root.Transform, new(0.5f, 0), new(0, 200), new(1000, 110), new(0.5f, 0));
        UiKit.Panel(pill, Color.FromHex("#16202e").WithAlpha(0.9f), 55);
        var icon = UiKit.Rect(s, "Icon", pill.Transform, new(0, 0.5f), new(24, 0), new(72, 72), new(0, 0.5f));
        UiKit.Panel(icon, HudArt.Gold, 36, shadow: false);
        UiKit.Text(UiKit.Fill(s, "Text", icon.Transform), "!", 52, color: HudArt.Ink, rim: false);
        UiKit.Text(UiKit.Rect(s, "Text", pill.Transform, new(0, 0.5f), new(120, 0), new(860, 90), new(0, 0.5f)),
            RewardedVideoNotice.Message, 40, TextAnchor.MiddleLeft);

        root.SetActive(false);
        return notice;
    }
}
