using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside its parent's rectangle (or, at the root of a
/// UI tree, inside its canvas) the way Unity lays out UI:
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> / <see cref="AnchorMax"/> are normalised points of the parent
/// rectangle; equal anchors pin the rectangle to one point, different ones stretch it;</item>
/// <item><see cref="SizeDelta"/> is the size minus the distance between the anchors;</item>
/// <item><see cref="AnchoredPosition"/> is the <see cref="Pivot"/>'s offset from the point between
/// the anchors that the pivot picks.</item>
/// </list>
/// Units are canvas units (the canvas's reference resolution at the reference screen size).
/// <see cref="Transform.LocalScale"/> of the object scales the rectangle, and everything below
/// it, about the pivot. The object's Transform position and rotation take no part in UI layout.
/// An object that carries a <see cref="Canvas"/> always covers the whole canvas.
/// Rectangles are cached and recomputed only when this rectangle, an ancestor's, the tree or the
/// screen size changed, without allocating.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>An axis of a rectangle.</summary>
    public enum Axis { Horizontal, Vertical }

    // Bumped whenever a RectTransform or Canvas appears or goes, so cached parent and canvas
    // links are looked up again. Shared by all scenes; a spurious bump only costs a recompute.
    private static int s_structureVersion;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private int _version;

    // Cache keys.
    private int _cachedVersion = -1;
    private int _cachedStructure = -1;
    private int _cachedTransformVersion = -1;
    private int _cachedParentStamp = -1;
    private int _cachedScreenW = -1, _cachedScreenH = -1;

    // Cached links and results.
    private RectTransform? _parent;
    private Canvas? _canvas;
    private bool _ownsCanvas;
    private Rect _layout;          // unscaled rectangle in the parent's local space; also this rectangle's own local space
    private Vector2 _mapScale = Vector2.One; // local space to canvas units: canvas = local * scale + offset
    private Vector2 _mapOffset;
    private Rect _canvasRect;
    private int _stamp;            // bumped when the results change; children key on it

    internal static void BumpStructure() => Interlocked.Increment(ref s_structureVersion);

    protected internal override void Awake() => BumpStructure();
    protected internal override void OnDestroy() => BumpStructure();

    /// <summary>Lower-left anchor, normalised in the parent rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value, nameof(AnchorMin)); }

    /// <summary>Upper-right anchor, normalised in the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value, nameof(AnchorMax)); }

    /// <summary>The point the rectangle is placed and scaled by, normalised in the rectangle: (0, 0) lower left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value, nameof(Pivot)); }

    /// <summary>The pivot's offset from its anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value, nameof(AnchoredPosition)); }

    /// <summary>Size minus the distance between the anchors; the size itself when the anchors meet.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value, nameof(SizeDelta)); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta = _sizeDelta - d;
            AnchoredPosition = _anchoredPosition + d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta = _sizeDelta + d;
            AnchoredPosition = _anchoredPosition + d * _pivot;
        }
    }

    /// <summary>The rectangle in canvas units (origin lower left of the canvas, y up), scale included.</summary>
    public Rect Rect { get { Ensure(); return _canvasRect; } }

    /// <summary>The laid-out size before any scale, in this rectangle's own units.</summary>
    public Vector2 Size { get { Ensure(); return new Vector2(_layout.Width, _layout.Height); } }

    /// <summary>Canvas units per local unit along x and y: the product of the scales of this object and its UI ancestors.</summary>
    public Vector2 CanvasScale { get { Ensure(); return _mapScale; } }

    /// <summary>The nearest canvas at or above this object, or null.</summary>
    public Canvas? Canvas { get { Ensure(); return _canvas; } }

    /// <summary>The parent object's rectangle, or null at the root of a UI tree.</summary>
    public RectTransform? Parent { get { Ensure(); return _parent; } }

    /// <summary>Pixels per canvas unit of this rectangle's canvas (1 outside any canvas).</summary>
    public float ScreenScale { get { Ensure(); return _canvas != null ? _canvas.ScaleFactor : 1f; } }

    /// <summary>The rectangle in screen pixels, origin bottom left.</summary>
    public Rect GetScreenRect()
    {
        Ensure();
        float k = _canvas != null ? _canvas.ScaleFactor : 1f;
        return new Rect(_canvasRect.X * k, _canvasRect.Y * k, _canvasRect.Width * k, _canvasRect.Height * k);
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => GetScreenRect().Contains(screen);

    /// <summary>A screen point in this rectangle's local units, relative to the pivot (scale undone).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        Ensure();
        float k = _canvas != null ? _canvas.ScaleFactor : 1f;
        var canvasPoint = screen / k;
        var local = new Vector2(
            _mapScale.X == 0 ? 0 : (canvasPoint.X - _mapOffset.X) / _mapScale.X,
            _mapScale.Y == 0 ? 0 : (canvasPoint.Y - _mapOffset.Y) / _mapScale.Y);
        return local - new Vector2(_layout.X + _pivot.X * _layout.Width, _layout.Y + _pivot.Y * _layout.Height);
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on <paramref name="axis"/> with the current anchors, keeping its pivot in place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        if (!float.IsFinite(size)) throw new ArgumentException($"Non-finite size {size} on '{GameObject.Name}'.", nameof(size));
        var parentSize = ParentLayoutSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Fills the parent rectangle, less <paramref name="inset"/> canvas units on every side.</summary>
    public void StretchToParent(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>
    /// Pins the rectangle to one point of the parent: both anchors at <paramref name="anchor"/>,
    /// the pivot at <paramref name="pivot"/> (the anchor itself when not given), then position and size.
    /// <c>Place(new(1, 1), new(-20, -20), new(200, 80))</c> puts a 200 × 80 box 20 units in from the top-right corner.
    /// </summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    private void Set(ref Vector2 field, Vector2 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentException($"Non-finite {name} {value} on '{GameObject?.Name}'.", name);
        if (field == value) return;
        field = value;
        _version++;
    }

    private Vector2 ParentLayoutSize()
    {
        Ensure();
        if (_parent != null) return new Vector2(_parent._layout.Width, _parent._layout.Height);
        return RootSize();
    }

    private Vector2 RootSize()
    {
        if (_canvas != null) return _canvas.Size;
        var input = Scene.Input;
        return new Vector2(input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>Brings the cached rectangle up to date (and its ancestors' first).</summary>
    internal void Ensure()
    {
        int structure = Volatile.Read(ref s_structureVersion);
        int tv = Transform.Version;
        bool relinked = false;
        if (structure != _cachedStructure || tv != _cachedTransformVersion)
        {
            Relink();
            _cachedStructure = structure;
            _cachedTransformVersion = tv;
            relinked = true;
        }

        int parentStamp;
        if (_parent != null)
        {
            _parent.Ensure();
            parentStamp = _parent._stamp;
        }
        else
        {
            if (_canvas != null) { _canvas.EnsureScale(); parentStamp = _canvas.Stamp; }
            else parentStamp = 0;
        }
        var input = Scene.Input;
        bool screenChanged = _parent == null && _canvas == null && (input.ScreenWidth != _cachedScreenW || input.ScreenHeight != _cachedScreenH);
        if (!relinked && !screenChanged && _version == _cachedVersion && parentStamp == _cachedParentStamp) return;

        _cachedVersion = _version;
        _cachedParentStamp = parentStamp;
        _cachedScreenW = input.ScreenWidth;
        _cachedScreenH = input.ScreenHeight;
        Compute();
        _stamp++;
    }

    private void Relink()
    {
        _parent = null;
        _canvas = GameObject.GetComponent<Canvas>();
        _ownsCanvas = _canvas != null;
        if (_ownsCanvas) return;
        var p = Transform.Parent;
        if (p == null) return;
        var parentRect = p.GameObject.GetComponent<RectTransform>();
        if (parentRect != null)
        {
            _parent = parentRect;
            parentRect.Ensure();
            _canvas = parentRect._canvas;
            return;
        }
        // A plain object between this rectangle and its canvas: lay out against the whole canvas.
        _canvas = p.GameObject.GetComponentInParent<Canvas>();
    }

    private void Compute()
    {
        Rect parentLayout;
        Vector2 ps, po;
        if (_parent != null)
        {
            parentLayout = _parent._layout;
            ps = _parent._mapScale;
            po = _parent._mapOffset;
        }
        else
        {
            var size = RootSize();
            parentLayout = new Rect(0, 0, size.X, size.Y);
            ps = Vector2.One;
            po = Vector2.Zero;
        }

        if (_ownsCanvas)
        {
            // The canvas drives its own rectangle: the whole canvas, unscaled.
            _layout = parentLayout;
            _mapScale = Vector2.One;
            _mapOffset = Vector2.Zero;
            _canvasRect = parentLayout;
            return;
        }

        var parentMin = new Vector2(parentLayout.X, parentLayout.Y);
        var parentSize = new Vector2(parentLayout.Width, parentLayout.Height);
        var aMin = parentMin + _anchorMin * parentSize;
        var aMax = parentMin + _anchorMax * parentSize;
        var span = aMax - aMin;
        var ownSize = span + _sizeDelta;
        var reference = aMin + span * _pivot;
        var min = reference + _anchoredPosition - _pivot * ownSize;
        _layout = new Rect(min.X, min.Y, ownSize.X, ownSize.Y);

        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var pivotPoint = min + _pivot * ownSize;
        _mapScale = ps * scale;
        _mapOffset = po + ps * pivotPoint * (Vector2.One - scale);

        // A negative size (insets larger than the parent) lays out as empty.
        var clamped = Vector2.Max(ownSize, Vector2.Zero);
        var c0 = min * _mapScale + _mapOffset;
        var c1 = (min + clamped) * _mapScale + _mapOffset;
        var lo = Vector2.Min(c0, c1);
        var hi = Vector2.Max(c0, c1);
        _canvasRect = new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }
}
