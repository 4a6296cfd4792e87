/*
 * Checks the markers that show under a finger on the throttle and brake halves of the screen, and
 * that they stay hidden once a run is over. Screen builds a small scene holding just the marker
 * panel, a GameOver and a RunSession; Touch then sets a pointer and runs one frame, after which
 * the markers' active state can be read.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Flow;

using Crestline.Game.Run;

namespace Crestline.Game.Tests.Flow;

public class TouchHighlightsTests
{
    private static (Scene scene, TouchHighlights highlights, GameOver runEnd) Screen()
    {
        var scene = new Scene();
        TouchHighlights highlights = null;
        GameOver runEnd = null;
        scene.Build(s =>
        {
            var canvas = s.CreateObject("In Game UI");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            highlights = TouchHighlightsPanel.Build(s, canvas.Transform);
            var controller = s.CreateObject("Controller");
            runEnd = controller.AddComponent<GameOver>();
            var run = controller.AddComponent<RunSession>();
            // The session and the run end refer to each other, so both components must exist
            // before either is bound. The null arguments are collaborators these tests run
            // without.
            run.Bind(null, null, null, runEnd, null, null);
            runEnd.Bind(run, null, null, null, null, null, null, null, null, null, null, null, null);
            highlights.Bind(runEnd);
        });
        scene.Tick(1f / 60f);
        return (scene, highlights, runEnd);
    }

    private static void Touch(Scene scene, float x, float y)
    {
        // Pointer id 0 is used for each call, so a second Touch without a release moves the same
        // finger instead of adding another.
        scene.Input.SetPointers(new[] { new PointerState(0, new Vector2(x, y)) });
        scene.Tick(1f / 60f);
    }

    [Theory]
    [InlineData(1000f, true, false)]  // right half: throttle marker
    [InlineData(200f, false, true)]   // left half: brake marker
    [InlineData(640f, false, false)]  // exactly the middle: neither
    public void The_marker_of_the_touched_half_shows(float x, bool go, bool stop)
    {
        var (scene, h, _) = Screen();
        Touch(scene, x, 300);
        Assert.Equal(go, h.goHighlight.ActiveSelf);
        Assert.Equal(stop, h.stopHighlight.ActiveSelf);
    }

    [Fact]
    public void The_marker_follows_the_finger_and_lifting_it_hides_the_marker()
    {
        var (scene, h, _) = Screen();
        Touch(scene, 900, 200);
        Touch(scene, 1000, 260);
        var canvas = h.goHighlight.GetComponent<RectTransform>().Canvas;
        // The anchored position is in canvas units; multiplying by the scale factor turns it into
        // screen pixels, the unit the touch was given in.
        var pos = h.goHighlight.GetComponent<RectTransform>().AnchoredPosition * canvas.ScaleFactor;
        Assert.Equal(1000f, pos.X, 2);
        Assert.Equal(260f, pos.Y, 2);
        scene.Input.ReleaseAll();
        scene.Tick(1f / 60f); // the touch ends this frame
        Assert.False(h.goHighlight.ActiveSelf);
        scene.Tick(1f / 60f); // no touch at all: markers stay as they are
        Assert.False(h.goHighlight.ActiveSelf);
        Assert.False(h.stopHighlight.ActiveSelf);
    }

    [Fact]
    public void Nothing_shows_while_the_game_over_screen_is_up()
    {
        var (scene, h, runEnd) = Screen();
        // Touches the throttle half during play first, so the marker has been in use before the
        // run ends.
        Touch(scene, 1000, 300);
        // Game over is reached through the session, by beginning a run and ending it as wrecked;
        // InGameOver is checked before the touch is repeated at the same place.
        runEnd.Session.Begin(RunMode.Endless);
        runEnd.Session.End(RunOutcome.Wrecked);
        Assert.True(runEnd.InGameOver);
        Touch(scene, 1000, 300);
        Assert.False(h.goHighlight.ActiveSelf);
        Assert.False(h.stopHighlight.ActiveSelf);
    }
}
