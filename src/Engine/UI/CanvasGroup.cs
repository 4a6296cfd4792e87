using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// Settings for an object and everything below it: <see cref="Alpha"/> multiplies down the
/// tree, <see cref="Interactable"/> false makes every widget below non-interactable (they draw
/// in their disabled tint and ignore presses), and <see cref="BlocksRaycasts"/> false lets
/// touches pass through the whole subtree. A group with <see cref="IgnoreParentGroups"/> starts
/// afresh: groups above it do not count.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 to 1, multiplied with the groups above.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Non-finite alpha on '{GameObject?.Name}'.");
            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>False makes the widgets below non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets touches pass through the graphics below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True stops the groups above from affecting this one's subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the enabled groups' alphas at and above <paramref name="go"/>.</summary>
    public static float AlphaAt(GameObject go)
    {
        float alpha = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                alpha *= g._alpha;
                if (g.IgnoreParentGroups) return alpha;
            }
        }
        return alpha;
    }

    /// <summary>False when an enabled group at or above <paramref name="go"/> is not interactable.</summary>
    public static bool InteractableAt(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
