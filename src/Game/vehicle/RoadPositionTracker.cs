using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Game.Vehicle;

/// <summary>
/// One of four sensors that keep the road in the lower part of the view. Only the upper centre
/// sensor acts: when the road touches the upper sensor but not both centre ones, the camera
/// rises 0.01 a frame; when only the lower one touches, it sinks.
/// </summary>
public sealed class RoadPositionTracker : Component
{
    public bool isUpperCenter;
    public RoadPositionTracker lowerCenterTracker, lowerTracker, upperTracker;
    public bool isTouchingRoad;
    public Camera cam;

    protected override void Start() => cam = Scene.Rendering.MainCamera;

    protected override void Update()
    {
        if (!isUpperCenter || cam == null) return;
        if (isTouchingRoad && lowerCenterTracker != null && lowerCenterTracker.isTouchingRoad) return;
        var p = cam.Transform.Position;
        if (upperTracker != null && upperTracker.isTouchingRoad) cam.Transform.Position = p + new Vector3(0, 0.01f, 0);
        else if (lowerTracker != null && lowerTracker.isTouchingRoad) cam.Transform.Position = p - new Vector3(0, 0.01f, 0);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other, true);
    protected override void OnTriggerStay2D(Collider2D other) => Touch(other, true);
    protected override void OnTriggerExit2D(Collider2D other) => Touch(other, false);

    private void Touch(Collider2D other, bool touching)
    {
        if (other.GameObject.Name is "MeshPiece" or "Collider") isTouchingRoad = touching;
    }
}
