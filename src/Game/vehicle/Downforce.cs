using Crestline.Engine;

namespace Crestline.Game.Vehicle;

/// <summary>Presses the body along its own down direction in proportion to its speed, while it is no more than 45° from level.</summary>
public sealed partial class Downforce : Component
{
    public Rigidbody2D rb;
    public float power = 1000f;
}
