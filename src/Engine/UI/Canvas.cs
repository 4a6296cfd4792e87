using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// The root of a UI tree. Its size in canvas units follows the screen, scaled from
/// <see cref="ReferenceResolution"/> the way Unity's "scale with screen size" does: the scale is
/// 2 to the power of a blend, by <see cref="MatchWidthOrHeight"/>, of log2(screen width ÷
/// reference width) and log2(screen height ÷ reference height). So at the reference screen
/// size one canvas unit is one pixel, and at twice the size it is two.
/// <para>
/// Enabled canvases are listed in <see cref="RenderRegistry.Canvases"/>; the host draws them
/// after the world in <see cref="GetDrawOrder"/> order (lower <see cref="SortingOrder"/> first,
/// ties in the order they were enabled), each one's graphics in <see cref="CollectGraphics"/>
/// order. A canvas below another canvas's object is a tree of its own: it covers the whole
/// screen and draws at its own sorting order, not as part of the outer one.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    private static int s_registrations;

    private Vector2 _referenceResolution = new(1920f, 1080f);
    private float _match = 0.5f;
    private int _cachedW = -1, _cachedH = -1;
    private float _scaleFactor = 1f;
    private Vector2 _size;
    private bool _settingsChanged = true;

    /// <summary>Bumped when the scale or size changes; root rectangles key on it.</summary>
    internal int Stamp;

    /// <summary>Order this canvas was enabled in; ties of <see cref="SortingOrder"/> break on it.</summary>
    internal int RegistrationOrder;

    /// <summary>The screen size the layout was authored for, in pixels; 1920 × 1080 unless set.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Reference resolution of the canvas on '{GameObject?.Name}' must be positive, got {value}.");
            _referenceResolution = value;
            _settingsChanged = true;
        }
    }

    /// <summary>0 scales with the screen width, 1 with the height, between blends the two (logarithmically); 0.5 unless set.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Non-finite match on the canvas on '{GameObject?.Name}'.");
            _match = Math.Clamp(value, 0f, 1f);
            _settingsChanged = true;
        }
    }

    /// <summary>Canvases draw from low to high sorting order, after the world.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// True for a screen that lies over the game (a panel, a card, a dialog) rather than the in-run
    /// display: a press on any of its visible graphics belongs to the UI even where nothing on it
    /// takes presses, so it never drives the car under it; and while it shows anything, the keys work
    /// its menu instead of driving (<see cref="EventSystem.PanelOpen"/>).
    /// </summary>
    public bool CoversGame { get; set; }

    /// <summary>True when the canvas is enabled and draws at least one graphic now that touches cannot pass (see <see cref="ShowsAt"/>).</summary>
    public bool ShowsAnything()
    {
        if (!IsActiveAndEnabled) return false;
        return VisibleAt(GameObject, null, false, true);
    }

    /// <summary>
    /// True when a visible graphic of this canvas (raycast target or not) lies under <paramref name="screen"/>;
    /// graphics under a <see cref="CanvasGroup"/> that lets touches through (<see cref="CanvasGroup.BlocksRaycasts"/>
    /// false: a fade clearing away) do not count.
    /// </summary>
    public bool ShowsAt(Vector2 screen)
    {
        if (!IsActiveAndEnabled) return false;
        return VisibleAt(GameObject, screen, false, true);
    }

    private static bool VisibleAt(GameObject go, Vector2? screen, bool passThrough, bool root)
    {
        if (!go.ActiveInHierarchy) return false;
        var comps = go.ComponentList;
        if (!root && HasCanvas(comps)) return false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups) passThrough = !g.BlocksRaycasts;
            else if (!g.BlocksRaycasts) passThrough = true;
        }
        if (!passThrough)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.IsVisible && (screen is not Vector2 at || gr.RectTransform.ContainsScreenPoint(at))) return true;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (VisibleAt(children[i].GameObject, screen, passThrough, false)) return true;
        return false;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get { EnsureScale(); return _scaleFactor; } }

    /// <summary>The canvas size in canvas units (the screen size divided by <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size { get { EnsureScale(); return _size; } }

    /// <summary>The screen area the canvas covers, in pixels: the whole screen.</summary>
    public Rect PixelRect => new(0, 0, Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);

    /// <summary>The scale factor for a screen size, by the rule above.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float blend = logW + (logH - logW) * Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, blend);
    }

    internal void EnsureScale()
    {
        var input = Scene.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        if (!_settingsChanged && w == _cachedW && h == _cachedH) return;
        _settingsChanged = false;
        _cachedW = w;
        _cachedH = h;
        _scaleFactor = ComputeScaleFactor(new Vector2(w, h), _referenceResolution, _match);
        _size = new Vector2(w / _scaleFactor, h / _scaleFactor);
        Stamp++;
    }

    protected internal override void Awake() => RectTransform.BumpStructure();
    protected internal override void OnDestroy() => RectTransform.BumpStructure();

    protected internal override void OnEnable()
    {
        RegistrationOrder = Interlocked.Increment(ref s_registrations);
        Scene.Rendering.Canvases.Add(this);
    }

    protected internal override void OnDisable() => Scene.Rendering.Canvases.Remove(this);

    /// <summary>
    /// Appends the visible graphics of this canvas to <paramref name="into"/> in draw order: depth
    /// first, a parent before its children, siblings in order (later ones on top). Inactive
    /// objects, disabled and invisible graphics (see <see cref="Graphic.IsVisible"/>) and nested
    /// canvases are left out. The list is not cleared first.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!IsActiveAndEnabled) return;
        Collect(GameObject, into, true);
    }

    private static void Collect(GameObject go, List<Graphic> into, bool root)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        if (!root && HasCanvas(comps)) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsVisible) into.Add(g);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into, false);
    }

    /// <summary>Fills <paramref name="into"/> with the scene's enabled canvases in draw order (bottom first).</summary>
    public static void GetDrawOrder(Scene scene, List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(scene.Rendering.Canvases);
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(into[j], c)) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    internal static bool DrawsAfter(Canvas a, Canvas b)
        => a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.RegistrationOrder > b.RegistrationOrder;

    /// <summary>The topmost raycast target under <paramref name="screen"/> in this canvas, or null.</summary>
    internal Graphic? Raycast(Vector2 screen)
    {
        if (!IsActiveAndEnabled) return null;
        return RaycastNode(GameObject, screen, false, true);
    }

    // Reverse draw order: later siblings and children first, then the object itself.
    private static Graphic? RaycastNode(GameObject go, Vector2 screen, bool blocked, bool root)
    {
        if (!go.ActiveInHierarchy) return null;
        var comps = go.ComponentList;
        if (!root && HasCanvas(comps)) return null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups) blocked = !g.BlocksRaycasts;
                else if (!g.BlocksRaycasts) blocked = true;
            }
            else if (comps[i] is RectMask m && m.IsActiveAndEnabled && !m.RectTransform.ContainsScreenPoint(screen))
                return null;
        }
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i].GameObject, screen, blocked, false);
            if (hit != null) return hit;
        }
        if (blocked) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled && gr.RaycastTarget && gr.RectTransform.ContainsScreenPoint(screen))
                return gr;
        return null;
    }

    private static bool HasCanvas(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas && !comps[i].IsDestroyed) return true;
        return false;
    }
}
