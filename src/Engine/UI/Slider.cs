using System.Numerics;

namespace Crestline.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider. <see cref="FillRect"/> and <see cref="HandleRect"/> follow the value: the
/// fill's anchors stretch from the start edge to the value (or, when the fill carries a filled
/// <see cref="Image"/>, its fill amount follows), the handle's anchors sit at the value. The
/// pointer is measured against the handle's parent rectangle (else the fill's parent, else the
/// slider's own); grabbing the handle keeps the finger's offset from its centre.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction = SliderDirection.LeftToRight;
    private RectTransform? _fillRect, _handleRect;
    private Vector2 _grabOffset;
    private int _dragFinger = -1;

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { CheckFinite(value, nameof(MinValue)); _min = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _max;
        set { CheckFinite(value, nameof(MaxValue)); _max = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0 at <see cref="MinValue"/> to 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set { CheckFinite(value, nameof(NormalizedValue)); Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>The fill bar, stretched to the value.</summary>
    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }

    /// <summary>The knob, placed at the value.</summary>
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (loading settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected internal override bool WantsDrag => true;
    protected internal override bool UseDragThreshold => false;

    protected internal override void OnEnable() => UpdateVisuals();

    protected internal override void HandlePointerDown(PointerEventData pointer)
    {
        if (!IsInteractable()) return;
        _dragFinger = pointer.FingerId;
        _grabOffset = Vector2.Zero;
        if (_handleRect != null && _handleRect.IsActiveAndEnabled)
        {
            var h = _handleRect.GetScreenRect();
            if (h.Contains(pointer.Position)) { _grabOffset = pointer.Position - h.Center; return; }
        }
        FollowPointer(pointer.Position);
    }

    protected internal override void HandlePointerUp(PointerEventData pointer)
    {
        if (pointer.FingerId == _dragFinger && !pointer.IsDragging) _dragFinger = -1;
    }

    protected internal override void HandleBeginDrag(PointerEventData pointer) => _dragFinger = pointer.FingerId;

    protected internal override void HandleDrag(PointerEventData pointer)
    {
        if (pointer.FingerId != _dragFinger || !IsInteractable()) return;
        FollowPointer(pointer.Position);
    }

    protected internal override void HandleEndDrag(PointerEventData pointer)
    {
        if (pointer.FingerId == _dragFinger) _dragFinger = -1;
    }

    private void FollowPointer(Vector2 screen)
    {
        var area = ClickArea();
        var r = area.GetScreenRect();
        var p = screen - _grabOffset;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float length = horizontal ? r.Width : r.Height;
        if (!(length > 0)) return;
        float t = horizontal ? (p.X - r.X) / length : (p.Y - r.Y) / length;
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private RectTransform ClickArea()
    {
        var parent = _handleRect?.Parent ?? _fillRect?.Parent;
        return parent ?? RectTransform;
    }

    private void Set(float input, bool notify)
    {
        CheckFinite(input, nameof(Value));
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(input, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool reverse = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (_fillRect != null && !_fillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var image = _fillRect.GameObject.GetComponent<Image>();
            if (image != null && image.Type == ImageType.Filled) image.FillAmount = t;
            else if (reverse) min = With(min, axis, 1f - t);
            else max = With(max, axis, t);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null && !_handleRect.IsDestroyed)
        {
            float at = reverse ? 1f - t : t;
            _handleRect.AnchorMin = With(Vector2.Zero, axis, at);
            _handleRect.AnchorMax = With(Vector2.One, axis, at);
        }
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    private void CheckFinite(float v, string name)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, $"Non-finite {name} {v} on the slider '{GameObject?.Name}'.");
    }
}
