using Crestline.Engine.Hosting;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Crestline.Desktop.Input;

/// <summary>
/// Reads the desktop's mouse, touch screen, keys and game pad once per frame, before the scene's
/// frame, and reports them to the scene's <see cref="Input"/> by device:
/// <list type="bullet">
/// <item>touches: the left mouse button as pointer <see cref="MouseId"/> at the mouse (a click whose press
/// and release both fell between two frames is reported down for one frame, so it still clicks); each
/// finger on a touch screen as pointers from <see cref="FirstTouchId"/> on;</item>
/// <item>drive controls: Right, D or the pad's right trigger hold the throttle; Left, A or the left
/// trigger the brake (never touches, so the window's size does not matter to them);</item>
/// <item>menu commands, one per press: arrows and the pad's d-pad move the focus, Tab and Shift+Tab
/// step through it, Space and the pad's A press, Escape and the pad's B go back, P and the pad's
/// Start pause. Enter goes with the typed text.</item>
/// </list>
/// Positions are back-buffer pixels with the origin at the bottom left, as the engine counts them.
/// Typed characters, Backspace and Enter go to <see cref="TextInput"/>.
/// </summary>
public sealed class InputRouter : IDisposable
{
    public const int MouseId = 0;
    public const int FirstTouchId = 100;

    /// <summary>Fingers followed at once; more are ignored.</summary>
    public const int MaxFingers = 10;

    /// <summary>How far a trigger must be pulled to count as a press.</summary>
    public const float TriggerThreshold = 0.35f;

    private readonly PointerState[] _pointers = new PointerState[MaxFingers + 1];
    // Touch-screen ids grow without bound; each finger gets the lowest free slot so pointer ids stay small.
    private readonly int[] _fingerSlots = new int[MaxFingers];
    private readonly bool[] _slotSeen = new bool[MaxFingers];
    private readonly List<MenuCommand> _commands = new();
    private readonly HashSet<Keys> _held = new();
    private readonly GameWindow _window;
    private readonly MouseButtonWatch _mouseWatch;
    private GamePadState _lastPad;
    private bool _mouseReportedDown;
    private int _count;

    /// <param name="window">The window whose typed text and keys are collected; null collects none (tests).</param>
    /// <param name="log">Where a missing mouse-button watch is said once; null for nowhere.</param>
    public InputRouter(GameWindow window, TextInputQueue textInput, DebugLog log = null)
    {
        TextInput = textInput ?? throw new ArgumentNullException(nameof(textInput));
        Array.Fill(_fingerSlots, -1);
        _window = window;
        if (_window != null)
        {
            _window.TextInput += OnTextInput;
            _window.KeyDown += OnKeyDown;
            _window.KeyUp += OnKeyUp;
            _mouseWatch = MouseButtonWatch.TryStart(out var reason);
            if (_mouseWatch == null) log?.Log($"Input: {reason}; a click shorter than a frame may be missed");
        }
    }

    /// <summary>Typed text for the UI.</summary>
    public TextInputQueue TextInput { get; }

    /// <summary>The pointers reported in the last <see cref="Update"/> or <see cref="Gather"/>.</summary>
    public ReadOnlySpan<PointerState> Pointers => _pointers.AsSpan(0, _count);

    /// <summary>Menu commands collected since the last <see cref="Update"/>.</summary>
    public IReadOnlyList<MenuCommand> PendingCommands => _commands;

