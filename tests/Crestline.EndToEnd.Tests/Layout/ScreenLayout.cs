using System.Text;
using Crestline.Desktop;
using Crestline.Desktop.Text;
using Crestline.Desktop.UI.TestScene;
using Crestline.Desktop.UI.Text;
using Crestline.Engine.Inputs;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;

namespace Crestline.EndToEnd.Tests.Layout;

/// <summary>
/// The main scene headless at one window size, opened on one screen as the game opens it, with
/// its labels measured by the UI's own typeface and layout: what a player at that size would
/// see, in pixels, for checks that texts fit their boxes and boxes stay apart.
/// </summary>
internal sealed class ScreenLayout
{
    public static readonly UiFont Font = new(TextRenderer.LoadFontBytes());

    /// <summary>A name as long as the name field takes (20), wide letters first.</summary>
    public const string LongName = "Maximilian Wolfgangs";

    public Scene Scene { get; private init; }
    public int Width { get; private init; }
    public int Height { get; private init; }
    public string Name { get; set; }
    private readonly LabelLayoutCache _layouts = new(Font);

    /// <summary>
    /// Builds the scene at <paramref name="width"/> × <paramref name="height"/> on a profile with
    /// a long name (none when <paramref name="firstLaunch"/>, which shows the consent form),
    /// opens <paramref name="screen"/> (a name the game's --open-screen takes, or null for the
    /// run itself) and runs until fades and openers are done.
    /// </summary>
    public static ScreenLayout Open(int width, int height, string screen, bool endless = true, bool firstLaunch = false, bool miles = false)
    {
        var log = new DebugLog { WriteToConsole = false };
        var store = PreferenceStore.InMemory(log);
        if (!firstLaunch)
        {
            store.SetInt(ProfileKeys.AcceptedPrivacy, 1);
            store.SetString(ProfileKeys.Username, LongName);
        }
        store.SetInt(ProfileKeys.ModeIsEndless, endless ? 1 : 0);
        store.SetInt(ProfileKeys.UnitsInMiles, miles ? 1 : 0);
        store.SetInt(ProfileKeys.Coins, 123456);
        store.SetInt(ProfileKeys.LevelReached, 12);
        // Today's challenges are drawn and their panel was seen: it does not open over the run end.
        var today = new DateTime(2024, 5, 14, 9, 30, 0, DateTimeKind.Local);
        store.SetString(ProfileKeys.LastRefreshDate, BinaryDate.ToText(today));
        store.SetInt(Crestline.Game.Services.DailyChallengeTracker.Keys.ChallengeBoxSeenToday, 1);
        var scene = new Scene(new EngineServices
        {
            Log = log,
            Preferences = store,
            Clock = new FixedClock(today),
            Random = new RandomSource(3),
            AppVersion = "1.6.0",
        });
        scene.Input.SetScreenSize(width, height);
        MainScene.Build(scene);
        if (screen is not null and not "ad") OpenScreenAtStart.Add(scene, screen);
        // Openers wait a few frames; fades take 20.
        for (int i = 0; i < 90; i++) scene.Tick(1f / 60f);
        if (screen == "ad")
        {
            // The house network answers on its own thread after a second or two of real time.
            var controller = scene.Find("Controller");
            var bridge = controller.GetComponent<Crestline.Game.Ads.AdNetworkBridge>();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!bridge.rewardedAd.IsLoaded() && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                scene.Tick(1f / 60f);
                Thread.Sleep(5);
            }
            controller.GetComponent<Crestline.Game.Ads.AdController>().ShowRewardedAd(Crestline.Game.Ads.AdController.GarageCoinsReward);
            Assert.True(bridge.videoScreen.IsPlaying, "the video did not start");
            for (int i = 0; i < 30; i++) scene.Tick(1f / 60f);
        }
        return new ScreenLayout { Scene = scene, Width = width, Height = height, Name = screen ?? (endless ? "endless run" : "level") };
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Scene.Tick(1f / 60f);
    }

    /// <summary>The labels a player sees: visible, with text, not clipped away.</summary>
    public IEnumerable<Label> VisibleLabels()
    {
        var all = Scene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var label = all[i].GetComponent<Label>();
            if (label != null && label.IsVisible && !string.IsNullOrWhiteSpace(label.Text)) yield return label;
        }
    }

    /// <summary>The label's text as drawn, in screen pixels (y up): where its glyphs' line boxes lie.</summary>
    public Rect DrawnRect(Label label, out TextLayout layout)
    {
        layout = _layouts.LayoutOf(label, out _);
        var rect = label.ScreenRect;
        if (layout == null || layout.Pieces.Length == 0) return new Rect(rect.X, rect.Y, 0, 0);
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var p in layout.Pieces)
        {
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X + p.Width);
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y + p.Height);
        }
        // Layout y runs down from the rectangle's top; screen y runs up.
        return new Rect(rect.X + left, rect.YMax - bottom, right - left, bottom - top);
    }

    /// <summary>The object's path under its screen, for messages ("Game Over Screen/Card/Rank").</summary>
    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The rectangle of the object called <paramref name="path"/> under an active screen root, or null when it is not showing.</summary>
    public RectTransform Box(string path)
    {
        int slash = path.IndexOf('/');
        var root = Scene.Find(slash < 0 ? path : path[..slash]);
        var t = slash < 0 ? root?.Transform : root?.Transform.Find(path[(slash + 1)..]);
        if (t == null || !t.GameObject.ActiveInHierarchy) return null;
        return t.GameObject.GetComponent<RectTransform>();
    }

    public override string ToString() => $"{Name} at {Width}×{Height}";

    public string Describe()
    {
        var sb = new StringBuilder();
        foreach (var l in VisibleLabels())
        {
            var drawn = DrawnRect(l, out _);
            sb.AppendLine($"{PathOf(l.GameObject)} \"{l.Text}\" box {l.ScreenRect} drawn {drawn}");
        }
        return sb.ToString();
    }
}

