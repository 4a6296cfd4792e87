using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Game.Vehicle;

/// <summary>Drifts to the right at a constant speed.</summary>
public sealed class ChaseCamera : Component
{
    public float speed = 20f;

    protected override void Update() => Transform.Position += new Vector3(speed * Time.SmoothDeltaTime, 0, 0);
}
