namespace Crestline.Engine.Rendering.Drawing;

/// <summary>How a stroke turns a corner.</summary>
public enum LineJoin
{
    /// <summary>A circular arc around the corner.</summary>
    Round,
    /// <summary>A sharp point, falling back to a bevel past the miter limit.</summary>
    Miter,
    /// <summary>The corner cut straight across.</summary>
    Bevel,
}
