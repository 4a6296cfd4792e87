/*
 * Builds a fixed scene for checking how the UI is drawn, with each element at a known place.
 * Create registers the sprite sheets, then builds the world, an event system and one canvas, which
 * the four group builders fill in turn. Layout holds absolute canvas rectangles, while UI objects
 * are placed relative to their parents. The builders therefore hand the Box, Panel and Text
 * helpers both the element's rectangle and its parent's, and Box subtracts one from the other.
 * Text typed into the input field comes later, from a small component that acts when the scene
 * starts.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game;

namespace Crestline.Desktop.UI.TestScene;

/// <summary>
/// The UI drawing check (hidden option <c>--ui-test</c>): over a sky-and-hills world, a canvas
/// (reference 1920 × 1080) with rounded, shadowed HUD panels and big bold numerals, a label with
/// inline coin and gear sprites, an outlined caption, a filled gauge, a card holding wrapped rich
/// text, a slider, a toggle, a focused input field with typed text and a button, a scroll view whose
/// rows are clipped by its viewport, and a half-transparent canvas group. <see cref="Layout"/> gives
/// where each check-worthy thing is, in canvas units (origin bottom left).
/// </summary>
public static class UiTestScene
{
    /// <summary>Rectangles of the scene in canvas units of the 1920 × 1080 reference canvas, origin bottom left.</summary>
    public static class Layout
    {
        /// <summary>
        /// Stands for the canvas root wherever an element's parent is the root itself. Its origin
        /// is zero, so such an element's local position equals its absolute one.
        /// </summary>
        public static readonly Rect Screen = new(0, 0, 1920, 1080);

        /// <summary>
        /// The HUD's outer edges keep 40 units from the screen: this panel starts at x 40 and its
        /// top is 910 + 130 = 1040 of 1080, while CurrencyPanel ends at 1340 + 540 = 1880 of 1920.
        /// </summary>
        public static readonly Rect DistancePanel = new(40, 910, 560, 130);
        public static readonly Rect DistanceLabel = new(72, 910, 510, 130);
        public static readonly Rect FuelBar = new(40, 862, 560, 30);
        public const float FuelAmount = 0.62f;

        public static readonly Rect SpeedBadge = new(640, 910, 300, 130);
        /// <summary>
        /// Centred in SpeedBadge: the insets are 16 on the left and right (300 − 268 = 32) and 12
        /// above and below (130 − 106 = 24). Change both rectangles together.
        /// </summary>
        public static readonly Rect SpeedLabel = new(656, 922, 268, 106);

        public static readonly Rect CurrencyPanel = new(1340, 910, 540, 130);
        public static readonly Rect CurrencyLabel = new(1364, 910, 492, 130);

        public static readonly Rect Caption = new(980, 930, 340, 90);

        public static readonly Rect Card = new(560, 120, 800, 700);
        public static readonly Rect Title = new(600, 716, 720, 80);
        public static readonly Rect Body = new(608, 540, 704, 170);
        public static readonly Rect VolumeLabel = new(608, 452, 200, 60);
        public static readonly Rect Slider = new(820, 452, 492, 60);
        public static readonly Rect Toggle = new(608, 366, 60, 60);
        public static readonly Rect ToggleLabel = new(684, 366, 200, 60);
        public static readonly Rect Field = new(900, 362, 412, 68);
        public static readonly Rect Button = new(760, 170, 400, 116);

        public static readonly Rect ScrollPanel = new(1400, 120, 480, 700);
        public static readonly Rect Viewport = new(1420, 140, 440, 660);
        public const int RowCount = 10;
        /// <summary>
        /// Rows repeat every 100 + 14 = 114 units. Row and the content height in BuildScrollList
        /// both rely on this sum, so the two stay in step when either number changes.
        /// </summary>
        public const float RowHeight = 100, RowSpacing = 14;
        /// <summary>How far the list is scrolled: the first row's top 57 units sit above the viewport.</summary>
        public const float ScrollOffset = 57;

        public static readonly Rect GhostBacking = new(40, 120, 480, 330);
        public static readonly Rect GhostRed = new(70, 250, 420, 150);
        public static readonly Rect GhostLabel = new(70, 150, 420, 80);
        public const float GhostAlpha = 0.5f;

        /// <summary>Row <paramref name="i"/> in canvas units (as scrolled; rows past the viewport are still laid out there).</summary>
        public static Rect Row(int i)
        {
            // The list hangs from the viewport's top edge (140 + 660 = 800), is raised by the
            // scroll and goes down one row pitch per index. Row 0 has its top at 857 and so loses
            // 57 units to clipping; row 6 spans 73 to 173, of which only the part above 140 shows;
            // row 7 has its top at 59 and lies wholly below the viewport.
            float top = Viewport.YMax + ScrollOffset - i * (RowHeight + RowSpacing);
            // A Rect starts at its lower edge, so the row height is taken off the top: row 0
            // becomes y 757, height 100.
            return new Rect(Viewport.X, top - RowHeight, Viewport.Width, RowHeight);
        }
    }

    /// <summary>
    /// The 0.9 alpha lets a little of the world show through the HUD and list panels, so their
    /// pixels on screen are not exactly this colour.
    /// </summary>
    public static readonly Color PanelDark = new(0.09f, 0.11f, 0.17f, 0.9f);
    public static readonly Color CardColor = new(0.97f, 0.97f, 0.985f);
    public static readonly Color RowColor = new(0.96f, 0.52f, 0.18f);
    public static readonly Color GhostRedColor = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Ink = new(0.12f, 0.14f, 0.2f);

    /// <summary>What the test scene types into its field after focusing it.</summary>
    public const string TypedName = "Rider";

    /// <summary>Focuses the field and types into it, as a player would, once the scene runs.</summary>
    private sealed class FocusField : Component
    {
        /// <summary>
        /// Set by BuildCard straight after the component is added, and needed before Start runs,
        /// which uses it without a null check.
        /// </summary>
        public InputField Field;

        protected internal override void Start()
        {
            // Focus has to come first: TypeText is given only the text, not a target, so the field
            // must already be the one receiving input. The five letters of TypedName fit the
            // field's limit of 16 characters.
            Field.ActivateInputField();
            EventSystem.Current(Scene).TypeText(TypedName);
        }
    }

    public static Scene Create(EngineServices services, LaunchOptions options)
    {
        var scene = new Scene(services);
        // Both sheets are registered before any label is built, under the keys that the labels'
        // sprite tags use. A renamed key must be changed in those tags too. CoinSpin gives eight
        // frames by default, so coin indices 0 to 7 exist; the gear sheet has index 0 alone.
        scene.Rendering.SpriteSheets["coin-spin"] = UiTestArt.CoinSpin();
        scene.Rendering.SpriteSheets["parts"] = new[] { UiTestArt.Gear() };
        scene.Build(s =>
        {
            BuildWorld(s);
            s.CreateObject("EventSystem").AddComponent<EventSystem>();
            var canvasGo = s.CreateObject("Canvas");
            canvasGo.AddComponent<Canvas>();
            // The rectangle on the canvas object is the parent of the HUD, the card, the list and
            // the ghost panel. Their builders treat it as Layout.Screen.
            var root = canvasGo.AddComponent<RectTransform>();
            BuildHud(s, root);
            BuildCard(s, root);
            BuildScrollList(s, root);
            BuildGhost(s, root);
        });
        return scene;
    }

    private static void BuildWorld(Scene s)
    {
        var camGo = s.CreateObject("Main Camera");
        camGo.Tag = "MainCamera";
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 3.7f;
        cam.BackgroundColor = new Color(0.42f, 0.68f, 0.93f);

        var sky = new Color(0.32f, 0.58f, 0.9f);
        var haze = new Color(0.8f, 0.9f, 0.98f);
        // The corners run bottom left, bottom right, top right, top left, and the colours follow
        // that order, which gives haze at the bottom fading to sky at the top. The two triangles
        // share the diagonal from corner 0 to corner 2.
        Shape(s, "Sky", "Background", new[] { new Vector3(-9, -4, 0), new Vector3(9, -4, 0), new Vector3(9, 4, 0), new Vector3(-9, 4, 0) },
            new[] { haze, haze, sky, sky }, new[] { 0, 1, 2, 0, 2, 3 });
        Hill(s, "Far Hills", -0.9f, 0.55f, 0.8f, new Color(0.56f, 0.74f, 0.62f), 0);
        // The last argument is the sorting order and also shifts the wave in Hill, so giving a
        // hill another order changes its outline as well.
        Hill(s, "Near Hills", -1.9f, 0.45f, 1.3f, new Color(0.33f, 0.62f, 0.28f), 1);
    }

    /// <summary>
    /// Builds a strip of quads between a flat bottom at y −4 and a crest made of two sine waves.
    /// The crest strays from baseY by at most 1.4 × amplitude, so the near hills stay between −2.53
    /// and −1.27, well above the bottom. A much lower baseY or larger amplitude could turn the
    /// strip inside out.
    /// </summary>
    private static void Hill(Scene s, string name, float baseY, float amplitude, float frequency, Color color, int order)
    {
        const int steps = 48;
        // 48 steps need 49 columns of two vertices, 98 in all, and two triangles a step, 288
        // indices.
        var v = new Vector3[(steps + 1) * 2];
        var c = new Color[v.Length];
        var t = new int[steps * 6];
        for (int i = 0; i <= steps; i++)
        {
            // Columns lie 0.375 apart, from −9 at i = 0 through 0 at i = 24 to 9 at i = 48, the
            // same width as the sky.
            float x = -9f + 18f * i / steps;
            float y = baseY + amplitude * MathF.Sin(x * frequency + order) + amplitude * 0.4f * MathF.Sin(x * frequency * 2.3f);
            // Even indices hold a column's bottom vertex and odd ones its crest. The index loop
            // below depends on this interleaving.
            v[i * 2] = new Vector3(x, -4f, 0);
            v[i * 2 + 1] = new Vector3(x, y, 0);
            c[i * 2] = color.Shade(0.8f);
            c[i * 2 + 1] = color;
        }
        for (int i = 0; i < steps; i++)
        {
            int a = i * 2;
            // For the quad between columns i and i + 1, a and a + 1 are the left bottom and crest,
            // a + 2 and a + 3 the right ones. Both triangles run counter-clockwise, like the
            // sky's, so keep that winding when reordering.
            t[i * 6] = a; t[i * 6 + 1] = a + 2; t[i * 6 + 2] = a + 3;
            t[i * 6 + 3] = a; t[i * 6 + 4] = a + 3; t[i * 6 + 5] = a + 1;
        }
        Shape(s, name, "Default", v, c, t).SortingOrder = order;
    }

    /// <summary>
    /// Makes a mesh object coloured by its vertices. Colors needs one entry per vertex; the texture
    /// coordinates are all left at zero. The renderer is returned so that Hill can set its sorting
    /// order.
    /// </summary>
    private static MeshRenderer Shape(Scene s, string name, string layer, Vector3[] vertices, Color[] colors, int[] triangles)
    {
        var mesh = new Mesh(name) { Vertices = vertices, Uv = new Vector2[vertices.Length], Colors = colors, Triangles = triangles };
        var mr = s.CreateObject(name).AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material(name);
        mr.SortingLayerName = layer;
        return mr;
    }

    // ---- HUD -------------------------------------------------------------------------------

    private static void BuildHud(Scene s, RectTransform root)
    {
        var shadow = new UiShadow(new Color(0, 0, 0, 0.45f), new Vector2(0, -6), 16);

        var distance = Panel(s, "Distance Panel", root, Layout.DistancePanel, Layout.Screen, PanelDark, 32, shadow);
        var km = Text(s, "Distance", distance.RectTransform, Layout.DistanceLabel, Layout.DistancePanel, "KM - 12.34", 76, Color.White, TextAnchor.MiddleLeft);
        km.Bold = true;
        km.WordWrap = false;

        // The backing and the gauge share one rectangle, and the backing is created first so that
        // the unfilled part shows it. The radius of 15 is half the bar's height of 30, which makes
        // the ends round.
        Panel(s, "Fuel Back", root, Layout.FuelBar, Layout.Screen, new Color(0.05f, 0.06f, 0.1f, 0.55f), 15, null);
        var fuel = Panel(s, "Fuel", root, Layout.FuelBar, Layout.Screen, new Color(1f, 0.45f, 0.2f), 15, null);
        // The gauge keeps the full rectangle of the bar; FillAmount decides how much of it is
        // drawn, rather than a narrower rectangle.
        fuel.Type = ImageType.Filled;
        fuel.FillAmount = Layout.FuelAmount;

        var badge = Panel(s, "Speed Badge", root, Layout.SpeedBadge, Layout.Screen, PanelDark, 32, shadow);
        var speed = Text(s, "Speed", badge.RectTransform, Layout.SpeedLabel, Layout.SpeedBadge, "088", 100, new Color(1f, 0.84f, 0.25f), TextAnchor.MiddleCenter);
        speed.Bold = true;
        speed.WordWrap = false;

        var money = Panel(s, "Currency Panel", root, Layout.CurrencyPanel, Layout.Screen, PanelDark, 32, shadow);
        var coins = Text(s, "Currency", money.RectTransform, Layout.CurrencyLabel, Layout.CurrencyPanel,
            "<sprite=\"coin-spin\" index=0> 1,250   <sprite=\"parts\" index=0> 36", 60, Color.White, TextAnchor.MiddleRight);
        coins.Bold = true;
        coins.WordWrap = false;

        // Sits directly on the root between the speed badge (ending at x 940) and the currency
        // panel (starting at 1340), with no panel behind it, so the outline and shadow are what
        // set it off from the world.
        var caption = Text(s, "Caption", root, Layout.Caption, Layout.Screen, "STAGE 3", 64, Color.White, TextAnchor.MiddleCenter);
        caption.Bold = true;
        caption.Outline = new UiOutline(new Color(0.1f, 0.12f, 0.2f), 4);
        caption.Shadow = new UiShadow(new Color(0, 0, 0, 0.35f), new Vector2(0, -5), 6);
    }

    // ---- The card --------------------------------------------------------------------------

    private static void BuildCard(Scene s, RectTransform root)
    {
        var card = Panel(s, "Card", root, Layout.Card, Layout.Screen, CardColor, 40, new UiShadow(new Color(0.02f, 0.05f, 0.12f, 0.4f), new Vector2(0, -12), 30));
        var c = card.RectTransform;
        var title = Text(s, "Title", c, Layout.Title, Layout.Card, "Garage", 60, Ink, TextAnchor.MiddleCenter);
        title.Bold = true;
        Text(s, "Body", c, Layout.Body, Layout.Card,
            "Collect <sprite=\"coin-spin\" index=1> coins and <color=#E8562A><b>parts</b></color> <sprite=\"parts\" index=0> on every hill to upgrade your engine, tyres and suspension.",
            36, new Color(0.3f, 0.33f, 0.4f), TextAnchor.UpperLeft);

        // Slider: a rounded track, an orange fill to the value and a round knob.
        Text(s, "Volume", c, Layout.VolumeLabel, Layout.Card, "Volume", 36, Ink, TextAnchor.MiddleLeft);
        var sliderRt = Box(s, "Slider", c, Layout.Slider, Layout.Card);
        // Centres a 26-unit track in the 60-unit slider: (60 − 26) / 2 = 17. The corner radius of
        // 13 is again half the height.
        var track = new Rect(Layout.Slider.X, Layout.Slider.Y + 17, Layout.Slider.Width, 26);
        Panel(s, "Track", sliderRt, track, Layout.Slider, new Color(0.85f, 0.87f, 0.9f), 13, null);
        var fillArea = Box(s, "Fill Area", sliderRt, track, Layout.Slider);
        var fill = Panel(s, "Fill", fillArea, track, track, new Color(1f, 0.6f, 0.15f), 13, null);
        fill.RectTransform.StretchToParent();
        // Narrower than the slider by 30 on each side, half the knob's width, so a knob centred on
        // either end of this area still lies within the slider's rectangle.
        var handleArea = Box(s, "Handle Area", sliderRt, new Rect(Layout.Slider.X + 30, Layout.Slider.Y, Layout.Slider.Width - 60, Layout.Slider.Height), Layout.Slider);
        var handle = Panel(s, "Handle", handleArea, new Rect(0, 0, 60, 60), new Rect(0, 0, 60, 60), Color.White, 30, new UiShadow(new Color(0, 0, 0, 0.3f), new Vector2(0, -3), 6));
        handle.Outline = new UiOutline(new Color(0.72f, 0.75f, 0.8f), 2);
        handle.RectTransform.AnchoredPosition = Vector2.Zero;
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Replaces the 60 × 60 size from Panel. With a height delta of zero, the knob's height
        // comes from its anchors, so it is round only when they span the 60-unit height of the
        // handle area; this method sets none itself.
        handle.RectTransform.SizeDelta = new Vector2(60, 0);
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.Value = 0.65f;

        // Toggle: a rounded box with a green check square, on.
        var box = Panel(s, "Toggle", c, Layout.Toggle, Layout.Card, new Color(0.85f, 0.87f, 0.9f), 14, null);
        var check = Panel(s, "Checkmark", box.RectTransform, Layout.Toggle, Layout.Toggle, new Color(0.2f, 0.72f, 0.36f), 9, null);
        check.RectTransform.StretchToParent(9);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;
        Text(s, "Toggle Label", c, Layout.ToggleLabel, Layout.Card, "Sound", 36, Ink, TextAnchor.MiddleLeft);

        // Input field: a white box with a grey border, focused, with typed text and its caret.
        var fieldBg = Panel(s, "Field", c, Layout.Field, Layout.Card, Color.White, 18, null);
        fieldBg.Outline = new UiOutline(new Color(0.72f, 0.75f, 0.82f), 2);
        // Insets the text by 22 on both sides (412 − 44 = 368 wide). The placeholder and the typed
        // text share this rectangle, so one appears exactly where the other was.
        var textRect = new Rect(Layout.Field.X + 22, Layout.Field.Y, Layout.Field.Width - 44, Layout.Field.Height);
        var placeholder = Text(s, "Placeholder", fieldBg.RectTransform, textRect, Layout.Field, "Your name", 36, new Color(0.6f, 0.62f, 0.68f), TextAnchor.MiddleLeft);
        placeholder.WordWrap = false;
        var typed = Text(s, "Text", fieldBg.RectTransform, textRect, Layout.Field, "", 36, Ink, TextAnchor.MiddleLeft);
        typed.WordWrap = false;
        var field = fieldBg.GameObject.AddComponent<InputField>();
        field.TextComponent = typed;
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;
        s.CreateObject("Focus").AddComponent<FocusField>().Field = field;

        // Button: a green pill with a soft shadow.
        var button = Panel(s, "Play", c, Layout.Button, Layout.Card, new Color(0.22f, 0.74f, 0.36f), 58, new UiShadow(new Color(0.05f, 0.3f, 0.1f, 0.5f), new Vector2(0, -6), 10));
        button.GameObject.AddComponent<Button>();
        var play = Text(s, "Play Label", button.RectTransform, Layout.Button, Layout.Button, "PLAY", 56, Color.White, TextAnchor.MiddleCenter);
        play.Bold = true;
        play.Shadow = new UiShadow(new Color(0, 0.2f, 0.05f, 0.35f), new Vector2(0, -3));
    }

    // ---- Scroll view -----------------------------------------------------------------------

    private static void BuildScrollList(Scene s, RectTransform root)
    {
        var panel = Panel(s, "Stages", root, Layout.ScrollPanel, Layout.Screen, PanelDark, 32, new UiShadow(new Color(0, 0, 0, 0.4f), new Vector2(0, -8), 20));
        var viewport = Box(s, "Viewport", panel.RectTransform, Layout.Viewport, Layout.ScrollPanel);
        var content = s.CreateObject("Content", viewport.Transform).AddComponent<RectTransform>();
        // Anchored along the viewport's top edge with its pivot at the top, so the content takes
        // the viewport's width (a width delta of 0), grows downwards, and a positive y position
        // moves it up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Ten pitches of 114 make 1140, including a 14-unit gap below the last row. With a
        // viewport 660 high, the list can scroll 480, so the offset of 57 lies within the range
        // that the clamped movement below allows.
        content.SizeDelta = new Vector2(0, Layout.RowCount * (Layout.RowHeight + Layout.RowSpacing));
        content.AnchoredPosition = new Vector2(0, Layout.ScrollOffset);
        // The content's absolute rectangle, which the rows need as their parent's: its top is 857
        // and its y is 857 − 1140 = −283. It must agree with the anchors and position set above,
        // or the rows drift away from Layout.Row.
        var contentAbs = new Rect(Layout.Viewport.X, Layout.Viewport.YMax + Layout.ScrollOffset - content.SizeDelta.Y, Layout.Viewport.Width, content.SizeDelta.Y);
        for (int i = 0; i < Layout.RowCount; i++)
        {
            var rowRect = Layout.Row(i);
            var row = Panel(s, $"Row {i + 1}", content, rowRect, contentAbs, RowColor, 22, null);
            var name = Text(s, "Name", row.RectTransform, new Rect(rowRect.X + 24, rowRect.Y, 200, rowRect.Height), rowRect, $"Stage {i + 1}", 38, Color.White, TextAnchor.MiddleLeft);
            name.Bold = true;
            // Starts 200 into the row and ends 24 short of its right edge (200 + 440 − 224 = 416
            // of 440), mirroring the name's left margin. Rewards run from 150 in the first row to
            // 1500 in the tenth.
            Text(s, "Reward", row.RectTransform, new Rect(rowRect.X + 200, rowRect.Y, rowRect.Width - 224, rowRect.Height), rowRect,
                $"<sprite=\"coin-spin\" index=0> {(i + 1) * 150}", 34, Color.White, TextAnchor.MiddleRight);
        }
        var scroll = panel.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
    }

    // ---- Canvas group at half alpha --------------------------------------------------------

    private static void BuildGhost(Scene s, RectTransform root)
    {
        var backing = Panel(s, "Ghost Backing", root, Layout.GhostBacking, Layout.Screen, Color.White, 32, new UiShadow(new Color(0, 0, 0, 0.35f), new Vector2(0, -8), 20));
        // The backing stays outside the group and so keeps full opacity; only the red box and the
        // label are faded. The group covers exactly the backing's rectangle, so its children can
        // use GhostBacking as their parent rectangle.
        var group = Box(s, "Ghost Group", backing.RectTransform, Layout.GhostBacking, Layout.GhostBacking);
        group.GameObject.AddComponent<CanvasGroup>().Alpha = Layout.GhostAlpha;
        // The red box (y 250 to 400) and the label (y 150 to 230) do not overlap, so each is
        // blended with the white backing alone. If colours are blended as stored, the red comes
        // out near (0.95, 0.55, 0.55).
        Panel(s, "Ghost Red", group, Layout.GhostRed, Layout.GhostBacking, GhostRedColor, 24, null);
        var label = Text(s, "Ghost Label", group, Layout.GhostLabel, Layout.GhostBacking, "Half alpha", 48, Ink, TextAnchor.MiddleCenter);
        label.Bold = true;
    }

    // ---- Helpers ---------------------------------------------------------------------------

    /// <summary>A rectangle at <paramref name="abs"/> (canvas units) under a parent laid out at <paramref name="parentAbs"/>.</summary>
    private static RectTransform Box(Scene s, string name, RectTransform parent, Rect abs, Rect parentAbs)
    {
        var rt = s.CreateObject(name, parent.Transform).AddComponent<RectTransform>();
        // Turns absolute units into an offset from the parent's lower left corner: DistanceLabel
        // (72, 910) in DistancePanel (40, 910) lands at (32, 0). Nothing checks that parentAbs is
        // where the parent really lies; a wrong one shifts this element and everything under it.
        rt.Place(Vector2.Zero, new Vector2(abs.X - parentAbs.X, abs.Y - parentAbs.Y), new Vector2(abs.Width, abs.Height));
        return rt;
    }

    /// <summary>
    /// Adds an Image to a new Box and returns it, so callers can go on to set its fill or outline,
    /// or use its RectTransform as a parent. Pass null for a panel without a shadow.
    /// </summary>
    private static Image Panel(Scene s, string name, RectTransform parent, Rect abs, Rect parentAbs, Color color, float radius, UiShadow? shadow)
    {
        var image = Box(s, name, parent, abs, parentAbs).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Shadow = shadow;
        return image;
    }

    /// <summary>
    /// Works like Panel but with a Label. Weight, wrapping, outline and shadow keep the Label's
    /// defaults unless the caller changes them on the returned object, as the one-line HUD texts do
    /// to turn wrapping off.
    /// </summary>
    private static Label Text(Scene s, string name, RectTransform parent, Rect abs, Rect parentAbs, string text, float size, Color color, TextAnchor alignment)
    {
        var label = Box(s, name, parent, abs, parentAbs).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
