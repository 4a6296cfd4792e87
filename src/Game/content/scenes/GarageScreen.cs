#nullable enable
using System.Numerics;
using System.Text;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Flow;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The garage screen "Garage Screen" and its <see cref="Garage"/> on "Controller": a showroom with
/// the balance line at the top, a strip of vehicle pages, one per row of the garage's catalogue that snaps to whole pages (each page
/// the vehicle's picture on a lit floor, its name and kind, and its buy or select button), arrows to
/// either side, page dots, the close button and the video button that pays 2000 coins. Built hidden.
/// </summary>
public static class GarageScreen
{
    /// <summary>Above the in-run display and the end screens, below the consent form.</summary>
    public const int SortingOrder = 40;

    /// <summary>Width of one vehicle page, the whole reference width, so the strip shows one page at a time.</summary>
    public const float PageWidth = 1920f;
    public const float StripHeight = 760f;

    private static readonly Color Muted = Color.FromHex("#ffd66e");

    /// <summary>Adds the <see cref="Garage"/> to <paramref name="controller"/> and builds its screen, wired to it, with a page for each of <paramref name="vehicles"/>.</summary>
    public static Garage Build(Scene s, GameObject controller, VehicleTable vehicles)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(vehicles);
        var art = GarageArt.Get();
        var garage = controller.AddComponent<Garage>();
        garage.BindVehicles(vehicles);

        var root = s.CreateObject("Garage Screen");
        UiKit.ScreenCanvas(root, SortingOrder);
        var t = root.Transform;

        // The backdrop takes every touch: nothing under the garage can be pressed.
        var backdrop = UiKit.Fill(s, "Backdrop", t).GameObject.AddComponent<Image>();
        backdrop.Sprite = art.Backdrop;

        var title = UiKit.Rect(s, "Title", t, new(0, 1), new(56, -40), new(560, 110));
        UiKit.Text(title, "GARAGE", 80, TextAnchor.MiddleLeft);

        var balancePanel = UiKit.Rect(s, "Balance Panel", t, new(0.5f, 1), new(0, -36), new(720, 118), new(0.5f, 1));
        UiKit.Panel(balancePanel, UiKit.PanelColor, 59);
        garage.totalCoins = UiKit.Text(UiKit.Fill(s, "Total Coins", balancePanel.Transform), Garage.BalanceLine(0, 0), 60);

        var close = UiKit.Rect(s, "Close Button", t, new(1, 1), new(-48, -36), new(118, 118));
        var closeButton = UiKit.Button(close, Color.FromHex("#e2553a"), 30);
        closeButton.IsCancel = true;
        closeButton.OnClick.AddListener(garage.CloseGarageScreen);
        UiKit.Picture(UiKit.Fill(s, "Icon", close.Transform, 16), art.Close);

        var strip = BuildStrip(s, t, garage, art);

        var previous = ArrowButton(s, t, "Previous Button", art.Previous, left: true);
        previous.OnClick.AddListener(strip.SnapToPrevious);
        var next = ArrowButton(s, t, "Next Button", art.Next, left: false);
        next.OnClick.AddListener(strip.SnapToNext);

        var indicator = root.AddComponent<StripIndicator>();
        indicator.strip = strip;
        indicator.previousArrow = previous.GameObject;
        indicator.nextArrow = next.GameObject;
        int count = garage.Vehicles.Count;
        var dots = UiKit.Rect(s, "Page Dots", t, new(0.5f, 0), new(0, 64), new(count * 40, 24), new(0.5f, 0.5f));
        for (int i = 0; i < count; i++)
        {
            var dot = UiKit.Rect(s, $"Dot {i + 1}", dots.Transform, new(0, 0.5f), new(20 + i * 40, 0), new(20, 20), new(0.5f, 0.5f))
                .GameObject.AddComponent<Image>();
            dot.CornerRadius = 10;
            dot.RaycastTarget = false;
            indicator.dots.Add(dot);
        }

        // Free coins for a video: what the ad logic pays is its own business.
        var video = UiKit.Rect(s, "Rewarded Ad Button", t, new(1, 0), new(-48, 36), new(420, 116));
        var videoButton = UiKit.Button(video, Color.FromHex("#8a4fd8"), 58);
        UiKit.Picture(UiKit.Rect(s, "Icon", video.Transform, new(0, 0.5f), new(22, 0), new(80, 80), new(0, 0.5f)), art.Play);
        UiKit.Text(UiKit.Rect(s, "Text", video.Transform, new(0, 0.5f), new(110, 0), new(290, 96), new(0, 0.5f)),
            "+2000" + GameOver.CoinSprite, 50, TextAnchor.MiddleCenter);
        var log = s.Log;
        videoButton.OnClick.AddListener(() =>
        {
            // Looked up at the press: the video service is added to the controller after the garage is built.
            var ads = controller.IsDestroyed ? null : controller.GetComponent<Crestline.Game.Ads.AdController>();
            if (ads != null) ads.ShowRewardedAd(Crestline.Game.Ads.AdController.GarageCoinsReward);
            else log.Log("Garage: no rewarded videos in this scene");
        });

