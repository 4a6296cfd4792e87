using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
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

    /// <summary>Builds the video screen; its cards show distances in <paramref name="profile"/>'s unit.</summary>
    public static HouseVideoPlayer Build(Scene s, HudArt hud, AdArt art, Profile.SaveLoad profile)
    {
        var root = s.CreateObject("House Ad Screen");
        UiKit.ScreenCanvas(root, SortingOrder);
        var player = root.AddComponent<HouseVideoPlayer>();
        var t = root.Transform;

        // Black behind the card, and the touch target that keeps touches off the game.
        var back = UiKit.Fill(s, "Backdrop", t).GameObject.AddComponent<Image>();
        back.Color = Color.Black;

        var video = UiKit.Fill(s, "Video", t);
        video.GameObject.AddComponent<RectMask>();
        player.cards = HouseVideoCards.Build(s, video.Transform, hud, art, profile);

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
        closeButton.IsCancel = true;
        closeButton.TargetGraphic = closeImage;
        player.closeButton = closeButton;

        // Bottom: the progress bar, across the screen at any width.
        var track = UiKit.Rect(s, "Progress", t, new(0.5f, 0), new(0, 36), new(1800, 16), new(0.5f, 0));
        track.AnchorMin = new Vector2(0, 0);
        track.AnchorMax = new Vector2(1, 0);
        track.OffsetMin = new Vector2(60, 36);
        track.OffsetMax = new Vector2(-60, 52);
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

        // Beside the countdown it belongs to, clear of the cards' pictures and names below.
        var hint = UiKit.Rect(s, "Watch Hint", t, new(0, 1), new(36 + 430 + 24, -32), new(900, 84), new(0, 1));
        UiKit.Text(hint, "Watch to the end for your reward", 34, TextAnchor.MiddleLeft);
        player.watchHint = hint.GameObject;

        // The end card, once the video has played through: the video dims behind a panel that
        // says the reward is earned and how to collect it.
        var end = UiKit.Fill(s, "Reward Badge", video.Transform);
        var endDim = end.GameObject.AddComponent<Image>();
        endDim.Color = Color.FromHex("#0b1118").WithAlpha(0.5f);
        endDim.RaycastTarget = false;
        var panel = UiKit.Rect(s, "Panel", end.Transform, new(0.5f, 0.5f), new(0, 0), new(940, 300));
        UiKit.Panel(panel, HudArt.Gold, 60);
        UiKit.Picture(UiKit.Rect(s, "Tick", panel.Transform, new(0, 0.5f), new(56, 0), new(150, 150), new(0, 0.5f)), hud.Tick);
        UiKit.Text(UiKit.Rect(s, "Title", panel.Transform, new(0, 0.5f), new(240, 44), new(660, 100), new(0, 0.5f)),
            "REWARD EARNED", 64, TextAnchor.MiddleLeft, HudArt.Ink, rim: false);
        UiKit.Body(UiKit.Rect(s, "Line", panel.Transform, new(0, 0.5f), new(242, -52), new(600, 60), new(0, 0.5f)),
            "Close the video to collect it", 40, HudArt.Ink);
        player.rewardBadge = end.GameObject;
        end.GameObject.SetActive(false);

        root.SetActive(false);
        return player;
    }
}
