using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// Keyboard and pad menus. Each update, after the touches, the frame's <see cref="MenuCommand"/>s
/// are run in order:
/// <list type="bullet">
/// <item>Up, Down, Next, Previous move the focus (<see cref="Selected"/>) among the controls in view;
/// Left and Right do too, but only while a panel is open (<see cref="PanelOpen"/>): on the open road
/// those keys drive.</item>
/// <item>Submit presses the focused control (<see cref="Selectable.HandleSubmit"/>).</item>
/// <item>Back presses the topmost screen's <see cref="Button.IsCancel"/> button; with none,
/// <see cref="OnBackUnhandled"/> is raised so the game can pause.</item>
/// <item>Pause raises <see cref="OnPause"/>.</item>
/// </list>
/// While a text field has focus every key is the field's: only Back (which ends the edit) and
/// Next/Previous (which move on) are run. The controls in view are the interactable buttons, toggles
/// and fields of the topmost canvas that has any, each visible and not covered at its centre by
/// something else (so a dialog's dimmed backdrop keeps the focus on the dialog). A pointer press
/// clears the focus, and so does driving with the keys while no panel is open.
/// </summary>
public sealed partial class EventSystem
{
    private readonly List<Selectable> _targets = new();
    private readonly List<Graphic> _graphicsScratch = new();
    private readonly List<Vector2> _centres = new();
    private Selectable? _selected;

    /// <summary>The control the keyboard's focus is on, or null (none yet, or it left the screen).</summary>
    public Selectable? Selected
    {
        get
        {
            var s = _selected;
            if (s == null || s.IsDestroyed || !s.IsInteractable()) return null;
            var g = s.TargetGraphic;
            return g == null || g.IsVisible ? s : null;
        }
    }

    // The raw focus, without the checks of Selected: the tint asks it while Selected asks the tint.
    internal bool HasFocusOn(Selectable s) => ReferenceEquals(_selected, s);

    /// <summary>Raised when Back finds nothing to close (the game pauses on it).</summary>
    public UiEvent OnBackUnhandled { get; } = new();

    /// <summary>Raised by the Pause command while no text field has focus.</summary>
    public UiEvent OnPause { get; } = new();

    /// <summary>Puts the keyboard's focus on <paramref name="selectable"/> (null clears it).</summary>
    public void Select(Selectable selectable)
    {
        _selected = selectable;
        selectable?.NoteEventSystem(this);
    }

    /// <summary>Moves the focus by one menu command (Up, Down, Left, Right, Next, Previous); others are ignored.</summary>
    public void Navigate(MenuCommand command)
    {
        GetNavigationTargets(_targets);
        if (_targets.Count == 0) { _selected = null; return; }
        var current = Selected;
        int at = current != null ? _targets.IndexOf(current) : -1;
        if (at < 0)
        {
            // No focus in view yet: the first key only shows where it starts.
            Select(command == MenuCommand.Previous ? _targets[^1] : _targets[0]);
            return;
        }
        switch (command)
        {
            case MenuCommand.Next: Select(_targets[(at + 1) % _targets.Count]); break;
            case MenuCommand.Previous: Select(_targets[(at - 1 + _targets.Count) % _targets.Count]); break;
            case MenuCommand.Up: Step(at, new Vector2(0, 1)); break;
            case MenuCommand.Down: Step(at, new Vector2(0, -1)); break;
            case MenuCommand.Left: Step(at, new Vector2(-1, 0)); break;
            case MenuCommand.Right: Step(at, new Vector2(1, 0)); break;
        }
    }

