using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Builders for the game's UI look: rounded panels with a soft shadow, white text with a dark rim,
/// rounded buttons. Positions are canvas units of a 1920 × 1080 layout.
/// </summary>
internal static class UiKit
{
    public static readonly Color PanelColor = Color.FromHex("#16202e").WithAlpha(0.74f);
    public static readonly Color TextRim = Color.FromHex("#0d141d");
    public static readonly UiShadow PanelShadow = new(Color.Black.WithAlpha(0.35f), new Vector2(0, -6), 16);
    public static readonly UiShadow TextShadow = new(Color.Black.WithAlpha(0.45f), new Vector2(0, -3), 4);
    public static readonly UiOutline PanelEdge = new(Color.White.WithAlpha(0.14f), 2);

    // Button colours by what a press does, the same on every screen: go on, do it again, change
    // mode or settings, watch the run back, and the ink of text on a light card.
    public static readonly Color GoColor = Color.FromHex("#2fb36b");
    public static readonly Color AgainColor = Color.FromHex("#f28a1d");
    public static readonly Color ModeColor = Color.FromHex("#3a7bd5");
    public static readonly Color WatchColor = Color.FromHex("#1f9fa8");
    public static readonly Color CardInk = Color.FromHex("#1f2a37");

    /// <summary>
    /// Makes <paramref name="root"/> a screen of its own: a canvas laid out at 1920 × 1080 (scaled
    /// between width and height by <paramref name="match"/>), drawn in <paramref name="sortingOrder"/>.
    /// Every screen above the in-run display (order 0) covers the game: a press on anything it shows
    /// is the UI's, and while it shows, the keys work its menu instead of driving.
    /// </summary>
    public static Canvas ScreenCanvas(GameObject root, int sortingOrder, float match = 0.5f)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        canvas.MatchWidthOrHeight = match;
        canvas.SortingOrder = sortingOrder;
        canvas.CoversGame = sortingOrder > 0;
        root.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>An empty rectangle pinned to <paramref name="anchor"/> of its parent (pivot at the anchor unless given).</summary>
    public static RectTransform Rect(Scene s, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = s.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, position, size, pivot);
        return rt;
    }

    /// <summary>A rectangle filling its parent, less <paramref name="inset"/> on each side.</summary>
    public static RectTransform Fill(Scene s, string name, Transform parent, float inset = 0f)
    {
        var rt = s.CreateObject(name, parent).AddComponent<RectTransform>();
        rt.StretchToParent(inset);
        return rt;
    }

    /// <summary>A rounded panel of <paramref name="color"/> with a soft shadow.</summary>
    public static Image Panel(RectTransform rt, Color color, float radius, bool shadow = true)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Outline = PanelEdge;
        if (shadow) image.Shadow = PanelShadow;
        // A panel is a backdrop: touches pass through to the game unless it is a button.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold white label with a dark rim and a soft shadow, readable on sky and ground alike.</summary>
    public static Label Text(RectTransform rt, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool rim = true)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.Color = color ?? Color.White;
        if (rim)
        {
            label.Outline = new UiOutline(TextRim, MathF.Max(2f, size * 0.06f));
            label.Shadow = TextShadow;
        }
        return label;
    }

    /// <summary>Plain body text for forms: dark on a light panel, wrapped.</summary>
    public static Label Body(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.WordWrap = true;
        label.Color = color;
        return label;
    }

    /// <summary>A rounded, shadowed button of <paramref name="color"/>; its image is the press target.</summary>
    public static Button Button(RectTransform rt, Color color, float radius)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Outline = new UiOutline(TextRim.WithAlpha(0.55f), 3);
        image.Shadow = PanelShadow;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A picture fitted inside the rectangle at its own aspect.</summary>
    public static Image Picture(RectTransform rt, Sprite sprite)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
