using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Makes a horizontal scroll view turn whole pages: let go, the strip glides to the page it was
/// flicked towards; the arrow buttons turn one page; the dots and arrows show where the strip is.
/// Runs on unscaled time, so it also turns while the game is paused.
/// </summary>
internal sealed class PageSnap : Component
{
    // How much of the flick speed (strip units a second) counts towards the page picked on release.
    private const float FlickLead = 0.18f;
    // Per second, the share of the way to the page still left to glide.
    private const float GlideRate = 14f;

    public ScrollRect scroll;
    public RectTransform content;
    /// <summary>Width of one page in the strip's own units.</summary>
    public float pageWidth;
    /// <summary>The strip's local x with the first page in view; page p rests <see cref="pageWidth"/> × (p − 1) left of it.</summary>
    public float firstPageX;
    public int pageCount;
    public Image[] dots = Array.Empty<Image>();
    public Color dotOn = Color.White, dotOff = Color.White.WithAlpha(0.3f);
    public GameObject previousArrow, nextArrow;

    private int _target = 1;
    private int _shown = -1;

    /// <summary>Page the strip glides to or rests on, 1 to <see cref="pageCount"/>.</summary>
    public int TargetPage => _target;

    /// <summary>Where the strip rests with <paramref name="page"/> in view.</summary>
    public float RestX(int page) => firstPageX - pageWidth * (page - 1);

    protected override void Awake()
    {
        if (scroll != null) scroll.OnEndDrag.AddListener(Released);
    }

    protected override void OnEnable()
    {
        // The panel opens on the page it was left at, without a glide.
        if (content == null) return;
        _target = NearestPage(content.AnchoredPosition.X);
        SetX(RestX(_target));
        ShowPage(_target);
    }

    /// <summary>Turns to the page before, if there is one.</summary>
    public void Previous() => GoTo(_target - 1);

    /// <summary>Turns to the page after, if there is one.</summary>
    public void Next() => GoTo(_target + 1);

    /// <summary>Glides to <paramref name="page"/> (kept within the strip).</summary>
    public void GoTo(int page)
    {
        _target = Math.Clamp(page, 1, Math.Max(1, pageCount));
        scroll?.StopMovement();
    }

    protected override void Update()
    {
        if (content == null || pageWidth <= 0) return;
        float x = content.AnchoredPosition.X;
        if (scroll == null || !scroll.IsDragging)
        {
            float rest = RestX(_target);
            float k = 1f - MathF.Exp(-GlideRate * Time.UnscaledDeltaTime);
            float next = MathF.Abs(rest - x) < 0.5f ? rest : x + (rest - x) * k;
            if (next != x) SetX(next);
            x = next;
        }
        ShowPage(NearestPage(x));
    }

    private void Released()
    {
        if (content == null || pageWidth <= 0) return;
        float lead = scroll != null ? scroll.Velocity.X * FlickLead : 0f;
        int page = NearestPage(content.AnchoredPosition.X + lead);
        // A flick always turns at least one page, even a short one.
        int from = _target;
        if (lead < -pageWidth * 0.1f && page <= from) page = from + 1;
        if (lead > pageWidth * 0.1f && page >= from) page = from - 1;
        GoTo(page);
    }

    private int NearestPage(float x) => Math.Clamp((int)MathF.Round((firstPageX - x) / pageWidth) + 1, 1, Math.Max(1, pageCount));

    private void SetX(float x) => content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);

    private void ShowPage(int page)
    {
        if (page == _shown) return;
        _shown = page;
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] != null) dots[i].Color = i == page - 1 ? dotOn : dotOff;
        if (previousArrow != null) previousArrow.SetActive(page > 1);
        if (nextArrow != null) nextArrow.SetActive(page < pageCount);
    }
}
