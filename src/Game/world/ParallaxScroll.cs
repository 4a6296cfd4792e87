using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Game.World;

/// <summary>
/// Slides a background layer's picture with the vehicle's distance: the texture offset is the
/// vehicle's x times <see cref="scrollSpeed"/>. The material is shared, so everything drawn with
/// it slides together. Layers that follow the camera stand still on screen without this; a small
/// speed makes them drift slowly, as far-off hills do.
/// </summary>
public sealed class ParallaxScroll : Component
{
    /// <summary>Texture widths the picture moves per world unit the vehicle drives.</summary>
    public float scrollSpeed = 0.5f;
    /// <summary>The layer's renderer, found on this object when it starts.</summary>
    public MeshRenderer rend;
    /// <summary>The object whose x drives the scroll (the vehicle body; set at each spawn).</summary>
    public GameObject vehicle;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        if (rend == null) Log.Log($"ParallaxScroll: {Name} has no mesh renderer; it will not scroll");
    }

    protected override void Update()
    {
        var material = rend?.Material;
        if (material == null || vehicle == null || vehicle.IsDestroyed) return;
        // The car's place on the real road: the world's shifts back towards the origin must not make the layer jump.
        material.MainTextureOffset = new Vector2(OffsetFor(Scene.Origin.WorldX(vehicle.Transform.Position.X), scrollSpeed), 0f);
    }

    /// <summary>
    /// The horizontal texture offset for a vehicle at <paramref name="x"/>: x × speed, kept in
    /// [0, 1). The picture repeats every whole offset, so this is the same picture, and the small
    /// number keeps full precision on long drives.
    /// </summary>
    public static float OffsetFor(float x, float speed) => OffsetFor((double)x, speed);

    /// <summary>As <see cref="OffsetFor(float, float)"/> for a world x kept in double precision (the origin's offset plus a local x).</summary>
    public static float OffsetFor(double x, float speed)
    {
        double u = x * speed;
        u -= Math.Floor(u);
        return u >= 1.0 ? 0f : (float)u;
    }
}
