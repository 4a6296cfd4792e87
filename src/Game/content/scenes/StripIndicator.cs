using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Shows where the snapping strip stands: one dot per page, the current page's lit, and hides the
/// arrow that would step off either end of a strip that does not wrap around.
/// </summary>
public sealed class StripIndicator : Component
{
    public static readonly Color LitDot = Color.FromHex("#ffc83d");
    public static readonly Color DimDot = Color.White.WithAlpha(0.35f);

    public HorizontalScrollSnap strip;
    public List<Image> dots = new();
    public GameObject previousArrow, nextArrow;

    // The page and wrap last shown: the dots and arrows are rewritten only when they change.
    private int _shownPage = -1;
    private bool _shownWrap;

    protected override void Update()
    {
        if (strip == null || strip.scroll == null) return;
        // Where a snap is heading counts, so the dot and arrows answer the tap at once.
        int page = strip.LerpH ? HorizontalScrollSnap.FindNearest(strip.targetH, strip.points) : strip.CurrentPage;
        bool wrap = strip.wrapAround;
        if (page == _shownPage && wrap == _shownWrap) return;
        _shownPage = page;
        _shownWrap = wrap;
        for (int i = 0; i < dots.Count; i++)
            if (dots[i] != null) dots[i].Color = i == page ? LitDot : DimDot;
        if (previousArrow != null) previousArrow.SetActive(wrap || page > 0);
        if (nextArrow != null) nextArrow.SetActive(wrap || page < strip.screens - 1);
    }
}
