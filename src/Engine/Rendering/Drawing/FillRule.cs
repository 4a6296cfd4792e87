namespace Crestline.Engine.Rendering.Drawing;

/// <summary>Which points a filled path covers when its contours overlap.</summary>
public enum FillRule
{
    /// <summary>Inside where the winding number is not zero: overlaps stay filled, reversed contours cut holes.</summary>
    NonZero,
    /// <summary>Inside where an odd number of edges lie to one side: every overlap toggles.</summary>
    EvenOdd,
}
