/*
 * Builds mouse, keyboard, gamepad and touch states by hand, passes them to an InputRouter and
 * compares the touch points that come back. Calls go through the Gather helper, which fixes the
 * screen at 1280 by 720 and turns the returned span into tuples of id, x and y. Pointer 0 is the
 * mouse, fingers count up from 100, and 1001 and 1002 stand for the right and left halves of the
 * screen. Expected y values count from the bottom, so an input y of 200 comes out as 520. A router
 * remembers its fingers between calls, so the test of stable ids keeps one router throughout.
 */
using Crestline.Desktop;
using Crestline.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Crestline.EndToEnd.Tests;

public class InputRouterTests
{
    /// <summary>
    /// The expected points follow from this size: the half-screen touches land at the centre of
    /// their half, x = 1280 * 3/4 = 960 or 1280 / 4 = 320, with y = 720 / 2 = 360.
    /// </summary>
    private const int W = 1280, H = 720;

    private static MouseState Mouse(int x, int y, bool left) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// Only the triggers vary. The cases expect 0.8 and 0.9 to count as pulled and 0.2 as resting,
    /// so the router's threshold has to lie between them.
    /// </summary>
    private static GamePadState Pad(float left, float right) =>
        new(new GamePadThumbSticks(), new GamePadTriggers(left, right), new GamePadButtons(), new GamePadDPad());

    /// <summary>
    /// Inputs left out stand for idle devices: a default mouse or pad has its buttons released, and
    /// null keys or touches become empty arrays. Copying the points into an array of tuples lets
    /// them be compared by value.
    /// </summary>
    private static (int id, float x, float y)[] Gather(InputRouter router, MouseState mouse = default, Keys[] keys = null, GamePadState pad = default,
        TouchLocation[] touches = null, float scaleX = 1, float scaleY = 1)
    {
        var k = new KeyboardState(keys ?? Array.Empty<Keys>());
        var t = new TouchCollection(touches ?? Array.Empty<TouchLocation>());
        var span = router.Gather(in mouse, t, in k, in pad, W, H, scaleX, scaleY);
        var list = new List<(int, float, float)>();
        foreach (var p in span) list.Add((p.Id, p.Position.X, p.Position.Y));
        return list.ToArray();
    }

    private static InputRouter NewRouter() => new(null, new TextInputQueue());

    /// <summary>
    /// The order of the expected points matters, because the test compares sequences: mouse first,
    /// then 1001, then 1002, even where the left key is listed before the right one.
    /// </summary>
    public static TheoryData<string, MouseState, Keys[], GamePadState, (int, float, float)[]> Cases => new()
    {
        { "nothing pressed", Mouse(10, 10, false), null, default, new (int, float, float)[0] },
        { "left button: pointer 0, y counted from the bottom", Mouse(100, 200, true), null, default, new[] { (0, 100f, 520f) } },
        { "Right arrow: right half", default, new[] { Keys.Right }, default, new[] { (1001, 960f, 360f) } },
        { "D: right half", default, new[] { Keys.D }, default, new[] { (1001, 960f, 360f) } },
        { "Left arrow: left half", default, new[] { Keys.Left }, default, new[] { (1002, 320f, 360f) } },
        { "A: left half", default, new[] { Keys.A }, default, new[] { (1002, 320f, 360f) } },
        { "both halves and the mouse at once", Mouse(0, 720, true), new[] { Keys.A, Keys.Right }, default, new[] { (0, 0f, 0f), (1001, 960f, 360f), (1002, 320f, 360f) } },
        { "right trigger pulled", default, null, Pad(0f, 0.8f), new[] { (1001, 960f, 360f) } },
        { "left trigger pulled", default, null, Pad(0.9f, 0f), new[] { (1002, 320f, 360f) } },
        { "triggers resting a little", default, null, Pad(0.2f, 0.2f), new (int, float, float)[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Mouse_keys_and_triggers_become_touches(string what, MouseState mouse, Keys[] keys, GamePadState pad, (int, float, float)[] expected)
    {
        // Comparing inside Assert.True lets a failure print the name of the case.
        Assert.True(expected.SequenceEqual(Gather(NewRouter(), mouse, keys, pad)), what);
    }

    [Fact]
    public void Mouse_in_window_pixels_is_scaled_to_the_back_buffer()
    {
        // A window of 640×360 client pixels showing a 1280×720 back buffer (a high-DPI screen).
        Assert.Equal(new[] { (0, 200f, 520f) }, Gather(NewRouter(), Mouse(100, 100, true), scaleX: 2, scaleY: 2));
    }

    [Fact]
    public void Fingers_get_small_stable_ids_from_100_and_free_them_when_lifted()
    {
        // The link from a device's finger id to its small id lives in the router, so a new one per
        // call would hand out 100 again.
        var router = NewRouter();
        TouchLocation Finger(int id, TouchLocationState state, float x, float y) => new(id, state, new Vector2(x, y));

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
    public void More_fingers_than_followed_are_ignored_without_running_into_the_key_ids()
    {
        // Five fingers more than the router follows; their ids start at 1 and each has its own x.
        var fingers = Enumerable.Range(0, InputRouter.MaxFingers + 5).Select(i => new TouchLocation(i + 1, TouchLocationState.Pressed, new Vector2(i, 0))).ToArray();
        var ids = Gather(NewRouter(), touches: fingers, keys: new[] { Keys.Right }).Select(p => p.id).ToArray();
        // The fingers past the limit are dropped, and the key's pointer still follows the last
        // finger with its id unchanged.
        Assert.Equal(Enumerable.Range(100, InputRouter.MaxFingers).Append(1001), ids);
    }
}
