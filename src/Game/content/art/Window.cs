using System.Numerics;

namespace Crestline.Game.Content.Art;

/// <summary>A pane of glass; the painter gives it tones, a reflection, the driver behind it and cracks.</summary>
internal sealed class Window
{
    /// <summary>Convex outline in car units.</summary>
    public List<Vector2> Outline;
    public CarPart Part;
    /// <summary>Where the driver's helmet shows through this pane, if it does.</summary>
    public Vector2? Driver;
    public float DriverRadius = 0.13f;
}