    /// <summary>
    /// Escape or the pad's B: ends the edit of a focused field; else presses the topmost screen's
    /// cancel button and returns true; else raises <see cref="OnBackUnhandled"/> and returns false.
    /// </summary>
    public bool Back()
    {
        var field = FocusedInputField;
        if (field != null)
        {
            try { field.DeactivateInputField(); }
            catch (Exception e) { Log.Exception(e, $"End of edit of {field}"); }
            return true;
        }
        // Finding the controls in view tests each one against everything over it: not worth it when no cancel
        // button is enabled anywhere (the open road, a card without one), where the scripted driver asks every frame.
        if (Scene.Rendering.CancelButtons > 0)
        {
            GetNavigationTargets(_targets);
            for (int i = 0; i < _targets.Count; i++)
            {
                if (_targets[i] is not Button { IsCancel: true } cancel) continue;
                Press(cancel);
                return true;
            }
        }
        Raise(OnBackUnhandled, "Back");
        return false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the controls the focus can move to, in reading order (top
    /// row first, left to right): see the class remarks.
    /// </summary>
    public void GetNavigationTargets(List<Selectable> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        SortTopFirst();
        for (int c = 0; c < _topFirst.Count && into.Count == 0; c++)
        {
            _graphicsScratch.Clear();
            _topFirst[c].CollectGraphics(_graphicsScratch);
            for (int i = 0; i < _graphicsScratch.Count; i++)
            {
                var g = _graphicsScratch[i];
                var s = g.TintSource ?? g.GameObject.GetComponent<Selectable>();
                if (s == null || !s.TakesSubmit || !s.IsInteractable() || into.Contains(s)) continue;
                if (FindHandler(Raycast(s.RectTransform.GetScreenRect().Center, out _), Want.Press) != s) continue;
                into.Add(s);
            }
        }
        _graphicsScratch.Clear();
        SortReadingOrder(into);
    }

    private void RunCommands()
    {
        var input = Scene.Input;
        // Driving on the open road is not working a menu: the ring goes, so a later Space presses nothing by surprise.
        if (_selected != null && (input.ThrottleHeld || input.BrakeHeld) && !PanelOpen) _selected = null;
        for (int i = 0; i < input.CommandCount; i++)
        {
            var command = input.GetCommand(i);
            var field = FocusedInputField;
            if (field != null)
            {
                // Typing: the keys are the field's. Tab moves on, Escape leaves it.
                if (command == MenuCommand.Back) Back();
                else if (command is MenuCommand.Next or MenuCommand.Previous)
                {
                    field.DeactivateInputField();
                    Navigate(command);
                }
                continue;
            }
            switch (command)
            {
                case MenuCommand.Up or MenuCommand.Down or MenuCommand.Next or MenuCommand.Previous:
                    Navigate(command);
                    break;
                case MenuCommand.Left or MenuCommand.Right:
                    if (PanelOpen) Navigate(command);
                    break;
                case MenuCommand.Submit:
                    PressSelected();
                    break;
                case MenuCommand.Back:
                    Back();
                    break;
                case MenuCommand.Pause:
                    Raise(OnPause, "Pause");
                    break;
            }
        }
    }

    private void PressSelected()
    {
        var s = Selected;
        if (s == null) { Navigate(MenuCommand.Next); return; }
        GetNavigationTargets(_targets);
        // A focus left on a control now covered by a dialog moves to the dialog instead of pressing under it.
        if (!_targets.Contains(s)) { Navigate(MenuCommand.Next); return; }
        Press(s);
    }

    private void Press(Selectable s)
    {
        try { s.HandleSubmit(); }
        catch (Exception e) { Log.Exception(e, $"Submit of {s}"); }
    }

    private void Raise(UiEvent e, string what)
    {
        try { e.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"{what} command"); }
    }

    // The nearest control in the direction, preferring ones in line: distance along plus twice the distance across.
    private void Step(int from, Vector2 direction)
    {
        _centres.Clear();
        for (int i = 0; i < _targets.Count; i++) _centres.Add(_targets[i].RectTransform.GetScreenRect().Center);
        var origin = _centres[from];
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (i == from) continue;
            var d = _centres[i] - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float cost = along + 2f * across;
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        if (best >= 0) Select(_targets[best]);
    }

    // Rows from the top (centres within half the lower height count as one row), then left to right.
    // An insertion sort: the list is short, and the row rule is not a strict order for a library sort.
    private static void SortReadingOrder(List<Selectable> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && ReadsBefore(item, list[j])) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        var ra = a.RectTransform.GetScreenRect();
        var rb = b.RectTransform.GetScreenRect();
        float dy = ra.Center.Y - rb.Center.Y;
        float tolerance = MathF.Min(ra.Height, rb.Height) / 2f;
        if (MathF.Abs(dy) > tolerance) return dy > 0; // y counts up: higher on screen reads first
        return ra.Center.X < rb.Center.X;
    }
}
