/*
 * Builds the consent form in code: Create returns a Template whose callback fills the root with a
 * canvas, a PrivacyForm bound to the profile, a dim layer and a card. The card gets one row per
 * entry in Questions, and the rows' toggles are handed to the form by position. Pressing the
 * button calls the form's Accept; what happens to the answers is decided there, while this code
 * does the layout and wiring.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The consent form of the first launch ("Privacy Overlay"): a dimmed screen that takes every
/// touch, a card with three switches and an accept button wired to <see cref="PrivacyForm.Accept"/>.
/// </summary>
internal static class ConsentFormTemplate
{
    /// <summary>Above every other screen.</summary>
    public const int SortingOrder = 100;

    private static readonly Color Card = Color.FromHex("#f7f4ee");
    private static readonly Color CardText = Color.FromHex("#1f2a37");
    private static readonly Color Muted = Color.FromHex("#5b6776");
    private static readonly Color Accept = Color.FromHex("#2fb36b");

    /// <summary>
    /// Order matters: entry i labels toggle i, which goes to privacy1, privacy2 or privacy3 below,
    /// so swapping two texts changes what a switch means to the form. At least three entries are
    /// needed, and a fourth would be drawn without reaching the form.
    /// </summary>
    public static readonly string[] Questions =
    {
        "Show me ads chosen for my interests (personalised ads).",
        "Let ad partners process my data to measure and improve the ads.",
        "I am under the age of digital consent where I live.",
    };

    public static Template Create(HudArt art, Profile.SaveLoad profile) => new("Privacy Overlay", root =>
    {
        var s = root.Scene;
        UiKit.ScreenCanvas(root, SortingOrder);
        var form = root.AddComponent<PrivacyForm>();
        form.Bind(profile);

        // The dim layer is a touch target, so nothing under the form can be pressed or driven.
        var dim = UiKit.Fill(s, "Dim", root.Transform).GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.72f);

        var card = UiKit.Rect(s, "Card", root.Transform, new(0.5f, 0.5f), Vector2.Zero, new(1180, 800));
        UiKit.Panel(card, Card, 40);
        var ct = card.Transform;

        UiKit.Picture(UiKit.Rect(s, "Shield", ct, new(0, 1), new(64, -48), new(96, 96)), art.Shield);
        UiKit.Text(UiKit.Rect(s, "Title", ct, new(0, 1), new(184, -50), new(940, 64)), "Before you drive", 54, TextAnchor.MiddleLeft, CardText, rim: false);
        UiKit.Body(UiKit.Rect(s, "Intro", ct, new(0, 1), new(184, -116), new(930, 70)),
            "Crestline is free and shows a video ad now and then. Choose what we may do with your data:", 28, Muted, TextAnchor.UpperLeft);

        var toggles = new Toggle[Questions.Length];
        for (int i = 0; i < Questions.Length; i++)
        {
            // Rows step down by 132 units and are 112 high, which leaves 20 between them: y is
            // -236, -368, then -500. A further or taller row must still clear the note and button
            // at the card's foot.
            float y = -236 - i * 132;
            var row = UiKit.Rect(s, $"Question {i + 1}", ct, new(0, 1), new(64, y), new(1052, 112));
            var rowBack = row.GameObject.AddComponent<Image>();
            rowBack.Color = Color.White;
            rowBack.CornerRadius = 24;
            rowBack.Outline = new UiOutline(Color.FromHex("#dad4c8"), 2);
            // The white back is decoration, so it takes no touches; the switch itself sits on the
            // box below.
            rowBack.RaycastTarget = false;

            var box = UiKit.Rect(s, $"Privacy Toggle {i + 1}", row.Transform, new(0, 0.5f), new(24, 0), new(68, 68), new(0, 0.5f));
            var boxImage = box.GameObject.AddComponent<Image>();
            boxImage.Color = Color.FromHex("#c9cfd6");
            boxImage.CornerRadius = 18;
            var tickImage = UiKit.Picture(UiKit.Fill(s, "Tick", box.Transform), art.Tick);
            var toggle = box.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = boxImage;
            toggle.Graphic = tickImage;
            // Starts off, so no question is answered yes in advance, and without raising the
            // toggle's change event while the form is still being built.
            toggle.SetIsOnWithoutNotify(false);
            toggles[i] = toggle;

            UiKit.Body(UiKit.Rect(s, "Text", row.Transform, new(0, 0.5f), new(120, 0), new(910, 100), new(0, 0.5f)), Questions[i], 30, CardText);
        }
        form.privacy1 = toggles[0];
        form.privacy2 = toggles[1];
        form.privacy3 = toggles[2];

        UiKit.Body(UiKit.Rect(s, "Note", ct, new(0, 0), new(64, 44), new(640, 96)),
            "You can play whatever you choose. Your answers are kept on this device.", 26, Muted);
        var accept = UiKit.Rect(s, "Accept Button", ct, new(1, 0), new(-64, 44), new(340, 104));
        var button = UiKit.Button(accept, Accept, 52);
        UiKit.Text(UiKit.Fill(s, "Text", accept.Transform), "ACCEPT", 44);
        button.OnClick.AddListener(form.Accept);
    });
}
