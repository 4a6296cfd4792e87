using Crestline.Engine;
using Crestline.Game.Services;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The screens of rewarded videos and the review prompt: the house-ad video screen for the ad
/// bridge, the store's rating dialog for the review prompter.
/// </summary>
internal static class AdScreens
{
    /// <summary>Builds the screens and hands them to <paramref name="bridge"/> and <paramref name="prompter"/> (before their creation steps run).</summary>
    public static void Build(Scene s, HudArt hud, AdNetworkBridge bridge, StoreReviewPrompter prompter)
    {
        var art = AdArt.Create();
        bridge.videoScreen = HouseVideoScreen.Build(s, hud, art);
        prompter.reviewService = RatingDialogPanel.Build(s, hud, art);
        bridge.notice = BuildNotice(s);
    }

    /// <summary>Over the game's screens and dialogs, under the consent form.</summary>
    public const int NoticeSortingOrder = 95;

    // A dark pill low in the middle of the screen, clear of the end screens' buttons; it takes no touches.
    internal static AdNotice BuildNotice(Scene s)
    {
        var root = s.CreateObject("Video Notice");
        UiKit.ScreenCanvas(root, NoticeSortingOrder);
        var notice = root.AddComponent<AdNotice>();
        notice.group = root.AddComponent<CanvasGroup>();
        notice.group.BlocksRaycasts = false;
        notice.group.Interactable = false;
        var pill = UiKit.Rect(s, "Pill", root.Transform, new(0.5f, 0), new(0, 40), new(1100, 96), new(0.5f, 0));
        UiKit.Panel(pill, Color.FromHex("#16202e").WithAlpha(0.92f), 48);
        notice.text = UiKit.Text(UiKit.Fill(s, "Text", pill.Transform, 12), "", 40);
        root.SetActive(false);
        return notice;
    }
}
