using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;


namespace Crestline.Game.World;

/// <summary>
/// Keeps the colour of a few materials equal to one source material's, so one darkening at
/// night reaches every plane of the ground (earth, surface band and strata).
/// </summary>
public sealed class MaterialMirror : Component, IWorldPart
{
    public Material source;
    public readonly List<Material> targets = new();

    /// <summary>With no <see cref="source"/>, mirror the ground's light of the scene's day-night cycle (for a level's ground).</summary>
    public bool followGround;

    void IWorldPart.Link(WorldLinks links)
    {
        if (source == null && followGround) source = links.Cycle?.groundMat;
    }

    protected override void LateUpdate()
    {
        if (source == null) return;
        var c = source.Color;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] != null && targets[i].Color != c) targets[i].Color = c;
    }
}
