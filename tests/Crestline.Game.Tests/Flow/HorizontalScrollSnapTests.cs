/*
 * Checks how a strip of pages comes to rest on a whole page after drags, flings and arrow steps.
 * Strip builds a small scene in which the scroll view's drag events feed the snap component, and
 * tests either send pointer input through that path or set position and velocity and call the
 * component directly. Positions are normalized from 0 at the first page to 1 at the last. A
 * release picks a target at once, later frames move towards it, and Settle runs those frames
 * before the final position is read.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Tests.Flow;

public class HorizontalScrollSnapTests
{
    private const float Frame = 1f / 60f;
    private const float PageWidth = 400f;

    // A 400-unit view over four 400-unit pages on a 1920 × 1080 canvas (one canvas unit a pixel).
    private static (Scene scene, HorizontalScrollSnap snap, ScrollRect scroll) Strip(int screens = 4, bool wrap = false)
    {
        var scene = new Scene();
        scene.Input.SetScreenSize(1920, 1080);
        HorizontalScrollSnap snap = null;
        ScrollRect scroll = null;
        scene.Build(s =>
        {
            s.CreateObject("EventSystem").AddComponent<EventSystem>();
            var root = s.CreateObject("Canvas");
            root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
            root.AddComponent<RectTransform>();
            var view = s.CreateObject("Strip", root.Transform).AddComponent<RectTransform>();
            view.Place(new(0, 0), new(100, 100), new(PageWidth, 300));
            view.GameObject.AddComponent<Image>(); // something to press
            var content = s.CreateObject("Content", view.Transform).AddComponent<RectTransform>();
            // The content hangs from its left edge, so showing page n puts it at x = -400 × n,
            // which the swipe test relies on.
            content.Place(new(0, 0.5f), Vector2.Zero, new(PageWidth * screens, 300), new(0, 0.5f));
            scroll = view.GameObject.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Vertical = false;
            scroll.Inertia = false; // the snap switches it on
            snap = view.GameObject.AddComponent<HorizontalScrollSnap>();
            // These fields are set after the component is added but must be in place when it
            // wakes, since waking works out the page points from the number of screens.
            snap.screens = screens;
            snap.snapSpeed = 10f;
            snap.inertiaCutoffMagnitude = 600f;
            snap.wrapAround = wrap;
            // The scroll view does the dragging and the snap only listens; without these two
            // listeners a real swipe would scroll but never settle on a page.
            scroll.OnDrag.AddListener(snap.OnDrag);
            scroll.OnEndDrag.AddListener(snap.DragEnd);
        });
        scene.Tick(Frame);
        return (scene, snap, scroll);
    }

    private static void Settle(Scene scene, HorizontalScrollSnap snap)
    {
        // Stops after 600 frames, ten seconds of scene time, so a snap that never ends fails the
        // assertion below and doesn't hang the test run.
        for (int i = 0; i < 600 && (snap.LerpH || snap.scroll.Velocity != Vector2.Zero); i++) scene.Tick(Frame);
        Assert.False(snap.LerpH, "the snap never arrived");
    }

    [Fact]
    public void The_pages_lie_evenly_from_0_to_1_and_the_scroll_view_glides()
    {
        var (_, snap, scroll) = Strip();
        // Four pages have three gaps between them, hence steps of 1/3.
        Assert.Equal(new[] { 0f, 1f / 3, 2f / 3, 1f }, snap.points);
        Assert.Equal(1f / 3, snap.stepSize);
        Assert.True(scroll.Inertia);
    }

    /// <summary>
    /// Halfway from page 0 to page 1 is 1/6, about 0.167, so 0.30 goes on and 0.10 goes back. A
    /// speed above the cutoff of 600 adds a page only while the nearest page is still the starting
    /// one: at 0.36 that is page 1, so the fling goes to 2, but at 0.25 page 1 is already nearer
    /// than page 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.30f, 0f, 1)]        // a slow drag let go at 0.30 settles on 1/3
    [InlineData(0, 0.10f, 0f, 0)]        // not far enough: back to where it began
    [InlineData(1, 0.36f, -3000f, 2)]    // a fast fling to the left moves one page on
    [InlineData(1, 0.30f, 3000f, 0)]     // and to the right one page back
    [InlineData(1, 0.36f, -500f, 1)]     // too slow to count as a fling
    [InlineData(0, 0.25f, -3000f, 1)]    // a fling that already left its page goes no further
    [InlineData(3, 0.98f, -3000f, 3)]    // never past the last page
    public void Letting_go_snaps_to_a_whole_page(int startPage, float releaseAt, float velocityX, int expectedPage)
    {
        var (scene, snap, scroll) = Strip();
        scroll.HorizontalNormalizedPosition = snap.points[startPage];
        // The first drag event records the page the drag starts from, so it has to come before the
        // position is moved to the release point.
        snap.OnDrag();
        snap.OnDrag(); // later drag events keep the page the drag began on
        scroll.HorizontalNormalizedPosition = releaseAt;
        scroll.Velocity = new Vector2(velocityX, 0);

        snap.DragEnd();
        // The flag must be raised again on release, or the next drag would be measured from the
        // old starting page.
        Assert.True(snap.dragInit);
        Assert.Equal(snap.points[expectedPage], snap.targetH);
        Settle(scene, snap);

        Assert.Equal(snap.points[expectedPage], scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(expectedPage, snap.CurrentPage);
    }

    [Fact]
    public void A_quick_swipe_of_the_finger_to_the_left_turns_one_page()
    {
        var (scene, snap, scroll) = Strip();
        var start = new Vector2(400, 250);
        scene.Input.SetPointers(new[] { new PointerState(0, start) });
        scene.Tick(Frame);
        // Forty pixels a frame is about 2400 a second, well above the cutoff. The total of 160 is
        // less than half a page of 400, so the speed alone turns the page.
        for (int i = 1; i <= 4; i++)
        {
            scene.Input.SetPointers(new[] { new PointerState(0, start - new Vector2(40 * i, 0)) });
            scene.Tick(Frame);
        }
        Assert.Equal(0, snap.CurrentPage); // 160 units: not yet nearer the next page
        scene.Input.ReleaseAll();
        scene.Tick(Frame);
        Settle(scene, snap);

        Assert.Equal(1f / 3, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(-PageWidth, scroll.Content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void A_drag_event_stops_a_snap_under_way()
    {
        var (scene, snap, scroll) = Strip();
        snap.SnapToNext();
        // One frame gets the snap moving, so the drag event interrupts a real movement.
        scene.Tick(Frame);
        snap.OnDrag();
        float at = scroll.HorizontalNormalizedPosition;
        scene.Tick(Frame);
        Assert.False(snap.LerpH);
        // Compared exactly, because a snap that was still running would shift the position in this
        // frame.
        Assert.Equal(at, scroll.HorizontalNormalizedPosition);
    }

    [Theory]
    [InlineData(false, 1, true, 2)]
    [InlineData(false, 3, true, 3)]   // the last page stays
    [InlineData(true, 3, true, 0)]    // or goes round to the first
    [InlineData(false, 2, false, 1)]
    [InlineData(false, 0, false, 0)]
    [InlineData(true, 0, false, 3)]
    public void The_arrows_step_one_page(bool wrap, int fromPage, bool next, int expectedPage)
    {
        var (scene, snap, scroll) = Strip(wrap: wrap);
        snap.JumpToPage(fromPage);
        if (next) snap.SnapToNext(); else snap.SnapToPrevious();
        Settle(scene, snap);
        Assert.Equal(snap.points[expectedPage], scroll.HorizontalNormalizedPosition, 4);
    }

    /// <summary>
    /// The result is an index and not a value. For 0.7 the distances are 0.7, 0.2 and 0.3, giving
    /// index 1. In both ties index 0 wins whatever the order of values, and -3, outside the range,
    /// gets the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 0f, 1f }, 0)]          // a tie keeps the earlier element
    [InlineData(0.5f, new[] { 1f, 0f }, 0)]
    [InlineData(0.7f, new[] { 0f, 0.5f, 1f }, 1)]
    [InlineData(-3f, new[] { 0f, 0.5f, 1f }, 0)]
    public void The_nearest_element_is_found(float f, float[] array, int expected)
        => Assert.Equal(expected, HorizontalScrollSnap.FindNearest(f, array));

    [Fact]
    public void A_strip_of_one_page_fails_loudly()
    {
        // A single page leaves no gap between pages to take a step size from.
        var (scene, snap, _) = Strip(screens: 1);
        Assert.Equal(1, scene.Log.ErrorCount); // on waking
        // Waking logs the error and lets the scene go on, so a later call must refuse by itself,
        // with a message naming the cause.
        var e = Assert.Throws<InvalidOperationException>(snap.SnapToNext);
        Assert.Contains("at least two pages", e.Message);
    }
}
