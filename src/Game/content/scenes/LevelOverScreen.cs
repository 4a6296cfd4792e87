/*
 * Lays out the end screen of a level attempt once, in code, and leaves it hidden. Build makes the
 * root canvas, the dim and the card, then calls one helper for each group of widgets, which hangs
 * its pieces under the card and stores those that change later in LevelController. Nothing is kept
 * here but constants, so those references are how the screen is filled and shown afterwards.
 * Presses travel the other way: listeners call LevelController directly, or look up a component
 * beside it at the moment of the press. Several groups share one place on the card, so which of
 * them is active matters as much as where they sit.
 */
using System.Numerics;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The challenge mode's end screen ("Level Over Screen"), on its own canvas over the in-run
/// display: a dimmed backdrop that takes every touch, a card with the result line, the stage line
/// and the stage bar with its marker, the coin panel, the game-complete line, the buttons (endless
/// mode, level select, retry / next / play endless), settings, garage and daily-challenge buttons,
/// the level select panel, and the offer pop-up above it all. Builds hidden and assigns every
/// screen field of <see cref="LevelController"/>.
/// </summary>
internal static class LevelOverScreen
{
    /// <summary>Above the in-run display and its touch markers, below the pause screen.</summary>
    public const int SortingOrder = 20;

    /// <summary>
    /// The card is nearly opaque, so the scene behind hardly disturbs the text. Well is the darker,
    /// more transparent inset for the coin, time and stunt panels that lie on it.
    /// </summary>
    private static readonly Color Card = Color.FromHex("#16202e").WithAlpha(0.94f);
    private static readonly Color Well = Color.FromHex("#0d141d").WithAlpha(0.55f);
    private static readonly Color Soft = Color.FromHex("#dfe7f1");

    /// <summary>
    /// The offer card is light where the main card is dark, so its title, body and close caption
    /// take dark colours, and the title and close caption also turn the text rim off.
    /// </summary>
    private static readonly Color OfferCard = Color.FromHex("#f7f4ee");
    private static readonly Color OfferMuted = Color.FromHex("#4a5665");

    /// <summary>Builds the screen for <paramref name="levels"/>, its cards clear of <paramref name="inGameUi"/>'s pieces; returns its level select panel.</summary>
    public static LevelSelectController Build(Scene s, HudArt hud, LevelScreenArt art, LevelController levels, Profile.SaveLoad profile, Transform inGameUi)
    {
        // Checked before any object is created, so a null here cannot leave a half-built screen in
        // the scene.
        ArgumentNullException.ThrowIfNull(levels);
        var log = s.Log;
        var root = s.CreateObject("Level Over Screen");
        UiKit.ScreenCanvas(root, SortingOrder);
        var group = root.AddComponent<CanvasGroup>();
        // The group starts fully transparent and the root is also deactivated at the end of Build.
        // Showing the screen therefore takes both an active root and a raised alpha, which is why
        // LevelController is given the two of them.
        group.Alpha = 0f;
        levels.levelOverScreen = root;
        levels.levelOverCG = group;
        var t = root.Transform;

        // The car stays in view behind the dim: the attempt ended where it stands.
        var dim = UiKit.Fill(s, "Dim", t).GameObject.AddComponent<Image>();
        // The dim keeps its raycast target, unlike the decorative images of the stage bar, because
        // it has to catch touches that miss the card.
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.55f);

        // The vertical budget of the 740 high card, counted from its top: result line at 36, stage
        // line at 142, stage bar at 206, and the coin, time and stunt panels from 298 to 520. The
        // buttons stand 40 above the bottom and are 128 high, so they begin at 740 - 168 = 572.
        // Making one group taller means moving those below it.
        var card = UiKit.Rect(s, "Card", t, new(0.5f, 0.5f), new(0, -50), new(1240, 740));
        UiKit.Panel(card, Card, 44);
        card.GameObject.AddComponent<CardFit>().hud = inGameUi;
        var ct = card.Transform;

