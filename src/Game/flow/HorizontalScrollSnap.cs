using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;


namespace Crestline.Game.Flow;

/// <summary>
/// Makes the scroll view on the same object snap to whole pages: a slow drag settles on the page
/// nearest where it was let go, a fling moves one page on from where the drag began, and the arrow
/// buttons step one page (<see cref="SnapToNext"/>, <see cref="SnapToPrevious"/>). Pages lie at the
/// normalised scroll positions 0, 1 ÷ (<see cref="screens"/> − 1), … 1, so the content is laid out as
/// <see cref="screens"/> pages each as wide as the view. Needs at least two pages.
/// </summary>
public sealed class HorizontalScrollSnap : Component
{
    /// <summary>Normalised scroll position of each page.</summary>
    public List<float> points = new();
    /// <summary>Number of pages; the scene sets it.</summary>
    public int screens = 1;
    /// <summary>Approach rate of the snap: the fraction of the way covered per second.</summary>
    public float snapSpeed = 10f;
    /// <summary>Fling speed (content units per second) above which a release moves one page.</summary>
    public float inertiaCutoffMagnitude = 600f;
    /// <summary>Distance between pages, 1 ÷ (<see cref="screens"/> − 1).</summary>
    public float stepSize;
    /// <summary>The scroll view on the same object.</summary>
    public ScrollRect scroll;
    /// <summary>A horizontal snap is under way.</summary>
    public bool LerpH;
    /// <summary>Its target.</summary>
    public float targetH;
    /// <summary>Snap horizontally.</summary>
    public bool snapInH = true;
    /// <summary>A vertical snap is under way.</summary>
    public bool LerpV;
    /// <summary>Its target.</summary>
    public float targetV;
    /// <summary>Snap vertically.</summary>
    public bool snapInV = true;
    /// <summary>The next drag event is the first of a drag.</summary>
    public bool dragInit = true;
    /// <summary>Page nearest to where the drag began.</summary>
    public int dragStartNearest;
    /// <summary>Stepping past the last page goes to the first, and back.</summary>
    public bool wrapAround;
    /// <summary>How far past an end a step may reach, in steps, before it counts as stepping off it.</summary>
    public float stepSizeTolerance = 0.99f;

    // Snaps end within this of their target: a ten-page strip of 1920-unit pages resolves about
    // 1e-6 of its range, and the scroll view ignores moves under a hundredth of a unit.
    private const float Tolerance = 1e-5f;

    private bool _setUp;

    /// <summary>The page nearest the current horizontal position.</summary>
    public int CurrentPage => scroll == null || points.Count == 0 ? 0 : FindNearest(scroll.HorizontalNormalizedPosition, points);

    protected override void Awake() => SetUp();

