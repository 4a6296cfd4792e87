using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Crestline.Engine.Easing;
using Crestline.Engine.Rendering;
using Crestline.Engine.Timing;

namespace Crestline.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> (its anchored position) inside
/// <see cref="Viewport"/> (this object's own rectangle when null), which clips it. Let go, the
/// content keeps gliding with <see cref="Velocity"/>, slowed by <see cref="DecelerationRate"/>
/// per second, and with <see cref="ScrollMovementType.Elastic"/> springs back from past the
/// ends. The glide runs in <see cref="LateUpdate"/> on the frame's unscaled delta, so runs with
/// fixed deltas repeat exactly.
/// <para>
/// Normalised positions are 0 with the content's left (bottom) edge at the viewport's left
/// (bottom) and 1 with its right (top) edge at the viewport's right (top). Content smaller
/// than the viewport counts as the viewport's size, placed by its pivot.
/// <see cref="Velocity"/> is in the content's anchored-position units per second.
/// </para>
/// </summary>
public sealed class ScrollRect : UiBehaviour
{
    private const float Epsilon = 0.001f;

    private RectTransform? _viewport;
    private float _decelerationRate = 0.135f;
    private float _elasticity = 0.1f;
    private Vector2 _velocity;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private int _dragFinger = -1;
    private bool _hasPrevious;
    private Vector2 _prevPosition;
    private Rect _prevView, _prevContent;

