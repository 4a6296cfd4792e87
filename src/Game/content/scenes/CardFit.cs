using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Keeps a card clear of the pieces of another layout that stay up above and below it: an end
/// screen's card and the in-run display under it (the top row, the leaderboard, the damage box),
/// or the garage's vehicle strip and the garage's own title, balance and bottom buttons. The card
/// is moved into the free band between the pieces it would cover, made smaller when the band is
/// lower than the card (a short, wide window) or the window narrower than it (a tall one), and kept
/// on the screen from side to side. Sits on the card; re-fits when the window, or
/// what the other layout shows, changes, and when the card is shown.
/// </summary>
public sealed class CardFit : Component
{
    /// <summary>The other layout whose pieces the card must not cover (the in-run display, or the garage's own), set by the screen's builder.</summary>
    [Required] public Transform hud;
    /// <summary>Canvas units kept free above and below the card.</summary>
    public float gap = 16f;
    /// <summary>The card never shrinks below this share of its size.</summary>
    public float smallest = 0.55f;

    private RectTransform _card;
    private Vector2 _home;
    private bool _homeKnown;
    private RefitWatch _watch;

    /// <summary>The scale the card is drawn at now.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnEnable() => _watch.Reset();

    protected override void LateUpdate()
    {
        if (hud == null || hud.GameObject.IsDestroyed) return;
        if (_watch.Changed(Scene, ShownMask(hud))) Fit();
    }

    /// <summary>Places the card for the window and the display as they are now.</summary>
    public void Fit()
    {
        _card ??= GetComponent<RectTransform>();
        if (_card == null || hud == null) return;
        if (!_homeKnown)
        {
            _home = _card.AnchoredPosition;
            _homeKnown = true;
        }
        // Measure the card at its own size and place.
        _card.Transform.LocalScale = Vector3.One;
        _card.AnchoredPosition = _home;
        var card = _card.GetScreenRect();
        float k = _card.ScreenScale;
        if (!(k > 0)) return;
        float screenHeight = Scene.Input.ScreenHeight;
        float top = screenHeight, bottom = 0f;
        for (int i = 0; i < hud.ChildCount; i++)
        {
            var child = hud.GetChild(i).GameObject;
            if (child == GameObject || !child.ActiveInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null || !DrawsSomething(child)) continue;
            var r = rt.GetScreenRect();
            if (r.Width >= Scene.Input.ScreenWidth * 0.9f) continue;   // a full-screen layer, not a piece
            if (!(r.X < card.XMax && card.X < r.XMax)) continue;       // beside the card, not under it
            if (r.Y >= card.Center.Y) top = MathF.Min(top, r.Y);          // wholly above its middle
            else if (r.YMax <= card.Center.Y) bottom = MathF.Max(bottom, r.YMax);
            // A piece across the card's middle (an arrow at its side) is beside it.
        }
        top -= gap * k;
        bottom += gap * k;
        float screenWidth = Scene.Input.ScreenWidth;
        float side = gap * k;
        // Narrower than the card (a tall window): the whole card is made smaller to fit across.
        float scale = MathF.Min(1f, (screenWidth - 2f * side) / card.Width);
        // Lower than the band: smaller again, down to the smallest share.
        if (card.Height * scale > top - bottom) scale = MathF.Min(scale, Math.Clamp((top - bottom) / card.Height, smallest, 1f));
        if (!(scale > 0)) scale = smallest;

        // Where the scaled card lands (it scales about its pivot), then moved into the band and onto the screen.
        var pivot = new Vector2(card.X + card.Width * _card.Pivot.X, card.Y + card.Height * _card.Pivot.Y);
        float x0 = pivot.X + (card.X - pivot.X) * scale, x1 = pivot.X + (card.XMax - pivot.X) * scale;
        float y0 = pivot.Y + (card.Y - pivot.Y) * scale, y1 = pivot.Y + (card.YMax - pivot.Y) * scale;
        float dy = 0f, dx = 0f;
        if (y1 > top || y0 < bottom) dy = (top + bottom) / 2f - (y0 + y1) / 2f;
        if (x0 < side) dx = side - x0;
        else if (x1 > screenWidth - side) dx = screenWidth - side - x1;
        Scale = scale;
        _card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _card.AnchoredPosition = _home + new Vector2(dx / k, dy / k);
    }

    /// <summary>True when <paramref name="go"/> or a shown child of it draws something.</summary>
    internal static bool DrawsSomething(GameObject go)
    {
        var g = go.GetComponent<Graphic>();
        if (g != null && g.IsVisible) return true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveInHierarchy && DrawsSomething(child)) return true;
        }
        return false;
    }

    /// <summary>Which of <paramref name="hud"/>'s first 63 children are shown, one bit each: a layout re-fits when it changes.</summary>
    internal static long ShownMask(Transform hud)
    {
        long mask = 0;
        int n = Math.Min(hud.ChildCount, 63);
        for (int i = 0; i < n; i++) if (hud.GetChild(i).GameObject.ActiveInHierarchy) mask |= 1L << i;
        return mask;
    }
}
