/*
 * Checks how InputRouter turns raw mouse, touch, keyboard and pad state into pointers, drive
 * controls and menu commands. Pointer tests go through the Gather helper, where one call stands
 * for one frame and the result is copied into tuples that compare by value. The router remembers
 * the button, the finger ids and the pending commands between calls, so tests that span several
 * frames reuse one router and depend on the order of their calls. Drive controls and the
 * key-to-command table are static and need no router.
 */
using Crestline.Desktop;
using Crestline.Desktop.Input;
using Crestline.Engine.Hosting;
using Crestline.Engine.Inputs;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Crestline.EndToEnd.Tests;

public class InputRouterTests
{
    /// <summary>
    /// The back buffer size given to the router. Input counts y from the top and pointers count it
    /// from the bottom, so an expected y is 720 minus the scaled input y.
    /// </summary>
    private const int W = 1280, H = 720;

    private static MouseState Mouse(int x, int y, bool left) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// Only the triggers vary; sticks, buttons and D-pad stay neutral, so a drive control that
    /// comes on can only come from a trigger.
    /// </summary>
    private static GamePadState Pad(float left, float right) =>
        new(new GamePadThumbSticks(), new GamePadTriggers(left, right), new GamePadButtons(), new GamePadDPad());

    /// <summary>
    /// Plays one frame. The defaults describe an idle one: button up, no touches, a scale of 1 and
    /// no button edges. Null touches stand for none, because an array cannot be given as a default
    /// parameter value.
    /// </summary>
    private static (int id, float x, float y)[] Gather(InputRouter router, MouseState mouse = default, TouchLocation[] touches = null,
        float scaleX = 1, float scaleY = 1, MouseButtonEdges edges = default)
    {
        var t = new TouchCollection(touches ?? Array.Empty<TouchLocation>());
        var span = router.Gather(in mouse, t, W, H, scaleX, scaleY, edges);
        var list = new List<(int, float, float)>();
        foreach (var p in span) list.Add((p.Id, p.Position.X, p.Position.Y));
        return list.ToArray();
    }

    private static InputRouter NewRouter() => new(null, new TextInputQueue());

    /// <summary>
    /// A button that is up gives no pointer at all, not one marked as released. Pressed at y 200 it
    /// gives 720 - 200 = 520.
    /// </summary>
    [Fact]
    public void The_left_button_is_pointer_0_with_y_counted_from_the_bottom()
    {
        Assert.Empty(Gather(NewRouter(), Mouse(10, 10, false)));
        Assert.Equal(new[] { (0, 100f, 520f) }, Gather(NewRouter(), Mouse(100, 200, true)));
    }

    /// <summary>
    /// The two flags are throttle and brake, in that order, and both may be on together. A trigger
    /// at 0.8 counts and one at 0.2 does not, so a resting finger does not drive.
    /// </summary>
    public static TheoryData<string, Keys[], GamePadState, bool, bool> DriveCases => new()
    {
        { "nothing held", null, default, false, false },
        { "Right arrow", new[] { Keys.Right }, default, true, false },
        { "D", new[] { Keys.D }, default, true, false },
        { "Left arrow", new[] { Keys.Left }, default, false, true },
        { "A", new[] { Keys.A }, default, false, true },
        { "both at once", new[] { Keys.A, Keys.Right }, default, true, true },
        { "right trigger pulled", null, Pad(0f, 0.8f), true, false },
        { "left trigger pulled", null, Pad(0.9f, 0f), false, true },
        { "triggers resting a little", null, Pad(0.2f, 0.2f), false, false },
    };

    // Keys and triggers are drive controls of their own, never touches at a place on the screen
    // (that made a typed name drive the car and a resized window swap the pedals).
    [Theory]
    [MemberData(nameof(DriveCases))]
    public void Keys_and_triggers_hold_the_drive_controls_and_make_no_touches(string what, Keys[] keys, GamePadState pad, bool throttle, bool brake)
    {
        var k = new KeyboardState(keys ?? Array.Empty<Keys>());
        Assert.True(InputRouter.DriveControls(in k, in pad) == (throttle, brake), what);
        Assert.Empty(Gather(NewRouter()));
    }