    /// <summary>The moving rectangle, usually a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; gets a <see cref="RectMask"/> so the content is clipped to it.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set { _viewport = value; if (Awoken) EnsureMask(); }
    }

    /// <summary>Scrolls along x.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scrolls along y.</summary>
    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to spring back, roughly.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set { CheckFinite(value, nameof(Elasticity)); _elasticity = MathF.Max(0, value); }
    }

    /// <summary>Keeps gliding after a release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second (0.135 unless set).</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set { CheckFinite(value, nameof(DecelerationRate)); _decelerationRate = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Canvas units moved per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>The glide speed, in the content's anchored units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set { CheckFinite(value.X, nameof(Velocity)); CheckFinite(value.Y, nameof(Velocity)); _velocity = value; }
    }

    /// <summary>True between the start and end of a drag.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> in the late update of a frame in which the content or the view moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Raised when a drag of the view begins.</summary>
    public UiEvent OnBeginDrag { get; } = new();

    /// <summary>Raised on every move of a drag.</summary>
    public UiEvent OnDrag { get; } = new();

    /// <summary>Raised when the drag ends (finger lifted), before the glide starts.</summary>
    public UiEvent OnEndDrag { get; } = new();

    /// <summary>Both normalised positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 = content's left edge at the view's left, 1 = right edge at the view's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 = content's bottom edge at the view's bottom, 1 = top edge at the view's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops the glide at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private RectTransform ViewRect => _viewport ?? RectTransform;

    protected internal override void Awake()
    {
        base.Awake();
        EnsureMask();
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        _dragFinger = -1;
        _velocity = Vector2.Zero;
    }

    private void EnsureMask()
    {
        var view = ViewRect;
        if (view != null && !view.IsDestroyed && view.GameObject.GetComponent<RectMask>() == null) view.GameObject.AddComponent<RectMask>();
    }

    protected internal override bool WantsDrag => true;
    protected internal override bool WantsScroll => true;

    [MemberNotNullWhen(true, nameof(Content))]
    private bool CanInteract => Content != null && !Content.IsDestroyed && IsActiveAndEnabled && CanvasGroup.InteractableAt(GameObject);

    protected internal override void HandleInitializePotentialDrag(PointerEventData pointer)
    {
        // A finger on a gliding list stops it, as on a phone.
        if (CanInteract) _velocity = Vector2.Zero;
    }

    protected internal override void HandleBeginDrag(PointerEventData pointer)
    {
        if (!CanInteract || IsDragging) return;
        _dragFinger = pointer.FingerId;
        _pointerStart = pointer.Position;
        _contentStart = Content.AnchoredPosition;
        IsDragging = true;
        OnBeginDrag.Invoke();
    }

    protected internal override void HandleDrag(PointerEventData pointer)
    {
        if (!IsDragging || pointer.FingerId != _dragFinger || !CanInteract) return;
        var k = ContentUnitScale();
        var screenDelta = pointer.Position - _pointerStart;
        var delta = screenDelta / (pointer.CanvasScale * k);
        var position = _contentStart + delta;
        var current = Content.AnchoredPosition;
        GetBounds(out var view, out _);
        var offset = CalculateOffset((position - current) * k);
        position += offset / k;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width) / k.X;
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height) / k.Y;
        }
        SetContentPosition(position);
        OnDrag.Invoke();
    }

    protected internal override void HandleEndDrag(PointerEventData pointer)
    {
        if (!IsDragging || pointer.FingerId != _dragFinger) return;
        IsDragging = false;
        _dragFinger = -1;
        OnEndDrag.Invoke();
    }

    protected internal override void HandleScroll(Vector2 delta)
    {
        if (!CanInteract) return;
        // Wheel away from the player reveals what is above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var k = ContentUnitScale();
        var current = Content.AnchoredPosition;
        var position = current + delta * ScrollSensitivity / k;
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset((position - current) * k) / k;
        SetContentPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null || Content.IsDestroyed) return;
        float dt = Time.UnscaledDeltaTime;
        var k = ContentUnitScale();
        GetBounds(out var view, out var content);
        var offset = CalculateOffset(Vector2.Zero) / k;
        var current = Content.AnchoredPosition;

        if (!IsDragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = current;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(_velocity, axis);
                if (MovementType == ScrollMovementType.Elastic && Get(offset, axis) != 0)
                {
                    float p = Get(position, axis);
                    p = Smoothing.SmoothDamp(p, p + Get(offset, axis), ref v, _elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    position = Set(position, axis, p);
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    position = Set(position, axis, Get(position, axis) + v * dt);
                }
                else v = 0;
                _velocity = Set(_velocity, axis, v);
            }
            if (MovementType == ScrollMovementType.Clamped)
                position += CalculateOffset((position - current) * k) / k;
            SetContentPosition(position);
        }

        if (IsDragging && Inertia && dt > 0 && _hasPrevious)
        {
            var measured = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }
        else if (IsDragging && !Inertia) _velocity = Vector2.Zero;

        GetBounds(out view, out content);
        var now = Content.AnchoredPosition;
        if (!_hasPrevious) { Remember(now, view, content); return; }
        if (now != _prevPosition || view != _prevView || content != _prevContent)
        {
            Remember(now, view, content);
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void Remember(Vector2 position, Rect view, Rect content)
    {
        _hasPrevious = true;
        _prevPosition = position;
        _prevView = view;
        _prevContent = content;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        Content.AnchoredPosition = position;
    }

    // Canvas units per anchored-position unit of the content.
    private Vector2 ContentUnitScale()
    {
        var parent = Content?.Parent;
        var k = parent != null ? parent.CanvasScale : Vector2.One;
        return new Vector2(k.X == 0 ? 1 : k.X, k.Y == 0 ? 1 : k.Y);
    }

    /// <summary>The view and the content's bounds in canvas units; small content is widened to the view, placed by its pivot.</summary>
    private void GetBounds(out Rect view, out Rect content)
    {
        view = ViewRect.Rect;
        if (Content == null || Content.IsDestroyed) { content = view; return; }
        var c = Content.Rect;
        var pivot = Content.Pivot;
        float x = c.X, y = c.Y, w = c.Width, h = c.Height;
        if (w < view.Width)
        {
            float cx = c.X + c.Width / 2 - (view.Width - c.Width) * (pivot.X - 0.5f);
            w = view.Width;
            x = cx - w / 2;
        }
        if (h < view.Height)
        {
            float cy = c.Y + c.Height / 2 - (view.Height - c.Height) * (pivot.Y - 0.5f);
            h = view.Height;
            y = cy - h / 2;
        }
        content = new Rect(x, y, w, h);
    }

    /// <summary>How far (canvas units) the content, moved by <paramref name="delta"/>, must move back to stay within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        GetBounds(out var view, out var content);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float minOffset = view.X - (content.X + delta.X);
            float maxOffset = view.XMax - (content.XMax + delta.X);
            if (minOffset < -Epsilon) offset.X = minOffset;
            else if (maxOffset > Epsilon) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float minOffset = view.Y - (content.Y + delta.Y);
            float maxOffset = view.YMax - (content.YMax + delta.Y);
            if (minOffset < -Epsilon) offset.Y = minOffset;
            else if (maxOffset > Epsilon) offset.Y = maxOffset;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        GetBounds(out var view, out var content);
        float viewMin = axis == 0 ? view.X : view.Y, viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.X : content.Y, contentSize = axis == 0 ? content.Width : content.Height;
        float hidden = contentSize - viewSize;
        if (hidden <= Epsilon) return viewMin > contentMin + Epsilon ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        CheckFinite(value, axis == 0 ? nameof(HorizontalNormalizedPosition) : nameof(VerticalNormalizedPosition));
        if (Content == null || Content.IsDestroyed) return;
        GetBounds(out var view, out var content);
        float viewMin = axis == 0 ? view.X : view.Y, viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.X : content.Y, contentSize = axis == 0 ? content.Width : content.Height;
        float hidden = contentSize - viewSize;
        float delta = viewMin - value * hidden - contentMin;
        if (MathF.Abs(delta) <= 0.01f) return;
        var k = ContentUnitScale();
        var position = Content.AnchoredPosition;
        position = Set(position, axis, Get(position, axis) + delta / Get(k, axis));
        Content.AnchoredPosition = position;
        _velocity = Set(_velocity, axis, 0);
    }

    /// <summary>How far the content shows when pulled <paramref name="overStretching"/> past an end: less and less the further it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (!(viewSize > 0)) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    private void CheckFinite(float v, string name)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, $"Non-finite {name} on the scroll view '{GameObject?.Name}'.");
    }
}
