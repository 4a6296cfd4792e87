using System.Numerics;
using Crestline.Engine;
using Crestline.Game.Ads;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The full-screen video screen of the house ads ("House Ad Screen"): the video's card edge to
/// edge, an "AD" tag with the seconds left until the reward, a close button, a progress bar along
/// the bottom and, at the end, the earned badge. It takes every touch while it is up and is
/// hidden between videos. Drawn above every other screen.
/// </summary>
internal static class HouseVideoScreen
{
    /// <summary>Above the consent form and every screen of the game.</summary>
    public const int SortingOrder = 200;

    private static readonly Color Bar = Color.FromHex("#0d141d").WithAlpha(0.55f);

    public static HouseVideoPlayer Build(Scene s, HudArt hud, AdArt art)
    {
        var root = s.CreateObject("House Ad Screen");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<RectTransform>();
        var player = root.AddComponent<HouseVideoPlayer>();
        var t = root.Transform;

        // Black behind the card, and the touch target that keeps touches off the game.
        var back = UiKit.Fill(s, "Backdrop", t).GameObject.AddComponent<Image>();
        back.Color = Color.Black;

        var video = UiKit.Fill(s, "Video", t);
        video.GameObject.AddComponent<RectMask>();
        player.cards = HouseVideoCards.Build(s, video.Transform, hud, art);

        // Top left: what this is, and how long until the reward.
        var tag = UiKit.Rect(s, "Ad Tag", t, new(0, 1), new(36, -32), new(430, 84));
        UiKit.Panel(tag, Bar, 42, shadow: false);
        var badge = UiKit.Rect(s, "Ad Badge", tag.Transform, new(0, 0.5f), new(14, 0), new(86, 56), new(0, 0.5f));
        UiKit.Panel(badge, HudArt.Gold, 14, shadow: false);
        UiKit.Text(UiKit.Fill(s, "Text", badge.Transform), "AD", 34, color: HudArt.Ink, rim: false);
        player.countdown = UiKit.Text(UiKit.Rect(s, "Countdown", tag.Transform, new(0, 0.5f), new(118, 0), new(300, 70), new(0, 0.5f)),
            "Reward in 6", 38, TextAnchor.MiddleLeft);

        // Top right: close, always there; closing before the end gives up the reward.
        var close = UiKit.Rect(s, "Close Button", t, new(1, 1), new(-36, -26), new(96, 96));
        var closeImage = close.GameObject.AddComponent<Image>();
        closeImage.Sprite = art.Close;
        closeImage.PreserveAspect = true;
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        player.closeButton = closeButton;

        // Bottom: the progress bar, with the hint above it.
        var track = UiKit.Rect(s, "Progress", t, new(0.5f, 0), new(0, 36), new(1800, 16), new(0.5f, 0));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = Color.White.WithAlpha(0.28f);
        trackImage.CornerRadius = 8;
        trackImage.RaycastTarget = false;
        var fill = UiKit.Fill(s, "Fill", track.Transform).GameObject.AddComponent<Image>();
        fill.Color = HudArt.Gold;
        fill.CornerRadius = 8;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        player.progressFill = fill;

        var hint = UiKit.Rect(s, "Watch Hint", t, new(0, 0), new(60, 66), new(900, 56), new(0, 0));
        UiKit.Text(hint, "Watch to the end for your reward", 34, TextAnchor.MiddleLeft);
        player.watchHint = hint.GameObject;

        // The earned badge, low in the middle, once the video has played through.
        var earned = UiKit.Rect(s, "Reward Badge", t, new(0.5f, 0), new(0, 84), new(760, 112), new(0.5f, 0));
        UiKit.Panel(earned, HudArt.Gold, 56);
        UiKit.Picture(UiKit.Rect(s, "Tick", earned.Transform, new(0, 0.5f), new(26, 0), new(72, 72), new(0, 0.5f)), hud.Tick);
        UiKit.Text(UiKit.Rect(s, "Text", earned.Transform, new(0, 0.5f), new(116, 0), new(620, 96), new(0, 0.5f)),
            "REWARD EARNED - CLOSE TO COLLECT", 36, TextAnchor.MiddleLeft, HudArt.Ink, rim: false);
        player.rewardBadge = earned.GameObject;
        earned.GameObject.SetActive(false);

        root.SetActive(false);
        return player;
    }
}