    /// <summary>Reads the devices and reports screen size, pointers, drive controls and menu commands to <paramref name="scene"/>.</summary>
    /// <param name="width">Back buffer width in pixels.</param>
    /// <param name="height">Back buffer height in pixels.</param>
    /// <param name="clientWidth">Window client width the mouse is measured in (the back buffer's when equal).</param>
    /// <param name="clientHeight">Window client height.</param>
    /// <param name="windowActive">False while the window has no focus: mouse and keys are then ignored.</param>
    public void Update(Scene scene, int width, int height, int clientWidth, int clientHeight, bool windowActive)
    {
        ArgumentNullException.ThrowIfNull(scene);
        TouchPanel.DisplayWidth = width;
        TouchPanel.DisplayHeight = height;
        var mouse = windowActive ? Mouse.GetState() : default;
        var keys = windowActive ? Keyboard.GetState() : default;
        var pad = GamePad.GetState(PlayerIndex.One);
        var touches = TouchPanel.GetState();
        var edges = _mouseWatch?.Take() ?? default;
        if (!windowActive) { edges = default; _commands.Clear(); }
        // Mouse coordinates are window pixels; the back buffer may differ (high-DPI, a resize in flight).
        float sx = clientWidth > 0 ? width / (float)clientWidth : 1f;
        float sy = clientHeight > 0 ? height / (float)clientHeight : 1f;
        Gather(in mouse, touches, width, height, sx, sy, edges);
        GatherPad(in pad);
        var (throttle, brake) = DriveControls(in keys, in pad);
        scene.Input.SetScreenSize(width, height);
        scene.Input.SetPointers(Pointers);
        scene.Input.SetDriveControls(throttle, brake);
        scene.Input.SetCommands(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands));
        _commands.Clear();
    }

    /// <summary>
    /// The mapping from mouse and touch screen to pointers (no device is read): what <see cref="Update"/> reports.
    /// <paramref name="edges"/> are the button's presses and releases since the last frame: a press and
    /// release both since then report the button down for this frame (at the press), and a release and
    /// press again report it up for this frame, so neither click is lost.
    /// </summary>
    public ReadOnlySpan<PointerState> Gather(in MouseState mouse, TouchCollection touches, int width, int height,
        float mouseScaleX = 1f, float mouseScaleY = 1f, MouseButtonEdges edges = default)
    {
        _count = 0;
        bool polled = mouse.LeftButton == ButtonState.Pressed;
        bool down = polled;
        float mx = mouse.X, my = mouse.Y;
        if (edges.Moved) (mx, my) = (edges.MouseX, edges.MouseY);
        if (!_mouseReportedDown && !polled && edges.Downs > 0)
        {
            down = true;
            mx = edges.X;
            my = edges.Y;
        }
        else if (_mouseReportedDown && polled && edges.Ups > 0) down = false;
        _mouseReportedDown = down;
        if (down) _pointers[_count++] = new PointerState(MouseId, new NVector2(mx * mouseScaleX, height - my * mouseScaleY));

        Array.Clear(_slotSeen);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.State is not (TouchLocationState.Pressed or TouchLocationState.Moved)) continue;
            int slot = SlotFor(t.Id);
            if (slot < 0) continue;
            _slotSeen[slot] = true;
            _pointers[_count++] = new PointerState(FirstTouchId + slot, new NVector2(t.Position.X, height - t.Position.Y));
        }
        for (int s = 0; s < MaxFingers; s++) if (!_slotSeen[s]) _fingerSlots[s] = -1;
        return Pointers;
    }

    /// <summary>Throttle and brake held on the keyboard (Right / D, Left / A) or the pad (its triggers).</summary>
    public static (bool Throttle, bool Brake) DriveControls(in KeyboardState keys, in GamePadState pad)
    {
        bool connected = pad.IsConnected;
        bool throttle = keys.IsKeyDown(Keys.Right) || keys.IsKeyDown(Keys.D) || (connected && pad.Triggers.Right >= TriggerThreshold);
        bool brake = keys.IsKeyDown(Keys.Left) || keys.IsKeyDown(Keys.A) || (connected && pad.Triggers.Left >= TriggerThreshold);
        return (throttle, brake);
    }

    /// <summary>The menu command of a key press (<paramref name="shift"/> held for Shift+Tab), or null for keys that are not menu keys.</summary>
    public static MenuCommand? CommandForKey(Keys key, bool shift) => key switch
    {
        Keys.Up => MenuCommand.Up,
        Keys.Down => MenuCommand.Down,
        Keys.Left => MenuCommand.Left,
        Keys.Right => MenuCommand.Right,
        Keys.Tab => shift ? MenuCommand.Previous : MenuCommand.Next,
        Keys.Space => MenuCommand.Submit,
        Keys.Escape => MenuCommand.Back,
        Keys.P => MenuCommand.Pause,
        _ => null,
    };

    /// <summary>Turns a key press into its menu command; <paramref name="repeat"/> marks the auto-repeat of a held key, which only moves the focus again.</summary>
    public void KeyPressed(Keys key, bool shift, bool repeat)
    {
        if (CommandForKey(key, shift) is not MenuCommand c) return;
        if (repeat && c is MenuCommand.Submit or MenuCommand.Back or MenuCommand.Pause) return;
        _commands.Add(c);
    }

    /// <summary>Adds the pad's newly pressed menu buttons (d-pad, A, B, Start) to the commands.</summary>
    public void GatherPad(in GamePadState pad)
    {
        var last = _lastPad;
        _lastPad = pad;
        if (!pad.IsConnected) return;
        void Edge(ButtonState now, ButtonState before, MenuCommand c)
        {
            if (now == ButtonState.Pressed && before != ButtonState.Pressed) _commands.Add(c);
        }
        Edge(pad.DPad.Up, last.DPad.Up, MenuCommand.Up);
        Edge(pad.DPad.Down, last.DPad.Down, MenuCommand.Down);
        Edge(pad.DPad.Left, last.DPad.Left, MenuCommand.Left);
        Edge(pad.DPad.Right, last.DPad.Right, MenuCommand.Right);
        Edge(pad.Buttons.A, last.Buttons.A, MenuCommand.Submit);
        Edge(pad.Buttons.B, last.Buttons.B, MenuCommand.Back);
        Edge(pad.Buttons.Start, last.Buttons.Start, MenuCommand.Pause);
    }

    private int SlotFor(int touchId)
    {
        int free = -1;
        for (int s = 0; s < MaxFingers; s++)
        {
            if (_fingerSlots[s] == touchId) return s;
            if (free < 0 && _fingerSlots[s] == -1 && !_slotSeen[s]) free = s;
        }
        if (free >= 0) _fingerSlots[free] = touchId;
        return free;
    }

    private void OnTextInput(object sender, TextInputEventArgs e)
    {
        // Backspace and Enter come from KeyDown (with key repeat); control characters here would double them.
        if (!char.IsControl(e.Character)) TextInput.Push(TextInputEvent.Typed(e.Character));
    }

    // Key events rather than polled state: a quick tap falls between two polls.
    private void OnKeyDown(object sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.Back) TextInput.Push(TextInputEvent.Backspace);
        else if (e.Key == Keys.Enter) TextInput.Push(TextInputEvent.Enter);
        bool repeat = !_held.Add(e.Key);
        var keys = Keyboard.GetState();
        KeyPressed(e.Key, keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift), repeat);
    }

    private void OnKeyUp(object sender, InputKeyEventArgs e) => _held.Remove(e.Key);

    public void Dispose()
    {
        _mouseWatch?.Dispose();
        if (_window == null) return;
        _window.TextInput -= OnTextInput;
        _window.KeyDown -= OnKeyDown;
        _window.KeyUp -= OnKeyUp;
    }
}
