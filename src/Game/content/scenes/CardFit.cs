using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Keeps a card clear of the pieces of another layout that stay up above and below it: an end
/// screen's card and the in-run display under it (the top row, the leaderboard, the damage box),
/// or the garage's vehicle strip and the garage's own title, balance and bottom buttons. The card
/// is moved into the free band between the pieces it would cover, and made smaller when the band
/// is lower than the card (a short, wide window). Sits on the card; re-fits when the window, or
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
        if (_watch.Changed(Scene, ShownMask())) Fit();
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
        float scale = 1f;
        float dy = 0f;
        if (card.YMax > top || card.Y < bottom)
        {
            float room = top - bottom;
            scale = Math.Clamp(room / card.Height, smallest, 1f);
            // The scaled card's centre goes to the band's middle (it scales about its pivot).
            float pivotY = card.Y + card.Height * _card.Pivot.Y;
            float scaledMiddle = pivotY + (card.Center.Y - pivotY) * scale;
            dy = (top + bottom) / 2f - scaledMiddle;
        }
        Scale = scale;
        _card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _card.AnchoredPosition = _home + new Vector2(0f, dy / k);
    }

    private static bool DrawsSomething(GameObject go)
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

    private long ShownMask()
    {
        long mask = 0;
        int n = Math.Min(hud.ChildCount, 63);
        for (int i = 0; i < n; i++) if (hud.GetChild(i).GameObject.ActiveInHierarchy) mask |= 1L << i;
        return mask;
    }
}