    /// <summary>
    /// The flag is shift, which matters here for Tab. A null command means the key does nothing in
    /// a menu, as with Enter; the nullable type keeps that apart from a real command.
    /// </summary>
    public static TheoryData<Keys, bool, MenuCommand?> KeyCases => new()
    {
        { Keys.Up, false, MenuCommand.Up }, { Keys.Down, false, MenuCommand.Down },
        { Keys.Left, false, MenuCommand.Left }, { Keys.Right, false, MenuCommand.Right },
        { Keys.Tab, false, MenuCommand.Next }, { Keys.Tab, true, MenuCommand.Previous },
        { Keys.Space, false, MenuCommand.Submit }, { Keys.Escape, false, MenuCommand.Back }, { Keys.P, false, MenuCommand.Pause },
        { Keys.A, false, null }, { Keys.Enter, false, null }, { Keys.F11, false, null },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Menu_keys_become_commands(Keys key, bool shift, MenuCommand? command)
    {
        Assert.Equal(command, InputRouter.CommandForKey(key, shift));
    }

    /// <summary>
    /// Five calls leave three commands: both Downs and the first Escape. Space arrives only as a
    /// repeat, with no press before it, and is still dropped, so it is the repeat flag that decides
    /// and not what the router saw earlier.
    /// </summary>
    [Fact]
    public void A_held_key_repeats_focus_moves_but_never_a_press_back_or_pause()
    {
        var router = NewRouter();
        router.KeyPressed(Keys.Down, false, repeat: false);
        router.KeyPressed(Keys.Down, false, repeat: true);
        router.KeyPressed(Keys.Escape, false, repeat: false);
        router.KeyPressed(Keys.Escape, false, repeat: true);
        router.KeyPressed(Keys.Space, false, repeat: true);
        Assert.Equal(new[] { MenuCommand.Down, MenuCommand.Down, MenuCommand.Back }, router.PendingCommands);
    }

    [Fact]
    public void The_pad_s_menu_buttons_count_once_per_press()
    {
        var router = NewRouter();
        // Inside this method the name Buttons means this local function, which hides the enum in
        // expressions; that is why the calls below spell out the enum's full name.
        GamePadState Buttons(Buttons b, bool up = false) =>
            new(new GamePadThumbSticks(), new GamePadTriggers(), new GamePadButtons(b), new GamePadDPad(up ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released));
        // Up and A go down in the same call, and the D-pad's command is queued before the
        // button's.
        router.GatherPad(Buttons(Microsoft.Xna.Framework.Input.Buttons.A, up: true));
        router.GatherPad(Buttons(Microsoft.Xna.Framework.Input.Buttons.A, up: true)); // still held
        // A and Up are let go here while B and Start go down. Releases queue nothing, and the two
        // new presses come out as Back, then Pause.
        router.GatherPad(Buttons(Microsoft.Xna.Framework.Input.Buttons.B | Microsoft.Xna.Framework.Input.Buttons.Start));
        // The queue is not emptied between the calls, so this one list shows the order across all
        // three.
        Assert.Equal(new[] { MenuCommand.Up, MenuCommand.Submit, MenuCommand.Back, MenuCommand.Pause }, router.PendingCommands);
    }

    public static TheoryData<string, bool, MouseButtonEdges, bool, bool> ClickCases => new()
    {
        // what, polled down, edges since the last frame, reported down this frame, next frame (nothing new)
        { "a press and release between two frames still shows for one frame", false, new(1, 1, 100, 200), true, false },
        { "a plain hold", true, new(1, 0, 100, 200), true, true },
        { "nothing", false, default, false, false },
    };

    /// <summary>
    /// The polled mouse stands at (300, 400) while the edges put the press at (100, 200), so the
    /// position reveals which source the router used.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_shorter_than_a_frame_is_not_lost(string what, bool polled, MouseButtonEdges edges, bool now, bool next)
    {
        var router = NewRouter();
        var state = Mouse(300, 400, polled);
        var first = Gather(router, state, edges: edges);
        Assert.True(now == (first.Length == 1), what);
        // Checked only when the button is already up again in the polled state: the pointer must
        // then sit at the press, with y 720 - 200 = 520.
        if (now && !polled) Assert.Equal((0, 100f, 520f), first[0]); // at the press, not where the mouse went after
        // This second frame brings no edges, so the polled button decides: the short click is gone
        // and the hold goes on.
        Assert.True(next == (Gather(router, state).Length == 1), what + " (next frame)");
    }

    /// <summary>
    /// In the second frame the button is polled as down, as before, but the edges hold one release
    /// and one press. That frame must come out empty and the pointer returns in the third;
    /// otherwise the two presses would look like one long hold.
    /// </summary>
    [Fact]
    public void A_release_and_press_again_within_a_frame_show_the_release_first()
    {
        var router = NewRouter();
        Assert.Single(Gather(router, Mouse(5, 5, true)));
        Assert.Empty(Gather(router, Mouse(5, 5, true), edges: new(1, 1, 5, 5)));
        Assert.Single(Gather(router, Mouse(5, 5, true)));
    }

    [Fact]
    public void A_held_button_follows_the_mouse_as_its_motion_events_report_it_while_the_polled_position_stands_still()
    {
        // Under X the polled position is frozen at the press while the button is held; a drag must still move.
        var router = NewRouter();
        // The polled position stays at (100, 200) in all three frames, so the changing x and y can
        // only come from MouseX and MouseY, which win when Moved is set. The later frames carry no
        // press edge; the polled button keeps the pointer down. The last y is 720 - 210 = 510.
        Assert.Equal(new[] { (0, 100f, 520f) }, Gather(router, Mouse(100, 200, true), edges: new(1, 0, 100, 200, Moved: true, MouseX: 100, MouseY: 200)));
        Assert.Equal(new[] { (0, 160f, 520f) }, Gather(router, Mouse(100, 200, true), edges: new(0, 0, 100, 200, Moved: true, MouseX: 160, MouseY: 200)));
        Assert.Equal(new[] { (0, 220f, 510f) }, Gather(router, Mouse(100, 200, true), edges: new(0, 0, 100, 200, Moved: true, MouseX: 220, MouseY: 210)));
    }

    /// <summary>
    /// Scaling comes before the flip: y 100 becomes 200 and then 720 - 200 = 520. Flipping the
    /// unscaled value would give 620.
    /// </summary>
    [Fact]
    public void Mouse_in_window_pixels_is_scaled_to_the_back_buffer()
    {
        // A window of 640×360 client pixels showing a 1280×720 back buffer (a high-DPI screen).
        Assert.Equal(new[] { (0, 200f, 520f) }, Gather(NewRouter(), Mouse(100, 100, true), scaleX: 2, scaleY: 2));
    }

    [Fact]
    public void Fingers_get_small_stable_ids_from_100_and_free_them_when_lifted()
    {
        var router = NewRouter();
        // The ids 5001 to 5003 play the platform's own touch ids, which the router maps to the
        // lowest free number from 100 up.
        TouchLocation Finger(int id, TouchLocationState state, float x, float y) => new(id, state, new Vector2(x, y));

        // Pointers come out in the order of the touch list and not by id, which is why 101 stands
        // before 100 in the last step. A finger reported as Released gives no pointer in that same
        // frame.
        Assert.Equal(new[] { (100, 10f, 710f), (101, 20f, 700f) },
            Gather(router, touches: new[] { Finger(5001, TouchLocationState.Pressed, 10, 10), Finger(5002, TouchLocationState.Pressed, 20, 20) }));
        // The first finger lifts; the second keeps its id though it is now first in the list.
        Assert.Equal(new[] { (101, 25f, 695f) },
            Gather(router, touches: new[] { Finger(5001, TouchLocationState.Released, 10, 10), Finger(5002, TouchLocationState.Moved, 25, 25) }));
        // A new finger takes the freed id.
        Assert.Equal(new[] { (101, 25f, 695f), (100, 30f, 690f) },
            Gather(router, touches: new[] { Finger(5002, TouchLocationState.Moved, 25, 25), Finger(5003, TouchLocationState.Pressed, 30, 30) }));
    }

    [Fact]
    public void More_fingers_than_followed_are_ignored()
    {
        // Five fingers more than the limit, all pressed in one frame, with touch ids counted from
        // 1.
        var fingers = Enumerable.Range(0, InputRouter.MaxFingers + 5).Select(i => new TouchLocation(i + 1, TouchLocationState.Pressed, new Vector2(i, 0))).ToArray();
        var ids = Gather(NewRouter(), Mouse(1, 1, true), touches: fingers).Select(p => p.id).ToArray();
        // The first MaxFingers touches in the list win. The mouse comes first as pointer 0 and
        // does not use up a finger's place.
        Assert.Equal(Enumerable.Range(100, InputRouter.MaxFingers).Prepend(0), ids);
    }
}
