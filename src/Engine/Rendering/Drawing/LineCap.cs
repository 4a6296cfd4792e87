namespace Crestline.Engine.Rendering.Drawing;

/// <summary>How an open stroke ends.</summary>
public enum LineCap
{
    /// <summary>Square, flush with the end point.</summary>
    Butt,
    /// <summary>A half circle past the end point.</summary>
    Round,
    /// <summary>Square, extended half the width past the end point.</summary>
    Square,
}
