using System.Numerics;
using Crestline.Engine.Scenes;

namespace Crestline.Game.Content.Props;

/// <summary>
/// Stretches a jump pad's coil spring from its foot up to the underside of the moving plate,
/// after the plate has moved each frame. The spring's sprite is <see cref="naturalHeight"/> tall
/// at scale 1; its object is a sibling of the plate.
/// </summary>
public sealed class JumpPadSpring : Component
{
    /// <summary>The plate the spring holds up.</summary>
    public Transform plate;

    /// <summary>Height of the spring's sprite at scale 1, in world units.</summary>
    public float naturalHeight = 1f;

    protected override void LateUpdate()
    {
        if (plate == null || plate.GameObject.IsDestroyed) return;
        float stretch = MathF.Max((plate.LocalPosition.Y - Transform.LocalPosition.Y) / naturalHeight, 0.02f);
        var scale = Transform.LocalScale;
        if (scale.Y != stretch) Transform.LocalScale = new Vector3(scale.X, stretch, scale.Z);
    }
}
