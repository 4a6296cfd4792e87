using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;


namespace Crestline.Game.World;

/// <summary>
/// Lets sprites share a material's colour: every sprite renderer on this object and below it is
/// drawn with its own colour times <see cref="material"/>'s, refreshed each frame. Put it on a
/// vehicle's root with the day-night cycle's <c>vehicleMat</c> and the vehicle darkens at night
/// like the ground does.
/// </summary>
public sealed class MaterialTint : Component, IWorldPart
{
    /// <summary>The material whose colour tints the sprites.</summary>
    public Material material;

    /// <summary>With no <see cref="material"/>, follow the ground's light of the scene's day-night cycle (for decorations placed along it).</summary>
    public bool followGround;

    // A decoration following the ground takes its light from the scene's cycle when it is made.
    void IWorldPart.Link(WorldLinks links)
    {
        if (material == null && followGround) material = links.Cycle?.groundMat;
    }

    private SpriteRenderer[] _renderers = Array.Empty<SpriteRenderer>();
    private Color[] _ownColors = Array.Empty<Color>();
    private Color _applied = Color.White;

    protected override void Start()
    {
        var found = GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        _renderers = found.ToArray();
        _ownColors = new Color[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++) _ownColors[i] = _renderers[i].Color;
        _applied = Color.White;
        if (material == null && !followGround) Log.Log($"MaterialTint: {Name} has no material to follow; its sprites keep their colours");
    }

    protected override void LateUpdate()
    {
        if (material == null) return;
        var tint = material.Color;
        if (tint == _applied) return;
        _applied = tint;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed) continue;
            r.Color = _ownColors[i] * tint;
        }
    }
}
