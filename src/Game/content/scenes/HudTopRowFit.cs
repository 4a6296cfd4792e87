using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Keeps the in-run display's middle column (the distance and the level badge under it) clear of
/// the buttons in the top corners. On a wide window it stays in the middle at its own size; when
/// the shown corner buttons leave it too little room (a 4:3 window in the challenge mode, with its
/// level-select and pause buttons), it is centred in the room there is and made smaller to fit.
/// Sits on the display's root; re-fits only when the window or the shown buttons change.
/// </summary>
public sealed class HudTopRowFit : Component
{
    /// <summary>The middle column, top first; each pinned to the top centre.</summary>
    public RectTransform[] centre = Array.Empty<RectTransform>();
    /// <summary>Things in the top-left corner, pinned to the top left.</summary>
    public RectTransform[] left = Array.Empty<RectTransform>();
    /// <summary>Things in the top-right corner, pinned to the top right.</summary>
    public RectTransform[] right = Array.Empty<RectTransform>();

    /// <summary>Canvas units kept free on either side of the column.</summary>
    public float gap = 20f;
    /// <summary>The column never shrinks below this share of its size.</summary>
    public float smallest = 0.6f;

    private Vector2[] _home;
    private RefitWatch _watch;

    /// <summary>The scale the column is drawn at now (1 when it has the room).</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Start()
    {
        _home = new Vector2[centre.Length];
        for (int i = 0; i < centre.Length; i++) _home[i] = centre[i].AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (_home == null || centre.Length == 0) return;
        if (_watch.Changed(Scene, ShownMask())) Fit();
    }

    /// <summary>Lays the column out for the window and the buttons shown now.</summary>
    public void Fit()
    {
        var canvas = centre[0].Canvas;
        if (canvas == null) return;
        float width = canvas.Size.X;
        // Canvas x of the corners' inner edges, measured from the left edge.
        float leftEdge = 0f, rightEdge = width;
        foreach (var rt in left) if (Shown(rt)) leftEdge = MathF.Max(leftEdge, rt.AnchoredPosition.X + rt.SizeDelta.X * (1f - rt.Pivot.X));
        foreach (var rt in right) if (Shown(rt)) rightEdge = MathF.Min(rightEdge, width + rt.AnchoredPosition.X - rt.SizeDelta.X * rt.Pivot.X);
        leftEdge += gap;
        rightEdge -= gap;

        float columnWidth = 0f;
        foreach (var rt in centre) columnWidth = MathF.Max(columnWidth, rt.SizeDelta.X);
        float middle = width / 2f;
        float scale = 1f, shift = 0f;
        if (middle - columnWidth / 2f < leftEdge || middle + columnWidth / 2f > rightEdge)
        {
            scale = Math.Clamp((rightEdge - leftEdge) / columnWidth, smallest, 1f);
            shift = (leftEdge + rightEdge) / 2f - middle;
        }
        Scale = scale;

        // Top down: each piece keeps its gap to the one above, scaled with the column.
        float top = _home[0].Y;
        for (int i = 0; i < centre.Length; i++)
        {
            float y = i == 0 ? top : top - (_home[i - 1].Y - _home[i].Y) * scale;
            if (i > 0) top = y;
            centre[i].AnchoredPosition = new Vector2(_home[i].X + shift, y);
            centre[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private static bool Shown(RectTransform rt) => rt != null && !rt.IsDestroyed && rt.GameObject.ActiveInHierarchy;

    private int ShownMask()
    {
        int mask = 0, bit = 1;
        foreach (var rt in left) { if (Shown(rt)) mask |= bit; bit <<= 1; }
        foreach (var rt in right) { if (Shown(rt)) mask |= bit; bit <<= 1; }
        return mask;
    }
}
