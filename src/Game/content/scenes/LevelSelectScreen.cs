using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Areas;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The level select panel ("Level Select"): a strip of ten stage pages (picture, stage name, its
/// levels) turned by dragging or by the arrows, the page dots, and the five level buttons of the
/// page in view under it, with a close button. The panel carries the <see cref="LevelSelectController"/>.
/// </summary>
internal static class LevelSelectScreen
{
    /// <summary>One page of the strip, in the strip's own units: where one page turns into the next is fixed by the level select's page thresholds, 1444.25 apart.</summary>
    public const float PageWidth = 1444.25f;

    /// <summary>The strip's local x with page 1 in view: half a page past the first threshold (777).</summary>
    public const float FirstPageX = 777f + PageWidth / 2;

    /// <summary>Width of the visible window, in canvas units; the strip is scaled to fit one page in it.</summary>
    public const float ViewWidth = 1000f;

    private const float ViewHeight = 330f;
    private const float StripScale = ViewWidth / PageWidth;

    private static readonly Color Unlocked = Color.FromHex("#2fb36b");
    private static readonly Color Locked = Color.FromHex("#4a5566");

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Builds the panel under <paramref name="parent"/>, filling it; returns its object (shown by the level-over screen).</summary>
    public static LevelSelectController Build(Scene s, Transform parent, LevelScreenArt art, LevelController levels, Profile.SaveLoad profile)
    {
        var panel = UiKit.Fill(s, "Level Select", parent);
        // Opaque and a touch target: the level-over screen under it can be neither seen nor pressed.
        var back = UiKit.Panel(panel, Color.FromHex("#16202e"), 44);
        back.RaycastTarget = true;
        var t = panel.Transform;
        var select = panel.GameObject.AddComponent<LevelSelectController>();
        select.Bind(profile, levels);

        UiKit.Text(UiKit.Rect(s, "Title", t, new(0.5f, 1), new(0, -34), new(800, 84), new(0.5f, 1)), "SELECT LEVEL", 64, color: HudArt.Gold);
        var close = UiKit.Rect(s, "Close Level Select Button", t, new(1, 1), new(-28, -28), new(96, 96));
        var closeButton = UiKit.Button(close, Color.FromHex("#e8563a"), 28);
        closeButton.IsCancel = true;
        UiKit.Picture(UiKit.Fill(s, "Icon", close.Transform, 20), art.Close);
        closeButton.OnClick.AddListener(levels.CloseLevelSelect);

        select.content = BuildStrip(s, t, art, levels.areas).GameObject;

        // The five buttons stand for the levels of the page in view.
        var buttons = new Button[LevelSelectController.ButtonCount];
        var captions = new Label[LevelSelectController.ButtonCount];
        var bests = new Label[LevelSelectController.ButtonCount];
        const float size = 132, gap = 36;
        for (int k = 0; k < buttons.Length; k++)
        {
            float x = (k - 2) * (size + gap);
            var rt = UiKit.Rect(s, $"Level Button {k + 1}", t, new(0.5f, 0), new(x, 40), new(size, size), new(0.5f, 0));
            buttons[k] = UiKit.Button(rt, Color.White, 34);
            // Green while it can be played, slate grey while it is still locked.
            buttons[k].Colors = new ColorBlock(Unlocked, Shade(Unlocked, 0.94f), Shade(Unlocked, 0.78f), Shade(Unlocked, 0.94f), Locked);
            // The number high on the button, the level's best time under it.
            captions[k] = UiKit.Text(UiKit.Rect(s, "Text", rt.Transform, new(0.5f, 1), new(0, -6), new(size, 88), new(0.5f, 1)), (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 64);
            bests[k] = UiKit.Text(UiKit.Rect(s, "Best Time", rt.Transform, new(0.5f, 0), new(0, 8), new(size - 12, 36), new(0.5f, 0)), "", 30, color: Color.FromHex("#fff4c2"));
        }
        (select.button1, select.button2, select.button3, select.button4, select.button5) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        (select.button1Text, select.button2Text, select.button3Text, select.button4Text, select.button5Text) = (captions[0], captions[1], captions[2], captions[3], captions[4]);
        var numbering = panel.GameObject.AddComponent<LevelButtonCaptions>();
        numbering.select = select;
        numbering.captions = captions;
        numbering.bestTimes = bests;
        numbering.profile = profile;
        buttons[0].OnClick.AddListener(select.Button1Click);
        buttons[1].OnClick.AddListener(select.Button2Click);
        buttons[2].OnClick.AddListener(select.Button3Click);
        buttons[3].OnClick.AddListener(select.Button4Click);
        buttons[4].OnClick.AddListener(select.Button5Click);
        for (int k = 0; k < buttons.Length; k++)
        {
            int button = k + 1;
            buttons[k].OnDisabledClick.AddListener(() => select.LockedClick(button));
        }

        return select;
    }

    private static RectTransform BuildStrip(Scene s, Transform parent, LevelScreenArt art, AreaCatalogue areas)
    {
        var view = UiKit.Rect(s, "Stage Viewport", parent, new(0.5f, 0.5f), new(0, 62), new(ViewWidth, ViewHeight));
        var viewBack = view.GameObject.AddComponent<Image>();
        viewBack.Color = Color.FromHex("#0d141d").WithAlpha(0.6f);
        viewBack.CornerRadius = 26;
        // The window's backdrop takes the drags: the pages' pictures let touches through to it.
        viewBack.RaycastTarget = true;

        // The strip's origin sits so that the strip's own x reads page 1 at FirstPageX, and is
        // scaled so one page fills the window.
        var origin = UiKit.Rect(s, "Stage Strip Origin", view.Transform, new(0, 0.5f), new(-FirstPageX * StripScale, 0), Vector2.Zero, new(0, 0.5f));
        origin.Transform.LocalScale = new Vector3(StripScale, StripScale, 1);
        float stripHeight = ViewHeight / StripScale;
        var content = UiKit.Rect(s, "Stage Strip", origin.Transform, new(0, 0.5f), new(FirstPageX, 0), new(PageWidth * LevelSelectController.PageCount, stripHeight), new(0, 0.5f));

        for (int page = 1; page <= LevelSelectController.PageCount; page++)
            BuildPage(s, content.Transform, art, areas, page, stripHeight);

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Elastic;

        var snap = view.GameObject.AddComponent<PageSnap>();
        snap.scroll = scroll;
        snap.content = content;
        snap.pageWidth = PageWidth;
        snap.firstPageX = FirstPageX;
        snap.pageCount = LevelSelectController.PageCount;

        var prev = ArrowButton(s, parent, "Previous Page Button", art.ArrowLeft, -ViewWidth / 2 - 84);
        var next = ArrowButton(s, parent, "Next Page Button", art.ArrowRight, ViewWidth / 2 + 84);
        prev.OnClick.AddListener(snap.Previous);
        next.OnClick.AddListener(snap.Next);
        snap.previousArrow = prev.GameObject;
        snap.nextArrow = next.GameObject;

        var dots = new Image[LevelSelectController.PageCount];
        const float dotGap = 34;
        for (int i = 0; i < dots.Length; i++)
        {
            float x = (i - (dots.Length - 1) / 2f) * dotGap;
            var dot = UiKit.Rect(s, $"Page Dot {i + 1}", parent, new(0.5f, 0.5f), new(x, 62 - ViewHeight / 2 - 34), new(18, 18)).GameObject.AddComponent<Image>();
            dot.CornerRadius = 9;
            dot.Color = Color.White.WithAlpha(0.3f);
            dot.RaycastTarget = false;
            dots[i] = dot;
        }
        snap.dots = dots;
        snap.dotOn = HudArt.Gold;
        return content;
    }

    private static Button ArrowButton(Scene s, Transform parent, string name, Sprite icon, float x)
    {
        var rt = UiKit.Rect(s, name, parent, new(0.5f, 0.5f), new(x, 62), new(112, 150));
        var button = UiKit.Button(rt, Color.FromHex("#3a7bd5"), 30);
        UiKit.Picture(UiKit.Fill(s, "Icon", rt.Transform, 20), icon);
        return button;
    }

    // A stage page: its landscape in a frame, the stage's name and the levels it holds.
    private static void BuildPage(Scene s, Transform strip, LevelScreenArt art, AreaCatalogue areas, int page, float height)
    {
        int first = LevelSelectController.LevelOf(page, 1), last = LevelSelectController.LevelOf(page, LevelSelectController.ButtonCount);
        var area = areas.OfLevel(first);
        var rt = UiKit.Rect(s, $"Stage Page {page}", strip, new(0, 0.5f), new(PageWidth * (page - 1), 0), new(PageWidth, height), new(0, 0.5f));
        var picture = UiKit.Fill(s, "Picture", rt.Transform, 0).GameObject.AddComponent<Image>();
        picture.Sprite = art.Stages[area];
        picture.RaycastTarget = false;

        var banner = UiKit.Rect(s, "Banner", rt.Transform, new(0, 1), new(44, -40), new(760, 190));
        UiKit.Panel(banner, UiKit.PanelColor, 40, shadow: false);
        UiKit.Text(UiKit.Rect(s, "Stage Name", banner.Transform, new(0, 1), new(40, -14), new(700, 110)),
            LevelController.StageNameOf(first).ToUpperInvariant(), 96, TextAnchor.MiddleLeft);
        UiKit.Text(UiKit.Rect(s, "Stage Levels", banner.Transform, new(0, 0), new(40, 12), new(700, 64)),
            $"LEVELS {first} – {last}", 52, TextAnchor.MiddleLeft, Color.FromHex("#ffd66e"));
    }
}
