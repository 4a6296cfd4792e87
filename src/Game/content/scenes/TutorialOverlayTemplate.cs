using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The first-run hint ("Tutorial Overlay"): the two halves of the screen with what holding each
/// one does. It lets touches through, so the first touch both drives and dismisses it.
/// </summary>
internal static class TutorialOverlayTemplate
{
    /// <summary>Above the in-run display, below the consent form.</summary>
    public const int SortingOrder = 50;

    public static Template Create(HudArt art, Profile.SaveLoad profile) => new("Tutorial Overlay", root =>
    {
        var s = root.Scene;
        // A hint, not a panel: the touch that clears it drives at once.
        UiKit.ScreenCanvas(root, SortingOrder).CoversGame = false;
        var group = root.AddComponent<CanvasGroup>();
        // Hidden until the overlay decides to show (a named player never sees it).
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        root.AddComponent<TutorialOverlay>().Bind(profile);

        Half(s, root.Transform, art.Brake, "BRAKE", "Hold the left side", left: true);
        Half(s, root.Transform, art.Throttle, "DRIVE", "Hold the right side", left: false);

        var divider = UiKit.Rect(s, "Divider", root.Transform, new(0.5f, 0.5f), new(0, 130), new(6, 300)).GameObject.AddComponent<Image>();
        divider.Color = Color.White.WithAlpha(0.5f);
        divider.CornerRadius = 3;
        divider.RaycastTarget = false;

        var hint = UiKit.Rect(s, "Touch To Start", root.Transform, new(0.5f, 0), new(0, 72), new(620, 84), new(0.5f, 0));
        UiKit.Panel(hint, HudArt.Gold, 42);
        UiKit.Text(UiKit.Fill(s, "Text", hint.Transform), "TOUCH TO START", 40, color: HudArt.Ink, rim: false);
    });

    private static void Half(Scene s, Transform parent, Sprite icon, string title, string line, bool left)
    {
        // High on the screen, so the car below stays in view.
        float x = left ? -480 : 480;
        var card = UiKit.Rect(s, title + " Hint", parent, new(0.5f, 0.5f), new(x, 150), new(500, 340));
        UiKit.Panel(card, UiKit.PanelColor, 48);
        UiKit.Picture(UiKit.Rect(s, "Icon", card.Transform, new(0.5f, 1), new(0, -26), new(140, 140), new(0.5f, 1)), icon);
        UiKit.Text(UiKit.Rect(s, "Title", card.Transform, new(0.5f, 0), new(0, 98), new(460, 76), new(0.5f, 0)), title, 60,
            color: left ? Color.FromHex("#ff8a7a") : Color.FromHex("#8ff0a8"));
        UiKit.Text(UiKit.Rect(s, "Line", card.Transform, new(0.5f, 0), new(0, 36), new(460, 56), new(0.5f, 0)), line, 32);
    }
}
