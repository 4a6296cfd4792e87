using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// Routes touches and typed text to the UI; one per scene. Each frame, in its update, it reads
/// every touch of <see cref="Scene.Input"/> and follows each finger from press to release (see
/// <see cref="UiBehaviour"/> for who receives what). A touch hits the topmost raycast target:
/// canvases from the highest <see cref="Canvas.SortingOrder"/> down (ties: the later enabled on
/// top), inside a canvas the last drawn first; inactive objects, disabled graphics, graphics
/// that are not <see cref="Graphic.RaycastTarget"/>, subtrees of a canvas group that does not
/// <see cref="CanvasGroup.BlocksRaycasts"/> and points outside a <see cref="RectMask"/> are
/// passed over. A drag begins when the finger moves <see cref="DragThreshold"/> canvas units
/// from where it went down.
/// <para>
/// The host forwards window text input with <see cref="TypeText"/>, <see cref="Backspace"/> and
/// <see cref="Submit"/> (to the focused <see cref="InputField"/>), the mouse wheel with
/// <see cref="Scroll"/>, and may report a hover pointer in <see cref="HoverPosition"/>.
/// The game asks <see cref="IsTouchForUi(int)"/> (or <see cref="TryGetGameTouch(Scene, out Touch)"/>) to leave touches
/// on the UI alone: a press that starts on a raycast target, or on anything a
/// <see cref="Canvas.CoversGame"/> screen shows, stays the UI's until it is lifted.
/// </para>
/// <para>
/// Keys and the pad work the menus through <see cref="Input"/>'s menu commands, run in the update
/// after the touches (see the navigation part of this class).
/// </para>
/// </summary>
public sealed partial class EventSystem : Component
{
    private enum Callback { Down, Up, Click, PotentialDrag, BeginDrag, Drag, EndDrag }
    private enum Want { Press, Drag, Scroll }

    private readonly List<PointerEventData> _pointers = new();
    private readonly List<Canvas> _topFirst = new();
    private InputField? _focused;
    private bool _idle;
    private float _dragThreshold = 10f;

