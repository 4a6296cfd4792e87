#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Replay;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// What a watched replay shows over its run: a glass that takes every press (the run is the
/// recording's; its cards and buttons are only to look at), the marker in the top-left corner (a
/// red dot, "REPLAY" and the run's line) with the BACK button (Escape too), and, once the run has
/// ended, a panel with its result and the way back.
/// </summary>
internal static class ReplayWatchScreen
{
    /// <summary>Over every screen of the played-back run, the pause screen included.</summary>
    public const int SortingOrder = 90;

    private static readonly Color Glass = Color.FromHex("#16202e");
    private static readonly Color Red = Color.FromHex("#e8463a");
    private static readonly Color BackColor = Color.FromHex("#3a7bd5");
    private static readonly Color Pale = Color.FromHex("#dfe7f1");

    public static ReplayWatch Build(Scene s, string runLine)
    {
        var root = s.CreateObject("Replay Watch Screen");
        UiKit.ScreenCanvas(root, SortingOrder);
        var watch = root.AddComponent<ReplayWatch>();
        var t = root.Transform;

        // Clear, but it takes the presses meant for the run's own screens.
        var glass = UiKit.Fill(s, "Glass", t).GameObject.AddComponent<Image>();
        glass.Color = Color.Black.WithAlpha(0f);

        // Over the in-run display's corner buttons, which a replay has no use for.
        var marker = UiKit.Rect(s, "Replay Marker", t, new(0, 1), new(24, -20), new(620, 150));
        UiKit.Panel(marker, Glass, 36);
        var mt = marker.Transform;
        var dot = UiKit.Rect(s, "Dot", mt, new(0, 0.5f), new(34, 20), new(34, 34), new(0, 0.5f)).GameObject.AddComponent<Image>();
        dot.Color = Red;
        dot.CornerRadius = 17;
        dot.RaycastTarget = false;
        UiKit.Text(UiKit.Rect(s, "Marker Text", mt, new(0, 0.5f), new(84, 20), new(230, 64), new(0, 0.5f)), ReplayWatch.MarkerText, 52, TextAnchor.MiddleLeft);
        watch.line = UiKit.Text(UiKit.Rect(s, "Run Line", mt, new(0, 0.5f), new(36, -38), new(300, 44), new(0, 0.5f)), runLine, 32, TextAnchor.MiddleLeft, Pale, rim: false);

        var back = UiKit.Rect(s, "Replay Back Button", mt, new(1, 0.5f), new(-22, 0), new(240, 106), new(1, 0.5f));
        var backButton = UiKit.Button(back, BackColor, 30);
        backButton.IsCancel = true;
        backButton.OnClick.AddListener(watch.Leave);
        UiKit.Text(UiKit.Fill(s, "Text", back.Transform), "BACK", 48);

        // Once the run has ended: its result and the way back, where the card would be.
        var over = UiKit.Rect(s, "Replay Over Panel", t, new(0.5f, 0.5f), new(0, 0), new(760, 400));
        UiKit.Panel(over, Glass, 44);
        var ot = over.Transform;
        UiKit.Text(UiKit.Rect(s, "Title", ot, new(0.5f, 1), new(0, -40), new(680, 90), new(0.5f, 1)), ReplayWatch.OverText, 72, color: HudArt.Gold);
        watch.overLine = UiKit.Text(UiKit.Rect(s, "Result", ot, new(0.5f, 1), new(0, -140), new(680, 70), new(0.5f, 1)), "", 56);
        var done = UiKit.Rect(s, "Replay Over Back Button", ot, new(0.5f, 0), new(0, 40), new(420, 120), new(0.5f, 0));
        UiKit.Button(done, BackColor, 34).OnClick.AddListener(watch.Leave);
        UiKit.Text(UiKit.Fill(s, "Text", done.Transform), "BACK", 52);
        watch.overPanel = over.GameObject;
        over.GameObject.SetActive(false);
        return watch;
    }
}
