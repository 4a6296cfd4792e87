using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Game.World;

/// <summary>
/// Keeps the backgrounds the same on screen whatever the camera's lens: the object (a child of the
/// camera, so it moves and turns with it) is scaled by the camera's orthographic size over the
/// size the backgrounds were laid out for. Zooming out at speed therefore widens the view of the
/// ground while the far hills keep their place, as distant things do.
/// </summary>
public sealed class BackdropFraming : Component
{
    /// <summary>The camera the backgrounds fill; the main camera when null.</summary>
    public Camera camera;
    /// <summary>Orthographic size the backgrounds were laid out for.</summary>
    public float referenceSize = 3.7f;

    protected override void LateUpdate()
    {
        var cam = camera ?? Scene.Rendering.MainCamera;
        if (cam == null || !(referenceSize > 0)) return;
        // The upside-down view negates the size; the backgrounds turn over with the rest of the picture.
        float k = MathF.Abs(cam.OrthographicSize) / referenceSize;
        if (!(k > 0) || !float.IsFinite(k)) return;
        var s = Transform.LocalScale;
        if (s.X != k || s.Y != k) Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
