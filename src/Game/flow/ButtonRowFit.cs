#nullable enable
using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Flow;

/// <summary>
/// Keeps a row of buttons centred whatever of it shows: each place of the row holds one or more
/// buttons that take turns (retry, next and play-endless share one), and the places with a button
/// shown are laid side by side, <see cref="gap"/> apart, around the row's centre. Each button is
/// pinned by its bottom centre; only x moves.
/// </summary>
public sealed class ButtonRowFit : Component
{
    /// <summary>The row's places, left to right; a place's buttons stand in one spot.</summary>
    public List<RectTransform[]> places = new();

    /// <summary>Canvas units between two shown places.</summary>
    public float gap = 24f;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        int mask = ShownMask();
        if (mask != _shown) Fit();
    }

    /// <summary>Lays the row out for the buttons shown now.</summary>
    public void Fit()
    {
        _shown = ShownMask();
        float width = -gap;
        foreach (var place in places) if (Shown(place) is RectTransform rt) width += rt.SizeDelta.X + gap;
        float x = -width / 2f;
        foreach (var place in places)
        {
            if (Shown(place) is not RectTransform rt) continue;
            float centre = x + rt.SizeDelta.X / 2f;
            foreach (var member in place) member.AnchoredPosition = new Vector2(centre, member.AnchoredPosition.Y);
            x += rt.SizeDelta.X + gap;
        }
    }

    private static RectTransform? Shown(RectTransform[] place)
    {
        foreach (var rt in place) if (rt.GameObject.ActiveSelf) return rt;
        return null;
    }

    private int ShownMask()
    {
        int mask = 0, bit = 0;
        foreach (var place in places)
            foreach (var rt in place)
            {
                if (rt.GameObject.ActiveSelf) mask |= 1 << bit;
                bit++;
            }
        return mask;
    }
}