    /// <summary>The event system of <paramref name="scene"/>: its first enabled one on an active object, or null.</summary>
    public static EventSystem? Current(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var all = scene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].ActiveInHierarchy) continue;
            var comps = all[i].ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is EventSystem es && es.IsActiveAndEnabled && !es._idle) return es;
        }
        return null;
    }

    /// <summary>How far, in canvas units of the pressed canvas, a finger moves before a drag begins (10 unless set).</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Drag threshold must be finite and not negative, got {value}.");
            _dragThreshold = value;
        }
    }

    /// <summary>The input field that takes typed text, or null.</summary>
    public InputField? FocusedInputField => _focused != null && !_focused.IsDestroyed ? _focused : null;

    /// <summary>Where the desktop mouse hovers (screen pixels), or null on touch screens; the widget under it shows highlighted.</summary>
    public Vector2? HoverPosition { get; set; }

    /// <summary>The widget under <see cref="HoverPosition"/> as of this frame's update, or null.</summary>
    public Selectable? Hovered { get; private set; }

    protected internal override void OnEnable()
    {
        _idle = false;
        var all = Scene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            var comps = all[i].ComponentList;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not EventSystem other || other == this || !other.IsActiveAndEnabled || other._idle) continue;
                _idle = true;
                Log.Error($"EventSystem on '{Name}': the scene already has one on '{other.Name}'; this one stays idle.");
                return;
            }
        }
    }

    protected internal override void OnDisable()
    {
        if (_idle) return;
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Active) Release(_pointers[i], _pointers[i].Position, canceled: true);
        var focused = FocusedInputField;
        _focused = null;
        focused?.DeactivateInputField();
        Hovered = null;
    }

    protected internal override void Update()
    {
        if (_idle) return;
        var input = Scene.Input;
        for (int i = 0; i < _pointers.Count; i++) _pointers[i].Seen = false;

        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var pointer = Find(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (pointer != null) Release(pointer, pointer.Position, canceled: true);
                    pointer = Allocate();
                    Press(pointer, touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (pointer == null)
                    {
                        // A finger that went down before this system ran: followed, but it works nothing.
                        pointer = Allocate();
                        pointer.Reset(touch.FingerId, touch.Position);
                    }
                    else Move(pointer, touch.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (pointer != null) Release(pointer, touch.Position, touch.Phase == TouchPhase.Canceled);
                    break;
            }
            if (pointer != null) pointer.Seen = true;
        }

        // A finger the host stopped reporting without an end is let go without a click.
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Active && !_pointers[i].Seen) Release(_pointers[i], _pointers[i].Position, canceled: true);

        RunCommands();
        UpdateHover();
    }

    // ---- Queries ----------------------------------------------------------------------------

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition) => Raycast(screenPosition, out _);

    /// <summary>True when a screen point is over a UI raycast target.</summary>
    public bool IsPointerOverUi(Vector2 screenPosition) => Raycast(screenPosition, out _) != null;

    /// <summary>
    /// True when the finger is over a UI raycast target now, or went down on one and is still
    /// held (so a finger that pressed a button and slid off it is still the UI's).
    /// </summary>
    public bool IsPointerOverUi(int fingerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Active && _pointers[i].FingerId == fingerId && _pointers[i].StartedOverUi) return true;
        var input = Scene.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == fingerId) return Raycast(t.Position, out _) != null;
        }
        return false;
    }

    /// <summary>
    /// True when this frame's touch of <paramref name="fingerId"/> belongs to the UI: it went down on a
    /// raycast target or on something a <see cref="Canvas.CoversGame"/> screen shows (a panel's
    /// backdrop too), and stays the UI's wherever it slides until it is lifted. A touch that went down
    /// on the open road stays the game's even when it slides over a button. False for an unknown id.
    /// </summary>
    public bool IsTouchForUi(int fingerId)
    {
        var input = Scene.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != fingerId) continue;
            // An active pointer of this id is this press; an inactive one is a press released this
            // frame, unless the touch only began now (then it is an older press of the same id).
            PointerEventData? known = null;
            for (int j = 0; j < _pointers.Count; j++)
            {
                var p = _pointers[j];
                if (p.FingerId != fingerId) continue;
                if (p.Active) { known = p; break; }
                if (t.Phase != TouchPhase.Began) known ??= p;
            }
            return known != null ? known.StartedOverUi : IsOverUiOrPanel(t.Position);
        }
        return false;
    }

    /// <summary>
    /// The first touch of this frame that belongs to the game, not the UI (see <see cref="IsTouchForUi"/>);
    /// with no event system, simply the first touch. False when there is none.
    /// </summary>
    public static bool TryGetGameTouch(Scene scene, out Touch touch)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return TryGetGameTouch(scene.Input, Current(scene), out touch);
    }

    /// <summary>The same, for callers that keep the event system (null for none) rather than look it up every step.</summary>
    public static bool TryGetGameTouch(Input input, EventSystem? es, out Touch touch)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (es != null && (es.IsDestroyed || !es.IsActiveAndEnabled)) es = null;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (es != null && es.IsTouchForUi(t.FingerId)) continue;
            touch = t;
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>True when a screen point is over a raycast target or over anything a <see cref="Canvas.CoversGame"/> screen shows.</summary>
    public bool IsOverUiOrPanel(Vector2 screenPosition)
    {
        if (Raycast(screenPosition, out _) != null) return true;
        var canvases = Scene.Rendering.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].CoversGame && canvases[i].ShowsAt(screenPosition)) return true;
        return false;
    }

    /// <summary>True while a <see cref="Canvas.CoversGame"/> screen shows anything: the keys then work menus, not the car.</summary>
    public bool PanelOpen
    {
        get
        {
            var canvases = Scene.Rendering.Canvases;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].CoversGame && canvases[i].ShowsAnything()) return true;
            return false;
        }
    }

    /// <summary>The same as <see cref="IsPointerOverUi(int)"/>.</summary>
    public bool IsPointerOverGameObject(int fingerId) => IsPointerOverUi(fingerId);

    /// <summary>True while some finger holds <paramref name="selectable"/> down and is over it.</summary>
    public bool IsPressing(Selectable selectable)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (p.Active && p.PressTarget == selectable && p.PressHovered) return true;
        }
        return false;
    }

    // ---- Keyboard and wheel -----------------------------------------------------------------

    /// <summary>Types text into the focused input field (window text input).</summary>
    public void TypeText(string text)
    {
        var f = FocusedInputField;
        if (f == null || string.IsNullOrEmpty(text)) return;
        try { f.Type(text); }
        catch (Exception e) { Log.Exception(e, $"Typing into {f}"); }
    }

    /// <summary>Deletes the last character of the focused input field.</summary>
    public void Backspace()
    {
        var f = FocusedInputField;
        if (f == null) return;
        try { f.Backspace(); }
        catch (Exception e) { Log.Exception(e, $"Backspace in {f}"); }
    }

    /// <summary>
    /// Enter: submits the focused input field (its submit and end-of-edit events, and focus ends);
    /// with no field focused, presses the control the keyboard's focus is on (<see cref="Selected"/>),
    /// or, with none, puts the focus on the first control in view.
    /// </summary>
    public void Submit()
    {
        var f = FocusedInputField;
        if (f == null) { PressSelected(); return; }
        try { f.Submit(); }
        catch (Exception e) { Log.Exception(e, $"Submit of {f}"); }
    }

    /// <summary>Mouse wheel at a screen point: <paramref name="delta"/> in notches, y positive away from the player.</summary>
    public void Scroll(Vector2 screenPosition, Vector2 delta)
    {
        var target = FindHandler(Raycast(screenPosition, out _), Want.Scroll);
        if (target == null) return;
        try { target.HandleScroll(delta); }
        catch (Exception e) { Log.Exception(e, $"Scroll of {target}"); }
    }

    internal void SetFocus(InputField field)
    {
        var previous = FocusedInputField;
        _focused = field;
        if (previous != null && previous != field) previous.DeactivateInputField();
    }

    internal void ClearFocus(InputField field)
    {
        if (_focused == field) _focused = null;
    }

    // ---- Pointer steps ----------------------------------------------------------------------

    private void Press(PointerEventData p, int fingerId, Vector2 position)
    {
        p.Reset(fingerId, position);
        var hit = Raycast(position, out var canvas);
        p.PressRaycast = hit;
        p.Canvas = canvas;
        p.StartedOverUi = hit != null || IsOverUiOrPanel(position);
        // A pointer player has no use for the keyboard's focus ring; the next menu key brings it back.
        _selected = null;
        var press = FindHandler(hit, Want.Press);
        var drag = FindHandler(hit, Want.Drag);

        var focused = FocusedInputField;
        if (focused != null && press != focused)
        {
            try { focused.DeactivateInputField(); }
            catch (Exception e) { Log.Exception(e, $"End of edit of {focused}"); }
        }

        p.PressTarget = press;
        p.DragTarget = drag;
        p.EligibleForClick = press != null;
        p.PressHovered = press != null;
        if (press is Selectable s) s.NoteEventSystem(this);
        Send(press, p, Callback.Down);
        Send(drag, p, Callback.PotentialDrag);
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        if (p.Delta == Vector2.Zero) return;

        var drag = p.DragTarget;
        if (drag != null && !drag.IsActiveAndEnabled) { p.DragTarget = drag = null; p.IsDragging = false; }
        if (drag != null && !p.IsDragging)
        {
            float threshold = _dragThreshold * p.CanvasScale;
            if (!drag.UseDragThreshold || (position - p.PressPosition).LengthSquared() >= threshold * threshold)
            {
                p.IsDragging = true;
                p.EligibleForClick = false;
                if (p.PressTarget != null && p.PressTarget != drag)
                {
                    var press = p.PressTarget;
                    p.PressTarget = null;
                    Send(press, p, Callback.Up);
                }
                Send(drag, p, Callback.BeginDrag);
            }
        }
        if (p.IsDragging) Send(drag, p, Callback.Drag);
        if (p.PressTarget != null) p.PressHovered = FindHandler(Raycast(position, out _), Want.Press) == p.PressTarget;
    }

    private void Release(PointerEventData p, Vector2 position, bool canceled)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        var press = p.PressTarget;
        if (press != null)
        {
            Send(press, p, Callback.Up);
            if (!canceled && p.EligibleForClick && FindHandler(Raycast(position, out _), Want.Press) == press)
                Send(press, p, Callback.Click);
        }
        if (p.IsDragging) Send(p.DragTarget, p, Callback.EndDrag);
        p.Active = false;
        p.PressTarget = null;
        p.DragTarget = null;
        p.IsDragging = false;
        p.PressHovered = false;
    }

    private void UpdateHover()
    {
        Selectable? hovered = null;
        if (HoverPosition is Vector2 at) hovered = FindHandler(Raycast(at, out _), Want.Press) as Selectable;
        hovered?.NoteEventSystem(this);
        Hovered = hovered;
    }

    private void Send(UiBehaviour? target, PointerEventData p, Callback callback)
    {
        if (target == null || !target.IsActiveAndEnabled) return;
        try
        {
            switch (callback)
            {
                case Callback.Down: target.HandlePointerDown(p); break;
                case Callback.Up: target.HandlePointerUp(p); break;
                case Callback.Click: target.HandleClick(p); break;
                case Callback.PotentialDrag: target.HandleInitializePotentialDrag(p); break;
                case Callback.BeginDrag: target.HandleBeginDrag(p); break;
                case Callback.Drag: target.HandleDrag(p); break;
                case Callback.EndDrag: target.HandleEndDrag(p); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{callback} of {target}");
        }
    }

    // ---- Raycasting -------------------------------------------------------------------------

    private Graphic? Raycast(Vector2 screen, out Canvas? canvas)
    {
        SortTopFirst();
        for (int i = 0; i < _topFirst.Count; i++)
        {
            var hit = _topFirst[i].Raycast(screen);
            if (hit != null) { canvas = _topFirst[i]; return hit; }
        }
        canvas = null;
        return null;
    }

    private void SortTopFirst()
    {
        _topFirst.Clear();
        _topFirst.AddRange(Scene.Rendering.Canvases);
        for (int i = 1; i < _topFirst.Count; i++)
        {
            var c = _topFirst[i];
            int j = i - 1;
            while (j >= 0 && Canvas.DrawsAfter(c, _topFirst[j])) { _topFirst[j + 1] = _topFirst[j]; j--; }
            _topFirst[j + 1] = c;
        }
    }

    /// <summary>The nearest component from the hit graphic up to its canvas that wants the event.</summary>
    private static UiBehaviour? FindHandler(Graphic? hit, Want want)
    {
        if (hit == null) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            bool atCanvas = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas) { atCanvas = true; continue; }
                if (comps[i] is not UiBehaviour u || !u.IsActiveAndEnabled) continue;
                bool wants = want switch { Want.Press => u.WantsPress, Want.Drag => u.WantsDrag, _ => u.WantsScroll };
                if (wants) return u;
            }
            if (atCanvas) break;
        }
        return null;
    }

    private PointerEventData? Find(int fingerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Active && _pointers[i].FingerId == fingerId) return _pointers[i];
        return null;
    }

    private PointerEventData Allocate()
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (!_pointers[i].Active) return _pointers[i];
        var p = new PointerEventData(this);
        _pointers.Add(p);
        return p;
    }
}
