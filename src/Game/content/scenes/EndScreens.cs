using System.Numerics;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The screens over the road when a run ends: the game-over card (rank, gap to the next rank,
/// personal best, coins, name entry and the end buttons), the settings card, and the full-screen
/// black overlay that restarts fade behind. All start hidden; the run end and the settings
/// component show them. The buttons are wired here to <see cref="GameOver"/> and
/// <see cref="GameSettings"/>.
/// </summary>
internal sealed class EndScreens
{
    /// <summary>Above the in-run display and the tutorial, below the consent form.</summary>
    public const int SortingOrder = 60;
    /// <summary>The black overlay covers everything but the consent form.</summary>
    public const int OverlaySortingOrder = 90;

    private static readonly Color Muted = Color.FromHex("#a9b7c8");
    private static readonly Color Pale = Color.FromHex("#ffe9a8");

    public GameObject Root { get; private init; }
    public CanvasGroup BlackOverlay { get; private init; }
    public GameObject GameOverScreen { get; private init; }
    public GameObject SettingsScreen { get; private init; }

    /// <summary>Builds the screens and wires them to <paramref name="gameOver"/> and <paramref name="settings"/>.</summary>
    public static EndScreens Build(Scene s, HudArt hud, GameOver gameOver, GameSettings settings, SoundControls sound, Profile.SaveLoad profile, Transform inGameUi)
    {
        var art = EndScreenArt.Create();
        var root = s.CreateObject("End Screens UI");
        UiKit.ScreenCanvas(root, SortingOrder);

        var screens = new EndScreens
        {
            Root = root,
            BlackOverlay = BuildBlackOverlay(s),
            GameOverScreen = BuildGameOver(s, root.Transform, hud, art, gameOver, inGameUi),
            SettingsScreen = BuildSettings(s, root.Transform, hud, art, settings, sound, profile),
        };
        gameOver.settingsScreen = screens.SettingsScreen;
        settings.settingsScreen = screens.SettingsScreen;
        settings.gameOverScreen = screens.GameOverScreen;
        return screens;
    }

    private static CanvasGroup BuildBlackOverlay(Scene s)
    {
        var go = s.CreateObject("Black Overlay");
        UiKit.ScreenCanvas(go, OverlaySortingOrder);
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var black = UiKit.Fill(s, "Black", go.Transform).GameObject.AddComponent<Image>();
        black.Color = Color.Black;
        return group;
    }

    // ---- game over ----

    private static GameObject BuildGameOver(Scene s, Transform parent, HudArt hud, EndScreenArt art, GameOver g, Transform inGameUi)
    {
        var screen = UiKit.Fill(s, "Game Over Screen", parent);
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        g.gameOverScreen = screen.GameObject;
        g.gameOverCG = group;

        // A light dim, so the wreck stays in view behind the card.
        var dim = UiKit.Fill(s, "Dim", screen.Transform).GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.4f);
        dim.RaycastTarget = false;

        // Left of centre: the leaderboard stays readable on the right.
        var card = UiKit.Rect(s, "Game Over Panel", screen.Transform, new(0.5f, 0.5f), new(-250, -70), new(1060, 740));
        UiKit.Panel(card, UiKit.PanelColor.WithAlpha(0.9f), 44);
        card.GameObject.AddComponent<CardFit>().hud = inGameUi;
        var ct = card.Transform;

        UiKit.Text(UiKit.Rect(s, "Caption", ct, new(0, 1), new(56, -40), new(460, 44)), "YOUR RANK", 34, TextAnchor.MiddleLeft, Muted, rim: false);
        g.finishPosText = UiKit.Text(UiKit.Rect(s, "Finish Position", ct, new(0, 1), new(48, -84), new(480, 170)), "#100", 150, TextAnchor.MiddleLeft, HudArt.Gold);
        g.distToNextText = UiKit.Text(UiKit.Rect(s, "Distance To Next", ct, new(0, 1), new(56, -262), new(480, 60)), "", 46, TextAnchor.MiddleLeft);
        g.personalBest = UiKit.Text(UiKit.Rect(s, "Personal Best", ct, new(0, 1), new(56, -330), new(480, 56)), "PB: 00.00km", 42, TextAnchor.MiddleLeft, Pale);

        // The coin breakdown on the right half of the card.
        var coins = UiKit.Rect(s, "Coins Info", ct, new(1, 1), new(-48, -48), new(460, 250));
        var coinsBack = coins.GameObject.AddComponent<Image>();
        coinsBack.Color = Color.Black.WithAlpha(0.28f);
        coinsBack.CornerRadius = 30;
        coinsBack.RaycastTarget = false;
        g.coinsInfo = coins.GameObject;
        // Four lines and the total in the box: tighter than three, so the replay button fits under it.
        UiKit.Text(UiKit.Rect(s, "Coins Caption", coins.Transform, new(0, 1), new(32, -14), new(400, 36)), "COINS EARNED", 30, TextAnchor.MiddleLeft, Muted, rim: false);
        g.rankCoinText = UiKit.Text(UiKit.Rect(s, "Rank Coins", coins.Transform, new(0, 1), new(32, -50), new(400, 46)), "Rank: 0" + GameOver.CoinSprite, 38, TextAnchor.MiddleLeft);
        g.distCoinText = UiKit.Text(UiKit.Rect(s, "Distance Coins", coins.Transform, new(0, 1), new(32, -94), new(400, 46)), "Distance: 0" + GameOver.CoinSprite, 38, TextAnchor.MiddleLeft);
        g.stuntCoinText = UiKit.Text(UiKit.Rect(s, "Stunt Coins", coins.Transform, new(0, 1), new(32, -138), new(400, 46)), "Stunts: none", 38, TextAnchor.MiddleLeft);
        var rule = UiKit.Rect(s, "Rule", coins.Transform, new(0, 1), new(32, -188), new(396, 4)).GameObject.AddComponent<Image>();
        rule.Color = Color.White.WithAlpha(0.25f);
        rule.RaycastTarget = false;
        g.totalCoinText = UiKit.Text(UiKit.Rect(s, "Total Coins", coins.Transform, new(0, 1), new(32, -194), new(400, 52)), "Total: 0" + GameOver.CoinSprite, 42, TextAnchor.MiddleLeft, HudArt.Gold);

        // Under the coins: the run just driven, played back in the window.
        var watch = UiKit.Rect(s, "Watch Replay Button", ct, new(1, 1), new(-48, -314), new(460, 84));
        UiKit.Button(watch, UiKit.WatchColor, 30).OnClick.AddListener(g.WatchReplay);
        UiKit.Picture(UiKit.Rect(s, "Icon", watch.Transform, new(0, 0.5f), new(24, 0), new(60, 60), new(0, 0.5f)), art.Watch);
        UiKit.Text(UiKit.Rect(s, "Text", watch.Transform, new(0, 0.5f), new(100, 0), new(340, 70), new(0, 0.5f)), "WATCH REPLAY", 36, TextAnchor.MiddleLeft);
        g.watchReplayButton = watch.GameObject;

        // Continue (by video) beside restart, or restart alone after a continue or a new name.
        var cont = UiKit.Rect(s, "Continue Button", ct, new(0.5f, 0), new(-250, 56), new(460, 136));
        UiKit.Button(cont, UiKit.GoColor, 40).OnClick.AddListener(g.WatchContinueVideo);
        Label(s, cont, art.Video, "CONTINUE", 50);
        g.continueButton = cont.GameObject;

        var contRestart = UiKit.Rect(s, "Continue Restart Button", ct, new(0.5f, 0), new(250, 56), new(460, 136));
        UiKit.Button(contRestart, UiKit.AgainColor, 40).OnClick.AddListener(g.Restart);
        Label(s, contRestart, art.Replay, "RESTART", 50);
        g.continueRestartButton = contRestart.GameObject;

        var restart = UiKit.Rect(s, "Restart Button", ct, new(0.5f, 0), new(0, 56), new(600, 136));
        UiKit.Button(restart, UiKit.AgainColor, 40).OnClick.AddListener(g.Restart);
        Label(s, restart, art.Replay, "RESTART", 56);
        g.restartButton = restart.GameObject;

        // A new player names themself before anything else is offered.
        var nameBox = UiKit.Rect(s, "Name Entry", ct, new(0.5f, 0), new(-110, 56), new(760, 210));
        g.nameHint = UiKit.Text(UiKit.Rect(s, "Name Hint", nameBox.Transform, new(0, 1), new(8, 0), new(760, 50)), "Your name for the online table", 34, TextAnchor.MiddleLeft, Muted, rim: false)
            .GameObject.AddComponent<AskingHint>();
        var field = NameField(s, UiKit.Rect(s, "Name Field", nameBox.Transform, new(0, 0), new(0, 0), new(760, 136)));
        g.inputTextBox = nameBox.GameObject;
        var enter = UiKit.Rect(s, "Name Enter Button", ct, new(0.5f, 0), new(400, 56), new(220, 136));
        UiKit.Button(enter, UiKit.GoColor, 40).OnClick.AddListener(() => g.SendName(field));
        UiKit.Text(UiKit.Fill(s, "Text", enter.Transform), "OK", 56);
        g.inputTextEnterButton = enter.GameObject;
        WireNameField(field, g.ClearNameField, g.ResetNameField, g.CheckNameCharacters, g.SendName);

        // The side trips, between the results and the restart row. The garage is the one place to spend
        // what the run paid: the in-run garage button shows only at the standing start of a launch.
        g.modeButton = SideButton(s, ct, "Mode Button", 48, UiKit.ModeColor, hud.Mode, "MODE");
        g.dailyChallengesButton = SideButton(s, ct, "Daily Challenges Button", 332, Color.FromHex("#8e5bd6"), art.Daily, "DAILY");
        g.settingsButton = SideButton(s, ct, "Settings Button", 616, Color.FromHex("#56657a"), art.Gear, "SETTINGS");
        g.settingsButton.GetComponent<Button>().OnClick.AddListener(g.OpenGameSettings);
        var garage = UiKit.Rect(s, "Garage Button", ct, new(0, 1), new(900, -410), new(112, 112));
        UiKit.Button(garage, UiKit.AgainColor, 34).OnClick.AddListener(g.OpenGarage);
        UiKit.Picture(UiKit.Fill(s, "Icon", garage.Transform, 16), hud.Garage);
        g.garageButton = garage.GameObject;

        foreach (var go in new[] { g.continueButton, g.continueRestartButton, g.restartButton, g.inputTextBox, g.inputTextEnterButton, g.coinsInfo, g.modeButton, g.dailyChallengesButton, g.settingsButton, g.garageButton, g.watchReplayButton })
            go.SetActive(false);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    // ---- settings ----

    private static GameObject BuildSettings(Scene s, Transform parent, HudArt hud, EndScreenArt art, GameSettings g, SoundControls sound, Profile.SaveLoad saveLoad)
    {
        var screen = UiKit.Fill(s, "Settings Screen", parent);
        // The dim takes every press: the settings card is the only thing to use.
        var dim = UiKit.Fill(s, "Dim", screen.Transform).GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#0b1118").WithAlpha(0.6f);

        // The name and units on the left, the sound on the right; narrow enough for an 800×600 window.
        var card = UiKit.Rect(s, "Settings Panel", screen.Transform, new(0.5f, 0.5f), new(0, 0), new(1560, 720));
        // Opaque: it opens over other cards (the pause card, the level-over card), whose captions
        // would read through a see-through panel.
        UiKit.Panel(card, UiKit.PanelColor.WithAlpha(1f), 44);
        var ct = card.Transform;
        UiKit.Picture(UiKit.Rect(s, "Icon", ct, new(0, 1), new(48, -40), new(84, 84)), art.Gear);
        UiKit.Text(UiKit.Rect(s, "Title", ct, new(0, 1), new(150, -40), new(600, 84)), "SETTINGS", 64, TextAnchor.MiddleLeft);

        var close = UiKit.Rect(s, "Close Button", ct, new(1, 1), new(-36, -36), new(96, 96));
        var closeButton = UiKit.Button(close, Color.FromHex("#e8563a"), 48);
        closeButton.IsCancel = true;
        closeButton.OnClick.AddListener(g.CloseGameSettings);
        UiKit.Text(UiKit.Fill(s, "Text", close.Transform), "X", 52);

        g.instruction = UiKit.Text(UiKit.Rect(s, "Instruction", ct, new(0, 1), new(56, -160), new(880, 50)), "Change the name your scores go out under", 34, TextAnchor.MiddleLeft, Muted, rim: false).GameObject;
        g.instruction.AddComponent<AskingHint>();
        var fieldRect = UiKit.Rect(s, "Name Field", ct, new(0, 1), new(56, -220), new(640, 120));
        g.inputText = NameField(s, fieldRect);
        g.inputTextBox = fieldRect.GameObject;
        var enter = UiKit.Rect(s, "Name Enter Button", ct, new(0, 1), new(720, -220), new(224, 120));
        var field = g.inputText;
        UiKit.Button(enter, UiKit.GoColor, 36).OnClick.AddListener(() => g.SendName(field));
        UiKit.Text(UiKit.Fill(s, "Text", enter.Transform), "SAVE", 48);
        g.inputTextEnterButton = enter.GameObject;
        WireNameField(field, g.ClearNameField, g.ResetNameField, g.CheckNameCharacters, g.SendName);

        var result = UiKit.Rect(s, "Result", ct, new(0, 1), new(56, -220), new(888, 120));
        var resultBack = result.GameObject.AddComponent<Image>();
        resultBack.Color = UiKit.GoColor.WithAlpha(0.25f);
        resultBack.CornerRadius = 30;
        resultBack.RaycastTarget = false;
        UiKit.Picture(UiKit.Rect(s, "Tick", result.Transform, new(0, 0.5f), new(28, 0), new(72, 72), new(0, 0.5f)), hud.Tick);
        UiKit.Text(UiKit.Rect(s, "Text", result.Transform, new(0, 0.5f), new(124, 0), new(740, 80), new(0, 0.5f)), "Name saved for your next runs.", 36, TextAnchor.MiddleLeft);
        g.result = result.GameObject;
        g.result.SetActive(false);

        // Units: a two-position switch between the two captions, and a button that flips it.
        UiKit.Text(UiKit.Rect(s, "Units Caption", ct, new(0, 1), new(56, -392), new(880, 50)), "Distances in", 34, TextAnchor.MiddleLeft, Muted, rim: false);
        UiKit.Text(UiKit.Rect(s, "Km", ct, new(0, 1), new(56, -452), new(150, 100)), "KM", 52, TextAnchor.MiddleLeft);
        var slider = UnitsSlider(s, UiKit.Rect(s, "Units Slider", ct, new(0, 1), new(200, -462), new(260, 80)));
        UiKit.Text(UiKit.Rect(s, "Miles", ct, new(0, 1), new(490, -452), new(150, 100)), "MI", 52, TextAnchor.MiddleLeft);
        slider.OnValueChanged.AddListener(_ => g.SetUnits(slider));
        var flip = UiKit.Rect(s, "Units Button", ct, new(0, 1), new(640, -452), new(304, 100));
        UiKit.Button(flip, UiKit.ModeColor, 36).OnClick.AddListener(() => g.SliderButton(slider));
        Label(s, flip, hud.Mode, "SWITCH", 38);
        saveLoad.unitsSlider = slider;

        if (sound != null) BuildSound(s, ct, sound);

        g.versionText = UiKit.Text(UiKit.Rect(s, "Version", ct, new(0, 0), new(56, 36), new(400, 50)), "v", 30, TextAnchor.MiddleLeft, Muted, rim: false);

        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    // Master, effects and engine volume, each a caption over a slider, and the mute button.
    private static void BuildSound(Scene s, Transform card, SoundControls sound)
    {
        const float Right = -56, Width = 460;
        float y = -160;
        (string caption, Action<Slider> set, Action<Slider> keep)[] rows =
        {
            ("Master volume", sound.SetMasterVolume, sl => sound.masterSlider = sl),
            ("Effects", sound.SetEffectsVolume, sl => sound.effectsSlider = sl),
            ("Engine", sound.SetEngineVolume, sl => sound.engineSlider = sl),
        };
        foreach (var (caption, set, keep) in rows)
        {
            UiKit.Text(UiKit.Rect(s, caption + " Caption", card, new(1, 1), new(Right, y), new(Width, 44)), caption, 34, TextAnchor.MiddleLeft, Muted, rim: false);
            var slider = VolumeSlider(s, UiKit.Rect(s, caption + " Slider", card, new(1, 1), new(Right, y - 50), new(Width, 64)));
            slider.OnValueChanged.AddListener(_ => set(slider));
            keep(slider);
            y -= 130;
        }
        var mute = UiKit.Rect(s, "Mute Button", card, new(1, 1), new(Right, y - 14), new(Width, 100));
        UiKit.Button(mute, Color.FromHex("#5b6b7f"), 36).OnClick.AddListener(sound.ToggleMute);
        sound.muteCaption = UiKit.Text(UiKit.Fill(s, "Text", mute.Transform), "MUTE", 44);
    }

    // A volume: from silence to full, any value between. The track fills up to the knob, so the
    // level reads at a glance.
    private static Slider VolumeSlider(Scene s, RectTransform rt) => KnobSlider(s, rt, inset: 32, knob: new Vector2(56, -8), wholeNumbers: false, value: 1, fill: VolumeFill);

    /// <summary>Colour of the part of a volume track left of its knob.</summary>
    public static readonly Color VolumeFill = HudArt.Gold.WithAlpha(0.75f);

    // The fill sits this far inside the track all round, a pill of its own.
    private const float FillPad = 8;

    // ---- pieces ----

    // Focus empties the field, leaving it empty puts the placeholder back, typing is filtered as it
    // comes, and Enter confirms like the button.
    private static void WireNameField(InputField field, Action<InputField> clear, Action<InputField> reset, Action<InputField> check, Action<InputField> send)
    {
        field.OnSelect.AddListener(_ => clear(field));
        field.OnEndEdit.AddListener(_ => reset(field));
        field.OnValueChanged.AddListener(_ => check(field));
        field.OnSubmit.AddListener(_ => send(field));
    }

    // A white field that starts with the placeholder text itself in it; focusing it empties it.
    private static InputField NameField(Scene s, RectTransform rt)
    {
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = Color.White;
        back.CornerRadius = 30;
        back.Outline = new UiOutline(Color.FromHex("#c9cfd6"), 3);
        var textRect = UiKit.Fill(s, "Text", rt.Transform, 0);
        textRect.OffsetMin = new Vector2(32, 0);
        textRect.OffsetMax = new Vector2(-32, 0);
        var typed = UiKit.Body(textRect, "", 50, UiKit.CardInk);
        typed.Bold = true;
        typed.WordWrap = false;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        field.TextComponent = typed;
        // The online table takes names of at most 20 letters, digits and spaces.
        field.CharacterLimit = ScoreRules.MaxNameLength;
        field.SetTextWithoutNotify(GameOver.NamePlaceholder);
        return field;
    }

    // The units: a two-position switch.
    private static Slider UnitsSlider(Scene s, RectTransform rt) => KnobSlider(s, rt, inset: 40, knob: new Vector2(68, -12), wholeNumbers: true, value: 0);

    // A dark rounded track with a gold knob that travels between insets at each end; with a fill
    // colour, the track is filled from its left end to the knob's middle.
    private static Slider KnobSlider(Scene s, RectTransform rt, float inset, Vector2 knob, bool wholeNumbers, float value, Color? fill = null)
    {
        var track = UiKit.Fill(s, "Track", rt.Transform, 0).GameObject.AddComponent<Image>();
        track.Color = Color.FromHex("#0d141d").WithAlpha(0.7f);
        track.CornerRadius = inset;
        track.Outline = new UiOutline(Color.White.WithAlpha(0.2f), 2);
        RectTransform fillRect = null;
        if (fill is Color fillColor)
        {
            // The fill area spans the knob's travel, so the fill's right end is the knob's middle;
            // the fill reaches back to the track's left end on its own, under the knob at zero.
            var fillArea = UiKit.Fill(s, "Fill Area", rt.Transform, 0);
            fillArea.OffsetMin = new Vector2(inset, FillPad);
            fillArea.OffsetMax = new Vector2(-inset, -FillPad);
            fillRect = UiKit.Fill(s, "Fill", fillArea.Transform, 0);
            fillRect.OffsetMin = new Vector2(FillPad - inset, 0);
            var fillImage = fillRect.GameObject.AddComponent<Image>();
            fillImage.Color = fillColor;
            fillImage.CornerRadius = inset - FillPad;
            fillImage.RaycastTarget = false;
        }
        var handleArea = UiKit.Fill(s, "Handle Area", rt.Transform, 0);
        handleArea.OffsetMin = new Vector2(inset, 0);
        handleArea.OffsetMax = new Vector2(-inset, 0);
        var handle = s.CreateObject("Handle", handleArea.Transform).AddComponent<RectTransform>();
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SizeDelta = knob;
        var image = handle.GameObject.AddComponent<Image>();
        image.Color = HudArt.Gold;
        image.CornerRadius = knob.X / 2;
        image.Shadow = UiKit.TextShadow;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.WholeNumbers = wholeNumbers;
        slider.HandleRect = handle;
        slider.FillRect = fillRect;
        slider.TargetGraphic = image;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    private static void Label(Scene s, RectTransform button, Sprite icon, string text, float size)
    {
        var row = UiKit.Rect(s, "Content", button.Transform, new(0.5f, 0.5f), Vector2.Zero, new(button.SizeDelta.X - 40, button.SizeDelta.Y));
        UiKit.Picture(UiKit.Rect(s, "Icon", row.Transform, new(0, 0.5f), new(10, 0), new(84, 84), new(0, 0.5f)), icon);
        UiKit.Text(UiKit.Rect(s, "Text", row.Transform, new(0, 0.5f), new(98, 0), new(row.SizeDelta.X - 102, 100), new(0, 0.5f)), text, size);
    }

    private static GameObject SideButton(Scene s, Transform card, string name, float x, Color color, Sprite icon, string caption)
    {
        var rt = UiKit.Rect(s, name, card, new(0, 1), new(x, -410), new(264, 112));
        UiKit.Button(rt, color, 34);
        UiKit.Picture(UiKit.Rect(s, "Icon", rt.Transform, new(0, 0.5f), new(12, 0), new(66, 66), new(0, 0.5f)), icon);
        UiKit.Text(UiKit.Rect(s, "Text", rt.Transform, new(0, 0.5f), new(84, 0), new(176, 80), new(0, 0.5f)), caption, 30, TextAnchor.MiddleLeft);
        return rt.GameObject;
    }
}