        garage.garageScreen = root;
        garage.rewardedAdButton = video.GameObject;
        garage.vehicleStrip = strip;
        root.SetActive(false);
        return garage;
    }

    /// <summary>The garage button during play: opens the garage over the run.</summary>
    public static void Open(Garage garage)
    {
        ArgumentNullException.ThrowIfNull(garage);
        garage.OnOpenScreen();
        garage.garageScreen?.SetActive(true);
    }

    private static HorizontalScrollSnap BuildStrip(Scene s, Transform parent, Garage garage, GarageArt art)
    {
        var view = UiKit.Rect(s, "Vehicle Strip", parent, new(0.5f, 0.5f), new(0, -10), new(PageWidth, StripHeight), new(0.5f, 0.5f));
        // On a short window the pages shrink to stay between the balance above and the buttons below.
        view.GameObject.AddComponent<CardFit>().hud = parent;
        // The strip is a touch target of its own, so a drag that starts between the pictures still scrolls.
        var hit = view.GameObject.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        int count = garage.Vehicles.Count;
        var content = UiKit.Rect(s, "Content", view.Transform, new(0, 0.5f), Vector2.Zero, new(PageWidth * count, StripHeight), new(0, 0.5f));
        for (int i = 0; i < count; i++) BuildPage(s, content.Transform, garage.Vehicles[i], garage, art);

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Elastic;
        var snap = view.GameObject.AddComponent<HorizontalScrollSnap>();
        snap.screens = count;
        snap.snapSpeed = 10f;
        snap.inertiaCutoffMagnitude = 600f;
        snap.wrapAround = false;
        scroll.OnDrag.AddListener(snap.OnDrag);
        scroll.OnEndDrag.AddListener(snap.DragEnd);
        return snap;
    }

    private static void BuildPage(Scene s, Transform content, VehicleBlueprint blueprint, Garage garage, GarageArt art)
    {
        int index = blueprint.Index;
        var page = UiKit.Rect(s, $"Page {index + 1}", content, new(0, 0.5f), new(index * PageWidth, 0), new(PageWidth, StripHeight), new(0, 0.5f));
        var pt = page.Transform;

        UiKit.Text(UiKit.Rect(s, "Name", pt, new(0.5f, 1), new(0, -4), new(1200, 110), new(0.5f, 1)), blueprint.DisplayName.ToUpperInvariant(), 92);
        UiKit.Text(UiKit.Rect(s, "Kind", pt, new(0.5f, 1), new(0, -112), new(1200, 54), new(0.5f, 1)), KindLine(blueprint), 36, color: Muted);

        var floor = UiKit.Rect(s, "Floor", pt, new(0.5f, 0.5f), new(0, -150), new(1240, 250), new(0.5f, 0.5f)).GameObject.AddComponent<Image>();
        floor.Sprite = art.Floor;
        floor.RaycastTarget = false;
        var picture = VehicleArt.GaragePicture(blueprint);
        // Wheels on the floor: the picture stands with its bottom edge on the lit pool's middle line.
        var size = PictureSize(picture);
        UiKit.Picture(UiKit.Rect(s, "Picture", pt, new(0.5f, 0.5f), new(0, -175), size, new(0.5f, 0)), picture);

        var rt = UiKit.Rect(s, "Buy Button", pt, new(0.5f, 0), new(0, 28), new(560, 124), new(0.5f, 0));
        var button = UiKit.Button(rt, VehicleButtonLook.BuyColor, 62);
        // The caption is the button's first label: the garage rewrites it to "Select" and "Selected".
        UiKit.Text(UiKit.Fill(s, "Text", rt.Transform), PriceCaption(blueprint), 60);
        // A disabled (selected) button keeps its colour instead of greying out.
        button.Colors = button.Colors with { Disabled = Color.White };
        int vehicle = index;
        button.OnClick.AddListener(() => garage.SelectVehicle(vehicle));
        var look = rt.GameObject.AddComponent<VehicleButtonLook>();
        look.Bind(garage);
        look.vehicleIndex = index;
        look.button = button;
        look.image = (Image?)button.TargetGraphic;
        garage.buttons.Add(button);
    }

    /// <summary>A not-owned vehicle's button caption: its price with a coin or a part.</summary>
    public static string PriceCaption(VehicleBlueprint vehicle) =>
        vehicle.Price + (vehicle.PricedInParts ? Garage.PartSprite : GameOver.CoinSprite);

    // The pictures share one scale (so a city car looks smaller than a pickup), as large as the
    // longest one allows in the page.
    private static Vector2 PictureSize(Sprite picture)
    {
        const float scale = 1.4f;
        return new Vector2(picture.Rect.Width, picture.Rect.Height) * scale;
    }

    private static string KindLine(VehicleBlueprint blueprint)
    {
        string drive = blueprint.Drive switch
        {
            DriveType.fwd => "FRONT-WHEEL DRIVE",
            DriveType.fourwd => "FOUR-WHEEL DRIVE",
            _ => "REAR-WHEEL DRIVE",
        };
        return Words(blueprint.Style.ToString()) + "  ·  " + drive;
    }

    // "OpenWheelRacer" reads "OPEN WHEEL RACER".
    private static string Words(string pascal)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < pascal.Length; i++)
        {
            if (i > 0 && char.IsUpper(pascal[i])) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(pascal[i]));
        }
        return sb.ToString();
    }

    private static Button ArrowButton(Scene s, Transform parent, string name, Sprite icon, bool left)
    {
        var rt = UiKit.Rect(s, name, parent, new(left ? 0 : 1, 0.5f), new(left ? 40 : -40, -10), new(124, 176));
        var button = UiKit.Button(rt, UiKit.PanelColor, 34);
        UiKit.Picture(UiKit.Fill(s, "Icon", rt.Transform, 14), icon);
        return button;
    }
}