        // The winning text is only the starting value; the label goes to LevelController so that
        // the line can follow the result.
        levels.levelCompleteText = UiKit.Text(UiKit.Rect(s, "Level Complete Text", ct, new(0.5f, 1), new(0, -36), new(720, 100), new(0.5f, 1)),
            LevelController.WonText, 80, color: HudArt.Gold);
        levels.nextLevelText = UiKit.Text(UiKit.Rect(s, "Next Level Text", ct, new(0.5f, 1), new(0, -142), new(720, 56), new(0.5f, 1)),
            "", 42, color: Soft);
        BuildStageBar(s, ct, levels);
        BuildGameComplete(s, ct, art, levels);
        BuildCoins(s, ct, levels);
        BuildTimeAndStunts(s, ct, levels);
        BuildButtons(s, ct, hud, art, levels, log);
        BuildCornerButtons(s, ct, hud, art, levels, log);

        // The holder fills the card and stays active; only the panel inside it is switched off.
        // Opening the level select therefore means activating levelSelectObject, and the holder
        // needs no handling.
        var select = LevelSelectScreen.Build(s, UiKit.Fill(s, "Level Select Holder", ct).Transform, art, levels, profile);
        levels.levelSelectObject = select.GameObject;
        levels.levelSelectObject.SetActive(false);

