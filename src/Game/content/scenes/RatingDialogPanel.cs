/*
 * Builds the rating dialog's whole object tree in code and wires it together. The root carries the
 * canvas and the service and is left active; the dialog under it holds a dimmer and a card and is
 * switched off as the last step. On the card lie two layers of the same size, the question with
 * its stars and buttons, and the thanks. Build only creates these pieces and hands them to the
 * RatingDialog component, adding no click listeners of its own.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Store;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The store's rating dialog ("Store Review", its service on the always-active root, the dialog
/// "Rating Dialog" under it, hidden until the store shows it): a dimmed screen that takes every
/// touch, a card with the game's icon, five stars, "NOT NOW" and "SUBMIT", and the thanks after a rating.
/// </summary>
internal static class RatingDialogPanel
{
    /// <summary>Over the game's screens, under the video screen.</summary>
    public const int SortingOrder = 150;

    private static readonly Color Card = Color.FromHex("#f7f4ee");
    private static readonly Color CardText = Color.FromHex("#1f2a37");
    private static readonly Color Muted = Color.FromHex("#5b6776");
    private static readonly Color Submit = Color.FromHex("#2fb36b");
    private static readonly Color Later = Color.FromHex("#8794a3");

    public static StoreReviewService Build(Scene s, HudArt hud, AdArt art)
    {
        var root = s.CreateObject("Store Review");
        UiKit.ScreenCanvas(root, SortingOrder);
        var service = root.AddComponent<StoreReviewService>();

        // The dialog is a child of the service's object, so hiding it leaves the service's own
        // object active; the service reaches it through this reference.
        var dialogRect = UiKit.Fill(s, "Rating Dialog", root.Transform);
        var dialog = dialogRect.GameObject.AddComponent<RatingDialog>();
        service.dialog = dialog;

        var dim = UiKit.Fill(s, "Dim", dialogRect.Transform).GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.66f);

        var card = UiKit.Rect(s, "Card", dialogRect.Transform, new(0.5f, 0.5f), Vector2.Zero, new(940, 640));
        UiKit.Panel(card, Card, 44);
        var ct = card.Transform;

        // The game's icon, as the store shows it.
        var icon = UiKit.Rect(s, "Game Icon", ct, new(0.5f, 1), new(0, -44), new(132, 132), new(0.5f, 1));
        var iconBack = icon.GameObject.AddComponent<Image>();
        iconBack.Color = Color.FromHex("#3a7bd5");
        iconBack.CornerRadius = 32;
        iconBack.Outline = new UiOutline(UiKit.TextRim.WithAlpha(0.35f), 3);
        // Decoration only: the icon's back must not catch touches.
        iconBack.RaycastTarget = false;
        UiKit.Picture(UiKit.Fill(s, "Car", icon.Transform, 16), hud.CarOutline);

        // The question layer fills the card, as the thanks layer below does. The dialog gets both
        // as askPart and thanksPart, so whatever belongs to one of the two states has to hang
        // under its layer to be shown and hidden with it.
        var ask = UiKit.Fill(s, "Ask", ct);
        var at = ask.Transform;
        UiKit.Text(UiKit.Rect(s, "Title", at, new(0.5f, 1), new(0, -196), new(860, 70), new(0.5f, 1)), "Enjoying Crestline?", 56, color: CardText, rim: false);
        UiKit.Body(UiKit.Rect(s, "Line", at, new(0.5f, 1), new(0, -268), new(860, 50), new(0.5f, 1)),
            "Tap a star to rate it in the store.", 34, Muted, TextAnchor.MiddleCenter);

        // The stars are centred on the card: i − 2 runs from −2 to 2, giving x = −264, −132, 0,
        // 132 and 264. At 116 wide each, that leaves gaps of 16.
        for (int i = 0; i < 5; i++)
        {
            var star = UiKit.Rect(s, "Star " + (i + 1), at, new(0.5f, 1), new((i - 2) * 132, -336), new(116, 116), new(0.5f, 1));
            var image = star.GameObject.AddComponent<Image>();
            image.Sprite = art.Star;
            image.PreserveAspect = true;
            image.Color = RatingDialog.DimStar;
            var button = star.GameObject.AddComponent<Button>();
            // The star's colour shows the rating; the press tint would fight it.
            button.Transition = SelectableTransition.None;
            button.TargetGraphic = image;
            // Image and button go into their lists in the same pass, left to right, so one index
            // means the same star in both: index 0 is "Star 1". Keep the two adds together and in
            // this order.
            dialog.stars.Add(image);
            dialog.starButtons.Add(button);
        }

        // The two buttons mirror each other about the card's middle: 340 wide at −200 and 200,
        // they leave 60 free between them. The corner radius of 48 is half their height, which
        // rounds the ends fully.
        var later = UiKit.Rect(s, "Not Now Button", at, new(0.5f, 0), new(-200, 44), new(340, 96), new(0.5f, 0));
        dialog.notNowButton = UiKit.Button(later, Later, 48);
        // As the cancel button, it also answers Escape, so backing out means "not now" and not a
        // rating.
        dialog.notNowButton.IsCancel = true;
        UiKit.Text(UiKit.Fill(s, "Text", later.Transform), "NOT NOW", 40);
        var submit = UiKit.Rect(s, "Submit Button", at, new(0.5f, 0), new(200, 44), new(340, 96), new(0.5f, 0));
        dialog.submitButton = UiKit.Button(submit, Submit, 48);
        UiKit.Text(UiKit.Fill(s, "Text", submit.Transform), "SUBMIT", 40);
        dialog.askPart = ask.GameObject;

        var thanks = UiKit.Fill(s, "Thanks", ct);
        var star5 = UiKit.Picture(UiKit.Rect(s, "Star", thanks.Transform, new(0.5f, 0.5f), new(0, -40), new(170, 170)), art.Star);
        star5.Color = RatingDialog.LitStar;
        UiKit.Text(UiKit.Rect(s, "Title", thanks.Transform, new(0.5f, 0), new(0, 70), new(860, 80), new(0.5f, 0)), "Thanks for rating!", 56, color: CardText, rim: false);
        dialog.thanksPart = thanks.GameObject;
        // The dialog starts with the question, so the thanks layer must begin hidden or both would
        // overlap on the card.
        thanks.GameObject.SetActive(false);

        dialogRect.GameObject.SetActive(false);
        return service;
    }
}