/// <summary>A rectangle a player sees as one thing: a visible child of a screen's root, with the screen it belongs to.</summary>
internal readonly record struct ScreenBox(string Path, Rect Rect, int Order, bool Scrolls = false);

internal static class ScreenBoxes
{
    /// <summary>
    /// The boxes on screen: each drawn child of each shown screen root, skipping full-screen fills
    /// (dims, backdrops). Boxes of screens under a dark dim are left out: the dim covers them.
    /// </summary>
    public static List<ScreenBox> Of(ScreenLayout layout)
    {
        var scene = layout.Scene;
        var canvases = new List<Canvas>();
        Canvas.GetDrawOrder(scene, canvases);
        var boxes = new List<ScreenBox>();
        var graphics = new List<Graphic>();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var mine = new List<ScreenBox>();
            bool dims = false;
            Collect(layout, canvas.Transform, canvas.SortingOrder, mine, ref dims);
            if (dims) boxes.Clear();
            boxes.AddRange(mine);
        }
        return boxes;
    }

    // A child that fills the screen is a dim or a frame: the boxes are inside it. A box is where
    // its drawn parts are (texts where their glyphs are, pictures clipped to their masks). A
    // scroll view is marked: its pages pass under the arrows at its sides by design.
    private static void Collect(ScreenLayout layout, Transform parent, int order, List<ScreenBox> into, ref bool dims)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            // A video card is one animated picture, drawn for the reference shape; its labels are checked on their own.
            if (child.GetComponent<Crestline.Game.Ads.HouseVideoCard>() != null) continue;
            var r = rt.GetScreenRect();
            if (r.Width >= layout.Width * 0.95f && r.Height >= layout.Height * 0.95f)
            {
                var own = child.GetComponent<Graphic>();
                // A shade lays this screen's next layer over its earlier one (a popup over its card);
                // only a dark dim hides the screens under it.
                if (own != null && own.IsVisible && own.EffectiveColor.A > 0.1f) into.Clear();
                if (own != null && own.IsVisible && own.EffectiveColor.A >= 0.6f) dims = true;
                Collect(layout, child.Transform, order, into, ref dims);
                continue;
            }
            bool scrolls = child.GetComponentInChildren<ScrollRect>() != null;
            if (Extent(layout, child) is Rect drawn) into.Add(new ScreenBox(ScreenLayout.PathOf(child), drawn, order, scrolls));
        }
    }

    private static Rect? Extent(ScreenLayout layout, GameObject box)
    {
        Rect? all = null;
        foreach (var g in box.GetComponentsInChildren<Graphic>())
        {
            if (!g.IsVisible) continue;
            var r = g is Label label ? layout.DrawnRect(label, out _) : g.ScreenRect;
            if (g.IsClipped) r = Clip(r, g.ScreenClipRect);
            if (r.Width <= 0 || r.Height <= 0) continue;
            all = all is Rect a ? Union(a, r) : r;
        }
        return all;
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    private static Rect Clip(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    /// <summary>Two boxes a player sees as separate things that share pixels; a piece across a scroll view's middle (an arrow at its side) is beside it.</summary>
    public static bool Clash(ScreenBox a, ScreenBox b, float slack)
    {
        if (!Overlap(a.Rect, b.Rect, slack)) return false;
        if (a.Scrolls && Straddles(b.Rect, a.Rect)) return false;
        if (b.Scrolls && Straddles(a.Rect, b.Rect)) return false;
        return true;
    }

    private static bool Straddles(Rect piece, Rect view) => piece.Y < view.Center.Y && piece.YMax > view.Center.Y;

    public static bool Overlap(Rect a, Rect b, float slack) =>
        a.X + slack < b.XMax && b.X + slack < a.XMax && a.Y + slack < b.YMax && b.Y + slack < a.YMax;
}