        // The offer is hung under the root and not under the card, so its own dim covers the card
        // and the buttons on it.
        BuildOffer(s, t, hud, art, levels, inGameUi);
        // Deactivated last, once all the groups are in place and their references are stored.
        root.SetActive(false);
        return select;
    }

    // Five places of a stage on a track, and the marker on the place of the level just played.
    private static void BuildStageBar(Scene s, Transform card, LevelController levels)
    {
        // The bar's images all give up their raycast target, as they are there to be looked at and
        // should not take touches.
        var holder = UiKit.Rect(s, "Level Progress Holder", card, new(0.5f, 1), new(0, -206), new(640, 72), new(0.5f, 1));
        var track = UiKit.Rect(s, "Track", holder.Transform, new(0.5f, 0.5f), Vector2.Zero, new(520, 12)).GameObject.AddComponent<Image>();
        track.Color = Color.White.WithAlpha(0.22f);
        track.CornerRadius = 6;
        track.RaycastTarget = false;
        // The places come from the same MarkerPositions the marker uses, as offsets from the
        // holder's centre, so the marker lands exactly on a place. Changing that array changes the
        // number of places too, but not the 520 wide track.
        for (int i = 0; i < LevelController.MarkerPositions.Length; i++)
        {
            // A corner radius of half the side turns the square into a disc: 17 for 34 here, 33
            // for 66 on the marker and 12 for 24 at its centre.
            var place = UiKit.Rect(s, $"Place {i + 1}", holder.Transform, new(0.5f, 0.5f), new(LevelController.MarkerPositions[i], 0), new(34, 34)).GameObject.AddComponent<Image>();
            place.Color = Color.FromHex("#3b4a5e");
            place.CornerRadius = 17;
            place.Outline = new UiOutline(Color.White.WithAlpha(0.55f), 3);
            place.RaycastTarget = false;
        }
        // Created on the first place and after the places themselves. Its centre is a child, so
        // moving the one object held in levelProgressDot moves the whole marker.
        var dot = UiKit.Rect(s, "Level Progress Dot", holder.Transform, new(0.5f, 0.5f), new(LevelController.MarkerPositions[0], 0), new(66, 66));
        var dotImage = dot.GameObject.AddComponent<Image>();
        dotImage.Color = HudArt.Gold;
        dotImage.CornerRadius = 33;
        dotImage.Outline = new UiOutline(HudArt.Ink, 5);
        dotImage.Shadow = UiKit.PanelShadow;
        dotImage.RaycastTarget = false;
        var inner = UiKit.Rect(s, "Centre", dot.Transform, new(0.5f, 0.5f), Vector2.Zero, new(24, 24)).GameObject.AddComponent<Image>();
        inner.Color = HudArt.Ink;
        inner.CornerRadius = 12;
        inner.RaycastTarget = false;
        levels.levelProgressHolder = holder.GameObject;
        levels.levelProgressDot = dot.GameObject;
    }

    /// <summary>
    /// Builds the line for a finished game in the band from 130 to 280 below the card's top. The
    /// stage line and the stage bar lie in that same band, so this group starts hidden and must not
    /// be shown together with them.
    /// </summary>
    private static void BuildGameComplete(Scene s, Transform card, LevelScreenArt art, LevelController levels)
    {
        var done = UiKit.Rect(s, "Game Complete Text", card, new(0.5f, 1), new(0, -130), new(940, 150), new(0.5f, 1));
        UiKit.Picture(UiKit.Rect(s, "Trophy", done.Transform, new(0, 0.5f), new(0, 0), new(150, 150), new(0, 0.5f)), art.Trophy);
        UiKit.Text(UiKit.Rect(s, "Line 1", done.Transform, new(0, 0.5f), new(170, 30), new(770, 64), new(0, 0.5f)),
            "You have driven every level!", 50, TextAnchor.MiddleLeft);
        UiKit.Text(UiKit.Rect(s, "Line 2", done.Transform, new(0, 0.5f), new(170, -34), new(770, 50), new(0, 0.5f)),
            "The endless road goes on as far as you dare.", 31, TextAnchor.MiddleLeft, Soft);
        done.GameObject.SetActive(false);
        levels.gameCompleteText = done.GameObject;
    }

    /// <summary>
    /// Stacks three rows, each 62 high and 66 apart, in an inset panel; the last ends at 146 + 62 =
    /// 208 of its 222. The zero amounts are starting texts, and coinsInfo holds the panel so that
    /// all three rows can be hidden at once.
    /// </summary>
    private static void BuildCoins(Scene s, Transform card, LevelController levels)
    {
        var info = UiKit.Rect(s, "Coins Info", card, new(0.5f, 1), new(0, -298), new(620, 222), new(0.5f, 1));
        UiKit.Panel(info, Well, 30, shadow: false);
        var it = info.Transform;
        levels.coinsCollected = UiKit.Text(UiKit.Rect(s, "Coins Collected", it, new(0.5f, 1), new(0, -14), new(580, 62), new(0.5f, 1)),
            "Collected: 0" + LevelController.CoinSprite, 44);
        levels.coinBonus = UiKit.Text(UiKit.Rect(s, "Coin Bonus", it, new(0.5f, 1), new(0, -80), new(580, 62), new(0.5f, 1)),
            "Bonus: 0 " + LevelController.CoinSprite, 44, color: Soft);
        levels.coinTotal = UiKit.Text(UiKit.Rect(s, "Coin Total", it, new(0.5f, 1), new(0, -146), new(580, 62), new(0.5f, 1)),
            "Total: 0" + LevelController.CoinSprite, 48, color: HudArt.Gold);
        levels.coinsInfo = info.GameObject;
    }

    // Either side of the coin panel: the attempt's time against the level's best, and its stunts.
    private static void BuildTimeAndStunts(Scene s, Transform card, LevelController levels)
    {
        // The offset is half the 620 wide coin panel, a gap of 24 and half of this panel: 310 + 24
        // + 131 = 465. The outer edge is then at 465 + 131 = 596, which leaves 24 to the edge of
        // the 1240 wide card. The 310 is written out here, so a new coin panel width in BuildCoins
        // has to be carried over.
        const float width = 262, height = 222, x = 310 + 24 + width / 2;
        var time = UiKit.Rect(s, "Time Info", card, new(0.5f, 1), new(-x, -298), new(width, height), new(0.5f, 1));
        UiKit.Panel(time, Well, 30, shadow: false);
        var tt = time.Transform;
        levels.timeCaption = UiKit.Text(UiKit.Rect(s, "Time Caption", tt, new(0.5f, 1), new(0, -14), new(240, 44), new(0.5f, 1)), "TIME", 32, color: Soft, rim: false);
        levels.timeText = UiKit.Text(UiKit.Rect(s, "Time", tt, new(0.5f, 1), new(0, -62), new(244, 80), new(0.5f, 1)), "--", 60, color: Color.White);
        levels.bestTimeText = UiKit.Text(UiKit.Rect(s, "Best Time", tt, new(0.5f, 1), new(0, -152), new(244, 54), new(0.5f, 1)), "", 32, color: Soft);
        levels.timeInfo = time.GameObject;

        var stunts = UiKit.Rect(s, "Stunts Info", card, new(0.5f, 1), new(x, -298), new(width, height), new(0.5f, 1));
        UiKit.Panel(stunts, Well, 30, shadow: false);
        var st = stunts.Transform;
        UiKit.Text(UiKit.Rect(s, "Stunts Caption", st, new(0.5f, 1), new(0, -14), new(240, 44), new(0.5f, 1)), "STUNTS", 32, color: Soft, rim: false);
        // One wrapped body text holds the whole list of stunts, so its length is limited by the
        // 148 high box rather than by a number of rows.
        levels.stuntsText = UiKit.Body(UiKit.Rect(s, "Stunts", st, new(0.5f, 1), new(0, -62), new(236, 148), new(0.5f, 1)), "No stunts", 32, Color.White, TextAnchor.UpperCenter);
        levels.stuntsInfo = stunts.GameObject;
    }

    // Bottom row: endless mode, level select, then retry, next or play endless in the same place
    // (only one of the three shows at a time).
    private static void BuildButtons(Scene s, Transform card, HudArt hud, LevelScreenArt art, LevelController levels, DebugLog log)
    {
        // At their starting positions the mode button spans -428 to -88, the select button -64 to
        // 64 and the right-hand one 88 to 428, with gaps of 24 between them.
        const float y = 40, h = 128;
        var mode = UiKit.Rect(s, "Mode Switch Button", card, new(0.5f, 0), new(-258, y), new(340, h), new(0.5f, 0));
        UiKit.Button(mode, UiKit.ModeColor, 30).OnClick.AddListener(() => ChangeMode(levels, log));
        IconAndText(s, mode.Transform, hud.Mode, "ENDLESS");
        levels.modeSwitchButton = mode.GameObject;

        var select = UiKit.Rect(s, "Level Over Select Button", card, new(0.5f, 0), new(0, y), new(h, h), new(0.5f, 0));
        UiKit.Button(select, UiKit.GoColor, 30).OnClick.AddListener(levels.OpenLevelSelect);
        UiKit.Picture(UiKit.Fill(s, "Icon", select.Transform, 18), hud.LevelSelect);
        levels.levelSelectButton = select.GameObject;

        var retry = UiKit.Rect(s, "Retry Level Button", card, new(0.5f, 0), new(258, y), new(340, h), new(0.5f, 0));
        UiKit.Button(retry, UiKit.AgainColor, 30).OnClick.AddListener(levels.RetryLevelButton);
        IconAndText(s, retry.Transform, art.Retry, "RETRY");
        levels.retryLevelButton = retry.GameObject;

        var next = UiKit.Rect(s, "Next Level Button", card, new(0.5f, 0), new(258, y), new(340, h), new(0.5f, 0));
        UiKit.Button(next, UiKit.GoColor, 30).OnClick.AddListener(levels.NextLevelButton);
        IconAndText(s, next.Transform, art.Next, "NEXT");
        levels.nextLevelButton = next.GameObject;

        var endless = UiKit.Rect(s, "Game Complete Endless Button", card, new(0.5f, 0), new(258, y), new(340, h), new(0.5f, 0));
        UiKit.Button(endless, UiKit.ModeColor, 30).OnClick.AddListener(() => ChangeMode(levels, log));
        IconAndText(s, endless.Transform, hud.Mode, "ENDLESS");
        levels.gameCompleteEndlessButton = endless.GameObject;

        // The attempt just driven, played back in the window; shown when it left a replay.
        var watch = UiKit.Rect(s, "Level Over Watch Replay Button", card, new(0.5f, 0), new(0, y), new(300, h), new(0.5f, 0));
        // This button starts at the same centre as the level select button and is wider, so the
        // two would overlap if they stayed there. The layout relies on ButtonRowFit below to part
        // them.
        UiKit.Button(watch, UiKit.WatchColor, 30).OnClick.AddListener(levels.WatchReplay);
        UiKit.Picture(UiKit.Rect(s, "Icon", watch.Transform, new(0, 0.5f), new(20, 0), new(84, 84), new(0, 0.5f)), EndScreenArt.Create().Watch);
        UiKit.Text(UiKit.Rect(s, "Text", watch.Transform, new(0, 0.5f), new(114, 0), new(176, 100), new(0, 0.5f)), "WATCH\nREPLAY", 34, TextAnchor.MiddleLeft);
        levels.watchReplayButton = watch.GameObject;

        // The row stays centred on whichever of its buttons the result shows.
        var row = card.GameObject.AddComponent<ButtonRowFit>();
        // Each Add is one place in the row, in order from left to right. The third entry lists
        // three buttons because they are alternatives for a single place; given separate entries
        // they would count as three places.
        row.places.Add([mode]);
        row.places.Add([select]);
        row.places.Add([retry, next, endless]);
        row.places.Add([watch]);
        levels.buttonRow = row;

        // Of the three buttons that share a place only the next button is left active, so the row
        // starts with one of them showing. The replay button waits until there is a replay to
        // watch.
        retry.GameObject.SetActive(false);
        endless.GameObject.SetActive(false);
        watch.GameObject.SetActive(false);
    }

    // The mode switch sits on the same object as the campaign; it is added after the screens.
    private static void ChangeMode(LevelController levels, DebugLog log)
    {
        // Looked up at each press and not while building, because the component does not exist yet
        // when the listeners are added. Without one the press only writes a log line and the
        // screen stays as it is.
        var modes = levels.GetComponent<GameModeSetter>();
        if (modes != null) modes.EndScreenChangeMode();
        else log.Log("Level over: no mode switch in this scene");
    }

    /// <summary>
    /// Places settings and garage at the top left and the daily challenges at the top right. The
    /// garage button sits 112 further in than settings: its 96 width plus a gap of 16. It is the
    /// one button of the three whose object is not stored in LevelController, so it shows whenever
    /// the card does.
    /// </summary>
    private static void BuildCornerButtons(Scene s, Transform card, HudArt hud, LevelScreenArt art, LevelController levels, DebugLog log)
    {
        var settings = SmallButton(s, card, "Settings Button", art.Settings, Color.FromHex("#5b6776"), new(0, 1), new(28, -28));
        settings.OnClick.AddListener(levels.OpenGameSettings);
        levels.settingsButton = settings.GameObject;

        var garage = SmallButton(s, card, "Level Over Garage Button", hud.Garage, UiKit.AgainColor, new(0, 1), new(140, -28));
        garage.OnClick.AddListener(levels.OpenGarage);

        var daily = SmallButton(s, card, "Daily Challenges Button", art.Daily, Color.FromHex("#8e5bd6"), new(1, 1), new(-28, -28));
        daily.OnClick.AddListener(() =>
        {
            // The tracker is also searched for at the press, so it may be added to the object
            // after this screen is built, and a scene without one only gets a log line.
            var tracker = levels.GetComponent<Services.DailyChallengeTracker>();
            if (tracker != null) tracker.OpenBox();
            else log.Log("Level over: no daily challenges in this scene");
        });
        levels.dailyChallengesButton = daily.GameObject;
    }

    // The pop-up over the screen: a light card with the offer's picture, its lines, the video
    // button and a close button. The dim under it keeps the screen behind from being pressed.
    private static void BuildOffer(Scene s, Transform parent, HudArt hud, LevelScreenArt art, LevelController levels, Transform inGameUi)
    {
        var window = UiKit.Fill(s, "Offer Window", parent);
        var dim = window.GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.5f);

        var card = UiKit.Rect(s, "Offer Card", window.Transform, new(0.5f, 0.5f), new(0, -30), new(1000, 560));
        UiKit.Panel(card, OfferCard, 44);
        card.GameObject.AddComponent<CardFit>().hud = inGameUi;
        var ct = card.Transform;
        levels.offerTitle = UiKit.Text(UiKit.Rect(s, "Offer Title", ct, new(0.5f, 1), new(0, -40), new(760, 84), new(0.5f, 1)),
            "Bonus Reward!", 64, color: UiKit.CardInk, rim: false);

        // The bonus picture and the skip picture below take the same place and size on the card.
        // Both are left active here, so whoever opens the offer has to choose one of them through
        // bonusImage and skipImage.
        var bonus = UiKit.Rect(s, "Bonus Image", ct, new(0, 0.5f), new(60, 20), new(280, 240), new(0, 0.5f));
        // The sprite is chosen once, at build time. A coin sheet registered after this point does
        // not replace the fallback.
        var coin = CoinSprite(s, hud);
        // Two overlapping coins, shifted by 70 so that the pair is centred: x becomes -40 for the
        // first and 40 for the second, which is larger and lower.
        foreach (var (x, y, size) in new[] { (30f, 40f, 140f), (110f, -20f, 150f) })
            UiKit.Picture(UiKit.Rect(s, "Coin", bonus.Transform, new(0.5f, 0.5f), new(x - 70, y), new(size, size)), coin);
        UiKit.Text(UiKit.Rect(s, "Times Two", bonus.Transform, new(0.5f, 0.5f), new(60, -86), new(160, 90)), "x2", 76, color: HudArt.Gold);
        levels.bonusImage = bonus.GameObject;

        var skip = UiKit.Rect(s, "Skip Image", ct, new(0, 0.5f), new(60, 20), new(280, 240), new(0, 0.5f));
        var skipBack = skip.GameObject.AddComponent<Image>();
        skipBack.Color = UiKit.ModeColor;
        skipBack.CornerRadius = 120;
        skipBack.RaycastTarget = false;
        UiKit.Picture(UiKit.Fill(s, "Icon", skip.Transform, 36), art.Skip);
        levels.skipImage = skip.GameObject;

        levels.offerText = UiKit.Body(UiKit.Rect(s, "Offer Text", ct, new(0, 1), new(380, -150), new(570, 230)), "", 34, OfferMuted, TextAnchor.UpperLeft);

        var play = UiKit.Rect(s, "Offer Button", ct, new(1, 0), new(-56, 44), new(440, 116));
        UiKit.Button(play, UiKit.GoColor, 58).OnClick.AddListener(levels.OfferWindowPlayAd);
        UiKit.Picture(UiKit.Rect(s, "Icon", play.Transform, new(0, 0.5f), new(34, 0), new(84, 84), new(0, 0.5f)), art.Video);
        levels.offerButtonText = UiKit.Text(UiKit.Rect(s, "Offer Button Text", play.Transform, new(0, 0.5f), new(132, 0), new(290, 90), new(0, 0.5f)),
            "Claim Bonus", 44, TextAnchor.MiddleLeft);

        var close = UiKit.Rect(s, "Offer Close Button", ct, new(0, 0), new(56, 44), new(260, 116));
        var closeButton = UiKit.Button(close, Color.FromHex("#c9cfd6"), 58);
        closeButton.IsCancel = true;
        closeButton.OnClick.AddListener(levels.CloseOfferWindow);
        UiKit.Text(UiKit.Fill(s, "Text", close.Transform), "No thanks", 38, color: UiKit.CardInk, rim: false);

        // The window is hidden by itself because it is opened separately, while the rest of the
        // screen is already up.
        window.GameObject.SetActive(false);
        levels.offerWindow = window.GameObject;
    }

    /// <summary>
    /// Returns the button without a listener, so each caller has to add its own. The icon is inset
    /// by 16 on each side, which leaves 64 of the 96.
    /// </summary>
    private static Button SmallButton(Scene s, Transform parent, string name, Sprite icon, Color color, Vector2 anchor, Vector2 position)
    {
        var rt = UiKit.Rect(s, name, parent, anchor, position, new(96, 96));
        var button = UiKit.Button(rt, color, 26);
        UiKit.Picture(UiKit.Fill(s, "Icon", rt.Transform, 16), icon);
        return button;
    }

    /// <summary>
    /// Shared layout for the 340 wide buttons: the icon covers 20 to 104 and the text 114 to 324. A
    /// narrower button would push the text past its edge, which is why the 300 wide replay button
    /// lays out its own.
    /// </summary>
    private static void IconAndText(Scene s, Transform button, Sprite icon, string text)
    {
        UiKit.Picture(UiKit.Rect(s, "Icon", button, new(0, 0.5f), new(20, 0), new(84, 84), new(0, 0.5f)), icon);
        UiKit.Text(UiKit.Rect(s, "Text", button, new(0, 0.5f), new(114, 0), new(210, 80), new(0, 0.5f)), text, 42, TextAnchor.MiddleLeft);
    }

    // The turning coin's face-on frame when the props have registered it, else the level coin.
    private static Sprite CoinSprite(Scene s, HudArt hud)
        => s.Rendering.SpriteSheets.TryGetValue(Props.PropNames.CoinSpinSheet, out var sheet) && sheet.Length > 2 && sheet[2] != null ? sheet[2] : hud.Coin;
}
