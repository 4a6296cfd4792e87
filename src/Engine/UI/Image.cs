using Crestline.Engine.Rendering;

namespace Crestline.Engine.UI;

/// <summary>
/// A sprite, or a plain (optionally rounded) rectangle of <see cref="Graphic.Color"/> when
/// <see cref="Sprite"/> is null. The host draws the shape over <see cref="DrawScreenRect"/> and
/// shows only its <see cref="FillScreenRect"/> part (the whole of it unless filled); for a
/// sprite, <see cref="FillUvRect"/> is the matching part of the sprite (0..1, v up).
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private float _cornerRadius;

    /// <summary>The picture; null draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Part shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Non-finite fill amount on '{GameObject?.Name}'.");
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>The edge the fill grows from: 0 left (or bottom), 1 right (or top).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (value is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(value), $"Fill origin of '{GameObject?.Name}' is 0 or 1, got {value}.");
            _fillOrigin = value;
        }
    }

    /// <summary>Fits the sprite inside the rectangle at its own aspect ratio, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of a plain rectangle in canvas units; 0 draws square corners.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Corner radius of '{GameObject?.Name}' must be finite and not negative, got {value}.");
            _cornerRadius = value;
        }
    }

    /// <summary>True for a plain rectangle with rounded corners.</summary>
    public bool IsRoundedRect => Sprite == null && _cornerRadius > 0;

    /// <summary>The corner radius in screen pixels, at most half the shorter side.</summary>
    public float ScreenCornerRadius
    {
        get
        {
            var r = DrawScreenRect;
            var k = PixelScale;
            return MathF.Min(_cornerRadius * MathF.Min(MathF.Abs(k.X), MathF.Abs(k.Y)), MathF.Min(r.Width, r.Height) / 2f);
        }
    }

    /// <summary>A border around the shape, or null.</summary>
    public UiOutline? Outline { get; set; }

    /// <summary>A soft shadow under the shape (a panel's), or null.</summary>
    public UiShadow? Shadow { get; set; }

    /// <summary>The rectangle the whole shape is drawn over, in screen pixels (aspect fitted when asked).</summary>
    public Rect DrawScreenRect
    {
        get
        {
            var r = ScreenRect;
            if (!PreserveAspect || Sprite == null || Sprite.Rect.Height <= 0 || r.Height <= 0) return r;
            float spriteAspect = (float)Sprite.Rect.Width / Sprite.Rect.Height;
            float rectAspect = r.Width / r.Height;
            var pivot = RectTransform.Pivot;
            if (spriteAspect > rectAspect)
            {
                float h = r.Width / spriteAspect;
                return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
            float w = r.Height * spriteAspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
    }

    /// <summary>The visible part of <see cref="DrawScreenRect"/>: all of it, or the filled part.</summary>
    public Rect FillScreenRect
    {
        get
        {
            var r = DrawScreenRect;
            var uv = FillUvRect;
            return new Rect(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height, uv.Width * r.Width, uv.Height * r.Height);
        }
    }

    /// <summary>The visible part as a normalised rectangle of the shape (and of the sprite), origin bottom left.</summary>
    public Rect FillUvRect
    {
        get
        {
            if (Type != ImageType.Filled) return new Rect(0, 0, 1, 1);
            float a = _fillAmount;
            if (FillMethod == FillMethod.Horizontal)
                return _fillOrigin == 0 ? new Rect(0, 0, a, 1) : new Rect(1 - a, 0, a, 1);
            return _fillOrigin == 0 ? new Rect(0, 0, 1, a) : new Rect(0, 1 - a, 1, a);
        }
    }

    protected override bool HasContent => Type != ImageType.Filled || _fillAmount > 0;
}
