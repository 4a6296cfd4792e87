using System.Numerics;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.Inputs;

/// <summary>
/// What the player does this frame, by device, and the screen size.
/// <list type="bullet">
/// <item>Touches (the mouse and touch screens): the host (or a test) reports which pointers are down
/// once per frame with <see cref="SetPointers"/>; phases are worked out here: a new id begins, a known
/// one moves or stays, a missing one ends (reported for one frame).</item>
/// <item>Drive controls (keys and pad): held or not, set with <see cref="SetDriveControls"/>. They are
/// never touches, so they do not depend on where the screen's halves are.</item>
/// <item>Menu commands (keys and pad): the presses of this frame, set with <see cref="SetCommands"/>
/// and cleared at the end of the frame.</item>
/// </list>
/// </summary>
public sealed class Input
{
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _previous = new();
    private readonly List<MenuCommand> _commands = new();

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Touches this frame, including those that ended this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>Touch <paramref name="index"/> of this frame (0 is the oldest finger still reported).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There are {_touches.Count} touches.");
        return _touches[index];
    }

    /// <summary>Sets the screen size the touches are measured in.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Reports the pointers that are down now; call once per frame before <see cref="Scene.Tick"/>.</summary>
    public void SetPointers(ReadOnlySpan<PointerState> down)
    {
        _previous.Clear();
        _previous.AddRange(_touches);
        _touches.Clear();
        // Fingers still down keep their order; then new ones; then the lifted ones end.
        for (int i = 0; i < _previous.Count; i++)
        {
            var old = _previous[i];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            int j = IndexOf(down, old.FingerId);
            if (j >= 0)
            {
                var delta = down[j].Position - old.Position;
                _touches.Add(new Touch(old.FingerId, down[j].Position, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, delta));
            }
        }
        for (int j = 0; j < down.Length; j++)
        {
            if (IndexOfPrevious(down[j].Id) >= 0) continue;
            _touches.Add(new Touch(down[j].Id, down[j].Position, TouchPhase.Began, Vector2.Zero));
        }
        for (int i = 0; i < _previous.Count; i++)
        {
            var old = _previous[i];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (IndexOf(down, old.FingerId) < 0) _touches.Add(new Touch(old.FingerId, old.Position, TouchPhase.Ended, Vector2.Zero));
        }
    }

    /// <summary>True while a key or pad control for the throttle is held.</summary>
    public bool ThrottleHeld { get; private set; }

    /// <summary>True while a key or pad control for the brake is held.</summary>
    public bool BrakeHeld { get; private set; }

    /// <summary>Reports the keyboard's and pad's drive controls held now; call once per frame before <see cref="Scene.Tick"/>.</summary>
    public void SetDriveControls(bool throttle, bool brake)
    {
        ThrottleHeld = throttle;
        BrakeHeld = brake;
    }

    /// <summary>Menu commands of this frame, in the order they were pressed.</summary>
    public int CommandCount => _commands.Count;

    /// <summary>Menu command <paramref name="index"/> of this frame.</summary>
    public MenuCommand GetCommand(int index)
    {
        if ((uint)index >= (uint)_commands.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There are {_commands.Count} commands.");
        return _commands[index];
    }

    /// <summary>True when <paramref name="command"/> was pressed this frame.</summary>
    public bool HasCommand(MenuCommand command) => _commands.Contains(command);

    /// <summary>Reports the menu commands pressed since the last frame (replacing any not yet run).</summary>
    public void SetCommands(ReadOnlySpan<MenuCommand> commands)
    {
        _commands.Clear();
        for (int i = 0; i < commands.Length; i++) _commands.Add(commands[i]);
    }

    /// <summary>Adds one menu command to this frame's (tests, scripted players).</summary>
    public void AddCommand(MenuCommand command) => _commands.Add(command);

    /// <summary>End of the frame: its menu commands have been handled and are dropped.</summary>
    internal void EndFrame() => _commands.Clear();

    /// <summary>Lifts every finger (no pointers down).</summary>
    public void ReleaseAll() => SetPointers(ReadOnlySpan<PointerState>.Empty);

    private static int IndexOf(ReadOnlySpan<PointerState> down, int id)
    {
        for (int i = 0; i < down.Length; i++) if (down[i].Id == id) return i;
        return -1;
    }

    private int IndexOfPrevious(int id)
    {
        for (int i = 0; i < _previous.Count; i++)
            if (_previous[i].FingerId == id && _previous[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        return -1;
    }
}
