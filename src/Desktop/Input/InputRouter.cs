using Crestline.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Crestline.Desktop;

/// <summary>
/// Turns the desktop's mouse, touch screen, keys and game pad into the touches the game is written
/// for, once per frame before the scene's frame:
/// <list type="bullet">
/// <item>left mouse button: pointer <see cref="MouseId"/> at the mouse;</item>
/// <item>each finger on a touch screen: pointers from <see cref="FirstTouchId"/> on;</item>
/// <item>Right, D or the pad's right trigger: pointer <see cref="RightHalfId"/> on the right half (75% across, half-way up);</item>
/// <item>Left, A or the pad's left trigger: pointer <see cref="LeftHalfId"/> on the left half (25% across).</item>
/// </list>
/// Positions are back-buffer pixels with the origin at the bottom left, as the engine counts them.
/// Typed characters, Backspace and Enter go to <see cref="TextInput"/>.
/// </summary>
public sealed class InputRouter : IDisposable
{
    public const int MouseId = 0;
    public const int FirstTouchId = 100;
    public const int RightHalfId = 1001;
    public const int LeftHalfId = 1002;

    /// <summary>Fingers followed at once; more are ignored.</summary>
    public const int MaxFingers = 10;

    /// <summary>How far a trigger must be pulled to count as a press.</summary>
    public const float TriggerThreshold = 0.35f;

    private readonly PointerState[] _pointers = new PointerState[MaxFingers + 3];
    // Touch-screen ids grow without bound; each finger gets the lowest free slot so pointer ids stay small.
    private readonly int[] _fingerSlots = new int[MaxFingers];
    private readonly bool[] _slotSeen = new bool[MaxFingers];
    private readonly GameWindow _window;
    private int _count;

    /// <param name="window">The window whose typed text is collected; null collects none (tests).</param>
    public InputRouter(GameWindow window, TextInputQueue textInput)
    {
        TextInput = textInput ?? throw new ArgumentNullException(nameof(textInput));
        Array.Fill(_fingerSlots, -1);
        _window = window;
        if (_window != null)
        {
            _window.TextInput += OnTextInput;
            _window.KeyDown += OnKeyDown;
        }
    }

    /// <summary>Typed text for the UI.</summary>
    public TextInputQueue TextInput { get; }

    /// <summary>The pointers reported in the last <see cref="Update"/> or <see cref="Gather"/>.</summary>
    public ReadOnlySpan<PointerState> Pointers => _pointers.AsSpan(0, _count);

    /// <summary>Reads the devices and reports screen size and pointers to <paramref name="scene"/>.</summary>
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
        // Mouse coordinates are window pixels; the back buffer may differ (high-DPI, a resize in flight).
        float sx = clientWidth > 0 ? width / (float)clientWidth : 1f;
        float sy = clientHeight > 0 ? height / (float)clientHeight : 1f;
        Gather(in mouse, touches, in keys, in pad, width, height, sx, sy);
        scene.Input.SetScreenSize(width, height);
        scene.Input.SetPointers(Pointers);
    }

    /// <summary>The mapping itself, from device states to pointers (no device is read): what <see cref="Update"/> reports.</summary>
    public ReadOnlySpan<PointerState> Gather(in MouseState mouse, TouchCollection touches, in KeyboardState keys, in GamePadState pad,
        int width, int height, float mouseScaleX = 1f, float mouseScaleY = 1f)
    {
        _count = 0;
        if (mouse.LeftButton == ButtonState.Pressed)
            _pointers[_count++] = new PointerState(MouseId, new NVector2(mouse.X * mouseScaleX, height - mouse.Y * mouseScaleY));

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

        bool pad1 = pad.IsConnected;
        if (keys.IsKeyDown(Keys.Right) || keys.IsKeyDown(Keys.D) || (pad1 && pad.Triggers.Right >= TriggerThreshold))
            _pointers[_count++] = new PointerState(RightHalfId, new NVector2(width * 0.75f, height * 0.5f));
        if (keys.IsKeyDown(Keys.Left) || keys.IsKeyDown(Keys.A) || (pad1 && pad.Triggers.Left >= TriggerThreshold))
            _pointers[_count++] = new PointerState(LeftHalfId, new NVector2(width * 0.25f, height * 0.5f));
        return Pointers;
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

    private void OnKeyDown(object sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.Back) TextInput.Push(TextInputEvent.Backspace);
        else if (e.Key == Keys.Enter) TextInput.Push(TextInputEvent.Enter);
    }

    public void Dispose()
    {
        if (_window == null) return;
        _window.TextInput -= OnTextInput;
        _window.KeyDown -= OnKeyDown;
    }
}
