using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// Base of everything a canvas draws (<see cref="Image"/>, <see cref="Label"/>). The host draws
/// each graphic from what it exposes here: <see cref="ScreenRect"/> (pixels, origin bottom
/// left), <see cref="EffectiveColor"/> (colour × widget tint, alpha × canvas groups), and the
/// scissor <see cref="ScreenClipRect"/>. Sizes in canvas units (font size, corner radius)
/// become pixels through <see cref="PixelScale"/>.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    private Color _color = Color.White;
    private bool _raycastTarget;

    protected Graphic(bool raycastTarget = true) => _raycastTarget = raycastTarget;

    /// <summary>The base colour; for a sprite a tint, for text the text colour.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>True when touches can hit this graphic (even at alpha 0: an invisible hit area is a common pattern).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The canvas that draws this graphic, or null when it is not under one.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>The rectangle in screen pixels, origin bottom left.</summary>
    public Rect ScreenRect => RectTransform.GetScreenRect();

    /// <summary>Screen pixels per local canvas unit along x and y (canvas scale × object scales).</summary>
    public Vector2 PixelScale
    {
        get { var rt = RectTransform; return rt.CanvasScale * rt.ScreenScale; }
    }

    protected internal override void Awake()
    {
        base.Awake();
        // A widget added before its graphic takes it as its target now.
        var widget = GameObject.GetComponent<Selectable>();
        if (widget != null && widget.TargetGraphicOrNull == null) widget.TargetGraphic = this;
    }

    /// <summary>The selectable whose state tints this graphic (its target graphic), or null.</summary>
    internal Selectable? TintSource;

    /// <summary>Hides the graphic without disabling it (a toggle's checkmark when off).</summary>
    internal float StateAlpha = 1f;

    /// <summary>
    /// Everything that multiplies this graphic's alpha besides <see cref="Color"/>: enclosing canvas
    /// groups, a widget's tint and hidden states. The host multiplies secondary colours (outline,
    /// shadow, sprite runs) by it.
    /// </summary>
    public float AlphaMultiplier
    {
        get
        {
            float a = StateAlpha * CanvasGroup.AlphaAt(GameObject);
            var tint = ActiveTint();
            return tint.HasValue ? a * tint.Value.A : a;
        }
    }

    /// <summary>The colour to draw with: <see cref="Color"/> times the widget tint, alpha times <see cref="AlphaMultiplier"/>.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = _color;
            var tint = ActiveTint();
            if (tint.HasValue) c = new Color(c.R * tint.Value.R, c.G * tint.Value.G, c.B * tint.Value.B, c.A * tint.Value.A);
            return c.WithAlpha(c.A * StateAlpha * CanvasGroup.AlphaAt(GameObject));
        }
    }

    private Color? ActiveTint()
    {
        var s = TintSource;
        if (s == null || s.IsDestroyed || s.TargetGraphicOrNull != this || s.Transition != SelectableTransition.ColorTint) return null;
        return s.CurrentTint;
    }

    /// <summary>True when an enabled <see cref="RectMask"/> at or above this object (up to its canvas) clips it.</summary>
    public bool IsClipped => TryGetClip(out _);

    /// <summary>The scissor rectangle in screen pixels: the overlap of the enclosing masks, or the whole screen when none clips.</summary>
    public Rect ScreenClipRect
    {
        get
        {
            if (TryGetClip(out var clip)) return clip;
            var input = Scene.Input;
            return new Rect(0, 0, input.ScreenWidth, input.ScreenHeight);
        }
    }

    private bool TryGetClip(out Rect clip)
    {
        clip = default;
        bool any = false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            bool isCanvas = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectMask m && m.Enabled && !m.IsDestroyed)
                {
                    var r = m.RectTransform.GetScreenRect();
                    clip = any ? Intersect(clip, r) : r;
                    any = true;
                }
                else if (comps[i] is Canvas) isCanvas = true;
            }
            if (isCanvas) break;
        }
        return any;
    }

    /// <summary>
    /// True when the host should draw it: enabled on an active object under an enabled canvas,
    /// not fully transparent, with an area, not clipped away, and with something to show.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var canvas = Canvas;
            if (canvas == null || !canvas.IsActiveAndEnabled) return false;
            if (!HasContent) return false;
            var rect = ScreenRect;
            if (!(rect.Width > 0) || !(rect.Height > 0)) return false;
            if (!(EffectiveColor.A > 0)) return false;
            if (TryGetClip(out var clip))
            {
                var overlap = Intersect(clip, rect);
                if (!(overlap.Width > 0) || !(overlap.Height > 0)) return false;
            }
            return true;
        }
    }

    /// <summary>False when there is nothing to draw (empty text, an empty fill).</summary>
    protected virtual bool HasContent => true;

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