    protected override void Update()
    {
        if (scroll == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (LerpH) LerpH = Approach(0, targetH, dt);
        if (LerpV) LerpV = Approach(1, targetV, dt);
    }

    /// <summary>A drag event of the scroll view: the first of a drag notes the page it began on; every one stops a snap under way.</summary>
    public void OnDrag()
    {
        SetUp();
        if (dragInit)
        {
            dragStartNearest = FindNearest(scroll.HorizontalNormalizedPosition, points);
            dragInit = false;
        }
        LerpH = false;
        LerpV = false;
    }

    /// <summary>The drag ended: snap to the nearest page, or one page on for a fling that has not left its page.</summary>
    public void DragEnd()
    {
        SetUp();
        int p = FindNearest(scroll.HorizontalNormalizedPosition, points);
        var velocity = scroll.Velocity;
        if (p == dragStartNearest && velocity.LengthSquared() > inertiaCutoffMagnitude * inertiaCutoffMagnitude)
        {
            // Content moving left (negative) reveals the next page.
            if (velocity.X < 0) p = dragStartNearest + 1;
            else if (velocity.X > 1) p = dragStartNearest - 1;
            p = Math.Clamp(p, 0, screens - 1);
        }
        float h = scroll.HorizontalNormalizedPosition;
        if (scroll.Horizontal && snapInH && h > 0 && h < 1)
        {
            targetH = points[p];
            LerpH = true;
        }
        float v = scroll.VerticalNormalizedPosition;
        if (scroll.Vertical && snapInV && v > 0 && v < 1)
        {
            targetV = points[p];
            LerpV = true;
        }
        dragInit = true;
    }

    /// <summary>Snaps to the next page; past the last, to the first with <see cref="wrapAround"/>, else stays on the last.</summary>
    public void SnapToNext()
    {
        SetUp();
        float t = scroll.HorizontalNormalizedPosition + stepSize;
        targetH = t > 1 + stepSize * stepSizeTolerance ? (wrapAround ? 0 : 1) : points[FindNearest(t, points)];
        LerpH = true;
    }

    /// <summary>Snaps to the previous page; before the first, to the last with <see cref="wrapAround"/>, else stays on the first.</summary>
    public void SnapToPrevious()
    {
        SetUp();
        float t = scroll.HorizontalNormalizedPosition - stepSize;
        targetH = t < -stepSize * stepSizeTolerance ? (wrapAround ? 1 : 0) : points[FindNearest(t, points)];
        LerpH = true;
    }

    /// <summary>Shows page <paramref name="page"/> at once, without a snap (opening the screen on a chosen page).</summary>
    public void JumpToPage(int page)
    {
        SetUp();
        if ((uint)page >= (uint)points.Count)
            throw new ArgumentOutOfRangeException(nameof(page), page, $"The strip on '{Name}' has pages 0 to {points.Count - 1}.");
        LerpH = false;
        LerpV = false;
        scroll.StopMovement();
        scroll.HorizontalNormalizedPosition = points[page];
    }

    /// <summary>Index of the element of <paramref name="array"/> closest to <paramref name="f"/>; a tie keeps the earlier one.</summary>
    public static int FindNearest(float f, IReadOnlyList<float> array)
    {
        ArgumentNullException.ThrowIfNull(array);
        float best = float.PositiveInfinity;
        int output = 0;
        for (int i = 0; i < array.Count; i++)
        {
            float d = MathF.Abs(array[i] - f);
            if (d < best)
            {
                best = d;
                output = i;
            }
        }
        return output;
    }

    // Runs once, when the object first wakes or when an operation comes before that (the screen
    // is built hidden and may be set up before it is first shown).
    private void SetUp()
    {
        if (_setUp) return;
        scroll = GetComponent<ScrollRect>()
            ?? throw new InvalidOperationException($"HorizontalScrollSnap on '{Name}' needs a ScrollRect on the same object.");
        if (screens < 2)
            throw new InvalidOperationException($"HorizontalScrollSnap on '{Name}' needs at least two pages, got {screens}.");
        scroll.Inertia = true;
        stepSize = 1f / (screens - 1);
        points.Clear();
        for (int i = 0; i < screens; i++) points.Add(i * stepSize);
        _setUp = true;
    }

    // One frame of a snap on one axis; false once it has arrived.
    private bool Approach(int axis, float target, float dt)
    {
        if (!(dt > 0)) return true;
        float position = axis == 0 ? scroll.HorizontalNormalizedPosition : scroll.VerticalNormalizedPosition;
        float next = position + (target - position) * Math.Clamp(snapSpeed * dt, 0f, 1f);
        if (axis == 0) scroll.HorizontalNormalizedPosition = next;
        else scroll.VerticalNormalizedPosition = next;
        float now = axis == 0 ? scroll.HorizontalNormalizedPosition : scroll.VerticalNormalizedPosition;
        if (MathF.Abs(now - target) <= Tolerance) return false;
        if (now != position) return true;
        // The step was too small for the view to take (it ignores moves under a hundredth of a
        // unit): the rest of the way is one last step onto the target.
        if (axis == 0) scroll.HorizontalNormalizedPosition = target;
        else scroll.VerticalNormalizedPosition = target;
        return false;
    }
}
