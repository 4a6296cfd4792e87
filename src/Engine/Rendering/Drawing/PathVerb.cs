namespace Crestline.Engine.Rendering.Drawing;

/// <summary>One command of a <see cref="VectorPath"/>; each takes its points from the path's point list in order.</summary>
public enum PathVerb : byte
{
    /// <summary>Starts a new contour at one point.</summary>
    Move,
    /// <summary>A straight line to one point.</summary>
    Line,
    /// <summary>A quadratic Bézier: control point, end point.</summary>
    Quad,
    /// <summary>A cubic Bézier: two control points, end point.</summary>
    Cubic,
    /// <summary>Closes the current contour back to its start (no points).</summary>
    Close,
}
